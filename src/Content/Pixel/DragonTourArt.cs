/*
 * Paints the lane defence's four pictures in code and hands each one back as a texture. Each
 * public method makes its own PixelArt canvas at the size given by the constants, draws from back
 * to front so that later shapes hide earlier ones, and finishes with ToTexture. The three sprites
 * call Outline just before that, once the whole silhouette exists; the backdrop fills its canvas
 * and has no clear pixels to outline. Nothing is cached here: PixelContent registers the methods
 * as resource factories, and each call paints a new texture.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Content.Pixel;

/// <summary>The lane defence's art: the 384 by 256 backdrop, the dragon's tower and the two kinds of peasant.</summary>
public static class DragonTourArt
{
    /// <summary>
    /// The painting code uses absolute pixel positions, so changing a size crops or pads a picture
    /// instead of scaling it; PixelArt.Set ignores pixels outside the canvas.
    /// </summary>
    public const int BackdropWidth = 384, BackdropHeight = 256;
    public const int TowerWidth = 101, TowerHeight = 179;
    public const int PeasantWidth = 43, PeasantHeight = 47;
    public const int ArmoredWidth = 49, ArmoredHeight = 53;

    /// <summary>
    /// Splits 0xRRGGBB into bytes and adds alpha 255, so 0x8ED6F2 becomes (142, 214, 242). The full
    /// alpha matters to the sprites, because Outline treats a pixel as part of the shape from alpha
    /// 128 up.
    /// </summary>
    private static Color32 C(int rgb) => PixelArt.C(rgb);

    public static Texture2D Backdrop()
    {
        var a = new PixelArt(BackdropWidth, BackdropHeight);
        // Sky in soft bands, each seam dithered so it reads as a gradient at 2x.
        int[] sky = { 0x8ED6F2, 0xA3DEF3, 0xB9E7F4, 0xCDEFF3, 0xE0F6EF };
        int bandH = 30;
        // Four bands are 30 rows high. The last starts at 120 and gets 160 - 120 = 40 rows, which
        // takes it past y 150, where the meadow starts, so no clear gap is left between sky and
        // ground.
        for (int b = 0; b < sky.Length; b++) a.Rect(0, b * bandH, BackdropWidth, b == sky.Length - 1 ? 160 - b * bandH : bandH, C(sky[b]));
        // Each seam mixes two rows: at b = 1 the even pixels of row 29 take the lower band's
        // colour and the odd pixels of row 30 take the upper band's. Band 0 is skipped because
        // nothing lies above it.
        for (int b = 1; b < sky.Length; b++)
            for (int x = 0; x < BackdropWidth; x++)
                if ((x & 1) == 0) a.Set(x, b * bandH - 1, C(sky[b]));
                else a.Set(x, b * bandH, C(sky[b - 1]));

        Cloud(a, 168, 38, 46);
        Cloud(a, 236, 62, 30);
        Cloud(a, 320, 44, 38);
        Cloud(a, 24, 70, 28);

        // Far mountains, then near hills.
        a.Polygon(C(0xA7C4DA), (96, 150), (150, 96), (182, 118), (222, 84), (268, 126), (300, 104), (350, 140), (384, 120), (384, 150));
        a.Polygon(C(0xC5D9E6), (150, 96), (160, 106), (152, 110), (144, 104));
        a.Polygon(C(0xC5D9E6), (222, 84), (234, 96), (224, 100), (212, 96));
        // The hill ellipses reach down to row 191, but the meadow painted later from row 150 hides
        // all but their tops.
        a.Ellipse(80, 128, 170, 60, C(0x8CCB6C));
        a.Ellipse(210, 122, 200, 70, C(0x7DBE61));
        a.Ellipse(330, 130, 120, 50, C(0x8CCB6C));

        // The village the peasants come from.
        House(a, 318, 118, 0xC8574F);
        House(a, 344, 124, 0x5B7FB8);
        House(a, 296, 128, 0xE39A3E);
        Tree(a, 282, 132);
        Tree(a, 372, 130);

        // Meadow with speckles.
        a.Rect(0, 150, BackdropWidth, 106, C(0x79C25A));
        a.Rect(0, 150, BackdropWidth, 2, C(0x92D36C));
        // The fixed seed makes the speckles repeat on each painting. Meadow, road, flowers and
        // rock draw from this one sequence in turn, so adding or removing a draw moves everything
        // scattered after it.
        var rnd = new System.Random(7);
        for (int i = 0; i < 420; i++)
        {
            int x = rnd.Next(BackdropWidth), y = 152 + rnd.Next(100);
            a.Rect(x, y, 2, 1, C(i % 3 == 0 ? 0x9AD873 : 0x68B04E));
        }

        // The road the peasants walk, feet on y 216.
        a.Rect(0, 196, BackdropWidth, 32, C(0xDDB97C));
        a.Rect(0, 196, BackdropWidth, 2, C(0xB88E55));
        a.Rect(0, 226, BackdropWidth, 2, C(0xC49A5F));
        // Rows 200 to 223 keep the gravel clear of the road's edge strips at 196-197 and 226-227.
        for (int i = 0; i < 90; i++)
        {
            int x = rnd.Next(BackdropWidth), y = 200 + rnd.Next(24);
            a.Rect(x, y, i % 4 == 0 ? 2 : 1, 1, C(i % 2 == 0 ? 0xC8A26A : 0xECD39C));
        }
        // Lane posts at the two lane boundaries, on the far verge.
        foreach (int x in new[] { 197, 290 })
        {
            // The post ends at row 196, one row into the road, so it looks planted at the edge.
            // The cap follows because it hides the post's top rows.
            a.Rect(x - 2, 180, 4, 17, C(0x7A5435));
            a.Rect(x - 1, 180, 2, 16, C(0xA8774B));
            a.Rect(x - 5, 178, 10, 4, C(0xF2D06B));
            a.Rect(x - 5, 181, 10, 1, C(0xC99C3F));
        }
        // Flowers on the near verge.
        for (int i = 0; i < 40; i++)
        {
            // Rows 230 to 235 fit between the road's last row, 227, and the dark strip from 236.
            // The rock is painted next and hides flowers that land under its right edge.
            int x = 110 + rnd.Next(270), y = 230 + rnd.Next(6);
            a.Set(x, y, C(i % 2 == 0 ? 0xFFF2B0 : 0xF59AA8));
        }

        // The rock the tower stands on.
        a.Polygon(C(0x8D8AA3), (0, 196), (14, 188), (60, 184), (104, 190), (118, 204), (112, 236), (0, 236));
        a.Polygon(C(0xA7A4BC), (8, 196), (20, 190), (58, 188), (96, 194), (92, 200), (12, 202));
        for (int i = 0; i < 30; i++) a.Rect(6 + rnd.Next(100), 206 + rnd.Next(26), 3, 1, C(0x716E88));

        // Comes last to cover the meadow speckles that run down to row 251. It meets the rock
        // without a gap, since the rock's lowest filled row is 235.
        a.Rect(0, 236, BackdropWidth, 20, C(0x5E9E4B));
        return a.ToTexture("Dragon Tour backdrop");
    }

    /// <summary>
    /// Offsets scale with w by integer division: for w 46 the puffs start 9 and 23 pixels in and
    /// are 23 wide, so the right one ends level with the base. The pale base goes first and shows
    /// only as a rim.
    /// </summary>
    private static void Cloud(PixelArt a, int x, int y, int w)
    {
        a.Ellipse(x, y + 4, w, 12, C(0xDDEFF6));
        a.Ellipse(x + w / 5, y - 4, w / 2, 14, C(0xFFFFFF));
        a.Ellipse(x + w / 2, y - 1, w / 2, 12, C(0xFFFFFF));
        a.Rect(x + 3, y + 4, w - 6, 6, C(0xFFFFFF));
        a.Rect(x + 4, y + 10, w - 8, 2, C(0xDDEFF6));
    }

    /// <summary>
    /// (x, y) is the wall's left edge and a point 8 rows above the wall, not the roof's corner: the
    /// roof rises to y - 2 and overhangs by 3 on both sides. The lowest row is y + 21.
    /// </summary>
    private static void House(PixelArt a, int x, int y, int roof)
    {
        a.Rect(x, y + 8, 18, 14, C(0xF3E4C4));
        a.Rect(x, y + 20, 18, 2, C(0xCDB898));
        a.Polygon(C(roof), (x - 3, y + 9), (x + 9, y - 2), (x + 21, y + 9));
        a.Rect(x + 7, y + 14, 4, 8, C(0x6B4A3A));
        a.Rect(x + 2, y + 11, 3, 3, C(0x8FC9E0));
        a.Rect(x + 13, y + 11, 3, 3, C(0x8FC9E0));
    }

    /// <summary>
    /// The trunk goes first so that the crown covers its top; the tree is 18 rows high, so y 132
    /// puts its foot just above the meadow at 150.
    /// </summary>
    private static void Tree(PixelArt a, int x, int y)
    {
        a.Rect(x + 4, y + 10, 3, 8, C(0x7A5435));
        a.Ellipse(x, y, 11, 13, C(0x4F9A48));
        a.Ellipse(x + 2, y + 1, 6, 6, C(0x6DBB5A));
    }

    /// <summary>The stone tower with the dragon on top; its mouth is at (90, 37), where the fireballs start.</summary>
    public static Texture2D Tower()
    {
        var a = new PixelArt(TowerWidth, TowerHeight);
        var stone = C(0xB3ADC4);
        var stoneDark = C(0x8F88A6);
        var stoneLight = C(0xD0CBDC);
        // Body.
        a.Rect(20, 80, 60, 99, stone);
        // Odd courses shift by 8, half of a 16-pixel brick: joints fall at 20, 36, 52, 68 and then
        // at 28, 44, 60, 76. The last course would reach row 179, which Set clips.
        for (int row = 0; row < 12; row++)
        {
            int y = 84 + row * 8;
            a.Rect(20, y, 60, 1, stoneDark);
            int off = row % 2 == 0 ? 0 : 8;
            for (int x = 20 + off; x < 80; x += 16) a.Rect(x, y, 1, 8, stoneDark);
        }
        // The light and dark edges follow the bricks so that they cover the mortar lines there and
        // read as a rounded wall.
        a.Rect(20, 80, 4, 99, stoneLight);
        a.Rect(74, 80, 6, 99, stoneDark);
        // Battlements.
        a.Rect(14, 66, 72, 16, stone);
        a.Rect(14, 66, 72, 3, stoneLight);
        a.Rect(14, 79, 72, 3, stoneDark);
        for (int k = 0; k < 5; k++) a.Rect(14 + k * 15, 58, 10, 9, stone);
        for (int k = 0; k < 5; k++) a.Rect(14 + k * 15, 58, 10, 2, stoneLight);
        // Door and window.
        a.Rect(40, 150, 20, 29, C(0x4A3A52));
        a.Ellipse(40, 142, 20, 16, C(0x4A3A52));
        a.Rect(42, 154, 16, 25, C(0x6B4A3A));
        a.Rect(49, 154, 2, 25, C(0x4E3428));
        a.Rect(46, 100, 8, 18, C(0x4A3A52));
        a.Rect(47, 101, 6, 4, C(0xFFD36B));
        // Banner.
        a.Rect(27, 88, 2, 30, C(0x6B4A3A));
        a.Polygon(C(0xE25B4F), (29, 90), (41, 94), (29, 100));

        // The dragon: tail, wing, body, belly, head.
        var green = C(0x5CC46E);
        var greenDark = C(0x3E9D57);
        var belly = C(0xF5D77A);
        // Painted over the finished battlements, and from the far parts to the near ones: tail and
        // wing must precede the body that hides their roots. The feet end at row 65, directly on
        // the ledge that starts at 66.
        a.Line(32, 62, 18, 58, greenDark, 4);
        a.Line(18, 58, 10, 48, greenDark, 3);
        a.Polygon(C(0xE25B4F), (6, 44), (12, 42), (12, 50));
        a.Polygon(greenDark, (36, 44), (46, 4), (56, 18), (66, 10), (64, 46));
        a.Polygon(C(0x8FE09A), (42, 40), (48, 12), (55, 24), (63, 16), (61, 42));
        a.Ellipse(30, 34, 44, 32, green);
        a.Ellipse(46, 42, 24, 20, belly);
        a.Rect(38, 60, 8, 6, greenDark);
        a.Rect(56, 60, 8, 6, greenDark);
        a.Line(62, 44, 72, 32, green, 6);
        a.Ellipse(66, 20, 26, 24, green);
        a.Polygon(green, (84, 26), (98, 30), (98, 42), (84, 44));
        // The mouth line covers x 86 to 97 on row 37 and so holds the fireball start (90, 37);
        // move both together.
        a.Rect(86, 37, 12, 1, C(0x2B2540));
        a.Rect(92, 38, 6, 4, belly);
        a.Polygon(C(0xF5D77A), (70, 22), (66, 10), (76, 18));
        a.Polygon(C(0xF5D77A), (78, 20), (80, 8), (84, 20));
        a.Rect(78, 26, 4, 4, C(0xFFFFFF));
        a.Rect(80, 27, 2, 3, C(0x2B2540));
        a.Rect(94, 31, 2, 2, C(0x2B2540));
        for (int k = 0; k < 4; k++) a.Rect(36 + k * 8, 32 - (k % 2) * 2, 4, 3, C(0xE25B4F));
        a.Outline(C(0x2B2540));
        return a.ToTexture("Dragon Tour tower");
    }

    /// <summary>A peasant with a straw hat and a pitchfork, walking left.</summary>
    public static Texture2D Peasant()
    {
        // Boots end at row 45, which leaves row 46 for the outline below them.
        var a = new PixelArt(PeasantWidth, PeasantHeight);
        var skin = C(0xF4C59B);
        // Legs and boots.
        a.Rect(15, 34, 5, 9, C(0x4F5A8C));
        a.Rect(24, 34, 5, 9, C(0x4F5A8C));
        a.Rect(13, 42, 7, 4, C(0x6B4A3A));
        a.Rect(22, 42, 7, 4, C(0x6B4A3A));
        // Shirt and belt.
        a.Rect(13, 22, 18, 13, C(0x7FB7D9));
        a.Rect(13, 31, 18, 2, C(0x8A5A3B));
        a.Rect(14, 22, 3, 9, C(0xA2CDE6));
        // Head and hat.
        a.Ellipse(12, 5, 19, 18, skin);
        a.Rect(13, 13, 3, 3, C(0x2B2540));
        a.Rect(12, 18, 5, 1, C(0xC8705E));
        a.Rect(25, 12, 4, 3, C(0xE8A57C));
        a.Rect(7, 5, 29, 3, C(0xE9C45E));
        a.Ellipse(14, 0, 16, 8, C(0xF2D67A));
        a.Rect(14, 5, 16, 1, C(0xC99C3F));
        // Pitchfork held forward.
        a.Rect(4, 26, 33, 2, C(0x9B6A42));
        a.Rect(2, 22, 2, 10, C(0x9AA3B8));
        a.Rect(0, 22, 4, 1, C(0x9AA3B8));
        a.Rect(0, 26, 4, 1, C(0x9AA3B8));
        a.Rect(0, 31, 4, 1, C(0x9AA3B8));
        // The hand is painted after the shaft, so it closes around it: rows 25 to 28 over the
        // shaft's 26 and 27.
        a.Rect(10, 25, 5, 4, skin);
        a.Outline(C(0x2B2540));
        return a.ToTexture("Dragon Tour peasant");
    }

    /// <summary>An armoured peasant: helmet, tabard, shield and spear, walking left.</summary>
    public static Texture2D Armored()
    {
        // Boots end at row 51 and the outline takes row 52, the last one.
        var a = new PixelArt(ArmoredWidth, ArmoredHeight);
        var steel = C(0xBAC4D8);
        var steelDark = C(0x7D87A3);
        a.Rect(17, 38, 6, 10, steelDark);
        a.Rect(27, 38, 6, 10, steelDark);
        a.Rect(15, 47, 8, 5, C(0x4A4F66));
        a.Rect(25, 47, 8, 5, C(0x4A4F66));
        a.Rect(14, 24, 22, 16, steel);
        a.Rect(18, 24, 14, 16, C(0xD2574E));
        a.Rect(23, 26, 4, 12, C(0xF2D06B));
        a.Rect(14, 36, 22, 3, C(0x8A5A3B));
        a.Ellipse(13, 4, 23, 22, steel);
        a.Rect(13, 14, 14, 3, C(0x2B2540));
        a.Rect(15, 15, 3, 1, C(0x9FD3E8));
        a.Rect(23, 2, 4, 4, C(0xD2574E));
        a.Rect(16, 8, 4, 4, C(0xE3E9F2));
        // Spear over the shoulder, shield in front.
        a.Rect(30, 2, 2, 40, C(0x9B6A42));
        a.Polygon(C(0xE3E9F2), (28, 4), (31, 0), (34, 4), (31, 7));
        // The shield comes after body and spear because it is nearest the viewer; the smaller
        // ellipse inside leaves a rim of about 3 pixels.
        a.Ellipse(2, 22, 16, 22, C(0x5B7FB8));
        a.Ellipse(5, 25, 10, 16, C(0x7FA3D6));
        a.Rect(9, 26, 2, 14, C(0xF2D06B));
        a.Rect(5, 32, 10, 2, C(0xF2D06B));
        a.Outline(C(0x2B2540));
        return a.ToTexture("Dragon Tour armoured peasant");
    }
}
