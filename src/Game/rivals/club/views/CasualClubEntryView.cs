using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The club door's prompt, root of "GameUI/Views/CasualClubEntryView": how far the club is from opening and Enter.</summary>
public class CasualClubEntryView : OVBehaviour
{
    public Canvas? promptCanvas;

    /// <summary>The on-screen Enter prompt, shown in front of the door.</summary>
    public SceneObject? prompt;

    /// <summary>Shown while the club is locked.</summary>
    public SceneObject? plaque;

    /// <summary>Pieces hung on the building, keeping their local layout.</summary>
    public Transform? lettering;
    public Transform? worldPlaque;

    public CasualViewport? viewport;
    public Text? progress;
    public Text? hint;
    public Text? enterLabel;
    public Button? enter;
}
