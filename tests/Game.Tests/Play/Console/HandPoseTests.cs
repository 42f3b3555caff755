/*
 * Checks ConsoleHandPose on a hand built in code, from whole-hand placement down to the turn of
 * single joints. The constructor makes the transforms and records their authored rest. Tests that
 * pose the hand then call Capture, which readies the rests the solver measures from, before they
 * call Apply for the whole hand or Solve for one finger. Solve takes its target in world space,
 * while the wrist and thumb goals given to Apply are in the space of the console frame. xUnit
 * builds a new instance for each case, so joints moved by one case do not reach the next.
 */
using Handheld.Engine.Mathematics;
using Handheld.Tests;

namespace Orvane.Tests.Hands;

/// <summary>
/// The grip solver on a small hand of its own: a thumb of four bent joints, one finger of three, a wrist off the
/// model's origin, and a console frame that is moved, turned and scaled, so no identity hides a wrong space.
/// </summary>
public sealed class HandPoseTests : EngineTest
{
    /// <summary>
    /// The console's transform. Frame with a capital, passed to Apply, is the time step in seconds.
    /// </summary>
    private readonly Transform frame;
    private readonly Transform hand;
    private readonly Transform wrist;
    private readonly ConsoleHandPose pose;
    /// <summary>
    /// In the space of the console frame, so a wrist must go through FramePoint before it is
    /// compared with this.
    /// </summary>
    private static readonly Vector3 WristGoal = new(-1.2f, -1.5f, 0.1f);
    private static readonly Vector3 ThumbDirection = Vector3.Normalize(new Vector3(0.6f, 0.7f, -0.2f));
    /// <summary>
    /// At right angles to the thumb's direction, so a turn about it bends the thumb and does not
    /// twist it along its length.
    /// </summary>
    private static readonly Vector3 ThumbArch = Vector3.Normalize(Vector3.Cross(ThumbDirection, -Vector3.UnitZ));

    public HandPoseTests()
    {
        frame = new SceneObject("Frame").transform;
        frame.position = new Vector3(1f, 2f, 3f);
        frame.rotation = Rotation.Euler(10f, 20f, 5f);
        frame.localScale = new Vector3(0.8f);

        var holder = new SceneObject("Holder").transform;
        holder.position = new Vector3(0.5f, 1f, 2f);
        // Sits under a moved holder, so the hand's local position and its world position differ
        // and mixing them up shows.
        hand = new SceneObject("Hand", holder).transform;
        hand.localPosition = new Vector3(0.2f, -0.3f, 0.1f);
        hand.localRotation = Rotation.Euler(0f, 15f, 0f);
        hand.localScale = new Vector3(0.9f);
        wrist = new SceneObject("Wrist", hand).transform;
        wrist.localPosition = new Vector3(0.1f, 0.2f, 0f);

        pose = new ConsoleHandPose
        {
            model = hand,
            wrist = wrist,
            wristPosition = WristGoal,
            gripEuler = new Vector3(12f, 0f, 0f),
            thumb = Chain("Thumb", new Vector3(0.15f, 0.2f, -0.1f), [0.3f, 0.27f, 0.23f, 0.2f], ThumbDirection, ThumbArch, 20f),
            fingers = [Chain("Index", new Vector3(0.2f, 0.6f, 0.25f), [0.2f, 0.17f, 0.14f], Vector3.UnitX, Vector3.UnitY, 15f)],
        };
        // The rests are read here, before a test moves anything. Read after Animate, they would
        // hold the animated pose instead of the authored one.
        pose.modelRest = ConsoleHandPose.JointPose.Of(hand);
        // The order matters to the tests: the wrist is entry 0, the thumb's joints are 1 to 4 and
        // the finger's are 5 to 7.
        var joints = new List<Transform> { wrist };
        joints.AddRange(pose.thumb.joints!);
        joints.AddRange(pose.fingers[0].joints!);
        pose.skeleton = joints.Select(ConsoleHandPose.JointPose.Of).ToArray();
    }

