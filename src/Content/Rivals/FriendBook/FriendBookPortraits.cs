using Handheld.Content.Characters;
using Handheld.Content.Toolkit;
using Handheld.Content.Town;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>
/// The 1024 portrait atlas of the rivals' looks: each look painted twice, a bright photo (tile k) and a pencil
/// sketch for a pal (tile k + number of keys), in 112-pixel tiles, nine to a row from the bottom up. The
/// player's own look is the first key, the club's entry 0.
/// </summary>
public static class FriendBookPortraits
{
    public const string PlayerKey = "player";

    private static Texture2D? atlas;
    private static string[]? keys;

    /// <summary>The looks in atlas order: the player, then every rival of the town.</summary>
    public static string[] Keys => keys ??= BuildKeys();

    private static string[] BuildKeys()
    {
        var list = new List<string> { PlayerKey };
        foreach (var spot in TownLayout.Rivals) list.Add(RivalLooks.Key(spot.seed));
        return list.ToArray();
    }

    public static CharacterLook LookOf(string key)
    {
        foreach (var spot in TownLayout.Rivals)
            if (RivalLooks.Key(spot.seed) == key) return CharacterLook.FromSeed(spot.seed);
        return CharacterLook.Default with { shirt = Palette.Apricot }; // the player's own look
    }

    public static Texture2D Atlas => atlas is { IsAlive: true } a ? a : atlas = Paint();

    private static Texture2D Paint()
    {
        var p = new TexturePainter(FriendBookPages.AtlasSize, FriendBookPages.AtlasSize, PaintOrigin.BottomLeft, "Friend book portraits");
        p.Clear(new Color(1f, 1f, 1f, 0f));
        var all = Keys;
        for (int k = 0; k < all.Length; k++)
        {
            var look = LookOf(all[k]);
            PaintTile(p, k, look, sketch: false);
            PaintTile(p, k + all.Length, look, sketch: true);
        }
        var tex = p.Apply()!;
        tex.filterMode = FilterMode.Bilinear;
        tex.wrapMode = TextureWrapMode.Clamp;
        return tex;
    }

    /// <summary>A sprite of one tile (the club's portraits).</summary>
    public static Sprite Portrait(int index)
    {
        var r = FriendBookPages.PortraitRect(index);
        float s = FriendBookPages.AtlasSize;
        return Sprite.Create(Atlas, new Handheld.Engine.Mathematics.Rect(r.x * s, r.y * s, r.width * s, r.height * s), new Vector2(0.5f, 0.5f), 100f);
    }

    private static Color Sketch(Color c)
    {
        float g = 0.3f * c.r + 0.59f * c.g + 0.11f * c.b;
        return Color.Lerp(new Color(g, g, g, 1f), Color.FromBytes(236, 228, 246), 0.55f);
    }

    private static void PaintTile(TexturePainter p, int tile, CharacterLook look, bool sketch)
    {
        float x0 = tile % FriendBookPages.PortraitColumns * FriendBookPages.PortraitTile + FriendBookPages.PortraitPadding;
        float y0 = tile / FriendBookPages.PortraitColumns * FriendBookPages.PortraitTile + FriendBookPages.PortraitPadding;
        const float s = FriendBookPages.PortraitTile - 2 * FriendBookPages.PortraitPadding;
        Color skin = sketch ? Sketch(look.skin) : look.skin;
        Color hair = sketch ? Sketch(look.hair) : look.hair;
        Color shirt = sketch ? Sketch(look.shirt) : look.shirt;
        var ink = sketch ? Color.FromBytes(120, 110, 140) : Palette.Ink;
        Vector2 At(float u, float v) => new(x0 + u * s, y0 + v * s);
        // The background stays clear: an unknown rival's portrait is its dark silhouette.
        // Shoulders in the shirt, then the head, the hair cap and the face.
        p.FillEllipse(At(0.5f, 0.02f).X, At(0.5f, 0.02f).Y, 0.42f * s, 0.26f * s, shirt);
        p.FillCircle(At(0.5f, 0.5f).X, At(0.5f, 0.5f).Y, 0.3f * s, skin);
        p.FillEllipse(At(0.5f, 0.7f).X, At(0.5f, 0.7f).Y, 0.32f * s, 0.16f * s, hair);
        p.FillCircle(At(0.27f, 0.6f).X, At(0.27f, 0.6f).Y, 0.08f * s, hair);
        p.FillCircle(At(0.73f, 0.6f).X, At(0.73f, 0.6f).Y, 0.08f * s, hair);
        p.FillCircle(At(0.4f, 0.48f).X, At(0.4f, 0.48f).Y, 0.035f * s, ink);
        p.FillCircle(At(0.6f, 0.48f).X, At(0.6f, 0.48f).Y, 0.035f * s, ink);
        p.DrawLine(At(0.42f, 0.36f), At(0.5f, 0.33f), 0.03f * s, ink);
        p.DrawLine(At(0.5f, 0.33f), At(0.58f, 0.36f), 0.03f * s, ink);
        if (!sketch)
        {
            p.FillCircle(At(0.33f, 0.4f).X, At(0.33f, 0.4f).Y, 0.04f * s, Palette.Rose.WithAlpha(0.7f));
            p.FillCircle(At(0.67f, 0.4f).X, At(0.67f, 0.4f).Y, 0.04f * s, Palette.Rose.WithAlpha(0.7f));
        }
    }
}
