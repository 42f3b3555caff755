using Handheld.Engine.Mathematics;

namespace Orvane;

/// <summary>
/// The procedural grip of one hand on the console: the hand is turned and placed so that its wrist sits at a fixed
/// point of the console's model frame, the fingers curl around the console's back and the thumb travels to the cap
/// being pressed (lifting off when nothing is). Each finger is solved by cyclic coordinate descent with per-joint
/// angle limits measured from its rest pose. Every frame starts again from the authored rest pose, so one frame's
/// result never feeds the next; only the thumb's smoothed target and its lift persist.
/// </summary>
[Serializable]
public class ConsoleHandPose
{
    /// <summary>The number of joints a thumb must have for the hand to be posed.</summary>
    public const int ThumbJointCount = 4;

    /// <summary>Most solver passes per finger and frame.</summary>
    public const int MaxPasses = 14;

    /// <summary>A tip closer to its target than this (squared: 0.001 units) ends the solve.</summary>
    public const float ReachedSquared = 1e-6f;

    // The fingers' grip targets in the model frame: x is mirrored for the left hand, each finger 0.26 below the last.
    private const float FingerGripX = 0.91f;
    private const float FingerGripTop = -0.62f;
    private const float FingerGripSpacing = 0.26f;
    private const float FingerGripZ = 0.2f;

    // The lift while travelling is full from this distance (model-frame x-y) between the smoothed and goal targets.
    private const float FullLiftDistance = 0.4f;

    private static readonly Vector3 DualWristShift = new(0.02f, 0.02f, 0f);
    private const float DualTurnDegrees = -3f;

    /// <summary>The authored local pose of one joint (or of the model's root).</summary>
    [Serializable]
    public struct JointPose
    {
        public Transform? joint;
        public Vector3 position;
        public Vector3 scale;
        public Quaternion rotation;

        /// <summary>The joint's current local pose.</summary>
        public static JointPose Of(Transform? joint) => joint
            ? new JointPose { joint = joint, position = joint!.localPosition, scale = joint.localScale, rotation = joint.localRotation }
            : new JointPose { joint = joint, scale = Vector3.One, rotation = Quaternion.Identity };

        /// <summary>Writes the pose back to the joint, if it exists.</summary>
        public readonly void Restore()
        {
            if (!joint) return;
            joint!.localPosition = position;
            joint.localRotation = rotation;
            joint.localScale = scale;
        }
    }

    /// <summary>One finger: its joints from the root to the last before the tip, the tip, and the captured rest rotations.</summary>
    [Serializable]
    public class Finger
    {
        public Transform?[] joints = [];
        public Transform? tip;
        [NonSerialized] public Quaternion[]? rest;

        /// <summary>Records each joint's current local rotation as its rest.</summary>
        public void Capture()
        {
            if (rest is null || rest.Length != joints.Length) rest = new Quaternion[joints.Length];
            for (int k = 0; k < joints.Length; k++)
                rest[k] = joints[k] ? joints[k]!.localRotation : Quaternion.Identity;
        }

        /// <summary>Every joint and the tip exist, and a rest was captured for them.</summary>
        public bool CanSolve
        {
            get
            {
                if (!tip || rest is null || rest.Length != joints.Length || joints.Length == 0) return false;
                foreach (var j in joints) if (!j) return false;
                return true;
            }
        }

        /// <summary>
        /// Bends the finger so that its tip reaches toward <paramref name="target"/> (world space), each joint kept
        /// within its limit of its rest rotation, then blends every joint from rest to the solve by
        /// <paramref name="weight"/>. <paramref name="relaxed"/> (thumb only) loosens the middle and tightens the
        /// outer joints and solves from the root outward.
        /// </summary>
        public void Solve(Vector3 target, bool thumb, float weight, float relaxed)
        {
            if (!CanSolve) return;
            var restPose = rest!;
            float w = Mathf.Clamp01(weight);
            if (w <= 0f)
            {
                // Nothing of the solve shows: the rest pose, untouched where it already holds.
                for (int k = 0; k < joints.Length; k++)
                    if (joints[k]!.localRotation != restPose[k]) joints[k]!.localRotation = restPose[k];
                return;
            }

            float r = Mathf.Clamp01(relaxed);
            bool rootFirst = thumb && relaxed > 0f;
            int count = joints.Length;
            for (int pass = 0; pass < MaxPasses; pass++)
            {
                if (Vector3.DistanceSquared(tip!.position, target) < ReachedSquared) break;
                for (int n = 0; n < count; n++)
                {
                    int k = rootFirst ? n : count - 1 - n;
                    StepJoint(k, target, Limit(k, count, thumb, r));
                }
            }

            if (w >= 1f) return;
            for (int k = 0; k < count; k++)
                joints[k]!.localRotation = Rotation.Slerp(restPose[k], joints[k]!.localRotation, w);
        }

