using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Orvane.Hearthkit;

namespace Orvane;

// The avatar's body: its animators, physics body, the aim that offers Fight or a pickup while exploring, walking
// and the motion the rival auto-guide drives.
public partial class Character
{
    /// <summary>Walking speed at full steering ratio over the authored <see cref="movementSpeed"/>.</summary>
    public const float ExplorationSpeedFactor = 1.5333333f;

    public const float WalkAnimationSpeed = 1.3333334f;

    /// <summary>Below this speed a guided avatar counts as standing.</summary>
    public const float GuideWalkThreshold = 0.08f;

    /// <summary>The right and left hands' animators.</summary>
    public Animator? animRight;
    public Animator? animLeft;

    /// <summary>The pickup in the crosshair.</summary>
    public BaseCollectable? Collectable;

    [NonSerialized] internal Animator? _animator;
    [NonSerialized] internal Rigidbody? _rbCharacter;
    [NonSerialized] internal RigidbodyInterpolation _preMatchmakingInterpolation;

    private static readonly RaycastHit[] aimHits = new RaycastHit[16];
    private static readonly int WalkId = Animator.StringToHash("Walk");

    // The guide's sight ray: the first few hits are enough to skip the avatar's own colliders.
    private readonly RaycastHit[] sightHits = new RaycastHit[8];

    private void AwakeBody()
    {
        _animator = sceneObject.GetComponent<Animator>();
        CharacterMovementPuffs.Attach(this);
        _rbCharacter = sceneObject.GetComponent<Rigidbody>();
    }

    // Every frame: aim while exploring; during a round keep the rival and the action buttons hidden.
    public override void Update()
    {
        var hud = Hud;
        bool canAim = GAME && GAME.state == Game.States.Playing && !GAME.miniGame && PLAYER
            && PLAYER.IsControllable && !PLAYER.movementLocked && PLAYER.canFight && !PLAYER.IsGuidingToRival;
        if (canAim && TryGetExplorationHit(transform.forward, TargetRange, out var hit))
        {
            var rival = hit.collider.sceneObject.GetComponentInParent<Challenger>();
            if (rival && !rival!.isDefeat)
            {
                _challengerTargeted = rival;
                if (hud)
                {
                    SetActionVisible(hud!.bFight, PLAYER.consolebuttonLocked);
                    SetActionVisible(hud.bCollectible, false);
                    SetActionVisible(hud.bCollectibleReward, false);
                }
                Collectable = null;
                return;
            }
            var pickup = hit.collider.sceneObject.GetComponentInParent<BaseCollectable>();
            if (!rival && pickup && pickup is not CollectableCandy)
            {
                Collectable = pickup;
                if (hud)
                {
                    SetActionVisible(hud!.bFight, false);
                    SetActionVisible(hud.bCollectibleReward, true);
                    SetActionVisible(hud.bCollectible, false);
                    var ads = OVMANAGER ? OVMANAGER.adsManager : null;
                    if (hud.bCollectibleReward) hud.bCollectibleReward!.interactable = ads && ads!.IsRewardedAdReady() && !ads.IsInterstitialOrRewardedVisible();
                }
                return;
            }
        }
        if (hud)
        {
            SetActionVisible(hud!.bFight, false);
            SetActionVisible(hud.bCollectible, false);
            SetActionVisible(hud.bCollectibleReward, false);
        }
        // The rival of a duel stays targeted from the Fight press to the end of the round.
        if (GAME && !GAME.miniGame && PLAYER && PLAYER.IsControllable) _challengerTargeted = null;
        Collectable = null;
    }

