/*
 * Shows and sounds a football's kicks, bounces and goals, and leans the exploring camera toward
 * the ball. Kick, Bounce and Goal start their effects at once, and Sound drops a clip when
 * Exploring or EffectsAllowed fails. LateUpdate then carries the squash, trail, playing volume and
 * camera tilt forward each frame. The tilt runs from RigPitch through TargetTilt and a SmoothDamp
 * to CameraPitchAssist, with tilt and tiltVelocity holding the easing between frames.
 * ResetFeedback restores the ball's visuals but not the camera state, which OnDisable clears
 * itself.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;
using Orvane.Hearthkit;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The football's look and sound: a squash on every kick, a speed trail, dust puffs flying back from the kick,
/// confetti and a success haptic on a goal, kick and bounce thumps, and a camera tilt that keeps the ball in
/// view while it lies ahead. The tilt is asked of the camera's one pitch owner, so it never stacks with
/// another assist (the vending machine's look-down).
/// </summary>
public class NeighborhoodFootballFeedback : OVBehaviour
{
    /// <summary>
    /// Radians, about 137.5 degrees. Stepping by it turns each new confetti piece into a gap left
    /// by earlier ones, whatever confettiCount is.
    /// </summary>
    public const float GoldenAngle = 2.39996f;
    /// <summary>
    /// Goal picks from this with i % 3, so the number of entries and that divisor must change
    /// together.
    /// </summary>
    public static readonly Color[] ConfettiColours = [new(1f, 0.78f, 0.25f, 1f), new(0.55f, 0.88f, 0.72f, 1f), new(1f, 0.96f, 0.82f, 1f)];
    public static readonly Color DustColour = new(0.9f, 0.87f, 0.68f, 1f);

    public Transform? visual;
    public TrailRenderer? trail;
    public ParticleSystem? kickDust;
    public ParticleSystem? goalConfetti;
    public AudioSource? kickAudio;
    public AudioClip? kickClip;
    public float kickVolume = 0.48f;
    public float bounceVolume = 0.2f;
    public float squashSeconds = 0.18f;
    public float squashAmount = 0.16f;
    public float trailSpeed = 3f;
    public int dustCount = 8;
    public int confettiCount = 32;
    public float cameraAssistDistance = 22f;
    /// <summary>
    /// Cap in degrees on the whole pitch aimed for, the rig's own share included, not on the added
    /// tilt alone.
    /// </summary>
    public float maxLookDown = 32f;
    public float ballBelowCenterDegrees = 10f;
    /// <summary>
    /// Smoothing time handed to SmoothDamp, in seconds; a smaller value follows the ball more
    /// tightly.
    /// </summary>
    public float cameraResponse = 0.12f;
    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Vector3 visualScale = Vector3.One;
    [NonSerialized] public float squashStarted = -100f;
    [NonSerialized] public float nextBounce;
    [NonSerialized] public float tilt, tiltVelocity;
    /// <summary>
    /// Volume before the player's setting is applied, so LateUpdate can follow a changed setting
    /// while the clip plays.
    /// </summary>
    [NonSerialized] public float activeVolume;
    [NonSerialized] public Transform? assistedCamera;
    [NonSerialized] public bool hasCameraOffset;

    public override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
        if (visual is not null) visualScale = visual.localScale;
    }

    /// <summary>The feedback's live test: the football's, with the exploring camera present.</summary>
    public static bool Exploring => NeighborhoodFootball.CanPlay && CAM && CAM.ovCamera;

    private Vector3 BallPosition => body ? body!.position : transform.position;

    private static SoundManager? Sounds => OVMANAGER ? OVMANAGER.soundManager : null;

    /// <summary>
    /// A volume of zero counts as not allowed. A true result also proves the sound manager exists,
    /// which is why callers read Sounds without testing it again.
    /// </summary>
    private static bool EffectsAllowed
    {
        get
        {
            if (!OVMANAGER || OVMANAGER.ovConfig is not { SoundEffect: true }) return false;
            var sound = Sounds;
            return sound && sound!.AreEffectsEnabled() && sound.GetEffectsVolume() > 0f;
        }
    }

    public void Sound(float volume, float pitch)
    {
        if (!kickAudio || kickClip is null || !Exploring || !EffectsAllowed) return;
        kickAudio!.pitch = pitch;
        activeVolume = volume;
        kickAudio.volume = Sounds!.GetEffectsVolume() * volume;
        kickAudio.PlayOneShot(kickClip);
    }

    /// <summary>
    /// The direction is the flat unit vector from NeighborhoodFootball.KickDirection, or zero when
    /// neither the ball's offset nor the facing has a horizontal part.
    /// </summary>
    public void Kick(Vector3 direction)
    {
        squashStarted = Time.time;
        if (trail) trail!.emitting = true;
        Dust(direction, dustCount);
        Sound(kickVolume, Random.Range(0.94f, 1.07f));
        if (OVMANAGER && OVMANAGER.vibrationManager) OVMANAGER.vibrationManager.SoftImpact(0.2f, "FootballKick");
    }

    public void Bounce(float speed)
    {
        if (Time.time < nextBounce || !Exploring) return;
        nextBounce = Time.time + 0.16f;
        float pitch = Random.Range(0.8f, 0.9f);
        // Speed 4 gives half of bounceVolume, 0.1 by default, and 8 or more gives all of it.
        // NeighborhoodFootball reports only hits faster than its BounceSpeed of 2.
        Sound(Math.Clamp(speed / 8f, 0f, 1f) * bounceVolume, pitch);
        // A zero direction leaves just the random spread and lift, so the puff has no backward
        // drift as a kick's does.
        if (speed > 3f) Dust(Vector3.Zero, 4);
    }

    public void Goal()
    {
        // The football makes its body kinematic before calling Goal, so LateUpdate's own test then
        // keeps the trail off while the ball hangs.
        if (trail) trail!.emitting = false;
        squashStarted = Time.time;
        if (OVMANAGER && OVMANAGER.vibrationManager) OVMANAGER.vibrationManager.Success(0.5f, "FootballGoal");
        // The squash and haptic come first, so a missing particle system costs only the confetti.
        if (!goalConfetti) return;
        if (!goalConfetti!.isPlaying) goalConfetti.Play();
        var at = BallPosition + new Vector3(0f, 0.7f, 0f);
        for (int i = 0; i < confettiCount; i++)
        {
            float a = i * GoldenAngle;
            float spread = Random.Range(1f, 3.8f);
            var velocity = new Vector3(MathF.Cos(a) * spread, Random.Range(2f, 5f), 0f);
            // Z draws its own random speed instead of reusing spread, so the burst is an uneven
            // cloud rather than a set of exact circles.
            velocity.Z = MathF.Sin(a) * Random.Range(1f, 3.8f);
            var emit = new ParticleSystem.EmitParams
            {
                position = at,
                velocity = velocity,
                startSize = Random.Range(0.08f, 0.17f),
                startLifetime = Random.Range(0.65f, 1.1f),
                startColor = ConfettiColours[i % 3],
                rotation3D = Random.insideUnitSphere * 180f,
                angularVelocity3D = Random.insideUnitSphere * 180f,
            };
            goalConfetti.Emit(emit, 1);
        }
    }

    public void Dust(Vector3 direction, int count)
    {
        if (!kickDust) return;
        if (!kickDust!.isPlaying) kickDust.Play();
        var at = BallPosition + new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < count; i++)
        {
            // A point in the unit disc supplies the sideways scatter, its Y used as world Z. For a
            // kick along +Z the Z speed is 0.8 * c.Y - 0.9, between -1.7 and -0.1, so the dust
            // flies backward whatever the draw.
            var c = Random.insideUnitCircle;
            var emit = new ParticleSystem.EmitParams
            {
                position = at,
                velocity = new Vector3(0.8f * c.X - 0.9f * direction.X, Random.Range(0.3f, 1f) - 0.9f * direction.Y, 0.8f * c.Y - 0.9f * direction.Z),
                startSize = Random.Range(0.1f, 0.22f),
                startLifetime = Random.Range(0.2f, 0.4f),
                startColor = DustColour,
                rotation3D = Random.insideUnitSphere * 180f,
            };
            kickDust.Emit(emit, 1);
        }
    }

    public void ResetFeedback()
    {
        squashStarted = -100f;
        if (trail)
        {
            trail!.emitting = false;
            // ResetBall calls this after moving the ball home, so clearing here also removes any
            // streak drawn between the two places.
            trail.Clear();
        }
        if (kickDust) { kickDust!.Stop(true); kickDust.Clear(true); }
        if (goalConfetti) { goalConfetti!.Stop(true); goalConfetti.Clear(true); }
        if (visual is not null) visual.localScale = visualScale;
    }

    public override void OnDisable()
    {
        ReleaseCameraOffset();
        tilt = 0f;
        tiltVelocity = 0f;
        if (kickAudio) kickAudio!.Stop();
        ResetFeedback();
    }

    public override void LateUpdate()
    {
        if (visual is not null)
        {
            // At 0.09 s of the default 0.18, a = 0.16: height is 0.84 and width 1.08 of rest. A
            // squashSeconds of 0 yields infinity or NaN, and both fail u < 1, so the visual simply
            // rests.
            float u = (Time.time - squashStarted) / squashSeconds;
            float a = u < 1f ? squashAmount * MathF.Sin(MathF.PI * u) : 0f;
            visual.localScale = new Vector3(visualScale.X * (1f + a / 2f), visualScale.Y * (1f - a), visualScale.Z * (1f + a / 2f));
        }
        // Decided afresh each frame, so the values set by Kick and Goal last only until this line
        // runs.
        if (trail) trail!.emitting = Exploring && body && !body!.isKinematic && body.velocity.Length() > trailSpeed;
        if (kickAudio && kickAudio!.isPlaying)
        {
            if (Exploring && EffectsAllowed) kickAudio.volume = activeVolume * Sounds!.GetEffectsVolume();
            else kickAudio.Stop();
        }
        AssistCamera();
    }

    /// <summary>The extra pitch that puts the ball a little below the view's centre, or 0 when it is not ahead.</summary>
    public float TargetTilt(Transform cam, Vector3 facing, float rigPitch)
    {
        var fwd = facing with { Y = 0f };
        float len = fwd.Length();
        fwd = len > 1e-5f ? fwd / len : Vector3.Zero;
        var ball = BallPosition;
        var off = ball - cam.position;
        float h = new Vector2(off.X, off.Z).Length();
        float ahead = Vector3.Dot(off, fwd);
        // The ball must be over 0.5 ahead, within about 49 degrees of the facing (cosine 0.65) and
        // inside the assist distance. The negated comparisons also send NaN to the 0 result.
        if (!(ahead > 0.5f) || !(ahead / MathF.Max(h, 0.01f) > 0.65f) || !(h < cameraAssistDistance)) return 0f;
        // With the camera 6 above the ball and the ball 8 ahead, the angle down is about 36.9
        // degrees, less 10 gives 26.9.
        float angle = MathF.Atan2(cam.position.Y - ball.Y, ahead) * (180f / MathF.PI) - ballBelowCenterDegrees;
        // Fades the assist over its last 5 units so it does not snap off at the limit: at 20 of 22
        // the weight is 0.4.
        float w = Math.Clamp((cameraAssistDistance - h) / 5f, 0f, 1f);
        // An angle shallower than the rig's pitch becomes that pitch, so the difference is 0 and
        // the view is not raised to meet the ball.
        float clamped = angle < rigPitch ? rigPitch : MathF.Min(angle, maxLookDown);
        return w * (clamped - rigPitch);
    }

    /// <summary>Eases the tilt toward its target and asks the camera's pitch owner for it.</summary>
    public void AssistCamera()
    {
        ReleaseCameraOffset();
        // Leaving exploration drops the tilt at once instead of easing it out, and no request is
        // made on such a frame.
        if (!Exploring)
        {
            tilt = 0f;
            tiltVelocity = 0f;
            return;
        }
        var cam = CAM.ovCamera!.transform;
        // Measured without the applied offset; otherwise the tilt would feed back into its own
        // target.
        float rigPitch = RigPitch(cam);
        float target = TargetTilt(cam, PLAYER.character.transform.forward, rigPitch);
        tilt = Mathf.SmoothDamp(tilt, target, ref tiltVelocity, cameraResponse, float.PositiveInfinity, Time.deltaTime);
        assistedCamera = cam;
        hasCameraOffset = tilt >= CameraPitchAssist.MinimumTilt;
        CameraPitchAssist.Request(cam, tilt);
    }

    // The rig's own pitch, -180 to 180: the camera's local x angle without the owner's last offset.
    private static float RigPitch(Transform cam)
    {
        float x = Rotation.ToEuler(CameraPitchAssist.RigRotation(cam)).X;
        // Wraps 350 to -10, so a slight look up compares correctly with the signed angle in
        // TargetTilt.
        return x > 180f ? x - 360f : x;
    }

    /// <summary>Drops this assist's request; the pitch owner takes the offset back unless the rig turned the camera.</summary>
    public void ReleaseCameraOffset()
    {
        hasCameraOffset = false;
        assistedCamera = null;
    }
}
