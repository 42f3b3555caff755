using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Input;
using Handheld.Engine.Navigation;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the town's music, through the host's scripted input only: from the home screen into the
/// town, a walk to the street radio until its buttons show, the radio switched off, on again and skipped to its
/// next track while its notes float up; then across town to the pitch, where it dribbles the football into the north
/// goal for the confetti and the candy; then along the streets to the basketball court and into the ball, whose
/// assisted shot drops through the ring. It reads the game to know where it is and where the buttons are, never to
/// change it.
/// </summary>
[WindowScript("courts", "home, Play, walk to the street radio, switch it off and on, skip a track, score a goal, walk into the basketball for a basket")]
internal sealed class CourtsScript : PropWalkScript<CourtsScript.Stage>
{
    public enum Stage { Home, Entering, ToRadio, Off, On, Skipped, Football, ToCourt, IntoBall, Basket, Done, Failed }

    public static readonly string[] ShotNames = ["radio", "off", "skipped", "goal", "basket"];

    public const string FinalShot = "basket";
    public const float StageTimeout = 30f;
    /// <summary>The walk across town and the dribble take longer than a button press.</summary>
    public const float FootballTimeout = 90f;
    /// <summary>The walk from the pitch up the avenue to the court.</summary>
    public const float CourtWalkTimeout = 90f;

    /// <summary>
    /// The two long walks may each take up to their 90 s, and how long the dribble takes depends on where the
    /// rivals and the ball happen to be, so the run may last well past the default 100 s: 200 s of frames.
    /// </summary>
    public override int FrameCap => 12000;

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;
    private int startTrack;
    private float arrived = -1f;
    private float scoredAt = -1f;
    private bool walkingIn;

    public CourtsScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "courts walk")
    {
        entry = new HomeToTown(input, Tap);
    }

    protected override void Step()
    {
        if (!SceneUp(StageTimeout, out var game, out var player, out var character)) return;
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
                    Enter(Stage.Football);
                }
                break;
            case Stage.Football:
                Dribble(game, player, character!);
                break;
            case Stage.ToCourt:
            case Stage.IntoBall:
            case Stage.Basket:
                StepBasket(game, player, character!);
                break;
        }
        float limit = stage == Stage.Football ? FootballTimeout : stage == Stage.ToCourt ? CourtWalkTimeout : StageTimeout;
        if (!Over && stageTime > limit)
            Fail($"the {stage} stage lasted more than {limit} s");
    }

    // Walks round behind the ball, then into it toward the north goal, until a goal; the picture comes a moment
    // later, with the confetti in the air and the candy counted.
    private void Dribble(Game game, Player player, Character character)
    {
        var ball = game.map ? game.map!.GetComponentInChildren<NeighborhoodFootball>() : null;
        if (ball is null || ball.pitch is null)
        {
            Fail("the town has no football");
            return;
        }
        if (ball.resetting)
        {
            LiftFinger();
            if (scoredAt < 0f) scoredAt = stageTime;
            if (stageTime >= scoredAt + 0.35f)
            {
                Shot("goal");
                Enter(Stage.ToCourt);
            }
            return;
        }
        var at = ball.transform.position;
        var goal = ball.pitch.TransformPoint(new Vector3(NeighborhoodFootball.WestLine - 1f, 0f, NeighborhoodFootball.MouthCentreZ));
        var way = Vector3.Normalize((goal - at) with { Y = 0f });
        var me = character.transform.position;
        var toBall = (at - me) with { Y = 0f };
        float along = Vector3.Dot(toBall, way);
        float across = (toBall - way * along).Length();
        var heading = character.transform.forward with { Y = 0f };
        bool aligned = Vector3.Dot(Vector3.Normalize(heading), way) > 0.995f;
        var behind = at - way * 2.2f;
        bool placed = Vector2.Distance(new Vector2(me.X, me.Z), new Vector2(behind.X, behind.Z)) < 0.35f;
        // Behind the ball, on its line and facing the goal: walk through it (a kick follows the line and the
        // facing). Otherwise go round to a spot well behind it, and turn there to face the goal.
        if (walkingIn || (placed && aligned))
        {
            walkingIn = along > -0.5f && toBall.Length() < 3.5f;
            Steer(player, character, at + way * 4f, stopShort: 0f, slowWithin: 2.6f);
        }
        else if (placed) Steer(player, character, at + way * 4f, stopShort: float.PositiveInfinity);
        else Steer(player, character, behind + (along < 0f ? Vector3.Cross(way, Vector3.UnitY) * 1.5f : Vector3.Zero), stopShort: 0.1f, slowWithin: 2.7f);
    }

    // ---- the basket: along the streets to the court, then straight into the resting ball ----

    private readonly NavMeshPath route = new();
    private int corner = -1;
    private bool backedOut;
    private Vector3? stepBack;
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
        // Where the player lines up: a few steps behind the ball on its line to the nearest hoop it faces.
        var aim = Vector3.UnitZ;
        float nearest = float.PositiveInfinity;
        foreach (var hoop in ball.hoops)
        {
            if (!hoop || !hoop.IsInFront(spot)) continue;
            var to = (hoop.Center - spot) with { Y = 0f };
            if (to.Length() >= nearest) continue;
            nearest = to.Length();
            aim = Vector3.Normalize(to);
        }
        var lineUp = spot - aim * 4.5f;
        switch (stage)
        {
            case Stage.ToCourt:
                // First a few steps back and aside: the town's last stop may leave the avatar facing into something
                // the streets' nav mesh does not know of (the goal it has just scored in).
                if (!backedOut)
                {
                    var back = Vector3.Normalize(character.transform.forward with { Y = 0f });
                    stepBack ??= character.transform.position - back * 5f + Vector3.Cross(Vector3.UnitY, back) * 6f;
                    if (Flat(character.transform.position, stepBack.Value) > 1f)
                    {
                        Steer(player, character, stepBack.Value, stopShort: 0f);
                        break;
                    }
                    LiftFinger();
                    backedOut = true;
                    break;
                }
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
                while (corner < corners.Length && Flat(character.transform.position, corners[corner]) < 1.5f) corner++;
                if (Flat(character.transform.position, lineUp) < 0.8f)
                {
                    LiftFinger();
                    Enter(Stage.IntoBall);
                    return;
                }
                // The path may end a little short of the spot (the nav mesh keeps clear of the court's edges):
                // the last steps go straight there.
                Steer(player, character, corner < corners.Length ? corners[corner] : lineUp, stopShort: 0f);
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
