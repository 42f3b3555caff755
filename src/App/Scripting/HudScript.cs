using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the casual HUD, through the host's scripted input only: Play on the home screen, the
/// exploring HUD, the guide button with its lock marker over the rival, a touch that takes the avatar back once
/// the rival is in the sights (the rival card), Fight, the tutorial card, the round, the pause panel, resume,
/// pause again and quit, back to exploring, and the Back button home. It reads the game to know where it is,
/// never to change it. A stage that does not come in time fails the script.
/// </summary>
[WindowScript("hud", "home, Play, exploring, the guide with its marker, the rival card, Fight, pause, resume, quit, back home")]
internal sealed class HudScript : ScriptBase<HudScript.Stage>
{
    public enum Stage { Home, Entering, Exploring, Guiding, Card, Duel, Playing, Paused, Resumed, Quitting, Explored, Leaving, Done, Failed }

    public static readonly string[] ShotList = ["home", "explore", "guide", "card", "tutorial", "duel", "pause", "resume", "quit", "back-home"];

    public const float StageTimeout = 25f;

    private bool paused;
    private Challenger? target;

    public HudScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "HUD tour") { }

    protected override IReadOnlyList<string> Shots => HudScript.ShotList;

    protected override string Final => "back-home";

    protected override void Step()
    {
        var game = OVBehaviour.GAME;
        var player = OVBehaviour.PLAYER;
        var character = player ? player.character : null;
        var ui = game && game.menuGame ? game.menuGame.casualUI : null;
        if (!game || !player || !character || !ui)
        {
            if (stageTime > StageTimeout) Fail("the game scene or its casual interface never came up");
            return;
        }
        // An interstitial first goes with the back key.
        if (ClosingAd()) return;
        var b = ui!.mainBindings!;
        switch (stage)
        {
            case Stage.Home:
                if (game.state != Game.States.Home || stageTime < 1.2f || !ScreenPoints.HomeAtRest(game)) break;
                Shot("home");
                if (TapButton(b.play)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (game.state == Game.States.Playing && player.IsControllable) Enter(Stage.Exploring);
                else if (game.state == Game.States.Home && stageTime > 2f && stageTime >= nextRetry && TapButton(b.play)) nextRetry = stageTime + 2f;
                break;
            case Stage.Exploring:
                if (stageTime < 1.2f) break;
                Shot("explore");
                if (TapButton(b.matchmaking))
                {
                    Enter(Stage.Guiding);
                    break;
                }
                // A rival already in the sights hides the guide: turn away from it first.
                if (fingerUpAt < 0 && stageTime >= nextRetry && ScreenPoints.TryButton(b.fight, out _))
                {
                    Turn();
                    nextRetry = stageTime + 1f;
                }
                break;
            case Stage.Guiding:
                var marker = b.matchmakingTarget;
                if (marker && marker!.sceneObject.activeInHierarchy && marker.rival && stageTime > 0.4f)
                {
                    Shot("guide");
                    target = marker.rival;
                    // The avatar is taken back from the guide, to walk the last steps and press Fight itself.
                    Nudge();
                    Enter(Stage.Card);
                }
                else if (character!.isPlaying || (character.GetComponent<CartridgeDuel>() is { Active: true }))
                    Enter(Stage.Duel); // the guide arrived before its marker could be seen
                break;
            case Stage.Card:
                if (character!.GetComponent<CartridgeDuel>() is { Active: true })
                {
                    Enter(Stage.Duel);
                    break;
                }
                if (stageTime < 0.5f || fingerUpAt >= 0) break;
                var view = CardView();
                if (view && view!.IsShowing && ScreenPoints.TryButton(b.fight, out _))
                {
                    if (stageTime < nextRetry) break;
                    Shot("card");
                    if (TapButton(b.fight)) nextRetry = stageTime + 1.5f;
                }
                else if (target && stageTime >= nextRetry)
                {
                    Aim(player, character, target!);
                    nextRetry = stageTime + 0.6f;
                }
                break;
            case Stage.Duel:
                var popup = game.menuGame.menuPopup;
                if (popup && popup!.sceneObject.activeInHierarchy && popup.view)
                {
                    if (stageTime > 0.8f) Shot("tutorial");
                    if (stageTime > 1f && stageTime >= nextRetry && TapButton(popup.view!.play)) nextRetry = stageTime + 1.5f;
                }
                if (character!.isPlaying) Enter(Stage.Playing);
                break;
            case Stage.Playing:
                if (!character!.isPlaying) { Fail("the round ended before the pause"); break; }
                if (stageTime < 2f) break;
                Shot("duel");
                if (stageTime > 2.2f && TapButton(ui.pause)) Enter(Stage.Paused);
                break;
            case Stage.Paused:
                if (!ui.paused || stageTime < 0.8f) break;
                if (!paused)
                {
                    Shot("pause");
                    if (TapButton(ui.resume)) Enter(Stage.Resumed);
                }
                else if (TapButton(ui.quit)) Enter(Stage.Quitting);
                break;
            case Stage.Resumed:
                if (ui.paused || stageTime < 1f) break;
                Shot("resume");
                if (TapButton(ui.pause))
                {
                    paused = true;
                    Enter(Stage.Paused);
                }
                break;
            case Stage.Quitting:
                // The duel's end: whatever result card shows is answered; then the town comes back.
                if (game.state == Game.States.Playing && !game.miniGame && player.IsControllable && ui.exploration && ui.exploration!.activeInHierarchy)
                {
                    Enter(Stage.Explored);
                    break;
                }
                if (stageTime >= nextRetry && AnswerResult()) nextRetry = stageTime + 1.5f;
                break;
            case Stage.Explored:
                if (ui.openScreens.Count > 0)
                {
                    // The friend book may open by itself to celebrate the rival met: the back key closes it.
                    if (stageTime >= nextEscape)
                    {
                        input.Tap(Key.Escape);
                        nextEscape = stageTime + 1.5f;
                    }
                    stageTime = MathF.Min(stageTime, 0.5f);
                    break;
                }
                if (stageTime < 1.5f) break;
                Shot("quit");
                if (TapButton(game.menuGame.bBack)) Enter(Stage.Leaving);
                break;
            case Stage.Leaving:
                if (game.state != Game.States.Home || stageTime < 1.2f || !ScreenPoints.HomeAtRest(game)) break;
                Shot("back-home");
                Finish();
                break;
        }
        if (!Over && stageTime > StageTimeout) Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    private static CasualRivalProfileView? CardView() => SceneObject.FindFirstObjectOfType<CasualRivalProfileView>(true);

    private bool AnswerResult()
    {
        var result = SceneObject.FindFirstObjectOfType<CasualSecondaryResultView>(false);
        if (result is null) return false;
        return TapButton(result.defeatButton) || TapButton(result.victoryButton);
    }

    // A sideways drag toward the rival: the avatar turns until it is in the sights.
    private void Aim(Player player, Character character, Challenger rival)
    {
        Vector3 from = character.transform.position, to = rival.transform.position, forward = character.transform.forward;
        float want = MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);
        float have = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        float error = DuelScript.DeltaAngle(have, want);
        float w = Handheld.Engine.Hosting.Screen.width, h = Handheld.Engine.Hosting.Screen.height;
        float dx = Math.Clamp(error * 0.25f * h / MathF.Max(1f, player.turnSensitivity), -0.3f * w, 0.3f * w);
        if (MathF.Abs(dx) < 2f) dx = MathF.Sign(error) * 2f;
        var at = new Vector2(w * 0.5f - dx * 0.5f, h * 0.62f);
        input.Drag(at, at + new Vector2(dx, 0f), 10);
        fingerUpAt = frame + 14;
    }

    // A sideways drag: the avatar turns on the spot.
    private void Turn()
    {
        float w = Handheld.Engine.Hosting.Screen.width, h = Handheld.Engine.Hosting.Screen.height;
        var at = new Vector2(w * 0.3f, h * 0.62f);
        input.Drag(at, at + new Vector2(w * 0.35f, 0f), 10);
        fingerUpAt = frame + 14;
    }

    // A short drag in the middle of the screen: the steering's gesture begins, which ends the guide.
    private void Nudge()
    {
        var at = new Vector2(Handheld.Engine.Hosting.Screen.width * 0.5f, Handheld.Engine.Hosting.Screen.height * 0.62f);
        input.Drag(at, at + new Vector2(6f, 0f), 3);
        fingerUpAt = frame + 6;
    }
}
