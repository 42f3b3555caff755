/*
 * Checks how a sequence lays out its children and callbacks in time and how it plays, loops,
 * completes and dies. Tests build a timeline from the linear tweens A, B and C, which write the
 * fields a, b and c, and from Mark callbacks, which append a name and time to the log. They then
 * advance the engine with Step and compare the fields and the log. The first frame shows sequence
 * time zero, so the logged times are right only in tests whose first step is one Eighth.
 */
using Handheld.Engine.Tweening;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Tweening;

public sealed class SequenceTests : EngineTest
{
    private const float Eighth = 0.125f;

    private float a, b, c;
    private readonly List<string> log = new();

    private Tweener<float> A(float end, float duration) => Tween.To(() => a, v => a = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> B(float end, float duration) => Tween.To(() => b, v => b = v, end, duration).SetEase(Ease.Linear);
    private Tweener<float> C(float end, float duration) => Tween.To(() => c, v => c = v, end, duration).SetEase(Ease.Linear);

    /// <summary>Seconds since the first frame, which is the sequence's time zero.</summary>
    private static float Now => Time.unscaledTime - Eighth;

    /// <summary>
    /// The time is read when the callback fires, not when it is built. Callbacks that fire in one
    /// long frame therefore share a timestamp, and the long-frame tests compare just the part
    /// before '@'.
    /// </summary>
    private Action Mark(string name) => () => log.Add($"{name}@{Now:0.###}");

    [Fact]
    public void Callbacks_fire_at_their_times_measured_from_the_first_update()
    {
        // The countdown's shape: digits every 0.75 s, a fade, then the round.
        var s = Tween.Sequence()
            .InsertCallback(0f, Mark("3"))
            .InsertCallback(0.75f, Mark("2"))
            .InsertCallback(1.5f, Mark("1"))
            .InsertCallback(2.25f, Mark("go"))
            .Insert(2.5f, A(1f, 0.25f))
            .InsertCallback(3f, Mark("start"))
            .OnComplete(Mark("done"));
        // The fade ends at 2.75, so it is the callback at 3 that sets the length: a callback past
        // the last tween extends the sequence.
        Assert.Equal(3f, s.Duration());
        Step(1, Eighth);
        Assert.Equal(new[] { "3@0" }, log);
        Step(24, Eighth);
        // "start" and "done" share time 3; the sequence's own completion comes after the last
        // callback on its timeline.
        Assert.Equal(new[] { "3@0", "2@0.75", "1@1.5", "go@2.25", "start@3", "done@3" }, log);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void Append_join_insert_and_intervals_lay_out_the_timeline()
    {
        var s = Tween.Sequence()
            .Append(A(1f, 1f))          // 0 - 1
            .Join(B(1f, 0.5f))          // 0 - 0.5, with A
            .AppendInterval(0.5f)       // 1 - 1.5
            .Append(C(1f, 0.5f))        // 1.5 - 2
            .Insert(0.25f, B(2f, 0.25f)); // 0.25 - 0.5: takes b over from the first B
        Assert.Equal(2f, s.Duration());

        var at = new Dictionary<float, (float, float, float)>();
        Step(1, Eighth);
        for (int i = 1; i <= 16; i++)
        {
            Step(1, Eighth);
            // Multiples of an eighth are exact floats, so the literal keys below, such as 1.75f,
            // find their entries.
            at[i * Eighth] = (a, b, c);
        }
        Assert.Equal((0.25f, 0.5f, 0f), at[0.25f]); // the inserted B starts from where the first left b
        // Both B tweens end at 0.5, one at 1 and one at 2. Reading 2 shows that the later-starting
        // one writes last.
        Assert.Equal((0.5f, 2f, 0f), at[0.5f]);
        Assert.Equal((1f, 2f, 0f), at[1.25f]);
        Assert.Equal((1f, 2f, 0.5f), at[1.75f]);
        Assert.Equal((1f, 2f, 1f), at[2f]);
    }

    /// <summary>
    /// Each prepend shifts what is already placed. A starts at 0, moves to 0.25 behind B, then to
    /// 0.5 behind the interval, and the callback moves with it from 0.5 to 1.
    /// </summary>
    [Fact]
    public void Prepend_and_prepend_interval_push_everything_later()
    {
        var s = Tween.Sequence()
            .Append(A(1f, 0.5f))
            .InsertCallback(0.5f, Mark("after a"))
            .Prepend(B(1f, 0.25f))
            .PrependInterval(0.25f);
        Assert.Equal(1f, s.Duration());
        Step(1, Eighth);
        Step(4, Eighth); // 0.5 s: B just ended, A starting
        Assert.Equal((0f, 1f), (a, b));
        Step(4, Eighth);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "after a@1" }, log);
    }

