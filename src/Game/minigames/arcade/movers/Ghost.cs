using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// The maze runner's ghost: a direction press latches a direction and boosts it to 8 × speed for 0.125 s; it
/// glides on at its base speed until it bumps into a wall, which stops it until the next press.
/// </summary>
public class Ghost : OVBehaviour, ICollisionHandler2D
{
    public const float BoostFactor = 8f;
    public const float BoostSeconds = 0.125f;
    public const string WallSound = "Dedale_Wall";

    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Vector2 _dir;

    /// <summary>Units per frame at 60 frames a second; scaled by the frame time.</summary>
    public float _speed = 0.005f;
    [NonSerialized] public float _baseSpeed;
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
        _baseSpeed = _speed;
    }

    public void MoveUp() => Move(new Vector2(0f, 1f));

    public void MoveDown() => Move(new Vector2(0f, -1f));

    public void MoveRight() => Move(new Vector2(1f, 0f));

    public void MoveLeft() => Move(new Vector2(-1f, 0f));

    private void Move(Vector2 dir)
    {
        if (ArcadeHost.ButtonsLocked) return;
        Boost();
        _dir = dir;
    }

    public void Boost()
    {
        if (ArcadeHost.ButtonsLocked) return;
        CancelInvoke(nameof(NormalSpeed));
        _speed = BoostFactor * _baseSpeed;
        Invoke(nameof(NormalSpeed), BoostSeconds);
    }

    public void NormalSpeed() => _speed = _baseSpeed;

    public override void Update()
    {
        if (ArcadeHost.ButtonsLocked) return;
        if (_dir == Vector2.Zero)
        {
            if (_animator) _animator!.speed = 0.75f;
            return;
        }
        step.Add(_dir * _speed * 60f * Time.deltaTime);
        if (_animator) _animator!.speed = 1.5f;
    }

    public override void FixedUpdate() => step.Apply(_rb);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (_dir != Vector2.Zero && !ArcadeHost.ButtonsLocked)
        {
            var hub = OVMANAGER;
            if (hub && hub.soundManager) hub.soundManager.PlayEffect(WallSound, 0.32f, 1.15f, "", 0.15f);
        }
        _dir = Vector2.Zero;
        step.Clear();
    }
}
