/*
 * Plays game 2 and checks the cowboy's jump, the cacti that slide towards him and the points
 * trigger behind him. Most tests place a single cactus at a chosen distance, so the moment of
 * contact can be worked out from its speed of 0.5 units a second. The spawner tests ask for
 * spawners explicitly and read the spawner's own count. Each result is seen through the score, the
 * sounds, the cowboy's position and whether the run is still playing.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.MiniGames;

/// <summary>Cowboy jump: the jump's timing and guard, obstacles that hit or pass, points behind the cowboy, record runs.</summary>
public sealed class CowboyJumpTests : ArcadeTest
{
    private Cowboy Cowboy => Part<Cowboy>();

    /// <summary>
    /// The resting spot the cowboy returns to; jump heights are measured from it.
    /// </summary>
    private Vector3 Base => Cowboy._basePos;

    /// <summary>A cactus at <paramref name="dx"/> to the right of the cowboy, on its line.</summary>
    private Mover CactusAt(float dx) =>
        SpawnAt(CowboyJump.CowboyPosition + new Vector3(dx, 0f, 0f)).GetComponent<Mover>()!;

    [Fact]
    public void A_jump_lasts_085_seconds_and_a_second_press_in_the_air_is_ignored()
    {
        Duel(2);
        var layer = Part<FivePresentation>();
        Mini.One.Invoke();
        Assert.True(Cowboy.IsJumping);
        // The press itself lifts the cowboy to full height; no step has run yet.
        Assert.Equal(Base + new Vector3(0, Cowboy.JumpHeight, 0), Cowboy.transform.position);
        Assert.False(layer.landing);
        Assert.Equal(1, Sounds(Cowboy.JumpSound));

        StepSeconds(0.5f);
        Mini.One.Invoke(); // still in the air
        Assert.Equal(1, Sounds(Cowboy.JumpSound));
        // This makes 0.8 s since the press, still short of 0.85; the next 0.1 s passes it.
        StepSeconds(0.3f);
        Assert.True(Cowboy.IsJumping);
        StepSeconds(0.1f);
        Assert.False(Cowboy.IsJumping);
        Assert.Equal(Base, Cowboy.transform.position);
        Assert.True(layer.landing);
        Assert.Equal((Cowboy.LandSound, 0.3f, 1f), LastSound(Cowboy.LandSound));

        Mini.One.Invoke(); // on the ground again: a new jump
        Assert.Equal(2, Sounds(Cowboy.JumpSound));
    }

    [Fact]
    public void The_landing_is_silent_once_the_buttons_are_locked()
    {
        Duel(2);
        Mini.One.Invoke();
        // The lock comes after the press, so the jump runs to its end and only the landing sound
        // is held back.
        player.consolebuttonLocked = true;
        StepSeconds(0.9f);
        Assert.False(Cowboy.IsJumping);
        Assert.Equal(0, Sounds(Cowboy.LandSound));
    }

    [Fact]
    public void A_cactus_that_reaches_a_standing_cowboy_hits_it_blinks_it_three_times_and_never_scores()
    {
        Duel(2);
        // Overlap starts at 0.11, so from 0.3 the cactus needs (0.3 - 0.11) / 0.5 = 0.38 s to
        // reach the cowboy.
        var cactus = CactusAt(0.3f);
        var body = Cowboy.GetComponent<SpriteRenderer>()!;
        var blinks = 0;
        bool wasVisible = true;
        for (int i = 0; i < 60 * 3; i++)
        {
            Step();
            // Only a change from visible to hidden counts, so a blink lasting several frames is
            // counted once.
            if (wasVisible && !body.enabled) blinks++;
            wasVisible = body.enabled;
        }
        Assert.False(cactus);
        Assert.Equal(1, Sounds(Cowboy.HitSound));
        Assert.Equal(3, blinks);
        Assert.True(body.enabled);
        Assert.Equal(0, player.score);
        Assert.True(character.isPlaying); // a duel goes on
        // Three more seconds leave time for a late point, which must not come from a cactus that
        // has hit.
        StepSeconds(3f);
        Assert.Equal(0, player.score);
    }

    [Fact]
    public void A_cactus_jumped_over_reaches_the_points_trigger_and_scores_once()
    {
        Duel(2);
        var cactus = CactusAt(0.32f);
        // It slides 0.5 units a second; the overlap starts 0.11 to the right: take off 0.1 before it.
        StepSeconds((0.32f - 0.21f) / 0.5f);
        // The cactus is now 0.21 away. In a jump of 0.85 s it slides 0.425, to 0.215 behind the
        // cowboy, so it is clear of him before he lands.
        Mini.One.Invoke();
        StepSeconds(1.2f);
        Assert.True(cactus);
        Assert.Equal(0, Sounds(Cowboy.HitSound));
        StepSeconds(1.2f);
        Assert.Equal(1, player.score);
        Assert.Equal((PointsCount.PointSound, 0.25f), (LastSound(PointsCount.PointSound).name, LastSound(PointsCount.PointSound).volume));
        // The extra second shows that the same cactus does not score again while it moves on.
        StepSeconds(1f);
        Assert.Equal(1, player.score);
    }

    [Fact]
    public void A_cactus_removes_itself_five_seconds_after_it_appears()
    {
        Duel(2);
        var cactus = SpawnAt(new Vector3(0.5f, 0.8f, 0f)); // far from the cowboy and the trigger
        // 4.9 s and then 0.2 s more put the two checks on either side of the five-second limit.
        StepSeconds(4.9f);
        Assert.True(cactus);
        StepSeconds(0.2f);
        Assert.False(cactus);
    }

    [Fact]
    public void A_hit_ends_a_record_run()
    {
        Record(2);
        // Contact comes after (0.2 - 0.11) / 0.5 = 0.18 s, well inside the second stepped below.
        CactusAt(0.2f);
        StepSeconds(1f);
        Assert.False(character.isPlaying);
    }

    [Fact]
    public void Outside_record_runs_the_spawner_sends_cacti_at_its_random_interval()
    {
        Duel(2, spawners: true);
        var spawner = Part<Spawner>();
        StepSeconds(0.1f);
        Assert.Equal(1, spawner.SpawnedCount);
        StepSeconds(CowboyJump.SpawnDelayMax * 3f);
        // Three of the longest delays have room for at least three more cacti after the first,
        // hence no fewer than 4; shorter random delays can add another.
        Assert.InRange(spawner.SpawnedCount, 4, 5);
        Assert.All(Parts<Mover>(), m => Assert.Same(Mini.transform, m.transform.parent));
    }

    [Fact]
    public void A_press_in_the_frame_the_round_starts_jumps_from_the_cowboys_own_spot()
    {
        // No step runs between the start and the press, so the jump has to know its resting spot
        // already.
        StartDuel(2);
        var cowboy = Part<Cowboy>();
        var spot = cowboy.transform.position;
        Mini.One.Invoke(); // before the copy's first frame
        Assert.Equal(spot + new Vector3(0, Cowboy.JumpHeight, 0), cowboy.transform.position);
        StepSeconds(1f);
        Assert.Equal(spot, cowboy.transform.position);
        Assert.False(cowboy.IsJumping);
    }

    [Fact]
    public void In_a_record_run_the_cacti_come_closer_but_never_closer_than_one_jump()
    {
        // A fixed seed makes the random gaps the same on each run.
        Random.InitState(4);
        Record(2, spawners: true);
        // An untouchable cowboy, so the run lasts while the gaps are measured.
        EngineObject.DestroyImmediate(Cowboy.GetComponent<Handheld.Engine.Physics2D.BoxCollider2D>()!);
        var spawner = Part<Spawner>();
        var times = new List<float>();
        int seen = 0;
        while (spawner.SpawnedCount < 45)
        {
            Step();
            if (spawner.SpawnedCount > seen)
            {
                seen = spawner.SpawnedCount;
                times.Add(Time.time);
            }
        }
        // Each time is paired with the one after it, so 45 spawns give 44 gaps.
        var gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToList();
        // Times are read once per step of about 0.017 s, so a gap can be off by that much; 0.02
        // allows for it.
        Assert.All(gaps.Take(10), g => Assert.InRange(g, CowboyJump.SpawnDelay - 0.02f, CowboyJump.SpawnDelayMax + 0.02f));
        // From the thirty-first gap on, both ends of the range have shrunk to 0.7 of their first
        // value.
        Assert.All(gaps.Skip(30), g => Assert.InRange(g, 0.7f * CowboyJump.SpawnDelay - 0.02f, 0.7f * CowboyJump.SpawnDelayMax + 0.02f));
        // A gap shorter than a jump could bring a cactus in while the cowboy still has to land,
        // leaving no time to jump again.
        Assert.True(gaps.Min() > Cowboy.JumpSeconds, $"a gap of {gaps.Min():F2} s is shorter than a jump");
        Assert.True(character.isPlaying);
    }
}
