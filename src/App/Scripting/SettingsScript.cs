/*
 * Drives the settings window with simulated touches and takes a named picture at each checkpoint.
 * Step looks up the game, the HUD and the window afresh on each call, then runs the branch for the
 * current stage. A branch breaks until the game shows the effect of the previous gesture, takes
 * its picture, sends the next gesture, and enters the next stage only if that gesture was
 * accepted. A refused gesture is therefore tried again on a later call, until the stage timeout
 * ends the run as failed.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the settings window, through the host's scripted input only: from the home screen the
/// HUD's settings button, the sound-effects switch flipped off, the music slider dragged down, French picked from
/// the flags, the credits opened and closed, and the window closed. It reads the game to know where it is.
/// </summary>
[WindowScript("settings", "the HUD's settings: effects off, music lowered, French picked, the credits, closed")]
internal sealed class SettingsScript : ScriptBase<SettingsScript.Stage>
{
    /// <summary>
    /// A stage is named for what it waits to see, not for what it does next: Toggle starts after
    /// the switch was tapped and waits for it to read off, then starts the slider drag.
    /// </summary>
    public enum Stage { Home, Opening, Toggle, Slider, Language, Credits, CreditsClosed, Closing, Done, Failed }

    /// <summary>
    /// These names must match the Shot calls in Step, and the last one must match Final.
    /// CreditsClosed takes no picture, so it has no entry here.
    /// </summary>
    public static readonly string[] ShotList = ["home", "settings", "effects-off", "music-lowered", "french", "credits", "closed"];

    public const float StageTimeout = 25f;
    /// <summary>Where the music slider is dragged to, as a share of its length.</summary>
    public const float MusicTarget = 0.3f;
    public const string PickedLanguage = "FR";


    public SettingsScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "settings tour") { }

    protected override IReadOnlyList<string> Shots => ShotList;

    protected override string Final => "closed";

    /// <summary>
    /// The drag plays out over time after DragMusic returns, so the finger counts as busy until the
    /// scripted input has run dry; Tap and DragMusic both refuse to start before then.
    /// </summary>
    protected override bool FingerBusy => !input.IsDone;

    protected override void Step()
    {
        var game = OVBehaviour.GAME;
        var ui = game && game.menuGame ? game.menuGame.casualUI : null;
        var hub = OVManager.instance;
        // A settings window of another type turns into null here and is waited for like a missing
        // one, until the timeout fails the run.
        var window = hub && hub!.settingManager ? hub.settingManager.settingsWindow as CasualSettingsWindow : null;
        if (!game || !ui || !window)
        {
            if (stageTime > StageTimeout) Fail("the home screen, its casual interface or the casual settings window never came up");
            return;
        }
        // An interstitial first goes with the back key.
        if (ClosingAd()) return;
        // Tested before the switch, so a stage past 25 s fails even if its condition has just come
        // true. Calls that return above for an advert skip this test.
        if (stageTime > StageTimeout)
        {
            Fail("the stage did not come in time");
            return;
        }
        bool open = window!.sceneObject.activeInHierarchy;
        switch (stage)
        {
            case Stage.Home:
                if (game.state != Game.States.Home || stageTime < 1.5f || !ScreenPoints.HomeAtRest(game)) break;
                Shot("home");
                if (TapButton(ui!.settings)) Enter(Stage.Opening);
                break;
            case Stage.Opening:
                if (!open || stageTime < 0.8f) break;
                Shot("settings");
                // The switch must start on: if effects are already off, no tap is sent and the
                // stage runs into its timeout.
                if (window.effects is { isOn: true } && Tap(window.effects)) Enter(Stage.Toggle);
                break;
            case Stage.Toggle:
                if (window.effects is not { isOn: false } || stageTime < 0.6f) break;
                Shot("effects-off");
                if (DragMusic(window.musicVolume)) Enter(Stage.Slider);
                break;
            case Stage.Slider:
                // The bound is looser than MusicTarget, so the knob need not land exactly on 0.3;
                // any value under 0.5 proves that the drag took hold.
                if (window.musicVolume is not { value: < 0.5f } || !input.IsDone || stageTime < 0.6f) break;
                Shot("music-lowered");
                // The flag buttons are taken to stand in the same order as SupportedLanguages. A
                // code that is not listed gives -1, which blocks the tap.
                int french = IndexOf(PickedLanguage);
                if (french >= 0 && french < window.languages.Length && TapButton(window.languages[french])) Enter(Stage.Language);
                break;
            case Stage.Language:
                if (GameLocalization.CurrentLanguage != PickedLanguage || stageTime < 0.6f) break;
                Shot("french");
                if (TapButton(window.credits)) Enter(Stage.Credits);
                break;
            case Stage.Credits:
                if (window.creditsPanel is not { activeInHierarchy: true } || stageTime < 0.6f) break;
                Shot("credits");
                if (TapButton(window.closeCredits)) Enter(Stage.CreditsClosed);
                break;
            case Stage.CreditsClosed:
                // A missing panel counts as closed here, whereas the Credits stage keeps waiting
                // on a missing one.
                if (window.creditsPanel is { activeInHierarchy: true } || stageTime < 0.4f) break;
                if (TapButton(window.close)) Enter(Stage.Closing);
                break;
            case Stage.Closing:
                if (open || stageTime < 0.8f) break;
                Shot("closed");
                Finish();
                break;
        }
    }

    private static int IndexOf(string code)
    {
        var codes = GameLocalization.SupportedLanguages;
        for (int i = 0; i < codes.Count; i++) if (codes[i] == code) return i;
        return -1;
    }

    private bool Tap(Component? control) => fingerUpAt < 0 && !FingerBusy && ScreenPoints.TryCentre(control, out var at) && Tap(at);

    // A drag of the slider's knob along its track, from where it stands to the target.
    private bool DragMusic(Slider? slider)
    {
        if (!slider || fingerUpAt >= 0 || FingerBusy || !ScreenPoints.TryCentre(slider!.handleRect, out var from)
            || slider.transform is not RectTransform track || !ScreenPoints.TryCentre(track, out var centre)) return false;
        float width = WidthInPixels(track);
        // MusicTarget is measured from the track's left end, hence the shift by half. With a
        // centre at 400 and a width of 200, 0.3 gives 400 - 0.2 * 200 = 360, which is 60 pixels in
        // from the left end at 300.
        var to = new Vector2(centre.X + (MusicTarget - 0.5f) * width, centre.Y);
        input.Drag(from, to, 20);
        return true;
    }

    private static float WidthInPixels(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // The rect needs a Canvas above it. An overlay canvas is projected with no camera, other
        // modes with the canvas's own.
        var canvas = rect.GetComponentInParent<Canvas>()!.rootCanvas;
        IUiCamera? camera = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var left = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
        var right = RectTransformUtility.WorldToScreenPoint(camera, corners[3]);
        return MathF.Abs(right.X - left.X);
    }
}
