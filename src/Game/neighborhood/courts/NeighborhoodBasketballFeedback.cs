/*
 * Plays one-shot clips through a single audio source and animates a ball's visual scale and trail.
 * Throw, Bounce and Basket are the event entry points: they stamp squashStarted, hand a clip to
 * Sound, or both. LateUpdate turns that stamp and the body's velocity into what is seen each
 * frame. Sound starts a clip only if EffectsAllowed holds, and LateUpdate asks again so that a
 * clip already playing stops when it no longer does. ResetFeedback puts everything back to rest,
 * using the scale Awake captured.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// What the court's ball sounds and looks like: a throw or bounce thump, a ring clang and the basket swish on one
/// source at the player's effects level, a short squash on every hit and a speed trail while it flies. Silent and
/// still whenever the ball is not live.
/// </summary>
public class NeighborhoodBasketballFeedback : OVBehaviour
{
    public const float BounceSpacing = 0.14f;
    /// <summary>
    /// Impact speed at which a bounce reaches full volume: with the defaults 4.5 plays at 0.12, and
    /// 9 or more at 0.24.
    /// </summary>
    public const float FullImpactSpeed = 9f;

    public NeighborhoodBasketball? ball;
    public Transform? visual;
    public TrailRenderer? trail;
    public AudioSource? audioSource;
    public AudioClip? contactClip, rimClip, basketClip;
    public float throwVolume = 0.35f;
    public float bounceVolume = 0.24f;
    public float basketVolume = 0.28f;
    public float squashSeconds = 0.15f;
    public float squashAmount = 0.12f;
    public float trailMinimumSpeed = 5f;

    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Vector3 visualScale = Vector3.One;
    /// <summary>
    /// Far enough in the past that LateUpdate clamps u to 1 and shows no squash before the first
    /// hit.
    /// </summary>
    [NonSerialized] public float squashStarted = -100f;
    [NonSerialized] public float nextBounce;
    /// <summary>
    /// The clip's volume without the player's setting, kept so LateUpdate can rescale a playing
    /// clip when the setting changes.
    /// </summary>
    [NonSerialized] public float activeVolume;

    public override void Awake()
    {
        base.Awake();
        body = GetComponent<Rigidbody>();
        if (visual) visualScale = visual!.localScale;
    }

    // A missing part is named once, when the ball first plays; the rest of the ball plays on without it.
    public override void Start()
    {
        Require(ball, "ball");
        Require(visual, "visual");
        Require(trail, "trail");
        Require(audioSource, "audio source");
        Require(contactClip, "contact clip");
        Require(rimClip, "rim clip");
        Require(basketClip, "basket clip");
    }

    private void Require(bool present, string what)
    {
        if (!present) Log.Error($"The basketball \"{name}\" has no {what}.", this);
    }

    public bool EffectsAllowed
    {
        get
        {
            if (!ball || !ball!.CanInteract || !OVMANAGER) return false;
            if (OVMANAGER.ovConfig is not { SoundEffect: true }) return false;
            var sound = OVMANAGER.soundManager;
            return sound && sound.AreEffectsEnabled() && sound.GetEffectsVolume() > 0f;
        }
    }

    private float EffectsVolume => OVMANAGER && OVMANAGER.soundManager ? OVMANAGER.soundManager.GetEffectsVolume() : 0f;

    public void Sound(AudioClip? clip, float volume)
    {
        if (!EffectsAllowed || !audioSource || !clip) return;
        audioSource!.pitch = 1f;
        activeVolume = volume;
        audioSource.volume = EffectsVolume * volume;
        audioSource.PlayOneShot(clip);
    }

    public virtual void Throw()
    {
        squashStarted = Time.time;
        Sound(contactClip, throwVolume);
    }

    public virtual void Bounce(float speed, bool hitHoop)
    {
        if (Time.time < nextBounce) return;
        // Stamped before Sound runs its checks, so a muted bounce also opens the gap in which
        // further hits are dropped.
        nextBounce = Time.time + BounceSpacing;
        squashStarted = Time.time;
        Sound(hitHoop ? rimClip : contactClip, Math.Clamp(speed / FullImpactSpeed, 0f, 1f) * bounceVolume);
    }

    public virtual void Basket() => Sound(basketClip, basketVolume);

    public override void LateUpdate()
    {
        if (visual)
        {
            // A zero or negative squashSeconds gives u = 1, which avoids the division and means no
            // squash. Halfway through, u = 0.5 and a = 0.12, so height falls to 0.88 while width
            // and depth grow to 1.06.
            float u = squashSeconds > 0f ? Math.Clamp((Time.time - squashStarted) / squashSeconds, 0f, 1f) : 1f;
            float a = MathF.Sin(MathF.PI * u) * squashAmount;
            visual!.localScale = new Vector3(visualScale.X * (1f + 0.5f * a), visualScale.Y * (1f - a), visualScale.Z * (1f + 0.5f * a));
        }
        if (trail)
            trail!.emitting = ball && ball!.CanInteract && body && !body!.isKinematic && body.velocity.Length() > trailMinimumSpeed;
        if (audioSource && audioSource!.isPlaying)
        {
            if (!EffectsAllowed) audioSource.Stop();
            else audioSource.volume = activeVolume * EffectsVolume;
        }
    }

    public void ResetFeedback()
    {
        squashStarted = -100f;
        nextBounce = 0f;
        if (trail)
        {
            trail!.emitting = false;
            trail.Clear();
        }
        if (visual) visual!.localScale = visualScale;
        if (audioSource) audioSource!.Stop();
    }

    public override void OnDisable()
    {
        // LateUpdate stops running once disabled, so a squash caught midway would otherwise stay
        // on the visual.
        if (body) ResetFeedback();
    }
}
