/*
 * Paints small pictures from signed-distance shapes and caches the results for the life of the
 * process. Get returns shared square sprites, while Poster returns a new texture filled from
 * pixels cached per picture and size. Both caches hold Lazy values, so a prewarming task and a
 * reader asking for the same picture share one painting. Paint picks the drawing method for a
 * sprite, and PaintPoster draws a whole scene that can reuse the same shapes at another place and
 * scale. Within a method, later shapes cover earlier ones, so the order of the fills is part of
 * the picture.
 */
using System.Collections.Concurrent;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Publisher;

/// <summary>
/// The painted pictures of the candy shop, the settings and rate windows and the town's ad posters: a handful,
/// a bag and a chest of candy, full and empty stars, the vibration and privacy icons, and wordless fallback
/// posters. Each is painted once, on first use.
/// </summary>
public static class PublisherPictures
{
    /// <summary>
    /// A new member needs its own case in Paint. Without one it falls to the default there and
    /// comes out as the console poster, since PaintPoster treats whatever is not PosterCandy that
    /// way. Prewarm picks up new members by itself.
    /// </summary>
    public enum Picture { CandyHandful, CandyBag, CandyChest, StarFull, StarEmpty, Vibration, Privacy, PosterConsole, PosterCandy }

    /// <summary>
    /// Used both as the texture's side and as the sprite's pixels per unit, so a sprite measures
    /// one unit whatever value is chosen.
    /// </summary>
    public const int Size = 192;

    /// <summary>
    /// Under a race GetOrAdd may create two Lazy objects, but it stores and returns one of them, so
    /// the painting runs once. A Lazy also keeps an exception, so a picture that failed to paint
    /// fails again on each later request.
    /// </summary>
    private static readonly ConcurrentDictionary<Picture, Lazy<Sprite>> sprites = new();

    private static Color Wrapper => Color.FromBytes(255, 122, 150);
    private static Color Berry => Color.FromBytes(186, 120, 255);
    private static Color Wood => Color.FromBytes(196, 126, 72);
    private static Color WoodDark => Color.FromBytes(140, 84, 52);
    private static Color Sack => Color.FromBytes(226, 186, 128);
    private static Color Sky => Color.FromBytes(176, 220, 255);

    // Each poster size is painted once; every renderer gets its own texture with a copy of the pixels.
    private static readonly ConcurrentDictionary<(Picture, int, int), Lazy<Color32[]>> posters = new();

    public static Sprite Get(Picture picture) =>
        sprites.GetOrAdd(picture, p => new Lazy<Sprite>(() => Paint(p))).Value;

    /// <summary>
    /// Starts painting every sprite picture on worker threads, so the first screens that show them find them
    /// done. Painting touches only the picture's own buffers; a reader that comes first paints or waits.
    /// </summary>
    public static void Prewarm()
    {
        // Posters are left out because they are cached by size and have their own prewarm method.
        // The tasks are not awaited; an error in one shows up when Get is called for that picture.
        // The loop variable is new in each round, so each task paints its own picture.
        foreach (var picture in Enum.GetValues<Picture>())
            if (picture is not (Picture.PosterConsole or Picture.PosterCandy)) Task.Run(() => Get(picture));
    }

    /// <summary>Starts painting a poster of this size on a worker thread (see <see cref="Poster"/>).</summary>
    public static void PrewarmPoster(Picture picture, int width, int height) => Task.Run(() => PosterPixels(picture, width, height));

    /// <summary>A fresh texture of a poster, one per renderer that shows it.</summary>
    public static Texture2D Poster(Picture picture, int width = 256, int height = 384)
    {
        // Prewarming helps only if it used the same width and height, because the size is part of
        // the cache key. The pixels must be set before Apply, which sends them to the texture.
        var tex = new Texture2D(width, height) { name = picture.ToString() };
        tex.SetPixels32(PosterPixels(picture, width, height));
        tex.Apply();
        tex.filterMode = FilterMode.Bilinear;
        return tex;
    }

    /// <summary>
    /// Returns the cached array itself, so callers must not write to it. Entries are not removed: a
    /// 256 by 384 poster keeps 98,304 pixels of 4 bytes, about 393 kB, and each further size adds
    /// its own array.
    /// </summary>
    private static Color32[] PosterPixels(Picture picture, int width, int height) =>
        posters.GetOrAdd((picture, width, height), key => new Lazy<Color32[]>(() =>
        {
            var pixels = new Color32[key.Item2 * key.Item3];
            PaintPoster(new TexturePainter(pixels, key.Item2, key.Item3, PaintOrigin.TopLeft), key.Item1);
            return pixels;
        })).Value;

