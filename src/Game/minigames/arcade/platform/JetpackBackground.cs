using System.Collections;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>Three 10-unit tiles scrolling left for ever: the first tile goes to the back after every tile width.</summary>
public class JetpackBackground : OVBehaviour
{
    public const float TileWidth = 10f;

    public List<Transform?> jetpackBackgroundObj = new();

    /// <summary>Seconds per tile width.</summary>
    public float SCROLL_SPEED;

    public override void Start()
    {
        SCROLL_SPEED = ArcadeHost.Positive(this, SCROLL_SPEED, nameof(SCROLL_SPEED), 6f);
        StartRoutine(Scroll());
    }

    private IEnumerator Scroll()
    {
        var wait = new WaitForSeconds(SCROLL_SPEED);
        while (true)
        {
            for (int i = 0; i < jetpackBackgroundObj.Count; i++)
            {
                var tile = jetpackBackgroundObj[i];
                if (tile) tile!.TweenLocalMoveX(TileWidth * i - TileWidth, SCROLL_SPEED).From(TileWidth * i).SetEase(Ease.Linear).SetLink(tile.sceneObject);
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
