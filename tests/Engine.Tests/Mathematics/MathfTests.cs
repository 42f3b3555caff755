/*
 * Checks the scalar helpers on Mathf against worked values: wrapping, angles, interpolation,
 * rounding, powers of two, smoothing, noise and colour curves. Single calls are compared with a
 * known answer, many of them as theory rows. The SmoothDamp tests run a frame loop instead,
 * feeding back both the returned position and the ref velocity, because the velocity is the state
 * that links one frame to the next. Where an Assert.Equal on floats has no tolerance, the result
 * must match exactly.
 */
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Mathematics;

public sealed class MathfTests
{
    /// <summary>
    /// A negative t wraps up from the top, so -10 in 360 gives 350, where C#'s % would leave -10.
    /// The range is half open: t equal to length gives 0, as the 5, 5 row shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 0f)]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(720f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    [InlineData(-0.25f, 1f, 0.75f)]
    [InlineData(5f, 5f, 0f)]
    public void Repeat_loops_into_zero_to_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.Repeat(t, length), 1e-4f);

    /// <summary>
    /// The wave repeats every 2 × length. With length 2, 5.5 wraps to 1.5 on the rising half, while
    /// -1 wraps to 3 on the falling half and comes out as 2 - 1 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-1f, 2f, 1f)]
    public void PingPong_bounces_between_zero_and_length(float t, float length, float expected) =>
        Assert.Equal(expected, Mathf.PingPong(t, length), 1e-4f);

    /// <summary>
    /// The expected value is target - current wrapped into the range above -180 up to and including
    /// 180. From 0 to 190 the difference is 190, which becomes 190 - 360 = -170.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]   // half turns come out as +180
    [InlineData(720f, 45f, 45f)]
    [InlineData(-30f, 300f, -30f)]
    [InlineData(0f, 190f, -170f)]
    public void DeltaAngle_is_the_shortest_signed_turn(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 1e-3f);

    /// <summary>
    /// The result is a plus part of the short turn and is not wrapped afterwards. From 350 to 10
    /// the turn is +20, so halfway is 360 rather than 0; from 10 to 350 it is -20, so halfway is 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]      // t is clamped
    public void LerpAngle_goes_the_short_way(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 1e-3f);

    /// <summary>
    /// The step limits the short signed turn: 10 to 350 is -20 degrees, so a step of 5 goes down to
    /// 5. Once the step covers the whole turn, the target comes back as it was passed in.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 50f, 10f)]   // lands on the target itself, not 370
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngle_steps_the_short_way(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowardsAngle(current, target, step), 1e-3f);

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 3f, 7f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowards_never_passes_the_target(float current, float target, float step, float expected) =>
        Assert.Equal(expected, Mathf.MoveTowards(current, target, step), 1e-5f);

    [Fact]
    public void Interpolation_helpers()
    {
        Assert.Equal(7.5f, Mathf.Lerp(5, 10, 0.5f));
        Assert.Equal(10f, Mathf.Lerp(5, 10, 3f));
        Assert.Equal(20f, Mathf.LerpUnclamped(5, 10, 3f));
        Assert.Equal(0.25f, Mathf.InverseLerp(10, 20, 12.5f));
        Assert.Equal(1f, Mathf.InverseLerp(10, 20, 30));
        // Equal endpoints would make this 2 / 0, so the helper has to answer 0 for an empty range.
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 7));
        // A descending range works too: (12.5 - 20) / (10 - 20) = 0.75.
        Assert.Equal(0.75f, Mathf.InverseLerp(20, 10, 12.5f));
        Assert.Equal(0.5f, Mathf.SmoothStep(0, 1, 0.5f), 1e-6f);
        Assert.Equal(0.104f, Mathf.SmoothStep(0, 1, 0.2f), 1e-5f);   // 3t² − 2t³
        Assert.Equal(20f, Mathf.SmoothStep(10, 20, 5f));
    }

    /// <summary>
    /// Halves have to come from values a float holds exactly, such as 2.5 and 3.5; adding 0.5 and
    /// flooring would turn 2.5 into 3 and fail the first row.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    [InlineData(-0.4f, 0)]
    public void RoundToInt_sends_halves_to_even(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));

    [Fact]
    public void Rounding_sign_and_approximately()
    {
        // Negative inputs tell floor from a plain int cast, which cuts toward zero and would give
        // -2 here.
        Assert.Equal(-3, Mathf.FloorToInt(-2.1f));
        Assert.Equal(-2, Mathf.CeilToInt(-2.9f));
        Assert.Equal(3, Mathf.CeilToInt(2.01f));
        // Zero counts as positive, so callers get 1 or -1 here and not 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        // The tolerance grows with the size of the values: a gap of about 1e-4 passes at 1000,
        // while a gap of 1e-6 next to zero must be rejected below.
        Assert.True(Mathf.Approximately(1000f, 1000.0001f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.True(Mathf.Approximately(0f, 0f));
        Assert.False(Mathf.Approximately(0f, 1e-6f));
        Assert.Equal(1f, Mathf.Min(3f, 1f, 2f));
        Assert.Equal(3, Mathf.Max(3, 1, 2));
    }

    /// <summary>
    /// Closest compares the distance to the powers on both sides: 5 is 1 from 4 and 3 from 8, so 4
    /// wins, while 6 is 2 from both. Zero has no power below it and gives 1 for both results.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(1, 1, 1)]
    [InlineData(3, 4, 4)]
    [InlineData(5, 8, 4)]
    [InlineData(6, 8, 8)]       // a tie goes up
    [InlineData(100, 128, 128)]
    [InlineData(1025, 2048, 1024)]
    public void Powers_of_two(int value, int next, int closest)
    {
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
        // A value is a power of two exactly when rounding it up leaves it unchanged, so the
        // expected answer is derived from the next column.
        Assert.Equal(value == next && value > 0, Mathf.IsPowerOfTwo(value));
    }

    [Fact]
    public void SmoothDamp_converges_without_overshoot()
    {
        float x = 0f, v = 0f, last = 0f;
        for (int i = 0; i < 300; i++)
        {
            // The same v must go back in on each frame. 300 frames of 1/60 s make 5 s, many times
            // the 0.3 s smoothing time, so both position and velocity have settled by the checks
            // after the loop.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, Mathf.Infinity, 1f / 60f);
            Assert.True(x <= 10f, $"overshot to {x} at frame {i}");
            Assert.True(x >= last, "moved backward");
            last = x;
        }
        Assert.Equal(10f, x, 1e-3f);
        Assert.Equal(0f, v, 1e-2f);
        // Even with a step far larger than the smoothing time it lands, not flies past.
        float y = 0f, w = 0f;
        y = Mathf.SmoothDamp(y, 1f, ref w, 0.05f, Mathf.Infinity, 1f);
        Assert.InRange(y, 0f, 1f);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 0f)]
    [InlineData(0.3f, 0.3f, 0f)]
    [InlineData(0.3f, 0.6f, 0f)]
    [InlineData(0.5f, 0.25f, 4f)]   // starting with a velocity toward the target
    [InlineData(0.2f, 0.5f, -3f)]   // and away from it
    public void SmoothDamp_follows_the_critically_damped_spring(float smoothTime, float at, float v0)
    {
        const float x0 = -10f, dt = 1f / 120f;
        float x = x0, v = v0;
        // Rounding before the cast matters because at / dt can land just under a whole number and
        // a bare cast would drop a frame. For 0.3 s this gives 36 frames.
        int frames = (int)MathF.Round(at / dt);
        for (int i = 0; i < frames; i++) x = Mathf.SmoothDamp(x, 0f, ref v, smoothTime, Mathf.Infinity, dt);
        float t = frames * dt, omega = 2f / smoothTime;
        // Closed form of a critically damped spring with its target at 0 and omega = 2 /
        // smoothTime. For smoothTime 0.3 at 0.3 s from rest, omega × t is 2, so x = (-10 - 20) ×
        // e^-2, about -4.06.
        float expected = (x0 + (v0 + omega * x0) * t) * MathF.Exp(-omega * t);
        Assert.Equal(expected, x, 0.05f);
    }

    [Fact]
    public void SmoothDamp_caps_the_speed()
    {
        float x = 0f, v = 0f, speed = 0f;
        for (int i = 0; i < 60; i++)
        {
            float before = x;
            x = Mathf.SmoothDamp(x, 100f, ref v, 0.1f, 5f, 1f / 60f);
            // One frame's movement times 60 gives units per second, measured from the positions
            // rather than read from v.
            speed = (x - before) * 60f;
            Assert.True(speed <= 5.01f, $"moved at {speed} units/s");
        }
        // speed still holds the last frame's value. After one second at no more than about 5
        // units/s the target at 100 is far off, so braking has not begun and a low speed would
        // mean the cap bites too hard.
        Assert.InRange(speed, 4.5f, 5.01f);   // cruising just under the cap
    }

    [Fact]
    public void SmoothDampAngle_takes_the_short_way_across_zero()
    {
        float a = 350f, v = 0f;
        for (int i = 0; i < 240; i++) a = Mathf.SmoothDampAngle(a, 10f, ref v, 0.2f, Mathf.Infinity, 1f / 60f);
        // DeltaAngle is needed because the angle is not wrapped on its way: it climbs from 350
        // past 360 and ends near 370, not 10. The check that a stays above 350 relies on that.
        Assert.Equal(0f, Mathf.DeltaAngle(a, 10f), 0.01f);
        Assert.True(a > 350f, "went the long way round");
    }

    [Fact]
    public void SmoothDamp_with_no_time_stays_put()
    {
        float v = 2f;
        // A zero time step has to leave both position and velocity alone; working out a velocity
        // as movement / deltaTime would divide by zero.
        Assert.Equal(3f, Mathf.SmoothDamp(3f, 10f, ref v, 0.3f, Mathf.Infinity, 0f));
        Assert.Equal(2f, v);
    }

    [Fact]
    public void PerlinNoise_is_smooth_bounded_and_repeatable()
    {
        // The extremes start at the opposite ends of the range so that samples pull them apart;
        // their final spread shows the noise is not nearly constant.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        for (int j = 0; j < 200; j++)
        {
            // The fractional steps land on many places inside the unit cells, and the -7 offset
            // brings in negative x coordinates as well.
            float x = i * 0.173f - 7f, y = j * 0.131f + 3f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
            // Continuous: a tiny step changes it a little.
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f);
        }
        Assert.True(max - min > 0.5f, $"too flat: {min}..{max}");
        // At whole-number coordinates the noise sits at its midpoint, so sampling it at integer
        // steps gives a flat 0.5.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 8f), 1e-6f);
        Assert.Equal(Mathf.PerlinNoise(1.7f, 2.3f), Mathf.PerlinNoise(1.7f, 2.3f));
        // Swapping the coordinates must change the value, otherwise the pattern would mirror
        // across the diagonal.
        Assert.NotEqual(Mathf.PerlinNoise(1.5f, 2.5f), Mathf.PerlinNoise(2.5f, 1.5f));
    }

    /// <summary>
    /// The rows touch both pieces of the curve: 0.02 lies on the straight part, 0.02 / 12.92 =
    /// 0.001548, and 0.5 on the power part, ((0.5 + 0.055) / 1.055)^2.4 = 0.21404. Each row is also
    /// run backwards.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.21404f)]
    [InlineData(0.02f, 0.0015480f)]
    public void Gamma_to_linear_is_the_srgb_curve(float gamma, float linear)
    {
        Assert.Equal(linear, Mathf.GammaToLinearSpace(gamma), 1e-4f);
        Assert.Equal(gamma, Mathf.LinearToGammaSpace(linear), 1e-4f);
    }
}
