using Orvane;

namespace Handheld.Content.Characters;

/// <summary>
/// Gives the avatar the two jointed hands that hold the console and authors the console rig's grips on them: the
/// hands hang beside the console's anchor (so raising and lowering the console carries them), their rest pose is
/// the grip at the console's idle place, and each grip names the hand's wrist, thumb, fingers and skeleton.
/// </summary>
public static class ConsoleHands
{
    public const string LeftName = "LeftHandModel";
    public const string RightName = "RightHandModel";

    // The console model's idle place under its anchor and the scale it is played at (the presentation's defaults):
    // the hands' rest sits where the idle grip puts the wrist, sized so the full grip matches the played console.
    private static readonly Vector3 IdleRigPosition = new(0f, 0.035f, -0.061f);
    private const float IdleRigScale = 0.65f;
    private const float GameplayRigScale = 0.82f;

    /// <summary>
    /// The grip rotation about the console frame's axes: the played console tilts 12 degrees about x while the
    /// hands' rest does not, so the grip turns them the same way to lie on it.
    /// </summary>
    public static readonly Vector3 GripEuler = new(12f, 0f, 0f);

    /// <summary>
    /// Builds both hands for <paramref name="rig"/>'s character (coloured by <paramref name="look"/>, else by the
    /// character's own appearance) unless it has them, and binds the rig's grips to them.
    /// </summary>
    public static void Attach(ConsoleRigLayout rig, CharacterLook? look = null)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var character = rig.character;
        if (!character) return;
        look ??= character!.GetComponentInParent<CharacterAppearance>(true)?.look ?? CharacterLook.Default;
        var anchor = character!.controllerParent;
        var holder = anchor && anchor!.parent ? anchor.parent! : character.transform;

        if (!character.animLeft)
        {
            rig.leftGrip = new ConsoleHandPose();
            character.animLeft = Build(rig, false, look, holder, anchor, rig.leftGrip);
        }
        if (!character.animRight)
        {
            rig.rightGrip = new ConsoleHandPose();
            character.animRight = Build(rig, true, look, holder, anchor, rig.rightGrip);
        }
        // A rig that already took its first capture would never capture grips given after it.
        if (rig.original is not null)
        {
            rig.leftGrip.Capture();
            rig.rightGrip.Capture();
        }
    }

    private static Engine.Animation.Animator Build(ConsoleRigLayout rig, bool right, CharacterLook look, Transform holder, Transform? anchor, ConsoleHandPose grip)
    {
        var hand = CharacterHands.Build(right ? RightName : LeftName, right, look, holder);
        hand.root.AddComponent<ConsoleHandVisibility>().rig = rig;
        hand.root.layer = anchor ? anchor!.sceneObject.layer : holder.sceneObject.layer;
        foreach (var t in hand.root.GetComponentsInChildren<Transform>(true)) t.sceneObject.layer = hand.root.layer;

        var anchorPosition = anchor ? anchor!.localPosition : Vector3.Zero;
        var anchorRotation = anchor ? anchor!.localRotation : Quaternion.Identity;
        var anchorScale = anchor ? anchor!.localScale : Vector3.One;
        var wrist = Mirror(CharacterHands.LeftWrist, right);
        var t0 = hand.root.transform;
        t0.localPosition = anchorPosition + Vector3.Transform(anchorScale * (IdleRigPosition + IdleRigScale * wrist), anchorRotation);
        t0.localRotation = anchorRotation;
        t0.localScale = anchorScale * (GameplayRigScale / grip.modelScale);
        Bind(grip, hand, right);
        return hand.animator;
    }

    /// <summary>Authors <paramref name="grip"/> on a built hand: its parts, its rest poses as they stand, and the wrist's place on the console.</summary>
    public static void Bind(ConsoleHandPose grip, HandRig hand, bool right)
    {
        ArgumentNullException.ThrowIfNull(grip);
        ArgumentNullException.ThrowIfNull(hand);
        grip.model = hand.root.transform;
        grip.wrist = hand.wrist;
        grip.modelRest = ConsoleHandPose.JointPose.Of(hand.root.transform);
        grip.skeleton = hand.Joints().Select(ConsoleHandPose.JointPose.Of).ToArray();
        var (thumbJoints, thumbTip) = hand.fingers["Thumb"];
        grip.thumb = new ConsoleHandPose.Finger { joints = thumbJoints, tip = thumbTip };
        grip.fingers = CharacterJoints.Fingers.Skip(1)
            .Select(f => new ConsoleHandPose.Finger { joints = hand.fingers[f].joints, tip = hand.fingers[f].tip })
            .ToArray();
        grip.wristPosition = Mirror(CharacterHands.LeftWrist, right);
        grip.gripEuler = right ? new Vector3(GripEuler.X, -GripEuler.Y, -GripEuler.Z) : GripEuler;
    }

    private static Vector3 Mirror(Vector3 v, bool right) => right ? new Vector3(-v.X, v.Y, v.Z) : v;
}
