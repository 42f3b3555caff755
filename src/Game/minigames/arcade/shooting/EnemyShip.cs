using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>An enemy of the side shooter: flies in from the right; the first thing it touches scores a point and blows it up.</summary>
public class EnemyShip : OVBehaviour, ITriggerHandler2D
{
    public const string HitSound = "8bit_Slam";

    /// <summary>Beyond this distance from the game's middle an enemy that got past everything is gone.</summary>
    public const float FieldHalfExtent = 4f;

    public SceneObject? fxExplosion;
    public float _speed = 0.03f;

    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] private bool hit;

    public override void Start()
    {
        _speed = Random.Range(0.005f, 0.015f);
        _rb = GetComponent<Rigidbody2D>();
    }

    public override void FixedUpdate()
    {
        if (_rb) _rb!.MovePosition(_rb.position + new Vector2(-_speed, 0f));
        if (ArcadeHost.OutsideField(this, transform, FieldHalfExtent)) Destroy(sceneObject);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // One contact is one point: destruction waits for the end of the frame.
        if (hit) return;
        hit = true;
        ArcadeHost.Sound(HitSound, 1f, ArcadeHost.RandomPitch());
        if (fxExplosion) Instantiate(fxExplosion!, transform.position, fxExplosion!.transform.rotation, ArcadeHost.Root(this));
        if (CAM) CAM.CamShakeNano();
        Destroy(sceneObject);
        ArcadeHost.AddPoint();
    }
}
