using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the club: from Play into the town, a walk to the club's door until its Enter prompt shows,
/// Enter, the picker with the first beaten rival, Play, the rival walking in with the cartridge, the 3-2-1, a few
/// seconds of the round on the big screen while the rival climbs to its score, the rival's reaction and the result,
/// then Dismiss and back to the town. It plays from a profile with five beaten rivals, so the club is open. It finds
/// the club's buttons by name through the game's interface and reads the room's phase to know where it is.
/// </summary>
[WindowScript("club", "home, Play, walk to the club, Enter, pick a rival, its arrival, 3-2-1, the round, the result, Dismiss")]
internal sealed class ClubScript : PropWalkScript<ClubScript.Stage>, IWindowScript
{
    public enum Stage { Home, Entering, ToDoor, Picker, Arrival, Countdown, Playing, Result, Leaving, Done, Failed }

    public static readonly string[] ShotNames = ["door", "picker", "arrival", "countdown", "play", "result"];

    public const string FinalShot = "result";
    public const float StageTimeout = 40f;

    /// <summary>
    /// The rivals the profile has beaten, each in a game of its own. The picker highlights the first: a rival that
    /// reaches the mirrors' ten points in about ten seconds, so the idle round ends as a loss soon after the picture.
    /// </summary>
    public static readonly (string identity, int seed, int rank, bool isMan, int gameId)[] Beaten =
    [
        ("map0-rival-05", 106, 3, false, 38),
        ("map0-rival-00", 101, 0, true, 0),
        ("map0-rival-01", 102, 0, false, 23),
        ("map0-rival-02", 103, 1, true, 13),
        ("map0-rival-04", 105, 2, true, 40),
    ];

    protected override IReadOnlyList<string> Shots => ShotNames;
    protected override string Final => FinalShot;

    private readonly HomeToTown entry;
    private readonly ConsoleKeyPattern keys;
    private float promptSince = -1f;
    private int waypoint;

    /// <summary>The walk from the start to the club square.</summary>
    private static readonly System.Numerics.Vector3[] Route = [new(-2.5f, 0f, -38f), new(-2.5f, 0f, 14f)];

    public ClubScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Home, Stage.Done, Stage.Failed, "club visit")
    {
        entry = new HomeToTown(input, Tap);
        keys = new ConsoleKeyPattern(input);
    }

    public void PrepareSave()
    {
        if (ADataManager.HasKey(SalonProgress.Key)) return;
        var records = new List<SalonInvite>();
        foreach (var (identity, seed, rank, isMan, gameId) in Beaten)
            records.Add(new SalonInvite { identity = identity, visualKey = Handheld.Content.Rivals.RivalLooks.Key(seed), gameId = gameId, rank = rank, isMan = isMan });
        ADataManager.SetObject(SalonProgress.Key, records);
    }

    protected override void LetGo()
    {
        keys.Release();
        base.LetGo();
    }

    protected override void Step()
    {
        if (!SceneUp(StageTimeout, out var game, out var player, out var character)) return;
        var room = game.map ? game.map!.GetComponentInChildren<SalonRoom>() : null;
        if (stage > Stage.Entering && !room)
        {
            Fail("the town has no club");
            return;
        }
        switch (stage)
        {
            case Stage.Home:
                if (entry.PressPlay(game, stageTime)) Enter(Stage.Entering);
                break;
            case Stage.Entering:
                if (entry.Entered(game, player, stageTime)) Enter(Stage.ToDoor);
                break;
            case Stage.ToDoor:
                if (!room!.PromptVisible)
                {
                    promptSince = -1f;
                    // Up the west side of the avenue, clear of the starter rival's patch, then a little inside the
                    // door: the walk stops short of it, on the square before the door.
                    var door = room.entrance!.position + room.transform.forward * 1f;
                    while (waypoint < Route.Length && Flat(character.transform.position - Route[waypoint]) < 3f) waypoint++;
                    Steer(player, character, waypoint < Route.Length ? Route[waypoint] : door);
                    break;
                }
                LiftFinger();
                if (promptSince < 0f) promptSince = stageTime;
                if (stageTime < promptSince + 0.8f) break;
                Shot("door");
                if (TapButton(Find("Enter"))) Enter(Stage.Picker);
                break;
            case Stage.Picker:
                if (room!.CurrentPhase != SalonRoom.Phase.Choosing || stageTime < 1.2f) break;
                Shot("picker");
                if (TapButton(Find("Play"))) Enter(Stage.Arrival);
                break;
            case Stage.Arrival:
                // The guest holds the cartridge up before slotting it.
                if (room!.CurrentPhase == SalonRoom.Phase.Inserting && room.HoldsCartridge)
                {
                    Shot("arrival");
                    Enter(Stage.Countdown);
                }
                else if (room.CurrentPhase > SalonRoom.Phase.Inserting) Fail("the cartridge was never in the guest's hand");
                break;
            case Stage.Countdown:
                if (room!.CurrentPhase == SalonRoom.Phase.Seating && room.CountdownShown == 2)
                {
                    Shot("countdown");
                    Enter(Stage.Playing);
                }
                else if (room.CurrentPhase == SalonRoom.Phase.Playing) Fail("the countdown never showed 2");
                break;
            case Stage.Playing:
                if (room!.CurrentPhase == SalonRoom.Phase.Playing)
                {
                    keys.Play(stageTime);
                    if (stageTime >= 2.5f) Shot("play");
                }
                else if (room.CurrentPhase == SalonRoom.Phase.Reaction)
                {
                    keys.Release();
                    if (!Taken.Contains("play")) Fail("the round ended before it was pictured");
                    else Enter(Stage.Result);
                }
                break;
            case Stage.Result:
                // The guest's reaction takes about a second; the result waits for it.
                if (room!.CurrentPhase != SalonRoom.Phase.Reaction || stageTime < 1.5f) break;
                Shot("result");
                if (TapButton(Find("Dismiss") ?? Find("Exit"))) Enter(Stage.Leaving);
                break;
            case Stage.Leaving:
                if (ClosingAd()) break;
                if (SalonRoom.Active is null && player.IsControllable && stageTime >= 1f) Finish();
                break;
        }
        if (!Over && stageTime > StageTimeout)
            Fail($"the {stage} stage lasted more than {StageTimeout} s (the avatar at {character.transform.position}, controllable {player.IsControllable}, locked {player.movementLocked}, state {game.state}, modal {ServiceOverlay.HasModalScreen}, prompt {room?.PromptVisible})");
    }

    private static float Flat(System.Numerics.Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The shown button named <paramref name="name"/>, wherever the club's screens put it.</summary>
    private static Button? Find(string name)
    {
        foreach (var b in SceneObject.FindObjectsOfType<Button>())
            if (b && b.isActiveAndEnabled && string.Equals(b.sceneObject.name, name, StringComparison.OrdinalIgnoreCase)) return b;
        return null;
    }
}
