/*
 * Moves a cartridge from its entry pose into the console's slot, with the path computed in the
 * space of Frame. Play records the poses, parents the cartridge to a carrier and starts two linear
 * tweens: one drives Evaluate from 0 to 1, the other drives recoilPhase. Evaluate poses the
 * carrier through PathAt and SpinAt and the console through RecoilWeight, and triggers the contact
 * and latch effects. LateUpdate repeats that pose during an insertion and afterwards holds the
 * cartridge in its seat. Complete runs the stored callback, while Cancel, which also opens each
 * Play, drops it.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The cartridge's flight into the console: a wind-up beside the console (or, for a drawn cartridge, a start
/// exactly where it was seen on screen), an arc with a full spin, a push into the slot mouth, the seat, the latch
/// light and a recoil of the whole console. Its completion fires the model's animation event, which powers the
/// screen on and then starts the countdown.
/// </summary>
[ExecutionOrder(50)]
public class ConsoleCartridgeInsertion : OVBehaviour
{
    /// <summary>
    /// The phase ends are fractions of duration: at 1.45 s the wind-up ends at 0.232 s, the flight
    /// at 0.87 s, the push at 1.015 s and the seat at 1.2035 s. PathAt, SpinAt and Evaluate divide
    /// by the literal spans 0.44, 0.1, 0.13 and 0.17, which must change together with these.
    /// </summary>
    public const float FlightEnd = 0.6f;
    public const float PushEnd = 0.7f;
    public const float SeatEnd = 0.83f;
    public const float WindUpEnd = 0.16f;

    public Transform? frame;
    /// <summary>
    /// The carrier that is actually moved; the cartridge becomes its child and follows it. Without
    /// one, this object's own transform carries it.
    /// </summary>
    public Transform? snap;
    public Transform? slot;
    public Transform? slotMouth;

    /// <summary>Motion trails attached to the flying cartridge.</summary>
    public TrailRenderer[] trails = [];

    /// <summary>Sparks at the latch.</summary>
    public ParticleSystem? sparks;

    /// <summary>A line-drawn ring that grows and fades after the latch.</summary>
    public LineRenderer? pulse;
    /// <summary>
    /// Charged from 0 to 1 between PushEnd and SeatEnd, then played at the latch.
    /// </summary>
    public ConsoleInsertionLightBurst? lightBurst;

    public float duration = 1.45f;
    public float cartridgeScale = 1.6f;
    /// <summary>
    /// Keep this a whole number of turns: after completion the seat is posed without the spin, so
    /// any other angle would make the cartridge jump.
    /// </summary>
    public float spinDegrees = 360f;
    /// <summary>
    /// This point, arcControl and aligned are positions in the frame. The arc is only pulled
    /// towards arcControl: halfway along, its height is 0.25 * 2.85 + 0.5 * 3.55 + 0.25 * 2.62,
    /// about 3.14.
    /// </summary>
    public Vector3 anticipation = new(-0.88f, 2.65f, -0.18f);
    public Vector3 arcControl = new(0.42f, 3.55f, -0.28f);
    public Vector3 aligned = new(0f, 2.62f, 0.1f);
    public float recoil = 0.42f;
    public float recoilDegrees = 9.5f;
    /// <summary>
    /// Real seconds, not a fraction of duration, so the recoil keeps its length when the flight is
    /// made faster or slower.
    /// </summary>
    public float recoilSeconds = 0.55f;
    public Vector3 recoilDirection = new(0f, -1f, 0.2f);
    public float trailWidth = 0.055f;
    public string approachSound = "Dedale_Slide";
    public string latchSound = "UI_ButtonPop";
    public float soundVolume = 0.42f;

    public bool IsInserting { get; private set; }
    /// <summary>
    /// Reaches 1 before the insertion ends, because with the defaults the recoil outlasts the main
    /// tween by about 0.3 s. Use IsInserting to test for the end.
    /// </summary>
    public float Progress { get; private set; }
    public int CompletedCount { get; private set; }
    public bool ContinuousHandoff { get; private set; }
    public float AppliedSpinDegrees { get; private set; }
    /// <summary>
    /// Rotation relative to the frame, without the spin, which is reported in AppliedSpinDegrees.
    /// </summary>
    public Quaternion AlignmentRotation { get; private set; } = Quaternion.Identity;
    /// <summary>
    /// Goes from 0 to 1, then down to -0.16 in the swing past rest, and back to 0.
    /// </summary>
    public float ImpactWeight { get; private set; }


    [NonSerialized] public Sequence? motion;
    [NonSerialized] public Transform? cartridge;
    /// <summary>
    /// The console's local pose taken by Play; it means nothing before the first Play.
    /// </summary>
    [NonSerialized] public Vector3 restPosition;
    [NonSerialized] public Quaternion restRotation = Quaternion.Identity;
    [NonSerialized] public Action? completed;
    [NonSerialized] public bool contacted, latched;
    [NonSerialized] public Vector3 entryPosition;
    [NonSerialized] public Quaternion entryRotation = Quaternion.Identity;
    [NonSerialized] public Camera? handoffCamera;
    /// <summary>
    /// X and Y stay as Play measured them; Z is refreshed during the flight from entryDepthAnchor.
    /// </summary>
    [NonSerialized] public Vector3 entryScreenPosition;
    [NonSerialized] public Vector3 entryDepthAnchor;
    [NonSerialized] public Quaternion entryScreenRotation = Quaternion.Identity;
    [NonSerialized] public float recoilPhase;
    [NonSerialized] public Vector3 recoilOffset;
    /// <summary>
    /// The frame's axes seen from the console model, so that the recoil can tilt about the frame's
    /// axes however the model is oriented.
    /// </summary>
    [NonSerialized] public Quaternion modelAxes = Quaternion.Identity;

    private static readonly Vector3 Down = new(0f, -1f, 0f);
    private static readonly Vector3 FinalAngles = new(0f, 180f, 0f);
    /// <summary>
    /// Must equal the angles PathAt gives at time 0, or the cartridge would jump on the first
    /// evaluation.
    /// </summary>
    private static readonly Vector3 WindUpAngles = new(-8f, 180f, -24f);

    /// <summary>The whole insertion with the recoil: 1.7535 s with the defaults.</summary>
    public float TotalDuration => MathF.Max(duration, SeatEnd * duration + recoilSeconds);

    /// <summary>
    /// Eases with zero slope at 0 and 1; 0.25 gives 0.156 and 0.5 gives 0.5. The input is not
    /// clamped, and beyond 1 the curve falls again (1.5 gives 0), so x has to stay within 0 to 1.
    /// </summary>
    public static float Smooth(float x) => x * x * (3f - 2f * x);

    private Transform Frame => frame ? frame! : transform;

    /// <summary>The slot's position in the frame.</summary>
    public Vector3 seated => slot ? Frame.InverseTransformPoint(slot!.position) : Vector3.Zero;

    public override void Awake()
    {
        base.Awake();
        if (pulse) pulse!.sceneObject.SetActive(false);
    }

    /// <summary>Flies <paramref name="cart"/> into the slot; <paramref name="onComplete"/> runs once when it has seated and the console has settled.</summary>
    public void Play(Transform cart, bool preserveWorldPose, Action? onComplete, Camera? view)
    {
        // Comes first so that an interrupted recoil is undone before the rest pose is read below;
        // otherwise the displaced pose would become the new rest.
        Cancel();
        var model = transform;
        restPosition = model.localPosition;
        restRotation = model.localRotation;
        recoilPhase = 0f;
        ImpactWeight = 0f;
        var frameT = Frame;
        var worldRecoil = frameT.TransformDirection(recoilDirection * recoil);
        // The kick is defined in the frame but applied to localPosition, so it is converted to the
        // parent's space.
        recoilOffset = model.parent ? model.parent!.InverseTransformDirection(worldRecoil) : worldRecoil;
        modelAxes = Quaternion.Inverse(model.rotation) * frameT.rotation;

        cartridge = cart;
        completed = onComplete;
        contacted = latched = false;
        ContinuousHandoff = preserveWorldPose;

        entryPosition = frameT.InverseTransformPoint(cart.position);
        entryRotation = Quaternion.Inverse(frameT.rotation) * cart.rotation;
        AlignmentRotation = preserveWorldPose ? entryRotation : Rotation.Euler(WindUpAngles);
        handoffCamera = view;
        entryDepthAnchor = entryPosition;

        var carrier = snap ? snap! : transform;
        Progress = 0f;
        IsInserting = true;
        AppliedSpinDegrees = 0f;
        if (preserveWorldPose)
        {
            if (view)
            {
                // Remembers where the cartridge appears on screen, so that Evaluate can keep the
                // flight's start there if the camera or the frame moves.
                entryScreenPosition = view!.WorldToScreenPoint(cart.position);
                entryScreenRotation = Quaternion.Inverse(view.transform.rotation) * cart.rotation;
            }
            // The carrier takes the cartridge's pose before the parenting, so moving the carrier
            // later moves the cartridge without an offset.
            carrier.position = cart.position;
            carrier.rotation = cart.rotation;
            cart.SetParent(carrier, worldPositionStays: true);
        }
        else
        {
            Pose(anticipation, WindUpAngles);
            cart.SetParent(carrier, worldPositionStays: false);
            cart.localPosition = Vector3.Zero;
            cart.localRotation = Quaternion.Identity;
            cart.localScale = new Vector3(cartridgeScale);
        }
        foreach (var trail in trails)
        {
            if (!trail) continue;
            trail.Clear();
            trail.widthMultiplier = frameT.lossyScale.X * trailWidth;
            trail.emitting = true;
        }
        if (pulse) pulse!.sceneObject.SetActive(false);
        PlayEffect(approachSound, soundVolume * 0.7f);

        var sequence = Tween.Sequence();
        if (preserveWorldPose)
            sequence.Insert(0f, cart.TweenScale(new Vector3(cartridgeScale), 0.6f * duration).SetEase(Ease.InOutSine));
        // Linear on purpose: the phase limits are fractions of elapsed time, and PathAt does the
        // easing inside each phase.
        sequence.Insert(0f, Tween.Float(0f, 1f, duration, Evaluate).SetEase(Ease.Linear));
        // Starts at the latch, 1.2035 s with the defaults, and runs on after the main tween has
        // ended.
        sequence.Insert(SeatEnd * duration, Tween.Float(0f, 1f, recoilSeconds, v => recoilPhase = v).SetEase(Ease.Linear));
        sequence.OnComplete(Complete);
        sequence.SetLink(sceneObject, LinkBehaviour.KillOnDisable);
        motion = sequence;
    }

    /// <summary>The carrier at <paramref name="position"/> of the frame, turned by the Euler angles (degrees) in the frame.</summary>
    public void Pose(Vector3 position, Vector3 angles)
    {
        var carrier = snap ? snap! : transform;
        var frameT = Frame;
        carrier.position = frameT.TransformPoint(position);
        carrier.rotation = frameT.rotation * Rotation.Euler(angles);
    }

    /// <summary>The carrier's position (in the frame) and rotation (relative to the frame) at normalized time <paramref name="t"/>.</summary>
    public (Vector3 position, Quaternion rotation) PathAt(float t)
    {
        // A cartridge taken over from the screen has no wind-up: one curve leads from its entry
        // pose to aligned over the whole flight.
        if (ContinuousHandoff && t < FlightEnd)
        {
            float u = Smooth(Math.Clamp(t / FlightEnd, 0f, 1f));
            var e = entryPosition;
            var p = CubicBezier(e, e + new Vector3(0.55f, 0.18f, -0.1f), aligned + new Vector3(0.35f, 0.45f, -0.06f), aligned, u);
            return (p, Rotation.Slerp(entryRotation, Rotation.Euler(FinalAngles), u));
        }
        if (!ContinuousHandoff && t < WindUpEnd)
        {
            float u = Smooth(t / WindUpEnd);
            float c = Math.Clamp(u, 0f, 1f);
            var p = anticipation + new Vector3(-0.12f * u, 0.2f * u, 0f);
            // Ends at (-14, 195, -33), exactly where the arc below begins; the position offset
            // matches in the same way. Change both sides together.
            return (p, Rotation.Euler(-8f - 6f * c, 180f + 15f * c, -24f - 9f * c));
        }
        if (!ContinuousHandoff && t < FlightEnd)
        {
            float u = Smooth(Math.Clamp((t - WindUpEnd) / 0.44f, 0f, 1f));
            var a = anticipation + new Vector3(-0.12f, 0.2f, 0f);
            var p = (1f - u) * (1f - u) * a + 2f * u * (1f - u) * arcControl + u * u * aligned;
            return (p, Rotation.Euler(-14f + 14f * u, 195f - 15f * u, -33f + 33f * u));
        }
        // A slow push of 0.055 down from aligned, from height 2.62 to 2.565 with the defaults.
        if (t < PushEnd) return (aligned + Down * 0.055f * Smooth((t - FlightEnd) / 0.1f), Rotation.Euler(FinalAngles));
        var start = aligned + Down * 0.055f;
        float k = Math.Clamp((t - PushEnd) / 0.13f, 0f, 1f);
        // Cubing makes the cartridge speed up into the slot: halfway through this phase it has
        // covered only an eighth of the way. From SeatEnd on, k is 1 and the result is seated.
        k = k * k * k;
        return (start + (seated - start) * k, Rotation.Euler(FinalAngles));
    }

    private static Vector3 CubicBezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u)
    {
        float v = 1f - u;
        return v * v * v * a + 3f * v * v * u * b + 3f * v * u * u * c + u * u * u * d;
    }

    /// <summary>The spin about the cartridge's up axis at <paramref name="t"/>: a full turn by the end of the arc or flight.</summary>
    public float SpinAt(float t)
    {
        // Negative during the wind-up, which the clamp turns into no spin. Without a handoff, t =
        // 0.38 gives 0.5 and so half of spinDegrees.
        float v = ContinuousHandoff ? t / FlightEnd : (t - WindUpEnd) / 0.44f;
        return spinDegrees * Smooth(Math.Clamp(v, 0f, 1f));
    }

    /// <summary>The console's recoil weight at recoil phase <paramref name="r"/>: a kick, a hold, a swing 16 % past rest and the settle.</summary>
    public static float RecoilWeight(float r)
    {
        if (r < 0.16f)
        {
            // A fast start that slows down: at r = 0.08 the weight is already 0.875.
            float k = 1f - r / 0.16f;
            return 1f - k * k * k;
        }
        if (r < 0.25f) return 1f;
        // Falls from 1 to -0.16, passing 0.42 at r = 0.5; the last branch starts from that same
        // -0.16.
        if (r < 0.75f) return 1f - 1.16f * Math.Clamp(Smooth((r - 0.25f) * 2f), 0f, 1f);
        return -0.16f + 0.16f * Math.Clamp(Smooth((r - 0.75f) * 4f), 0f, 1f);
    }

    /// <summary>Poses the cartridge, the console's recoil and the effects at normalized time <paramref name="t"/>.</summary>
    public void Evaluate(float t)
    {
        Progress = t;
        var frameT = Frame;
        // Recomputes the entry pose from the fixed screen point on every evaluation. After
        // FlightEnd the path no longer uses it.
        if (ContinuousHandoff && handoffCamera && t < FlightEnd)
        {
            var cam = handoffCamera!;
            float depth = cam.WorldToScreenPoint(frameT.TransformPoint(entryDepthAnchor)).Z;
            entryScreenPosition = new Vector3(entryScreenPosition.X, entryScreenPosition.Y, depth);
            entryPosition = frameT.InverseTransformPoint(cam.ScreenToWorldPoint(entryScreenPosition));
            entryRotation = Quaternion.Inverse(frameT.rotation) * cam.transform.rotation * entryScreenRotation;
        }
        var (p, rotation) = PathAt(t);
        AppliedSpinDegrees = SpinAt(t);
        AlignmentRotation = rotation;
        var carrier = snap ? snap! : transform;
        carrier.position = frameT.TransformPoint(p);
        carrier.rotation = frameT.rotation * rotation * Rotation.AngleAxis(AppliedSpinDegrees, Vector3.UnitY);

        // recoilPhase is still 0 when the seat is reached, so the kick grows from rest.
        float w = t < SeatEnd ? 0f : RecoilWeight(recoilPhase);
        ImpactWeight = w;
        var model = transform;
        model.localPosition = restPosition + recoilOffset * w;
        // Changing into the frame's axes and back around the tilt leaves restRotation untouched
        // when the weight is 0.
        model.localRotation = restRotation * modelAxes * Rotation.Euler(w * recoilDegrees, 0f, -0.2f * w * recoilDegrees) * Quaternion.Inverse(modelAxes);

        if (cartridge)
            for (int i = 0; i < trails.Length; i++)
                if (trails[i]) trails[i].transform.position = cartridge!.TransformPoint(new Vector3(i == 0 ? -0.28f : 0.28f, 0.12f, -0.04f));
        if (t >= PushEnd)
        {
            foreach (var trail in trails)
                if (trail) trail.emitting = false;
            if (t < SeatEnd && lightBurst) lightBurst!.Charge((t - PushEnd) / 0.13f);
            // Evaluate runs repeatedly for the same time, from the tween and from LateUpdate, so
            // contacted and latched keep each effect to one firing. If a long frame jumps past
            // SeatEnd, the contact pulse is skipped and only the latch is felt.
            if (!contacted)
            {
                contacted = true;
                if (t < SeatEnd) Vibrate(soft: true, "CartridgeSlotContact");
            }
        }
        if (t >= SeatEnd && !latched)
        {
            latched = true;
            if (sparks) sparks!.Play(true);
            if (lightBurst && cartridge) lightBurst!.Play(cartridge!);
            PlayEffect(latchSound, soundVolume);
            Vibrate(soft: false, "CartridgeLatch");
            if (pulse) pulse!.sceneObject.SetActive(true);
        }
        if (latched && pulse)
        {
            // The ring lives from SeatEnd to 1. Halfway, its scale is 0.875 and its alpha 0.325.
            float q = Math.Clamp((t - SeatEnd) / 0.17f, 0f, 1f);
            pulse!.transform.localScale = new Vector3(0.25f + 1.25f * q);
            var c = new Color(1f, 0.84f, 0.36f, 0.65f * (1f - q));
            pulse.startColor = c;
            pulse.endColor = c;
            if (t >= 1f) pulse.sceneObject.SetActive(false);
        }
    }

    public override void LateUpdate()
    {
        // Repeating the pose here follows a frame or camera that moved after the tween ran, and
        // keeps the recoil going once Progress has stopped at 1.
        if (IsInserting) Evaluate(Progress);
        else if (cartridge) Pose(seated, FinalAngles);
    }

    private void Complete()
    {
        if (!IsInserting) return;
        // Phase 1 has weight 0, so the final evaluation puts the console exactly at rest.
        recoilPhase = 1f;
        Evaluate(1f);
        IsInserting = false;
        motion = null;
        // The state is cleared before the callback runs, so the callback may start another Play
        // without its new state being overwritten. The cartridge reference stays, which keeps it
        // held in the seat.
        var done = completed;
        completed = null;
        CompletedCount++;
        done?.Invoke();
    }

    /// <summary>Stops the insertion without its completion: the console returns to rest and the effects stop.</summary>
    public void Cancel()
    {
        var running = motion;
        motion = null;
        running?.Kill();
        if (cartridge) Tweens.Kill(cartridge!);
        completed = null;
        // Only a running insertion has displaced the console; restoring at other times, such as a
        // disable before the first Play, would write a pose that was never recorded.
        if (IsInserting)
        {
            transform.localPosition = restPosition;
            transform.localRotation = restRotation;
        }
        IsInserting = false;
        // Ends the holding in LateUpdate. The cartridge itself stays a child of the carrier.
        cartridge = null;
        ImpactWeight = 0f;
        handoffCamera = null;
        StopEffects();
    }

    private void StopEffects()
    {
        foreach (var trail in trails)
        {
            if (!trail) continue;
            trail.emitting = false;
            trail.Clear();
        }
        if (sparks)
        {
            sparks!.Stop(true);
            sparks.Clear(true);
        }
        if (pulse) pulse!.sceneObject.SetActive(false);
        if (lightBurst) lightBurst!.Stop();
    }

    // Switched off (the console lowered, the model hidden) the flight cannot go on; it is cancelled and its
    // completion never runs, so nothing of that round is continued later.
    public override void OnDisable() => Cancel();

    private static void PlayEffect(string name, float volume)
    {
        if (OVMANAGER && OVMANAGER.soundManager && !string.IsNullOrEmpty(name)) OVMANAGER.soundManager.PlayEffect(name, volume, 1f, "", 0.03f);
    }

    /// <summary>
    /// Does nothing without a vibration manager; soft selects the light contact impact, otherwise
    /// the rigid one of the latch.
    /// </summary>
    private static void Vibrate(bool soft, string key)
    {
        if (!OVMANAGER || !OVMANAGER.vibrationManager) return;
        if (soft) OVMANAGER.vibrationManager.SoftImpact(0.03f, key);
        else OVMANAGER.vibrationManager.RigidImpact(0.03f, key);
    }
}