    [Fact]
    public void A_later_step_reads_its_start_when_reached_even_inside_one_long_frame()
    {
        // The bin's lid: open, pause, close. The close must start from the open angle.
        Tween.Sequence()
            .Append(A(105f, 0.25f))
            .AppendInterval(0.5f)
            .Append(A(0f, 0.25f))
            .SetUpdate(true);
        Step(1, Eighth);
        Step(1, 0.875f); // jumps over the open and the pause, into the middle of the close
        // The close runs from 0.75 to 1, so 0.875 is its middle and 105 / 2 = 52.5. Had it read
        // its start when it was built, a would go from 0 to 0 and show 0.
        Assert.Equal(52.5f, a, 4);
    }

    [Fact]
    public void One_long_frame_fires_every_callback_once_in_time_order()
    {
        int completes = 0;
        var s = Tween.Sequence().SetUpdate(true).OnComplete(() => completes++);
        // Added from last to first, so the expected order can come only from the times and not
        // from the order of insertion.
        for (int i = 9; i >= 1; i--) s.InsertCallback(i * 0.1f, Mark($"c{i}"));
        s.Insert(0.3f, A(1f, 0.15f).OnComplete(Mark("tween"))); // ends at 0.45
        Step(1, Eighth);
        Step(1, 5f);
        Assert.Equal(new[] { "c1", "c2", "c3", "c4", "tween", "c5", "c6", "c7", "c8", "c9" }, log.Select(l => l.Split('@')[0]));
        Assert.Equal(1, completes);
        Assert.Equal(1f, a);
    }

    [Fact]
    public void Callbacks_at_the_same_time_keep_the_order_they_were_added()
    {
        Tween.Sequence()
            .InsertCallback(0.25f, Mark("first"))
            .InsertCallback(0f, Mark("zero"))
            .InsertCallback(0.25f, Mark("second"));
        Step(4, Eighth);
        Assert.Equal(new[] { "zero@0", "first@0.25", "second@0.25" }, log);
    }

