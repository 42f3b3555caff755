/*
 * Seats the player's character on a bench and later undoes it. Interact saves the pose, gravity,
 * view and enabled colliders in fields, then moves the character onto the seat; the same call
 * while seated hands over to StandUp. From then on Update watches for a pan or the end of
 * exploring, and LateUpdate pins the body to the seat. Every way off the bench, disabling
 * included, goes through StandUp, which writes the saved fields back, so nothing may overwrite
 * them while IsSeated is true.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Input;
using Handheld.Engine.Physics;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// A bench: the character sits (body held on the seat, its colliders off, the view lowered) until the player
/// uses it again, pans, or stops exploring; standing up puts back everything that still exists.
/// </summary>
public class NeighborhoodBenchInteraction : NeighborhoodInteractionTarget
{
    /// <summary>
    /// A pan in the first 0.2 seconds after sitting is ignored, so a drag still ending at that
    /// moment does not lift the player straight off.
    /// </summary>
    public const float PanGrace = 0.2f;
    public const float SeatedViewHeight = 1.1f;

    public Transform? seat;
    public NeighborhoodPropAudio? feedback;
    public AudioClip? creak;

    [NonSerialized] public Player? actor;
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Transform? view;
    [NonSerialized] public Vector3 previousPosition;
    /// <summary>
    /// A local position under the view's parent, whereas previousPosition and previousRotation are
    /// world values.
    /// </summary>
    [NonSerialized] public Vector3 previousView;
    [NonSerialized] public Quaternion previousRotation;
    [NonSerialized] public Collider[] collisions = [];
    [NonSerialized] public bool[] previousCollision = [];
    [NonSerialized] public bool previousGravity;
    [NonSerialized] public float seatedAt;

    public bool IsSeated { get; private set; }

    public override string PrimaryLabelKey => IsSeated ? "Neighborhood.Stand" : "Neighborhood.Sit";

    public override void Interact()
    {
        if (IsSeated)
        {
            StandUp();
            return;
        }
        actor = OVBehaviour.PLAYER;
        if (!actor || !actor!.character) return;
        var character = actor.character;
        body = character.GetComponent<Rigidbody>();
        var cam = OVBehaviour.CAM;
        view = cam && cam.ovCamera ? cam.ovCamera!.transform : null;
        // The saved pose comes from the rigidbody when there is one and from the transform
        // otherwise; StandUp gives it back to both.
        if (body)
        {
            previousPosition = body!.position;
            previousRotation = body.rotation;
            previousGravity = body.useGravity;
        }
        else
        {
            previousPosition = character.transform.position;
            previousRotation = character.transform.rotation;
        }
        if (view is not null) previousView = view.localPosition;

        var found = new List<Collider>();
        character.sceneObject.GetComponentsInChildren(found);
        // Colliders that were already off are left out, so standing up cannot switch one on that
        // was off before.
        found.RemoveAll(c => !c.enabled);
        collisions = found.ToArray();
        previousCollision = new bool[collisions.Length];
        for (int i = 0; i < collisions.Length; i++)
        {
            previousCollision[i] = collisions[i].enabled;
            collisions[i].enabled = false;
        }
        character.StopMoving();
        var seatNode = seat ?? transform;
        if (body)
        {
            body!.useGravity = false;
            body.velocity = Vector3.Zero;
            body.position = seatNode.position;
            body.rotation = seatNode.rotation;
        }
        // The transform is set as well as the body, and before SeatedView, which converts its
        // point through the character's current pose.
        character.transform.SetPositionAndRotation(seatNode.position, seatNode.rotation);
        if (view is not null) view.localPosition = SeatedView(view, character.transform, previousView.X);
        IsSeated = true;
        seatedAt = Time.time;
        if (feedback) feedback!.Play(creak, 1f);
    }

    /// <summary>
    /// The seated eye: (x, 1.1, 0) in the character's frame. A view hung from the character itself takes it as
    /// its local position; a view on a rig between them is put at that same point.
    /// </summary>
    public static Vector3 SeatedView(Transform view, Transform character, float x)
    {
        var eye = new Vector3(x, SeatedViewHeight, 0f);
        var parent = view.parent;
        // With no parent, local and world position are the same, so the world point can be
        // assigned to localPosition directly.
        if (parent is null) return character.TransformPoint(eye);
        return ReferenceEquals(parent, character) ? eye : parent.InverseTransformPoint(character.TransformPoint(eye));
    }

    public override void Update()
    {
        if (!IsSeated) return;
        var pan = actor ? actor!.pan : null;
        // The two pan distances are added: 0.6 and 0.5 give 1.1 and stand the player up, while 0.5
        // and 0.5 give exactly 1 and do not.
        if (Time.time - seatedAt > PanGrace && pan is { State: GestureState.Executing } && MathF.Abs(pan.DeltaX) + MathF.Abs(pan.DeltaY) > 1f)
        {
            StandUp();
            return;
        }
        if (!StillExploring()) StandUp();
    }

    // The bench's exploring test, checked every frame while seated.
    private static bool StillExploring()
    {
        var player = OVBehaviour.PLAYER;
        var game = OVBehaviour.GAME;
        if (!player || !player.IsControllable || player.movementLocked) return false;
        if (!game || game.state != Game.States.Playing) return false;
        if (!player.character || player.character.isPlaying || game.miniGame) return false;
        // A time scale of zero also ends the sitting, since Update calls StandUp whenever this
        // test is false.
        return !SalonRoom.Active && Time.timeScale > 0f;
    }

    public override void LateUpdate()
    {
        if (!IsSeated || !body) return;
        var seatNode = seat ?? transform;
        // Re-applied each frame so that a push or leftover velocity cannot drift the body off the
        // seat, and so that a moving seat carries it along.
        body!.position = seatNode.position;
        body.velocity = Vector3.Zero;
    }

    public override void OnDisable() => StandUp();

    /// <summary>Gets up from the bench, restoring what still exists.</summary>
    public void StandUp()
    {
        // Makes the call harmless when nobody is seated, as when OnDisable runs on an unused
        // bench; otherwise stale or empty saved values would be written to the character.
        if (!IsSeated) return;
        IsSeated = false;
        if (body)
        {
            body!.position = previousPosition;
            body.rotation = previousRotation;
            body.useGravity = previousGravity;
            body.velocity = Vector3.Zero;
        }
        if (actor && actor!.character) actor.character.transform.SetPositionAndRotation(previousPosition, previousRotation);
        // The view may have been destroyed while the player sat, so it is checked for life as well
        // as for null.
        if (view is not null && view.IsAlive()) view.localPosition = previousView;
        for (int i = 0; i < collisions.Length; i++)
            if (collisions[i]) collisions[i].enabled = previousCollision[i];
        if (feedback) feedback!.Play(creak, 1f);
    }
}
