/*
 * Checks the tween shortcuts on transforms: moves, rotations, jumps, scaling, punches and shakes.
 * Tests create objects with Make, start tweens on their transforms, advance frames with Step, or
 * with Run when they need a sample per frame, and compare the result through the tolerant Near
 * helpers. The first frame shows time zero, so three quarter-second steps reach the middle of a
 * one-second tween. Many tests pick a linear ease so that half the time means half the way.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Tweening;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Tweening;

public sealed class TransformTweenTests : EngineTest
{
    private const float Quarter = 0.25f;

    private static Transform Make(string name = "t", Transform? parent = null) => new SceneObject(name, parent).transform;

    /// <summary>
    /// Compares by distance, so the tolerance bounds the combined error of the three axes rather
    /// than each one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped. The cap at 1
        // matters because rounding can push the dot slightly above it, where Acos returns NaN and
        // the check below would fail for equal rotations.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))));
        // The dot product of unit quaternions is the cosine of half the angle between them, hence
        // the factor 2.
        float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees");
    }

    /// <summary>
    /// The parent sits at x = 10. A world target of 12 therefore becomes local 2, while the local
    /// move to y = 3 leaves b at the parent's x.
    /// </summary>
    [Fact]
    public void World_moves_land_in_world_space_and_local_moves_in_the_parent()
    {
        var parent = Make("parent");
        parent.position = new Vector3(10f, 0f, 0f);
        var a = Make("a", parent);
        var b = Make("b", parent);
        a.TweenMove(new Vector3(12f, 0f, 0f), 1f);
        b.TweenLocalMoveY(3f, 1f).SetEase(Ease.Linear);
        Step(3, Quarter);
        Assert.Equal(1.5f, b.localPosition.Y, 4);
        Step(2, Quarter);
        Near(new Vector3(12f, 0f, 0f), a.position);
        Near(new Vector3(2f, 0f, 0f), a.localPosition);
        Near(new Vector3(10f, 3f, 0f), b.position);
    }

    [Theory]
    [InlineData(0, 2f)]  // X
    [InlineData(1, -1f)] // Y
    [InlineData(2, 4f)]  // Z
    public void Axis_moves_change_one_axis_only(int axis, float end)
    {
        var t = Make();
        t.localPosition = new Vector3(1f, 1f, 1f);
        var tw = axis switch { 0 => t.TweenLocalMoveX(end, 1f), 1 => t.TweenLocalMoveY(end, 1f), _ => t.TweenLocalMoveZ(end, 1f) };
        // Six frames reach 1.25 s, past the end, so the tween has also finished and gone inactive.
        Step(6, Quarter);
        var expected = new Vector3(1f, 1f, 1f);
        expected[axis] = end;
        Near(expected, t.localPosition);
        Assert.False(tw.IsActive());
    }

    [Fact]
    public void From_starts_at_the_given_value_at_once_and_ends_at_the_current_one()
    {
        var t = Make();
        t.localPosition = new Vector3(5f, 0f, 0f);
        // Without an argument, From swaps the ends: x jumps to 10 at once, before a frame runs,
        // and travels back to 5.
        t.TweenLocalMoveX(10f, 1f).From(); // the end becomes the start
        Assert.Equal(10f, t.localPosition.X);
        var u = Make("u");
        // With an argument, the given value is the start and the end stays as it was: 10 to -10,
        // so 0 halfway.
        u.TweenLocalMoveX(-10f, 1f).SetEase(Ease.Linear).From(10f);
        Assert.Equal(10f, u.localPosition.X);
        Step(3, Quarter);
        Assert.Equal(0f, u.localPosition.X, 4);
        Step(3, Quarter);
        Assert.Equal(5f, t.localPosition.X, 4);
        Assert.Equal(-10f, u.localPosition.X, 4);
    }

    [Fact]
    public void Relative_ends_are_added_to_the_start_read_at_the_first_update()
    {
        var t = Make();
        t.TweenLocalMove(new Vector3(1f, 2f, 0f), 1f).SetRelative();
        // Moved after the tween was created but before its first update. The end is 3 + 1 = 4, not
        // 0 + 1, because the start is read late.
        t.localPosition = new Vector3(3f, 0f, 0f);
        Step(6, Quarter);
        Near(new Vector3(4f, 2f, 0f), t.localPosition);
        t.TweenLocalRotate(new Vector3(0f, 30f, 0f), 1f).SetRelative();
        // The delay outlasts the first turn, so this one starts from 30 degrees and ends at 60.
        t.TweenLocalRotate(new Vector3(0f, 30f, 0f), 1f).SetRelative().SetDelay(1.5f);
        Step(16, Quarter);
        Near(Rotation.Euler(0f, 60f, 0f), t.localRotation);
    }

    [Fact]
    public void Fast_rotation_takes_the_short_arc_even_past_ninety_degrees_of_pitch()
    {
        // The lid: 105 degrees open, back to closed. Its Euler read-back is (75, 180, 180), which must not matter.
        var t = Make();
        t.localRotation = Rotation.Euler(105f, 0f, 0f);
        t.TweenLocalRotate(Vector3.Zero, 1f).SetEase(Ease.Linear);
        Step(3, Quarter);
        Near(Rotation.Euler(52.5f, 0f, 0f), t.localRotation);
        Step(2, Quarter);
        Near(Quaternion.Identity, t.localRotation);
    }

    [Fact]
    public void Beyond_360_turns_through_the_angles_and_fast_takes_the_shorter_way()
    {
        var fast = Make("fast");
        var beyond = Make("beyond");
        fast.TweenLocalRotate(new Vector3(0f, 270f, 0f), 1f).SetEase(Ease.Linear);
        beyond.TweenLocalRotate(new Vector3(0f, 270f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        var spin = Make("spin");
        spin.TweenLocalRotate(new Vector3(0f, 720f, 0f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        Step(3, Quarter);
        // 270 degrees is 90 the other way, so the fast mode is at -45 halfway while the other mode
        // has turned 135.
        Near(Rotation.Euler(0f, -45f, 0f), fast.localRotation);
        Near(Rotation.Euler(0f, 135f, 0f), beyond.localRotation);
        Near(Rotation.Euler(0f, 360f, 0f), spin.localRotation);
        // A turn of 360 degrees looks the same as no turn, so the check above cannot tell whether
        // the spin moved. At three quarters it has turned 540 degrees, which shows as 180.
        Step(1, Quarter);
        Near(Rotation.Euler(0f, 180f, 0f) * Rotation.Euler(0f, 360f, 0f), spin.localRotation); // 540 degrees
    }

    [Theory]
    [InlineData(RotateMode.LocalAxisAdd)]
    [InlineData(RotateMode.WorldAxisAdd)]
    public void Axis_add_modes_turn_about_own_or_parent_axes(RotateMode mode)
    {
        var t = Make();
        var start = Rotation.Euler(0f, 90f, 0f);
        t.localRotation = start;
        t.TweenLocalRotate(new Vector3(90f, 0f, 0f), 1f, mode).SetEase(Ease.Linear);
        Step(3, Quarter);
        var half = Rotation.Euler(45f, 0f, 0f);
        // The order of the product picks the axes: a turn multiplied on the right is about the
        // object's own axes, on the left about the parent's. The 90-degree yaw at the start makes
        // the two results differ.
        Near(mode == RotateMode.LocalAxisAdd ? start * half : half * start, t.localRotation);
        Step(2, Quarter);
        var full = Rotation.Euler(90f, 0f, 0f);
        Near(mode == RotateMode.LocalAxisAdd ? start * full : full * start, t.localRotation);
    }

    /// <summary>
    /// Each loop adds another 60 degrees: 60 + 30 = 90 halfway through the second, and 180 after
    /// three.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast)]
    [InlineData(RotateMode.FastBeyond360)]
    [InlineData(RotateMode.LocalAxisAdd)]
    public void Incremental_rotation_loops_keep_turning(RotateMode mode)
    {
        var t = Make();
        t.TweenLocalRotate(new Vector3(0f, 60f, 0f), 1f, mode).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        Step(7, Quarter); // 1.5 s: halfway through the second turn
        Near(Rotation.Euler(0f, 90f, 0f), t.localRotation);
        Step(6, Quarter);
        Near(Rotation.Euler(0f, 180f, 0f), t.localRotation);
    }

    [Fact]
    public void Look_at_turns_toward_the_point_and_an_axis_constraint_keeps_the_other_angles()
    {
        var free = Make("free");
        var yawOnly = Make("yaw");
        free.TweenLookAt(new Vector3(5f, 5f, 0f), 0.5f);
        yawOnly.TweenLookAt(new Vector3(5f, 5f, 0f), 0.5f, AxisConstraint.Y);
        Step(4, Quarter);
        Near(Vector3.Normalize(new Vector3(1f, 1f, 0f)), free.forward);
        // The point lies up and to the side. With the Y constraint the object yaws towards it
        // without pitching, so it faces straight along X.
        Near(Vector3.UnitX, yawOnly.forward);
    }

    /// <summary>
    /// The hop height follows a parabola, 4 * 2 * p * (1 - p), with p the progress through one hop.
    /// At 0.25 s the single hop has p = 0.25 and height 1.5. Each of the two hops lasts half as
    /// long, so there p = 0.5 and the height is the full 2.
    /// </summary>
    [Fact]
    public void Jumps_hop_to_their_height_and_land_on_the_end()
    {
        var one = Make("one");
        var two = Make("two");
        one.TweenJump(new Vector3(4f, 0f, 0f), 2f, 1, 1f).SetEase(Ease.Linear);
        two.TweenJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear);
        Step(2, Quarter);
        Near(new Vector3(1f, 1.5f, 0f), one.position);
        Near(new Vector3(1f, 2f, 0f), two.position); // top of the first of two hops
        Step(1, Quarter);
        Near(new Vector3(2f, 2f, 0f), one.position);
        Near(new Vector3(2f, 0f, 0f), two.position); // touching down between hops
        Step(2, Quarter);
        Near(new Vector3(4f, 0f, 0f), one.position);
        Near(new Vector3(4f, 0f, 0f), two.position);
    }

    [Fact]
    public void Uniform_scale_and_per_axis_scale()
    {
        var t = Make();
        t.TweenScale(2f, 0.5f);
        var u = Make("u");
        u.TweenScaleY(0.5f, 0.5f);
        // Four frames reach 0.75 s, past the half-second tweens.
        Step(4, Quarter);
        Near(new Vector3(2f), t.localScale);
        Near(new Vector3(1f, 0.5f, 1f), u.localScale);
    }

    /// <summary>
    /// Runs frames of the given length and reads the value after each. Call it once the time-zero
    /// frame has run; otherwise the first sample shows the start and the last falls one frame short
    /// of the end.
    /// </summary>
    private static List<Vector3> Run(Transform t, Func<Vector3> read, int frames, float dt)
    {
        var samples = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunFrame(dt);
            samples.Add(read());
        }
        return samples;
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(1, 0.3f)]
    [InlineData(10, 0f)]
    public void A_punch_swings_out_by_the_punch_back_past_by_the_elasticity_and_ends_at_the_start(int vibrato, float elasticity)
    {
        var t = Make();
        var baseScale = new Vector3(2f);
        t.localScale = baseScale;
        t.TweenPunchScale(new Vector3(0.2f), 1f, vibrato, elasticity);
        Runtime.RunFrame(0f);
        // 256 frames of 1/256 s add up to exactly 1 s, so the last one ends the punch. The fine
        // steps also let the samples catch the peak closely enough for the narrow range below.
        var s = Run(t, () => t.localScale, 256, 1f / 256f);
        float max = s.Max(v => v.X - 2f), min = s.Min(v => v.X - 2f);
        Assert.InRange(max, 0.19f, 0.2001f);
        // The swing back has to reach between a quarter and three quarters of punch times
        // elasticity: for elasticity 1 that is -0.15 to -0.05. With elasticity 0 both bounds
        // shrink to the small tolerance, so no swing past the start is allowed.
        Assert.InRange(min, -0.2f * elasticity * 0.75f - 1e-4f, -0.2f * elasticity * 0.25f + 1e-4f);
        Near(baseScale, t.localScale);
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Punch_position_and_rotation_end_exactly_at_the_start()
    {
        var t = Make();
        t.localPosition = new Vector3(1f, 2f, 3f);
        t.localRotation = Rotation.Euler(0f, 40f, 0f);
        t.TweenPunchPosition(new Vector3(0f, 1f, 0f), 0.5f);
        t.TweenPunchRotation(new Vector3(0f, 0f, 30f), 0.5f, 4);
        Step(4, Quarter);
        Near(new Vector3(1f, 2f, 3f), t.localPosition);
        Near(Rotation.Euler(0f, 40f, 0f), t.localRotation);
    }

    [Theory]
    [InlineData(true, ShakeRandomnessMode.Full)]
    [InlineData(false, ShakeRandomnessMode.Full)]
    [InlineData(true, ShakeRandomnessMode.Harmonic)]
    public void A_shake_stays_within_its_strength_really_moves_and_ends_at_the_start(bool fadeOut, ShakeRandomnessMode mode)
    {
        // A fixed seed gives the shake the same path on each run, so the thresholds below do not
        // pass or fail by chance.
        Random.InitState(7);
        var t = Make();
        var start = new Vector3(0f, 1f, -10f);
        t.localPosition = start;
        int completes = 0;
        t.TweenShakePosition(1f, new Vector3(0.5f, 0.5f, 0f), 10, 90f, fadeOut, mode).OnComplete(() => completes++);
        Runtime.RunFrame(0f);
        var s = Run(t, () => t.localPosition - start, 128, 1f / 128f);
        // The strength has no Z part, so Z must stay exactly at the start, while X and Y get a
        // little room for rounding.
        Assert.All(s, o => Assert.True(MathF.Abs(o.X) <= 0.5001f && MathF.Abs(o.Y) <= 0.5001f && o.Z == 0f, $"offset {o}"));
        // The early window is roughly the first 0.3 s; the late one runs from about 0.76 to 0.95 s
        // and leaves out the last few frames, where the shake settles on its start.
        float early = s.Take(38).Max(o => o.Length());
        float late = s.Skip(96).Take(26).Max(o => o.Length());
        Assert.True(early > 0.2f, $"early swing {early}");
        if (fadeOut) Assert.True(late < early * 0.5f, $"late {late} vs early {early}");
        Near(start, t.localPosition);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Rotation_and_scale_shakes_end_where_they_started()
    {
        Random.InitState(3);
        var t = Make();
        t.localRotation = Rotation.Euler(10f, 20f, 0f);
        t.localScale = new Vector3(1.5f);
        t.TweenShakeRotation(0.5f, 30f);
        t.TweenShakeScale(0.5f, 0.4f, fadeOut: false);
        Step(1, Quarter);
        // 0.2 s into the half-second shakes, so the scale must be off its start. This guards
        // against shakes that pass the final checks by not moving.
        Step(1, 0.2f);
        Assert.NotEqual(new Vector3(1.5f), t.localScale);
        Step(2, Quarter);
        Near(Rotation.Euler(10f, 20f, 0f), t.localRotation);
        Near(new Vector3(1.5f), t.localScale);
    }

    [Fact]
    public void A_shake_completed_midway_restores_the_start_and_two_overlapping_shakes_each_finish()
    {
        var t = Make();
        var basePos = new Vector3(0f, 2f, 0f);
        t.localPosition = basePos;
        int restored = 0;
        void Restore() { t.localPosition = basePos; restored++; }
        t.TweenShakePosition(0.5f, 0.1f).OnComplete(Restore);
        Step(2, 0.125f);
        // Starts 0.125 s into the first shake, while the object may be off its base, so this
        // shake's own start need not be basePos. In the run below the first shake ends on the
        // third frame and this one on the fifth. It keeps writing after the first restore, which
        // is why the second restore has to put the object back.
        t.TweenShakePosition(0.5f, 0.1f).OnComplete(Restore);
        Step(8, 0.125f);
        Assert.Equal(2, restored);
        Near(basePos, t.localPosition);
    }
}
