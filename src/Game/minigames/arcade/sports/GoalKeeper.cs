using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The penalty keeper: runs to the far post and back for the whole round; in record runs each round trip is 0.2 s shorter a leg, down to 0.4 s.</summary>
public class GoalKeeper : OVBehaviour
{
    public Transform? endPos;

    /// <summary>Round trips completed in a record run.</summary>
    [NonSerialized] public int _moved;

    public static float LegSeconds(int moved) => Math.Clamp(3f - 0.2f * moved, 0.4f, 3f);

    public override void Start() => Run();

    private void Run()
    {
        if (!endPos) return;
        transform.TweenMove(endPos!.position, LegSeconds(_moved)).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).SetLink(sceneObject)
            .OnComplete(() =>
            {
                if (ArcadeHost.IsRecordRun) _moved++;
                Run();
            });
    }
}
