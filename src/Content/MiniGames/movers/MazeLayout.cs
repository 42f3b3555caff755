using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// A board laid out from rows of characters ('#' a wall block, 'o' a coin, 'S' the start, anything else open),
/// centred on the game's root: the walls become static colliders with a painted block each, the coins keeping
/// coins of one group that refills in record runs.
/// </summary>
public sealed class MazeLayout
{
    public readonly string[] rows;
    public readonly float cell;

    public MazeLayout(float cell, params string[] rows)
    {
        if (rows.Length == 0 || rows.Any(r => r.Length != rows[0].Length)) throw new ArgumentException("Maze rows must all have the same length.", nameof(rows));
        this.rows = rows;
        this.cell = cell;
    }

    public int Columns => rows[0].Length;

    public int Rows => rows.Length;

    /// <summary>The local centre of cell (column, row); row 0 is the top.</summary>
    public Vector3 Centre(int column, int row) =>
        new((column - (Columns - 1) / 2f) * cell, ((Rows - 1) / 2f - row) * cell, 0f);

    public bool IsWall(int column, int row) =>
        column < 0 || row < 0 || column >= Columns || row >= Rows || rows[row][column] == '#';

    public (int column, int row) CellOf(Vector3 local) =>
        ((int)MathF.Round(local.X / cell + (Columns - 1) / 2f), (int)MathF.Round((Rows - 1) / 2f - local.Y / cell));

    public (int column, int row) Find(char c)
    {
        for (int r = 0; r < Rows; r++)
        {
            int col = rows[r].IndexOf(c);
            if (col >= 0) return (col, r);
        }
        throw new InvalidOperationException($"The maze has no '{c}'.");
    }

    public IEnumerable<(int column, int row)> All(char c)
    {
        for (int r = 0; r < Rows; r++)
            for (int col = 0; col < Columns; col++)
                if (rows[r][col] == c) yield return (col, r);
    }

    /// <summary>
    /// The wall blocks, drawn with <paramref name="block"/>: one static collider per straight run of blocks (rows
    /// first, then the single blocks stacked in columns), so a figure sliding along a wall meets it once.
    /// </summary>
    public SceneObject Walls(Transform parent, Sprite block, int order = 5)
    {
        var walls = new SceneObject("Walls", parent);
        foreach (var (c, r) in All('#')) ArcadeArt.SpriteObject(walls.transform, "Wall", block, Centre(c, r), order);
        foreach (var (from, to, vertical) in Runs())
        {
            var a = Centre(from.column, from.row);
            var b = Centre(to.column, to.row);
            var o = new SceneObject("Wall run", walls.transform);
            o.transform.localPosition = (a + b) / 2f;
            var size = vertical ? new Vector2(cell, MathF.Abs(a.Y - b.Y) + cell) : new Vector2(MathF.Abs(a.X - b.X) + cell, cell);
            ArcadeKit.Box2D(o, size);
        }
        return walls;
    }

    /// <summary>The straight runs covering every wall block: rows of two or more, then columns of what is left.</summary>
    public List<((int column, int row) from, (int column, int row) to, bool vertical)> Runs()
    {
        var runs = new List<((int, int), (int, int), bool)>();
        var covered = new HashSet<(int, int)>();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                if (!IsWall(c, r) || (c > 0 && IsWall(c - 1, r))) continue;
                int end = c;
                while (IsWall(end + 1, r) && end + 1 < Columns) end++;
                if (end == c) continue;
                runs.Add(((c, r), (end, r), false));
                for (int k = c; k <= end; k++) covered.Add((k, r));
            }
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                if (!IsWall(c, r) || covered.Contains((c, r))) continue;
                int end = r;
                while (end + 1 < Rows && IsWall(c, end + 1) && !covered.Contains((c, end + 1))) end++;
                runs.Add(((c, r), (c, end), true));
                for (int k = r; k <= end; k++) covered.Add((c, k));
            }
        return runs;
    }

    /// <summary>The coins: keeping coins under one <see cref="CoinsParent"/>, so a record run's board refills once cleared.</summary>
    public CoinsParent Coins(Transform parent, Sprite coin, SceneObject? effect, float radius, char mark = 'o', string tag = "Untagged")
    {
        var group = new SceneObject("Coins", parent, typeof(CoinsParent)).GetComponent<CoinsParent>()!;
        foreach (var (c, r) in All(mark))
        {
            var o = ArcadeArt.SpriteObject(group.transform, "Coin", coin, Centre(c, r), 8).sceneObject;
            o.tag = tag;
            ArcadeKit.Circle2D(o, radius, trigger: true);
            var k = o.AddComponent<Coin>();
            k.destroy = false;
            k.coinEffect = effect;
            group.coins.Add(o);
        }
        return group;
    }

    /// <summary>A shiny coin picture.</summary>
    public static Sprite CoinSprite(string name, Color face, float ppu = 400f) => ArcadeArt.Paint(name, 40, 40, ppu, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        d.Circle(20, 20, 15, face);
        d.Flush();
        p.FillCircle(20, 20, 9, Color.Lerp(face, Color.white, 0.35f));
        p.FillEllipse(15, 25, 4, 3, new Color(1f, 1f, 1f, 0.8f));
    });

    /// <summary>A rounded wall block.</summary>
    public static Sprite BlockSprite(string name, Color fill, Color top, float ppu) => ArcadeArt.Paint(name, 40, 40, ppu, ArcadeArt.Centre, p =>
    {
        p.FillRoundedRect(1, 1, 38, 38, 8, fill);
        p.FillRoundedRect(5, 24, 30, 10, 5, top);
    });
}
