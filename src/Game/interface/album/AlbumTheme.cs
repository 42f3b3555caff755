using Handheld.Engine.Assets;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The sticker-album look: its fixed palette, its two fonts and the small helpers that apply them.</summary>
public static class AlbumTheme
{
    public const string HeadingPath = "AlbumUI/Fonts/Heading";
    public const string UnicodePath = "AlbumUI/Fonts/Unicode";

    public static readonly Color Ink = new(54 / 255f, 48 / 255f, 105 / 255f, 1f);
    public static readonly Color Cream = new(242 / 255f, 250 / 255f, 1f, 1f);
    public static readonly Color Mint = new(157 / 255f, 233 / 255f, 218 / 255f, 1f);
    public static readonly Color Rose = new(1f, 185 / 255f, 163 / 255f, 1f);
    public static readonly Color Apricot = new(1f, 214 / 255f, 69 / 255f, 1f);

    private static Font? heading;
    private static Font? unicode;

    /// <summary>The bold rounded heading face, loaded once.</summary>
    public static Font? Heading => heading.IsAlive() ? heading : heading = Resources.Load<Font>(HeadingPath);

    /// <summary>The face with the widest script coverage, loaded once.</summary>
    public static Font? Unicode => unicode.IsAlive() ? unicode : unicode = Resources.Load<Font>(UnicodePath);

    /// <summary>Start-up reset: the fonts load again on next use.</summary>
    public static void ResetFonts()
    {
        heading = null;
        unicode = null;
    }

    /// <summary>Anchors <paramref name="rect"/> from <paramref name="min"/> to <paramref name="max"/> with zero offsets and scale 1.</summary>
    public static void Stretch(RectTransform? rect, Vector2 min, Vector2 max)
    {
        if (rect is null || !rect) return;
        rect.anchorMin = min;
        rect.anchorMax = max;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
        rect.localScale = Vector3.One;
    }

    /// <summary>Heading font in ink.</summary>
    public static void Label(Text? text)
    {
        if (!text) return;
        var font = Heading;
        if (font is not null) text!.font = font;
        text!.color = Ink;
    }

    /// <summary>Binds the localized label on <paramref name="label"/> (added when missing) to <paramref name="key"/> with <paramref name="values"/>.</summary>
    public static void Bind(Text? label, string key, params object[] values)
    {
        if (!label) return;
        var typography = label!.sceneObject.GetComponent<AlbumTypography>();
        if (typography)
        {
            typography!.Bind(key, values);
            return;
        }
        var localized = label.sceneObject.GetComponent<GameLocalizedLabel>() ?? label.sceneObject.AddComponent<GameLocalizedLabel>();
        localized.legacy = label;
        localized.Bind(key, values);
    }

    /// <summary>The theme's sliced surface in the colour of <paramref name="kind"/> ("Apricot", "Mint", "Rose", else the panel's).</summary>
    public static void Surface(Image? image, string kind)
    {
        if (!image) return;
        var theme = CasualUITheme.Current;
        if (theme is null) return;
        image!.sprite = theme.surface;
        image.type = Image.Type.Sliced;
        image.color = SurfaceColor(theme, kind);
    }

    public static Color SurfaceColor(CasualUITheme theme, string kind) => kind switch
    {
        "Apricot" => theme.primary,
        "Mint" => theme.mint,
        "Rose" => theme.rival,
        _ => theme.panel,
    };
}