    private static Sprite Paint(Picture picture)
    {
        var painter = new TexturePainter(Size, Size, PaintOrigin.TopLeft, picture.ToString());
        // Starts fully transparent, so the window shows through around the shapes.
        painter.Clear(new Color(1f, 1f, 1f, 0f));
        switch (picture)
        {
            case Picture.CandyHandful: Handful(painter, 0f, 0f, Size); break;
            case Picture.CandyBag: Bag(painter, 0f, 0f, Size); break;
            case Picture.CandyChest: Chest(painter, 0f, 0f, Size); break;
            case Picture.StarFull: Star(painter, true); break;
            case Picture.StarEmpty: Star(painter, false); break;
            case Picture.Vibration: Vibration(painter); break;
            case Picture.Privacy: Privacy(painter); break;
            // The posters land here when they are asked for as sprites, and are then drawn square.
            default: PaintPoster(painter, picture); break;
        }
        // Apply comes after the last fill, since it turns the painted pixels into the texture that
        // the sprite wraps.
        var tex = painter.Apply()!;
        tex.filterMode = FilterMode.Bilinear;
        return Sprite.Create(tex, Size);
    }

    // One wrapped candy: a round sweet with twisted ends, at (cx, cy) in the unit box.
    private static SignedDistance WrappedCandy(Vector2 c, float r, float tilt) => Sdf.Rotate(Sdf.Union(
        Sdf.Circle(c, r),
        Sdf.Polygon(new[] { c + new Vector2(-r * 0.8f, 0f), c + new Vector2(-r * 1.9f, r * 0.7f), c + new Vector2(-r * 1.9f, -r * 0.7f) }),
        Sdf.Polygon(new[] { c + new Vector2(r * 0.8f, 0f), c + new Vector2(r * 1.9f, -r * 0.7f), c + new Vector2(r * 1.9f, r * 0.7f) })), c, tilt);

    // The wrapped candy reaches 2.03 r from its middle (the twisted ends' corners), whichever way it is tilted.
    private static void Candy(TexturePainter p, float x, float y, float size, Vector2 c, float r, float tilt, Color color)
    {
        // The bounds limit which pixels are tested, and bounds that are too small would cut off
        // the twisted ends. An end corner lies 1.9 r across and 0.7 r up, and the root of 3.61 +
        // 0.49 is about 2.03. The extra 0.05 is the ink rim, so r = 0.22 gives about 0.497.
        var reach = new Vector2(2.03f * r + 0.05f);
        // The outline is the same shape grown by 0.05 and filled with ink first. The coloured fill
        // on top leaves that margin visible as a rim.
        p.FillUnitShape(Sdf.Grow(WrappedCandy(c, r, tilt), 0.05f), x, y, size, Palette.Ink, c - reach, c + reach);
        p.FillUnitShape(WrappedCandy(c, r, tilt), x, y, size, color, c - reach, c + reach);
        // The highlight sits up and to the left of the middle, in untilted coordinates, so the
        // light seems to come from one side for each candy whatever its tilt.
        var shine = c + new Vector2(-r * 0.35f, r * 0.35f);
        var glint = new Vector2(r * 0.28f);
        p.FillUnitShape(Sdf.Circle(shine, r * 0.28f), x, y, size, new Color(1f, 1f, 1f, 0.7f), shine - glint, shine + glint);
    }

    /// <summary>
    /// Coordinates are in a unit box with its middle at zero and y upwards. The top candy is drawn
    /// last, so it overlaps the two below it.
    /// </summary>
    private static void Handful(TexturePainter p, float x, float y, float size)
    {
        Candy(p, x, y, size, new Vector2(-0.24f, -0.32f), 0.22f, 20f, Palette.Mint);
        Candy(p, x, y, size, new Vector2(0.3f, -0.18f), 0.22f, -25f, Wrapper);
        Candy(p, x, y, size, new Vector2(0.0f, 0.28f), 0.24f, 5f, Palette.Apricot);
    }

