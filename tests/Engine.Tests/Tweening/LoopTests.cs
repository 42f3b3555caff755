/*
 * Checks how looped tweens move, count their loops and end. The tests tween the field x, usually
 * through the one-second 0 to 1 tween that Tw builds, advance the engine by hand with Step, then
 * compare x and the callback counts. A tween's first frame shows time zero, so n quarter-second
 * frames reach (n - 1) / 4 seconds. The tweens read their start from x, so the expected values
 * hold only while x is 0 when a test begins.
 */
using Handheld.Engine.Tweening;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Tweening;

public sealed class LoopTests : EngineTest
{
    private const float Quarter = 0.25f;

    private float x;

    private Tweener<float> Tw(Ease ease = Ease.Linear) => Tween.To(() => x, v => x = v, 1f, 1f).SetEase(ease);

    /// <summary>Values after each quarter second (the first frame is time zero).</summary>
    private List<float> Sample(int frames)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            Step(1, Quarter);
            values.Add(x);
        }
        return values;
    }

    [Fact]
    public void Yoyo_twice_plays_back_in_reverse_time_and_ends_where_it_started()
    {
        int steps = 0, completes = 0;
        // The way out and the way back count as two loops, so the step callback runs twice while
        // completion runs once, at the end.
        Tw(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completes++);
        var v = Sample(9);
        // Forward: out-quad. Backward: the same curve run backwards in time, so 1.25 s shows OutQuad(0.75).
        float[] expected = [0f, 0.4375f, 0.75f, 0.9375f, 1f, 0.9375f, 0.75f, 0.4375f, 0f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], v[i], 5);
        Assert.Equal((2, 1), (steps, completes));
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_each_loop()
    {
        int steps = 0;
        Tw().SetLoops(3).OnStepComplete(() => steps++);
        var v = Sample(13);
        // At a loop boundary the next loop has already begun (its start shows).
        float[] expected = [0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 1f];
        // Quarters add up exactly in binary and the ease is linear, so this comparison needs no
        // tolerance.
        Assert.Equal(expected, v);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Incremental_loops_carry_on_from_each_end()
    {
        Tw().SetLoops(3, LoopType.Incremental);
        var v = Sample(13);
        // Index 5 is 1.25 s: one finished loop contributes 1 and the second adds 0.25.
        Assert.Equal(1.25f, v[5], 5);
        Assert.Equal(2.5f, v[10], 5);
        Assert.Equal(3f, v[12], 5);
    }

    [Theory]
    [InlineData(LoopType.Restart, 0.25f)]
    [InlineData(LoopType.Yoyo, 0.75f)]
    [InlineData(LoopType.Incremental, 11.25f)]
    public void Infinite_loops_keep_going(LoopType type, float valueAfter11Point25Seconds)
    {
        int steps = 0;
        var t = Tw().SetLoops(-1, type).OnStepComplete(() => steps++);
        Step(1, Quarter);
        // The frame before showed time zero, so these 45 reach 11.25 s: 11 finished loops and a
        // quarter of the twelfth. Yoyo runs its twelfth loop backwards, hence 0.75; incremental
        // gives 11 + 0.25.
        Step(45, Quarter);
        Assert.Equal(valueAfter11Point25Seconds, x, 4);
        Assert.Equal(11, steps);
        Assert.True(t.IsPlaying());
        Assert.Equal(float.PositiveInfinity, t.Duration());
    }

    [Fact]
    public void One_long_frame_completes_every_loop_once_and_the_tween_once()
    {
        int steps = 0, completes = 0;
        Tw().SetLoops(5, LoopType.Yoyo).SetUpdate(true).OnStepComplete(() => steps++).OnComplete(() => completes++);
        Step(1, Quarter);
        // A minute outlasts the five one-second loops, so a single update has to report five steps
        // but one completion.
        Step(1, 60f);
        Assert.Equal((5, 1), (steps, completes));
        Assert.Equal(1f, x); // an odd yoyo count ends at the end value
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 0)]
    [InlineData(LoopType.Yoyo, 5)]
    [InlineData(LoopType.Restart, 2)]
    public void Completing_an_infinite_loop_ends_its_current_loop(LoopType type, int quarters)
    {
        int completes = 0;
        var t = Tw().SetLoops(-1, type).OnComplete(() => completes++);
        // With yoyo, 0 quarters stops on the way out and 5 quarters (1.25 s) on the way back; both
        // must end at 0.
        Step(1 + quarters, Quarter);
        t.Complete();
        // A yoyo pulse comes back to rest; a restart loop lands on its end.
        Assert.Equal(type == LoopType.Yoyo ? 0f : 1f, x);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void A_zero_length_tween_completes_at_its_first_update()
    {
        int completes = 0;
        Tween.To(() => x, v => x = v, 5f, 0f).OnComplete(() => completes++);
        Step(1, Quarter);
        Assert.Equal(5f, x);
        Assert.Equal(1, completes);
    }
}