        private void StepJoint(int k, Vector3 target, float limit)
        {
            var joint = joints[k]!;
            var parent = joint.parent;
            var toParent = parent is null ? Quaternion.Identity : Quaternion.Inverse(parent.rotation);
            var origin = joint.position;
            var u = Vector3.Transform(tip!.position - origin, toParent);
            var v = Vector3.Transform(target - origin, toParent);
            if (u.LengthSquared() < 1e-12f || v.LengthSquared() < 1e-12f) return;

            var candidate = Rotation.FromToRotation(u, v) * joint.localRotation;
            var restRotation = rest![k];
            float dot = MathF.Abs(Rotation.Dot(candidate, restRotation));
            float angle = 2f * MathF.Acos(MathF.Min(dot, 1f)) * Mathf.Rad2Deg;
            if (dot <= 0.999999f && angle > 0f)
                candidate = Rotation.SlerpUnclamped(restRotation, candidate, MathF.Min(limit / angle, 1f));
            joint.localRotation = candidate;
        }

        /// <summary>The joint's angle limit in degrees from its rest: the thumb's blends from pressing to raised by <paramref name="relaxed"/>.</summary>
        public static float Limit(int joint, int count, bool thumb, float relaxed)
        {
            if (!thumb) return joint == 0 ? 35f : 80f;
            if (joint == 0) return 65f;
            if (joint == count - 1) return Mathf.LerpUnclamped(45f, 15f, relaxed);
            if (joint == 1) return Mathf.LerpUnclamped(75f, 140f, relaxed);
            return Mathf.LerpUnclamped(75f, 15f, relaxed);
        }
    }

    /// <summary>The hand model's root.</summary>
    public Transform? model;

    /// <summary>The wrist joint inside the model.</summary>
    public Transform? wrist;

    /// <summary>The authored rest pose of the model's root.</summary>
    public JointPose modelRest = new() { scale = Vector3.One, rotation = Quaternion.Identity };

    /// <summary>The authored rest poses of the hand's joints.</summary>
    public JointPose[] skeleton = [];

    /// <summary>The thumb: exactly four joints and a tip.</summary>
    public Finger thumb = new();

    /// <summary>The other fingers, top first (each one's grip target lies 0.26 below the previous one's).</summary>
    public Finger[] fingers = [];

    /// <summary>Where the wrist goes, in the console model frame.</summary>
    public Vector3 wristPosition;

    /// <summary>The hand's grip rotation in degrees, about the console model frame's axes.</summary>
    public Vector3 gripEuler;

    /// <summary>The hand's scale factor at full grip.</summary>
    public float modelScale = 0.92f;

    /// <summary>Smoothing time of the thumb's target, and time to lift or lower it fully.</summary>
    public float thumbTravelSeconds = 0.065f;

    /// <summary>How far the thumb lifts toward the viewer while it travels between caps.</summary>
    public float travelLift = 0.12f;

    [NonSerialized] public JointPose[] original = [];
    [NonSerialized] public JointPose originalModel;
    [NonSerialized] public Vector3 thumbPosition;
    [NonSerialized] public Vector3 thumbVelocity;
    [NonSerialized] public float relaxedWeight;
    [NonSerialized] public bool initialized;
    [NonSerialized] public bool targetInitialized;

    /// <summary>The last world-space thumb target given to the solver.</summary>
    public Vector3 TargetPosition { get; set; }

    /// <summary>The hand can be posed: model, wrist and thumb tip exist and the thumb has exactly four joints.</summary>
    public bool IsBound
    {
        get
        {
            if (!model || !wrist || !thumb.tip || thumb.joints.Length != ThumbJointCount) return false;
            foreach (var j in thumb.joints) if (!j) return false;
            return true;
        }
    }

