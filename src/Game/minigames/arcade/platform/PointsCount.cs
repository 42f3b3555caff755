using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>A point trigger: every collider that enters it is one point (the obstacles the cowboy cleared).</summary>
public class PointsCount : OVBehaviour, ITriggerHandler2D
{
    public const string PointSound = "8bit_Item";

    public void OnTriggerEnter2D(Collider2D other)
    {
        ArcadeHost.Sound(PointSound, 0.25f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
    }
}
