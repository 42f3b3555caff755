using Handheld.Engine.Physics2D;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The hoop: a thrown ball entering it scores once, the post squashes and the camera kicks.</summary>
public class BasketPost : OVBehaviour, ITriggerHandler2D
{
    public const string CorrectSound = "8bit_Correct";
    public const string SlamSound = "8bit_Slam";

    public Transform? post;

    [NonSerialized] public Vector3 _baseScale = Vector3.One;

    public override void Start()
    {
        if (post) _baseScale = post!.localScale;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        var body = other.attachedRigidbody;
        var ball = (body ? body!.sceneObject : other.sceneObject).GetComponent<BasketBall>();
        // A ball held in the hands passes nothing, and one ball scores once however it bounces in the ring.
        if (ball is null || !ball.thrown || ball.scored) return;
        ball.scored = true;
        ArcadeHost.AddPoint();
        var layer = ArcadeHost.Layer<TrioPresentation>(this);
        if (layer) layer!.Basket();
        ArcadeHost.Sound(CorrectSound, 1f, ArcadeHost.RandomPitch());
        ArcadeHost.Sound(SlamSound, 1f, ArcadeHost.RandomPitch());
        if (!post) return;
        var target = post!;
        var rest = _baseScale;
        target.TweenScale(new Vector3(rest.X, 0.9f * rest.Y, rest.Z), 0.1f).SetLoops(2, LoopType.Yoyo).SetLink(target.sceneObject)
            .OnComplete(() => target.localScale = rest);
    }
}
