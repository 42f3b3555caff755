using Handheld.Engine.Assets;

namespace Orvane;

/// <summary>
/// The cartridge picture of the reward views. Minimal for now: showing and clearing a cartridge, and the
/// obtained-cartridge view outside a duel; the cartridge reward presentation builds the 3D picture.
/// </summary>
public class CartridgeRewardPresentation : OVBehaviour
{
    public const string ViewPath = "GameUI/Views/CartridgeReward";

    /// <summary>Shows the cartridge template in the view.</summary>
    public virtual void Show(SceneObject? cartridge) { }

    public virtual void Clear() { }

    /// <summary>Opens the obtained-cartridge view for game <paramref name="gameId"/>; its Continue (once) closes it and runs <paramref name="onContinue"/>.</summary>
    public static void ShowObtained(Component owner, int gameId, Action? onContinue)
    {
        var template = Resources.Load<SceneObject>(ViewPath);
        var view = template ? Instantiate(template!).GetComponent<CasualSecondaryCartridgeView>() : null;
        if (view is null)
        {
            Log.Error("Missing cartridge reward view \"" + ViewPath + "\".", owner);
            onContinue?.Invoke();
            return;
        }
        if (view.title) view.title!.Bind("Album.NewCartridge");
        if (view.subtitle) view.subtitle!.Bind("Album.Added");
        var presentation = view.sceneObject.GetComponent<CartridgeRewardPresentation>();
        if (presentation) presentation!.Show(RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(gameId) : null);
        var button = view.continueButton;
        if (!button)
        {
            onContinue?.Invoke();
            return;
        }
        button!.onClick.AddListener(() =>
        {
            if (!view || !button.interactable) return;
            button.interactable = false;
            if (presentation) presentation!.Clear();
            Destroy(view.sceneObject);
            onContinue?.Invoke();
        });
    }
}
