/*
 * Drives the neighborhood football and its feedback inside a running play scene, checking goals,
 * kicks, resets, sounds, particles and camera tilt by their numbers. The constructor lays the
 * shared stage (a haptics recorder, a pitch reference and flat turf), and tests add a ball through
 * Ball and, where contact matters, a moving body. Goal and kick geometry is checked through pure
 * static calls; the rest sets positions and velocities by hand, advances time with Step or
 * StepSeconds, and reads the components' state back. Physics tests step by Time.fixedDeltaTime, so
 * elapsed time can be compared with cooldowns and delays. Scene, character, sound and save data
 * come from the PlayTest base.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood;

using Physics = Handheld.Engine.Physics.Physics;

/// <summary>
/// xUnit builds a new instance for each test case, so the haptics list, pitch and turf below are
/// fresh in each, and a test may alter them freely.
/// </summary>
public sealed class FootballTests : PlayTest
{
    /// <summary>
    /// The turf's top is at y 0, so a ball spawned with y equal to this radius rests exactly on the
    /// ground.
    /// </summary>
    private const float BallRadius = 0.35f;
    private readonly Transform pitch;
    private readonly Haptics haptics;

    /// <summary>
    /// Records haptic calls as "Soft " or "Success " followed by the key, so a test can tell both
    /// the strength and the event, as in "Soft FootballKick". The delta is dropped and nothing
    /// vibrates.
    /// </summary>
    private sealed class Haptics : Orvane.Hearthkit.VibrationManager
    {
        public readonly List<string> played = new();
        public override void SoftImpact(float delta = 0.03f, string key = "") => played.Add("Soft " + key);
        public override void Success(float delta = 0.03f, string key = "") => played.Add("Success " + key);
    }

    public FootballTests()
    {
        haptics = new SceneObject("Haptics", Hub.transform, typeof(Haptics)).GetComponent<Haptics>()!;
        pitch = new SceneObject("Pitch", game.map!.transform).transform;
        var ground = new SceneObject("Turf", game.map!.transform);
        // A box 1 high centred at y -0.5 puts its top at y 0. With 80 of depth around z -35 it
        // reaches from z -75 to 5, and from x -60 to 60, so it lies under both goal lines and
        // beyond the out-of-bounds spots.
        ground.transform.position = new Vector3(0f, -0.5f, -35f);
        ground.AddComponent<BoxCollider>().size = new Vector3(120f, 1f, 80f);
    }

    /// <summary>
    /// Builds a complete ball at the given point and returns it with its feedback. The starting
    /// point matters later: resets bring the ball back to it.
    /// </summary>
    private (NeighborhoodFootball ball, NeighborhoodFootballFeedback feedback) Ball(Vector3 at)
    {
        var o = new SceneObject("Football", game.map!.transform);
        // Kept inactive while parts are added and linked, so start-up code tied to activation
        // meets the pitch, feedback, trail and particles already set. Activating earlier would
        // expose it to missing references.
        o.SetActive(false);
        o.transform.position = at;
        var body = o.AddComponent<Rigidbody>();
        body.mass = 0.45f;
        o.AddComponent<SphereCollider>().radius = BallRadius;
        var visual = new SceneObject("Visual", o.transform);
        var feedback = o.AddComponent<NeighborhoodFootballFeedback>();
        feedback.visual = visual.transform;
        feedback.trail = o.AddComponent<TrailRenderer>();
        feedback.kickDust = Particles("Dust", o.transform);
        feedback.goalConfetti = Particles("Confetti", o.transform);
        var ball = o.AddComponent<NeighborhoodFootball>();
        ball.pitch = pitch;
        ball.feedback = feedback;
        o.SetActive(true);
        return (ball, feedback);
    }

    // Emitted into one by one, as the town's are: no emission of their own.
    private static ParticleSystem Particles(string name, Transform parent)
    {
        var ps = new SceneObject(name, parent, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.playOnAwake = false;
        // Must stay above the largest burst a test counts, which is the 32 pieces of goal
        // confetti, or particleCount would be clipped.
        main.maxParticles = 64;
        // With automatic emission off, particleCount holds only what the feedback code emitted,
        // which lets tests compare it with exact numbers.
        ps.emission.enabled = false;
        return ps;
    }

    /// <summary>The avatar as the town builds it: a heavy upright body with a capsule.</summary>
    private Rigidbody Walker(Vector3 feet, float yaw)
    {
        // The position is the feet: a capsule 1.9 high centred at 0.95 has its lowest point there.
        // Yaw 0 faces +z. This adds components to the shared character, so call it once per test.
        character.transform.SetPositionAndRotation(feet, Rotation.Euler(0f, yaw, 0f));
        var body = character.sceneObject.AddComponent<Rigidbody>();
        body.mass = 60f;
        // Without frozen rotation a contact could topple or turn the body, and the facing that
        // steers the kick would drift.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = character.sceneObject.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, 0.95f, 0f);
        capsule.height = 1.9f;
        capsule.radius = 0.4f;
        return body;
    }

    /// <summary>
    /// Drops the height so that the ground speed of a kick can be checked apart from its lift.
    /// </summary>
    private static Vector3 Horizontal(Vector3 v) => v with { Y = 0f };

    /// <summary>
    /// Height and z stay constant within a row, so only the x step from fromX to toX decides the
    /// crossing; side is the sign of the x travel that scores. The edges of the mouth count as
    /// inside: y 2.15 and z -37.05 score, while 2.2 and -37.1 do not.
    /// </summary>
    [Theory]
    // Through the west mouth toward -x, and the east one toward +x.
    [InlineData(-21.5f, -22.5f, -35f, 1f, -22f, -1f, true)]
    [InlineData(13.5f, 14.5f, -35f, 1f, 14f, 1f, true)]
    // Backwards: from the goal's inside out onto the pitch.
    [InlineData(-22.5f, -21.5f, -35f, 1f, -22f, -1f, false)]
    [InlineData(14.5f, 13.5f, -35f, 1f, 14f, 1f, false)]
    // High, low, wide (the posts are at z -37.05 and -32.95; the mouth runs 0.2 to 2.15 high).
    [InlineData(-21.5f, -22.5f, -35f, 2.2f, -22f, -1f, false)]
    [InlineData(-21.5f, -22.5f, -35f, 2.15f, -22f, -1f, true)]
    [InlineData(-21.5f, -22.5f, -35f, 0.19f, -22f, -1f, false)]
    [InlineData(-21.5f, -22.5f, -37.05f, 1f, -22f, -1f, true)]
    [InlineData(-21.5f, -22.5f, -37.1f, 1f, -22f, -1f, false)]
    [InlineData(-21.5f, -22.5f, -32.9f, 1f, -22f, -1f, false)]
    // Landing exactly on the line counts; starting on it does not (already past).
    [InlineData(-21.5f, -22f, -35f, 1f, -22f, -1f, true)]
    [InlineData(-22f, -22.5f, -35f, 1f, -22f, -1f, false)]
    public void A_goal_is_a_crossing_of_the_mouth_in_its_direction(float fromX, float toX, float z, float y, float line, float side, bool goal) =>
        Assert.Equal(goal, NeighborhoodFootball.CrossedGoal(new Vector3(fromX, y, z), new Vector3(toX, y, z), line, side));

    /// <summary>
    /// All three paths meet the line x -22 partway, and the point there decides. From x -21 to -25
    /// that is a quarter of the way: z runs -35 to -40 and gives -36.25, inside the mouth, while
    /// the reverse gives -38.75, outside. The rising ball crosses halfway at y 2.5, over the 2.15
    /// bar.
    /// </summary>
    [Fact]
    public void A_slanted_crossing_is_judged_where_it_meets_the_line()
    {
        // From inside the mouth to wide of it, but the line is crossed while still inside (and the reverse).
        Assert.True(NeighborhoodFootball.CrossedGoal(new Vector3(-21f, 1f, -35f), new Vector3(-25f, 1f, -40f), -22f, -1f));
        Assert.False(NeighborhoodFootball.CrossedGoal(new Vector3(-21f, 1f, -40f), new Vector3(-25f, 1f, -35f), -22f, -1f));
        // Rising over the bar between the two steps.
        Assert.False(NeighborhoodFootball.CrossedGoal(new Vector3(-21f, 1.5f, -35f), new Vector3(-23f, 3.5f, -35f), -22f, -1f));
    }

    /// <summary>
    /// The turn toward the facing is a share of the angle between them. A ball at 40 degrees with
    /// facing 0 goes to 40 - 0.45 * 40 = 22; a ball at 30 with facing 90 goes to 30 + 0.45 * 60 =
    /// 57. The switch lies between 69 and 70 degrees, whose cosines are about 0.358 and 0.342, on
    /// either side of 0.35.
    /// </summary>
    [Theory]
    // The ball straight ahead: the kick goes straight on.
    [InlineData(0f, 0f, 0f)]
    // Within about 69 degrees of the facing: 45 percent of the way toward it.
    [InlineData(40f, 0f, 22f)]
    [InlineData(-60f, 0f, -33f)]
    [InlineData(69f, 0f, 37.95f)]
    // Beyond it (dot 0.35 or less): exactly away from the avatar.
    [InlineData(70f, 0f, 70f)]
    [InlineData(120f, 0f, 120f)]
    [InlineData(180f, 0f, 180f)]
    // The facing elsewhere: the same rule measured from it.
    [InlineData(30f, 90f, 57f)]
    public void The_kick_follows_the_facing_only_when_the_ball_lies_roughly_ahead(float ballDegrees, float facingDegrees, float expectedDegrees)
    {
        // The 0.3 of height is there to be ignored: the result must be flat and of unit length
        // whatever the ball's height or distance.
        var toBall = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, ballDegrees, 0f)) * 0.7f + new Vector3(0f, 0.3f, 0f);
        var facing = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, facingDegrees, 0f));
        var dir = NeighborhoodFootball.KickDirection(toBall, facing, 0.45f);
        Assert.Equal(0f, dir.Y);
        Assert.Equal(1f, dir.Length(), 4);
        // Atan2 of X over Z measures from +z, the same way as yaw. DeltaAngle compares around the
        // circle, so a result of -180 still matches an expected 180.
        Assert.Equal(0f, Mathf.DeltaAngle(expectedDegrees, MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI), 1);
    }

    /// <summary>
    /// The ball is only about 0.014 away horizontally, too little to give a direction, so the
    /// facing is used instead. It is passed with length 2 to show that the result is normalized.
    /// </summary>
    [Fact]
    public void A_ball_right_under_the_avatar_goes_the_way_it_faces() =>
        Assert.Equal(Vector3.UnitX, NeighborhoodFootball.KickDirection(new Vector3(0.01f, 0.5f, 0.01f), new Vector3(2f, 0f, 0f), 0.45f));

    [Fact]
    public void Walking_slowly_into_the_ball_kicks_it_at_full_speed_and_kicks_are_a_cooldown_apart()
    {
        var (ball, _) = Ball(new Vector3(0f, BallRadius, -34f));
        var walker = Walker(new Vector3(0f, 0f, -35.2f), 0f);
        // Hands the transforms just placed to the physics world, so the first step starts from
        // these positions.
        Physics.SyncTransforms();
        var kicks = new List<(float time, Vector3 velocity)>();
        for (int i = 0; i < 90; i++)
        {
            // A slow stroll, 0.5 units a second, that keeps walking after the ball.
            walker.velocity = new Vector3(0f, walker.velocity.Y, 0.5f);
            // An accepted kick moves nextKick forward, so a change across one step marks a kick.
            // The velocity is read right after that step, before the ball is moved again.
            float before = ball.nextKick;
            Step(1, Time.fixedDeltaTime);
            if (ball.nextKick != before) kicks.Add((Time.time, ball.body!.velocity));
            if (kicks.Count == 1 && i > 0 && kicks[0].time == Time.time) { }
            // Bring the ball back against the avatar's toes to test the cooldown.
            if (kicks.Count > 0 && kicks.Count < 3)
            {
                // The offset of 0.74 is just under the two radii added, 0.4 + 0.35 = 0.75, so the
                // ball overlaps the capsule and a contact is ready at once. Only the cooldown can
                // then hold back the next kick. This stops after the third kick.
                ball.body!.position = walker.position + new Vector3(0f, BallRadius, 0.74f);
                ball.body.velocity = Vector3.Zero;
            }
        }
        Assert.True(kicks.Count >= 2, $"{kicks.Count} kicks");
        Assert.True(ball.kicked);
        var first = kicks[0].velocity;
        // Precision 0 compares whole units, which leaves room for what the physics step does to
        // the velocity: 14 along the ground and 5.2 upward, the latter compared as 5. The walker
        // moves at 0.5, so the kick's speed does not come from its pace.
        Assert.Equal(14f, Horizontal(first).Length(), 0);
        Assert.Equal(5.2f, first.Y, 0);
        for (int i = 1; i < kicks.Count; i++)
            Assert.True(kicks[i].time - kicks[i - 1].time >= 0.32f - 1e-4f, $"kicks {kicks[i].time - kicks[i - 1].time} s apart");
        Assert.Contains("Soft FootballKick", haptics.played);
    }

    [Fact]
    public void Another_body_bumping_the_ball_is_no_kick()
    {
        var (ball, _) = Ball(new Vector3(0f, BallRadius, -34f));
        var crate = new SceneObject("Crate", game.map!.transform);
        crate.transform.position = new Vector3(0f, 0.5f, -35.2f);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        Physics.SyncTransforms();
        // The crate's velocity is set again before each step, so it keeps pushing after contact. A
        // nextKick still at 0 shows that the bump did not even start a cooldown.
        for (int i = 0; i < 30; i++) { body.velocity = new Vector3(0f, 0f, 3f); Step(1, Time.fixedDeltaTime); }
        Assert.False(ball.kicked);
        Assert.Equal(0f, ball.nextKick);
    }

    /// <summary>Kicks the ball toward the west goal from near its mouth and runs steps until the ball comes to rest.</summary>
    private NeighborhoodFootball ScoreWest()
    {
        // The ball starts 4 units from the goal line at x -22 and is sent at 10 units a second, so
        // it needs about 0.4 s to cross. This method returns with the ball just launched; the
        // caller must step physics to reach the goal.
        var (ball, _) = Ball(new Vector3(-18f, 1f, -35f));
        Physics.SyncTransforms();
        Step(1, Time.fixedDeltaTime);
        // Marks the ball as kicked by hand, since no walker touches it here.
        ball.kicked = true;
        ball.body!.velocity = new Vector3(-10f, 0.5f, 0f);
        return ball;
    }

    [Fact]
    public void A_goal_pays_five_candy_once_saved_hangs_then_returns_kickable_a_moment_later()
    {
        int candy = OVBehaviour.DATAMANAGER.GetCandy();
        var ball = ScoreWest();
        float scoredAt = -1f;
        for (int i = 0; i < 40 && scoredAt < 0f; i++)
        {
            // Stops at the first step in which resetting is seen, so the checks that follow look
            // at the moment of the goal and the hang time can be counted from it.
            Step(1, Time.fixedDeltaTime);
            if (ball.resetting) scoredAt = Time.time;
        }
        Assert.True(scoredAt > 0f, "no goal");
        Assert.Equal(candy + 5, OVBehaviour.DATAMANAGER.GetCandy());
        // Reads the stored value as well as the manager's count. The -1 default makes a key that
        // was never written fail the check.
        Assert.Equal(candy + 5, Orvane.Hearthkit.ADataManager.GetInt(DataManager.CANDY, -1));
        Assert.Contains("Success FootballGoal", haptics.played);
        Assert.True(ball.body!.isKinematic);
        var hang = ball.body.position;

        // It hangs still for 1.25 s, paying nothing more.
        StepSeconds(1.2f, Time.fixedDeltaTime);
        Assert.True(ball.resetting);
        Assert.Equal(hang, ball.body.position);
        Assert.Equal(candy + 5, OVBehaviour.DATAMANAGER.GetCandy());
        // Brings the total to 1.3 s, just past the 1.25 s hang. The ball is dynamic again after
        // its return and may already be falling for a few steps, hence the 0.05 tolerance on its
        // position.
        StepSeconds(0.1f, Time.fixedDeltaTime);
        Assert.False(ball.resetting);
        Assert.False(ball.body.isKinematic);
        Assert.True(Vector3.Distance(ball.transform.position, new Vector3(-18f, 1f, -35f)) < 0.05f, $"at {ball.transform.position}");
        // Kickable 0.4 s after the return (which comes on the first physics step from the reset time).
        Assert.InRange(ball.nextKick, ball.resetAt + 0.4f, ball.resetAt + 0.4f + Time.fixedDeltaTime + 1e-4f);
        Assert.Equal(candy + 5, OVBehaviour.DATAMANAGER.GetCandy());
    }

    [Fact]
    public void A_goal_without_the_hud_candy_counter_still_pays_into_the_save_data()
    {
        // Removes the on-screen counter, leaving the payment to reach the save data without it.
        game.menuGame.menuCoin = null!;
        int candy = OVBehaviour.DATAMANAGER.GetCandy();
        var ball = ScoreWest();
        StepSeconds(0.5f, Time.fixedDeltaTime);
        Assert.True(ball.resetting);
        Assert.Equal(candy + 5, OVBehaviour.DATAMANAGER.GetCandy());
    }

    [Fact]
    public void With_the_hud_counter_the_goal_pays_through_it()
    {
        // The counter gets an EarnCoin so that PayCandy can go through it. No ball is needed, and
        // the single "Candy" sound is checked along with the sum.
        var earn = new SceneObject("EarnCoin", game.menuGame.menuCoin.transform, typeof(EarnCoin)).GetComponent<EarnCoin>()!;
        game.menuGame.menuCoin.earnCoin = earn;
        int candy = OVBehaviour.DATAMANAGER.GetCandy();
        NeighborhoodFootball.PayCandy(5);
        Assert.Equal(candy + 5, OVBehaviour.DATAMANAGER.GetCandy());
        Assert.Equal(1, sound.Count("Candy"));
    }

    [Fact]
    public void A_crossing_during_a_duel_is_no_goal_and_the_ball_stays_kicked_for_a_later_one()
    {
        int candy = OVBehaviour.DATAMANAGER.GetCandy();
        var ball = ScoreWest();
        // The duel begins after the launch but before the crossing, so the ball passes the line
        // while the character is playing.
        character.isPlaying = true;
        StepSeconds(0.5f, Time.fixedDeltaTime);
        Assert.False(ball.resetting);
        Assert.True(ball.kicked);
        Assert.Equal(candy, OVBehaviour.DATAMANAGER.GetCandy());

        // Back out on the pitch, and in again while exploring.
        character.isPlaying = false;
        ball.body!.position = new Vector3(-20f, 1f, -35f);
        ball.body.velocity = new Vector3(-8f, 0.3f, 0f);
        Physics.SyncTransforms();
        Step(1, Time.fixedDeltaTime);
        // Goal checks run from previous to the current point, in pitch coordinates. Setting it
        // here starts the next path at the new spot on the pitch, so the move out of the goal is
        // not part of it. The ball then needs 2 units at 8 a second, about 0.25 s of the 0.5 s
        // below.
        ball.previous = ball.PitchPoint(ball.body.position);
        StepSeconds(0.5f, Time.fixedDeltaTime);
        Assert.True(ball.resetting);
        Assert.Equal(candy + 5, OVBehaviour.DATAMANAGER.GetCandy());
    }

    [Theory]
    [InlineData(-30f, 0.3f, -35f, true)]   // past the west bound
    [InlineData(0f, 0.3f, -52f, true)]     // past the south bound
    [InlineData(0f, 0.3f, -30f, false)]    // inside, stuck: never returns
    public void A_ball_out_of_bounds_for_three_seconds_returns_to_its_spot(float x, float y, float z, bool returns)
    {
        var (ball, _) = Ball(new Vector3(0f, BallRadius, -35f));
        Physics.SyncTransforms();
        Step(1, Time.fixedDeltaTime);
        ball.body!.position = new Vector3(x, y, z);
        // Kinematic holds the ball where it was put, so gravity and the turf cannot carry it over
        // a bound or back inside during the wait.
        ball.body.isKinematic = true;
        // The two waits bracket the three-second limit: at 2.9 s no ball may be back yet, at 3.2 s
        // the ones out of bounds must be.
        StepSeconds(2.9f, Time.fixedDeltaTime);
        Assert.NotEqual(new Vector3(0f, BallRadius, -35f), ball.transform.position);
        StepSeconds(0.3f, Time.fixedDeltaTime);
        Assert.Equal(returns, Vector3.Distance(ball.transform.position, new Vector3(0f, BallRadius, -35f)) < 0.05f);
    }

    [Fact]
    public void A_ball_fallen_below_the_pitch_returns_at_once()
    {
        var (ball, _) = Ball(new Vector3(0f, BallRadius, -35f));
        Physics.SyncTransforms();
        Step(1, Time.fixedDeltaTime);
        // A depth of 3.5 triggers the return within two steps, with no three-second wait. The
        // return also has to undo the kinematic state set below, or the ball could not be kicked
        // by physics again.
        ball.body!.position = new Vector3(0f, -3.5f, -35f);
        ball.body.isKinematic = true;
        Step(2, Time.fixedDeltaTime);
        Assert.True(Vector3.Distance(ball.transform.position, new Vector3(0f, BallRadius, -35f)) < 0.05f, $"at {ball.transform.position}");
        Assert.False(ball.body.isKinematic);
    }

    [Fact]
    public void A_goal_throws_confetti_round_the_ball_and_a_kick_puffs_dust_back()
    {
        var (ball, feedback) = Ball(new Vector3(0f, BallRadius, -35f));
        Step(1);
        feedback.Kick(Vector3.UnitZ);
        Assert.Equal(8, feedback.kickDust!.particleCount);
        feedback.Goal();
        Assert.Equal(32, feedback.goalConfetti!.particleCount);
        Assert.False(feedback.trail!.emitting);
        feedback.ResetFeedback();
        Assert.Equal(0, feedback.kickDust.particleCount);
        Assert.Equal(0, feedback.goalConfetti.particleCount);
    }

    /// <summary>
    /// Volume is the impact speed times 0.025, with speed capped at 8: 2.5 gives 0.0625, 4 gives
    /// 0.1, and 12 counts as 8 and gives 0.2.
    /// </summary>
    [Theory]
    // Louder with the impact up to 8 units a second; harder than 3 puffs dust too.
    [InlineData(2.5f, 0.0625f, 0)]
    [InlineData(4f, 0.1f, 4)]
    [InlineData(12f, 0.2f, 4)]
    public void A_bounce_thumps_by_its_impact_and_not_again_within_a_sixth_of_a_second(float speed, float volume, int dust)
    {
        // A saved setting could have sound effects off, so they are switched on before the volume
        // is checked.
        if (OVBehaviour.OVMANAGER.ovConfig) OVBehaviour.OVMANAGER.ovConfig.SoundEffect = true;
        var (_, feedback) = Ball(new Vector3(0f, BallRadius, -35f));
        feedback.kickAudio = feedback.sceneObject.AddComponent<Handheld.Engine.Audio.AudioSource>();
        feedback.kickClip = Handheld.Engine.Audio.AudioClip.Create("Thump", 2400, 1, 24000);
        Step(1);
        feedback.Bounce(speed);
        Assert.Equal(volume, feedback.activeVolume, 4);
        Assert.InRange(feedback.kickAudio.pitch, 0.8f, 0.9f);
        Assert.Equal(dust, feedback.kickDust!.particleCount);
        // Set to a value no bounce produces, so a bounce that is held back leaves it untouched.
        // The second bounce comes after 0.1 s, inside the sixth of a second, and the third after
        // 0.2 s, outside it.
        feedback.activeVolume = -1f;
        StepSeconds(0.1f);
        feedback.Bounce(speed);
        Assert.Equal(-1f, feedback.activeVolume);
        StepSeconds(0.1f);
        feedback.Bounce(speed);
        Assert.Equal(volume, feedback.activeVolume, 4);
    }

    /// <summary>
    /// The ball's centre is 7.65 below the camera. At z 12 it lies atan(7.65 / 12) = 32.52 degrees
    /// down, and less the 10 degree margin that is 22.52. At z 8 the same sum gives 33.7 and is
    /// held at 32. At z 19.5 it gives 11.42, halved by the fade to 5.71.
    /// </summary>
    [Theory]
    // The camera 8 up at the avatar, looking along +z from a level rig.
    [InlineData(0f, 12f, 22.52f)]    // ahead: the ball 10 degrees below the centre
    [InlineData(0f, 8f, 32f)]        // close below the camera: no steeper than 32
    [InlineData(0f, 19.5f, 5.71f)]   // half faded between 17 and 22
    [InlineData(0f, 22.5f, 0f)]      // too far
    [InlineData(12f, 8f, 0f)]        // more than about 49 degrees off the facing
    [InlineData(0f, 0.3f, 0f)]       // not half a unit ahead
    [InlineData(0f, -6f, 0f)]        // behind
    public void The_camera_tilts_down_only_for_a_ball_ahead_and_near(float x, float z, float expected)
    {
        var (_, feedback) = Ball(new Vector3(x, BallRadius, z));
        var cam = new SceneObject("Probe").transform;
        cam.position = new Vector3(0f, 8f, 0f);
        Assert.Equal(expected, feedback.TargetTilt(cam, Vector3.UnitZ, 0f), 1);
    }

    /// <summary>
    /// The limit of 32 applies to the total look-down angle, not to the added part: 32 - 20 = 12,
    /// and 32 - (-10) = 42. A negative remainder becomes 0, so the assist does not lift the camera.
    /// </summary>
    [Theory]
    [InlineData(20f, 12f)]   // the rig looks down 20: the assist adds the rest up to 32
    [InlineData(35f, 0f)]    // already steeper than the ball needs: nothing
    [InlineData(-10f, 42f)]  // looking up 10
    public void The_tilt_is_measured_from_the_rigs_own_pitch(float rigPitch, float expected)
    {
        var (_, feedback) = Ball(new Vector3(0f, BallRadius, 8f));
        var cam = new SceneObject("Probe").transform;
        cam.position = new Vector3(0f, 8f, 0f);
        Assert.Equal(expected, feedback.TargetTilt(cam, Vector3.UnitZ, rigPitch), 1);
    }

    [Fact]
    public void The_football_and_the_vending_look_down_share_one_offset_on_the_camera()
    {
        var camera = scene.cam.ovCamera!.transform;
        character.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.SetPositionAndRotation(new Vector3(0f, 3f, -2f), Quaternion.Identity);
        var (_, feedback) = Ball(new Vector3(0f, BallRadius, 4f));
        var vending = new SceneObject("Vending", game.map!.transform);
        vending.SetActive(false);
        var machine = vending.AddComponent<NeighborhoodVendingInteraction>();
        vending.SetActive(true);
        // Keeps the vending look-down active until the test ends it, so both sources ask for tilt
        // at the same time.
        machine.lookUntil = float.PositiveInfinity;

        StepSeconds(1f);
        var rest = camera.localRotation;
        float applied = CameraPitchAssist.AppliedTilt;
        // From these positions the ball is 2.65 below and 6 ahead of the camera, about 23.8
        // degrees down, which leaves about 13.8 after the margin.
        Assert.True(feedback.tilt > 10f, $"football tilt {feedback.tilt}");
        // The larger of the two requests wins; they are not added. The next check reads the camera
        // itself, to show that its rotation carries this offset and no more.
        Assert.Equal(MathF.Max(feedback.tilt, machine.tilt), applied, 2);
        Assert.Equal(applied, Signed(Rotation.ToEuler(camera.localRotation).X), 1);

        // The look-down ends and the ball goes away: the camera comes back to the rig's own pitch, no residue.
        machine.lookUntil = 0f;
        feedback.body!.isKinematic = true;
        // Behind the camera, so the football asks for no tilt; being kinematic, the ball stays
        // there while the tilt fades out.
        feedback.body.position = new Vector3(0f, BallRadius, -30f);
        StepSeconds(2f);
        Assert.Equal(0f, CameraPitchAssist.AppliedTilt);
        Assert.Equal(0f, Signed(Rotation.ToEuler(camera.localRotation).X), 2);
    }

    [Fact]
    public void The_tilt_fades_in_smoothly_and_a_duel_drops_it_at_once()
    {
        var camera = scene.cam.ovCamera!.transform;
        character.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.SetPositionAndRotation(new Vector3(0f, 3f, -2f), Quaternion.Identity);
        var (_, feedback) = Ball(new Vector3(0f, BallRadius, 4f));
        Step(1);
        float first = feedback.tilt;
        StepSeconds(1f);
        float settled = feedback.tilt;
        // One frame must show some tilt but less than half of the settled value, which rules out
        // both a dead start and a jump.
        Assert.InRange(first, 0.01f, settled * 0.5f);
        character.isPlaying = true;
        Step(1);
        Assert.Equal(0f, feedback.tilt);
        // The football's own tilt is zero after one frame of the duel; the offset on the camera is
        // checked a frame later.
        Step(1);
        Assert.Equal(0f, CameraPitchAssist.AppliedTilt);
    }

    [Fact]
    public void Steady_frames_of_a_rolling_ball_with_its_trail_and_camera_tilt_allocate_nothing()
    {
        var camera = scene.cam.ovCamera!.transform;
        character.transform.SetPositionAndRotation(new Vector3(0f, 0f, -45f), Quaternion.Identity);
        camera.SetPositionAndRotation(new Vector3(0f, 3f, -47f), Quaternion.Identity);
        var (ball, feedback) = Ball(new Vector3(0f, 1f, -40f));
        Physics.SyncTransforms();
        Step(2);
        // Gliding ahead at a steady 5 units a second, clear of the ground, for the whole measure.
        ball.body!.useGravity = false;
        ball.body.drag = 0f;
        ball.body.velocity = new Vector3(0f, 0f, 5f);
        feedback.trail!.time = 0.28f;
        // Warm-up frames let the trail and tilt get going, so start-up allocations fall outside
        // the measurement. The two checks after it make sure that both features are really active
        // while allocations are counted.
        Step(20);
        Assert.True(feedback.trail!.emitting);
        Assert.True(feedback.tilt > 0f);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(20)));
    }

    /// <summary>
    /// Maps an angle from 0 to 360 onto -180 to 180, so a slight upward pitch read as 350 becomes
    /// -10 and can be compared with a tilt near zero. Exactly 180 is left as it is.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
