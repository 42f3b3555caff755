using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for one duel, played through the host's scripted input only: it presses Play on the home
/// screen (closing an interstitial with the back key), steers the avatar with one finger to the starter rival
/// until the Fight button shows, presses it, accepts the tutorial card, lets the draw, the insertion and the
/// countdown run, then plays the mini-game with the console keys. It reads the game to know where it is and
/// where the buttons are, never to change it. A picture is asked for at every stage; the last one, "duel", is
/// taken while the mini-game plays on the console, and then the script finishes. A stage that does not come
/// in time fails the script with the reason logged as an error.
/// </summary>
[WindowScript("duel", "home, Play, the walk to the starter rival, Fight, the draw, the insertion, the countdown, the mini-game")]
internal sealed class DuelScript : ScriptBase<DuelScript.Stage>
{
    public enum Stage { Home, Entering, Exploring, Fighting, Drawing, Tutorial, Inserting, Countdown, Playing, Done, Failed }

    /// <summary>The pictures, in the order they are taken.</summary>
    public static readonly string[] ShotNames = ["home", "explore", "draw", "insert", "tutorial", "countdown", "duel"];

    public const string FinalShot = "duel";

    protected override IReadOnlyList<string> Shots => ShotNames;

    protected override string Final => FinalShot;

    /// <summary>Seconds a stage may wait for the next before the script gives up.</summary>
    public const float StageTimeout = 20f;

    /// <summary>Seconds of steering before the rival auto-guide is asked to finish the walk.</summary>
    public const float SteeringTimeout = 14f;

    /// <summary>How near the avatar walks to the rival before it presses Fight (the aim reaches 15).</summary>
    public const float ApproachDistance = 8f;

    /// <summary>Seconds of play before the final picture.</summary>
    public float playSeconds = 3f;

    /// <summary>Another script plays the round: this one finishes as soon as the round starts, without its picture.</summary>
    public bool handOverAtPlay;

    private readonly List<Challenger> rivals = new();

    private bool steering;
    private int steeringFrames;
    private Vector2 finger;
    private Vector2 fingerOrigin;
    private bool guided;
    private Challenger? target;
    private ConsoleCartridgeInsertion? insertion;
    private readonly ConsoleKeyPattern keys;
    private readonly HomeToTown entry;

