using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The club's own full-screen canvas, root of "GameUI/Views/CasualClubShell": every session view goes under its safe area.</summary>
public class CasualClubShell : OVBehaviour
{
    public Canvas? canvas;

    /// <summary>The safe-area rectangle, kept above the ad banner by <see cref="viewport"/>.</summary>
    public RectTransform? content;
    public CasualViewport? viewport;
}
