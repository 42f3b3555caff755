using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// A coin of the platform and maze games: whatever touches it takes it for a point. A destroying coin is gone;
/// a keeping one only hides and, in record runs, lets its group refill once every coin of it is taken.
/// </summary>
public class Coin : OVBehaviour, ITriggerHandler2D
{
    public const string PickSound = "8bit_Item";

    public SceneObject? coinEffect;

    /// <summary>Destroy the coin when taken; false: only hide it.</summary>
    public bool destroy = true;

    public void OnTriggerEnter2D(Collider2D other)
    {
        // A hidden coin may still hear a contact of the step it was taken in.
        if (!sceneObject.activeInHierarchy) return;
        ArcadeHost.Sound(PickSound, 0.1f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
        if (coinEffect) Instantiate(coinEffect!, transform.position, transform.rotation, ArcadeHost.Root(this));
        if (destroy)
        {
            sceneObject.SetActive(false); // one touch is one point even before the end-of-frame removal
            Destroy(sceneObject);
            return;
        }
        var group = GetComponentInParent<CoinsParent>();
        sceneObject.SetActive(false);
        if (ArcadeHost.IsRecordRun && group) group!.CheckCoins();
    }
}
