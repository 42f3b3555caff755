using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The travel panel's view, root of "GameUI/Views/Travel": the labels, the level bar and the travel button.</summary>
public class CasualTravelView : OVBehaviour
{
    /// <summary>The rectangle kept inside the safe area and above the ad banner.</summary>
    public RectTransform? safeArea;

    public GameLocalizedLabel? title;
    public GameLocalizedLabel? hint;
    public GameLocalizedLabel? progressLabel;
    public GameLocalizedLabel? actionLabel;

    /// <summary>The bar's fill: its rectangle's right anchor is the filled fraction; its parent is the bar.</summary>
    public Image? progress;

    public Button? travel;
}
