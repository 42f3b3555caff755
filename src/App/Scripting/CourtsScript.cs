using Cobaltyard.ArcadeDistrict;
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
internal sealed class CourtsScript : PropWalkScript<CourtsScript.Stage>
{
    public enum Stage { Home, Entering, ToRadio, Off, On, Skipped, Done, Failed }

    public static readonly string[] ShotNames = ["radio", "off", "skipped"];

    public const string FinalShot = "skipped";
    public const float StageTimeout = 30f;

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;
    private int startTrack;
    private float arrived = -1f;

    public CourtsScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "courts walk")
    {
        entry = new HomeToTown(input, Tap);
    }

    protected override void Step()
    {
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
                if (WalkTo<NeighborhoodRadioInteraction>(command, player, character!) is { } found)
                {
                    // Let the notes rise a little before the picture.
                    if (arrived < 0f) arrived = stageTime;
                    if (stageTime >= arrived + 1.5f && found.PoweredOn) Shot("radio");
                    if (Taken.Contains("radio") && Use(command!, found)) Enter(Stage.Off);
                }
                break;
            case Stage.Off:
                if (radio is { PoweredOn: false })
                {
                    if (stageTime >= 0.8f) Shot("off");
                    if (Taken.Contains("off") && Use(command!, radio)) Enter(Stage.On);
                }
                break;
            case Stage.On:
                if (radio is { PoweredOn: true } && stageTime >= 0.6f)
                {
                    startTrack = radio.TrackIndex;
                    if (Use(command!, radio, secondary: true)) Enter(Stage.Skipped);
                }
                break;
            case Stage.Skipped:
                if (radio is not null && radio.TrackIndex != startTrack && stageTime >= 2f)
                {
                    Shot(FinalShot);
                    Finish();
                }
                break;
        }
        if (!Over && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s");
    }
}
