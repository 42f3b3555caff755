namespace Orvane;

// The avatar's body: its animators, physics body and targeting ray.
public partial class Character
{
    private void AwakeBody()
    {
        CharacterMovementPuffs.Attach(this);
    }

    /// <summary>Body animator trigger "Challenge" (true) or "EndChallenge" (false).</summary>
    public void EnableAnimChallenge(bool enable) { }

    private void SetBodyAnimatorEnabled(bool enabled) { }

    // The avatar comes to rest when a round ends.
    private void StopBody() { }
}
