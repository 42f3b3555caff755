using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the candy shop and the settings, through the host's scripted input only: from the home
/// screen it opens the shop with the counter's "+", buys the bag of candy at the checkout, watches the counter
/// rise, goes back, opens the settings with the gear and switches the music off and on again. It reads the game
/// to know where it is, never to change it.
/// </summary>
[WindowScript("shop", "home, the candy shop, the checkout, the counter rising, settings with music off and on")]
internal sealed class ShopScript : IWindowScript
{
    public enum Stage { Home, Shop, Checkout, Bought, Back, Settings, MusicOff, MusicOn, Done, Failed }

    public static readonly string[] ShotNames = ["home", "shop", "checkout", "bought", "settings", "music-off", "music-on"];
    public const string FinalShot = "music-on";
    public const float StageTimeout = 20f;
    public const int TapFrames = 3;
    public const string PackToBuy = "candy_bag";

    IReadOnlyList<string> IWindowScript.ShotNames => ShotNames;
    string IWindowScript.FinalShot => FinalShot;

    private readonly ScriptedInput input;
    private readonly Action<string>? capture;
    private readonly Action finish;
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);

    private Stage stage = Stage.Home;
    private float stageTime;
    private int frame;
    private int fingerUpAt = -1;
    private int candyBefore;
    private bool pressed;
    private int generation;

    public ShopScript(ScriptedInput input, Action<string>? capture, Action finish)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        this.capture = capture;
        this.finish = finish ?? throw new ArgumentNullException(nameof(finish));
    }

    public bool Succeeded => stage == Stage.Done;
    public string? FailureReason { get; private set; }

    public void Attach() =>
        Runtime.EnsureSystem(ref generation, () => Runtime.AddPhaseHandler(FramePhase.AfterLateUpdate, 1000, Tick));

    public void Stopped(string why)
    {
        if (stage is Stage.Done or Stage.Failed) return;
        Fail($"{why}, at the {stage} stage");
    }

    private void Tick()
    {
        frame++;
        if (stage is Stage.Done or Stage.Failed) return;
        stageTime += Time.unscaledDeltaTime;
        if (fingerUpAt >= 0 && frame >= fingerUpAt)
        {
            input.PointerUp();
            fingerUpAt = -1;
        }
        var game = OVBehaviour.GAME;
        var data = OVBehaviour.DATAMANAGER;
        if (!game || !data || game.state != Game.States.Home)
        {
            if (stageTime > StageTimeout) Fail("the home screen never came up");
            return;
        }
        var shop = game.menuInApp;
        var settings = OVManager.instance && OVManager.instance!.settingManager ? OVManager.instance.settingManager.settingsWindow : null;

        switch (stage)
        {
            case Stage.Home:
                // The home screen's own counter, or the header's when the casual interface shows one.
                var coin = game.menuHome ? game.menuHome.GetComponentInChildren<DefaultMenuCoin>() : null;
                var opener = coin ? coin!.bMenuInApp : game.menuGame ? game.menuGame.bShopInApp : null;
                if (stageTime < 1.5f || !ScreenPoints.TryButton(opener, out var plus)) break;
                Shot("home");
                Tap(plus);
                Enter(Stage.Shop);
                break;
            case Stage.Shop:
                var buy = BuyButton(shop);
                // The prices show once the store has started.
                if (stageTime < 1.5f || !buy || buy!.tPrice is not { text.Length: > 0 } || !ScreenPoints.TryButton(buy.bBuy, out var at)) break;
                Shot("shop");
                candyBefore = data.GetCandy();
                Tap(at);
                Enter(Stage.Checkout);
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
                Tap(gear);
                Enter(Stage.Settings);
                break;
            case Stage.Settings:
                if (!settings || !settings!.sceneObject.activeInHierarchy || stageTime < 1f || !ScreenPoints.TryCentre(settings.bSoundMusic, out var music)) break;
                Shot("settings");
                Tap(music);
                Enter(Stage.MusicOff);
                break;
            case Stage.MusicOff:
                if (!settings || settings!.bSoundMusic is not { isOn: false } || stageTime < 0.8f || !ScreenPoints.TryCentre(settings.bSoundMusic, out var on)) break;
                Shot("music-off");
                Tap(on);
                Enter(Stage.MusicOn);
                break;
            case Stage.MusicOn:
                if (!settings || settings!.bSoundMusic is not { isOn: true } || stageTime < 0.8f) break;
                Shot("music-on");
                stage = Stage.Done;
                finish();
                return;
        }
        if (stageTime > StageTimeout) Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    private static BBuyCoins? BuyButton(MenuInapp? shop)
    {
        if (!shop) return null;
        foreach (var b in shop!.GetComponentsInChildren<BBuyCoins>())
            if (b.inappKey == PackToBuy) return b;
        return null;
    }

    private void Enter(Stage next)
    {
        Log.Info($"Script: {stage} -> {next} after {stageTime:0.00} s");
        stage = next;
        stageTime = 0f;
        pressed = false;
    }

    private void Fail(string reason)
    {
        FailureReason = reason;
        Log.Error("Scripted shop failed: " + reason);
        stage = Stage.Failed;
        capture?.Invoke("failed");
        finish();
    }

    private void Shot(string name)
    {
        if (taken.Add(name)) capture?.Invoke(name);
    }

    private void Tap(Vector2 topLeft)
    {
        if (fingerUpAt >= 0 || pressed) return;
        pressed = true;
        input.PointerDown(topLeft);
        fingerUpAt = frame + TapFrames;
    }
}
