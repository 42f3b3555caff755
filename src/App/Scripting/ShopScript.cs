using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the candy shop, the settings and the album, through the host's scripted input only: from
/// the home screen it opens the shop with the counter's "+", buys the bag of candy at the checkout, watches the
/// counter rise, goes back, opens the settings with the gear and switches the music off and on again; then it
/// closes the settings, goes into the town, opens the album from the dock, opens an owned cartridge's detail, backs
/// out of it and scrolls down the album's mystery cards. It reads the game to know where it is, never to change it.
/// </summary>
[WindowScript("shop", "home, the candy shop, the checkout, the counter rising, settings with music off and on, the album, a detail, the album scrolled")]
internal sealed class ShopScript : ScriptBase<ShopScript.Stage>
{
    public enum Stage { Home, Shop, Checkout, Bought, Back, Settings, MusicOff, MusicOn, CloseSettings, Play, Entering, Album, Detail, DetailClosed, Scrolled, Done, Failed }

    public static readonly string[] ShotNames = ["home", "shop", "checkout", "bought", "settings", "music-off", "music-on", "album", "detail", "album-scrolled"];
    public const string FinalShot = "album-scrolled";
    public const float StageTimeout = 20f;
    public const string PackToBuy = "candy_bag";

    /// <summary>The frames the scrolling drag takes, and how far up it moves (a share of the window's height).</summary>
    public const int DragFrames = 24;
    public const float DragShare = 0.45f;

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;
    private int candyBefore;
    private int dragFrame = -1;
    private Vector2 dragFrom;

