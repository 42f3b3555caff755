using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The arrival's view, root of "GameUI/Views/CasualClubIntroView": Skip, then the 3-2-1.</summary>
public class CasualClubIntroView : OVBehaviour
{
    public Button? skip;
    public Text? countdown;
}
