namespace Orvane;

/// <summary>The avatar's root singleton. Minimal for now: registration and the character the camera rig reads.</summary>
[ExecutionOrder(-1)]
public class Player : OVBehaviour
{
    public Character character = null!;

    public override void Awake()
    {
        base.Awake();
        PLAYER = this;
    }
}