    // A finger arched at rest (each joint turned a little from identity), so limits are measured from a real rest.
    private ConsoleHandPose.Finger Chain(string name, Vector3 basePosition, float[] lengths, Vector3 direction, Vector3 archAxis, float bendDegrees)
    {
        // Each joint hangs from the one before it. The base position places the first joint, and
        // each length places the next one, so the last length is left over for the tip: 0.3, 0.27,
        // 0.23 and 0.2 make a thumb of length 1 before scaling.
        var joints = new Transform?[lengths.Length];
        var parent = wrist;
        var offset = basePosition;
        for (int k = 0; k < lengths.Length; k++)
        {
            var joint = new SceneObject(name + (k + 1), parent).transform;
            joint.localPosition = offset;
            // The root keeps the identity and only later joints bend. The bends add up along the
            // chain, so the thumb's last joint stands 3 x 20 = 60 degrees from its root.
            joint.localRotation = Rotation.AngleAxis(k == 0 ? 0f : bendDegrees, archAxis);
            joints[k] = joint;
            parent = joint;
            offset = Vector3.Normalize(direction) * lengths[k];
        }
        var tip = new SceneObject(name + "Tip", parent).transform;
        tip.localPosition = offset;
        return new ConsoleHandPose.Finger { joints = joints, tip = tip };
    }

    /// <summary>
    /// The whole angle in degrees between two local rotations, whatever the axis, which is also how
    /// the limits are measured.
    /// </summary>
    private static float AngleFromRest(Transform joint, Quaternion rest) => Rotation.Angle(rest, joint.localRotation);

    private void Animate()
    {
        // What an animation might leave on the joints before the grip takes over.
        foreach (var j in pose.skeleton) j.joint!.localRotation *= Rotation.Euler(7f, -4f, 9f);
        // Moves the model as well, so a pose that started from the current position instead of the
        // rest would end 0.3 off.
        hand.localPosition += new Vector3(0.3f, 0f, 0f);
    }

