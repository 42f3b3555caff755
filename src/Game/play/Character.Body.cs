using Handheld.Engine.Animation;

namespace Orvane;

// The avatar's body: its animators, physics body and targeting ray.
public partial class Character
{
    /// <summary>The right and left hands' animators.</summary>
    public Animator? animRight;
    public Animator? animLeft;

    [NonSerialized] internal Animator? _animator;

    private void AwakeBody()
    {
        _animator = sceneObject.GetComponent<Animator>();
        CharacterMovementPuffs.Attach(this);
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
    private void StopBody() { }
}
