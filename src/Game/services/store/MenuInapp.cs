using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The candy shop: its own candy counter, the candy-pack section and a back button. The casual interface and the
/// counters' "+" buttons open it with <see cref="DisplayAll"/>.
/// </summary>
public class MenuInapp : AMenu
{
    public Button? bBack;

    /// <summary>The shop's own candy counter.</summary>
    public MenuCoin? menuCoin;

    /// <summary>Entry 0 is the separator above the candy-pack section.</summary>
    public SceneObject[] separators = [];

    /// <summary>The candy-pack section.</summary>
    public MenuInappCoin? IAPCoin;

    public override void Start()
    {
        if (bBack) bBack!.onClick.AddListener(Hide);
    }

    public virtual void DisplayAll()
    {
        Display();
        DisplayInappCoin();
    }

    public override void Display()
    {
        base.Display();
        if (menuCoin) menuCoin!.UpdateCandy();
    }

    // The section goes first: hiding it opens a closed shop, so it must not come after the shop is gone.
    public override void Hide()
    {
        if (sceneObject.activeSelf) HideInappCoin();
        base.Hide();
    }

    public bool IsOpen => sceneObject.activeInHierarchy;

    public void DisplayInappCoin()
    {
        if (!sceneObject.activeSelf) Display();
        if (IAPCoin) IAPCoin!.Display();
        if (separators.Length > 0 && separators[0]) separators[0].SetActive(true);
    }

    public void HideInappCoin()
    {
        if (!sceneObject.activeSelf) Display();
        if (IAPCoin) IAPCoin!.Hide();
        if (separators.Length > 0 && separators[0]) separators[0].SetActive(false);
    }
}

/// <summary>The candy-pack section of the shop.</summary>
public class MenuInappCoin : AMenu
{
}

/// <summary>The skills section of the shop: this game sells no skills, so it stays an empty section.</summary>
public class MenuInappSkills : AMenu
{
}
