using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>A mover of the side shooter (its shots): flies right at a speed drawn once, for its life time if it has one.</summary>
public class MoveDirection : OVBehaviour, IMinigameMovingEntity
{
    public float minSpeed = 0.03f;
    public float speedMax = -1f;
    public float destroyTime = -1f;
    public float _speed = 1f;

    [NonSerialized] public float _curSpeed;
    [NonSerialized] public Rigidbody2D? _rb;

    public float speed { get => _speed; set => _speed = value; }

    public override void Start()
    {
        _rb = GetComponent<Rigidbody2D>();
        if (destroyTime > -1f) Invoke(nameof(Destroy), destroyTime);
        float baseSpeed = speedMax != -1f ? Random.Range(minSpeed, speedMax) : minSpeed;
        _curSpeed = baseSpeed * _speed;
    }

    public override void FixedUpdate()
    {
        if (_rb) _rb!.MovePosition(_rb.position + new Vector2(_curSpeed, 0f));
    }

    public void Destroy() => Destroy(sceneObject);
}
