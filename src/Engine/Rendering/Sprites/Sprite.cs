using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// A picture cut from a texture: a rectangle in pixels (bottom-left origin, like the texture's rows), a
/// pivot, a number of pixels per world unit and a nine-slice border (left, bottom, right, top, in pixels)
/// that sliced images keep at their pixel size.
/// </summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit > 0f && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        this.border = border;
        name = texture.name;
    }

    /// <param name="pivot">A fraction of the rectangle (0.5, 0.5 is its centre).</param>
    /// <param name="border">Left, bottom, right and top borders in pixels, for nine-slicing.</param>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0f || rect.height <= 0f) throw new ArgumentException("A sprite's rectangle must have a positive size.", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite covering the whole texture, pivot at its centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture texture { get; }

    /// <summary>The picture's rectangle in the texture, in pixels.</summary>
    public Rect rect { get; }

    /// <summary>The sprite's area used by packing tools; the same as <see cref="rect"/> here.</summary>
    public Rect textureRect => rect;

    /// <summary>The pivot as a fraction of the rectangle.</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>The size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>The rectangle as texture coordinates: (u min, v min, u max, v max).</summary>
    public Vector4 outerUV
    {
        get
        {
            float w = texture.width, h = texture.height;
            return new Vector4(rect.xMin / w, rect.yMin / h, rect.xMax / w, rect.yMax / h);
        }
    }

    /// <summary>The inside of the nine-slice border as texture coordinates.</summary>
    public Vector4 innerUV
    {
        get
        {
            float w = texture.width, h = texture.height;
            return new Vector4((rect.xMin + border.X) / w, (rect.yMin + border.Y) / h, (rect.xMax - border.Z) / w, (rect.yMax - border.W) / h);
        }
    }
}
