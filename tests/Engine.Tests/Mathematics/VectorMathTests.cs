/*
 * Checks the VectorMath helpers for angles, projection, length, stepping and smoothing on 3D and
 * 2D vectors. The sign of a 3D angle is tied to Rotation.Euler, so that a positive SignedAngle
 * about +Y and a positive yaw mean the same turn. Zero vectors get defined answers instead of NaN.
 * As in the scalar case, SmoothDamp relies on the caller passing the same ref velocity back on
 * each frame.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Mathematics;

public sealed class VectorMathTests
{
    /// <summary>
    /// Each row holds from, to and the axis, then the expected degrees. The axis decides the sign
    /// and not the size, which is why the unsigned Angle is compared with the absolute value.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 0, 1, 0, 90)]     // forward to right, about up: positive (a right turn)
    [InlineData(1, 0, 0, 0, 0, 1, 0, 1, 0, -90)]
    [InlineData(0, 0, 1, 0, 0, 1, 0, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, -1, 0, 1, 0, 180)]
    [InlineData(0, 0, 1, 1, 0, 0, 0, -1, 0, -90)]   // about down the sign flips
    [InlineData(0, 0, 1, 1, 0, 1, 0, 1, 0, 45)]
    public void SignedAngle_is_positive_for_turns_Euler_calls_positive(
        float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected)
    {
        Assert.Equal(expected, VectorMath.SignedAngle(new(fx, fy, fz), new(tx, ty, tz), new(ax, ay, az)), 1e-3f);
        Assert.Equal(MathF.Abs(expected), VectorMath.Angle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz)), 1e-3f);
    }

    [Fact]
    public void SignedAngle_agrees_with_a_yaw()
    {
        var to = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 70, 0));
        Assert.Equal(70f, VectorMath.SignedAngle(Vector3.UnitZ, to, Vector3.UnitY), 1e-3f);
        // A zero vector has no direction, so the angle is defined as 0 rather than the NaN that
        // dividing by its length would give.
        Assert.Equal(0f, VectorMath.Angle(Vector3.Zero, Vector3.UnitX));
    }

    [Fact]
    public void Projections_and_reflection()
    {
        var v = new Vector3(3, 4, 5);
        // The length of the vector projected onto must cancel out, so a tenfold axis gives the
        // same (0, 4, 0). A zero axis, two lines below, gives zero.
        MathAssert.Near(new Vector3(0, 4, 0), VectorMath.Project(v, Vector3.UnitY * 10));
        MathAssert.Near(new Vector3(3, 0, 5), VectorMath.ProjectOnPlane(v, Vector3.UnitY * 2));
        MathAssert.Near(Vector3.Zero, VectorMath.Project(v, Vector3.Zero));
        MathAssert.Near(new Vector3(1, 1, 0), VectorMath.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
        MathAssert.Near(new Vector2(-2, 3), VectorMath.Reflect(new Vector2(2, 3), Vector2.UnitX));
    }

    [Fact]
    public void Length_helpers()
    {
        MathAssert.Near(new Vector3(0, 0, 2), VectorMath.ClampMagnitude(new Vector3(0, 0, 5), 2));
        MathAssert.Near(new Vector3(0, 1, 0), VectorMath.ClampMagnitude(new Vector3(0, 1, 0), 2));
        MathAssert.Near(new Vector3(1, 0, 0), VectorMath.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 1));
        // Half a unit is left and the step allows a whole one, so the result is the target and not
        // 10.5.
        MathAssert.Near(new Vector3(10, 0, 0), VectorMath.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10, 0, 0), 1));
        MathAssert.Near(new Vector2(0, 3), VectorMath.MoveTowards(Vector2.Zero, new Vector2(0, 5), 3));
        Assert.Equal(Vector3.Zero, VectorMath.Normalized(Vector3.Zero));
        // Very short vectors count as zero: dividing by a length of 1e-7 would blow rounding noise
        // up into a full unit direction.
        Assert.Equal(Vector2.Zero, VectorMath.Normalized(new Vector2(1e-7f, 0)));
        MathAssert.Near(Vector3.UnitY, VectorMath.Normalized(new Vector3(0, 8, 0)));
        MathAssert.Near(new Vector3(2, 6, -4), VectorMath.Scale(new Vector3(1, 2, -4), new Vector3(2, 3, 1)));
        MathAssert.Near(new Vector3(5, 0, 0), VectorMath.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 0.5f));
        MathAssert.Near(new Vector3(10, 0, 0), VectorMath.Lerp(Vector3.Zero, new Vector3(10, 0, 0), 4f));
        Assert.Equal(5f, VectorMath.Distance(new Vector3(1, 1, 1), new Vector3(4, 5, 1)), 1e-6f);
    }

    [Fact]
    public void RotateTowards_turns_by_the_limit_and_moves_the_length()
    {
        // Direction and length have separate limits: the vector turns 30 of the 90 degrees to +X
        // while its length grows from 1 toward 3 by at most 1, giving 2.
        var r = VectorMath.RotateTowards(Vector3.UnitZ, new Vector3(3, 0, 0), 30f, 1f);
        Assert.Equal(30f, VectorMath.SignedAngle(Vector3.UnitZ, r, Vector3.UnitY), 1e-3f);
        Assert.Equal(2f, r.Length(), 1e-5f);
        MathAssert.Near(new Vector3(3, 0, 0), VectorMath.RotateTowards(new Vector3(0, 0, 3), new Vector3(3, 0, 0), 90f, 0f));
        // Opposite directions still turn.
        var o = VectorMath.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, 90f, 0f);
        // Opposite vectors have a zero cross product, so the helper must choose an axis itself;
        // the test checks the size of the turn and leaves its direction open.
        Assert.Equal(90f, VectorMath.Angle(Vector3.UnitZ, o), 1e-3f);
    }

    [Fact]
    public void SmoothDamp_vectors_converge_on_a_straight_line_without_overshoot()
    {
        var x = new Vector3(10, 0, -5);
        var v = Vector3.Zero;
        var target = new Vector3(-2, 4, 1);
        var dir = Vector3.Normalize(target - x);
        for (int i = 0; i < 300; i++)
        {
            x = VectorMath.SmoothDamp(x, target, ref v, 0.25f, Mathf.Infinity, 1f / 60f);
            // dir is fixed before the loop, so this dot product is the distance still to go along
            // the original line; it would turn negative once x passed the target.
            Assert.True(Vector3.Dot(target - x, dir) >= -1e-4f, "overshot");
        }
        MathAssert.Near(target, x, 1e-3f);
        var p = Vector2.Zero;
        var pv = Vector2.Zero;
        float speed = 0f;
        for (int i = 0; i < 60; i++)
        {
            var before = p;
            p = VectorMath.SmoothDamp(p, new Vector2(100, 100), ref pv, 0.1f, 4f, 1f / 60f);
            // The cap applies to the length of the movement. Capping each axis at 4 on its own
            // would allow 4√2, about 5.66, along this diagonal and fail the check.
            speed = Vector2.Distance(before, p) * 60f;
            Assert.True(speed <= 4.01f, $"moved at {speed} units/s");
        }
        Assert.InRange(speed, 3.6f, 4.01f);   // cruising just under the cap, along the diagonal
        Assert.Equal(p.X, p.Y, 1e-4f);
    }

    /// <summary>
    /// +X to +Y is positive here. Opposite vectors give +180, the same choice of sign as in 3D.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, 0, 180)]
    public void SignedAngle_in_2D_is_counter_clockwise_positive(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, VectorMath.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 1e-3f);
}
