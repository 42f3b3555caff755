/*
 * Builds the scene tree of the snake board and sets the fields its scripts read; the class itself
 * does nothing while the game runs. Build takes its positions from the Meadow layout, so walls,
 * apples and start square share one grid. The apples go under an ApplesManager, the tail piece
 * comes from Segment as a parentless object, and both are handed to the Snake component on the
 * head. Head and tail pieces each carry an anchor child under the same name.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the snake: a friendly green snake in a walled meadow; two apples show at a time, and every apple
/// the head reaches scores, hides it, grows the tail and brings new ones.
/// </summary>
public static class SnakeGame
{
    public const string Key = "Snake";
    /// <summary>
    /// A diameter of 0.14 in a cell of 0.2 leaves 0.03 free on either side when the head runs along
    /// the middle of a cell.
    /// </summary>
    public const float HeadRadius = 0.07f;

    /// <summary>Per frame at 60 a second: 0.24 a second, a calm crawl across the meadow.</summary>
    public const float Speed = 0.004f;

    /// <summary>
    /// Only the border is wall. The fourteen 'a' marks are apple places and 'S' is the start; Find
    /// throws if 'S' is missing. The mark in column 2 of row 1 lands at (-0.8, 0.6).
    /// </summary>
    public static readonly MazeLayout Meadow = new(0.2f,
        "#############",
        "#.a...a...a.#",
        "#...........#",
        "#.a..a.a..a.#",
        "#.....S.....#",
        "#.a..a.a..a.#",
        "#...........#",
        "#.a...a...a.#",
        "#############");

    private static readonly Color Green = ArcadeArt.Hex("#5FC46E");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CFF3C0"));
        ArcadeArt.SpriteObject(root.transform, "Meadow", ArcadeKit.Backdrop("Meadow", ArcadeArt.Hex("#B8EBA4"), ArcadeArt.Hex("#D8F6C8"), default, 0f, (p, w) =>
        {
            // Odd rows start 26 pixels further right and squares are 52 apart, which gives a
            // checkerboard.
            for (int y = 0; y < 272; y += 26)
                for (int x = (y / 26) % 2 * 26; x < w; x += 52) p.FillRect(x, y, 26, 26, new Color(1f, 1f, 1f, 0.12f));
        }), Vector3.Zero, 0);
        // A block of 40 pixels at 200 per unit is 0.2 wide, exactly one cell. The border's 40
        // blocks get just four colliders: the top and bottom rows, then the two side columns of
        // seven.
        Meadow.Walls(root.transform, MazeLayout.BlockSprite("Stone block", ArcadeArt.Hex("#B9B3E8"), ArcadeArt.Hex("#D8D4F5"), 200f));

        var apples = new SceneObject("Apples", root.transform, typeof(ApplesManager));
        var appleSprite = AppleSprite();
        var spark = ArcadeKit.Effect("Apple spark", ArcadeKit.Burst("Apple spark", ArcadeArt.Hex("#FF5E6C")), 0.3f, 0.8f);
        // One apple is built per mark and kept for the whole game: with destroy off, a collected
        // apple can be shown again.
        foreach (var (c, r) in Meadow.All('a'))
        {
            var o = ArcadeArt.SpriteObject(apples.transform, "Apple", appleSprite, Meadow.Centre(c, r), 8).sceneObject;
            o.tag = Snake.CollectibleTag;
            ArcadeKit.Circle2D(o, 0.06f, trigger: true);
            var coin = o.AddComponent<Coin>();
            coin.destroy = false;
            coin.coinEffect = spark;
            // Apples start hidden, so none shows until something switches it on.
            o.SetActive(false);
        }

        var (sc, sr) = Meadow.Find('S');
        // Naming Snake here attaches it at once, so the GetComponent below finds it.
        var head = new SceneObject("Head", root.transform, typeof(SpriteRenderer), typeof(Snake));
        head.transform.localPosition = Meadow.Centre(sc, sr);
        var sprite = head.GetComponent<SpriteRenderer>()!;
        // Draws the head over the tail pieces at 10 and the apples at 8.
        sprite.sortingOrder = 11;
        ArcadeKit.Animate(sprite, ArcadeKit.Controller("Snake head", 1, 1f, triggers: ["Eat"]), HeadSprite());
        ArcadeKit.Body2D(head, RigidbodyType2D.Dynamic);
        ArcadeKit.Circle2D(head, HeadRadius);
        // The head is drawn facing up, so negative Y is behind it; as a child, the anchor turns
        // with the head.
        new SceneObject(Snake.AnchorName, head.transform).transform.localPosition = new Vector3(0f, -0.08f, 0f);
        var snake = head.GetComponent<Snake>()!;
        snake.applesManager = apples.GetComponent<ApplesManager>();
        snake.bodyPart = Segment();
        snake._speed = Speed;

        // Riding on the head keeps the score pops near it, while the pops themselves hang under
        // the root.
        var popAnchor = new SceneObject("PopAnchor", head.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, snake);
        return root;
    }

    /// <summary>A tail segment: a round scale that follows the piece before it, with its own anchor behind.</summary>
    public static SceneObject Segment()
    {
        var o = new SceneObject("Segment", typeof(SpriteRenderer), typeof(SnakeBody));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sortingOrder = 10;
        // The scale's radius is 15 / 300 = 0.05, and the anchor 0.08 behind its centre lets
        // neighbouring scales overlap.
        r.sprite = ArcadeArt.Paint("Snake segment", 40, 40, 300f, ArcadeArt.Centre, p =>
        {
            var d = new Drawing(p, 2.5f);
            d.Circle(20, 20, 15, Green);
            d.Flush();
            p.FillCircle(20, 20, 7, ArcadeArt.Hex("#8BDB8E"));
        });
        new SceneObject(Snake.AnchorName, o.transform).transform.localPosition = new Vector3(0f, -0.08f, 0f);
        return o;
    }

    private static Sprite HeadSprite() => ArcadeArt.Paint("Snake head", 52, 60, 300f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // The tongue goes first so that the head ellipse, whose top is at 52, covers its lower
        // end.
        d.Segment(new(26, 50), new(26, 58), 2, ArcadeArt.Hex("#FF5E6C"), outlined: false);
        d.Ellipse(26, 30, 19, 22, Green);
        // Flushed before the eyes are painted straight onto the picture, so that they end up on
        // top.
        d.Flush();
        foreach (float s in new[] { -1f, 1f })
        {
            p.FillCircle(26 + s * 8, 38, 5, Color.white);
            p.FillCircle(26 + s * 8, 39, 2.6f, Palette.Ink);
        }
        p.FillEllipse(26, 22, 6, 3, ArcadeArt.Hex("#FF8FB1"));
    });

    private static Sprite AppleSprite() => ArcadeArt.Paint("Apple", 40, 44, 340f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // Stalk and leaf come before the fruit, whose top at 33 hides the stalk's foot at 32.
        d.Segment(new(20, 32), new(23, 40), 2, ArcadeArt.Hex("#9A5B36"));
        d.Ellipse(27, 37, 6, 3, ArcadeArt.Hex("#5FC46E"));
        d.Circle(20, 19, 14, ArcadeArt.Hex("#FF5E6C"));
        d.Flush();
        p.FillEllipse(15, 24, 4, 3, new Color(1f, 1f, 1f, 0.7f));
    });
}
