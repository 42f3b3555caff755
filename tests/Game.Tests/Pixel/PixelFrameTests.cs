/*
 * Drives the pixel game frames directly, with no scene: a fake round supplies the score, the cap
 * and whether input is accepted, and a fake cue player logs the sounds. A test enables a frame,
 * calls its verbs or writes its State, then passes delta and clock time to Update, which ticks the
 * game, pays points into the round, plays cues and redraws. Enable has to come first, since it
 * creates the State and canvas the assertions read. Ending a round goes through the fake's
 * callbacks, which run inside AddPoint and so in the middle of the frame's own Update.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class PixelFrameTests
{
    /// <summary>
    /// Returns the frame already enabled, so State exists; tests that count redraws take their
    /// baseline after this call.
    /// </summary>
    private static PixelArcadeFrame Arcade(FakeRound round, FakeCues? cues = null, int kind = PixelArcadeState.Mirrors)
    {
        var f = new PixelArcadeFrame(kind, round, cues);
        f.Enable();
        return f;
    }

    [Fact]
    public void A_jump_of_three_one_point_short_in_a_duel_pays_one_and_drops_the_rest()
    {
        var round = new FakeRound { scoreToBeat = 5, score = 4 };
        var cues = new FakeCues();
        var f = Arcade(round, cues);
        // Writing the state's score stands in for a tick that earns three points at once. With the
        // round at 4 of 5, one payment reaches the cap and the other two are dropped.
        f.State!.Score = 3;
        f.Update(1f / 60f, 1f);
        Assert.Equal(5, round.score);
        // The paid counter follows the state's score, not the number of AddPoint calls. It reads 3
        // although one point reached the round.
        Assert.Equal(3, f.paid);
        Assert.Equal(1, cues.Count(PixelCues.Correct));
        Assert.Equal(0.6f, cues.played.Single(p => p.cue == PixelCues.Correct).volume);
        // The dropped points are never paid later, even if the cap is lifted.
        round.scoreToBeat = 100;
        f.Update(1f / 60f, 1.1f);
        Assert.Equal(5, round.score);
        // One point is due now, 4 earned minus 3 settled, so the round goes from 5 to 6.
        f.State.Score = 4;
        f.Update(1f / 60f, 1.2f);
        Assert.Equal(6, round.score);
    }

    [Fact]
    public void A_record_run_pays_every_point()
    {
        // Same numbers as the duel case, but a record run ignores the cap: 4 + 3 = 7.
        var round = new FakeRound { recordRun = true, scoreToBeat = 5, score = 4 };
        var f = Arcade(round);
        f.State!.Score = 3;
        f.Update(1f / 60f, 1f);
        Assert.Equal(7, round.score);
    }

    [Fact]
    public void Points_due_after_the_win_locked_the_console_are_not_paid()
    {
        var round = new FakeRound { recordRun = true };
        // The callback runs inside AddPoint, so input closes after the first of three payments and
        // the payer has to check again before the next one.
        round.afterPoint = r => r.accepting = false;
        var f = Arcade(round);
        f.State!.Score = 3;
        f.Update(1f / 60f, 1f);
        Assert.Equal(1, round.score);
        // Reopening the round shows that the two unpaid points were dropped, not postponed.
        round.accepting = true;
        f.Update(1f / 60f, 1.1f);
        Assert.Equal(1, round.score);
    }

    /// <summary>
    /// The expected counts follow from whole frames that last at least 1/30 s. At 144 fps four
    /// frames take 27.8 ms and five take 34.7 ms, so redraws fall on every fifth frame, 29 in a
    /// second if the first comes within the first four. At 20 fps a frame already lasts 50 ms, so
    /// each one redraws.
    /// </summary>
    [Theory]
    [InlineData(120, 30)]
    [InlineData(60, 30)]
    [InlineData(144, 29)] // every fifth frame
    [InlineData(20, 20)]
    [InlineData(30, 30)]
    public void Redraws_at_most_thirty_a_second(int fps, int expected)
    {
        var f = Arcade(new FakeRound());
        int before = f.Redraws;
        float t = 0f, last = -1f;
        float minGap = float.MaxValue;
        for (int i = 0; i < fps; i++)
        {
            t += 1f / fps;
            int r = f.Redraws;
            f.Update(1f / fps, t);
            if (f.Redraws == r) continue;
            // A negative last means no redraw has been seen yet, so the first one has no gap to
            // measure.
            if (last >= 0f) minGap = MathF.Min(minGap, t - last);
            last = t;
        }
        // The millisecond of slack absorbs the rounding error that builds up in t.
        Assert.Equal(expected, f.Redraws - before);
        Assert.True(minGap >= 1f / 30f - 0.001f, $"two redraws {minGap} s apart");
    }

    [Fact]
    public void Each_enable_draws_a_new_game_from_the_global_generator()
    {
        Handheld.Engine.Random.InitState(42);
        var f = new DedaleFrame(new FakeRound());
        f.Enable();
        var first = f.State!;
        var canvas = f.canvas!;
        f.Disable();
        Assert.True(canvas.IsDisposed);
        Assert.Null(f.Texture);
        Assert.Same(first, f.State); // kept until the next enable
        // The generator is not reseeded here, so the second maze comes from further along the
        // sequence and differs. Reseeding with 42 below must bring the first maze back.
        f.Enable();
        Assert.NotSame(first, f.State);
        Assert.NotEqual(Walls(first), Walls(f.State!));

        Handheld.Engine.Random.InitState(42);
        var again = new DedaleFrame(new FakeRound());
        again.Enable();
        Assert.Equal(Walls(first), Walls(again.State!));
    }

    /// <summary>
    /// Flattens the wall flags and the exit row into one string, so two mazes compare by content
    /// and not by reference.
    /// </summary>
    private static string Walls(DedaleState s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (bool w in s.Current.Walls) sb.Append(w ? '#' : '.');
        return sb.Append(s.Current.ExitRow).ToString();
    }

    [Fact]
    public void While_not_accepting_nothing_ticks_pays_or_redraws()
    {
        var round = new FakeRound { accepting = false };
        var f = Arcade(round, kind: PixelArcadeState.Shield);
        int redraws = f.Redraws;
        // Two points are made due on purpose: an Update that got past the accepting check would
        // pay them.
        f.State!.Score = 2;
        f.Update(0.05f, 1f);
        f.Press();
        Assert.Equal(0f, f.State.Time);
        Assert.Equal(0, round.score);
        Assert.Equal(redraws, f.Redraws);
        Assert.False(f.State.ButtonHeld);
    }

    [Fact]
    public void Each_variant_releases_its_own_inputs_when_the_round_stops_taking_them()
    {
        var round = new FakeRound();
        var arcade = Arcade(round, kind: PixelArcadeState.Fishing);
        var dedale = new DedaleFrame(round);
        var dragon = new DragonTourFrame(round);
        var sprint = new SprintFrame(round);
        var quiz = new MonsterFrame(round);
        // The arcade frame is missing from this list because its helper has already enabled it.
        foreach (var f in new PixelFrame[] { dedale, dragon, sprint, quiz }) f.Enable();
        arcade.Press();
        // Runs the maze for 0.6 s before steering, as the cue test does, so that a direction is
        // really held when the round closes.
        dedale.State!.Tick(0.6f);
        dedale.Right();
        dragon.Press();
        dragon.Right();
        sprint.Press();
        quiz.Choose1();
        round.accepting = false;
        foreach (var f in new PixelFrame[] { arcade, dedale, dragon, sprint, quiz }) f.Update(0.02f, 1f);
        Assert.True(arcade.State!.ButtonHeld); // the arcade keeps held buttons
        Assert.Equal(-1, dedale.State.HeldDirection);
        Assert.False(dragon.State!.Held);
        Assert.False(sprint.State!.Held);
        Assert.False(quiz.State!.Held);
        Assert.False(quiz.directionHeld);
        // Losing focus releases the same way.
        round.accepting = true;
        dragon.Press();
        dragon.FocusLost();
        Assert.False(dragon.State.Held);
    }

    [Theory]
    [InlineData("fishing")]
    [InlineData("burger")]
    [InlineData("rail")]
    [InlineData("shield")]
    [InlineData("mirrors")]
    [InlineData("dedale")]
    [InlineData("dragon")]
    [InlineData("sprint")]
    [InlineData("quiz")]
    public void The_winning_point_switches_the_game_off_and_the_frame_stops_there(string game)
    {
        var round = new FakeRound { scoreToBeat = 3 };
        var bot = PixelBot.For(game, round, new FakeCues());
        // The duel code: reaching the score to beat wins, and the win deactivates the template at once.
        round.afterPoint = r => { if (r.score >= r.scoreToBeat) bot.Frame.Disable(); };
        Handheld.Engine.Random.InitState(3);
        bot.Frame.Enable();
        // Keeps the texture reachable after the win, when the frame's own Texture property turns
        // null.
        var texture = bot.Frame.Texture!;
        int version = 0;
        int redrawsAtWin = -1;
        // The stop condition doubles as a probe: it notes the texture version at each check, and
        // the last value is compared after the extra frames.
        float took = bot.Play(() =>
        {
            if (!bot.Frame.IsEnabled && redrawsAtWin < 0) redrawsAtWin = bot.Frame.Redraws;
            version = texture.version;
            return round.score >= 3;
        }, 120f);
        Assert.Equal(3, round.score);
        Assert.False(bot.Frame.IsEnabled);
        Assert.Null(bot.Frame.Texture);
        // Nothing was uploaded after the canvas was disposed, and further frames do nothing.
        int redraws = bot.Frame.Redraws;
        // The clock is a full second further on, so the redraw limit cannot be what holds this
        // frame back.
        bot.Frame.Update(0.02f, took + 1f);
        bot.Frame.Render();
        Assert.Equal(redraws, bot.Frame.Redraws);
        Assert.Equal(version, texture.version);
    }

    [Fact]
    public void Render_draws_once_only_while_there_is_a_canvas()
    {
        var f = new SprintFrame(new FakeRound());
        f.Render();
        Assert.Equal(0, f.Redraws);
        f.Enable();
        Assert.Equal(1, f.Redraws); // the enable's first draw
        f.Render();
        Assert.Equal(2, f.Redraws);
        f.Disable();
        f.Render();
        Assert.Equal(2, f.Redraws);
    }

    [Fact]
    public void Cues_follow_the_state_counters()
    {
        var round = new FakeRound { recordRun = true };
        var cues = new FakeCues();
        var f = new DedaleFrame(round, cues);
        f.Enable();
        float t = 0f;
        // The clock t is shared between calls, so a later Run continues where the previous one
        // ended.
        void Run(float seconds) { for (float s = 0; s < seconds; s += 1f / 60f) f.Update(1f / 60f, t += 1f / 60f); }
        Run(0.6f);
        Assert.Equal(new[] { (PixelCues.DedaleRock, 0.55f) }, cues.played);
        f.Left(); // into the sealed entrance
        Run(0.05f);
        Assert.Equal(1, cues.Count(PixelCues.DedaleWall));
        f.ReleaseDirection();
        // This second walker shares the round and the cue log, so the counts below cover both
        // frames; the first one is no longer updated.
        var bot = PixelBot.For("dedale", round, cues);
        // A fresh walker on its own frame reaches the exit: both point cues, once, with the steps.
        bot.Frame.Enable();
        bot.Play(() => round.score >= 1, 30f);
        Assert.Equal(1, cues.Count(PixelCues.DedaleExit));
        Assert.Equal(1, cues.Count(PixelCues.DedaleSlide));
        Assert.True(cues.Count(PixelCues.DedaleStep) > 3);
        Assert.Equal(0.15f, cues.played.First(p => p.cue == PixelCues.DedaleStep).volume);
    }

    [Fact]
    public void The_arcade_announces_each_new_miss_once()
    {
        var cues = new FakeCues();
        var f = Arcade(new FakeRound(), cues);
        // The second Update finds the same miss total and has to stay silent. Comparing the whole
        // list also rules out other cues.
        f.Skip();
        f.Update(0.02f, 1f);
        f.Update(0.02f, 1.1f);
        Assert.Equal(new[] { (PixelCues.Incorrect, 0.45f) }, cues.played);
    }
}
