/*
 * Plays game 14, as a duel or a record run, and checks the spawner, the coconuts and the carrier
 * against each other. Most tests stop the throws right after the start, then put the one coconut
 * already thrown where they need it, so that no later throw can change the score or the sound
 * counts. Presses go through the console events, and the outcome is read from the score, the
 * sounds and the bodies' velocities. An engine object tested as a bool is false once it is
 * destroyed, which is how a lost or caught coconut shows.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics;

namespace Orvane.Tests.MiniGames;

/// <summary>Coconut basket: throws and their sides, the record ramp, catch and splat, one jump per take-off, coconuts that stay in their round.</summary>
public sealed class CoconutBasketTests : ArcadeTest
{
    private CoconutCharacter Carrier => Part<CoconutCharacter>();

    private CoconutSpawner Spawner => Part<CoconutSpawner>();

    // The throws stop; the coconut already thrown has taken its velocity.
    private void StopThrows()
    {
        Spawner.StopAllRoutines();
        Step();
    }

    /// <summary>Puts a coconut at <paramref name="at"/> moving at <paramref name="velocity"/>, past its throw.</summary>
    private void Place(CoconutObject c, Vector3 at, Vector3 velocity)
    {
        // Writing to the body sets both the place and the speed from which the next physics step
        // goes on.
        var rb = c.GetComponent<Rigidbody>()!;
        rb.position = at;
        rb.velocity = velocity;
    }

    [Theory]
    [InlineData(false, 0, 1f)]
    [InlineData(false, 60, 1f)]
    [InlineData(true, 9, 1f)]
    [InlineData(true, 10, 0.9f)]
    [InlineData(true, 25, 0.8f)]
    [InlineData(true, 50, 0.5f)]
    [InlineData(true, 120, 0.5f)]
    public void The_wait_after_a_throw_shortens_only_in_record_runs_down_to_half(bool record, int thrown, float factor)
    {
        if (record) Record(14); else Duel(14);
        // The count is set directly instead of waiting for throws. The record cases fit a loss of
        // 0.1 for each full ten: 9 gives 1, 25 gives 0.8, 50 gives 0.5, and 120 stays at 0.5.
        Spawner._nbEtity = thrown;
        Assert.Equal(factor, Spawner.Factor(), 4);
    }

    [Fact]
    public void The_first_coconut_comes_at_once_then_one_per_delay_under_the_games_root()
    {
        Duel(14);
        Assert.Equal(1, Spawner._nbEtity);
        Assert.Single(Parts<CoconutObject>());
        // The extra 0.05 s puts the check just past the second throw and well before a third.
        StepSeconds(CoconutBasket.SpawnDelay + 0.05f);
        Assert.Equal(2, Spawner._nbEtity);
        Assert.All(Parts<CoconutObject>(), c => Assert.True(c.transform.IsChildOf(Mini.transform)));
    }

    [Fact]
    public void The_first_three_points_throw_right_and_the_others_left()
    {
        Duel(14);
        StopThrows();
        // The opening coconut goes at once, so each later lookup finds the one thrown in that
        // pass.
        foreach (var c in Parts<CoconutObject>()) EngineObject.DestroyImmediate(c.sceneObject);
        var seen = new HashSet<int>();
        // Each seed gives a repeatable throw; forty of them are enough to reach the six different
        // points counted at the end.
        for (int seed = 0; seed < 40; seed++)
        {
            Random.InitState(seed);
            Spawner.Throw();
            var coconut = Parts<CoconutObject>().Last();
            // The point is recognised by position, so this must run before any step moves the
            // coconut away from it.
            int index = Spawner.coconutSpawnPoints.FindIndex(p => Vector3.Distance(p!.position, coconut.transform.position) < 1e-4f);
            seen.Add(index);
            // The velocity is not there right after the throw; it is read once these steps have
            // run.
            Step(2);
            float vx = coconut.GetComponent<Rigidbody>()!.velocity.X;
            Assert.True(index <= 2 ? vx >= 2f : vx <= -2f, $"point {index} threw at {vx}");
            EngineObject.DestroyImmediate(coconut.sceneObject);
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void A_coconut_in_the_basket_scores_with_its_catch_sound()
    {
        Duel(14);
        StopThrows();
        var first = Parts<CoconutObject>().Single();
        // It starts 0.6 above the basket's centre, falling at 3 units a second, so it arrives
        // within about 0.2 s of the 0.4 s allowed.
        Place(first, Carrier.transform.position + CoconutBasket.BasketCentre + new Vector3(0f, 0.6f, 0f), new Vector3(0f, -3f, 0f));
        StepSeconds(0.4f);
        Assert.Equal(1, player.score);
        Assert.False(first);
        Assert.Equal(1, Sounds(CoconutObject.CatchSound));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coconut_on_the_sand_is_lost_and_ends_a_record_run_only(bool record)
    {
        if (record) Record(14); else Duel(14);
        StopThrows();
        var coconut = Parts<CoconutObject>().Single();
        // At 2.5 to the side the carrier cannot catch it, and from rest it drops straight to the
        // sand.
        Place(coconut, Carrier.transform.position + new Vector3(2.5f, 1f, 0f), Vector3.Zero);
        StepSeconds(1f);
        Assert.False(coconut);
        Assert.Equal(1, Sounds(CoconutObject.GroundSound));
        Assert.Equal(0, player.score);
        // The same loss gives opposite results: a duel is still playing, a record run is over.
        Assert.Equal(!record, character.isPlaying);
    }

    [Fact]
    public void A_second_press_in_the_air_adds_nothing_and_the_next_jump_waits_for_the_ground()
    {
        Duel(14);
        StopThrows();
        StepSeconds(0.5f); // standing on the sand
        Mini.One.Invoke();
        Step(2);
        float rising = Carrier._rb!.velocity.Y;
        Mini.One.Invoke(); // within 0.1 s of the take-off
        Step();
        // With no second impulse the upward speed can only hold or fall, so a higher value would
        // mean that the press counted.
        Assert.True(Carrier._rb.velocity.Y <= rising);
        Assert.Equal(1, Sounds(CoconutCharacter.JumpSound));
        Assert.True(Carrier.IsJumping);

        StepSeconds(1.5f); // back down
        Assert.False(Carrier.IsJumping);
        Mini.One.Invoke();
        Assert.Equal(2, Sounds(CoconutCharacter.JumpSound));
    }

    [Fact]
    public void A_coconut_that_leaves_the_field_is_dropped_and_none_outlives_its_round()
    {
        Duel(14);
        StopThrows();
        var stray = Parts<CoconutObject>().Single();
        // Fourteen units sideways is outside the field, and the coconut has to go without touching
        // the sand.
        Place(stray, Mini.transform.position + new Vector3(14f, 3f, 0f), Vector3.Zero);
        Step(2);
        Assert.False(stray);

        Spawner.Throw();
        var flying = Parts<CoconutObject>().Single();
        Assert.True(flying.transform.IsChildOf(Mini.transform));
        var mini = Mini.sceneObject;
        // The coconut hangs under the game's root, so destroying the root has to take it along
        // even in mid-flight.
        EngineObject.Destroy(mini);
        Step();
        Assert.False(flying);
    }

    [Fact]
    public void The_carrier_walks_by_acceleration_faces_its_way_and_stops()
    {
        Duel(14);
        StopThrows();
        StepSeconds(0.3f);
        float x = Carrier.transform.position.X;
        Mini.RightArrow.Invoke();
        StepSeconds(0.5f);
        Assert.True(Carrier.transform.position.X > x + 0.5f);
        // The sign of the X scale gives the facing and its size stays 2. The left press below
        // flips it at once, before any step.
        Assert.Equal(2f, Carrier.spriteRenderer!.transform.localScale.X);
        Mini.LeftArrow.Invoke();
        Assert.Equal(-2f, Carrier.spriteRenderer!.transform.localScale.X);
        Assert.True(Carrier._goingLeft && !Carrier._goingRight);
        Mini.ArrowRelease.Invoke();
        // Release does not stop the carrier dead; it gets 1.5 s to slow down, and a remainder of
        // up to 0.1 is accepted.
        StepSeconds(1.5f);
        Assert.InRange(MathF.Abs(Carrier._rb!.velocity.X), 0f, 0.1f);
    }
}
