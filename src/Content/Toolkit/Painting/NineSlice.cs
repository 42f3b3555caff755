using Handheld.Engine.Rendering;

namespace Handheld.Content.Toolkit;

/// <summary>How a sliced panel looks.</summary>
public sealed record PanelStyle
{
    public float cornerRadius { get; init; } = 24f;
    /// <summary>Panel colour (one colour: a gradient would not stretch evenly).</summary>
    public Color fill { get; init; } = Palette.Cream;
    public float borderWidth { get; init; }
    public Color borderColor { get; init; } = Palette.Ink;

    /// <summary>Shadow softness in pixels; 0 for no shadow.</summary>
    public float shadowBlur { get; init; }

    /// <summary>Shadow offset, x right and y down.</summary>
    public Vector2 shadowOffset { get; init; } = new(0f, 6f);

    public Color shadowColor { get; init; } = Palette.Shadow.WithAlpha(0.35f);

    /// <summary>Pixels of plain fill between the corners; the part the UI stretches.</summary>
    public int stretch { get; init; } = 4;
}

/// <summary>A texture for a sliced image with its border sizes in pixels (the corners that must not stretch).</summary>
public sealed record SlicedTexture(Texture2D texture, int left, int bottom, int right, int top)
{
    /// <summary>Border as (left, bottom, right, top), the order sprites use.</summary>
    public Vector4 border => new(left, bottom, right, top);
}

/// <summary>Paints rounded panels for sliced UI images.</summary>
public static class NineSlice
{
    /// <summary>
    /// A rounded panel with optional border and drop shadow, as small as its corners allow. The borders cover
    /// everything that is not uniform along an edge (corner, border, shadow falloff), so the middle stretches cleanly.
    /// </summary>
    public static SlicedTexture Panel(PanelStyle style, string name = "Panel")
    {
        ArgumentNullException.ThrowIfNull(style);
        if (style.stretch < 1) throw new ArgumentOutOfRangeException(nameof(style), "A panel needs at least one stretchable pixel.");
        float blur = MathF.Max(0f, style.shadowBlur);
        bool shadow = blur > 0f && style.shadowColor.a > 0f;
        var off = shadow ? style.shadowOffset : Vector2.Zero;
        float spread = shadow ? blur + 2f : 0f;
        int padL = (int)MathF.Ceiling(shadow ? MathF.Max(0f, spread - off.X) : 0f);
        int padR = (int)MathF.Ceiling(shadow ? MathF.Max(0f, spread + off.X) : 0f);
        int padT = (int)MathF.Ceiling(shadow ? MathF.Max(0f, spread - off.Y) : 0f);
        int padB = (int)MathF.Ceiling(shadow ? MathF.Max(0f, spread + off.Y) : 0f);
        // Rows and columns are uniform only past the panel's corner and past the blurred corner of its shadow.
        int corner = (int)MathF.Ceiling(MathF.Max(style.cornerRadius, style.borderWidth)) + 1;
        int Side(int pad, float shadowInset) =>
            Math.Max(pad + corner, shadow ? (int)MathF.Ceiling(shadowInset + style.cornerRadius + spread) + 1 : 0);
        int left = Side(padL, padL + off.X);
        int right = Side(padR, padR - off.X);
        int top = Side(padT, padT + off.Y);
        int bottom = Side(padB, padB - off.Y);
        int w = left + style.stretch + right;
        int h = top + style.stretch + bottom;

        var painter = new TexturePainter(w, h, PaintOrigin.TopLeft, name);
        float px = padL, py = padT, pw = w - padL - padR, ph = h - padT - padB;
        if (shadow) painter.DropShadowRoundedRect(px, py, pw, ph, style.cornerRadius, off, blur, style.shadowColor);
        painter.FillRoundedRect(px, py, pw, ph, style.cornerRadius, style.fill);
        if (style.borderWidth > 0f) painter.StrokeRoundedRect(px, py, pw, ph, style.cornerRadius, style.borderWidth, style.borderColor);
        var tex = painter.Apply()!;
        tex.wrapMode = TextureWrapMode.Clamp;
        tex.filterMode = FilterMode.Bilinear;
        return new SlicedTexture(tex, left, bottom, right, top);
    }
}
