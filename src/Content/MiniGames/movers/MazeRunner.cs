using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Templates of the two ghost mazes: the maze runner in a haunted house of violet blocks and the garden maze
/// among hedges, each with its own layout. A ghost glides through the corridors collecting coins; a tap on a
/// direction sends it dashing, a wall stops it. Both play the same <see cref="Ghost"/>: only the template differs.
/// </summary>
public static class MazeRunner
{
    public const string Key = "MazeRunner";
    public const string GardenKey = "GardenMaze";
    public const float Cell = 0.2f;
    public const float GhostRadius = 0.065f;
    public const float CoinRadius = 0.05f;

    /// <summary>Per frame at 60 a second: a 0.12 a second glide and a 0.96 a second dash in the small maze.</summary>
    public const float GhostSpeed = 0.002f;

    // Coins sit in the far corners and side pockets: a run takes dashes and turns, not one sweep of a corridor.
    public static readonly MazeLayout House = new(Cell,
        "#############",
        "#o...#o#...o#",
        "#.#.##.##.#.#",
        "#.#o.....o#.#",
        "#...##S##...#",
        "#.#o.....o#.#",
        "#.#.##.##.#.#",
        "#o...#o#...o#",
        "#############");

    public static readonly MazeLayout Garden = new(Cell,
        "#############",
        "#o....#....o#",
        "#.###.#.###.#",
        "#.#o.....o#.#",
        "#.#.##S##.#.#",
        "#..o#...#o..#",
        "#.#.#.#.#.#.#",
        "#o#...o...#o#",
        "#############");

    public static MazeLayout LayoutOf(int number) => number == 32 ? Garden : House;

    public static SceneObject Build(MiniGameTable.Entry entry) => Build(entry, House, night: true);

    public static SceneObject BuildGarden(MiniGameTable.Entry entry) => Build(entry, Garden, night: false);

    private static SceneObject Build(MiniGameTable.Entry entry, MazeLayout maze, bool night)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, night ? ArcadeArt.Hex("#2E2660") : ArcadeArt.Hex("#BFEFB0"));
        ArcadeArt.SpriteObject(root.transform, night ? "Haunted floor" : "Garden lawn", Floor(night), Vector3.Zero, 0);
        var block = night
            ? MazeLayout.BlockSprite("House block", ArcadeArt.Hex("#6A58B8"), ArcadeArt.Hex("#8E7BD8"), 200f)
            : MazeLayout.BlockSprite("Hedge block", ArcadeArt.Hex("#3F9E5A"), ArcadeArt.Hex("#6FCB7E"), 200f);
        maze.Walls(root.transform, block);
        var spark = ArcadeKit.Effect("Coin spark", ArcadeKit.Burst("Coin spark", Palette.Apricot), 0.3f, 0.8f);
        maze.Coins(root.transform, MazeLayout.CoinSprite("Maze coin", Palette.Apricot), spark, CoinRadius);

        var (c, r) = maze.Find('S');
        var ghostObject = new SceneObject("Ghost", root.transform, typeof(SpriteRenderer), typeof(Ghost));
        ghostObject.transform.localPosition = maze.Centre(c, r);
        var sprite = ghostObject.GetComponent<SpriteRenderer>()!;
        sprite.sortingOrder = 10;
        ArcadeKit.Animate(sprite, ArcadeKit.Controller("Ghost", 2, 4f), GhostSprite(0, night), GhostSprite(1, night));
        ArcadeKit.Body2D(ghostObject, RigidbodyType2D.Dynamic);
        ArcadeKit.Circle2D(ghostObject, GhostRadius);
        ghostObject.GetComponent<Ghost>()!._speed = GhostSpeed;

        var popAnchor = new SceneObject("PopAnchor", ghostObject.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.14f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, ghostObject.GetComponent<Ghost>()!);
        return root;
    }

    private static Sprite Floor(bool night) => night
        ? ArcadeKit.Backdrop("Haunted floor", ArcadeArt.Hex("#3B2F7A"), ArcadeArt.Hex("#5A4AA6"), default, 0f, (p, w) =>
        {
            for (int y = 0; y < 272; y += 26)
                for (int x = (y / 26) % 2 * 26; x < w; x += 52) p.FillRect(x, y, 26, 26, new Color(1f, 1f, 1f, 0.04f));
            foreach (var (x, y) in new[] { (20f, 240f), (w - 30f, 30f), (w - 24f, 246f), (26f, 24f) }) p.FillCircle(x, y, 5, new Color(1f, 0.9f, 0.5f, 0.5f));
        })
        : ArcadeKit.Backdrop("Garden lawn", ArcadeArt.Hex("#9FE08F"), ArcadeArt.Hex("#B9ECA8"), default, 0f, (p, w) =>
        {
            var rng = new System.Random(5);
            for (int i = 0; i < w / 6; i++) p.FillCircle(rng.Next(0, w), rng.Next(0, 272), 2.5f, i % 4 == 0 ? Palette.Rose : new Color(0.45f, 0.75f, 0.4f, 0.5f));
        });

    private static Sprite GhostSprite(int frame, bool night) => ArcadeArt.Paint("Ghost " + frame, 48, 52, 280f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var body = night ? Palette.Cream : ArcadeArt.Hex("#E7F5FF");
        float wave = frame == 0 ? 0f : 3f;
        d.Add(Sdf.Union(Sdf.Circle(new Vector2(24, 30), 17), Sdf.Box(new Vector2(24, 18), new Vector2(17, 10))), new Vector2(4, 6), new Vector2(44, 48), body);
        // The hem's little scallops sway between the two frames.
        for (int i = 0; i < 3; i++) d.Circle(12.5f + i * 11.5f + wave, 8, 5.5f, body);
        d.Flush();
        p.FillEllipse(18, 32, 3, 4, Palette.Ink);
        p.FillEllipse(30, 32, 3, 4, Palette.Ink);
        p.FillEllipse(24, 24, 3, 2.4f, ArcadeArt.Hex("#FF8FB1"));
    });
}