    /// <summary>The thumb tip's world position (zero without a tip).</summary>
    public Vector3 ThumbPosition => thumb.tip ? thumb.tip!.position : Vector3.Zero;

    /// <summary>Records the animated pose once, then takes the authored rest and captures the fingers' rests from it.</summary>
    public void Capture()
    {
        if (initialized || !IsBound) return;
        originalModel = JointPose.Of(model);
        original = new JointPose[skeleton.Length];
        for (int i = 0; i < skeleton.Length; i++) original[i] = JointPose.Of(skeleton[i].joint);
        ResetAuthored();
        thumb.Capture();
        foreach (var f in fingers) f?.Capture();
        initialized = true;
    }

    /// <summary>Puts the captured (animated) pose back and forgets the thumb's travel.</summary>
    public void Restore()
    {
        if (!initialized) return;
        originalModel.Restore();
        foreach (var pose in original) pose.Restore();
        ResetTarget();
    }

    /// <summary>Forgets the thumb's smoothed target, its velocity and its lift.</summary>
    public void ResetTarget()
    {
        targetInitialized = false;
        relaxedWeight = 0f;
        thumbVelocity = Vector3.Zero;
    }

    /// <summary>The model and every joint back to their authored rest poses.</summary>
    public void ResetAuthored()
    {
        modelRest.Restore();
        foreach (var pose in skeleton) pose.Restore();
    }

    /// <summary>
    /// One frame of the grip in <paramref name="frame"/> (the console model frame) with the thumb toward
    /// <paramref name="target"/> (a point of that frame). <paramref name="weight"/> blends from the rest pose (0) to
    /// the full grip (1); <paramref name="raised"/> lifts the thumb off.
    /// </summary>
    public void Apply(Transform? frame, Vector3 target, float weight, bool right, bool dual, float deltaTime, bool raised)
    {
        if (!initialized || !frame || !IsBound) return;
        var root = model!;
        ResetAuthored();
        float w = Mathf.Clamp01(weight);
        bool turned = right && dual;

        // At weight 0 the authored rest stands exactly; the placement would only be blended away.
        if (w > 0f)
        {
            var p0 = root.position;
            var q0 = root.rotation;
            var f = frame!.rotation;
            var q = Rotation.Euler(turned ? gripEuler + new Vector3(0f, 0f, DualTurnDegrees) : gripEuler);
            root.rotation = f * q * Quaternion.Inverse(f) * q0;
            root.localScale = modelRest.scale * (1f + w * (modelScale - 1f));
            var goal = frame.TransformPoint(turned ? wristPosition + DualWristShift : wristPosition);
            root.position += goal - wrist!.position;
            if (w < 1f)
            {
                root.position = p0 + w * (root.position - p0);
                root.rotation = Rotation.Slerp(q0, root.rotation, weight);
            }
        }

        float side = right ? FingerGripX : -FingerGripX;
        for (int i = 0; i < fingers.Length; i++)
        {
            var grip = frame!.TransformPoint(new Vector3(side, FingerGripTop - FingerGripSpacing * i, FingerGripZ));
            fingers[i]?.Solve(grip, false, weight, 0f);
        }

        if (!targetInitialized)
        {
            thumbPosition = target;
            targetInitialized = true;
        }
        thumbPosition = VectorMath.SmoothDamp(thumbPosition, target, ref thumbVelocity, thumbTravelSeconds, Mathf.Infinity, deltaTime);

        float dx = thumbPosition.X - target.X, dy = thumbPosition.Y - target.Y;
        float lift = MathF.Min(MathF.Sqrt(dx * dx + dy * dy) / FullLiftDistance, 1f) * travelLift;
        TargetPosition = frame!.TransformPoint(new Vector3(thumbPosition.X, thumbPosition.Y, thumbPosition.Z - lift));

        float goalRelax = raised ? 1f : 0f;
        float step = thumbTravelSeconds > 0f ? deltaTime / thumbTravelSeconds : 1f;
        relaxedWeight = MathF.Abs(goalRelax - relaxedWeight) <= step ? goalRelax : relaxedWeight + MathF.Sign(goalRelax - relaxedWeight) * step;

        thumb.Solve(TargetPosition, true, weight, relaxedWeight);
    }
}
