using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// A bound below the play area that removes the spawned entities falling into it, so what the player missed does
/// not fall for ever under the screen. It scores nothing and ends nothing.
/// </summary>
public class FallBound : OVBehaviour, ITriggerHandler2D
{
    public void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        var target = body ? body!.sceneObject : other.sceneObject;
        if (target.GetComponent<IMinigameMovingEntity>() is null) return;
        Destroy(target);
    }
}
