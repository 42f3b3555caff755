using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>A shot of the monster shooter: flies along the aim it was given for 2 s.</summary>
public class BulletDirection : OVBehaviour
{
    public Vector2 direction = new(1f, 1f);
    public float _speed = 0.01f;

    [NonSerialized] public Rigidbody2D? _rb;

    public override void Start()
    {
        _rb = GetComponent<Rigidbody2D>();
        Invoke(nameof(Destroy), 2f);
    }

    public override void FixedUpdate()
    {
        if (_rb) _rb!.MovePosition(_rb.position + direction * _speed);
    }

    public void Destroy() => Destroy(sceneObject);
}
