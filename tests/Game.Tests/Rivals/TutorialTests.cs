/*
 * Checks two helpers for new players: the tutorial role, which places a rival in front of the
 * spawn and holds it there, and the steering hint, which leaves at the first drag. World,
 * TutorialRival and Hint build the pieces under test, and Level sets the stored level, which has
 * to happen before the role or the hint is created. Frames then run, with scripted pointer input
 * for the drags, and the tests look at positions and at whether the objects still exist.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Rivals;
using Handheld.Engine.Input;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Navigation;
using Orvane.Hearthkit;
using Orvane.Tests.Explore;

namespace Orvane.Tests.Rivals;

public sealed class TutorialTests : ExploreTest
{
    private static readonly Vector3 Spawn = new(0f, 0.95f, -42.5f);

    /// <summary>
    /// The yaw turns the world object while the spawn is set as its own value, so a test can vary
    /// the two separately.
    /// </summary>
    private NeighborhoodWorld World(float yaw = 0f, Vector3? spawn = null)
    {
        var o = new SceneObject("World", game.map!.transform, typeof(NeighborhoodWorld));
        o.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        var world = o.GetComponent<NeighborhoodWorld>()!;
        world.spawn = spawn ?? Spawn;
        return world;
    }

    /// <summary>A wandering rival with a nav agent and the tutorial role, standing well away from the spawn.</summary>
    private (Challenger rival, TutoChallenger tuto) TutorialRival(Transform? parent)
    {
        var o = new SceneObject("Tutorial rival", parent, typeof(Challenger), typeof(SalonOpponent), typeof(NavMeshAgent));
        // The object is off while identity, movement flags and role are put in place, so the role
        // becomes active with all of them set.
        o.SetActive(false);
        o.transform.position = new Vector3(20f, 0f, 15f);
        o.transform.eulerAngles = new Vector3(0f, 40f, 0f);
        o.GetComponent<SalonOpponent>()!.identity = RivalCartridgeDeck.StarterIdentity;
        var rival = o.GetComponent<Challenger>()!;
        // The rival is allowed to wander, so standing still later has to be the role's doing.
        rival.canMove = rival.canMoveInitialy = true;
        var tuto = o.AddComponent<TutoChallenger>();
        o.SetActive(true);
        return (rival, tuto);
    }

    private static void Level(int level) => ADataManager.SetInt(DataManager.LEVEL, level);

    private static float Yaw(Transform t) => Mathf.DeltaAngle(0f, t.eulerAngles.Y);

    /// <summary>
    /// The target is the spawn plus 8 along the world's forward axis, and the spawn itself is not
    /// turned: with yaw 90 it is (0 + 8, -42.5). The expected rival yaw is 180 in both rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -34.5f)]   // on the nav mesh: warped there
    [InlineData(90f, 8f, -42.5f)]  // the world's forward axis, wherever it points
    public void The_tutorial_rival_waits_eight_units_in_front_of_the_spawn_facing_it(float worldYaw, float x, float z)
    {
        var (rival, _) = TutorialRival(World(worldYaw).transform);
        Step();
        var p = rival.transform.position;
        Assert.Equal(x, p.X, 2);
        Assert.Equal(z, p.Z, 2);
        Assert.Equal(0f, p.Y, 2); // its own height, not the spawn's
        // A half turn may read as 180 or -180, so only its size is compared.
        Assert.Equal(180f, MathF.Abs(Yaw(rival.transform)), 2);
        var agent = rival.GetComponent<NavMeshAgent>()!;
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.isStopped);
        StepSeconds(2f);
        Assert.Equal(x, rival.transform.position.X, 2); // it keeps still
        Assert.Equal(z, rival.transform.position.Z, 2);
    }

    /// <summary>
    /// Around z = 400 there is no mesh to warp to, so the position is set directly: 400 + 8 = 408,
    /// with the rival's own height of 0 instead of the spawn's 0.95.
    /// </summary>
    [Fact]
    public void Without_nav_mesh_near_the_spot_the_rival_is_simply_put_there()
    {
        var (rival, _) = TutorialRival(World(spawn: new Vector3(0f, 0.95f, 400f)).transform);
        Step();
        Assert.Equal(new Vector3(0f, 0f, 408f), rival.transform.position);
        Assert.Equal(180f, MathF.Abs(Yaw(rival.transform)), 2);
    }

    /// <summary>
    /// With no world there is no spawn to stand at. Level 1 keeps the role and the agent stopped;
    /// from level 2 the role component is removed and the rival may wander.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void Without_a_world_the_role_stays_only_on_the_first_level(int level, bool kept)
    {
        Level(level);
        var (rival, tuto) = TutorialRival(null);
        Step(2);
        // The conversion to bool is false once the engine object has been destroyed, although the
        // reference itself is not null.
        Assert.Equal(kept, (bool)tuto);
        Assert.NotNull(rival.GetComponent<Challenger>()); // only the role goes
        // A freed rival may already have taken a small step in two frames, so the check allows
        // half a unit.
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 15f), rival.transform.position) < 0.5f); // not placed anywhere
        Assert.Equal(kept, rival.GetComponent<NavMeshAgent>()!.isStopped);
    }

    private TutoGame Hint()
    {
        var tuto = TutorialContent.AddHint(game.map!.transform);
        return tuto;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_steering_hint_is_gone_before_its_first_frame_after_the_first_level(int level)
    {
        // The level is stored before the hint is created, because the hint acts on it before its
        // first frame is over.
        Level(level);
        var hint = Hint();
        var o = hint.sceneObject;
        Step();
        Assert.False(o);
    }

    [Fact]
    public void On_the_first_level_the_hint_shows_while_exploring_and_leaves_at_the_first_drag()
    {
        Level(1);
        var hint = Hint();
        var o = hint.sceneObject;
        StepSeconds(1f);
        Assert.True(o);
        Assert.Same(player.pan, hint.subscribedPan);
        Assert.Equal(1f, o.GetComponent<Handheld.Engine.UI.CanvasGroup>()!.alpha);
        var script = new ScriptedInput();
        var from = new Vector2(270f, 800f);
        script.PointerDown(from);
        // Four moves of 20 pixels make a steady downward drag, from y = 800 to 720.
        for (int i = 1; i <= 4; i++) script.Next().PointerMove(from - new Vector2(0f, 20f * i));
        script.Next(5).PointerUp();
        // Ten frames cover the script: the press, four moves, and the release five frames after
        // the last move.
        Step(10);
        Assert.False(o);
        // The hint has to let go of the pan when it leaves, or the player's pan would go on
        // calling a destroyed object.
        Assert.Null(hint.subscribedPan);
        // Later drags find no hint listening.
        var again = new ScriptedInput();
        again.PointerDown(from);
        again.Next().PointerMove(from + new Vector2(40f, 0f));
        again.Next(2).PointerUp();
        Step(5);
    }

    /// <summary>
    /// The hint looks for the pan again in later frames, so it does not depend on being created
    /// after the player is ready.
    /// </summary>
    [Fact]
    public void A_hint_that_wakes_before_the_players_pan_exists_still_leaves_at_the_first_drag()
    {
        Level(1);
        var pan = player._pan;
        player._pan = null;
        var hint = Hint();
        var o = hint.sceneObject;
        Step(2);
        Assert.Null(hint.subscribedPan);
        // One frame after the pan returns the hint must be listening, otherwise the drag below
        // would go unnoticed.
        player._pan = pan;
        Step();
        Assert.Same(pan, hint.subscribedPan);
        var script = new ScriptedInput();
        var from = new Vector2(270f, 800f);
        script.PointerDown(from);
        script.Next().PointerMove(from - new Vector2(0f, 30f));
        script.Next(2).PointerUp();
        Step(6);
        Assert.False(o);
    }

    /// <summary>
    /// Losing control only fades the hint out. It stays alive and returns, since no drag has shown
    /// that the player knows how to steer.
    /// </summary>
    [Fact]
    public void The_hint_stays_out_of_sight_while_the_player_is_not_exploring()
    {
        Level(1);
        var hint = Hint();
        player.IsControllable = false;
        StepSeconds(1f);
        Assert.Equal(0f, hint.GetComponent<Handheld.Engine.UI.CanvasGroup>()!.alpha);
        player.IsControllable = true;
        StepSeconds(1f);
        Assert.Equal(1f, hint.GetComponent<Handheld.Engine.UI.CanvasGroup>()!.alpha);
    }
}