    private Vector3 FramePoint(Vector3 worldPoint) => frame.InverseTransformPoint(worldPoint);

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Weight_zero_leaves_the_authored_rest_pose_exactly(bool raised, bool dual)
    {
        pose.Capture();
        Animate();
        // Repeated so that any turn added per call would build up and show. The joints come in
        // animated, so passing also means that Apply starts from the rest and not from what it
        // finds.
        for (int i = 0; i < 5; i++) pose.Apply(frame, new Vector3(-0.6f, -0.8f, -0.4f), 0f, right: true, dual, Frame, raised);

        Assert.Equal(pose.modelRest.position, hand.localPosition);
        Assert.Equal(pose.modelRest.scale, hand.localScale);
        Assert.True(Rotation.Angle(pose.modelRest.rotation, hand.localRotation) < 1e-3f);
        foreach (var rest in pose.skeleton)
        {
            Assert.Equal(rest.position, rest.joint!.localPosition);
            Assert.True(AngleFromRest(rest.joint, rest.rotation) < 1e-3f, rest.joint.name + " moved off its rest");
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Weight_one_puts_the_wrist_on_its_goal_at_the_grip_scale(bool right, bool dual)
    {
        pose.Capture();
        Animate();
        pose.Apply(frame, new Vector3(-0.6f, -0.8f, -0.4f), 1f, right, dual, Frame, raised: false);

        // Only the right hand of a two-button layout has its goal shifted, by 0.02 on the frame's
        // x and y.
        var goal = right && dual ? WristGoal + new Vector3(0.02f, 0.02f, 0f) : WristGoal;
        Assert.True(Vector3.Distance(goal, FramePoint(wrist.position)) < 1e-4f, $"wrist at {FramePoint(wrist.position)}");
        // The grip scale is 0.92 of the rest scale, here 0.9 x 0.92 = 0.828, not 0.92 itself.
        Assert.True(Vector3.Distance(pose.modelRest.scale * 0.92f, hand.localScale) < 1e-6f);
    }

    [Fact]
    public void The_right_hand_of_a_two_button_layout_turns_three_degrees_more_about_the_frames_z()
    {
        pose.Capture();
        pose.Apply(frame, Vector3.Zero, 1f, right: true, dual: false, Frame, raised: true);
        var single = hand.rotation;
        pose.Apply(frame, Vector3.Zero, 1f, right: true, dual: true, Frame, raised: true);

        // The extra turn, seen in the frame's axes.
        var extra = Quaternion.Inverse(frame.rotation) * hand.rotation * Quaternion.Inverse(single) * frame.rotation;
        // The frame's rotation and the hand's rest cancel out of the extra turn, which leaves the
        // two-button grip times the inverse of the single one. Both share the 12 degrees of
        // gripEuler, so only the -3 about z remains between them.
        var expected = Rotation.Euler(12f, 0f, -3f) * Quaternion.Inverse(Rotation.Euler(12f, 0f, 0f));
        Assert.True(Rotation.Angle(expected, extra) < 0.01f, $"extra turn {Rotation.ToEuler(extra)}");
    }

    [Fact]
    public void Half_weight_turns_the_hand_halfway_from_rest_and_scales_it_halfway()
    {
        pose.Capture();
        pose.Apply(frame, Vector3.Zero, 0f, false, false, Frame, true);
        var q0 = hand.rotation;
        pose.Apply(frame, Vector3.Zero, 1f, false, false, Frame, true);
        float full = Rotation.Angle(q0, hand.rotation);
        pose.Apply(frame, Vector3.Zero, 0.5f, false, false, Frame, true);

        // Guards the next check: if the grip hardly turned the hand, half of it would match almost
        // anything.
        Assert.True(full > 5f);
        Assert.Equal(full * 0.5f, Rotation.Angle(q0, hand.rotation), 2);
        // Halfway between a factor of 1 and the grip's 0.92 is 0.96.
        Assert.True(Vector3.Distance(pose.modelRest.scale * 0.96f, hand.localScale) < 1e-6f);
    }

    // Targets the finger cannot reach (behind it or across, in the hand's own axes) leave every joint within its limit of rest.
    [Theory]
    [InlineData(true, 0f, -0.6f, -0.7f, 0.2f)]
    [InlineData(true, 0.5f, -0.6f, -0.7f, 0.2f)]
    [InlineData(true, 1f, -0.6f, -0.7f, 0.2f)]
    [InlineData(true, 0f, 0f, 0f, 1f)]
    [InlineData(false, 0f, -1f, 0f, 0f)]
    [InlineData(false, 0f, 0f, -1f, 0.3f)]
    public void An_unreachable_target_ends_with_every_joint_within_its_limit(bool thumb, float relaxed, float x, float y, float z)
    {
        pose.Capture();
        var finger = thumb ? pose.thumb : pose.fingers[0];
        // Three times the given direction puts the target well beyond the finger's length, so
        // distance alone keeps it out of reach.
        var target = hand.TransformPoint(new Vector3(x, y, z) * 3f);

        finger.Solve(target, thumb, 1f, relaxed);

        int n = finger.joints.Length;
        bool bound = false;
        for (int k = 0; k < n; k++)
        {
            // The limit depends on the joint's place, the joint count, the kind of finger and how
            // far the thumb is raised, so it is asked for joint by joint.
            float limit = ConsoleHandPose.Finger.Limit(k, n, thumb, relaxed);
            float angle = AngleFromRest(finger.joints[k]!, finger.rest![k]);
            Assert.True(angle <= limit + 0.01f, $"joint {k} turned {angle} past its limit {limit}");
            bound |= angle > limit - 0.01f;
        }
        // At least one joint must stand at its limit, or the check above would pass without a
        // limit having come into play.
        Assert.True(bound, "no joint reached its limit: the target was not out of reach");
        Assert.True(Vector3.Distance(finger.tip!.position, target) > 0.5f);
    }

    // The limits table: the thumb's middle and last joints blend linearly from the pressing to the raised column.
    [Theory]
    [InlineData(true, 0, 0f, 65f)]
    [InlineData(true, 0, 1f, 65f)]
    [InlineData(true, 1, 0f, 75f)]
    [InlineData(true, 1, 0.5f, 107.5f)]
    [InlineData(true, 1, 1f, 140f)]
    [InlineData(true, 2, 0f, 75f)]
    [InlineData(true, 2, 1f, 15f)]
    [InlineData(true, 3, 0f, 45f)]
    [InlineData(true, 3, 0.5f, 30f)]
    [InlineData(true, 3, 1f, 15f)]
    [InlineData(false, 0, 1f, 35f)]
    [InlineData(false, 1, 0f, 80f)]
    [InlineData(false, 2, 0f, 80f)]
    public void Each_joint_has_its_limit_from_rest(bool thumb, int joint, float relaxed, float expected) =>
        Assert.Equal(expected, ConsoleHandPose.Finger.Limit(joint, thumb ? 4 : 3, thumb, relaxed), 4);

    // Reachable targets: where the tip goes when the joints turn a few degrees from rest, in the arch's plane or across it.
    [Theory]
    [InlineData(true, 4f, 3f, 5f, 4f, false)]
    [InlineData(true, -5f, 2f, 4f, 3f, false)]
    [InlineData(true, 3f, -3f, 4f, 2f, true)]
    [InlineData(false, -2f, 4f, 3f, 0f, true)]
    public void A_reachable_target_is_met_within_a_thousandth(bool thumb, float a0, float a1, float a2, float a3, bool across)
    {
        pose.Capture();
        var finger = thumb ? pose.thumb : pose.fingers[0];
        float[] bends = [a0, a1, a2, a3];
        var axis = thumb ? ThumbArch : Vector3.UnitY;
        // Tilting the axis takes the target out of the arch's plane, so the solver must also turn
        // joints sideways.
        if (across) axis = Vector3.Normalize(axis + (thumb ? ThumbDirection : Vector3.UnitZ) * 0.5f);
        for (int k = 0; k < finger.joints.Length; k++)
            finger.joints[k]!.localRotation = finger.rest![k] * Rotation.AngleAxis(bends[k], axis);
        // A tip position the joints really produced, with bends of at most 5 degrees, is sure to
        // be reachable. The joints then go back to rest so that the solver has to find it. Only
        // the tip is compared, as other bends may reach the same point.
        var target = finger.tip!.position;
        for (int k = 0; k < finger.joints.Length; k++) finger.joints[k]!.localRotation = finger.rest![k];

        finger.Solve(target, thumb, 1f, 0f);

        float miss = Vector3.Distance(finger.tip.position, target);
        Assert.True(miss < 0.001f, $"tip {miss} from its target");
    }

    // A target the root alone can reach: raised, the thumb solves from the root outward and the root takes the whole
    // turn; pressing, it solves from the last joint back and the outer joints bend first.
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_raised_thumb_solves_from_its_root_outward(float relaxed, bool rootOnly)
    {
        pose.Capture();
        var thumb = pose.thumb;
        // Turning the root by 20 degrees, well inside its limit of 65, records a tip position that
        // needs no help from the outer joints.
        thumb.joints[0]!.localRotation = thumb.rest![0] * Rotation.AngleAxis(20f, ThumbArch);
        var target = thumb.tip!.position;
        thumb.joints[0]!.localRotation = thumb.rest[0];

        thumb.Solve(target, true, 1f, relaxed);

        if (rootOnly) Assert.True(Vector3.Distance(thumb.tip.position, target) < 0.001f);
        // Joints 1 to 3 are those beyond the root. Raised, they must stay within 0.05 degrees of
        // rest; pressing, at least one must turn by more than 1 degree.
        float outer = Enumerable.Range(1, 3).Max(k => AngleFromRest(thumb.joints[k]!, thumb.rest[k]));
        if (rootOnly) Assert.True(outer < 0.05f, $"an outer joint turned {outer}");
        else Assert.True(outer > 1f, $"the outer joints turned only {outer}");
    }

    [Fact]
    public void A_partial_weight_blends_every_joint_from_rest_to_the_solve()
    {
        pose.Capture();
        var thumb = pose.thumb;
        var target = thumb.tip!.position + new Vector3(0.1f, -0.15f, 0.05f);
        thumb.Solve(target, true, 1f, 0f);
        var solved = thumb.joints.Select(j => j!.localRotation).ToArray();
        // Back to rest, so that the second solve starts from the same pose as the first and
        // differs in weight alone.
        foreach (var (j, k) in thumb.joints.Select((j, k) => (j, k))) j!.localRotation = thumb.rest![k];

        thumb.Solve(target, true, 0.25f, 0f);

        for (int k = 0; k < 4; k++)
        {
            // The expected joint lies a quarter of the way from its rest to the full solve, so the
            // weight applies to the finished rotations and not to the target.
            var expected = Rotation.Slerp(thumb.rest![k], solved[k], 0.25f);
            Assert.True(Rotation.Angle(expected, thumb.joints[k]!.localRotation) < 0.01f, $"joint {k}");
        }
    }

    // The thumb is the only finger that must be complete: three or five joints, or a missing part, leave the hand to its animation.
    [Theory]
    [InlineData(4, true, true)]
    [InlineData(3, true, false)]
    [InlineData(5, true, false)]
    [InlineData(4, false, false)]
    public void A_hand_is_posed_only_with_a_thumb_of_exactly_four_joints_and_a_tip(int joints, bool withTip, bool bound)
    {
        var all = pose.thumb.joints;
        // Cuts the chain to three joints, or hangs a fifth under the last. With four it keeps the
        // thumb as built.
        pose.thumb.joints = joints <= 4 ? all.Take(joints).ToArray() : [.. all, new SceneObject("Extra", all[3]).transform];
        if (!withTip) pose.thumb.tip = null;
        Animate();
        // Taken after Animate, so an unbound hand that was put back to its rest would fail as well
        // as one that was gripped.
        var before = hand.localPosition;
        var thumbBefore = pose.thumb.joints[0]!.localRotation;

        pose.Capture();
        pose.Apply(frame, new Vector3(-0.6f, -0.8f, -0.4f), 1f, false, false, Frame, false);

        Assert.Equal(bound, pose.IsBound);
        Assert.Equal(bound, pose.initialized);
        if (bound) return;
        Assert.Equal(before, hand.localPosition);
        Assert.Equal(thumbBefore, pose.thumb.joints[0]!.localRotation);
    }

    [Fact]
    public void A_missing_model_or_wrist_unbinds_the_hand_and_a_missing_frame_stops_the_grip()
    {
        pose.Capture();
        var before = hand.localPosition;
        // The hand is bound and the weight is full, so only the missing frame can keep it from
        // moving to the grip.
        pose.Apply(null, Vector3.Zero, 1f, false, false, Frame, false);
        Assert.Equal(before, hand.localPosition);

        pose.wrist = null;
        Assert.False(pose.IsBound);
        pose.Apply(frame, Vector3.Zero, 1f, false, false, Frame, false);
        Assert.Equal(before, hand.localPosition);
    }

    [Fact]
    public void Switching_caps_makes_the_thumb_travel_with_a_lift_that_fades_as_it_arrives()
    {
        pose.Capture();
        var a = new Vector3(-0.6f, -0.8f, -0.4f);
        var b = new Vector3(-0.1f, -0.5f, -0.4f);
        // Thirty steps let the thumb settle on the first cap, so the lift measured later belongs
        // to the switch alone.
        for (int i = 0; i < 30; i++) pose.Apply(frame, a, 1f, false, false, Frame, false);
        Assert.True(Vector3.Distance(a, FramePoint(pose.TargetPosition)) < 1e-4f);

        var lifts = new List<float>();
        var travel = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            pose.Apply(frame, b, 1f, false, false, Frame, false);
            var goal = FramePoint(pose.TargetPosition);
            // Both caps lie at z = -0.4, so any difference in z is the lift, which points towards
            // negative z in the frame. Sideways the caps are about 0.58 apart.
            lifts.Add(b.Z - goal.Z);
            travel.Add(Vector2.Distance(new Vector2(goal.X, goal.Y), new Vector2(b.X, b.Y)));
        }

        // Full lift leaving the first cap (over 0.4 away), none once arrived; the thumb covers most of the way in
        // its travel time and never overshoots.
        Assert.InRange(lifts[0], 0.119f, 0.1201f);
        Assert.True(lifts[^1] < 1e-3f, $"still lifted {lifts[^1]}");
        // The sample taken once 0.065 seconds have passed must have less than 60 % of the way
        // left, about 0.35 of 0.58.
        Assert.True(travel[(int)MathF.Ceiling(0.065f / Frame)] < 0.6f * Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)));
        // The distance left may not grow from one step to the next, apart from rounding.
        for (int i = 1; i < travel.Count; i++) Assert.True(travel[i] <= travel[i - 1] + 1e-6f);
        for (int i = 1; i < lifts.Count; i++) Assert.True(lifts[i] <= lifts[i - 1] + 1e-6f);
    }

    [Fact]
    public void Raising_the_thumb_takes_its_travel_time_and_a_press_brings_it_back()
    {
        pose.Capture();
        pose.Apply(frame, Vector3.Zero, 1f, false, false, 0.03f, raised: true);
        // The weight rises evenly with time: 0.03 / 0.065 is about 0.46. Three such steps make
        // 0.09 seconds, more than the travel time, and the weight stops at 1.
        Assert.Equal(0.03f / 0.065f, pose.relaxedWeight, 5);
        pose.Apply(frame, Vector3.Zero, 1f, false, false, 0.03f, raised: true);
        pose.Apply(frame, Vector3.Zero, 1f, false, false, 0.03f, raised: true);
        Assert.Equal(1f, pose.relaxedWeight);
        pose.Apply(frame, Vector3.Zero, 1f, false, false, 0.05f, raised: false);
        // Falling uses the same rate: 0.05 / 0.065 takes off about 0.77, and the second step stops
        // at 0 instead of going below.
        Assert.Equal(1f - 0.05f / 0.065f, pose.relaxedWeight, 5);
        pose.Apply(frame, Vector3.Zero, 1f, false, false, 0.05f, raised: false);
        Assert.Equal(0f, pose.relaxedWeight);
    }

    [Fact]
    public void Restore_gives_back_the_animated_pose_and_forgets_the_thumbs_travel()
    {
        // Animated before Capture, unlike in the grip tests, because Capture must remember the
        // pose it finds for Restore to give back.
        Animate();
        // The skeleton's entries hold the rests, so the joints are read again to get their present
        // rotations.
        var animated = pose.skeleton.Select(p => ConsoleHandPose.JointPose.Of(p.joint)).ToArray();
        var animatedModel = hand.localPosition;
        pose.Capture();
        for (int i = 0; i < 3; i++) pose.Apply(frame, new Vector3(-0.6f, -0.8f, -0.4f), 1f, false, false, Frame, true);
        // Makes sure there is travel to forget, so the check after Restore means something.
        Assert.True(pose.targetInitialized);

        pose.Restore();

        Assert.Equal(animatedModel, hand.localPosition);
        foreach (var p in animated)
            Assert.True(Rotation.Angle(p.rotation, p.joint!.localRotation) < 1e-3f);
        Assert.False(pose.targetInitialized);
        Assert.Equal(0f, pose.relaxedWeight);
        Assert.Equal(Vector3.Zero, pose.thumbVelocity);
        // The rests stay the authored ones: a second capture does not run.
        pose.Capture();
        // Entry 1 of the skeleton is the thumb's root. Its rest must match the authored rotation
        // although the joints were animated when Capture ran.
        Assert.True(Rotation.Angle(pose.skeleton[1].rotation, pose.thumb.rest![0]) < 1e-3f);
    }
}
