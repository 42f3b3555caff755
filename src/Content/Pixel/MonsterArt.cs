/*
 * Draws the quiz's creatures from simple shapes and returns them as textures, chosen by index.
 * Creature checks the index, Paint picks the matching painter and outlines its result, and
 * ToTexture turns the canvas into a texture labelled from Names. The painters only add shapes to
 * the canvas they are given, from back to front, and leave the outline to Paint. Creatures builds
 * the full set in one go, while PixelContent registers Creature once per index. The order of
 * Names, the cases in Paint and Count have to stay in step.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Content.Pixel;

/// <summary>
/// The quiz's nine 48 by 48 creatures in the screen's own three colours (paper, sage, ink): eight monsters facing
/// left (index 0-7) and the hero facing right (index 8). Feet stand on the bottom rows.
/// </summary>
public static class MonsterArt
{
    public const int Size = 48;
    public const int Count = 9;

    /// <summary>
    /// All painters share these three opaque colours; a fourth state, the clear default pixel, is
    /// what Outline fills next to a shape.
    /// </summary>
    private static readonly Color32 Paper = PixelArt.C(0xEFF1CF);
    private static readonly Color32 Sage = PixelArt.C(0x92A66B);
    private static readonly Color32 Ink = PixelArt.C(0x192810);

    /// <summary>
    /// Indexed like the cases in Paint, with one entry for each index below Count.
    /// </summary>
    public static readonly string[] Names = { "Slime", "Bat", "Ghost", "Mushroom", "Cyclops", "Crab", "Snake", "Dragonling", "Hero" };

    public static Texture2D[] Creatures()
    {
        var list = new Texture2D[Count];
        for (int i = 0; i < Count; i++) list[i] = Creature(i);
        return list;
    }

    public static Texture2D Creature(int i)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends. It has to come before Paint, whose default case would draw
        // the hero for any unknown index.
        if ((uint)i >= Count) throw new ArgumentOutOfRangeException(nameof(i));
        return Paint(i).ToTexture("Monster quiz " + Names[i]);
    }

    private static PixelArt Paint(int i)
    {
        var a = new PixelArt(Size, Size);
        switch (i)
        {
            case 0: Slime(a); break;
            case 1: Bat(a); break;
            case 2: Ghost(a); break;
            case 3: Mushroom(a); break;
            case 4: Cyclops(a); break;
            case 5: Crab(a); break;
            case 6: Snake(a); break;
            case 7: Dragonling(a); break;
            default: Hero(a); break;
        }
        // Runs after the painter because it needs the whole silhouette. It colours only clear
        // pixels beside opaque ones, so Paper and Sage areas keep their size, while parts already
        // in Ink look a pixel thicker on their free sides.
        a.Outline(Ink);
        return a;
    }

    /// <summary>
    /// The pupil sits at the left edge, one row down, and is sized by integer division: size 4
    /// gives a 4 by 5 white with a 2 by 3 pupil, size 3 a 3 by 4 white with a 1 by 2 pupil.
    /// </summary>
    private static void Eye(PixelArt a, int x, int y, int size = 4)
    {
        a.Rect(x, y, size, size + 1, Paper);
        a.Rect(x, y + 1, size / 2, size / 2 + 1, Ink);
    }

    private static void Slime(PixelArt a)
    {
        // The ellipse runs to row 53, past the 48-row canvas; Set drops the excess, which leaves a
        // dome with a broad base.
        a.Ellipse(6, 14, 36, 40, Sage);
        a.Rect(6, 36, 36, 10, Sage);
        a.Ellipse(10, 18, 14, 10, Paper);
        a.Ellipse(12, 20, 6, 4, Sage);
        Eye(a, 14, 28);
        Eye(a, 24, 28);
        a.Rect(16, 38, 8, 2, Ink);
        a.Rect(15, 37, 1, 1, Ink);
        a.Rect(24, 37, 1, 1, Ink);
        for (int x = 8; x < 40; x += 8) a.Rect(x, 44, 4, 2, Paper);
    }

    private static void Bat(PixelArt a)
    {
        a.Polygon(Sage, (2, 14), (14, 20), (18, 30), (10, 26), (4, 30), (6, 22));
        // Mirrors the first wing about x 24: each pair of x values adds up to 48, as with 2 and
        // 46. Change both wings together.
        a.Polygon(Sage, (46, 14), (34, 20), (30, 30), (38, 26), (44, 30), (42, 22));
        a.Ellipse(14, 14, 20, 22, Sage);
        a.Polygon(Sage, (16, 16), (17, 6), (22, 14));
        a.Polygon(Sage, (32, 16), (31, 6), (26, 14));
        a.Ellipse(18, 22, 12, 12, Paper);
        Eye(a, 16, 19, 3);
        Eye(a, 25, 19, 3);
        a.Rect(18, 27, 8, 1, Ink);
        a.Rect(19, 28, 2, 2, Paper);
        a.Rect(23, 28, 2, 2, Paper);
        a.Rect(18, 36, 3, 8, Ink);
        a.Rect(27, 36, 3, 8, Ink);
        a.Rect(16, 44, 6, 2, Ink);
        a.Rect(26, 44, 6, 2, Ink);
    }

    private static void Ghost(PixelArt a)
    {
        a.Ellipse(8, 6, 32, 30, Paper);
        a.Rect(8, 20, 32, 20, Paper);
        // Four 8-pixel circles side by side from x 8 to 39; their lower halves hang below the
        // body's last row, 39, and form the wavy hem.
        for (int k = 0; k < 4; k++) a.Ellipse(8 + k * 8, 36, 8, 8, Paper);
        a.Rect(34, 12, 4, 26, Sage);
        Eye(a, 14, 16, 4);
        Eye(a, 23, 16, 4);
        a.Ellipse(16, 26, 8, 6, Ink);
        a.Polygon(Paper, (8, 26), (0, 22), (2, 30), (8, 32));
    }

    private static void Mushroom(PixelArt a)
    {
        a.Ellipse(2, 4, 44, 28, Sage);
        a.Rect(2, 18, 44, 6, Sage);
        a.Ellipse(8, 8, 8, 6, Paper);
        a.Ellipse(24, 6, 10, 7, Paper);
        a.Ellipse(36, 14, 6, 6, Paper);
        a.Rect(2, 23, 44, 2, Ink);
        // The stem must follow the cap, since it paints over the cap's lower curve.
        a.Rect(12, 25, 24, 17, Paper);
        a.Rect(30, 25, 6, 17, Sage);
        Eye(a, 16, 29, 3);
        Eye(a, 24, 29, 3);
        a.Rect(18, 36, 6, 1, Ink);
        a.Rect(10, 42, 10, 4, Sage);
        a.Rect(28, 42, 10, 4, Sage);
    }

    private static void Cyclops(PixelArt a)
    {
        a.Polygon(Paper, (12, 10), (10, 2), (18, 8));
        a.Polygon(Paper, (36, 10), (38, 2), (30, 8));
        // The head follows the horns and covers their bases.
        a.Ellipse(6, 6, 36, 36, Sage);
        a.Ellipse(14, 12, 18, 16, Paper);
        a.Ellipse(17, 15, 10, 10, Ink);
        a.Rect(19, 17, 3, 3, Paper);
        a.Rect(16, 32, 14, 3, Ink);
        a.Rect(18, 32, 2, 2, Paper);
        a.Rect(26, 32, 2, 2, Paper);
        a.Rect(10, 40, 10, 6, Sage);
        a.Rect(28, 40, 10, 6, Sage);
        a.Rect(2, 22, 6, 10, Sage);
    }

    private static void Crab(PixelArt a)
    {
        a.Ellipse(8, 20, 32, 20, Sage);
        a.Ellipse(12, 22, 14, 6, Paper);
        a.Rect(16, 12, 2, 10, Ink);
        a.Rect(28, 12, 2, 10, Ink);
        Eye(a, 14, 8, 4);
        Eye(a, 26, 8, 4);
        a.Rect(19, 32, 8, 1, Ink);
        // Claws raised, the near one open.
        a.Ellipse(0, 10, 12, 12, Sage);
        // Writes clear pixels to cut a notch into the claw just painted. Outline then inks its
        // sides: on rows 11 and 12, columns 3 and 6 turn to ink while 4 and 5 stay open.
        a.Rect(3, 9, 4, 5, default);
        a.Ellipse(36, 12, 12, 12, Sage);
        a.Line(6, 22, 10, 28, Sage, 3);
        a.Line(42, 24, 38, 28, Sage, 3);
        for (int k = 0; k < 3; k++)
        {
            // Each foot lands 4 pixels further out than its hip, left legs to the left and right
            // legs to the right, ending at row 46 so that the outline fits on row 47.
            a.Line(12 + k * 5, 38, 8 + k * 5, 46, Sage, 2);
            a.Line(30 + k * 5, 38, 34 + k * 5, 46, Sage, 2);
        }
    }

    private static void Snake(PixelArt a)
    {
        a.Ellipse(10, 30, 34, 16, Sage);
        a.Ellipse(16, 32, 22, 8, Paper);
        a.Ellipse(18, 22, 24, 14, Sage);
        a.Ellipse(24, 24, 12, 6, Paper);
        // A 7-pixel-thick neck joins the upper coil to the head, which is painted next and hides
        // the neck's end.
        a.Line(28, 24, 16, 12, Sage, 7);
        a.Ellipse(4, 4, 20, 16, Sage);
        Eye(a, 9, 8, 4);
        a.Rect(4, 15, 8, 1, Ink);
        a.Line(3, 15, 0, 17, Ink);
        a.Line(0, 17, 0, 19, Ink);
        for (int k = 0; k < 4; k++) a.Rect(16 + k * 6, 40, 3, 2, Ink);
    }

    private static void Dragonling(PixelArt a)
    {
        a.Polygon(Paper, (24, 18), (36, 2), (44, 10), (40, 24));
        // The smaller Sage shape leaves a Paper rim along the wing; the body follows and hides the
        // wing's root.
        a.Polygon(Sage, (28, 18), (36, 6), (40, 12), (38, 22));
        a.Line(36, 36, 46, 42, Sage, 4);
        a.Ellipse(14, 20, 26, 24, Sage);
        a.Ellipse(18, 28, 14, 14, Paper);
        a.Ellipse(2, 8, 22, 18, Sage);
        a.Polygon(Paper, (14, 10), (18, 0), (20, 10));
        Eye(a, 8, 12, 4);
        a.Rect(2, 20, 8, 1, Ink);
        a.Rect(3, 21, 2, 2, Paper);
        a.Rect(16, 42, 8, 4, Sage);
        a.Rect(28, 42, 8, 4, Sage);
    }

    private static void Hero(PixelArt a)
    {
        // A kid in a cap with a wooden sword, facing right.
        a.Rect(16, 36, 6, 9, Sage);
        a.Rect(26, 36, 6, 9, Sage);
        a.Rect(14, 44, 9, 3, Ink);
        a.Rect(25, 44, 9, 3, Ink);
        a.Rect(14, 24, 20, 14, Sage);
        a.Rect(14, 24, 20, 3, Paper);
        a.Rect(22, 27, 4, 10, Paper);
        a.Ellipse(12, 4, 24, 22, Paper);
        // The cap goes over the head, and its peak reaches right to x 37, which gives the facing
        // direction.
        a.Ellipse(12, 2, 22, 12, Sage);
        a.Rect(22, 10, 16, 3, Sage);
        Eye(a, 27, 14, 3);
        a.Rect(28, 21, 5, 1, Ink);
        a.Rect(14, 14, 4, 4, Sage);
        a.Line(34, 30, 44, 16, Paper, 3);
        // Hilt and hand come after the blade to cover its lower end.
        a.Rect(32, 28, 6, 3, Ink);
        a.Rect(32, 31, 3, 3, Paper);
    }
}