    private static void Bag(TexturePainter p, float x, float y, float size)
    {
        // Body and neck are joined before growing, so the ink runs round the whole outline with no
        // line where they meet.
        var sack = Sdf.Union(
            Sdf.RoundedBox(new Vector2(0f, -0.3f), new Vector2(0.62f, 0.5f), 0.35f),
            Sdf.Polygon(new[] { new Vector2(-0.3f, 0.2f), new Vector2(0.3f, 0.2f), new Vector2(0.18f, 0.45f), new Vector2(-0.18f, 0.45f) }));
        p.FillUnitShape(Sdf.Grow(sack, 0.06f), x, y, size, Palette.Ink);
        p.FillUnitShape(sack, x, y, size, Sack);
        p.FillUnitShape(Sdf.RoundedBox(new Vector2(0f, 0.36f), new Vector2(0.3f, 0.06f), 0.05f), x, y, size, Wrapper);
        // The two candies are painted after the sack, so they lie over the edge of its neck
        // instead of being hidden behind it.
        Candy(p, x, y, size, new Vector2(-0.18f, 0.62f), 0.18f, 15f, Palette.Mint);
        Candy(p, x, y, size, new Vector2(0.22f, 0.66f), 0.18f, -20f, Palette.Apricot);
        p.FillUnitShape(Sdf.Circle(new Vector2(0f, -0.32f), 0.2f), x, y, size, Wrapper);
        p.FillUnitShape(Sdf.Circle(new Vector2(0f, -0.32f), 0.1f), x, y, size, Palette.Cream);
    }

    private static void Chest(TexturePainter p, float x, float y, float size)
    {
        var body = Sdf.RoundedBox(new Vector2(0f, -0.35f), new Vector2(0.78f, 0.4f), 0.08f);
        var lid = Sdf.RoundedBox(new Vector2(0f, 0.12f), new Vector2(0.8f, 0.16f), 0.1f);
        // Here the candies come first, so the chest and its ink outline cover their lower halves
        // and they seem to stick out from behind the lid.
        Candy(p, x, y, size, new Vector2(-0.42f, 0.42f), 0.2f, 25f, Palette.Mint);
        Candy(p, x, y, size, new Vector2(0.05f, 0.52f), 0.22f, -10f, Wrapper);
        Candy(p, x, y, size, new Vector2(0.48f, 0.4f), 0.2f, -30f, Berry);
        p.FillUnitShape(Sdf.Grow(Sdf.Union(body, lid), 0.06f), x, y, size, Palette.Ink);
        p.FillUnitShape(body, x, y, size, Wood);
        p.FillUnitShape(lid, x, y, size, WoodDark);
        // Each strap is centred at -0.3 and reaches 0.45 up and down, so it ends at -0.75, level
        // with the bottom of the body, and runs up over part of the lid.
        p.FillUnitShape(Sdf.Box(new Vector2(-0.48f, -0.3f), new Vector2(0.07f, 0.45f)), x, y, size, Palette.Apricot);
        p.FillUnitShape(Sdf.Box(new Vector2(0.48f, -0.3f), new Vector2(0.07f, 0.45f)), x, y, size, Palette.Apricot);
        p.FillUnitShape(Sdf.RoundedBox(new Vector2(0f, -0.1f), new Vector2(0.14f, 0.16f), 0.05f), x, y, size, Palette.Apricot);
        p.FillUnitShape(Sdf.Circle(new Vector2(0f, -0.12f), 0.05f), x, y, size, Palette.Ink);
    }

    private static void Star(TexturePainter p, bool full)
    {
        // Growing the sharp star by 0.08 rounds its points. The second growth of 0.07 makes the
        // rim, which the fill then leaves uncovered.
        var star = Sdf.Grow(Sdf.Polygon(Outline.Star(5, 0.88f, 0.42f)), 0.08f);
        p.FillUnitShape(Sdf.Grow(star, 0.07f), 0f, 0f, Size, full ? Palette.Ink : Palette.Ink.WithAlpha(0.35f));
        // An empty star keeps the same outline, so full and empty stars line up in a row. It
        // differs by the faint rim, the cream fill and the missing highlight.
        p.FillUnitShape(star, 0f, 0f, Size, full ? Palette.Apricot : Palette.Cream);
        if (full) p.FillUnitShape(Sdf.Circle(new Vector2(-0.22f, 0.2f), 0.14f), 0f, 0f, Size, new Color(1f, 1f, 1f, 0.6f));
    }

