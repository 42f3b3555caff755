/*
 * Checks the sprint game at three levels: SprintState for the running model, SprintCanvas for the
 * pixels painted from it, and SprintFrame for the sound cues. The model tests press, release and
 * advance time by hand, often starting from a preset Effort or Momentum to reach a situation
 * quickly. The canvas tests draw a state and read single pixels back. The frame test changes the
 * state between updates and counts cues. Times, rates and distances in the assertions are worked
 * out from the model's constants.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class SprintTests
{
    /// <summary>
    /// No time passes between press and release, so callers must advance the state by at least 75
    /// ms between two calls for both taps to count.
    /// </summary>
    private static void Tap(SprintState s)
    {
        s.Press();
        s.Release();
    }

    /// <summary>Runs the state at <paramref name="fps"/>, tapping at the given times (rounded to the frame).</summary>
    private static SprintState TapScript(int fps, float seconds, float tapEvery)
    {
        var s = new SprintState();
        float dt = 1f / fps;
        int frames = (int)MathF.Round(seconds * fps);
        // The interval becomes a whole number of frames: 1/3 s is 10 frames at 30 fps and 48 at
        // 144. It must come to at least 1, since 0 would make the remainder below throw, and at 1
        // the button would never be released.
        int every = (int)MathF.Round(tapEvery * fps);
        for (int i = 0; i < frames; i++)
        {
            if (i % every == 0) s.Press();
            else s.Release();
            s.Tick(dt);
        }
        return s;
    }

    [Fact]
    public void Taps_closer_than_75_ms_and_held_buttons_count_once()
    {
        var s = new SprintState();
        s.Tick(0.2f);
        Assert.True(s.Press());
        Assert.False(s.Press()); // held
        s.Release();
        s.Tick(0.05f);
        // 0.05 s after the counted tap this press is refused, yet it still marks the button as
        // held. That is why the next press, 0.1 s after the tap, fails as well until Release is
        // called.
        Assert.False(s.Press()); // too soon; still has to be released
        Assert.True(s.Held);
        s.Tick(0.05f);
        Assert.False(s.Press());
        s.Release();
        Assert.True(s.Press());
        Assert.Equal(2, s.Taps);
        // A tap adds 0.42 and the impulse decays at 2.2 a second. The first tap has had 0.1 s to
        // decay, leaving about 0.337, so the sum is about 0.757.
        Assert.Equal(0.42f + 0.42f * MathF.Exp(-2.2f * 0.1f), s.Impulse, 2);
    }

    [Fact]
    public void At_rest_nothing_moves()
    {
        var s = new SprintState();
        s.Tick(5f);
        Assert.Equal((0f, 0f, 0f), (s.Speed, s.Distance, s.Effort));
        Assert.Equal(0, s.Score);
    }

    [Fact]
    public void Full_momentum_targets_top_speed()
    {
        var s = new SprintState { Momentum = 1f, Impulse = 1f };
        s.Step(0.001f);
        Assert.Equal(1f, s.Momentum);
        // From rest, one step of 1 ms covers the fraction Response(0.001, 0.5) of the gap between
        // 0 and MaxSpeed.
        Assert.Equal(SprintState.MaxSpeed * SprintState.Response(0.001f, 0.5f), s.Speed, 4);
    }

    [Fact]
    public void Exhaustion_and_recovery()
    {
        var s = new SprintState { Effort = 0.879f };
        s.Tick(0.2f);
        // Taps come 80 ms apart, just over the 75 ms minimum. The cap of 40 makes a runner that
        // never tires fail the assertion below instead of looping forever.
        for (int i = 0; i < 40 && !s.Exhausted; i++)
        {
            Tap(s);
            s.Tick(0.08f);
        }
        Assert.True(s.Exhausted);
        Assert.Equal(1, s.Exhaustions);
        Assert.Equal(1f, s.Effort, 1);
        // Walking: 0.8 m/s with a 0.1 s time constant.
        s.Tick(1f);
        // One second is ten time constants, so what remains of the running speed is far below the
        // tolerance.
        Assert.Equal(0.8f, s.Speed, 2);
        Assert.Equal(0f, s.Momentum);
        // Effort falls from 1 to 0.32 at 0.26 a second: about 2.62 s after the exhaustion.
        var t = new SprintState { Effort = 0.9f, Momentum = 0.5f };
        // With Effort preset to 0.9, a single step is enough to exhaust the runner, so the clock
        // can be read right at the start of the recovery.
        t.Step(1f / 240f);
        Assert.True(t.Exhausted);
        float start = t.Time;
        while (t.Exhausted) t.Tick(1f / 240f);
        Assert.Equal(0.68f / 0.26f, t.Time - start, 1);
        // Momentum is held at 0 during exhaustion; recovery hands back 0.08, not the 0.5 the state
        // began with.
        Assert.Equal(0.08f, t.Momentum, 2);
    }

    [Fact]
    public void Taps_while_exhausted_postpone_recovery()
    {
        // Returns the whole time from the state's creation to its recovery, tapping included. The
        // shared lead-in cancels out when two results are subtracted.
        float Recovery(int taps)
        {
            var s = new SprintState { Effort = 0.9f, Momentum = 0.5f };
            s.Step(1f / 240f);
            s.Tick(1f); // away from the full gauge, where a tap's effort would be clipped
            for (int i = 0; i < taps; i++)
            {
                Tap(s);
                s.Tick(0.1f);
            }
            float start = 0f;
            while (s.Exhausted) s.Tick(1f / 240f);
            return s.Time - start;
        }
        float delay = Recovery(4) - Recovery(0);
        // Each tap adds 0.035 effort, which takes 0.035 / 0.26 = 0.135 s to drain, so four taps
        // delay recovery by about 0.54 s.
        Assert.Equal(4 * 0.035f / 0.26f, delay, 1);
    }

    /// <summary>Eight one-colour frames, so the colour under the runner tells which frame was drawn.</summary>
    private static Handheld.Engine.Rendering.Texture2D?[] MarkedFrames()
    {
        var frames = new Handheld.Engine.Rendering.Texture2D?[8];
        for (int i = 0; i < 8; i++)
        {
            frames[i] = new Handheld.Engine.Rendering.Texture2D(48, 48);
            frames[i]!.Pixels.Fill(new Color32((byte)(10 + i), 0, 0, 255));
        }
        return frames;
    }

    /// <summary>
    /// Undoes the marking in MarkedFrames: a red value of 13 means frame 3. The pixel read has to
    /// lie inside the 48 by 48 runner picture.
    /// </summary>
    private static int FrameDrawn(SprintCanvas c) => c.PixelAt(60, 110).r - 10;

    [Fact]
    public void Runner_frames_follow_the_distance_and_alternate_twice_a_second_while_exhausted()
    {
        var c = new SprintCanvas(null, MarkedFrames());
        var s = new SprintState();
        var seen = new HashSet<int>();
        for (int i = 0; i < 240; i++)
        {
            // A tap every 16 frames, about 0.27 s, is quick enough to go through the whole run
            // cycle in 4 s and slow enough not to exhaust the runner.
            if (i % 16 == 0) s.Press(); else s.Release();
            s.Tick(1f / 60f);
            Assert.False(s.Exhausted);
            c.Draw(s);
            // Frames 0 to 5 are the run cycle, at 1.3 frames a metre: 10 m gives 13, and 13 % 6 is
            // frame 1.
            Assert.Equal((int)MathF.Floor(s.Distance * 1.3f) % 6, FrameDrawn(c));
            seen.Add(FrameDrawn(c));
        }
        Assert.Equal(6, seen.Count);

        var t = new SprintState { Effort = 0.9f, Momentum = 0.5f };
        t.Step(1f / 240f);
        var walk = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            // Drawing before the tick puts the samples 0, 0.25, 0.5 s and so on after the
            // exhausting step, two in each half second.
            c.Draw(t);
            walk.Add(FrameDrawn(c));
            t.Tick(0.25f);
        }
        // The time when exhaustion struck is 1/240 s, so the frames change every half second from 0.5 s on.
        Assert.Equal(new[] { 6, 6, 7, 7, 6, 6, 7, 7 }, walk);
    }

    [Theory]
    [InlineData(1.0f, 10f, false)]
    [InlineData(0.1f, 3f, true)]
    public void Tapping_rhythm_decides_exhaustion(float every, float seconds, bool exhausted)
    {
        var s = TapScript(60, seconds, every);
        // The count is tested, not the Exhausted flag, because the flag clears again on recovery.
        Assert.Equal(exhausted, s.Exhaustions > 0);
        if (!exhausted) Assert.Equal(0f, s.Effort);
    }

    [Fact]
    public void Points_every_50_metres()
    {
        var s = new SprintState();
        int points = 0;
        float atFirst = -1f;
        for (int i = 0; i < 60 * 20; i++)
        {
            if (i % 15 == 0) s.Press(); else s.Release();
            s.Tick(1f / 60f);
            if (s.Score > points)
            {
                points = s.Score;
                if (atFirst < 0f) atFirst = s.Distance;
                Assert.Equal(0.65f, s.PointFlash, 1);
                // The score is the number of whole 50 m stretches run: 112 m gives 2.
                Assert.Equal(points, (int)(s.Distance / 50f));
            }
        }
        Assert.True(points >= 2);
        // Distance is sampled once a frame, so the first point is noticed a little past 50 m, by
        // less than a metre.
        Assert.InRange(atFirst, 50f, 51f);
    }

    [Fact]
    public void The_same_taps_at_30_and_144_frames_a_second_run_the_same_distance()
    {
        // Taps every 1/3 s land on frame boundaries at both rates.
        var slow = TapScript(30, 12f, 1f / 3f);
        var fast = TapScript(144, 12f, 1f / 3f);
        Assert.Equal(slow.Taps, fast.Taps);
        Assert.Equal(slow.Exhaustions, fast.Exhaustions);
        Assert.Equal(slow.Score, fast.Score);
        // No tolerance is given, so the distance must not depend on how the 12 s are cut into
        // frames. A model that integrated straight over each frame's dt would drift apart here.
        Assert.Equal(slow.Distance, fast.Distance);
        Assert.Equal(slow.Effort, fast.Effort);
        Assert.True(slow.Distance > 100f);
    }

    [Fact]
    public void Warning_cue_has_hysteresis_and_steps_follow_speed()
    {
        var round = new FakeRound { recordRun = true };
        var cues = new FakeCues();
        var f = new SprintFrame(round, cues);
        f.Enable();
        var s = f.State!;
        s.Effort = 0.71f;
        // A 1 ms update leaves the effort practically at the value just set, so each value tests
        // the warning by itself.
        f.Update(0.001f, 0f);
        Assert.Equal(1, cues.Count(PixelCues.SprintWarning));
        s.Effort = 0.65f;
        f.Update(0.001f, 0f);
        s.Effort = 0.71f;
        f.Update(0.001f, 0f);
        Assert.Equal(1, cues.Count(PixelCues.SprintWarning)); // never dropped below 0.6
        // Falling to 0.5 arms the warning again, so the next rise to 0.72 sounds it a second time.
        s.Effort = 0.5f;
        f.Update(0.001f, 0f);
        s.Effort = 0.72f;
        f.Update(0.001f, 0f);
        Assert.Equal(2, cues.Count(PixelCues.SprintWarning));
        Assert.Equal(0, cues.Count(PixelCues.SprintStep)); // standing still

        // A separate cue recorder starts this run's counts at zero, while the round is shared with
        // the first frame.
        var run = new FakeCues();
        var g = new SprintFrame(round, run);
        g.Enable();
        float time = 0f;
        for (int i = 0; i < 600; i++)
        {
            if (i % 20 == 0) g.Press(); else g.ReleaseButton();
            g.Update(1f / 60f, time += 1f / 60f);
        }
        Assert.True(g.State!.Distance > 20f);
        Assert.True(run.Count(PixelCues.SprintStep) > 10);
        Assert.Equal(g.State.Taps > 0, run.Count(PixelCues.SprintTap) > 0);
        Assert.Equal(g.State.Score, run.Count(PixelCues.SprintPoint));
    }

    [Theory]
    [InlineData(0f, 18)]
    [InlineData(1f, 217)]
    [InlineData(0.5f, 118)]
    public void The_gauge_level_mark_stays_on_the_bar(float effort, int x)
    {
        var s = new SprintState { Effort = effort };
        var c = new SprintCanvas(null, null);
        c.Draw(s);
        Assert.Equal(SprintCanvas.Ink, c.PixelAt(x, 22));
        // The pixel to the left must differ, which makes x the left edge of the mark: 18 when
        // empty, 217 when full, and 118 for the midpoint of 117.5.
        Assert.NotEqual(SprintCanvas.Ink, c.PixelAt(x - 1, 22));
    }

    [Fact]
    public void No_backdrop_paints_cream_and_signs_still_scroll()
    {
        var s = new SprintState();
        // A 10 by 10 picture is not accepted as a backdrop, and eight empty slots count as no
        // frames.
        var c = new SprintCanvas(new Handheld.Engine.Rendering.Texture2D(10, 10), new Handheld.Engine.Rendering.Texture2D?[8]);
        Assert.False(c.HasBackdrop);
        c.Draw(s);
        Assert.Equal(SprintCanvas.Cream, c.PixelAt(5, 5));
        Assert.False(c.HasFrame(0));
        // At 45 m the 50 m sign's post stands 25 px ahead of the runner.
        var t = new SprintState();
        // One tap each 0.25 s until 45 m is passed. The last round may overshoot, so the sign's
        // place is worked out from the distance really reached, which must still be short of 50 m.
        while (t.Distance < 45f) { t.Press(); t.Tick(0.05f); t.Release(); t.Tick(0.2f); }
        float d = t.Distance;
        c.Draw(t);
        Assert.True(d < 50f, $"{d}");
        // The track scrolls at 5 px a metre: at 46 m the post is 20 px to the right of RunnerX.
        int cx = (int)MathF.Round((50f - d) * 5f) + SprintCanvas.RunnerX;
        Assert.Equal(SprintCanvas.Ink, c.PixelAt(cx - 1, 100));
        Assert.Equal(SprintCanvas.Cream, c.PixelAt(cx - 18, 77)); // the sign board
    }
}
