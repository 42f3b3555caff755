using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// The bamboo cutting's samurai: walks while a direction is held, swings on A (no walking during the 0.65 s
/// swing), and cuts every bamboo that drifts into its blade.
/// </summary>
public class Bushi : OVBehaviour, ITriggerHandler2D
{
    public const float WalkHold = 0.05f;
    public const float AttackSeconds = 0.65f;

    public SceneObject? slash;
    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Rigidbody2D? _rb;

    /// <summary>Step per call at 60 frames a second; scaled by the frame time.</summary>
    public float _moveSpeed = 0.005f;
    [NonSerialized] public bool _isAttacking;
    [NonSerialized] private PendingStep step;

    /// <summary>Bamboos cut so far (tests and tools).</summary>
    public int Cuts { get; private set; }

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

    public void MoveRight() => Walk(1f);

    public void MoveLeft() => Walk(-1f);

    private void Walk(float side)
    {
        if (_isAttacking || ArcadeHost.ButtonsLocked) return;
        CancelInvoke(nameof(StopMoving));
        transform.localScale = new Vector3(side, 1f, 1f);
        if (_animator) _animator!.SetBool("Walk", true);
        step.Add(new Vector2(side * _moveSpeed * 60f * Time.deltaTime, 0f));
        Invoke(nameof(StopMoving), WalkHold);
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
        Invoke(nameof(EndAttack), AttackSeconds);
    }

    public void EndAttack() => _isAttacking = false;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (ArcadeHost.ButtonsLocked) return;
        var body = other.attachedRigidbody;
        var bamboo = other.GetComponent<Bamboo>() ?? (body ? body!.GetComponent<Bamboo>() : null);
        if (!bamboo || bamboo!.IsCut) return;
        if (slash)
        {
            var copy = Instantiate(slash!, other.transform.position + 0.1f * Vector3.UnitY, transform.rotation, ArcadeHost.Root(this));
            copy.transform.localScale = transform.localScale;
        }
        Cuts++;
        bamboo.Cut();
    }
}
