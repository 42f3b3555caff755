using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>A drop of the fly splash: splashes on the first thing it touches, and is dropped once it leaves the field.</summary>
public class Pee : OVBehaviour, ICollisionHandler2D
{
    public SceneObject? splash;

    /// <summary>How far from the game's root a drop may go before it is dropped.</summary>
    public float fieldHalfSize = 2.5f;

    [NonSerialized] public bool splashed;

    public override void Update()
    {
        if (ArcadeHost.OutsideField(this, transform, fieldHalfSize)) Destroy(sceneObject);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (splashed) return;
        splashed = true;
        if (splash) Instantiate(splash!, transform.position, splash!.transform.rotation, ArcadeHost.Root(this));
        Destroy(sceneObject);
    }
}
