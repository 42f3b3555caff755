using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// A basketball: once thrown, its first touch of the "Ground" brings a new ball in a record run, and so does
/// leaving the field, so a run never runs out of balls. A thrown ball removes itself when it leaves the field or
/// a while after it landed, so missed balls do not pile up.
/// </summary>
public class BasketBall : OVBehaviour, ICollisionHandler2D
{
    public const string GroundTag = "Ground";
    public const float LandedSeconds = 1.5f;

    /// <summary>The field, in the mini-game root's local units: a thrown ball outside it has left the field.</summary>
    public Handheld.Engine.Mathematics.Rect field = new(-3f, -2f, 6f, 6f);

    /// <summary>This ball has not yet caused a new ball.</summary>
    [NonSerialized] public bool _isUnground = true;

    [NonSerialized] public bool thrown;

    /// <summary>It has scored in a hoop (a ball scores once).</summary>
    [NonSerialized] public bool scored;

    public void Thrown() => thrown = true;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!thrown || collision.collider.sceneObject.tag != GroundTag) return;
        if (Done()) Invoke(nameof(Remove), LandedSeconds);
    }

    public override void FixedUpdate()
    {
        if (!thrown) return;
        var root = ArcadeHost.Root(this);
        var p = root ? root!.InverseTransformPoint(transform.position) : transform.position;
        if (field.Contains(new Vector2(p.X, p.Y))) return;
        Done();
        Remove();
    }

    // The ball's part of the run is over: in a record run the player gets the next ball, once.
    private bool Done()
    {
        if (!_isUnground) return false;
        _isUnground = false;
        if (!ArcadeHost.IsRecordRun) return true;
        var root = ArcadeHost.Root(this);
        var player = root ? root!.GetComponentInChildren<BasketPlayer>() : null;
        if (player) player!.NewBall();
        return true;
    }

    public void Remove()
    {
        if (sceneObject) Destroy(sceneObject);
    }
}
