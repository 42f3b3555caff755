using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The pause, root of "GameUI/Views/CasualClubPauseView": Resume or Quit, and a confirmation before quitting.</summary>
public class CasualClubPauseView : OVBehaviour
{
    public RectTransform? card;
    public SceneObject? normal;
    public SceneObject? confirmation;
    public Button? resume;
    public Button? quit;
    public Button? cancel;
    public Button? confirm;
}
