using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// The ball jumper: every press stops the ball and kicks it up again, so presses in the air climb higher; the
/// template's coins and point triggers score. A landing from above squashes it through the art layer.
/// </summary>
public class BallGuy : OVBehaviour, ICollisionHandler2D
{
    public static readonly Vector2 JumpForce = new(0f, 30f);

    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] public Animator? _animator;

    public int Jumps { get; private set; }

    public override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody2D>();
        _animator = GetComponent<Animator>();
    }

    public void Jump()
    {
        if (ArcadeHost.ButtonsLocked) return;
        Jumps++;
        if (_rb) _rb!.velocity = Vector2.Zero;
        if (_animator) _animator!.SetTrigger("Jump");
        var layer = ArcadeHost.Layer<TrioPresentation>(this);
        if (layer) layer!.Jump();
        if (_rb) _rb!.AddForce(JumpForce);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.contactCount == 0 || collision.contacts[0].normal.Y <= 0.5f) return;
        var layer = ArcadeHost.Layer<TrioPresentation>(this);
        if (layer) layer!.Land();
    }
}
