using Cobaltyard.ArcadeDistrict;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the town's music, through the host's scripted input only: from the home screen into the
/// town, a walk to the street radio until its buttons show, the radio switched off, on again and skipped to its
/// next track while its notes float up. It reads the game to know where it is and where the buttons are, never to
/// change it.
/// </summary>
[WindowScript("courts", "home, Play, walk to the street radio, switch it off and on, skip a track")]
internal sealed class CourtsScript : IWindowScript
{
    public enum Stage { Home, Entering, ToRadio, Off, On, Skipped, Done, Failed }

    public static readonly string[] ShotNames = ["radio", "off", "skipped"];

    public const string FinalShot = "skipped";
    public const string FailedShot = "failed";
    public const float StageTimeout = 30f;
    public const int TapFrames = 3;

    IReadOnlyList<string> IWindowScript.ShotNames => ShotNames;
    string IWindowScript.FinalShot => FinalShot;

    private readonly Action<string>? capture;
    private readonly Action finish;
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);
    private readonly HomeToTown entry;
    private readonly PropWalk walk;
    private Stage stage = Stage.Home;
    private float stageTime, nextRetry;
    private int generation, startTrack;

    public CourtsScript(ScriptedInput input, Action<string>? capture, Action finish)
    {
        ArgumentNullException.ThrowIfNull(input);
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
        var radio = command ? command!.targets.OfType<NeighborhoodRadioInteraction>().FirstOrDefault() : null;
        switch (stage)
        {
            case Stage.Home:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (entry.Entered(game, player, stageTime)) Enter(Stage.ToRadio);
                break;
            case Stage.ToRadio:
                if (walk.WalkTo<NeighborhoodRadioInteraction>(command, player, character!) is { } found)
                {
                    // Let the notes rise a little before the picture.
                    if (stageTime >= nextRetry + 1.5f && found.PoweredOn) Shot("radio");
                    if (nextRetry == 0f) nextRetry = stageTime;
                    if (taken.Contains("radio") && walk.Use(command!, found)) Enter(Stage.Off);
                }
                break;
            case Stage.Off:
                if (radio is { PoweredOn: false })
                {
                    if (stageTime >= 0.8f) Shot("off");
                    if (taken.Contains("off") && walk.Use(command!, radio)) Enter(Stage.On);
                }
                break;
            case Stage.On:
                if (radio is { PoweredOn: true } && stageTime >= 0.6f)
                {
                    startTrack = radio.TrackIndex;
                    if (walk.Use(command!, radio, secondary: true)) Enter(Stage.Skipped);
                }
                break;
            case Stage.Skipped:
                if (radio is not null && radio.TrackIndex != startTrack && stageTime >= 2f)
                {
                    Shot(FinalShot);
                    Enter(Stage.Done);
                    finish();
                }
                break;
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
        Log.Error("Scripted courts walk failed: " + reason);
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
