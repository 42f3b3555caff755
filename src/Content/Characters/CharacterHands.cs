using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Characters;

/// <summary>One built jointed hand: its root, wrist, and each finger's joints (root first) and tip.</summary>
public sealed class HandRig
{
    internal HandRig(SceneObject root, Transform wrist, Dictionary<string, (Transform[] joints, Transform tip)> fingers, Animator animator)
    {
        this.root = root;
        this.wrist = wrist;
        this.fingers = fingers;
        this.animator = animator;
    }

    public SceneObject root { get; }
    public Transform wrist { get; }
    /// <summary>By finger name (<see cref="CharacterJoints.Fingers"/>).</summary>
    public IReadOnlyDictionary<string, (Transform[] joints, Transform tip)> fingers { get; }
    public Animator animator { get; }

    /// <summary>Every joint of the hand, the wrist first, then each finger root to last (tips excluded).</summary>
    public IEnumerable<Transform> Joints()
    {
        yield return wrist;
        foreach (var name in CharacterJoints.Fingers)
            foreach (var j in fingers[name].joints) yield return j;
    }
}

/// <summary>
/// The jointed hands that hold the console: a chunky palm with its forearm on the wrist, a thumb of four joints
/// and a tip, and four fingers of three joints and a tip. Each bone carries its own rounded piece (capsule
/// segments with a ball at every knuckle), so the hand bends with its joints without seams. The hand is built in
/// the console model frame's axes (x right, y up, -z toward the viewer) around the wrist, in that frame's units:
/// the palm stands against the console's side, the fingers reach around its back and the thumb lies over its
/// face. The right hand is the left one mirrored.
/// </summary>
public static class CharacterHands
{
    /// <summary>Where the left wrist sits in the console model frame; the right one is mirrored in x.</summary>
    public static readonly Vector3 LeftWrist = new(-1.45f, -1.85f, 0.05f);

    // Knuckles in the model frame (left hand): the fingers wrap the console's back, one 0.26 below the other.
    private static readonly Vector3 IndexKnuckle = new(-1.2f, -0.62f, 0.33f);
    private const float KnuckleSpacing = 0.26f;
    private static readonly Vector3 ThumbBase = new(-1.17f, -1.45f, -0.2f);
    // The thumb rests arched over the face with its tip near the cross's centre, just above the cap: each joint
    // bends this much toward the face, so a press needs only small turns from rest.
    private static readonly Vector3 ThumbAim = new(-0.62f, -0.85f, -0.4f);
    private const float ThumbArchDegrees = 25f;

    private static readonly float[] ThumbLengths = [0.34f, 0.31f, 0.27f, 0.23f];
    private static readonly float[][] FingerLengths =
    [
        [0.2f, 0.17f, 0.14f],
        [0.22f, 0.18f, 0.15f],
        [0.2f, 0.17f, 0.14f],
        [0.17f, 0.14f, 0.12f],
    ];

    private const float ThumbRadius = 0.165f;
    private const float FingerRadius = 0.1f;

    private static readonly Lazy<AnimatorController> controller = new(CreateController);

    /// <summary>
    /// The hands' animator controller: the press parameters the console input asks for ("PressUp", "PressDown",
    /// "PressRight", "PressLeft" bools, "PressB1", "PressB2" triggers) over one still "Grip" state. The console
    /// rig poses the fingers itself; the parameters keep the requests well-formed.
    /// </summary>
    public static AnimatorController Controller => controller.Value;

    private static AnimatorController CreateController()
    {
        var c = new AnimatorController("Hand");
        foreach (var b in new[] { "PressUp", "PressDown", "PressRight", "PressLeft" }) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        c.AddParameter("PressB1", AnimatorControllerParameterType.Trigger);
        c.AddParameter("PressB2", AnimatorControllerParameterType.Trigger);
        c.layers[0].stateMachine.AddState("Grip");
        return c;
    }

    /// <summary>Builds one hand named <paramref name="name"/> under <paramref name="parent"/>, coloured by <paramref name="look"/>.</summary>
    public static HandRig Build(string name, bool right, CharacterLook look, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new SceneObject(name, parent);
        var wrist = new SceneObject(CharacterJoints.Wrist(right), root.transform).transform;
        var m = right ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        Vector3 Local(Vector3 framePoint) => (framePoint - LeftWrist) * m;

        var nail = Color.Lerp(look.skin, Color.white, 0.45f);
        var shade = Color.Lerp(look.skin, Color.FromBytes(150, 80, 70), 0.18f);
        AddPiece(wrist, "geo:" + (right ? "RightPalm" : "LeftPalm"), PalmMesh(look.skin, shade, m, Local));

        var fingers = new Dictionary<string, (Transform[], Transform)>();
        fingers["Thumb"] = Chain(wrist, right, "Thumb", Local(ThumbBase), ThumbDirections(m), ThumbLengths, ThumbRadius, 0.88f, look.skin, nail);
        for (int i = 0; i < 4; i++)
        {
            var finger = CharacterJoints.Fingers[i + 1];
            var knuckle = IndexKnuckle + new Vector3(0f, -KnuckleSpacing * i, 0f);
            var along = Enumerable.Repeat(Vector3.UnitX * m, FingerLengths[i].Length).ToArray();
            fingers[finger] = Chain(wrist, right, finger, Local(knuckle), along, FingerLengths[i], FingerRadius * (i == 3 ? 0.9f : 1f), 0.9f, look.skin, null);
        }

        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller;
        return new HandRig(root, wrist, fingers, animator);
    }

