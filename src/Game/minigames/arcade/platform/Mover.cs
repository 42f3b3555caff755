using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// An obstacle of the cowboy jump: slides left by 0.01 every physics step and removes itself after 5 s. Touching
/// the cowboy damages it and removes the obstacle at once, so it never reaches the point trigger behind.
/// </summary>
public class Mover : OVBehaviour, ITriggerHandler2D
{
    public const float StepPerFixedUpdate = 0.01f;
    public const float LifeSeconds = 5f;

    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] private bool hit;

    public override void Start()
    {
        _rb = GetComponent<Rigidbody2D>();
        Invoke(nameof(Destroy), LifeSeconds);
    }

    public override void FixedUpdate()
    {
        if (_rb) _rb!.MovePosition(_rb.position + new Vector2(-StepPerFixedUpdate, 0f));
    }

    /// <summary>Removes the obstacle.</summary>
    public void Destroy() => Destroy(sceneObject);

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Destruction waits for the end of the frame: one touch is one hit even if more contacts come first.
        if (hit) return;
        var cowboy = other.GetComponent<Cowboy>();
        if (!cowboy) return;
        hit = true;
        cowboy!.Damage(3);
        Destroy(sceneObject);
    }
}
