using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Input;
using Handheld.Engine.Navigation;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the town's music, through the host's scripted input only: from the home screen into the
/// town, a walk to the street radio until its buttons show, the radio switched off, on again and skipped to its
/// next track while its notes float up; then along the streets to the basketball court and into the ball, whose
/// assisted shot drops through the ring. It reads the game to know where it is and where the buttons are, never to
/// change it.
/// </summary>
[WindowScript("courts", "home, Play, walk to the street radio, switch it off and on, skip a track, walk into the basketball for a basket")]
internal sealed class CourtsScript : PropWalkScript<CourtsScript.Stage>
{
    public enum Stage { Home, Entering, ToRadio, Off, On, Skipped, ToCourt, IntoBall, Basket, Done, Failed }

    public static readonly string[] ShotNames = ["radio", "off", "skipped", "basket"];

    public const string FinalShot = "basket";
    public const float StageTimeout = 30f;
    /// <summary>The walk from the radio by the start up the avenue to the court.</summary>
    public const float CourtWalkTimeout = 90f;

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
                    Shot("skipped");
                    Enter(Stage.ToCourt);
                }
                break;
            case Stage.ToCourt:
            case Stage.IntoBall:
            case Stage.Basket:
                StepBasket(game, player, character!);
                break;
        }
        float limit = stage == Stage.ToCourt ? CourtWalkTimeout : StageTimeout;
        if (!Over && stageTime > limit)
            Fail($"the {stage} stage lasted more than {limit} s");
    }

    // ---- the basket: along the streets to the court, then straight into the resting ball ----

    private readonly NavMeshPath route = new();
    private int corner = -1;
    private float armedAt = -1f;

    private void StepBasket(Game game, Player player, Character character)
    {
        var ball = game.map ? game.map!.GetComponentInChildren<NeighborhoodBasketball>() : null;
        if (!ball)
        {
            Fail("the town has no basketball");
            return;
        }
        var spot = ball!.body ? ball.body!.position : ball.transform.position;
        // Where the player lines up: a few steps south of the ball, the north hoop straight ahead.
        var lineUp = spot - new Vector3(0f, 0f, 4.5f);
        switch (stage)
        {
            case Stage.ToCourt:
                if (corner < 0)
                {
                    if (!NavMesh.CalculatePath(character.transform.position, lineUp, NavMesh.AllAreas, route) || route.cornerCount == 0)
                    {
                        Fail("no way through the streets to the court");
                        return;
                    }
                    corner = 0;
                }
                var corners = route.Corners;
                while (corner < corners.Length - 1 && Flat(character.transform.position, corners[corner]) < 1.5f) corner++;
                if (corner == corners.Length - 1 && Flat(character.transform.position, lineUp) < 0.8f)
                {
                    LiftFinger();
                    Enter(Stage.IntoBall);
                    return;
                }
                Steer(player, character, corners[corner], stopShort: 0f);
                break;
            case Stage.IntoBall:
                if (ball.shotArmed)
                {
                    LiftFinger();
                    Enter(Stage.Basket);
                    return;
                }
                Steer(player, character, spot, stopShort: 0f);
                break;
            case Stage.Basket:
                if (armedAt < 0f) armedAt = stageTime;
                // The picture as the ball drops through the net.
                if (!ball.shotArmed)
                {
                    Shot(FinalShot);
                    Finish();
                }
                else if (stageTime > armedAt + 6f) Fail("the assisted shot never dropped through the ring");
                break;
        }
    }

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
