using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A bamboo drifting across the ground; cut once, its top flies off the way the samurai faces and the stump
/// stays. Bamboos and tops that leave the field are dropped.
/// </summary>
public class Bamboo : OVBehaviour, IMinigameMovingEntity
{
    public const string CutSound = "8bit_Slam";

    public SceneObject? top;
    public bool goRight;
    public Color colorCut = new(0.75f, 0.75f, 0.6f, 1f);
    [NonSerialized] public Transform? bushi;
    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] public float _moveSpeed;
    public float _speed = 1f;
    public float fieldHalfSize = 2.5f;

    /// <summary>Mass of the top's body once cut: how far the knock sends it.</summary>
    public float topMass = 0.2f;

    [NonSerialized] private bool cut;

    public bool IsCut => cut;

    public float speed { get => _speed; set => _speed = value; }

    public override void Start()
    {
        // A bamboo spawned onto the blade can be cut in the physics step before its first frame: it stays a stump.
        if (!cut) _moveSpeed = Random.Range(0.001f, 0.0025f) * _speed;
        FindBushi();
        _rb = GetComponent<Rigidbody2D>();
    }

    private void FindBushi()
    {
        if (bushi) return;
        var root = ArcadeHost.Root(this);
        var samurai = root ? root!.GetComponentInChildren<Bushi>(true) : null;
        bushi = samurai ? samurai!.transform : null;
    }

    public override void FixedUpdate()
    {
        if (_rb && _moveSpeed > 0f) _rb!.MovePosition(_rb.position + new Vector2(goRight ? 1f : -1f, 0f) * _moveSpeed);
    }

    public override void Update()
    {
        if (cut && top && ArcadeHost.OutsideField(this, top!.transform, fieldHalfSize))
        {
            Destroy(top!);
            top = null;
        }
        if (!cut && ArcadeHost.OutsideField(this, transform, fieldHalfSize)) Destroy(sceneObject);
    }

    /// <summary>Cut: tinted, a point, the top knocked off; a cut bamboo is not cut again.</summary>
    public void Cut()
    {
        if (cut) return;
        cut = true;
        foreach (var r in GetComponentsInChildren<SpriteRenderer>(true)) r.color = colorCut;
        ArcadeHost.Sound(CutSound, 1f, ArcadeHost.RandomPitch());
        if (CAM) CAM.CamShakeMicro();
        ArcadeHost.AddPoint();
        var box = GetComponent<BoxCollider2D>();
        if (box) box!.enabled = false;
        FindBushi();
        if (top)
        {
            float s = bushi && bushi!.localScale.X < 0f ? -1f : 1f;
            var rb = top!.GetComponent<Rigidbody2D>() ?? top.AddComponent<Rigidbody2D>();
            rb.mass = topMass;
            rb.AddForce(new Vector2(30f * s, 20f));
            rb.AddTorque(s * Random.Range(-600, -299));
            top.transform.SetParent(ArcadeHost.Root(this), true);
        }
        _moveSpeed = 0f;
    }
}