    /// <summary>
    /// The way out lasts 1 s, so a moment t on it returns at 2 - t: "mid" fires at 0.25 and again
    /// at 1.75.
    /// </summary>
    [Fact]
    public void A_yoyo_sequence_plays_its_values_and_callbacks_back_in_reverse()
    {
        Tween.Sequence()
            .Append(A(1f, 0.5f))
            .InsertCallback(0.25f, Mark("mid"))
            .Append(B(1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(Mark("step"));
        var samples = new List<(float, float)>();
        Step(1, Eighth);
        for (int i = 0; i < 16; i++)
        {
            Step(1, Eighth);
            samples.Add((a, b));
        }
        // The time-zero frame is not sampled, so samples[i] holds the values at (i + 1) / 8
        // seconds.
        Assert.Equal((1f, 0.5f), samples[5]);   // 0.75 s, going out
        Assert.Equal((1f, 0.5f), samples[9]);   // 1.25 s = 0.75 s on the way back
        Assert.Equal((1f, 0f), samples[11]);    // 1.5 s = 0.5 s back: b is home, a not yet moved
        Assert.Equal((0.5f, 0f), samples[13]);  // 1.75 s: a halfway home
        Assert.Equal((0f, 0f), samples[15]);
        Assert.Equal(new[] { "mid@0.25", "step@1", "mid@1.75", "step@2" }, log);
    }

    [Fact]
    public void A_restart_loop_puts_every_child_back_before_replaying()
    {
        Tween.Sequence()
            .Append(A(1f, 0.25f))
            .Append(A(5f, 0.25f))
            .InsertCallback(0f, Mark("top"))
            .SetLoops(3);
        var aValues = new List<float>();
        for (int i = 0; i < 13; i++)
        {
            Step(1, Eighth);
            aValues.Add(a);
        }
        // One pass lasts 0.5 s: a goes 0 to 1, then 1 to 5, with 3 halfway. The 0 at each loop
        // boundary shows that a was rewound; without that the next pass would start from 5.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 3f, 0f, 0.5f, 1f, 3f, 0f, 0.5f, 1f, 3f, 5f }, aValues);
        // No "top" at 1.5: the last pass ends there and no new one begins.
        Assert.Equal(new[] { "top@0", "top@0.5", "top@1" }, log);
    }

    [Fact]
    public void Callbacks_fire_once_per_pass_when_one_frame_spans_several_loops()
    {
        Tween.Sequence()
            .InsertCallback(0.25f, Mark("a"))
            .InsertCallback(0.75f, Mark("b"))
            .AppendInterval(0.25f)
            .SetLoops(3)
            .SetUpdate(true);
        Step(1, Eighth);
        Step(1, 10f);
        Assert.Equal(new[] { "a", "b", "a", "b", "a", "b" }, log.Select(l => l.Split('@')[0]));
    }

    /// <summary>
    /// The inner sequence starts at 0.5 on the outer one, so its callback at 0.25 fires at 0.75.
    /// There it ties with the outer callback and comes first; its completion comes at 0.5 + 0.5 =
    /// 1.
    /// </summary>
    [Fact]
    public void Nested_sequences_run_on_the_parent_timeline()
    {
        var inner = Tween.Sequence()
            .Append(B(1f, 0.5f))
            .InsertCallback(0.25f, Mark("inner"))
            .OnComplete(Mark("inner done"));
        var outer = Tween.Sequence()
            .Append(A(1f, 0.5f))
            .Append(inner)
            .InsertCallback(0.75f, Mark("outer"));
        Assert.True(inner.IsInSequence());
        Assert.Equal(1f, outer.Duration());
        Step(1, Eighth);
        Step(6, Eighth);
        Assert.Equal(0.5f, b, 5);
        Step(2, Eighth);
        Assert.Equal(new[] { "inner@0.75", "outer@0.75", "inner done@1" }, log);
        Assert.Equal(1f, b);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_they_write_nothing_more()
    {
        int childKills = 0, kills = 0;
        var s = Tween.Sequence()
            .Append(A(1f, 1f).OnKill(() => childKills++))
            .OnKill(() => kills++);
        Step(3, Eighth);
        s.Kill();
        Step(3, Eighth);
        // Three frames reach 0.25 s, and the three frames after the kill must leave a where it
        // was.
        Assert.Equal(0.25f, a, 5);
        Assert.Equal((1, 1), (childKills, kills));
        Assert.False(s.IsActive());
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void A_tween_in_a_sequence_is_not_counted_or_driven_on_its_own()
    {
        var child = A(1f, 1f);
        var s = Tween.Sequence().Append(child);
        // Only the sequence counts; the child left the total when it was appended.
        Assert.Equal(1, Tweens.TotalActive);
        child.Pause(); // ignored with a warning: the sequence drives it
        Step(5, Eighth);
        Assert.Equal(0.5f, a, 5);
        Assert.True(child.IsPlaying());
        s.Pause();
        // The child has no play state of its own here: it reports that of the sequence driving it.
        Assert.False(child.IsPlaying());
    }

    [Fact]
    public void Completing_a_sequence_writes_every_end_and_skips_its_callbacks_unless_asked()
    {
        var quiet = Tween.Sequence().Append(A(1f, 1f)).AppendCallback(Mark("quiet")).OnComplete(Mark("quiet done"));
        var loud = Tween.Sequence().Append(B(2f, 1f)).AppendCallback(Mark("loud")).OnComplete(Mark("loud done"));
        Step(1, Eighth);
        quiet.Complete();
        loud.Complete(withCallbacks: true);
        Assert.Equal((1f, 2f), (a, b));
        // The flag governs callbacks placed on the timeline, not OnComplete, so "quiet done" is
        // logged but "quiet" is not. The time stays 0 because no frame ran in between.
        Assert.Equal(new[] { "quiet done@0", "loud@0", "loud done@0" }, log);
    }

    /// <summary>
    /// Refused as children are the sequence itself, a tween with endless loops, which has no finite
    /// length to place, and a tween that already belongs to another sequence. Both a started
    /// sequence and one nested in a parent refuse additions.
    /// </summary>
    [Fact]
    public void A_sequence_refuses_changes_once_started_and_bad_children()
    {
        var s = Tween.Sequence().Append(A(1f, 1f));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
        Assert.Throws<InvalidOperationException>(() => s.Append(B(1f, 1f).SetLoops(-1)));
        var shared = C(1f, 1f);
        Tween.Sequence().Append(shared);
        Assert.Throws<InvalidOperationException>(() => s.Append(shared));
        var inner = Tween.Sequence();
        Tween.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.AppendInterval(1f)); // its place is already measured
        Step(1, Eighth);
        Assert.Throws<InvalidOperationException>(() => s.Append(B(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => s.SetLoops(2));
    }

    /// <summary>
    /// The two delays add up: the sequence waits 0.25 s, then A waits another 0.25 s, so A runs
    /// from 0.5 to 1. The callback is appended after A's delay and duration, at sequence time 0.75,
    /// which is 1 s on the clock.
    /// </summary>
    [Fact]
    public void Sequence_delay_and_child_delay_shift_the_timeline()
    {
        Tween.Sequence()
            .Append(A(1f, 0.5f).SetDelay(0.25f))
            .AppendCallback(Mark("end"))
            .SetDelay(0.25f);
        Step(1, Eighth);
        Step(4, Eighth); // 0.5: sequence time 0.25, A just starting
        Assert.Equal(0f, a);
        Step(4, Eighth);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "end@1" }, log);
    }
}
