/*
 * Holds a resident in a sitting pose on top of its animation. Start turns off what could move it,
 * places it, starts the animation and looks up the bones; LateUpdate then bends the legs and
 * shifts the whole figure each frame. A rig lacking any of the bones keeps its placed, animated
 * pose without the correction.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// A resident who sits on a bench: placed on the seat, playing, legs bent forward by a small procedural pose
/// after the animation, hips just in front of and above the seat point.
/// </summary>
[ExecutionOrder(200)]
public class NeighborhoodSeatedResident : Orvane.OVBehaviour
{
    public Vector3 seatPosition;
    public float yaw;
    [NonSerialized] public Transform? hip;
    [NonSerialized] public Transform?[] thigh = new Transform?[2], knee = new Transform?[2], foot = new Transform?[2];

    private static readonly string[] Sides = ["Left", "Right"];

    /// <summary>True when the rig has the hip and all six leg bones.</summary>
    public bool PoseReady => hip is not null && thigh[0] is not null && thigh[1] is not null && knee[0] is not null && knee[1] is not null && foot[0] is not null && foot[1] is not null;

    public override void Start()
    {
        var agent = GetComponent<NavMeshAgent>();
        // An enabled agent would steer the transform itself and pull the resident off the seat.
        if (agent) agent!.enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body) body!.isKinematic = true;
        transform.SetPositionAndRotation(seatPosition, Rotation.Euler(0f, yaw, 0f));
        var animator = GetComponentInChildren<Animator>();
        if (animator)
        {
            animator!.SetBool("Walk", false);
            animator.SetBool("seat", true);
            animator.Play("Gaming", 0, 0f);
        }
        hip = Bone("rig:Hips");
        for (int i = 0; i < 2; i++)
        {
            thigh[i] = Bone("rig:" + Sides[i] + "UpLeg");
            knee[i] = Bone("rig:" + Sides[i] + "Leg");
            foot[i] = Bone("rig:" + Sides[i] + "Foot");
        }
    }

    private Transform? Bone(string name) => Find(transform, name);

    // First match in hierarchy order among the active descendants.
    private static Transform? Find(Transform node, string name)
    {
        for (int i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (!child.sceneObject.activeInHierarchy) continue;
            if (child.name == name) return child;
            var deeper = Find(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public override void LateUpdate()
    {
        if (!PoseReady) return;
        var forward = transform.forward;
        // Up crossed with forward gives the right side: a forward of (0, 0, 1) yields (1, 0, 0),
        // so the negative side value below spreads the left leg to the left.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -0.12f : 0.12f;
            var t = thigh[i]!;
            var k = knee[i]!;
            // The thigh is aimed first because turning it carries the knee and foot along; the
            // next line then reads their new positions and points the shin almost straight down.
            t.rotation = Rotation.FromToRotation(k.position - t.position, forward + right * side - Vector3.UnitY * 0.1f) * t.rotation;
            k.rotation = Rotation.FromToRotation(foot[i]!.position - k.position, -Vector3.UnitY + forward * 0.05f) * k.rotation;
        }
        // Moves the root by the gap between the wanted and the current hip position, so repeating
        // it does not add up: with a seat height of 0.5 and the hips at 0.9, the shift is 0.85 -
        // 0.9 = -0.05.
        transform.position += seatPosition + forward * 0.6f + Vector3.UnitY * 0.35f - hip!.position;
    }
}
