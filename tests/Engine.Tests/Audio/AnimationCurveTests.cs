/*
 * Checks how an AnimationCurve is evaluated and how its key list behaves under edits. Build turns
 * a name from the test data into a curve, and the expected values are worked out by hand from the
 * cubic Hermite form. The wrapping tests share one straight line over 0 to 2, so a wrapped time
 * can be read from the value. The editing tests depend on two rules: keys stay sorted by time, and
 * no two keys share a time.
 */
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Audio;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Keyframe takes time, value, in tangent and out tangent; the two-argument form leaves both
    /// tangents flat. Attributes can hold only constants, so the cases pass a name instead of a
    /// curve.
    /// </summary>
    private static AnimationCurve Build(string name) => name switch
    {
        // Flat tangents: the smoothstep 3s² - 2s³.
        "flat" => new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)),
        // Out 2, in -2 between equal values: the parabola 2s(1 - s).
        "arch" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f, -2f, 0f)),
        // Tangents equal to the chord slope over a 2-second segment: a straight line (tangents scale with the segment length).
        "wide" => new AnimationCurve(new Keyframe(2f, 1f, 0f, 1f), new Keyframe(4f, 3f, 1f, 0f)),
        // Three keys: each segment uses its own pair.
        "three" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f), new Keyframe(2f, 0f, -1f, 0f)),
        // Infinite out tangent: a step that holds until the next key.
        "step" => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)),
        "linear" => AnimationCurve.Linear(0f, 2f, 4f, 10f),
        "ease" => AnimationCurve.EaseInOut(0f, 0f, 1f, 1f),
        "constant" => AnimationCurve.Constant(0f, 1f, 0.7f),
        "single" => new AnimationCurve(new Keyframe(3f, 5f)),
        "empty" => new AnimationCurve(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// For "three" at 1.25 the segment from 1 to 2 applies with s = 0.25: the value part is 1 *
    /// 0.84375 and the end tangent adds -1 * (s³ - s²) = 0.046875, which makes 0.890625. A single
    /// key gives its value at any time, and an empty curve gives 0.
    /// </summary>
    [Theory]
    [InlineData("flat", 0.25f, 0.15625f)]
    [InlineData("flat", 0.5f, 0.5f)]
    [InlineData("arch", 0.5f, 0.5f)]
    [InlineData("arch", 0.25f, 0.375f)]
    [InlineData("wide", 2.5f, 1.5f)]
    [InlineData("wide", 3.5f, 2.5f)]
    [InlineData("three", 1f, 1f)]
    [InlineData("three", 0.5f, 0.5f)]
    [InlineData("three", 1.25f, 0.890625f)]
    [InlineData("step", 0.99f, 0f)]
    [InlineData("step", 1f, 1f)]
    [InlineData("linear", 1f, 4f)]
    [InlineData("linear", 3f, 8f)]
    [InlineData("ease", 0.25f, 0.15625f)]
    [InlineData("ease", 0.75f, 0.84375f)]
    [InlineData("constant", 0.4f, 0.7f)]
    [InlineData("single", -100f, 5f)]
    [InlineData("single", 100f, 5f)]
    [InlineData("empty", 1f, 0f)]
    public void Evaluates_hermite_segments(string curve, float time, float expected) =>
        Assert.Equal(expected, Build(curve).Evaluate(time), 4);

    /// <summary>
    /// The line has slope 1/2 over 0 to 2. Loop takes -0.5 to 1.5, so 0.75, and 4 back to the
    /// start, so 0. PingPong runs back after 2: 2.5 becomes 1.5 and gives 0.75, while 5 is one full
    /// round trip of 4 plus 1 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Clamp, -1f, 0f)]
    [InlineData(WrapMode.Clamp, 3f, 1f)]
    [InlineData(WrapMode.Loop, 3f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.5f, 0.75f)]
    [InlineData(WrapMode.Loop, 4f, 0f)]
    [InlineData(WrapMode.PingPong, 2.5f, 0.75f)]
    [InlineData(WrapMode.PingPong, 3f, 0.5f)]
    [InlineData(WrapMode.PingPong, 5f, 0.5f)]
    [InlineData(WrapMode.PingPong, -0.5f, 0.25f)]
    public void Wraps_outside_the_keys(WrapMode mode, float time, float expected)
    {
        var c = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        c.preWrapMode = mode;
        c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void Pre_and_post_wrap_are_independent()
    {
        var c = AnimationCurve.Linear(0f, 0f, 2f, 1f);
        c.preWrapMode = WrapMode.Clamp;
        c.postWrapMode = WrapMode.Loop;
        // Clamp holds the first value before the keys, while Loop takes 2.5 to 0.5 after them,
        // which gives 0.25.
        Assert.Equal(0f, c.Evaluate(-0.5f), 4);
        Assert.Equal(0.25f, c.Evaluate(2.5f), 4);
    }

    [Fact]
    public void Keys_stay_sorted_and_unique_through_edits()
    {
        // Given in the wrong order on purpose: the constructor has to sort them.
        var c = new AnimationCurve(new Keyframe(2f, 2f), new Keyframe(0f, 0f));
        Assert.Equal([0f, 2f], c.keys.Select(k => k.time));

        Assert.Equal(1, c.AddKey(new Keyframe(1f, 5f)));
        // Time 1 is taken, so the key is refused with -1 and the value 5 stays.
        Assert.Equal(-1, c.AddKey(1f, 9f));
        Assert.Equal(3, c.length);
        Assert.Equal(5f, c[1].value);

        // The key moves from time 0 past the one at 1, so its index changes from 0 to 1, and the
        // new index is what MoveKey returns.
        Assert.Equal(1, c.MoveKey(0, new Keyframe(1.5f, 7f)));
        Assert.Equal([1f, 1.5f, 2f], c.keys.Select(k => k.time));

        c.RemoveKey(0);
        Assert.Equal([1.5f, 2f], c.keys.Select(k => k.time));
    }

    [Fact]
    public void Moving_a_key_onto_another_is_refused_and_keeps_the_original()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        Assert.Equal(-1, c.MoveKey(0, new Keyframe(1f, 3f)));
        Assert.Equal([0f, 1f], c.keys.Select(k => k.time));
        Assert.Equal(0f, c[0].value);
    }

    [Fact]
    public void Added_value_keys_get_the_slope_between_their_neighbours()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(2f, 4f));
        // The new key lies off the line between its neighbours, yet both tangents are that line's
        // slope, (4 - 0) / (2 - 0) = 2.
        int i = c.AddKey(1f, 1f);
        Assert.Equal(2f, c[i].inTangent, 5);
        Assert.Equal(2f, c[i].outTangent, 5);
    }

    [Fact]
    public void The_keys_array_is_a_copy()
    {
        var c = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var keys = c.keys;
        // Changes only the copy; the curve sees the edit once the array is assigned back below.
        keys[1].value = 100f;
        Assert.Equal(1f, c.Evaluate(1f));
        c.keys = keys;
        Assert.Equal(100f, c.Evaluate(1f));
    }
}