    public ShopScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "shop")
    {
        entry = new HomeToTown(input, Tap);
    }

    protected override bool FingerBusy => dragFrame >= 0;

    protected override void LetGo()
    {
        if (dragFrame < 0) return;
        dragFrame = -1;
        input.PointerUp();
    }

    protected override void Step()
    {
        var game = OVBehaviour.GAME;
        var data = OVBehaviour.DATAMANAGER;
        bool atHome = game && data && game.state == Game.States.Home;
        if (stage < Stage.Play && !atHome)
        {
            if (stageTime > StageTimeout) Fail("the home screen never came up");
            return;
        }
        var shop = game.menuInApp;
        var settings = OVManager.instance && OVManager.instance!.settingManager ? OVManager.instance.settingManager.settingsWindow : null;
        var album = game.menuGame && game.menuGame.casualUI ? game.menuGame.casualUI!.collectionView : null;

        switch (stage)
        {
            case Stage.Home:
                // The home screen's own counter, or the header's when the casual interface shows one.
                var coin = game.menuHome ? game.menuHome.GetComponentInChildren<DefaultMenuCoin>() : null;
                var opener = coin ? coin!.bMenuInApp : game.menuGame ? game.menuGame.bShopInApp : null;
                if (stageTime < 1.5f || !ScreenPoints.HomeAtRest(game) || !ScreenPoints.TryButton(opener, out var plus)) break;
                Shot("home");
                if (Tap(plus)) Enter(Stage.Shop);
                break;
            case Stage.Shop:
                var buy = BuyButton(shop);
                // The prices show once the store has started.
                if (stageTime < 1.5f || !buy || buy!.tPrice is not { text.Length: > 0 } || !ScreenPoints.TryButton(buy.bBuy, out var at)) break;
                Shot("shop");
                candyBefore = data.GetCandy();
                if (Tap(at)) Enter(Stage.Checkout);
                break;
            case Stage.Checkout:
                if (!ServiceOverlay.HasModalScreen || stageTime < 0.8f) break;
                Shot("checkout");
                // The checkout's first choice is "Buy"; Enter picks it.
                input.Tap(Key.Enter);
                Enter(Stage.Bought);
                break;
            case Stage.Bought:
                if (data.GetCandy() <= candyBefore || stageTime < 1.2f) break;
                Shot("bought");
                if (shop && ScreenPoints.TryButton(shop.bBack, out var back)) Tap(back);
                Enter(Stage.Back);
                break;
            case Stage.Back:
                // The home gear, or the header's when the casual interface shows one.
                var settingsButton = game.menuHome && ScreenPoints.TryButton(game.menuHome.bSetting, out _) ? game.menuHome.bSetting
                    : game.menuGame && game.menuGame.casualUI ? game.menuGame.casualUI!.settings : null;
                if ((shop && shop.IsOpen) || stageTime < 0.6f || !ScreenPoints.TryButton(settingsButton, out var gear)) break;
                if (Tap(gear)) Enter(Stage.Settings);
                break;
            case Stage.Settings:
                if (!settings || !settings!.sceneObject.activeInHierarchy || stageTime < 1f || !ScreenPoints.TryCentre(settings.bSoundMusic, out var music)) break;
                Shot("settings");
                if (Tap(music)) Enter(Stage.MusicOff);
                break;
            case Stage.MusicOff:
                if (!settings || settings!.bSoundMusic is not { isOn: false } || stageTime < 0.8f || !ScreenPoints.TryCentre(settings.bSoundMusic, out var on)) break;
                Shot("music-off");
                if (Tap(on)) Enter(Stage.MusicOn);
                break;
            case Stage.MusicOn:
                if (!settings || settings!.bSoundMusic is not { isOn: true } || stageTime < 0.8f) break;
                Shot("music-on");
                Enter(Stage.CloseSettings);
                break;
            case Stage.CloseSettings:
                if (!settings || !settings!.sceneObject.activeInHierarchy) Enter(Stage.Play);
                else if (stageTime >= nextRetry && ScreenPoints.TryButton(settings is CasualSettingsWindow casual ? casual.close : settings.bClose, out var close) && Tap(close)) nextRetry = stageTime + 1.5f;
                break;
            case Stage.Play:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (OVBehaviour.PLAYER && entry.Entered(game, OVBehaviour.PLAYER, stageTime)) Enter(Stage.Album);
                break;
            case Stage.Album:
                if (!album)
                {
                    Fail("the interface has no album screen");
                    return;
                }
                if (!album!.sceneObject.activeInHierarchy)
                {
                    // The dock's collection button, once the exploring HUD has slid in.
                    if (stageTime >= 1f && stageTime >= nextRetry && ScreenPoints.TryButton(game.menuGame.bBag, out var bag) && Tap(bag)) nextRetry = stageTime + 1.5f;
                    break;
                }
                if (stageTime < nextRetry + 1f) break;
                Shot("album");
                if (FirstOwned(album) is { } card && ScreenPoints.TryButton(card.button, out var cardAt) && Tap(cardAt)) Enter(Stage.Detail);
                break;
            case Stage.Detail:
                if (!album!.detailPanel || !album.detailPanel!.activeInHierarchy || stageTime < 1f) break;
                Shot("detail");
                if (ScreenPoints.TryButton(album.detailBack, out var detailBack) && Tap(detailBack)) Enter(Stage.DetailClosed);
                break;
            case Stage.DetailClosed:
                if (album!.detailPanel && album.detailPanel!.activeInHierarchy) break;
                if (stageTime >= 0.6f && dragFrame < 0 && fingerUpAt < 0 && ScreenPoints.TryCentre(album.scroll, out dragFrom))
                {
                    input.PointerDown(dragFrom);
                    dragFrame = 0;
                    Enter(Stage.Scrolled);
                }
                break;
            case Stage.Scrolled:
                if (dragFrame >= 0)
                {
                    // A slow upward drag, lifted where it stops, so the list settles where the finger left it.
                    dragFrame++;
                    input.PointerMove(dragFrom - new Vector2(0f, Screen.height * DragShare * MathF.Min(1f, dragFrame / (float)DragFrames)));
                    if (dragFrame > DragFrames + 6)
                    {
                        input.PointerUp();
                        dragFrame = -1;
                    }
                    break;
                }
                if (stageTime < 2f) break;
                if (album!.scroll && album.scroll!.verticalNormalizedPosition > 0.95f)
                {
                    Fail("the album did not scroll");
                    return;
                }
                Shot(FinalShot);
                Finish();
                return;
        }
        if (!Over && stageTime > StageTimeout) Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    private static CasualCollectionCard? FirstOwned(CasualCollectionView album)
    {
        foreach (var card in album.cards)
            if (card && card.sceneObject.activeInHierarchy && card.button && card.button!.interactable) return card;
        return null;
    }

    private static BBuyCoins? BuyButton(MenuInapp? shop)
    {
        if (!shop) return null;
        foreach (var b in shop!.GetComponentsInChildren<BBuyCoins>())
            if (b.inappKey == PackToBuy) return b;
        return null;
    }
}