    /// <summary>
    /// The first collider in <paramref name="direction"/> within <paramref name="range"/> of a point one unit above
    /// the avatar's pivot. The ray starts inside the avatar's own body, so the avatar's own colliders are skipped.
    /// </summary>
    public bool TryGetExplorationHit(Vector3 direction, float range, out RaycastHit hit)
    {
        hit = default;
        var origin = transform.position + transform.up;
        int count = Physics.RaycastNonAlloc(origin, direction, aimHits, range, Physics.DefaultRaycastLayers);
        var self = PLAYER ? PLAYER.transform : transform;
        float best = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            var h = aimHits[i];
            if (h.collider is null || h.collider.transform.IsChildOf(self) || h.distance >= best) continue;
            best = h.distance;
            hit = h;
            found = true;
        }
        return found;
    }

    // ---- walking and the guide's motion ----

    /// <summary>The walking speed at full ratio.</summary>
    public float ExplorationSpeed => movementSpeed * ExplorationSpeedFactor;

    /// <summary>Where the guide measures from: the body's position.</summary>
    public Vector3 MatchmakingPosition => _rbCharacter ? _rbCharacter!.position : transform.position;

    public Quaternion MatchmakingRotation => _rbCharacter ? _rbCharacter!.rotation : transform.rotation;

    // Physics never spins or tips the avatar.
    public override void FixedUpdate()
    {
        if (!_rbCharacter) return;
        _rbCharacter!.angularVelocity = Vector3.Zero;
        _rbCharacter.inertiaTensorRotation = Quaternion.Identity;
    }

    /// <summary>Walks forward (positive) or backward at <paramref name="ratioMovement"/> of the walking speed.</summary>
    public void Move(float ratioMovement)
    {
        if (_animator) _animator!.speed = WalkAnimationSpeed;
        if (_rbCharacter) _rbCharacter!.velocity = transform.forward * (ratioMovement * ExplorationSpeed);
        if (_animator) _animator!.SetBool(WalkId, true);
    }

    /// <summary>Halts the avatar: walk off, normal animation speed, no velocity.</summary>
    public void StopMoving()
    {
        if (_animator)
        {
            _animator!.SetBool(WalkId, false);
            _animator.speed = 1f;
        }
        _delayAccel = 0f;
        if (_rbCharacter) _rbCharacter!.velocity = Vector3.Zero;
    }

    /// <summary>A guide takes the body over: its motion is interpolated between physics steps.</summary>
    public void BeginMatchmakingMotion()
    {
        if (!_rbCharacter) return;
        _preMatchmakingInterpolation = _rbCharacter!.interpolation;
        _rbCharacter.interpolation = RigidbodyInterpolation.Interpolate;
    }

    /// <summary>The guide ended: the saved interpolation comes back and the avatar stops.</summary>
    public void EndMatchmakingMotion()
    {
        if (_rbCharacter) _rbCharacter!.interpolation = _preMatchmakingInterpolation;
        StopMoving();
    }

    /// <summary>One guide step: turn to <paramref name="heading"/>, move at <paramref name="velocity"/>, animate by speed.</summary>
    public void DriveMatchmaking(Vector3 velocity, Quaternion heading)
    {
        if (_rbCharacter)
        {
            _rbCharacter!.MoveRotation(heading);
            _rbCharacter.velocity = velocity;
        }
        else transform.rotation = heading;
        float s = velocity.Length();
        if (!_animator) return;
        _animator!.SetBool(WalkId, s > GuideWalkThreshold);
        _animator.speed = s <= GuideWalkThreshold
            ? 1f
            : 0.8f + 1.25f * Mathf.Clamp01(s / (movementSpeed * ExplorationSpeedFactor * RivalMatchmaking.Motion.DefaultSpeedMultiplier));
    }

    /// <summary>
    /// Whether the avatar sees <paramref name="rival"/> within <paramref name="range"/>: a horizontal ray from one
    /// unit above the body toward the rival whose first hit, past the avatar's own colliders, is the rival's.
    /// </summary>
    public bool CanSeeMatchmakingRival(Challenger? rival, float range)
    {
        if (!rival) return false;
        var origin = MatchmakingPosition;
        var to = rival!.transform.position - origin;
        to.Y = 0f;
        float d = to.Length();
        if (d > range || d < MathF.Sqrt(0.001f)) return false;
        int n = Physics.RaycastNonAlloc(origin + Vector3.UnitY, to / d, sightHits, range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        var self = PLAYER ? PLAYER.transform : transform;
        for (int i = 0; i < n; i++)
        {
            var c = sightHits[i].collider;
            if (c is null || c.transform.IsChildOf(self)) continue;
            return c.GetComponentInParent<Challenger>() == rival;
        }
        return false;
    }

    /// <summary>The guide's final selection: a live, undefeated rival in sight within 6 units becomes the target.</summary>
    public bool TrySelectMatchmakingRival(Challenger? rival)
    {
        if (!rival || !rival!.isActiveAndEnabled || rival.isDefeat || !CanSeeMatchmakingRival(rival, 6f)) return false;
        _challengerTargeted = rival;
        return true;
    }

    /// <summary>Body animator trigger "Challenge" (true) or "EndChallenge" (false).</summary>
    public void EnableAnimChallenge(bool enable)
    {
        if (_animator) _animator!.SetTrigger(enable ? "Challenge" : "EndChallenge");
    }

    /// <summary>A trigger on a hand's animator, unless the console rig poses the hands itself.</summary>
    public void SetTriggerAnim(bool rightHand, string trigger)
    {
        if (RigPosesHands) return;
        var hand = rightHand ? animRight : animLeft;
        if (hand) hand!.SetTrigger(trigger);
    }

    /// <summary>A bool on a hand's animator, unless the console rig poses the hands itself.</summary>
    public void SetBoolAnim(bool rightHand, string boolAnim, bool boolValue)
    {
        if (RigPosesHands) return;
        var hand = rightHand ? animRight : animLeft;
        if (hand) hand!.SetBool(boolAnim, boolValue);
    }

    private bool RigPosesHands
    {
        get
        {
            var rig = RigLayout;
            return rig && rig!.OwnsHandPose;
        }
    }

    private void SetBodyAnimatorEnabled(bool enabled)
    {
        if (_animator) _animator!.enabled = enabled;
    }

    // The avatar comes to rest when a round ends.
    private void StopBody()
    {
        StopMoving();
        if (_rbCharacter) _rbCharacter!.angularVelocity = Vector3.Zero;
    }
}
