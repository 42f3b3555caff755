/*
 * Checks the easing curves by value and by shape. A table pins single points, a second theory runs
 * the whole Ease enum through its end points and the in-out symmetry, and the remaining tests
 * sample the back, elastic and bounce curves. Peak finds how high a curve goes, and Crossings
 * counts how often an elastic curve passes its end value.
 */
using Handheld.Engine.Tweening;

namespace Handheld.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// In-out cases follow from the in curve at double speed and half height: InOutQuad at 0.25 is
    /// InQuad(0.5) / 2 = 0.125, and InOutBounce at 0.25 is 0.234375 / 2 = 0.1171875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14644662f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    public void Eases_take_their_textbook_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Eases.Evaluate(ease, t), 5);

    /// <summary>
    /// Built from the enum, so a newly added ease is tested without an edit here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_lands_on_one(Ease ease)
    {
        Assert.Equal(0f, Eases.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f), 5);
        // In-out eases are point-symmetric about the middle.
        if (ease.ToString().StartsWith("InOut", StringComparison.Ordinal))
            Assert.Equal(1f, Eases.Evaluate(ease, 0.3f) + Eases.Evaluate(ease, 0.7f), 4);
    }

    /// <summary>
    /// Samples 1001 evenly spaced points, both ends included, so a peak between two samples is read
    /// slightly low.
    /// </summary>
    private static float Peak(Func<float, float> f)
    {
        float max = float.MinValue;
        for (int i = 0; i <= 1000; i++) max = MathF.Max(max, f(i / 1000f));
        return max;
    }

    [Fact]
    public void Out_back_overshoots_by_its_overshoot_and_zero_overshoot_is_out_cubic()
    {
        // The usual 1.70158 swings about 10% past the end.
        Assert.InRange(Peak(t => Eases.Evaluate(Ease.OutBack, t)), 1.09f, 1.11f);
        // The NaN last argument must not reach the result: MathF.Max would pass it on, and a
        // comparison with NaN is false.
        Assert.True(Peak(t => Eases.Evaluate(Ease.OutBack, t, 3f, float.NaN)) > Peak(t => Eases.Evaluate(Ease.OutBack, t)));
        // A step of 0.125 is exact in binary, so the loop really reaches 1.
        for (float t = 0f; t <= 1f; t += 0.125f)
            Assert.Equal(Eases.Evaluate(Ease.OutCubic, t), Eases.Evaluate(Ease.OutBack, t, 0f, float.NaN), 5);
        Assert.Equal(Eases.DefaultOvershoot, 1.70158f);
    }

    [Fact]
    public void Out_elastic_overshoots_then_settles_on_one_and_its_amplitude_matters()
    {
        Assert.True(Peak(t => Eases.Evaluate(Ease.OutElastic, t)) > 1.2f);
        Assert.Equal(1f, Eases.Evaluate(Ease.OutElastic, 0.95f), 2);
        // Both curves have the same period, so the amplitude alone explains the difference in
        // height.
        float big = Peak(t => Eases.Evaluate(Ease.OutElastic, t, 2f, 0.3f));
        float plain = Peak(t => Eases.Evaluate(Ease.OutElastic, t, 1.05f, 0.3f));
        Assert.True(big > plain);
        // A longer period swings fewer times: fewer crossings of the end value.
        Assert.True(Crossings(0.15f) > Crossings(0.6f));

        static int Crossings(float period)
        {
            int n = 0;
            float prev = Eases.Evaluate(Ease.OutElastic, 0.001f, 1f, period) - 1f;
            for (int i = 2; i < 1000; i++)
            {
                float v = Eases.Evaluate(Ease.OutElastic, i / 1000f, 1f, period) - 1f;
                // A sample exactly on the end value is not counted itself; the next one differs in
                // sign from zero and is counted instead.
                if (MathF.Sign(v) != MathF.Sign(prev) && v != 0f) n++;
                prev = v;
            }
            return n;
        }
    }

    [Fact]
    public void Bounce_touches_the_end_at_each_bounce_and_never_passes_it()
    {
        foreach (float t in new[] { 1f / 2.75f, 2f / 2.75f, 2.5f / 2.75f })
            Assert.Equal(1f, Eases.Evaluate(Ease.OutBounce, t), 4);
        // Each rebound is smaller: the dips between the touches rise toward the end.
        Assert.Equal(0.75f, Eases.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 4);
        // The gap to 1 shrinks to a quarter each time: 1/4, 1/16, 1/64.
        Assert.Equal(0.9375f, Eases.Evaluate(Ease.OutBounce, 2.25f / 2.75f), 4);
        Assert.Equal(0.984375f, Eases.Evaluate(Ease.OutBounce, 2.625f / 2.75f), 4);
        Assert.True(Peak(t => Eases.Evaluate(Ease.OutBounce, t)) <= 1.0001f);
    }
}
