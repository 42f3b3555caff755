using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// The side shooter's ship: the pad moves it up and down. Its pace is drawn once per round, and counted per second
/// of play so a held direction moves it as far at any display rate.
/// </summary>
public class Ship : OVBehaviour
{
    /// <summary>Units a physics-rate frame (1/60 s); drawn in [0.01, 0.03] before the first frame.</summary>
    public float _speed = 0.03f;

    /// <summary>How far from its start the ship may go up or down.</summary>
    public float limit = 0.8f;

    [NonSerialized] public Rigidbody2D? _rb;
    [NonSerialized] private float startY;
    [NonSerialized] private bool started;

    // Where the body is going at the next physics step: several frames may pass between two steps, and each one's
    // move goes on from the last, so the ship covers the same ground at any display rate.
    [NonSerialized] private Vector2? pending;

    public override void Start() => TakeParts();

    private void TakeParts()
    {
        if (started) return;
        started = true;
        _speed = Random.Range(0.01f, 0.03f);
        _rb = GetComponent<Rigidbody2D>();
        startY = transform.localPosition.Y;
    }

    /// <summary>The step of one call this frame: the frame-rate step of 60 calls a second, times the frame's time.</summary>
    public float Step => _speed * 60f * Time.deltaTime;

    public void MoveUp() => Move(1f);

    public void MoveDown() => Move(-1f);

    private void Move(float sign)
    {
        TakeParts();
        if (ArcadeHost.ButtonsLocked || !_rb) return;
        var root = ArcadeHost.Root(this);
        float baseY = root ? root!.position.Y + startY : startY;
        var p = (pending ?? _rb!.position) + new Vector2(0f, sign * Step);
        p.Y = Math.Clamp(p.Y, baseY - limit, baseY + limit);
        pending = p;
        _rb!.MovePosition(p);
    }

    public override void FixedUpdate() => pending = null;
}
