using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>A bubble of the bubble sword: popped by the swordman for a point, splashed by anything else, ignored by bubbles.</summary>
public class Bubble : OVBehaviour, ITriggerHandler2D
{
    public const string PopSound = "8bit_Item";
    public const float LingerSeconds = 1f;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] private bool done;

    public bool IsDone => done;

    public override void Start() => _animator = GetComponent<Animator>();

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (done) return;
        var body = other.attachedRigidbody;
        var owner = body ? body!.sceneObject : other.sceneObject;
        if (owner.GetComponent<Swordman>() || other.GetComponent<Swordman>()) Explose();
        else if (!owner.GetComponent<Bubble>() && !other.GetComponent<Bubble>()) Splash();
    }

    public void Explose()
    {
        if (!End("Explose")) return;
        ArcadeHost.Sound(PopSound, 0.25f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
        if (CAM) CAM.CamShakeMicro();
    }

    public void Splash() => End("Splash");

    public void Destroy() => Destroy(sceneObject);

    // Once popped or splashed the bubble touches nothing more and goes a second later.
    private bool End(string trigger)
    {
        if (done) return false;
        done = true;
        var circle = GetComponent<CircleCollider2D>();
        if (circle) circle!.enabled = false;
        var rb = GetComponent<Rigidbody2D>();
        if (rb) rb!.simulated = false;
        if (!_animator) _animator = GetComponent<Animator>();
        if (_animator) _animator!.SetTrigger(trigger);
        Invoke(nameof(Destroy), LingerSeconds);
        return true;
    }
}
