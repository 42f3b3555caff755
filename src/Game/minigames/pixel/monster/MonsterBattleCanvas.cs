/*
 * Paints the monster quiz from a MonsterBattleState, which it only reads. The constructor takes
 * the pixels of usable textures, and Draw then repaints the whole canvas on each call, back to
 * front: ground, creatures, answer panel, then Flush. The shape helpers write through Fill and
 * Plot, with y growing downwards, so whatever is drawn later covers what came before.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The monster quiz's three-colour 160 by 128 framebuffer: the hero, the monster, its number and the answer panel.</summary>
public sealed class MonsterBattleCanvas : PixelSurface
{
    public const int CanvasWidth = 160;
    public const int CanvasHeight = 128;
    public const int CreatureSize = 48;
    public const int CreatureSlots = 9;
    public const int HeroSlot = 8;

    public static readonly Color32 Paper = PixelColor.Rgb(0xEFF1CF);
    public static readonly Color32 Ink = PixelColor.Rgb(0x192810);
    public static readonly Color32 Sage = PixelColor.Rgb(0x92A66B);

    /// <summary>
    /// Digits 1 to 4 at index n - 1, as five rows of three cells where '1' is inked.
    /// </summary>
    public static readonly string[][] Digits =
    {
        new[] { "010", "110", "010", "010", "111" },
        new[] { "111", "001", "111", "100", "111" },
        new[] { "111", "001", "111", "001", "111" },
        new[] { "101", "101", "111", "001", "001" },
    };

    /// <summary>
    /// A null slot has no art, and Creature draws nothing for it.
    /// </summary>
    private readonly Color32[]?[] creatures = new Color32[CreatureSlots][];

    /// <param name="textures">Index 0-7 the monsters, 8 the hero; a missing or non-48 by 48 texture leaves its slot empty.</param>
    public MonsterBattleCanvas(Texture2D?[]? textures) : base(CanvasWidth, CanvasHeight, "Monster quiz framebuffer")
    {
        if (textures == null) return;
        for (int i = 0; i < CreatureSlots && i < textures.Length; i++)
        {
            var t = textures[i];
            // The size test matters because Creature indexes 48 by 48 pixels without checking the
            // length.
            if (t && t!.width == CreatureSize && t.height == CreatureSize) creatures[i] = t.Pixels.ToArray();
        }
    }

    /// <summary>
    /// The cast turns a negative index into a huge one, so one comparison covers both ends.
    /// </summary>
    public bool HasCreature(int i) => (uint)i < CreatureSlots && creatures[i] != null;

    public void R(int x, int y, int w, int h, Color32 c) => Fill(x, y, w, h, c);

    /// <summary>Ink frame with a paper inside.</summary>
    public void Box(int x, int y, int w, int h)
    {
        R(x, y, w, h, Ink);
        R(x + 1, y + 1, w - 2, h - 2, Paper);
    }

    /// <summary>An oval filled where the normalised distance is strictly below 1 (no half-pixel offset).</summary>
    public void Oval(int x, int y, int w, int h, Color32 c)
    {
        float hh = h / 2f, hw = w / 2f;
        for (int i = 0; i < h; i++)
        {
            // With h = 8 the first row gives a = -1, which fails the strict test, so row 0 and
            // likewise column 0 stay empty.
            float a = (i - hh) / hh;
            for (int j = 0; j < w; j++)
            {
                float b = (j - hw) / hw;
                if (a * a + b * b < 1f) Plot(x + j, y + i, c);
            }
        }
    }

    /// <summary>Creature slot i unscaled at (x, y), top row first; alpha below 128 is skipped.</summary>
    public void Creature(int i, int x, int y)
    {
        if ((uint)i >= CreatureSlots || creatures[i] is not { } c) return;
        for (int r = 0; r < CreatureSize; r++)
        {
            // Rows are read from the last to the first: r = 0 starts at 47 * 48 = 2256.
            int src = (CreatureSize - 1 - r) * CreatureSize;
            for (int j = 0; j < CreatureSize; j++)
            {
                var p = c[src + j];
                if (p.a >= 128) Plot(x + j, y + r, p);
            }
        }
    }

    public void Digit(int n, int x, int y, int scale)
    {
        if (n < 1 || n > 4) return;
        var rows = Digits[n - 1];
        for (int r = 0; r < 5; r++)
            for (int col = 0; col < 3; col++)
                if (rows[r][col] == '1') R(x + scale * col, y + scale * r, scale, scale, Ink);
    }

    /// <summary>The arrow of slot n in a 9 by 9 box: 1 left, 2 up, 3 down, 4 right.</summary>
    public void Arrow(int n, int x, int y)
    {
        // u runs from tail to tip and v across. The head is 9 pixels wide at u = 4 and narrows by
        // 2 a step to a single pixel at u = 8; the switch only turns this one shape.
        for (int u = 0; u < 9; u++)
            for (int v = 0; v < 9; v++)
            {
                bool shaft = v >= 3 && v <= 5 && u < 5;
                bool head = u > 3 && Math.Abs(v - 4) <= 8 - u;
                if (!shaft && !head) continue;
                switch (n)
                {
                    case 1: Plot(x + 8 - u, y + v, Ink); break;
                    case 2: Plot(x + v, y + 8 - u, Ink); break;
                    case 3: Plot(x + 8 - v, y + u, Ink); break;
                    case 4: Plot(x + u, y + v, Ink); break;
                }
            }
    }

    public void Draw(MonsterBattleState s)
    {
        ThrowIfDisposed();
        FillAll(Paper);
        Oval(13, 88, 58, 8, Sage);
        Oval(94, 52, 55, 7, Sage);
        R(13, 46, 2, 2, Sage);
        R(17, 46, 2, 2, Sage);
        R(15, 48, 2, 1, Sage);
        R(84, 85, 2, 2, Sage);
        R(88, 85, 2, 2, Sage);

        // Correct keeps its value after the feedback runs out, so the time left is tested too.
        if (s.Feedback > 0f && s.Correct)
        {
            // Half a sine wave over the 0.48 s: the hero hops out and back, and at Feedback 0.24 a
            // is 7, which puts it at (24, 42).
            int a = (int)MathF.Round(7f * MathF.Sin(MathF.PI * (MonsterBattleState.RightFeedback - s.Feedback) / MonsterBattleState.RightFeedback));
            Creature(HeroSlot, 17 + a, 45 - a / 2);
            // Feedback counts down, so the monster shows for the first 0.18 s and the cross over
            // it for the first 0.3 s. State.Monster changes only when the feedback ends, so this
            // is still the monster that was answered.
            if (s.Feedback > 0.3f) Creature(s.Monster, 97, 9);
            if (s.Feedback > 0.18f)
            {
                R(106, 28, 1, 11, Ink);
                R(101, 33, 11, 1, Ink);
            }
        }
        else
        {
            // Also used during wrong-answer feedback, so the number stays in view.
            Creature(HeroSlot, 17, 45);
            Creature(s.Monster, 97, 9);
            Box(76, 3, 23, 24);
            // These two strips make the tail under the number's box.
            R(94, 26, 5, 1, Ink);
            R(96, 27, 3, 1, Ink);
            Digit(s.Target, 82, 7, 3);
        }

        Box(2, 99, 156, 27);
        Box(4, 101, 152, 23);
        for (int n = 1; n <= 4; n++)
        {
            // Gives p = 27, 65, 103 and 141; the other parts of a slot are placed relative to it.
            int p = 27 + 38 * (n - 1);
            if (n > 1) R(p - 22, 102, 1, 21, Ink);
            // Selection is 0 between answers and matches no slot. The highlight is painted before
            // the arrow and digit so that they stay visible on it.
            if (n == s.Selection)
            {
                Box(p - 20, 103, 34, 19);
                if (!s.Correct) R(p - 19, 104, 32, 17, Sage);
                // Three columns 7, 5 and 3 pixels tall form a marker pointing right.
                R(p - 18, 109, 1, 7, Ink);
                R(p - 17, 110, 1, 5, Ink);
                R(p - 16, 111, 1, 3, Ink);
            }
            Arrow(n, p - 14, 108);
            Digit(n, p, 105, 3);
        }
        Flush();
    }
}
