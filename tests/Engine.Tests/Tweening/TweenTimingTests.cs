/*
 * Pins down the tween clock by stepping frames by hand and reading the tweened value back. A test
 * binds a tween's getter and setter to the field x or to a local, runs whole frames with Step, and
 * compares. The first update counts as time zero, so after n steps of 0.25 s an undelayed,
 * unscaled tween stands at (n - 1) * 0.25 s; the expected numbers follow from that. Later tests
 * use the same clock for control calls such as kill, complete and rewind, and for int tweens,
 * delayed calls and alpha tweens.
 */
using Handheld.Engine.Tweening;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Tweening;

/// <summary>When a tween reads, writes and calls back, frame by frame. Frames of 0.25 s keep the sums exact.</summary>
public sealed class TweenTimingTests : EngineTest
{
    private const float Quarter = 0.25f;

    /// <summary>
    /// Written by the tweens that Linear makes. xUnit builds a new instance for each test, so it
    /// starts at 0 every time.
    /// </summary>
    private float x;

    /// <summary>
    /// The start is whatever x holds when the tween first reads it, so a test can move it by
    /// setting x. Linear replaces the default ease to keep the value at start + (end - start) *
    /// time / duration.
    /// </summary>
    private Tweener<float> Linear(float end = 1f, float duration = 1f) =>
        Tween.To(() => x, v => x = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void The_first_update_is_time_zero_and_the_end_is_written_and_reported_in_the_same_update()
    {
        var frames = new List<(int frame, float value)>();
        int completedAt = -1;
        float valueAtComplete = -1f;
        // OnUpdate runs after the write: the recorded pairs hold the value of the same frame, or
        // the list would lag by one entry.
        var t = Linear().OnUpdate(() => frames.Add((Time.frameCount, x)))
                        .OnComplete(() => { completedAt = Time.frameCount; valueAtComplete = x; });

        Assert.Equal(0f, x);
        Step(1, Quarter);
        Assert.Equal((1, 0f), frames[0]);
        // Frames 2 to 5 stand at 0.25 to 1 s, so a tween of 1 s needs five updates and completes
        // in frame 5.
        Step(4, Quarter);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, frames.Select(f => f.value));
        Assert.Equal(5, completedAt);
        Assert.Equal(1f, valueAtComplete);
        Assert.False(t.IsActive());

        // Completion killed the tween, so two more frames must not add to the five recorded
        // updates.
        Step(2, Quarter);
        Assert.Equal(5, frames.Count);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_reads_the_start_at_the_first_update()
    {
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        x = 2f;
        Tween.To(() => x, v => x = v, 4f, 1f);
        x = 0f; // changed before the tween's first update: the tween starts from here
        Step(1, Quarter);
        Assert.Equal(0f, x);
        Step(2, Quarter);
        // Half way, out-quad gives 1 - (1 - 0.5)² = 0.75, so x is 3. A start read at creation,
        // when x was 2, would give 3.5.
        Assert.Equal(4f * 0.75f, x, 5);
    }

    [Fact]
    public void A_changed_default_ease_applies_to_new_tweens_and_a_reset_restores_it()
    {
        Tweens.DefaultEase = Ease.Linear;
        Tween.To(() => x, v => x = v, 1f, 1f);
        Step(3, Quarter);
        // Three steps reach half time, where linear gives 0.5 and out-quad would give 0.75, so the
        // two eases can't be confused.
        Assert.Equal(0.5f, x, 5);
        Runtime.Reset();
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    [Fact]
    public void Custom_curves_shape_the_progress()
    {
        float y = 0f;
        Tween.To(() => x, v => x = v, 2f, 1f).SetEase(p => p * p);
        // Rises to the end by half time, then holds.
        var curve = new Handheld.Engine.Mathematics.AnimationCurve(
            new Handheld.Engine.Mathematics.Keyframe(0f, 0f, 0f, 0f),
            new Handheld.Engine.Mathematics.Keyframe(0.5f, 1f, 0f, 0f),
            new Handheld.Engine.Mathematics.Keyframe(1f, 1f, 0f, 0f));
        Tween.To(() => y, v => y = v, 4f, 1f).SetEase(curve);
        Step(3, Quarter);
        // At p = 0.5 the function gives 0.25 of 2, while the curve is already at its second key
        // and y at its end. One frame later p * p is 0.5625 and y must not have moved.
        Assert.Equal(0.5f, x, 5);
        Assert.Equal(4f, y, 4);
        Step(1, Quarter);
        Assert.Equal(2f * 0.5625f, x, 5);
        Assert.Equal(4f, y, 4);
    }

    [Fact]
    public void A_delay_waits_from_the_first_update_and_the_start_is_read_after_it()
    {
        int starts = 0;
        Linear().SetDelay(0.5f).OnStart(() => starts++);
        Step(1, Quarter); // time zero
        Step(1, Quarter);
        x = 10f;          // moved during the delay: still the start
        Step(1, Quarter); // delay over: starts here
        Assert.Equal(1, starts);
        Assert.Equal(10f, x);
        Step(2, Quarter);
        // Two frames after the start is half of the duration: 10 - 9 * 0.5 = 5.5. A start read at
        // creation would give 0.5.
        Assert.Equal(10f + (1f - 10f) * 0.5f, x, 5);
    }

    [Fact]
    public void Game_time_tweens_stop_while_time_is_frozen_and_unscaled_ones_go_on()
    {
        float u = 0f;
        Linear();
        Tween.To(() => u, v => u = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Step(3, Quarter);
        var owner = new object();
        Time.Freeze(owner);
        Step(2, Quarter);
        Assert.Equal(0.5f, x, 5);
        Assert.Equal(1f, u, 5);
        Time.Unfreeze(owner);
        // The frozen frames are not made up afterwards: x goes on from 0.5 by a single quarter,
        // although three frames have passed.
        Step(1, Quarter);
        Assert.Equal(0.75f, x, 5);
    }

    [Fact]
    public void A_tween_time_scale_speeds_its_own_clock()
    {
        var t = Linear(1f, 2f);
        t.timeScale = 2f;
        // Two counted frames are 0.5 s, doubled to 1 s of the 2 s duration, so x is 0.5 instead of
        // 0.25. A scale of 0 then holds the tween in place.
        Step(3, Quarter);
        Assert.Equal(0.5f, x, 5);
        t.timeScale = 0f;
        Step(2, Quarter);
        Assert.Equal(0.5f, x, 5);
    }

    [Fact]
    public void A_tween_made_in_a_callback_starts_in_the_next_frame()
    {
        float y = 0f;
        int firstFrameOfSecond = -1;
        Linear(1f, 0.5f).OnComplete(() =>
            Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).OnStart(() => firstFrameOfSecond = Time.frameCount));
        Step(3, Quarter); // the first completes in frame 3
        Assert.Equal(-1, firstFrameOfSecond);
        // Frame 4 is the new tween's own time zero, so y is still 0 there and first moves in frame
        // 5.
        Step(1, Quarter);
        Assert.Equal(4, firstFrameOfSecond);
        Assert.Equal(0f, y);
        Step(1, Quarter);
        Assert.Equal(0.25f, y, 5);
    }

    [Fact]
    public void A_tween_killed_by_an_earlier_one_in_the_same_frame_writes_nothing_more()
    {
        float y = 0f;
        Tweener<float>? victim = null;
        int victimKills = 0;
        // This tween is made first and updates first, so in frame 3 it kills the victim before the
        // victim's turn. y keeps the 0.25 of frame 2 and never gets the 0.5 of frame 3.
        Linear(1f, 2f).OnUpdate(() => { if (Time.frameCount == 3) victim!.Kill(); });
        victim = Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => victimKills++);
        Step(2, Quarter);
        Assert.Equal(0.25f, y, 5);
        Step(3, Quarter);
        Assert.Equal(0.25f, y, 5);
        Assert.Equal(1, victimKills);
        Assert.Equal(1, Tweens.TotalActive);
    }

    [Fact]
    public void Complete_writes_the_end_and_fires_OnComplete_and_OnKill_once()
    {
        int completes = 0, kills = 0;
        var t = Linear().OnComplete(() => completes++).OnKill(() => kills++);
        Step(2, Quarter);
        // Takes effect at once, with no frame in between. Auto-kill is on, so OnKill fires along
        // with OnComplete, and the handle is dead for the calls below.
        t.Complete();
        Assert.Equal(1f, x);
        Assert.Equal((1, 1), (completes, kills));
        t.Complete();
        t.Kill();
        Step(4, Quarter);
        Assert.Equal((1, 1), (completes, kills));
    }

    [Fact]
    public void Complete_before_the_first_update_still_reads_the_start_and_lands_on_the_end()
    {
        x = 3f;
        // Relative makes the end an offset: 3 + 1 = 4. Complete has to read the start itself here,
        // because no update has done so.
        var t = Linear(1f, 1f).SetRelative();
        t.Complete();
        Assert.Equal(4f, x);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_and_plain_kill_leaves_the_value_where_it_is()
    {
        var a = Linear();
        float y = 0f;
        var b = Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear);
        int completes = 0;
        a.OnComplete(() => completes++);
        Step(3, Quarter);
        a.Kill(complete: true);
        b.Kill();
        Assert.Equal(1f, x);
        Assert.Equal(1, completes);
        Assert.Equal(0.5f, y, 5);
    }

    [Fact]
    public void Goto_pause_play_rewind_and_restart_move_the_playhead()
    {
        int completes = 0;
        // Without auto-kill the tween outlives its completion, which the rewind and restart below
        // depend on.
        var t = Linear(1f, 1f).SetAutoKill(false).OnComplete(() => completes++);
        t.Goto(0.5f);
        Assert.Equal(0.5f, x, 5);
        Assert.False(t.IsPlaying());
        Step(2, Quarter);
        Assert.Equal(0.5f, x, 5);

        t.Play();
        // Both frames count in full, 0.5 to 0.75 to 1, unlike the first frame after the restart
        // below, which only writes the start.
        Step(2, Quarter);
        Assert.Equal(1f, x, 5);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive()); // auto-kill is off
        Assert.Equal(1, completes);

        t.Rewind();
        Assert.Equal(0f, x);
        Assert.False(t.IsPlaying());
        t.Restart();
        Step(1, Quarter); // a restart counts from the next update
        Assert.Equal(0f, x);
        Step(4, Quarter);
        Assert.Equal(1f, x, 5);
        Assert.Equal(2, completes);

        t.Pause();
        // A paused tween still counts as active, but not as playing.
        Assert.Equal(1, Tweens.TotalActive);
        Assert.Equal(0, Tweens.PlayingCount);
    }

