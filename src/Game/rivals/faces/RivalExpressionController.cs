/*
 * Turns a rival's head, weights its face shapes and fades one animator layer so the rival seems to
 * notice the player. Start looks up the shape and layer indices once and turns the component off
 * if a needed piece is missing. Each Update takes back the last head turn; each LateUpdate then
 * asks CanPresent, picks attention, a greeting or an idle, and eases every value toward its
 * target. PlayGesture sets gestureUntil, and while that time runs the same LateUpdate holds the
 * layer up and strengthens the expression. When CanPresent refuses or the component is disabled,
 * ResetPresentation clears all of this.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A rival's face while the player explores: the head turns toward a player who is close, in front and in plain
/// sight; the face smiles or shows its personality's expression, blinks at random, greets with a gesture when the
/// player comes near or targets it, and plays idle gestures now and then. The personality comes from a hash of the
/// rival's identity, so a rival always has the same one. Everything resets at once when the world is not explored.
/// </summary>
public class RivalExpressionController : OVBehaviour
{
    public const string LayerName = "Personality";
    public const int SightSlots = 12;

    public Challenger? rival;
    public Animator? animator;
    public Transform? head;
    public SkinnedMeshDeformer? face;
    public RivalPersonalityProfile[] profiles = Array.Empty<RivalPersonalityProfile>();
    public ParticleSystem[] expressionEffects = Array.Empty<ParticleSystem>();
    /// <summary>
    /// Negative leaves the choice to the identity hash; 0 or more picks that profile, capped at the
    /// last one.
    /// </summary>
    public int personalityOverride = -1;
    public float attentionDistance = 15f;
    public float greetingDistance = 10f;
    public float maxHeadYaw = 35f;
    public float maxHeadPitch = 12f;
    /// <summary>
    /// Time constant of the head and face easing, and also the time the gesture layer needs for a
    /// full fade from 0 to 1.
    /// </summary>
    public float responseSeconds = 0.22f;
    public float blinkMinSeconds = 2.5f;
    public float blinkMaxSeconds = 5.5f;
    public float blinkSeconds = 0.17f;

    public bool IsAttending { get; private set; }
    public int GreetingCount { get; private set; }
    public int ProfileIndex { get; private set; } = -1;
    public float GestureWeight => layer >= 0 && animator is not null && animator ? animator.GetLayerWeight(layer) : 0f;

    /// <summary>The gesture played last (tests and scripts read it).</summary>
    public string? LastGesture { get; private set; }

    /// <summary>The head's smoothed turn, degrees.</summary>
    public float Yaw => yaw;
    public float Pitch => pitch;

    [NonSerialized] private RivalPersonalityProfile? profile;
    [NonSerialized] private CartridgeDuel? duel;
    [NonSerialized] private bool duelLooked;
    /// <summary>
    /// An index of -1 means absent: SetShape and the layer steps skip it, so a reset before setup
    /// has finished changes no shape or weight.
    /// </summary>
    [NonSerialized] private int layer = -1, blink = -1, smile = -1, browUp = -1, browDown = -1, emotion = -1;
    /// <summary>
    /// The start of -100 puts the last blink far in the past, so the eyes begin open; nextGreeting
    /// at 0 allows a greeting at once.
    /// </summary>
    [NonSerialized] private float nextBlink, blinkStarted = -100f, nextGreeting, nextIdle, gestureUntil;
    [NonSerialized] private float smileValue, browValue, yaw, pitch, emotionValue;
    [NonSerialized] private bool wasNear, wasSelected, rotatedHead, initialized;
    /// <summary>
    /// The head's local rotation just before and just after the added turn; RestoreHead needs both.
    /// </summary>
    [NonSerialized] private Quaternion headBase, headApplied;
    [NonSerialized] private System.Random random = new(0);
    [NonSerialized] private readonly RaycastHit[] sightHits = new RaycastHit[SightSlots];

    /// <summary>The personality of an identity among <paramref name="count"/> profiles.</summary>
    public static int ProfileFor(string identity, int count, int personalityOverride = -1)
    {
        if (count <= 0) return -1;
        if (personalityOverride >= 0) return Math.Min(personalityOverride, count - 1);
        // The remainder keeps the index below count: a hash of 17 with 5 profiles gives 2.
        // Changing the number of profiles can therefore change a rival's personality.
        return (int)(RivalCartridgeDeck.Fnv1a(identity) % (uint)count);
    }

    public override void Start()
    {
        base.Start();
        Initialize();
    }

    private void Initialize()
    {
        if (initialized) return;
        if (rival is null || !rival || animator is null || !animator || head is null || !head || face is null || !face || profiles is null || profiles.Length == 0)
        {
            enabled = false;
            return;
        }
        string identity = RivalCartridgeDeck.Identity(rival);
        // Seeded from the identity with the sign bit cleared, so a rival draws the same sequence
        // of random numbers in each session.
        random = new System.Random((int)(RivalCartridgeDeck.Fnv1a(identity) & 0x7FFFFFFF));
        ProfileIndex = ProfileFor(identity, profiles.Length, personalityOverride);
        profile = profiles[ProfileIndex];
        if (profile is null || face.sharedMesh is null)
        {
            enabled = false;
            return;
        }
        layer = animator.GetLayerIndex(LayerName);
        blink = face.GetBlendShapeIndex("Blink");
        smile = face.GetBlendShapeIndex("Smile");
        browUp = face.GetBlendShapeIndex("BrowUp");
        browDown = face.GetBlendShapeIndex("BrowDown");
        // A negative index here makes LateUpdate fall back to the profile's smile and brows.
        emotion = face.GetBlendShapeIndex(profile.facialExpression);
        float now = Time.time;
        nextBlink = now + Between(blinkMinSeconds, blinkMaxSeconds);
        nextIdle = now + Between(profile.idleMinSeconds, profile.idleMaxSeconds);
        initialized = true;
    }

    /// <summary>
    /// Between(2.5, 5.5) with a draw of 0.5 gives 4; when b is below a the result is a.
    /// </summary>
    private float Between(float a, float b) => a + (MathF.Max(a, b) - a) * (float)random.NextDouble();

    /// <summary>
    /// The turn is removed before the next one is added; otherwise turns would pile up on a head
    /// that nothing else poses.
    /// </summary>
    public override void Update() => RestoreHead();

    public override void OnDisable()
    {
        ResetPresentation();
        base.OnDisable();
    }

    private static Character? PlayerCharacter => PLAYER && PLAYER.character ? PLAYER.character : null;

    /// <summary>The world is being explored and this rival may look at the player.</summary>
    public bool CanPresent()
    {
        var game = GAME;
        var character = PlayerCharacter;
        if (!game || character is null || animator is null || !animator || !animator.isActiveAndEnabled) return false;
        if (!game.map || game.state != Game.States.Playing) return false;
        if (!PLAYER.IsControllable || PLAYER.movementLocked || character.isPlaying || game.miniGame) return false;
        if (rival!.isDefeat || SalonRoom.Active || !(Time.timeScale > 0f)) return false;
        // The lookup repeats on each call until the component is found, then the found one is
        // kept.
        if (!duelLooked)
        {
            duel = character.sceneObject.GetComponent<CartridgeDuel>();
            duelLooked = duel is not null;
        }
        return duel is null || !duel || !duel.Active;
    }

    public override void LateUpdate()
    {
        if (!initialized) return;
        if (!CanPresent())
        {
            ResetPresentation();
            return;
        }
        var character = PlayerCharacter!;
        float now = Time.time;
        var self = transform;
        var headPosition = head!.position;
        // Aims at the rival's own head height above the player's origin, so on level ground the
        // pitch stays 0 whatever the player's size.
        var target = character.transform.position + Vector3.UnitY * (headPosition.Y - self.position.Y);
        float d = Vector3.Distance(character.transform.position, self.position);
        var toward = target - headPosition;
        var dir = toward.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(toward);
        var local = self.InverseTransformDirection(dir);
        float targetYaw = 0f, targetPitch = 0f;
        // Local Z of -0.15 reaches about 9 degrees behind the rival's side, so a player just past
        // the shoulder still counts.
        if (d < attentionDistance && local.Z > -0.15f)
        {
            IsAttending = ClearSight(headPosition, target, character);
            bool near = false;
            if (IsAttending)
            {
                near = d < greetingDistance;
                bool targeted = character.challengerTargeted == rival;
                // Fires on the change to near or targeted, not on the state. A change during the
                // cooldown is used up, because both flags are updated anyway; the player must
                // leave and return, or target again.
                if (now >= nextGreeting && ((near && !wasNear) || (targeted && !wasSelected))) Greet(now);
                wasNear = near;
                wasSelected = targeted;
            }
            else wasNear = wasSelected = false;
            // Runs after Greet, whose gestureUntil then holds back an idle in the same frame.
            if (!(IsAttending && near)) TryIdle(now);
            if (IsAttending)
            {
                targetYaw = Math.Clamp(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg, -maxHeadYaw, maxHeadYaw);
                // A positive turn about the right axis tips the face down, hence the minus: a
                // local Y of 0.1 gives about -5.7 degrees, which looks up.
                targetPitch = Math.Clamp(-MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Mathf.Rad2Deg, -maxHeadPitch, maxHeadPitch);
            }
        }
        else
        {
            IsAttending = wasNear = wasSelected = false;
        }
        float dt = Time.deltaTime;
        // The exponential makes easing independent of frame rate: at 60 frames a second and 0.22
        // seconds, k is about 0.073.
        float k = Math.Clamp(1f - MathF.Exp(-dt / MathF.Max(responseSeconds, 0.01f)), 0f, 1f);
        yaw += (targetYaw - yaw) * k;
        pitch += (targetPitch - pitch) * k;

        headBase = head.localRotation;
        // Multiplying on the left adds the turn, along the rival's own axes, on top of the current
        // head pose.
        head.rotation = Quaternion.CreateFromAxisAngle(self.up, yaw * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(self.right, pitch * Mathf.Deg2Rad) * head.rotation;
        headApplied = head.localRotation;
        rotatedHead = true;

        bool g = now < gestureUntil;
        var p = profile!;
        // With strength 100 the shape rests at 55 while attending and rises to 100 during a
        // gesture.
        emotionValue += ((IsAttending ? (g ? 1f : 0.55f) * p.expressionStrength : 0f) - emotionValue) * k;
        SetShape(emotion, emotionValue);
        float smileTarget = 0f, browTarget = 0f;
        if (IsAttending && emotion < 0)
        {
            smileTarget = (g ? 1f : 0.6f) * p.smile;
            browTarget = (g ? 1f : 0.4f) * p.brows;
        }
        smileValue += (smileTarget - smileValue) * k;
        browValue += (browTarget - browValue) * k;
        SetShape(smile, smileValue);
        // One signed value drives two shapes: -20 gives BrowUp 0 and BrowDown 20.
        SetShape(browUp, MathF.Max(browValue, 0f));
        SetShape(browDown, MathF.Max(-browValue, 0f));

        if (now >= nextBlink)
        {
            blinkStarted = now;
            nextBlink = now + Between(blinkMinSeconds, blinkMaxSeconds);
        }
        float u = (now - blinkStarted) / MathF.Max(blinkSeconds, 0.05f);
        // Half a sine wave closes and reopens the eyes, peaking midway. A strong expression
        // weakens it: at emotionValue 55 the peak is 45.
        SetShape(blink, u < 1f ? MathF.Sin(MathF.PI * Math.Clamp(u, 0f, 1f)) * 100f * (1f - emotionValue / 100f) : 0f);

        if (layer >= 0)
        {
            float weight = animator!.GetLayerWeight(layer);
            float goal = g ? p.gestureStrength : 0f;
            float step = dt / MathF.Max(responseSeconds, 0.01f);
            // Moves in equal steps and lands exactly on the goal once it is within one step.
            animator.SetLayerWeight(layer, MathF.Abs(goal - weight) <= step ? goal : weight + MathF.Sign(goal - weight) * step);
        }
    }

    private void TryIdle(float now)
    {
        // nextIdle stays due while walking or another gesture blocks it, so the idle plays on the
        // first free frame.
        if (now < nextIdle || now < gestureUntil || animator!.GetBool("Walk")) return;
        PlayGesture(random.Next(2) == 0 ? "IdleShift" : "IdleLook", 1.8f);
        nextIdle = now + Between(profile!.idleMinSeconds, profile.idleMaxSeconds);
    }

    private void Greet(float now)
    {
        var p = profile!;
        GreetingCount++;
        nextGreeting = now + p.greetingCooldown;
        if (rival!.isSeated) PlayGesture("Nod", 1.25f);
        else PlayGesture(p.greetingState, p.greetingSeconds);
        // An index outside the array means a greeting without particles.
        if (p.greetingEffect >= 0 && p.greetingEffect < expressionEffects.Length && expressionEffects[p.greetingEffect] is { } fx && fx)
        {
            fx.Play(true);
            fx.Emit(p.effectCount);
        }
    }

    private void PlayGesture(string state, float seconds)
    {
        // Without the layer gestureUntil stays untouched, so the face keeps its resting strength
        // too.
        if (layer < 0) return;
        LastGesture = state;
        animator!.CrossFadeInFixedTime(GestureState(state), 0.12f, layer, 0f);
        gestureUntil = Time.time + seconds;
    }

    // The layer's states are named by their full path; kept per gesture so a gesture never builds a string.
    private readonly Dictionary<string, string> gestureStates = new(StringComparer.Ordinal);

    private string GestureState(string state)
    {
        if (!gestureStates.TryGetValue(state, out var full)) gestureStates[state] = full = LayerName + "." + state;
        return full;
    }

    /// <summary>Nothing but this rival and the player's character (and its parents) between the head and the player.</summary>
    private bool ClearSight(Vector3 from, Vector3 to, Character character)
    {
        var ray = to - from;
        float length = ray.Length();
        // Also avoids dividing by zero when normalizing the ray below.
        if (length < 1e-5f) return true;
        int n = Physics.RaycastNonAlloc(from, ray / length, sightHits, length, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        // A full buffer may have dropped hits, so it counts as blocked.
        bool clear = n < SightSlots;
        var player = character.transform;
        for (int i = 0; i < n; i++)
        {
            var t = sightHits[i].collider?.transform;
            // Each used slot is emptied so the buffer holds no colliders between calls; that is
            // why the loop goes on after a block is found.
            sightHits[i] = default;
            if (!clear || t is null) continue;
            if (!(t.IsChildOf(transform) || t.IsChildOf(player) || player.IsChildOf(t))) clear = false;
        }
        return clear;
    }

    private void SetShape(int index, float value)
    {
        if (index < 0 || face is null || !face) return;
        face.SetBlendShapeWeight(index, Math.Clamp(value, 0f, 100f));
    }

    private void RestoreHead()
    {
        // Restores only if the head still has the rotation set here; if something else has posed
        // it since, that pose stays.
        if (rotatedHead && head is not null && head && Rotation.Angle(head.localRotation, headApplied) <= 0.05f) head.localRotation = headBase;
        rotatedHead = false;
    }

    /// <summary>Back to a neutral face at once; greeting, idle and blink times are kept.</summary>
    public void ResetPresentation()
    {
        RestoreHead();
        IsAttending = false;
        gestureUntil = smileValue = browValue = yaw = pitch = emotionValue = 0f;
        wasNear = wasSelected = false;
        SetShape(blink, 0f);
        SetShape(smile, 0f);
        SetShape(browUp, 0f);
        SetShape(browDown, 0f);
        SetShape(emotion, 0f);
        if (layer >= 0 && animator is not null && animator) animator.SetLayerWeight(layer, 0f);
        foreach (var fx in expressionEffects)
            if (fx is not null && fx && fx.particleCount > 0) fx.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }
}
