using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>The bubble sword's swordman: walks within ±0.875 while a direction is held and swings on A.</summary>
public class Swordman : OVBehaviour
{
    public const float Bound = 0.875f;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Rigidbody2D? _rb;

    /// <summary>Step per call at 60 frames a second; scaled by the frame time.</summary>
    public float _moveSpeed = 0.008f;
    [NonSerialized] public bool _isAttacking;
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
        _animator = GetComponent<Animator>();
        _rb = GetComponent<Rigidbody2D>();
    }

    public override void FixedUpdate() => step.Apply(_rb);

    // The bound is checked against where the pending steps will put the swordman, so a fast frame rate cannot overshoot it.
    private float PlannedX => transform.localPosition.X + step.Sum.X;

    public void MoveRight()
    {
        if (_isAttacking || PlannedX >= Bound || ArcadeHost.ButtonsLocked) return;
        Walk(1f);
    }

    public void MoveLeft()
    {
        if (_isAttacking || PlannedX <= -Bound || ArcadeHost.ButtonsLocked) return;
        Walk(-1f);
    }

    private void Walk(float side)
    {
        CancelInvoke(nameof(StopMoving));
        transform.localScale = new Vector3(0.6f * side, 0.6f, 0.6f);
        if (_animator) _animator!.SetBool("Walk", true);
        float dx = side * _moveSpeed * 60f * Time.deltaTime;
        // Never past the bound, whatever the step.
        dx = side > 0f ? MathF.Min(dx, Bound - PlannedX) : MathF.Max(dx, -Bound - PlannedX);
        step.Add(new Vector2(dx, 0f));
        Invoke(nameof(StopMoving), Bushi.WalkHold);
    }

    public void StopMoving()
    {
        if (_animator) _animator!.SetBool("Walk", false);
    }

    public void Attack()
    {
        if (ArcadeHost.ButtonsLocked) return;
        _isAttacking = true;
        if (_animator) _animator!.SetTrigger("Attack");
        Invoke(nameof(EndAttack), Bushi.AttackSeconds);
    }

    public void EndAttack() => _isAttacking = false;
}
