/*
 * Checks the quaternion helpers on Rotation: building from Euler angles, axes and directions,
 * reading angles back, blending, and stepping toward a target. Angles are in degrees, and positive
 * yaw turns +Z toward +X. Because different angles and opposite-signed quaternions can describe
 * one rotation, results are mostly judged by the rotation they produce, through MathAssert or by
 * turning a vector. Rotation.Euler is fixed first against known axis turns, and many later tests
 * use it to build their expected values, so a failure there can make the others fail too.
 */
using System.Numerics;
using CsCheck;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Mathematics;

public sealed class RotationTests
{
    /// <summary>
    /// In the combined rows one turn moves the vector and another may leave it alone. For (0, 90,
    /// 90), roll takes +X to +Y and yaw then leaves +Y in place; yaw first would send +X to -Z,
    /// which roll cannot move.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisCases => new()
    {
        // euler, input, expected output
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },     // yaw right turns forward to the right
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },    // pitch down
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },     // roll
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        // Order Z, then X, then Y: each of these ends elsewhere if the order were different.
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory, MemberData(nameof(AxisCases))]
    public void Euler_turns_axes_in_the_left_handed_Z_X_Y_convention(Vector3 euler, Vector3 input, Vector3 expected) =>
        MathAssert.Near(expected, Vector3.Transform(input, Rotation.Euler(euler)));

    /// <summary>
    /// Rotations are compared instead of angles because several triples can mean the same turn:
    /// (180, 0, 0) and (0, 180, 180) are one rotation, so a different triple may still be right.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 0, 0)]
    [InlineData(359, 181, 1)]
    [InlineData(-45, -135, 170)]
    [InlineData(89.9f, 10, 20)]
    [InlineData(-89.99f, 300, 45)]
    [InlineData(90, 30, 40)]      // gimbal lock, pitch down
    [InlineData(-90, 10, 70)]     // gimbal lock, pitch up
    [InlineData(270, 0, 45)]
    [InlineData(180, 0, 0)]
    public void ToEuler_rebuilds_an_equivalent_rotation(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var e = Rotation.ToEuler(q);
        // InRange includes its upper bound, so the limit sits just under 360 to reject an angle of
        // exactly 360, which should come back as 0.
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f - 1e-4f);
        MathAssert.SameRotation(q, Rotation.Euler(e));
    }

    /// <summary>
    /// Unlike the test above, this one pins the exact triple. With pitch at ±90, yaw and roll turn
    /// about the same line, so roll is reported as 0 and yaw takes the combination: 30 - 40 = -10,
    /// wrapped to 350.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 10, 20, 30)]
    [InlineData(-10, 0, 0, 350, 0, 0)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(0, 0, 370, 0, 0, 10)]
    [InlineData(90, 30, 40, 90, 350, 0)]   // locked: the roll folds into the yaw (30 − 40)
    [InlineData(-90, 30, 40, 270, 70, 0)]  // locked the other way: yaw + roll
    public void ToEuler_gives_the_canonical_angles(float x, float y, float z, float ex, float ey, float ez) =>
        MathAssert.Near(new Vector3(ex, ey, ez), Rotation.ToEuler(Rotation.Euler(x, y, z)), 0.01f);

    [Fact]
    public void ToEuler_round_trips_any_rotation()
    {
        // CsCheck draws random triples and fails if the lambda returns false for one. The range
        // covers two full turns each way, so inputs outside 0 to 360 are included.
        Gen.Float[-720f, 720f].Select(Gen.Float[-720f, 720f], Gen.Float[-720f, 720f]).Sample((x, y, z) =>
        {
            var q = Rotation.Euler(x, y, z);
            return MathAssert.AngleBetween(q, Rotation.Euler(Rotation.ToEuler(q))) < 0.02f;
        });
    }

    [Fact]
    public void ToEuler_round_trips_rotations_at_and_near_the_gimbal_lock()
    {
        // Uniform random pitches would rarely come this close to ±90, so the generator aims there:
        // off stays within 0.05 degrees and up picks which pole.
        Gen.Select(Gen.Float[-0.05f, 0.05f], Gen.Bool, Gen.Float[0f, 360f], Gen.Float[0f, 360f]).Sample((off, up, y, z) =>
        {
            var q = Rotation.Euler((up ? -90f : 90f) + off, y, z);
            return MathAssert.AngleBetween(q, Rotation.Euler(Rotation.ToEuler(q))) < 0.02f;
        });
    }

    /// <summary>
    /// Directions need not have unit length, as (0, -5, 0) shows. In the two vertical rows forward
    /// is parallel to world up, which leaves yaw and roll undecided; the rows settle both at 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { Vector3.UnitX, new(0, 90, 0) },
        { -Vector3.UnitZ, new(0, 180, 0) },
        { new(0, -1, 1), new(45, 0, 0) },       // looking down at 45°
        { new(1, 0, 1), new(0, 45, 0) },
        { new(0, 1, 0), new(270, 0, 0) },       // straight up: up becomes −Z
        { new(0, -5, 0), new(90, 0, 0) },
    };

    [Theory, MemberData(nameof(LookCases))]
    public void LookRotation_matches_worked_values(Vector3 forward, Vector3 euler) =>
        MathAssert.SameRotation(Rotation.Euler(euler), Rotation.LookRotation(forward));

    [Fact]
    public void LookRotation_keeps_up_toward_the_given_up_and_ignores_zero()
    {
        // With +X as up, the rotated Y axis must land on +X while forward stays on +Z, even though
        // the forward passed in has length 2.
        var q = Rotation.LookRotation(new Vector3(0, 0, 2), Vector3.UnitX);
        MathAssert.Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, q));
        MathAssert.Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The rows mix lengths on purpose, since a rotation can match direction but not length. For
    /// opposite vectors the cross product is zero and gives no axis, so the helper has to pick a
    /// perpendicular one.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new(1, 2, 3), new(-3, 0.5f, 2) },
        { Vector3.UnitX, Vector3.UnitX * 4 },
        { Vector3.UnitX, -Vector3.UnitX },      // opposite: any half turn
        { Vector3.UnitY, -Vector3.UnitY * 2 },
        { new(0, 0, 1), new(0, 0, -1) },
    };

    [Theory, MemberData(nameof(FromToCases))]
    public void FromToRotation_takes_one_direction_to_the_other_by_the_shortest_arc(Vector3 from, Vector3 to)
    {
        var q = Rotation.FromToRotation(from, to);
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(Vector3.Transform(from, q)));
        Rotation.ToAngleAxis(q, out float angle, out _);
        // Landing on the target is not enough, because a longer turn about another axis could do
        // that too. Matching the plain angle between the vectors proves the arc is the shortest.
        Assert.Equal(VectorMath.Angle(from, to), angle, 0.05f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.001f)]
    public void FromToRotation_turns_even_by_hundredths_of_a_degree(float degrees)
    {
        // Solvers close their last thousandths with turns this small; a dead zone stalls them.
        var from = Vector3.UnitZ;
        var to = Vector3.Transform(from, Rotation.AngleAxis(degrees, Vector3.UnitX));
        var turned = Vector3.Transform(from, Rotation.FromToRotation(from, to));
        // An error of 1e-6 is far below the turn itself: 0.001 degrees moves a unit vector by
        // about 1.7e-5, so returning identity would fail. The dot product of two such vectors
        // rounds to 1 in float, so a test on it cannot see this turn.
        Assert.True(Vector3.Distance(to, turned) < 1e-6f, $"{Vector3.Distance(to, turned)}");
        // Guards the test itself: the two vectors must really differ, or the check above would
        // pass without any turn.
        Assert.True(Vector3.Distance(from, to) > 1e-5f);
    }

    [Fact]
    public void Slerp_halfway_is_the_half_turn_and_takes_the_short_way()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 90, 0);
        MathAssert.SameRotation(Rotation.Euler(0, 45, 0), Rotation.Slerp(a, b, 0.5f));
        // The quarter point tells slerp from a normalized lerp. Both give 45 degrees at the
        // middle, but at 0.25 the lerp would give about 21.6 instead of 22.5.
        MathAssert.SameRotation(Rotation.Euler(0, 22.5f, 0), Rotation.Slerp(a, b, 0.25f));
        // −b is the same rotation; the blend must not go the long way round.
        var negB = new Quaternion(-b.X, -b.Y, -b.Z, -b.W);
        MathAssert.SameRotation(Rotation.Euler(0, 45, 0), Rotation.Slerp(a, negB, 0.5f));
        // 350° and 10° yaw are 20° apart: halfway is 0°.
        MathAssert.SameRotation(Quaternion.Identity, Rotation.Slerp(Rotation.Euler(0, 350, 0), Rotation.Euler(0, 10, 0), 0.5f));
    }

    [Fact]
    public void Slerp_clamps_t_while_the_unclamped_form_extrapolates()
    {
        var a = Quaternion.Identity;
        var b = Rotation.Euler(0, 60, 0);
        MathAssert.SameRotation(b, Rotation.Slerp(a, b, 2f));
        MathAssert.SameRotation(a, Rotation.Slerp(a, b, -1f));
        // Outside 0 to 1 the turn goes on at the same rate: 2 × 60 = 120 degrees, and -0.5 × 60 =
        // -30.
        MathAssert.SameRotation(Rotation.Euler(0, 120, 0), Rotation.SlerpUnclamped(a, b, 2f));
        MathAssert.SameRotation(Rotation.Euler(0, -30, 0), Rotation.SlerpUnclamped(a, b, -0.5f));
        // With equal endpoints the angle between them is zero, and the usual slerp weights would
        // divide by its sine.
        MathAssert.SameRotation(b, Rotation.Slerp(b, b, 0.3f));
    }

    [Fact]
    public void Lerp_is_normalized_and_ends_on_its_endpoints()
    {
        var a = Rotation.Euler(10, 0, 0);
        var b = Rotation.Euler(0, 80, 30);
        var m = Rotation.Lerp(a, b, 0.5f);
        // A straight blend of two unit quaternions is shorter than 1 between its ends, so the
        // length shows that the result was rescaled.
        Assert.Equal(1f, m.Length(), 1e-5f);
        MathAssert.SameRotation(a, Rotation.Lerp(a, b, 0f));
        MathAssert.SameRotation(b, Rotation.Lerp(a, b, 1f));
        MathAssert.SameRotation(b, Rotation.Lerp(a, b, 3f));
    }

    /// <summary>
    /// The result folds back past a half turn: 360 - 200 = 160. A yaw of 360 gives a quaternion
    /// with w near -1, the opposite sign of identity, so the sign must not count as a difference.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 90)]
    [InlineData(0, 200, 160)]   // the angle between rotations never exceeds 180
    [InlineData(0, 360, 0)]
    public void Angle_between_two_yaws(float a, float b, float expected) =>
        Assert.Equal(expected, Rotation.Angle(Rotation.Euler(0, a, 0), Rotation.Euler(0, b, 0)), 0.05f);

    [Fact]
    public void AngleAxis_and_ToAngleAxis_agree()
    {
        var axis = Vector3.Normalize(new Vector3(1, 2, -2));
        // The axis is passed with length 3 and must come back with length 1; an axis used without
        // normalizing would give a quaternion that is not a rotation.
        var q = Rotation.AngleAxis(70f, axis * 3f);
        Rotation.ToAngleAxis(q, out float angle, out var back);
        Assert.Equal(70f, angle, 0.01f);
        MathAssert.Near(axis, back);
        MathAssert.SameRotation(Rotation.Euler(0, 90, 0), Rotation.AngleAxis(90, Vector3.UnitY));
        // A zero axis has no direction to turn about, so the result is exactly identity and not
        // NaN.
        Assert.Equal(Quaternion.Identity, Rotation.AngleAxis(45, Vector3.Zero));
        Rotation.ToAngleAxis(Quaternion.Identity, out angle, out back);
        Assert.Equal(0f, angle, 1e-3f);
        // Identity has no axis of its own; UnitX is the fixed answer, so callers still receive a
        // usable unit vector.
        Assert.Equal(Vector3.UnitX, back);
    }

    [Fact]
    public void RotateTowards_steps_by_at_most_the_limit_and_lands_exactly()
    {
        var from = Quaternion.Identity;
        var to = Rotation.Euler(0, 100, 0);
        var q = from;
        int steps = 0;
        // The loop ends on exact equality, so the final step must return the target itself and not
        // a value merely close to it. The limit of 100 stops the test from hanging if that fails.
        while (q != to && steps < 100)
        {
            var next = Rotation.RotateTowards(q, to, 30f);
            Assert.True(MathAssert.AngleBetween(q, next) <= 30.01f);
            q = next;
            steps++;
        }
        // 100 degrees at 30 a step is 30, 60, 90, then the last 10, which makes four steps.
        Assert.Equal(4, steps);
        Assert.Equal(to, q);
        MathAssert.SameRotation(Rotation.Euler(0, 30, 0), Rotation.RotateTowards(from, to, 30f));
    }

    [Fact]
    public void Inverse_undoes_and_normalize_repairs()
    {
        var q = Rotation.Euler(20, 40, 60);
        var v = new Vector3(1, 2, 3);
        MathAssert.Near(v, Vector3.Transform(Vector3.Transform(v, q), Rotation.Inverse(q)));
        // default is the all-zero quaternion, whose length of 0 cannot be divided out, so identity
        // stands in for it.
        Assert.Equal(Quaternion.Identity, Rotation.Normalize(default));
        Assert.Equal(1f, Rotation.Normalize(new Quaternion(1, 2, 3, 4)).Length(), 1e-6f);
        Assert.Equal(1f, Rotation.Dot(q, q), 1e-5f);
    }

    /// <summary>
    /// Yaw runs clockwise seen from above, with +Z as 0 and +X as 90. Straight back comes out as
    /// +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 0, 0, 90)]
    [InlineData(-1, 0, 0, -90)]
    [InlineData(0, 0, -1, 180)]
    [InlineData(1, 5, 1, 45)]   // height does not matter
    public void Yaw_is_atan2_of_x_over_z(float x, float y, float z, float expected) =>
        Assert.Equal(expected, Rotation.Yaw(new Vector3(x, y, z)), 1e-3f);

    [Fact]
    public void Yaw_agrees_with_Euler()
    {
        // The yaws stay inside -180 to 180 because that is the range Yaw answers in; 190, for
        // instance, would come back as -170.
        foreach (float yaw in new[] { -170f, -45f, 0f, 30f, 120f })
            Assert.Equal(yaw, Rotation.Yaw(Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, yaw, 0))), 1e-3f);
    }
}
