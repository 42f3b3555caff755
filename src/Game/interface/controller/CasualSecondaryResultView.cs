using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The result card view, root of "GameUI/Views/ConsoleResult". Minimal for now: the references the card uses.</summary>
public class CasualSecondaryResultView : OVBehaviour
{
    public Canvas? canvas;
    public RectTransform? placement;
    public SceneObject? victory;
    public SceneObject? defeat;
    public Button? victoryButton;
    public Button? defeatButton;
    public GameLocalizedLabel? victoryLabel;
    public GameLocalizedLabel? victoryDetail;
    public GameLocalizedLabel? defeatTitle;
    public GameLocalizedLabel? defeatDetail;
    public GameLocalizedLabel? defeatLabel;
    public GameLocalizedLabel? recordBest;
}
