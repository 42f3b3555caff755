using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// The dinosaur sprint's runner: every press speeds it up, stopping slows it down, sprinting drains the stamina
/// bar and stopping refills it; an empty bar exhausts the runner until it is full again. Duels are a race to the
/// finish line (one point); record runs pay a point every half unit run.
/// </summary>
public class Dino : OVBehaviour
{
    public const float PressSpeed = 0.05f;
    public const float SlowStep = 0.03f;
    public const float SprintFloor = 0.25f;
    public const float Refill = 0.6f;
    public const float ExhaustedRefill = 0.5f;
    public const float Drain = 0.3f;
    public const float DangerBelow = 0.35f;
    public const float RecordStep = 0.5f;
    public const string PressSound = "8bit_Lift";
    public const string ExhaustedSound = "8bit_Incorrect";

    public Transform? fillBar;
    public SceneObject? danger;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public Animator? _animatorBar;
    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] public bool _isStop = true;
    [NonSerialized] public bool _isFullStop;

    /// <summary>Movement factor; 0 once the finish line is crossed.</summary>
    public int end = 1;

    /// <summary>Local x at which the next record point is paid.</summary>
    public float nextX = 0.5f;

    [NonSerialized] private bool started;

    public override void Start() => TakeParts();

    private void TakeParts()
    {
        if (started) return;
        started = true;
        _animator = GetComponent<Animator>();
        _animatorBar = fillBar ? fillBar!.GetComponent<Animator>() : null;
        _rb = GetComponent<Rigidbody2D>();
        if (_animator) _animator!.speed = 0f;
    }

    /// <summary>The running speed (the animator's playback speed).</summary>
    public float Speed
    {
        get => _animator ? _animator!.speed : 0f;
        private set
        {
            if (_animator) _animator!.speed = value;
        }
    }

    public float Stamina => fillBar ? fillBar!.localScale.X : 1f;

    public bool IsExhausted => _isFullStop;

    public bool IsFinished => end == 0;

    public override void FixedUpdate()
    {
        if (_isFullStop || !_rb) return;
        _rb!.MovePosition(_rb.position + new Vector2(1f, 0f) * (Speed / 30f * end));
    }

    public void Sprint()
    {
        TakeParts();
        if (_isFullStop) return;
        ArcadeHost.Sound(PressSound, 1f, ArcadeHost.RandomPitch());
        _isStop = false;
        CancelInvoke(nameof(StopMove));
        CancelInvoke(nameof(SlowDown));
        Speed += PressSpeed;
        Invoke(nameof(StopMove), 0.2f);
    }

    public void StopMove()
    {
        _isStop = true;
        SlowDown();
    }

    /// <summary>Slows the runner down step by step until it stands: the speed never goes below 0 (the runner would walk backwards).</summary>
    public void SlowDown()
    {
        if (_isFullStop) return;
        Speed = MathF.Max(0f, Speed - SlowStep);
        if (Speed > 0f) Invoke(nameof(SlowDown), 0.05f);
    }

    public override void Update()
    {
        if (!fillBar) return;
        float dt = Time.deltaTime;
        var bar = fillBar!;
        float stamina = bar.localScale.X;
        bool sprinting = !_isStop && !_isFullStop;
        if (!sprinting)
        {
            if (stamina < 1f) stamina += dt * (_isFullStop ? ExhaustedRefill : Refill);
        }
        else if (stamina > 0f) stamina -= dt * Drain;
        bar.localScale = new Vector3(stamina, 1f, 1f);
        if (sprinting && Speed < SprintFloor) Speed = SprintFloor;
        if (stamina <= 0f)
        {
            bar.localScale = new Vector3(0f, 1f, 1f);
            if (sprinting) FullStop();
        }
        else if (stamina > 1f) bar.localScale = Vector3.One;
        bool low = bar.localScale.X < DangerBelow;
        if (_animatorBar) _animatorBar!.SetBool("Danger", low);
        if (danger && danger!.activeSelf != low) danger.SetActive(low);
        if (ArcadeHost.IsRecordRun && transform.localPosition.X >= nextX)
        {
            nextX += RecordStep;
            ArcadeHost.AddPoint();
        }
        if (_isFullStop && bar.localScale.X >= 1f) RegainFull();
    }

    public void FullStop()
    {
        ArcadeHost.Sound(ExhaustedSound, 1f, ArcadeHost.RandomPitch());
        _isStop = _isFullStop = true;
        CancelInvoke(nameof(StopMove));
        CancelInvoke(nameof(SlowDown));
        if (_animator) _animator!.SetBool("Stop", true);
        Speed = 0.75f;
    }

    public void RegainFull()
    {
        _isFullStop = false;
        if (_animator) _animator!.SetBool("Stop", false);
        Speed = 0f;
    }

    /// <summary>Crossed the finish line: stops for good, one point.</summary>
    public void End()
    {
        if (end == 0) return;
        end = 0;
        ArcadeHost.AddPoint();
    }
}
