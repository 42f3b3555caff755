using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The result, root of "GameUI/Views/CasualClubResultView": both portraits and scores, and what comes next.</summary>
public class CasualClubResultView : OVBehaviour
{
    public Text? title;
    public Text? playerScore;
    public Text? rivalScore;
    public Image? playerPortrait;
    public Image? rivalPortrait;
    public Button? replay;
    public Button? change;
    public Button? exit;
    public Button? dismiss;
}
