using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the town, through the host's scripted input only: from the home screen into the town,
/// a walk to the bench until its context button offers "Sit", a sit and a stand, a walk to the vending machine
/// and a soda (the camera looks down at the can), then the minimap opened from the HUD and closed again. It reads
/// the game to know where it is and where the buttons are, never to change it.
/// </summary>
[WindowScript("town", "home, Play, sit on the bench, get a soda, open the minimap, close it")]
internal sealed class TownScript : IWindowScript
{
    public enum Stage { Home, Entering, ToBench, Sitting, ToVending, Soda, Minimap, Closing, Done, Failed }

    public static readonly string[] ShotNames = ["town", "sit", "soda", "minimap", "closed"];

    public const string FinalShot = "closed";
    public const string FailedShot = "failed";
    public const float StageTimeout = 25f;
    public const int TapFrames = 3;

    IReadOnlyList<string> IWindowScript.ShotNames => ShotNames;
    string IWindowScript.FinalShot => FinalShot;

    private readonly ScriptedInput input;
    private readonly Action<string>? capture;
    private readonly Action finish;
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);
    private readonly HomeToTown entry;
    private Stage stage = Stage.Home;
    private readonly PropWalk walk;
    private float stageTime, nextRetry;
    private int generation;

    public TownScript(ScriptedInput input, Action<string>? capture, Action finish)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        this.capture = capture;
        this.finish = finish ?? throw new ArgumentNullException(nameof(finish));
        walk = new PropWalk(input, TapFrames);
        entry = new HomeToTown(input, walk.Tap);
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
        walk.Tick();
        if (stage is Stage.Done or Stage.Failed) return;
        stageTime += Time.unscaledDeltaTime;
        var game = OVBehaviour.GAME;
        var player = OVBehaviour.PLAYER;
        var character = player ? player.character : null;
        if (!game || !player || !character)
        {
            if (stageTime > StageTimeout) Fail("the game scene never came up");
            return;
        }
        var command = game.map ? game.map!.GetComponentInChildren<NeighborhoodInteractionCommand>() : null;
        switch (stage)
        {
            case Stage.Home:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (entry.Entered(game, player, stageTime)) Enter(Stage.ToBench);
                break;
            case Stage.ToBench:
                if (stageTime >= 0.6f) Shot("town");
                if (walk.WalkTo<NeighborhoodBenchInteraction>(command, player, character!) is { } seat && walk.Use(command!, seat))
                    Enter(Stage.Sitting);
                break;
            case Stage.Sitting:
            {
                var bench = command!.targets.OfType<NeighborhoodBenchInteraction>().FirstOrDefault();
                if (bench is { IsSeated: true } && stageTime >= 1.2f) Shot("sit");
                // Up again, for the walk on.
                if (taken.Contains("sit") && stageTime >= 1.6f && bench is { IsSeated: true } && stageTime >= nextRetry && walk.Use(command, bench)) nextRetry = stageTime + 1f;
                if (taken.Contains("sit") && bench is { IsSeated: false }) Enter(Stage.ToVending);
                break;
            }
            case Stage.ToVending:
                if (stageTime < 0.5f) break;
                if (walk.WalkTo<NeighborhoodVendingInteraction>(command, player, character!) is { } machine && walk.Use(command!, machine))
                    Enter(Stage.Soda);
                break;
            case Stage.Soda:
                // The can has dropped and the camera looks down at it.
                if (stageTime >= 0.9f) Shot("soda");
                if (taken.Contains("soda") && stageTime >= 3.2f) Enter(Stage.Minimap);
                break;
            case Stage.Minimap:
            {
                var hud = game.menuGame;
                var map = hud ? hud!.menuMinimap : null;
                if (map && map!.sceneObject.activeInHierarchy)
                {
                    if (stageTime >= nextRetry + 1.5f) Shot("minimap");
                    if (taken.Contains("minimap")) Enter(Stage.Closing);
                }
                else if (stageTime >= nextRetry && hud && ScreenPoints.TryButton(hud!.bMinimap, out var at) && walk.Tap(at))
                    nextRetry = stageTime + 1.5f;
                break;
            }
            case Stage.Closing:
            {
                var map = game.menuGame ? game.menuGame!.menuMinimap : null;
                if (map && !map!.sceneObject.activeInHierarchy)
                {
                    if (stageTime >= nextRetry + 0.6f)
                    {
                        Shot(FinalShot);
                        Enter(Stage.Done);
                        finish();
                    }
                }
                else if (stageTime >= nextRetry && map && ScreenPoints.TryButton(map!.bClose, out var at) && walk.Tap(at))
                    nextRetry = stageTime + 1.5f;
                break;
            }
        }
        if (walk.Problem is { } problem && stage is not (Stage.Done or Stage.Failed)) Fail(problem);
        if (stage is not (Stage.Done or Stage.Failed) && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }

    private void Enter(Stage next)
    {
        if (next == stage) return;
        Log.Info($"Script: {stage} -> {next} after {stageTime:0.00} s");
        stage = next;
        stageTime = 0f;
        nextRetry = 0f;
    }

    private void Fail(string reason)
    {
        walk.LiftFinger();
        FailureReason = reason;
        Log.Error("Scripted town walk failed: " + reason);
        stage = Stage.Failed;
        capture?.Invoke(FailedShot);
        finish();
    }

    private void Shot(string name)
    {
        if (!taken.Add(name)) return;
        capture?.Invoke(name);
    }
}
