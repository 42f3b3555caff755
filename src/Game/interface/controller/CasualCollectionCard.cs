using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>One mini-game's card in the album: its cartridge picture or a mystery card, its title and state.</summary>
public class CasualCollectionCard : OVBehaviour
{
    public Button? button;
    public Image? picture;

    /// <summary>Shown for a game not owned, in place of the picture.</summary>
    public SceneObject? mystery;

    public GameLocalizedLabel? title;
    public GameLocalizedLabel? state;

    /// <summary>Shows an owned game (with its picture and state) or a mystery card.</summary>
    public void Show(bool owned, bool trial, Sprite? cartridge, string titleKey)
    {
        if (picture)
        {
            picture!.sprite = cartridge;
            picture.sceneObject.SetActive(owned);
        }
        if (mystery) mystery!.SetActive(!owned);
        if (title) title!.Bind(titleKey);
        if (state)
        {
            state!.sceneObject.SetActive(owned);
            if (owned) state.Bind(trial ? "UI.Trial" : "UI.Owned");
        }
        if (button) button!.interactable = owned;
    }
}
