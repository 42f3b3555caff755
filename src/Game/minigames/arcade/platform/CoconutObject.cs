using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// A thrown coconut: caught in the basket it is a point, on the ground it splats (and ends a record run). One
/// that leaves the field without touching either is dropped, so it cannot land in a later round.
/// </summary>
public class CoconutObject : OVBehaviour, ITriggerHandler
{
    public const string GroundSound = "8bit_Explosion";
    public const string CatchSound = "8bit_Correct";
    public const string BasketTag = "Basket";

    public SceneObject? explosionPrefab;
    public SceneObject? collectPrefab;
    public float fieldHalfSize = 12f;

    [NonSerialized] private bool done;

    public override void Update()
    {
        if (!done && ArcadeHost.OutsideField(this, transform, fieldHalfSize))
        {
            done = true;
            Destroy(sceneObject);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (done) return;
        if (other.CompareTag(CoconutCharacter.GroundTag))
        {
            done = true;
            Effect(explosionPrefab, 3f);
            ArcadeHost.Sound(GroundSound, 1f, ArcadeHost.RandomPitch());
            if (CAM) CAM.CamShakeMini();
            ArcadeHost.FatalMiss();
            Destroy(sceneObject);
        }
        else if (other.CompareTag(BasketTag))
        {
            done = true;
            Effect(collectPrefab, 3f);
            ArcadeHost.Sound(CatchSound, 1f, ArcadeHost.RandomPitch());
            ArcadeHost.AddPoint();
            Destroy(sceneObject);
        }
    }

    private void Effect(SceneObject? prefab, float scale)
    {
        if (!prefab) return;
        var copy = Instantiate(prefab!, transform.position, Quaternion.Identity, ArcadeHost.Root(this));
        copy.transform.localScale *= scale;
    }
}