    [Fact]
    public void A_killed_handle_stays_dead_and_ignores_every_control()
    {
        var t = Linear();
        Step(2, Quarter);
        t.Kill();
        t.Play();
        t.Restart();
        t.Goto(0.9f);
        t.Complete();
        Step(2, Quarter);
        Assert.Equal(0.25f, x, 5);
        Assert.False(t.IsActive());
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Int_tweens_round_and_virtual_values_report_every_update()
    {
        var ints = new List<int>();
        Tween.Int(0, 10, 1f, ints.Add).SetEase(Ease.Linear);
        var floats = new List<float>();
        Tween.Float(2f, 0f, 0.5f, floats.Add).SetEase(Ease.Linear);
        // The float tween lasts 0.5 s and reports in three updates; the last two frames must add
        // nothing to its list.
        Step(5, Quarter);
        Assert.Equal(new[] { 0, 2, 5, 8, 10 }, ints); // 2.5 and 7.5 round to even
        Assert.Equal(new[] { 2f, 1f, 0f }, floats);
    }

    [Fact]
    public void DelayedCall_fires_once_after_its_delay_in_its_own_time()
    {
        int game = 0, real = 0;
        Tween.DelayedCall(0.5f, () => game++);
        Tween.DelayedCall(0.5f, () => real++, ignoreTimeScale: true);
        var owner = new object();
        Time.Freeze(owner);
        Step(3, Quarter);
        Assert.Equal((0, 1), (game, real));
        Time.Unfreeze(owner);
        // Game time stood still for three frames, so the first call is still at time zero and
        // needs two frames of 0.25 s to fire.
        Step(2, Quarter);
        Assert.Equal((1, 1), (game, real));
        Step(4, Quarter);
        Assert.Equal((1, 1), (game, real));
    }

    [Fact]
    public void Alpha_tweens_leave_the_colour_channels_alone()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 1f);
        Tween.ToAlpha(() => c, v => c = v, 0f, 1f).SetEase(Ease.Linear);
        Step(3, Quarter);
        c.r = 0.9f; // someone else changes the colour meanwhile
        // The setter takes a whole colour, so the tween must take r, g and b from the getter at
        // each write. Channels kept from the start would put 0.2 back into r.
        Step(1, Quarter);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0.25f), c);
    }
}
