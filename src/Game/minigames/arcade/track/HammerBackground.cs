using System.Collections;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The hammer nails' endless background: three 10-unit tiles scrolling left, the first going to the back after each tile.</summary>
public class HammerBackground : OVBehaviour
{
    public List<Transform?> jetpackBackgroundObj = new();
    public float SCROLL_SPEED;
    public float SPAWN_MAXDELAY;
    public float SPAWN_MINDELAY;
    public SceneObject? nailPrefab;
    public Transform? nailSpawner;

    public override void Start()
    {
        SCROLL_SPEED = ArcadeHost.Positive(this, SCROLL_SPEED, nameof(SCROLL_SPEED), 6f);
        StartRoutine(BackgroundScroll());
    }

    public IEnumerator BackgroundScroll()
    {
        var wait = new WaitForSeconds(SCROLL_SPEED);
        while (true)
        {
            for (int i = 0; i < jetpackBackgroundObj.Count; i++)
            {
                var tile = jetpackBackgroundObj[i];
                if (tile) tile!.TweenLocalMoveX(10f * i - 10f, SCROLL_SPEED).From(10f * i).SetEase(Ease.Linear).SetLink(tile.sceneObject);
            }
            yield return wait;
            if (jetpackBackgroundObj.Count > 1)
            {
                var first = jetpackBackgroundObj[0];
                jetpackBackgroundObj.RemoveAt(0);
                jetpackBackgroundObj.Add(first);
            }
        }
    }
}
