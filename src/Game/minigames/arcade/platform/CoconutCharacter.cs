using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The coconut basket's carrier: walks left and right by acceleration, jumps with one velocity change, and
/// catches the coconuts in the basket on its head.
/// </summary>
public class CoconutCharacter : OVBehaviour, ICollisionHandler
{
    public const string JumpSound = "8bit_Jump";
    public const string GroundTag = "Ground";

    public Animator? animator;
    [NonSerialized] public Rigidbody? _rb;
    public SpriteRenderer? spriteRenderer;

    [NonSerialized] public bool _goingLeft;
    [NonSerialized] public bool _goingRight;
    [NonSerialized] public bool _isJumping;

    public float MOVE_SPEED;
    public float JUMP_HEIGHT;
    public float GRAVITY;

    public bool IsJumping => _isJumping;

    public override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody>();
    }

    public override void Start()
    {
        MOVE_SPEED = ArcadeHost.Positive(this, MOVE_SPEED, nameof(MOVE_SPEED), 10f);
        JUMP_HEIGHT = ArcadeHost.Positive(this, JUMP_HEIGHT, nameof(JUMP_HEIGHT), 6f);
    }

    public override void FixedUpdate()
    {
        if (!_rb) return;
        if (_goingLeft) _rb!.AddForce(MOVE_SPEED * new Vector3(-1f, 0f, 0f), ForceMode.Acceleration);
        if (_goingRight) _rb!.AddForce(MOVE_SPEED * new Vector3(1f, 0f, 0f), ForceMode.Acceleration);
        _rb!.AddForce(GRAVITY * new Vector3(0f, -1f, 0f), ForceMode.Acceleration);
    }

    public void WalkingLeft() => Walk(-1f);

    public void WalkingRight() => Walk(1f);

    private void Walk(float side)
    {
        if (animator) animator!.SetBool("Walk", true);
        if (spriteRenderer) spriteRenderer!.transform.localScale = new Vector3(2f * side, 2f, 2f);
        _goingLeft = side < 0f;
        _goingRight = side > 0f;
    }

    public void StopWalking()
    {
        if (animator) animator!.SetBool("Walk", false);
        _goingLeft = _goingRight = false;
    }

    /// <summary>
    /// One jump per take-off: the flag is set at once (a second press in the air adds nothing) and cleared when
    /// the carrier touches the ground again.
    /// </summary>
    public void Jump()
    {
        if (_isJumping) return;
        _isJumping = true;
        if (animator) animator!.SetBool("Jump", true);
        ArcadeHost.Sound(JumpSound, 1f, ArcadeHost.RandomPitch());
        if (_rb) _rb!.AddForce(JUMP_HEIGHT * Vector3.UnitY, ForceMode.VelocityChange);
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (!_isJumping || !collision.sceneObject.CompareTag(GroundTag) && !collision.collider.CompareTag(GroundTag)) return;
        // A contact that starts while still rising is the take-off's own floor, not a landing.
        if (_rb && _rb!.velocity.Y > 0.5f) return;
        if (animator) animator!.SetBool("Jump", false);
        _isJumping = false;
    }
}
