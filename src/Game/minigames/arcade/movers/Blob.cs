using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>The blob mover's blob: a direction press latches a direction, and the blob keeps going that way.</summary>
public class Blob : OVBehaviour
{
    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Vector2 _dir;

    /// <summary>Units per frame at 60 frames a second; scaled by the frame time.</summary>
    public float _speed = 0.035f;
    [NonSerialized] private PendingStep step;

    // A press can reach the game in the frame its round starts, before its first frame: the parts (and the
    // ghost's base speed) are taken when the copy is made.
    public override void Awake()
    {
        base.Awake();
        TakeParts();
    }

    private void TakeParts()
    {
        _rb = GetComponent<Rigidbody2D>();
        _animator = GetComponent<Animator>();
    }

    public void MoveUp() => _dir = new Vector2(0f, 1f);

    public void MoveDown() => _dir = new Vector2(0f, -1f);

    public void MoveRight()
    {
        transform.localScale = new Vector3(1.25f, 1.25f, 1.25f);
        _dir = new Vector2(1f, 0f);
    }

    public void MoveLeft()
    {
        transform.localScale = new Vector3(-1.25f, 1.25f, 1.25f);
        _dir = new Vector2(-1f, 0f);
    }

    public override void Update()
    {
        if (_dir == Vector2.Zero)
        {
            if (_animator) _animator!.speed = 0.75f;
            return;
        }
        step.Add(_dir * _speed * 60f * Time.deltaTime);
        if (_animator) _animator!.speed = 1.5f;
    }

    public override void FixedUpdate() => step.Apply(_rb);
}
