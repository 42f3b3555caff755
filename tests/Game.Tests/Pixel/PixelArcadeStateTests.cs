/*
 * Pins the rules of the five arcade games by driving PixelArcadeState directly, without a frame or
 * a canvas. Tests build a state from a kind and a seed, sometimes set Score or FishX to reach a
 * situation, send button and direction verbs, and let time pass with Run, which splits it into
 * Tick calls. Game time passes only in Tick, so the order of verbs and Run calls fixes the timing.
 * Burger and mirrors take one direction per hold, which is why Enter and Flip release after each
 * one.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class PixelArcadeStateTests
{
    /// <summary>
    /// Advances the state by seconds in steps of dt, shortening the last step to land on the total.
    /// The 1e-6 margin keeps float rounding from adding a sliver of a step. dt must not exceed 0.1,
    /// since Tick counts no more than that and the surplus would be lost.
    /// </summary>
    private static void Run(PixelArcadeState s, float seconds, float dt = 1f / 120f)
    {
        for (float t = 0; t < seconds - 1e-6f; t += dt) s.Tick(MathF.Min(dt, seconds - t));
    }

    [Fact]
    public void A_long_frame_advances_the_game_by_a_tenth_of_a_second_at_most()
    {
        var s = new PixelArcadeState(PixelArcadeState.Shield, 1);
        s.Tick(0.5f);
        Assert.Equal(0.1f, s.Time, 5);
        s.Tick(0f);
        s.Tick(-1f);
        Assert.Equal(0.1f, s.Time, 5);
    }

    // ---- burger ----

    private static void Enter(PixelArcadeState s, int d)
    {
        s.Direction(d);
        s.DirectionRelease();
    }

    [Fact]
    public void Burger_recipe_is_shown_then_entered_from_memory()
    {
        var s = new PixelArcadeState(PixelArcadeState.Burger, 5);
        Assert.Equal(3, s.RecipeLength);
        // Directions while the recipe shows are ignored, but still need a release.
        s.Direction(s.Recipe[0]);
        Run(s, 1.85f);
        Assert.Equal(0, s.Entered);
        // The recipe is gone by now (1.85 s against 1.8 s), yet this is ignored because the
        // direction given earlier is still held.
        s.Direction(s.Recipe[0]);
        Assert.Equal(0, s.Entered);
        s.DirectionRelease();
        Enter(s, s.Recipe[0]);
        Enter(s, s.Recipe[1]);
        Assert.Equal(0, s.Score);
        Enter(s, s.Recipe[2]);
        Assert.Equal(1, s.Score);
        Assert.Equal(1, s.LastAward);
        // The finished burger pauses input for 0.7 s, then a new recipe shows for 1.8 s.
        Enter(s, 0);
        Assert.Equal(3, s.Entered);
        Run(s, 0.72f);
        Assert.Equal(0, s.Entered);
        Assert.True(s.ShowRecipe > 1.7f);
    }

    /// <summary>
    /// The length is 3 plus one per full four points, at most 5, taken at the score after this
    /// burger's award: 6 becomes 7 and 7 / 4 = 1 gives 4, while 7 becomes 8 and 8 / 4 = 2 gives 5.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]   // the next burger is drawn at score 3
    [InlineData(3, 4)]
    [InlineData(6, 4)]
    [InlineData(7, 5)]
    [InlineData(20, 5)]
    public void Burgers_grow_by_one_direction_every_four_points_up_to_five(int score, int length)
    {
        // The constructor draws the first recipe before the initializer sets Score, so it has 3
        // directions whatever the score.
        var s = new PixelArcadeState(PixelArcadeState.Burger, 5) { Score = score };
        Assert.Equal(3, s.RecipeLength);
        Run(s, 1.85f);
        for (int i = 0; i < 3; i++) Enter(s, s.Recipe[i]);
        Assert.Equal(score + 1, s.Score);
        Run(s, 0.75f);
        Assert.Equal(length, s.RecipeLength);
        Assert.Equal(1.8f, s.ShowRecipe, 1);
        Assert.All(s.Recipe.Take(length), d => Assert.InRange(d, 0, 3));
    }

    [Fact]
    public void Burger_at_score_eight_wants_five_and_a_wrong_direction_ends_it()
    {
        var s = new PixelArcadeState(PixelArcadeState.Burger, 9) { Score = 8 };
        // Finish the current (3-long) recipe so the next one is drawn at score 8.
        Run(s, 1.85f);
        for (int i = 0; i < 3; i++) Enter(s, s.Recipe[i]);
        Run(s, 0.75f);
        Assert.Equal(5, s.RecipeLength);
        Run(s, 1.85f);
        for (int i = 0; i < 4; i++) Enter(s, s.Recipe[i]);
        Assert.Equal(9, s.Score);
        // Adding 1 modulo 4 can't give the wanted direction again. The pause after the miss is
        // read before a tick shortens it.
        Enter(s, (s.Recipe[4] + 1) % 4);
        Assert.Equal(9, s.Score);
        Assert.Equal(1, s.Misses);
        Assert.Equal(0, s.LastAward);
        Assert.Equal(0.8f, s.Pause, 5);
    }

    // ---- rail ----

    [Fact]
    public void Rail_train_keeps_the_branch_it_reached_the_junction_on()
    {
        var s = new PixelArcadeState(PixelArcadeState.Rail, 2);
        var first = s.Trains[0];
        Assert.Equal(0.25f, first.Progress);
        // 0.75 of progress at 0.46 a second takes 1.63 s.
        Run(s, 1.7f);
        Assert.Equal(0, s.Trains[0].Branch);
        // At 1.7 s the train is at 0.25 + 0.46 * 1.7 = 1.03, past the junction at 1, so the switch
        // no longer affects it.
        s.Direction(1);
        Assert.Equal(1, s.Switch);
        Run(s, 0.5f);
        Assert.Equal(0, s.Trains[0].Branch);
        int color = s.Trains[0].Color;
        int score = s.Score, misses = s.Misses;
        // Trains arrive at progress 1.6. After 3.1 s in all the first is past that and has paid or
        // missed, while the second, added at 1.2 s, is only at about 1.12 and can't disturb the
        // counts.
        Run(s, 0.9f);
        Assert.Equal(color == 0 ? score + 1 : score, s.Score);
        Assert.Equal(color == 0 ? misses : misses + 1, s.Misses);
    }

    /// <summary>
    /// These cases fit a speed of 0.46 + 0.008 per point, counting at most 15 points, so 10 points
    /// give 0.54. The interval is 1.4 - 0.025 per point: 10 points give 1.15, and 30 would give
    /// 0.65 but is held at 0.85.
    /// </summary>
    [Theory]
    [InlineData(0, 0.46f, 1.4f)]
    [InlineData(10, 0.54f, 1.15f)]
    [InlineData(15, 0.58f, 1.025f)]
    [InlineData(30, 0.58f, 0.85f)]   // the speed stops growing at 15 points, the interval at 0.85 s
    public void Rail_trains_come_faster_and_more_often_as_the_score_grows(int score, float speed, float interval)
    {
        var s = new PixelArcadeState(PixelArcadeState.Rail, 4) { Score = score };
        s.Tick(0.1f);
        Assert.Equal(0.25f + speed * 0.1f, s.Trains[0].Progress, 5);
        // Trains added so far: those on the track plus those that arrived (each an award or a miss).
        int Added() => s.Trains.Count + (s.Score - score) + s.Misses;
        var arrivals = new List<float>();
        int seen = Added();
        for (int i = 0; i < 600; i++)
        {
            s.Tick(0.01f);
            // An arrival moves a train from Trains to Score or Misses and leaves the sum
            // unchanged, so a rise means a new train. This relies on an award being one point.
            if (Added() > seen) { seen = Added(); arrivals.Add(s.Time); }
        }
        // At speed 0.46 the first train arrives after 1.35 / 0.46 = 2.93 s, so the loop below
        // compares the new trains of about 1.2 s and 2.6 s and stops before the next.
        Assert.InRange(arrivals[0], 1.19f, 1.215f);   // the first new train after 1.2 s
        // The score moves as trains arrive, so only the gaps before the first arrival are read.
        for (int i = 1; i < arrivals.Count && arrivals[i] < (1.6f - 0.25f) / speed; i++)
            Assert.InRange(arrivals[i] - arrivals[i - 1], interval - 0.015f, interval + 0.015f);
    }

    [Fact]
    public void Rail_switch_follows_left_and_right_only()
    {
        var s = new PixelArcadeState(PixelArcadeState.Rail, 2);
        // No release is needed between these: the rail game takes a new direction while another is
        // held.
        s.Direction(1);
        s.Direction(0);
        s.Direction(2);
        Assert.Equal(1, s.Switch);
        s.Direction(3);
        Assert.Equal(0, s.Switch);
    }

    // ---- shield ----

    [Theory]
    [InlineData(0.10f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.30f, 0)] // the 0.22 s window has closed when the blow lands
    public void Shield_parry_timing(float before, int award)
    {
        var s = new PixelArcadeState(PixelArcadeState.Shield, 4);
        s.Direction(1); // the first attack comes from direction 1
        // The blow lands at 1.45 s. A press 0.05 s ahead is worth 2 and one 0.10 s ahead is worth
        // 1, while the window of a press 0.30 s ahead ends 0.08 s too early. Steps of 5 ms keep
        // the press close to the wanted moment.
        Run(s, 1.45f - before, 0.005f);
        s.Press();
        Run(s, before + 0.02f, 0.005f);
        Assert.Equal(award, s.Score);
        Assert.Equal(award == 0 ? 1 : 0, s.Misses);
    }

    [Fact]
    public void Shield_two_presses_a_third_of_a_second_apart_open_one_window()
    {
        var s = new PixelArcadeState(PixelArcadeState.Shield, 4);
        s.Direction(1);
        Run(s, 1.0f, 0.005f);
        s.Press();
        s.Release();
        Run(s, 0.3f, 0.005f);
        // The first window ran from 1.0 to 1.22 s. If this press at 1.3 s opened another, it would
        // last until 1.52 s and parry the blow at 1.45 s, so the miss proves the cooldown.
        s.Press(); // still cooling down: no new window
        s.Release();
        Run(s, 0.2f, 0.005f);
        Assert.Equal(0, s.Score);
        Assert.Equal(1, s.Misses);
    }

    [Fact]
    public void Shield_facing_the_wrong_way_misses_and_the_next_attack_comes_after_another_1_9_s()
    {
        var s = new PixelArcadeState(PixelArcadeState.Shield, 4);
        s.Direction(3);
        Run(s, 1.40f, 0.005f);
        // The timing, 0.05 s before the blow, would make a perfect parry, so only the facing can
        // cause this miss.
        s.Press();
        Run(s, 0.1f, 0.005f);
        Assert.Equal(1, s.Misses);
        Assert.True(s.AttackTime < 0f);
        // This takes the clock to 3.35 s and the next run takes it to 3.45 s, which brackets the
        // second blow.
        Run(s, 1.85f, 0.005f);
        Assert.Equal(1, s.Misses);
        Run(s, 0.1f, 0.005f);
        Assert.Equal(2, s.Misses);
    }

    // ---- fishing ----

    [Fact]
    public void Fishing_hooks_the_first_fish_the_rising_hook_meets_and_pays_at_the_surface()
    {
        var s = new PixelArcadeState(PixelArcadeState.Fishing, 1);
        s.Press();
        Run(s, 2.2f); // the hook goes down to the bottom (91) at 34 px/s
        Assert.Equal(PixelArcadeState.FishingBottom, s.HookY);
        // Line two fish up under the hook: fish 1 at y 61, fish 2 at y 81, both centred on x 64.
        s.FishX[1] = 52f;
        // The fish are placed after the descent because they swim during it. FishX is the left
        // edge of a 24-pixel sprite, so 52 + 12 = 64.
        s.FishX[2] = 52f;
        s.Release();
        Assert.True(s.Rising);
        Run(s, 0.2f);
        Assert.Equal(2, s.Catch); // the lower one is met first
        Assert.Equal(0, s.Score);
        Run(s, 1.2f);
        Assert.False(s.Rising);
        Assert.Equal(22f, s.HookY);
        Assert.Equal(3, s.Score); // fish 2 is worth 3
        Assert.Equal(-1, s.Catch);
        Assert.False(s.ButtonHeld);
    }

    /// <summary>
    /// Fish i swims at 12 + 3 * i + 0.3 * min(score, 20) pixels a second; fish 1 at 10 points gives
    /// 12 + 3 + 3 = 18.
    /// </summary>
    [Theory]
    [InlineData(0, 12f, 15f, 18f)]
    [InlineData(10, 15f, 18f, 21f)]
    [InlineData(20, 18f, 21f, 24f)]
    [InlineData(35, 18f, 21f, 24f)]   // no faster past 20 points
    public void Fish_swim_faster_as_the_score_grows_fish_one_the_other_way(int score, float v0, float v1, float v2)
    {
        var s = new PixelArcadeState(PixelArcadeState.Fishing, 1) { Score = score };
        s.FishX[0] = s.FishX[1] = s.FishX[2] = 50f;
        s.Tick(0.1f);
        Assert.Equal(50f + v0 * 0.1f, s.FishX[0], 4);
        Assert.Equal(50f - v1 * 0.1f, s.FishX[1], 4);
        Assert.Equal(50f + v2 * 0.1f, s.FishX[2], 4);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void A_fish_pays_once_the_hook_is_back_at_the_surface(int fish, int award)
    {
        var s = new PixelArcadeState(PixelArcadeState.Fishing, 1);
        s.Press();
        Run(s, 2.2f);
        // The two other fish are parked with their centres at x -8, too far from the line at x 64
        // to swim into the hook during the rise.
        for (int i = 0; i < 3; i++) s.FishX[i] = i == fish ? 52f : -20f;
        s.Release();
        Run(s, 0.75f);                       // up past fish 0, the highest
        Assert.Equal(fish, s.Catch);
        Run(s, 0.4f);
        Assert.Equal(award, s.Score);
        Assert.Equal(award, s.LastAward);
        Assert.Equal(0, s.Misses); // fishing never misses
    }

    [Fact]
    public void Fish_swim_and_wrap_around_the_screen()
    {
        var s = new PixelArcadeState(PixelArcadeState.Fishing, 1);
        s.FishX[0] = 127.9f;
        s.FishX[1] = -23.9f;
        // Fish 0 moves 12 * 0.05 = 0.6 to 128.5 and fish 1 moves 0.75 to -24.65. Each is then set
        // to exactly the opposite edge, just out of sight, and the overshoot is dropped.
        s.Tick(0.05f);
        Assert.Equal(-24f, s.FishX[0]);
        Assert.Equal(128f, s.FishX[1]);
        Assert.Equal(-1, PixelArcadeState.FishDirection(1));
        Assert.Equal(1, PixelArcadeState.FishDirection(2));
    }

    // ---- mirrors ----

    private static void Flip(PixelArcadeState s, int mirror)
    {
        // Direction 1 steps the selection round in a cycle, so this ends only if mirror is below
        // MirrorCount.
        while (s.Selected != mirror) { s.Direction(1); s.DirectionRelease(); }
        s.Press();
        s.Release();
    }

    private static void Solve(PixelArcadeState s)
    {
        // The settings that lead the beam to the goal on each board. Only mirrors that differ are
        // flipped, since flipping a right one would undo it.
        bool[] want = s.MirrorCount == 2 ? new[] { true, true } : new[] { true, true, false };
        for (int j = 0; j < s.MirrorCount && !s.Solved; j++)
            if (s.Slash[j] != want[j]) Flip(s, j);
    }

    [Fact]
    public void Mirrors_solutions_and_the_harder_board_from_score_three()
    {
        var s = new PixelArcadeState(PixelArcadeState.Mirrors, 11);
        for (int board = 0; board < 3; board++)
        {
            Assert.Equal(2, s.MirrorCount);
            Assert.Equal((4, 1), (s.GoalX, s.GoalY));
            Assert.False(s.Solved);
            Solve(s);
            Assert.True(s.Solved);
            Assert.Equal((4, 1), s.Beam[^1]);
            // Runs out the pause so the next board is dealt; the third point makes it the
            // three-mirror one.
            Run(s, 0.8f);
        }
        Assert.Equal(3, s.Score);
        Assert.Equal(3, s.MirrorCount);
        Assert.Equal((4, 4), (s.GoalX, s.GoalY));
        Solve(s);
        Assert.True(s.Solved);
        Assert.Equal(new[] { true, true, false }, s.Slash);
    }

    [Fact]
    public void Mirrors_pause_makes_exactly_one_new_board_when_it_runs_out()
    {
        var s = new PixelArcadeState(PixelArcadeState.Mirrors, 11);
        Solve(s);
        Run(s, 0.8f);
        Assert.False(s.Solved);
        // The player works on the new board; later ticks must not replace it.
        s.Direction(1);
        s.DirectionRelease();
        // A copy, so that a change made in place to the state's array would show.
        var slash = s.Slash.ToArray();
        Assert.Equal(1, s.Selected);
        Run(s, 2f);
        Assert.Equal(1, s.Selected);
        Assert.Equal(slash, s.Slash);
    }

    [Fact]
    public void Mirrors_skip_gives_up_the_board_but_not_while_a_solved_one_pauses()
    {
        var s = new PixelArcadeState(PixelArcadeState.Mirrors, 11);
        s.Skip();
        Assert.Equal(1, s.Misses);
        s.Skip();
        Assert.Equal(1, s.Misses);
        Run(s, 0.85f);
        Solve(s);
        s.Skip();
        Assert.Equal(1, s.Misses);
        Assert.Equal(1, s.Score);
    }

    [Fact]
    public void No_mirrors_board_starts_solved_and_selection_cycles()
    {
        for (int seed = 1; seed < 300; seed++)
        {
            var s = new PixelArcadeState(PixelArcadeState.Mirrors, seed);
            Assert.False(s.Solved);
        }
        var m = new PixelArcadeState(PixelArcadeState.Mirrors, 3);
        m.Direction(0);
        m.DirectionRelease();
        Assert.Equal(1, m.Selected); // previous of 0 wraps to the last of 2
        m.Direction(2);
        Assert.Equal(0, m.Selected);
        m.Direction(2); // held: ignored
        Assert.Equal(0, m.Selected);
    }

    [Theory]
    [InlineData(PixelArcadeState.Fishing)]
    [InlineData(PixelArcadeState.Burger)]
    [InlineData(PixelArcadeState.Rail)]
    [InlineData(PixelArcadeState.Shield)]
    [InlineData(PixelArcadeState.Mirrors)]
    public void Creation_draws_the_same_sequence_whatever_the_kind(int kind)
    {
        // The recipe, the board and the first train are drawn for every kind from the same seed.
        var reference = new PixelArcadeState(PixelArcadeState.Burger, 77);
        // Comparing with another kind catches a draw made only for some kinds or in another order,
        // which would shift what a seed gives.
        var s = new PixelArcadeState(kind, 77);
        Assert.Equal(reference.Recipe, s.Recipe);
        Assert.Equal(reference.Slash, s.Slash);
        Assert.Equal(reference.Trains[0].Color, s.Trains[0].Color);
    }
}
