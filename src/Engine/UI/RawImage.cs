/*
 * Draws one texture as a single quad filling the rectangle. A new texture dirties only the
 * material, while a new uvRect dirties the vertices, because OnPopulateMesh writes the coordinates
 * into them. SetNativeSize reads the texture through mainTexture, so one that is no longer alive
 * leaves the size unchanged.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>
/// Draws a texture (a CPU texture or a render texture) in its rectangle, showing the part given by
/// <see cref="uvRect"/> in texture coordinates (0..1, bottom-left origin).
/// </summary>
public class RawImage : MaskableGraphic
{
    private Texture? textureValue;
    private Rect uvRectValue = new(0f, 0f, 1f, 1f);

    public Texture? texture
    {
        get => textureValue;
        set { if (ReferenceEquals(textureValue, value)) return; textureValue = value; SetMaterialDirty(); }
    }

    public Rect uvRect
    {
        get => uvRectValue;
        set { if (uvRectValue == value) return; uvRectValue = value; SetVerticesDirty(); }
    }

    public override Texture? mainTexture => textureValue is { } t && t.IsAlive ? t : null;

    public override void SetNativeSize()
    {
        var t = mainTexture;
        if (t is null) return;
        var rt = rectTransform;
        // With the anchors together the anchored span is zero, so sizeDelta is the full size. A
        // 256-pixel-wide texture with a uvRect width of -0.5 becomes 128 wide.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(t.width * MathF.Abs(uvRectValue.width), t.height * MathF.Abs(uvRectValue.height));
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        var uv = uvRectValue;
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(uv.xMin, uv.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(uv.xMin, uv.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(uv.xMax, uv.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(uv.xMax, uv.yMin));
        // The indices rely on the corner order above; both triangles share the diagonal from
        // bottom-left to top-right.
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
