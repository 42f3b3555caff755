using Handheld.Engine.Physics2D;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The penalty goal: a ball entering it scores once (a ball has several colliders and may bounce back in), then shrinks away.</summary>
public class Goal : OVBehaviour, ITriggerHandler2D
{
    public const string CorrectSound = "8bit_Correct";
    public const string SlamSound = "8bit_Slam";

    [NonSerialized] private readonly HashSet<SceneObject> scored = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        // Only a kicked ball scores: the keeper's body is not one, and a ball scores once however it bounces.
        var body = other.attachedRigidbody;
        if (!body || body!.bodyType != RigidbodyType2D.Dynamic) return;
        var entering = body.sceneObject;
        if (!scored.Add(entering)) return;
        ArcadeHost.Sound(CorrectSound, 1f, ArcadeHost.RandomPitch());
        ArcadeHost.Sound(SlamSound, 1f, ArcadeHost.RandomPitch());
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Impact();
        if (CAM) CAM.CamShakeMini();
        transform.TweenScale(1.26f, 0.25f).SetLoops(2, LoopType.Yoyo).SetLink(sceneObject)
            .OnComplete(() => transform.localScale = new Vector3(1.25f));
        InvokeCallback(2f, () =>
        {
            scored.Remove(entering);
            if (!entering) return;
            entering.transform.TweenScale(0.1f, 0.25f).SetLink(entering).OnComplete(() =>
            {
                if (entering) Destroy(entering);
            });
        });
        // Last: the winning point ends the round and puts the goal away with it.
        ArcadeHost.AddPoint();
    }
}