    // The thumb's bones in the plane of the aim and the viewer: the first rises off the face, the last comes down on it.
    private static Vector3[] ThumbDirections(Vector3 mirror)
    {
        var d = Vector3.Normalize((ThumbAim - ThumbBase) * mirror);
        var toward = -Vector3.UnitZ;
        var n = Vector3.Normalize(toward - d * Vector3.Dot(toward, d));
        var dirs = new Vector3[ThumbLengths.Length];
        float step = ThumbArchDegrees * Mathf.Deg2Rad;
        for (int k = 0; k < dirs.Length; k++)
        {
            float a = step * ((dirs.Length - 1) * 0.5f - k);
            dirs[k] = MathF.Cos(a) * d + MathF.Sin(a) * n;
        }
        return dirs;
    }

    // One finger: joint k's bone runs along dirs[k] (rest rotations identity), each carrying its piece to the next joint or the tip.
    private static (Transform[], Transform) Chain(Transform wrist, bool right, string finger, Vector3 basePosition, Vector3[] dirs,
        float[] lengths, float radius, float taper, Color skin, Color? nail)
    {
        var joints = new Transform[lengths.Length];
        var parent = wrist;
        var offset = basePosition;
        float r = radius;
        for (int k = 0; k < lengths.Length; k++)
        {
            var joint = new SceneObject(CharacterJoints.Finger(right, finger, k + 1), parent).transform;
            joint.localPosition = offset;
            joints[k] = joint;
            bool last = k == lengths.Length - 1;
            float next = last ? r * 0.92f : r * taper;
            AddPiece(joint, "geo:" + joint.sceneObject.name, SegmentMesh(skin, dirs[k], lengths[k], r, next, last ? nail : null));
            parent = joint;
            offset = dirs[k] * lengths[k];
            r = next;
        }
        var tip = new SceneObject(CharacterJoints.FingerTip(right, finger), parent).transform;
        tip.localPosition = offset;
        return (joints, tip);
    }

    private static Mesh SegmentMesh(Color skin, Vector3 dir, float length, float radius, float endRadius, Color? nail)
    {
        var b = new MeshBuilder { color = skin };
        var along = Rotation.FromToRotation(Vector3.UnitY, dir);
        // A ball at the knuckle and a tapering bone to the next one: neighbours overlap at every bend.
        b.AddSphere(radius, 10, 5);
        using (b.Part(dir * (length * 0.5f), along, Vector3.One)) b.AddFrustum(radius, endRadius, length, 10, caps: false);
        using (b.Part(dir * length)) b.AddSphere(endRadius, 10, 5);
        if (nail is { } n)
        {
            // The nail faces the viewer (-z), across the bone.
            var front = Vector3.Normalize(new Vector3(0f, 0f, -1f) - dir * Vector3.Dot(new Vector3(0f, 0f, -1f), dir));
            var at = dir * (length * 0.72f) + front * (endRadius * 0.78f);
            using (b.Part(at, Rotation.FromToRotation(Vector3.UnitY, front), new Vector3(1f, 0.32f, 1.25f), n)) b.AddSphere(endRadius * 0.62f, 10, 4);
        }
        return b.ToMesh("finger");
    }

    private static Mesh PalmMesh(Color skin, Color shade, Vector3 mirror, Func<Vector3, Vector3> local)
    {
        var b = new MeshBuilder { color = skin };
        // The palm stands against the console's side from the wrist up to the index knuckle.
        using (b.Part(local(new Vector3(-1.32f, -1.12f, 0.0f)), Quaternion.Identity, Vector3.One)) b.AddRoundedBox(new Vector3(0.36f, 1.22f, 0.72f), 0.16f, 3);
        // The ball of the thumb over the console's front corner.
        using (b.Part(local(new Vector3(-1.23f, -1.5f, -0.12f)), Quaternion.Identity, new Vector3(1f, 1.3f, 1f))) b.AddSphere(0.2f, 12, 6);
        // The forearm leaves the wrist downward and out, away from the console.
        var down = Vector3.Normalize(new Vector3(-0.28f, -1f, 0.3f) * mirror);
        using (b.Part(down * 1.1f, Rotation.FromToRotation(Vector3.UnitY, down), Vector3.One, shade)) b.AddFrustum(0.2f, 0.24f, 2.2f, 12, caps: false);
        b.AddSphere(0.205f, 12, 6);
        return b.ToMesh("palm");
    }

    private static void AddPiece(Transform joint, string name, Mesh mesh)
    {
        var o = new SceneObject(name, joint, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var renderer = o.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = CharacterBuilder.SharedMaterial;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
    }
}
