using System.Collections;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The endless backgrounds of the jetpack and the hammer nails: tiles 10 units apart slide one tile to the left
/// in <c>seconds</c>, then the first tile goes to the back of the list and the slide starts again.
/// </summary>
public static class ScrollingTiles
{
    public const float TileWidth = 10f;

    public static IEnumerator Loop(List<Transform?> tiles, float seconds)
    {
        var wait = new WaitForSeconds(seconds);
        while (true)
        {
            for (int i = 0; i < tiles.Count; i++)
            {
                var tile = tiles[i];
                if (tile) tile!.TweenLocalMoveX(TileWidth * i - TileWidth, seconds).From(TileWidth * i).SetEase(Ease.Linear).SetLink(tile.sceneObject);
            }
            yield return wait;
            if (tiles.Count > 1)
            {
                var first = tiles[0];
                tiles.RemoveAt(0);
                tiles.Add(first);
            }
        }
    }
}
