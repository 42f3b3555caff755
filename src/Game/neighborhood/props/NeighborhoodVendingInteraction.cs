/*
 * Runs two things from one press: a tween sequence for the button and can, and a timed look down
 * for the camera. Interact restarts the sequence and extends lookUntil; LateUpdate then eases tilt
 * towards whatever TargetTilt allows and passes it to CameraPitchAssist. The two are independent,
 * so the look can end early while the can keeps falling.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Audio;
using Handheld.Engine.Tweening;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// A vending machine: the button dips, a can drops into the tray and the camera looks down at it for a moment
/// (through the camera's one pitch owner, so it never fights another assist).
/// </summary>
public class NeighborhoodVendingInteraction : NeighborhoodInteractionTarget
{
    /// <summary>
    /// Much shorter than the can's sequence of about 7.8 seconds, so a new press often interrupts a
    /// running one and Interact has to put the button and can back first.
    /// </summary>
    public const float Cooldown = 1.1f;
    public const float TiltSpeed = 95f;
    public static readonly Vector3 CanStart = new(0f, 0.62f, -0.69f);
    public static readonly Vector3 CanTray = new(0f, 0.18f, -0.82f);

    public Transform? button;
    public Transform? can;
    public NeighborhoodPropAudio? feedback;
    public AudioClip? click;
    public AudioClip? drop;
    public float lookDownDegrees = 26f;
    public float lookSeconds = 2.8f;

    [NonSerialized] public Sequence? sequence;
    [NonSerialized] public Vector3 rest;
    [NonSerialized] public float next;
    /// <summary>
    /// Negative infinity keeps TargetTilt at zero until the first press.
    /// </summary>
    [NonSerialized] public float lookUntil = float.NegativeInfinity;
    [NonSerialized] public float tilt;
    [NonSerialized] public Transform? assistedCamera;

    public override string PrimaryLabelKey => "Neighborhood.Dispense";

    public override void Awake()
    {
        if (button is not null) rest = button.localPosition;
    }

    public override void Interact()
    {
        float now = Time.time;
        if (now < next) return;
        next = now + Cooldown;
        lookUntil = now + lookSeconds;
        sequence?.Kill();
        if (feedback) feedback!.Play(click, 1f);
        if (button is not null) button.localPosition = rest;
        var s = Tween.Sequence();
        if (button is not null)
            s.Append(button.TweenLocalMove(rest + new Vector3(0f, 0f, 0.045f), 0.09f))
             .Append(button.TweenLocalMove(rest, 0.13f));
        // Comes after the button's 0.09 + 0.13 seconds, so the drop is heard as the can starts to
        // fall; without a button it plays at once.
        s.AppendCallback(() => { if (feedback) feedback!.Play(drop, 1f); });
        if (can is not null)
        {
            // The can may be hidden by an earlier sequence's last step, or lying in the tray if
            // that sequence was killed, so it is shown and put back at the start.
            can.sceneObject.SetActive(true);
            can.localPosition = CanStart;
            can.localRotation = Quaternion.Identity;
            s.Append(can.TweenLocalMove(CanTray, 0.3f).SetEase(Ease.InQuad))
             .Join(can.TweenLocalRotate(new Vector3(75f, 0f, 18f), 0.3f))
             .Append(can.TweenLocalMoveY(0.25f, 0.12f).SetLoops(2, LoopType.Yoyo))
             .AppendInterval(7f)
             .AppendCallback(() => { if (can is not null) can.sceneObject.SetActive(false); });
        }
        sequence = s.SetLink(sceneObject);
    }

    /// <summary>The tilt the look-down wants this frame.</summary>
    public float TargetTilt()
    {
        var player = OVBehaviour.PLAYER;
        // Each failed condition gives zero rather than stopping the look outright, so the camera
        // eases back up, and tilts again if the condition clears before lookUntil.
        if (!(Time.time < lookUntil) || !player || !player.character) return 0f;
        if (!player.IsControllable || player.movementLocked || player.character.isPlaying) return 0f;
        if (OVBehaviour.GAME && OVBehaviour.GAME.miniGame) return 0f;
        if (SalonRoom.Active || Time.timeScale <= 0f) return 0f;
        float reach = interactionDistance + 2f;
        // Both sides are squared to avoid a root: an interactionDistance of 3 gives a reach of 5,
        // and the squared distance must be under 25.
        return Vector3.DistanceSquared(player.character.transform.position, transform.position) < reach * reach ? lookDownDegrees : 0f;
    }

    public override void LateUpdate()
    {
        // At 95 degrees per second the default 26 degrees take about 0.27 seconds each way.
        tilt = Mathf.MoveTowards(tilt, TargetTilt(), TiltSpeed * Time.deltaTime);
        if (tilt < CameraPitchAssist.MinimumTilt) return;
        var cam = OVBehaviour.CAM;
        assistedCamera = cam && cam.ovCamera ? cam.ovCamera!.transform : null;
        CameraPitchAssist.Request(assistedCamera, tilt);
    }

    public override void OnDisable()
    {
        tilt = 0f;
        sequence?.Kill();
        sequence = null;
        if (can is not null) can.sceneObject.SetActive(false);
        if (button is not null) button.localPosition = rest;
    }
}
