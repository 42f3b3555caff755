namespace Handheld.Content.Characters;

/// <summary>
/// The named joints of the character rig, their parents and rest offsets (units, the character facing +Z,
/// +X its right). Code finds bones by these names ("rig:RightHand" carries cartridges, "rig:Head" turns to
/// look) and clips address them by <see cref="PathOf"/>.
/// </summary>
public static class CharacterJoints
{
    public const string Hips = "rig:Hips";
    public const string Spine = "rig:Spine";
    public const string Chest = "rig:Chest";
    public const string Neck = "rig:Neck";
    public const string Head = "rig:Head";
    public const string LeftShoulder = "rig:LeftShoulder";
    public const string LeftArm = "rig:LeftArm";
    public const string LeftForeArm = "rig:LeftForeArm";
    public const string LeftHand = "rig:LeftHand";
    public const string RightShoulder = "rig:RightShoulder";
    public const string RightArm = "rig:RightArm";
    public const string RightForeArm = "rig:RightForeArm";
    public const string RightHand = "rig:RightHand";
    public const string LeftUpLeg = "rig:LeftUpLeg";
    public const string LeftLeg = "rig:LeftLeg";
    public const string LeftFoot = "rig:LeftFoot";
    public const string LeftToeBase = "rig:LeftToeBase";
    public const string RightUpLeg = "rig:RightUpLeg";
    public const string RightLeg = "rig:RightLeg";
    public const string RightFoot = "rig:RightFoot";
    public const string RightToeBase = "rig:RightToeBase";

    /// <summary>Height of the hips above the feet at rest.</summary>
    public const float HipHeight = 0.70f;

    /// <summary>(joint, parent or null for the hips, rest position in the parent). Parents come before children.</summary>
    public static readonly IReadOnlyList<(string name, string? parent, Vector3 offset)> Layout =
    [
        (Hips, null, new Vector3(0, HipHeight, 0)),
        (Spine, Hips, new Vector3(0, 0.12f, 0)),
        (Chest, Spine, new Vector3(0, 0.20f, 0)),
        (Neck, Chest, new Vector3(0, 0.22f, 0)),
        (Head, Neck, new Vector3(0, 0.06f, 0)),
        (LeftShoulder, Chest, new Vector3(-0.14f, 0.17f, 0)),
        (LeftArm, LeftShoulder, new Vector3(-0.10f, 0, 0)),
        (LeftForeArm, LeftArm, new Vector3(0, -0.24f, 0)),
        // The body's hands stay mittens: the jointed hands that hold the console are their own models (see
        // CharacterHands), with the finger joints named by Finger below.
        (LeftHand, LeftForeArm, new Vector3(0, -0.22f, 0)),
        (RightShoulder, Chest, new Vector3(0.14f, 0.17f, 0)),
        (RightArm, RightShoulder, new Vector3(0.10f, 0, 0)),
        (RightForeArm, RightArm, new Vector3(0, -0.24f, 0)),
        (RightHand, RightForeArm, new Vector3(0, -0.22f, 0)),
        (LeftUpLeg, Hips, new Vector3(-0.11f, -0.04f, 0)),
        (LeftLeg, LeftUpLeg, new Vector3(0, -0.32f, 0)),
        (LeftFoot, LeftLeg, new Vector3(0, -0.30f, 0)),
        (LeftToeBase, LeftFoot, new Vector3(0, -0.03f, 0.12f)),
        (RightUpLeg, Hips, new Vector3(0.11f, -0.04f, 0)),
        (RightLeg, RightUpLeg, new Vector3(0, -0.32f, 0)),
        (RightFoot, RightLeg, new Vector3(0, -0.30f, 0)),
        (RightToeBase, RightFoot, new Vector3(0, -0.03f, 0.12f)),
    ];

    /// <summary>The fingers of a jointed hand, thumb first; the thumb has four joints, the others three, each then a tip.</summary>
    public static readonly IReadOnlyList<string> Fingers = ["Thumb", "Index", "Middle", "Ring", "Pinky"];

    /// <summary>The wrist of a jointed hand ("rig:LeftWrist").</summary>
    public static string Wrist(bool right) => right ? "rig:RightWrist" : "rig:LeftWrist";

    /// <summary>Joint <paramref name="index"/> (1 = the finger's root) of a jointed hand's finger ("rig:LeftHandThumb1").</summary>
    public static string Finger(bool right, string finger, int index) => (right ? "rig:RightHand" : "rig:LeftHand") + finger + index;

    /// <summary>The tip of a jointed hand's finger ("rig:LeftHandThumbTip").</summary>
    public static string FingerTip(bool right, string finger) => (right ? "rig:RightHand" : "rig:LeftHand") + finger + "Tip";

    public static IEnumerable<string> All => Layout.Select(j => j.name);

    private static readonly Dictionary<string, string> paths = BuildPaths();

    private static Dictionary<string, string> BuildPaths()
    {
        var parents = Layout.ToDictionary(j => j.name, j => j.parent);
        var result = new Dictionary<string, string>();
        foreach (var (name, _, _) in Layout)
        {
            var parts = new List<string>();
            for (string? n = name; n is not null; n = parents[n]) parts.Add(n);
            parts.Reverse();
            result[name] = string.Join("/", parts);
        }
        return result;
    }

    /// <summary>The path of a joint from the character's root ("rig:Hips/rig:Spine/rig:Chest").</summary>
    public static string PathOf(string joint) =>
        paths.TryGetValue(joint, out var p) ? p : throw new ArgumentException($"'{joint}' is not a joint of the rig.", nameof(joint));
}