    // A phone with buzz marks on both sides.
    private static void Vibration(TexturePainter p)
    {
        // Cutting the screen out of the body leaves a frame with a transparent middle. The screen
        // sits 0.04 above the centre, so the lower border is 0.22 thick and the upper one 0.14.
        var phone = Sdf.Subtract(Sdf.RoundedBox(Vector2.Zero, new Vector2(0.36f, 0.66f), 0.12f), Sdf.RoundedBox(new Vector2(0f, 0.04f), new Vector2(0.25f, 0.48f), 0.04f));
        // The outer marks are shorter than the inner ones, 0.4 against 0.6, so the buzz appears to
        // fade with distance.
        var buzz = Sdf.Union(
            Sdf.Segment(new Vector2(-0.56f, 0.3f), new Vector2(-0.56f, -0.3f), 0.1f),
            Sdf.Segment(new Vector2(-0.76f, 0.2f), new Vector2(-0.76f, -0.2f), 0.1f),
            Sdf.Segment(new Vector2(0.56f, 0.3f), new Vector2(0.56f, -0.3f), 0.1f),
            Sdf.Segment(new Vector2(0.76f, 0.2f), new Vector2(0.76f, -0.2f), 0.1f));
        p.FillUnitShape(Sdf.Union(phone, buzz), 0f, 0f, Size, Palette.Ink);
    }

    // A shield with a check mark.
    private static void Privacy(TexturePainter p)
    {
        var shield = Sdf.Grow(Sdf.Polygon(new[]
        {
            new Vector2(0f, 0.8f), new Vector2(0.66f, 0.55f), new Vector2(0.6f, -0.1f), new Vector2(0f, -0.8f),
            new Vector2(-0.6f, -0.1f), new Vector2(-0.66f, 0.55f),
        }), 0.04f);
        // Both strokes share the point (-0.06, -0.24), so the tick has no gap at its corner.
        var check = Sdf.Union(
            Sdf.Segment(new Vector2(-0.3f, 0.02f), new Vector2(-0.06f, -0.24f), 0.16f),
            Sdf.Segment(new Vector2(-0.06f, -0.24f), new Vector2(0.34f, 0.3f), 0.16f));
        // The tick is cut out of the shield and not painted on it, so it takes the colour of
        // whatever lies behind the picture.
        p.FillUnitShape(Sdf.Subtract(shield, check), 0f, 0f, Size, Palette.Ink);
    }

    // Wordless posters: a framed scene on a sky gradient, so no language is needed.
    private static void PaintPoster(TexturePainter p, Picture picture)
    {
        int w = p.width, h = p.height;
        p.Fill(Brush.Linear(new Vector2(0f, 0f), new Vector2(0f, h), Sky, Palette.Mint));
        // The scene is a square sized from the shorter side, so it fits both tall and wide
        // posters. At 256 by 384 it is 204.8 wide and starts at x 25.6 and y 75.3. The factor 0.42
        // leaves about 75 pixels above and 104 below, where the row of stars goes.
        float s = MathF.Min(w, h) * 0.8f;
        float x = (w - s) * 0.5f, y = (h - s) * 0.42f;
        // This pale disc is drawn before the scene so that it lies behind it.
        p.FillCircle(w * 0.5f, y + s * 0.5f, s * 0.46f, Palette.Cream.WithAlpha(0.85f));
        if (picture == Picture.PosterCandy)
        {
            Chest(p, x, y, s);
            // Five stars stand at 12, 31, 50, 69 and 88 percent of the width, evenly spaced about
            // the middle. Subtracting 9, half their 18 pixels, turns a centre into the corner the
            // painter expects.
            for (int i = 0; i < 5; i++)
                p.FillUnitShape(Sdf.Grow(Sdf.Polygon(Outline.Star(5, 0.9f, 0.4f)), 0.05f), w * (0.12f + 0.19f * i) - 9f, h * 0.86f - 9f, 18f, Palette.Apricot);
        }
        else
        {
            p.DrawIcon(Icon.Console, x + s * 0.1f, y + s * 0.1f, s * 0.8f, Palette.Rose);
            // The star sizes are in pixels and do not grow with the poster. Half the size is taken
            // off x to centre the star there, while y is the top edge of its box.
            p.FillUnitShape(Sdf.Grow(Sdf.Polygon(Outline.Star(5, 0.9f, 0.4f)), 0.05f), w * 0.78f - 24f, h * 0.12f, 48f, Palette.Apricot);
            p.FillUnitShape(Sdf.Grow(Sdf.Polygon(Outline.Star(5, 0.9f, 0.4f)), 0.05f), w * 0.18f - 16f, h * 0.2f, 32f, Palette.Apricot);
        }
        // The frame goes last, so it covers whatever reaches the border. Its width is 3.5 percent
        // of the poster, about 9 pixels at 256, and the floor of 4 takes over below a width of
        // roughly 114.
        p.StrokeRect(0f, 0f, w, h, MathF.Max(4f, w * 0.035f), Palette.Ink);
    }
}
