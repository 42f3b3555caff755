using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The skin shop's view, root of "GameUI/Views/SkinShop": the grid of cards, the turning preview and the actions.</summary>
public class CasualSecondarySkinShopView : OVBehaviour
{
    public const string Path = "GameUI/Views/SkinShop";

    public Canvas? canvas;
    public RectTransform? safeArea;
    public RectTransform? content;
    public RectTransform? viewport;
    public RectTransform? previewViewport;
    public SceneObject? panel;
    /// <summary>The button shown near the counter that opens the shop.</summary>
    public Button? prompt;
    public Button? close;
    public Button? equip;
    public Button? unlock;
    public Image? videoIcon;
    public GameLocalizedLabel? title;
    public GameLocalizedLabel? status;
    public GameLocalizedLabel? count;
    public GameLocalizedLabel? equipLabel;
    public GameLocalizedLabel? unlockLabel;
    public ConsoleSkinPreview? preview;
    public ScrollRect? scroll;
    public GridLayoutGroup? grid;
    public CasualSecondarySkinCardView? cardTemplate;
}

/// <summary>One skin's card: its picture or a mystery mark, its name and the selection ring.</summary>
public class CasualSecondarySkinCardView : OVBehaviour
{
    public Button? button;
    public Image? thumbnail;
    public Image? selected;
    public GameLocalizedLabel? title;
    public SceneObject? mystery;
}
