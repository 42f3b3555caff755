using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The mini-game tutorial card shown before play. Only the first click of its play button after a
/// <see cref="Display"/> counts: it marks the game as played and hands over to the round flow.
/// </summary>
public class MenuPopup : AMenu
{
    /// <summary>The card's content, with its play button.</summary>
    public CasualTutorialView? view;

    /// <summary>The mini-game the card is for, written before <see cref="Display"/>.</summary>
    public int miniGameId = -1;

    /// <summary>From <see cref="Display"/> until the first accepted click or <see cref="Hide"/>.</summary>
    [NonSerialized] public bool accepting;

    [NonSerialized] private Action? continueAction;

    public override void Display()
    {
        base.Display();
        accepting = true;
        if (GAME && GAME.menuGame) GAME.menuGame.HideRaccourciShop(true);
        var character = PLAYER ? PLAYER.character : null;
        Controller? console = character && character!.controllerParent
            ? character.controllerParent!.sceneObject.GetComponentInChildren<Controller>(true)
            : null;
        if (!view) return;
        view!.Show(miniGameId, GAME ? GAME.miniGame : null, console, ConsoleCamera(character));
        var play = view.play;
        if (!play) return;
        // However often the card shows, its button holds exactly one subscription.
        continueAction ??= Continue;
        play!.onClick.RemoveListener(continueAction);
        play.onClick.AddListener(continueAction);
        play.interactable = true;
    }

    // The camera the card is placed by: the console's when its rig has one, else the main camera.
    private static Camera? ConsoleCamera(Character? character)
    {
        var rig = character ? character!.sceneObject.GetComponent<ConsoleRigLayout>() : null;
        if (rig) return rig!.ConsoleCamera;
        return CAM ? CAM.ovCamera : null;
    }

    /// <summary>The play button: accepts the card once.</summary>
    public void Continue()
    {
        if (!accepting) return;
        accepting = false;
        if (view && view!.play) view.play!.interactable = false;
        if (DATAMANAGER) DATAMANAGER.PlayGame(miniGameId);
        if (PLAYER && PLAYER.character) PLAYER.character.AcceptMiniGameTutorial(miniGameId);
        Hide();
    }

    public override void Hide()
    {
        accepting = false;
        base.Hide();
    }
}
