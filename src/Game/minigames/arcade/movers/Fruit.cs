using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// A fruit thrown up across the screen: one of its looks is drawn and launched with that look's velocity; the
/// blade cuts it for a point, the bottom takes it (ending a record run). One that leaves the field is dropped.
/// </summary>
public class Fruit : OVBehaviour, ITriggerHandler
{
    public const string CutSound = "8bit_Explosion";
    public const string SwordTag = "SwordCollider";
    public const string DestroyerTag = "Destroyer";

    public List<SceneObject?> fruitObjectList = new();
    public List<Vector3> forceList = new();
    [NonSerialized] public Rigidbody? _rb;
    public SceneObject? explosionPrefab;
    public float fieldHalfSize = 12f;

    [NonSerialized] private bool done;

    public override void Start()
    {
        _rb = GetComponent<Rigidbody>();
        SelectRandomFruitType();
    }

    public void SelectRandomFruitType()
    {
        if (fruitObjectList.Count == 0) return;
        int index = Random.Range(0, fruitObjectList.Count);
        if (fruitObjectList[index]) fruitObjectList[index]!.SetActive(true);
        if (_rb && index < forceList.Count) _rb!.AddForce(forceList[index], ForceMode.VelocityChange);
    }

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
        if (other.CompareTag(SwordTag))
        {
            done = true;
            if (explosionPrefab)
            {
                var copy = Instantiate(explosionPrefab!, transform.position, Quaternion.Identity, ArcadeHost.Root(this));
                copy.transform.localScale *= 3f;
            }
            if (CAM) CAM.CamShakeMini();
            ArcadeHost.Sound(CutSound, 1f, ArcadeHost.RandomPitch());
            ArcadeHost.AddPoint();
            Destroy(sceneObject);
        }
        else if (other.CompareTag(DestroyerTag))
        {
            done = true;
            ArcadeHost.FatalMiss();
            Destroy(sceneObject);
        }
    }
}
