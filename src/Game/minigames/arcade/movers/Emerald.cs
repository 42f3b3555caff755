using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>A falling emerald: its gravity scale is drawn once in [0.01, 0.05] × its speed, so faster gems fall harder.</summary>
public class Emerald : OVBehaviour, IMinigameMovingEntity
{
    public Rigidbody2D? rb;
    public float _speed = 1f;

    /// <summary>A wizard took it; it is gone at the end of the frame.</summary>
    [NonSerialized] public bool caught;

    public float speed { get => _speed; set => _speed = value; }

    public override void Start()
    {
        if (rb) rb!.gravityScale = Random.Range(0.01f * _speed, 0.05f * _speed);
    }
}
