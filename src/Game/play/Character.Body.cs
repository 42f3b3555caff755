using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Orvane.Hearthkit;

namespace Orvane;

// The avatar's body: its animators, physics body and the aim that offers Fight or a pickup while exploring.
public partial class Character
{
    /// <summary>The right and left hands' animators.</summary>
    public Animator? animRight;
    public Animator? animLeft;

    /// <summary>The pickup in the crosshair.</summary>
    public BaseCollectable? Collectable;

    [NonSerialized] internal Animator? _animator;
    [NonSerialized] internal Rigidbody? _rbCharacter;

    private static readonly RaycastHit[] aimHits = new RaycastHit[16];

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
        if (_rbCharacter is null || !_rbCharacter) return;
        _rbCharacter.velocity = Vector3.Zero;
        _rbCharacter.angularVelocity = Vector3.Zero;
    }
}
