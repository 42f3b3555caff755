/*
 * Plays through the skin counter and then the cartridge shop, ending with a trial run that shows
 * the new skin in the town. Step polls the game and handles one stage per call, with HomeToTown
 * covering the way in and the base class the walking. From the prompt onwards, a stage usually
 * advances when the game's own state shows the result, not when a tap is sent. Taps are repeated,
 * spaced by nextRetry, until that state appears or the stage times out.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player at the skin counter, through the host's scripted input only: into the town, a walk to the
/// counter until its prompt shows, the shop, a rewarded house ad watched to its end, the skin won, equipped, and
/// the re-skinned console back in the town. It reads the game to know where it is, never to change it.
/// </summary>
[WindowScript("skins", "the skin counter, its shop, a rewarded house ad, the skin won and equipped, the re-skinned console in town")]
internal sealed class SkinsScript : PropWalkScript<SkinsScript.Stage>
{
    public enum Stage { Home, Entering, ToCounter, Prompt, Shop, Ad, Won, Equipped, Closing, Cartridges, Bought, Trial, Done, Failed }

    public static readonly string[] ShotNames = ["counter", "shop", "ad", "won", "equipped", "cartridges", "bought", "town-skin"];
    /// <summary>The free offer bought in the cartridge shop (a fresh save has no candy).</summary>
    public const int FreeGame = 1;
    /// <summary>
    /// Has to equal the last entry of ShotNames, since the Trial stage takes its picture under this
    /// name.
    /// </summary>
    public const string FinalShot = "town-skin";
    /// <summary>
    /// Must outlast the advert: the Ad stage sends no back key before 11 s, which leaves about 19 s
    /// for closing it and for the reward to arrive.
    /// </summary>
    public const float StageTimeout = 30f;

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;

    public SkinsScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "skin counter")
    {
        // The entry helper is given this script's Tap, so its presses take the same route as those
        // made in Step.
        entry = new HomeToTown(input, Tap);
    }

    protected override void Step()
    {
        // Nothing below runs until the scene is up; the later uses of character without a null
        // test rely on this.
        if (!SceneUp(StageTimeout, out var game, out var player, out var character)) return;
        var data = OVBehaviour.DATAMANAGER;
        var shop = game.map ? game.map!.GetComponentInChildren<ConsoleSkinShop>() : null;
        var view = shop ? shop!.view : null;
        switch (stage)
        {
            case Stage.Home:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (entry.Entered(game, player, stageTime)) Enter(Stage.ToCounter);
                break;
            case Stage.ToCounter:
                // The only null test for the counter and its view. Later stages dereference both
                // directly, so they depend on having passed through here.
                if (!shop || !view)
                {
                    Fail("the town has no skin counter");
                    return;
                }
                if (view!.prompt && view.prompt!.sceneObject.activeInHierarchy)
                {
                    LiftFinger();
                    // The walking finger must be fully released first, or the tap on the prompt in
                    // the next stage could be refused.
                    if (fingerUpAt < 0) Enter(Stage.Prompt);
                    break;
                }
                // Right up to the counter: the avatar stops facing it when the prompt shows.
                Steer(player, character!, shop!.transform.position, stopShort: 0.4f, slowWithin: 3f);
                break;
            case Stage.Prompt:
                if (stageTime < 1f) break;
                Shot("counter");
                if (shop!.IsOpen) Enter(Stage.Shop);
                else if (stageTime >= nextRetry && ScreenPoints.TryButton(view!.prompt, out var at) && Tap(at)) nextRetry = stageTime + 1.5f;
                break;
            case Stage.Shop:
                if (stageTime < 1.5f) break;
                Shot("shop");
                // A modal screen is the sign that the advert has opened after the tap on unlock.
                if (ServiceOverlay.HasModalScreen) Enter(Stage.Ad);
                else if (stageTime >= nextRetry && ScreenPoints.TryButton(view!.unlock, out var at) && Tap(at)) nextRetry = stageTime + 2f;
                break;
            case Stage.Ad:
                if (stageTime >= 2f) Shot("ad");
                // The house ad earns its reward at the end of its countdown; the back key then closes it.
                if (ServiceOverlay.HasModalScreen)
                {
                    // The back key goes out from 11 s on and at most once a second while the
                    // advert stays up, so a press that comes too early is simply followed by
                    // another.
                    if (stageTime >= 11f && stageTime >= nextRetry)
                    {
                        input.Tap(Key.Escape);
                        nextRetry = stageTime + 1f;
                    }
                }
                else if (!shop!.RewardPending) Enter(Stage.Won);
                break;
            case Stage.Won:
                if (stageTime < 1.2f) break;
                Shot("won");
                // Both tests are needed: the equipped skin must match the selection, and the
                // selection must not be the original skin, which would otherwise pass as a success
                // with nothing won.
                if (shop!.Selected != ConsoleSkinCatalog.Original && ConsoleSkinCollection.Read().equipped == shop.Selected) Enter(Stage.Equipped);
                else if (stageTime >= nextRetry && ScreenPoints.TryButton(view!.equip, out var at) && Tap(at)) nextRetry = stageTime + 1.5f;
                break;
            case Stage.Equipped:
                if (stageTime < 1.2f) break;
                Shot("equipped");
                if (!shop!.IsOpen) Enter(Stage.Closing);
                else if (stageTime >= nextRetry && ScreenPoints.TryButton(view!.close, out var at) && Tap(at)) nextRetry = stageTime + 1.5f;
                break;
            case Stage.Closing:
            {
                // The dock's Shop button opens the cartridge shop.
                var cartridges = game.menuGame ? game.menuGame!.menuShop : null;
                if (cartridges && cartridges!.sceneObject.activeInHierarchy) Enter(Stage.Cartridges);
                else if (stageTime >= 1f && stageTime >= nextRetry && game.menuGame && ScreenPoints.TryButton(game.menuGame!.bShopRaccourci, out var at) && Tap(at))
                    nextRetry = stageTime + 1.5f;
                break;
            }
            case Stage.Cartridges:
            {
                if (stageTime < 1.2f) break;
                Shot("cartridges");
                var free = Card(game, FreeGame);
                // Ownership is tested before the card, so the stage moves on once the game is
                // owned even if its card is no longer shown.
                if (data.HasGame(FreeGame)) Enter(Stage.Bought);
                else if (stageTime >= nextRetry && free && ScreenPoints.TryButton(free!._bBuy, out var at) && Tap(at)) nextRetry = stageTime + 1.5f;
                break;
            }
            case Stage.Bought:
            {
                if (stageTime < 1f) break;
                Shot("bought");
                // A trial run raises the console: the skin shows on it in the town.
                if (character!.isHighscoring) Enter(Stage.Trial);
                else if (stageTime >= nextRetry && FirstTrial(game) is { } trial && ScreenPoints.TryButton(trial.bTestGame, out var at) && Tap(at))
                    nextRetry = stageTime + 1.5f;
                break;
            }
            case Stage.Trial:
                if (stageTime < 3.5f) break;
                Shot(FinalShot);
                Finish();
                return;
        }
        // Over keeps a run that has already ended from being failed a second time.
        if (!Over && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    /// <summary>
    /// Finds the visible card for a game number. Null means that the menu or the card is not there
    /// yet, and the caller just looks again on its next call.
    /// </summary>
    private static CartContainer? Card(Game game, int number)
    {
        var menu = game.menuGame ? game.menuGame!.menuShop : null;
        if (!menu) return null;
        foreach (var c in menu!._cartContainer)
            if (c && c.sceneObject.activeInHierarchy && c._gameCart?.nbGame == number) return c;
        return null;
    }

    /// <summary>
    /// Takes the first visible card in list order whose trial button is showing, which need not be
    /// the game just bought.
    /// </summary>
    private static CartContainer? FirstTrial(Game game)
    {
        var menu = game.menuGame ? game.menuGame!.menuShop : null;
        if (!menu) return null;
        foreach (var c in menu!._cartContainer)
            if (c && c.sceneObject.activeInHierarchy && c.bTestGame && c.bTestGame!.sceneObject.activeInHierarchy) return c;
        return null;
    }
}