    public DuelScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "duel")
    {
        keys = new ConsoleKeyPattern(input);
        entry = new HomeToTown(input, Tap);
    }

    /// <summary>The rival the script walks to (known once exploring starts).</summary>
    public Challenger? Target => target;

    protected override bool FingerBusy => steering;

    protected override void LetGo()
    {
        keys.Release();
        LiftFinger();
    }

    // ---- the frame ----

    protected override void Step()
    {
        if (!SceneUp(StageTimeout, out var game, out var player, out var character)) return;
        switch (stage)
        {
            case Stage.Home: Home(game); break;
            case Stage.Entering: Entering(game, player); break;
            case Stage.Exploring: Exploring(game, player, character); break;
            case Stage.Fighting: Fighting(game, player, character); break;
            case Stage.Playing: Playing(character); break;
            default: AfterFight(game, character); break;
        }
        GiveUpAfter(StageTimeout);
    }

    private void Home(Game game)
    {
        if (!entry.PressPlay(game, stageTime, () => Shot("home"))) return;
        Enter(Stage.Entering);
    }

    private void Entering(Game game, Player player)
    {
        if (entry.Entered(game, player, stageTime)) Enter(Stage.Exploring);
    }

    private void Exploring(Game game, Player player, Character character)
    {
        var hud = game.menuGame;
        if (stageTime < 0.5f) return; // the camera settles behind the avatar
        target ??= PickRival(game, character);
        if (target is null)
        {
            Fail("no rival stands in the town");
            return;
        }
        if (CartridgeDuelOf(character) is { Active: true })
        {
            // The auto-guide arrived and started the duel by itself.
            LiftFinger();
            Enter(Stage.Drawing);
            return;
        }
        if (hud && character.challengerTargeted && ScreenPoints.TryButton(hud!.bFight, out _) && (Distance(character, target) <= ApproachDistance || guided))
        {
            LiftFinger();
            Enter(Stage.Fighting);
            return;
        }
        if (guided) return;
        if (stageTime > SteeringTimeout)
        {
            // The walk got stuck on something: the guide button's own help brings the avatar there.
            LiftFinger();
            if (player.CanGuideRival)
            {
                Log.Info("Script: the walk did not reach the rival; the rival auto-guide takes over");
                player.BeginMatchmaking();
                guided = player.IsGuidingToRival;
            }
            return;
        }
        Steer(player, character, target);
    }

    // One finger: sideways turns toward the rival, up walks once it is roughly ahead.
    private void Steer(Player player, Character character, Challenger rival)
    {
        float w = Screen.width, h = Screen.height;
        if (!steering)
        {
            if (fingerUpAt >= 0) return; // the last lift is still on its way
            fingerOrigin = finger = new Vector2(w * 0.5f, h * 0.6f);
            input.PointerDown(finger);
            steering = true;
            steeringFrames = 0;
            return;
        }
        var (error, distance) = FingerSteer.Aim(character, rival.transform.position);
        // Far ahead and roughly aimed: walk at full pace; close or turning: stand.
        float pace = MathF.Abs(error) < 15f && distance > ApproachDistance - 0.5f ? 1f : 0f;
        if (!FingerSteer.Move(player, ref finger, fingerOrigin, ref steeringFrames, error, pace))
        {
            // Out of room at the screen's edge: lift, and put the finger down again in the middle.
            LiftFinger();
            return;
        }
        input.PointerMove(finger);
    }

    private void Fighting(Game game, Player player, Character character)
    {
        if (CartridgeDuelOf(character) is { Active: true })
        {
            Enter(Stage.Drawing);
            return;
        }
        var hud = game.menuGame;
        // The rival in the sights with the Fight button up: the exploring picture, then the press.
        if (stageTime >= 0.3f) Shot("explore");
        if (stageTime < 0.5f || fingerUpAt >= 0) return;
        if (hud && ScreenPoints.TryButton(hud!.bFight, out var fight))
        {
            if (stageTime >= nextRetry)
            {
                Tap(fight);
                nextRetry = stageTime + 1.5f;
            }
        }
        else if (stageTime > 1.5f && player.IsControllable)
        {
            // The rival slipped out of aim before the press: aim again.
            Enter(Stage.Exploring);
            stageTime = 1f;
        }
    }

    // From the draw to the round: the game runs it by itself; the script follows and answers the tutorial card.
    private void AfterFight(Game game, Character character)
    {
        // The tutorial card may come before or after the insertion: follow what is shown, never back to the draw.
        var seen = Observe(game, character);
        if (seen != Stage.Drawing || stage < Stage.Drawing) Enter(seen);
        switch (stage)
        {
            case Stage.Drawing:
                if (stageTime >= 2.2f) Shot("draw");
                break;
            case Stage.Tutorial:
                if (stageTime >= 0.7f) Shot("tutorial");
                var popup = game.menuGame ? game.menuGame!.menuPopup : null;
                var view = popup ? popup!.view : null;
                if (stageTime >= 0.9f && fingerUpAt < 0 && stageTime >= nextRetry && view && ScreenPoints.TryButton(view!.play, out var play))
                {
                    Tap(play);
                    nextRetry = stageTime + 1.5f;
                }
                break;
            case Stage.Inserting:
                if (insertion && insertion!.Progress >= 0.5f) Shot("insert");
                break;
            case Stage.Countdown:
                if (stageTime >= 0.9f) Shot("countdown");
                break;
        }
    }

    private Stage Observe(Game game, Character character)
    {
        if (character.isPlaying) return Stage.Playing;
        var hud = game.menuGame;
        var chrono = hud && hud!.textChrono ? hud.textChrono!.transform.parent : null;
        if (chrono is not null && chrono.sceneObject.activeInHierarchy) return Stage.Countdown;
        var popup = hud ? hud!.menuPopup : null;
        if (popup && popup!.sceneObject.activeInHierarchy) return Stage.Tutorial;
        insertion ??= SceneObject.FindFirstObjectOfType<ConsoleCartridgeInsertion>(true);
        if (insertion && insertion!.IsInserting) return Stage.Inserting;
        // Between the insertion and the card or the countdown nothing new shows: stay where the script is.
        return stage >= Stage.Drawing ? stage : Stage.Drawing;
    }

    private void Playing(Character character)
    {
        if (handOverAtPlay)
        {
            LiftFinger();
            Finish();
            return;
        }
        if (!character.isPlaying && !Taken.Contains(FinalShot))
        {
            Fail("the round ended before its picture");
            return;
        }
        if (Taken.Contains(FinalShot))
        {
            // The picture was taken in the last frame: let go of everything and stop.
            keys.Release();
            LiftFinger();
            Finish();
            return;
        }
        keys.Play(stageTime);
        if (stageTime >= playSeconds) Shot(FinalShot);
    }

    // ---- helpers ----

    private void LiftFinger()
    {
        if (!steering) return;
        steering = false;
        input.PointerUp();
        // One frame up before a new touch, so the next one begins a fresh gesture.
        fingerUpAt = -1;
        nextRetry = stageTime;
    }

    private static float Distance(Character character, Challenger rival)
    {
        Vector3 d = rival.transform.position - character.transform.position;
        return new Vector2(d.X, d.Z).Length();
    }

    private static CartridgeDuel? CartridgeDuelOf(Character character) => character.GetComponent<CartridgeDuel>();

    /// <summary>The starter rival when the town has one, else the nearest one still to beat.</summary>
    private Challenger? PickRival(Game game, Character character)
    {
        if (!game.map) return null;
        rivals.Clear();
        game.map!.sceneObject.GetComponentsInChildren(rivals);
        Challenger? best = null;
        float bestDistance = float.MaxValue;
        foreach (var rival in rivals)
        {
            if (!rival.isActiveAndEnabled || rival.isDefeat) continue;
            if (RivalCartridgeDeck.IsStarter(rival)) return rival;
            float d = Vector3.DistanceSquared(rival.transform.position, character.transform.position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = rival;
            }
        }
        return best;
    }

    /// <summary>The signed shortest turn in degrees from <paramref name="from"/> to <paramref name="to"/> (-180 to 180).</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
