using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The candy reward view, root of "GameUI/Views/CandyReward". Minimal for now: the references the candy panel uses.</summary>
public class CasualSecondaryRewardView : OVBehaviour
{
    public RectTransform? content;
    public Text? count;
    public Button? claim;
    public Button? doubled;
}
