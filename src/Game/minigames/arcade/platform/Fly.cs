using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// A fly of the fly splash: drifts left in little jittery steps; a drop that hits it is one point. A fly that
/// crossed the whole screen is dropped.
/// </summary>
public class Fly : OVBehaviour, IMinigameMovingEntity, ICollisionHandler2D
{
    public const string HitSound = "8bit_Slam";

    [NonSerialized] public Rigidbody2D? _rb;
    public float _speed = 1f;
    public float fieldHalfSize = 2.5f;

    [NonSerialized] private bool hit;

    public float speed { get => _speed; set => _speed = value; }

    public override void Start() => _rb = GetComponent<Rigidbody2D>();

    public override void FixedUpdate()
    {
        if (_rb) _rb!.MovePosition(_rb.position + new Vector2(-1f, 0f) * Random.Range(0.001f, 0.01f) * _speed);
    }

    public override void Update()
    {
        if (ArcadeHost.OutsideField(this, transform, fieldHalfSize)) Destroy(sceneObject);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // Only a drop swats a fly; two flies brushing past each other score nothing.
        if (hit || !collision.sceneObject.GetComponent<Pee>()) return;
        hit = true;
        ArcadeHost.Sound(HitSound, 1f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
        Destroy(sceneObject);
    }
}
