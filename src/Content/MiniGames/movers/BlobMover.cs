/*
 * Assembles the candy arena and returns its root. The text grid in Arena drives the layout: walls,
 * sweets and the blob's start are all taken from it, so the level is changed by editing its rows.
 * Build then adds the blob with its body, collider and speed, and binds the verbs to its Blob
 * component.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the blob mover: a jelly blob in a candy arena with a few blocks; a press sets it sliding that way
/// until the next press, and it gathers the sweets for points.
/// </summary>
public static class BlobMover
{
    public const string Key = "BlobMover";
    public const float BlobRadius = 0.065f;

    /// <summary>Per frame at 60 a second: 0.36 a second, so the sweets take some chasing.</summary>
    public const float Speed = 0.006f;

    /// <summary>
    /// Nine rows of 13 characters; keep them equal in length. Build looks up S for the blob's
    /// start, here column 6 of row 4 counted from 0, the middle of the grid.
    /// </summary>
    public static readonly MazeLayout Arena = new(0.2f,
        "#############",
        "#o....o....o#",
        "#..##.o.##..#",
        "#...........#",
        "#o....S....o#",
        "#...........#",
        "#..##.o.##..#",
        "#o....o....o#",
        "#############");

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3F0"));
        // A ground height of 0 makes Backdrop skip its ground band, so the default colour is not
        // used.
        ArcadeArt.SpriteObject(root.transform, "Candy floor", ArcadeKit.Backdrop("Candy floor", ArcadeArt.Hex("#FFD6E8"), ArcadeArt.Hex("#FFF0C9"), default, 0f, (p, w) =>
        {
            // Each stripe leans 272 pixels to the right over its height, so the first starts at
            // -272 to cover the upper left corner.
            for (int x = -272; x < w; x += 40) p.FillPolygon([new(x, 0), new(x + 16, 0), new(x + 288, 272), new(x + 272, 272)], new Color(1f, 1f, 1f, 0.35f));
        }), Vector3.Zero, 0);
        Arena.Walls(root.transform, MazeLayout.BlockSprite("Candy block", ArcadeArt.Hex("#FF8FB1"), ArcadeArt.Hex("#FFC2D6"), 200f));
        var spark = ArcadeKit.Effect("Sweet spark", ArcadeKit.Burst("Sweet spark", ArcadeArt.Hex("#5FD3BE")), 0.3f, 0.8f);
        Arena.Coins(root.transform, MazeLayout.CoinSprite("Sweet", ArcadeArt.Hex("#5FD3BE")), spark, 0.06f);

        var (c, r) = Arena.Find('S');
        var blobObject = new SceneObject("Blob", root.transform, typeof(SpriteRenderer), typeof(Blob));
        blobObject.transform.localPosition = Arena.Centre(c, r);
        blobObject.transform.localScale = new Vector3(1.25f, 1.25f, 1.25f);
        var sprite = blobObject.GetComponent<SpriteRenderer>()!;
        sprite.sortingOrder = 10;
        // The frame count of 2 must match the two sprites; at 5 a second each shows for 0.2
        // seconds.
        ArcadeKit.Animate(sprite, ArcadeKit.Controller("Blob", 2, 5f), BlobSprite(0), BlobSprite(1));
        ArcadeKit.Body2D(blobObject, RigidbodyType2D.Dynamic);
        // Divided by the object's scale, which multiplies it again: 0.065 / 1.25 = 0.052 here,
        // 0.065 in the arena.
        ArcadeKit.Circle2D(blobObject, BlobRadius / 1.25f);
        blobObject.GetComponent<Blob>()!._speed = Speed;

        var popAnchor = new SceneObject("PopAnchor", root.transform);
        // Hangs on the root, so the pops appear at one fixed place and do not follow the blob.
        popAnchor.transform.localPosition = new Vector3(0f, 0.7f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, blobObject.GetComponent<Blob>()!);
        return root;
    }

    private static Sprite BlobSprite(int frame) => ArcadeArt.Paint("Blob " + frame, 56, 56, 330f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // Frame 1 widens the blob from 21 to 23.5 and flattens it from 18 to 15.5, and the pair
        // reads as a wobble.
        float squash = frame == 0 ? 0f : 2.5f;
        d.Ellipse(28, 24 - squash * 0.5f, 21 + squash, 18 - squash, ArcadeArt.Hex("#8B6CF2"));
        d.Flush();
        p.FillEllipse(20, 31, 6, 4, new Color(1f, 1f, 1f, 0.5f));
        Drawing.Face(p, 31, 23, 15, grin: true);
    });
}
