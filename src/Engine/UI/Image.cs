/*
 * Turns a sprite, or a plain colour when there is none, into the quads or triangle fan the canvas
 * draws, and answers touch and layout-size queries for it. Property setters only store the value
 * and mark the graphic dirty; the base class later calls OnPopulateMesh, which picks one builder
 * by type and lets it append to the VertexHelper. Drawing, sizing and hit tests take the sprite
 * from activeSprite, and every size in canvas units is divided by pixelsPerUnit, so mesh and
 * layout agree. Radial fills share one static scratch list, so two fans must not be built at the
 * same time.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>
/// Draws a sprite (or plain colour without one) in its rectangle: stretched (simple), nine-sliced with the
/// border kept at its pixel size, tiled at the sprite's size, or filled partly (horizontal, vertical or
/// radial, by <see cref="fillAmount"/> from <see cref="fillOrigin"/>). Sprite pixels map to canvas units by
/// the sprite's pixels per unit over the canvas's reference pixels per unit, times <see cref="pixelsPerUnitMultiplier"/>.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type { Simple, Sliced, Tiled, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    /// <summary>
    /// The order of members in the origin enums matters: fillOrigin holds their plain int value,
    /// and 0 is what a change of fill method resets to.
    /// </summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    private Sprite? spriteValue;
    private Sprite? overrideValue;
    private Type typeValue = Type.Simple;
    private bool preserveAspectValue;
    private bool fillCenterValue = true;
    private FillMethod fillMethodValue = FillMethod.Radial360;
    private float fillAmountValue = 1f;
    private bool fillClockwiseValue = true;
    /// <summary>
    /// One int serves every fill method, so the same number means a different side or corner
    /// depending on fillMethodValue.
    /// </summary>
    private int fillOriginValue;
    private float ppuMultiplier = 1f;

    /// <summary>Touches on pixels whose alpha is below this pass through (0: the whole rectangle is hit).</summary>
    public float alphaHitTestMinimumThreshold;

    /// <summary>
    /// Scratch for RadialFan, holding fractions of the sweep at which rectangle corners lie. It is
    /// cleared at the start of each fan and means nothing between calls.
    /// </summary>
    private static readonly List<float> cornerParams = new();

    public Sprite? sprite
    {
        get => spriteValue;
        set { if (ReferenceEquals(spriteValue, value)) return; spriteValue = value; SetAllDirty(); }
    }

    /// <summary>Drawn instead of <see cref="sprite"/> while set (sprite-swap transitions).</summary>
    public Sprite? overrideSprite
    {
        // Falls back to the plain sprite when no override is set, without testing whether either
        // is still alive; activeSprite makes that test.
        get => overrideValue ?? spriteValue;
        set { if (ReferenceEquals(overrideValue, value)) return; overrideValue = value; SetAllDirty(); }
    }

    /// <summary>
    /// The sprite actually used: a live override first, then a live sprite, else null. A destroyed
    /// override therefore falls back to the normal sprite, and a destroyed sprite draws as plain
    /// colour.
    /// </summary>
    private Sprite? activeSprite => overrideValue is { } o && o.IsAlive ? o : spriteValue is { } s && s.IsAlive ? s : null;

    public Type type
    {
        get => typeValue;
        // Marks layout dirty too, because the minimum sizes count the border only for sliced and
        // tiled images.
        set { if (typeValue == value) return; typeValue = value; SetAllDirty(); }
    }

    public bool preserveAspect
    {
        get => preserveAspectValue;
        set { if (preserveAspectValue == value) return; preserveAspectValue = value; SetVerticesDirty(); }
    }

    public bool fillCenter
    {
        get => fillCenterValue;
        set { if (fillCenterValue == value) return; fillCenterValue = value; SetVerticesDirty(); }
    }

    public FillMethod fillMethod
    {
        get => fillMethodValue;
        set
        {
            if (fillMethodValue == value) return;
            fillMethodValue = value;
            // The old origin has no meaning under the new method, so set fillMethod first and
            // fillOrigin after it.
            fillOriginValue = 0;
            SetVerticesDirty();
        }
    }

    public float fillAmount
    {
        get => fillAmountValue;
        set
        {
            // Clamping before the comparison means that assigning 1.5 to an image already at 1
            // causes no rebuild.
            value = Math.Clamp(value, 0f, 1f);
            if (fillAmountValue == value) return;
            fillAmountValue = value;
            SetVerticesDirty();
        }
    }

    public bool fillClockwise
    {
        get => fillClockwiseValue;
        set { if (fillClockwiseValue == value) return; fillClockwiseValue = value; SetVerticesDirty(); }
    }

    /// <summary>Where the fill starts: one of the Origin enums of the fill method, as an int.</summary>
    public int fillOrigin
    {
        get => fillOriginValue;
        set { if (fillOriginValue == value) return; fillOriginValue = value; SetVerticesDirty(); }
    }

    public float pixelsPerUnitMultiplier
    {
        get => ppuMultiplier;
        set
        {
            // The lower bound keeps pixelsPerUnit, which other members divide by, from reaching
            // zero through this factor.
            value = MathF.Max(0.01f, value);
            if (ppuMultiplier == value) return;
            ppuMultiplier = value;
            SetAllDirty();
        }
    }

    /// <summary>Canvas units are this many sprite pixels.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float spritePpu = activeSprite?.pixelsPerUnit ?? 100f;
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            // With a sprite at 200, a canvas reference of 100 and a multiplier of 1 this gives 2,
            // so a sprite 64 pixels wide measures 32 canvas units. Both inputs default to 100 when
            // there is no sprite or canvas.
            return spritePpu / MathF.Max(0.0001f, reference) * ppuMultiplier;
        }
    }

    public bool hasBorder => activeSprite is { } s && s.border.LengthSquared() > 0f;

    public override Texture? mainTexture => activeSprite?.texture;

    public override void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        float ppu = pixelsPerUnit;
        var rt = rectTransform;
        // Bringing the anchors together makes sizeDelta the full size rather than an amount added
        // to a stretched span, so this must go with the assignment below.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    // ---- mesh ----

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var s = activeSprite;
        var r = rectTransform.rect;
        Color32 c = color;
        // Without a sprite the UVs span the whole 0 to 1 range.
        var outer = s?.outerUV ?? new Vector4(0, 0, 1, 1);
        // The guards send a sliced image without a border, and a sliced or tiled one without a
        // sprite, to the single quad of the default case. Only the filled and default cases apply
        // preserveAspect.
        switch (typeValue)
        {
            case Type.Sliced when s is not null && hasBorder:
                Sliced(vh, r, s, c);
                break;
            case Type.Tiled when s is not null:
                Tiled(vh, r, s, c);
                break;
            case Type.Filled:
                Filled(vh, AspectAdjusted(r, s), outer, c);
                break;
            default:
                Quad(vh, AspectAdjusted(r, s), outer, c);
                break;
        }
    }

    private Rect AspectAdjusted(Rect r, Sprite? s)
    {
        // An empty rectangle is returned as it is, which also keeps the ratio below from dividing
        // by zero height.
        if (!preserveAspectValue || s is null || r.width <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height;
        float rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // A sprite wider than the rectangle keeps the full width and loses height; otherwise the
        // width shrinks. The pivot shares out the spare room: a 2:1 sprite in a 100 by 100
        // rectangle with pivot 0.5 becomes 50 high, with 25 free below and above.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private static void Quad(VertexHelper vh, Rect r, Vector4 uv, Color32 c) =>
        QuadXY(vh, r.xMin, r.yMin, r.xMax, r.yMax, uv.X, uv.Y, uv.Z, uv.W, c);

    private static void QuadXY(VertexHelper vh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 c)
    {
        // Taken before the vertices are added, so the indices stay right when several quads go
        // into one mesh.
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(x0, y0, 0f), c, new Vector2(u0, v0));
        vh.AddVert(new Vector3(x0, y1, 0f), c, new Vector2(u0, v1));
        vh.AddVert(new Vector3(x1, y1, 0f), c, new Vector2(u1, v1));
        vh.AddVert(new Vector3(x1, y0, 0f), c, new Vector2(u1, v0));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Nine quads: the border keeps its size in canvas units (shrunk evenly when the rectangle is smaller).</summary>
    private void Sliced(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        float ppu = pixelsPerUnit;
        // Converts the border from sprite pixels to canvas units; X, Y, Z and W are left, bottom,
        // right and top.
        var b = s.border / ppu;
        float l = b.X, bo = b.Y, ri = b.Z, t = b.W;
        // Opposite borders that do not fit shrink by one factor and keep their proportion: 30 and
        // 10 in a width of 20 become 15 and 5. The test for a positive sum avoids dividing by
        // zero.
        if (l + ri > r.width && l + ri > 0f) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + t > r.height && bo + t > 0f) { float k = r.height / (bo + t); bo *= k; t *= k; }
        var outer = s.outerUV;
        var inner = s.innerUV;
        // Four cut lines per axis bound three columns and three rows; positions and UVs use the
        // same index, so cell x runs from entry x to x + 1 in both.
        Span<float> xs = [r.xMin, r.xMin + l, r.xMax - ri, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bo, r.yMax - t, r.yMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int x = 0; x < 3; x++)
            for (int y = 0; y < 3; y++)
            {
                if (!fillCenterValue && x == 1 && y == 1) continue;
                // Drops cells with no area, such as the column of a missing border or the middle
                // when the borders take up all the room.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                QuadXY(vh, xs[x], ys[y], xs[x + 1], ys[y + 1], us[x], vs[y], us[x + 1], vs[y + 1], c);
            }
    }

    /// <summary>The sprite repeated at its size from the bottom-left corner; the last row and column are cut.</summary>
    private void Tiled(VertexHelper vh, Rect r, Sprite s, Color32 c)
    {
        float ppu = pixelsPerUnit;
        float tw = s.rect.width / ppu, th = s.rect.height / ppu;
        var uv = s.outerUV;
        // The loops below step by these sizes, so a zero step would never reach the far edge.
        if (tw <= 0f || th <= 0f) return;
        // Keep the mesh bounded when a tiny sprite tiles a huge rectangle.
        if (r.width / tw * (r.height / th) > 4096f) { Quad(vh, r, uv, c); return; }
        // The small tolerance stops accumulated rounding from adding a sliver row or column at the
        // far edge.
        for (float y = r.yMin; y < r.yMax - 1e-4f; y += th)
        {
            float y1 = MathF.Min(y + th, r.yMax);
            // Cuts the texture in the same ratio as the tile. A rectangle 250 high with tiles of
            // 100 gets rows of 100, 100 and 50, and the last one shows the lower half of the
            // sprite.
            float v1 = uv.Y + (uv.W - uv.Y) * (y1 - y) / th;
            for (float x = r.xMin; x < r.xMax - 1e-4f; x += tw)
            {
                float x1 = MathF.Min(x + tw, r.xMax);
                float u1 = uv.X + (uv.Z - uv.X) * (x1 - x) / tw;
                QuadXY(vh, x, y, x1, y1, uv.X, uv.Y, u1, v1, c);
            }
        }
    }

    private void Filled(VertexHelper vh, Rect r, Vector4 uv, Color32 c)
    {
        float amount = fillAmountValue;
        // An empty fill leaves the mesh without vertices, and RadialFan can rely on a sweep that
        // is not zero.
        if (amount <= 0f) return;
        switch (fillMethodValue)
        {
            case FillMethod.Horizontal:
            {
                // Position and UV shrink by the same fraction, so the sprite is uncovered rather
                // than squeezed. At 0.25 of a width of 200 with origin Right, the last 50 units
                // show the last quarter of the texture.
                float w = r.width * amount, du = (uv.Z - uv.X) * amount;
                if (fillOriginValue == (int)OriginHorizontal.Right)
                    QuadXY(vh, r.xMax - w, r.yMin, r.xMax, r.yMax, uv.Z - du, uv.Y, uv.Z, uv.W, c);
                else
                    QuadXY(vh, r.xMin, r.yMin, r.xMin + w, r.yMax, uv.X, uv.Y, uv.X + du, uv.W, c);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * amount, dv = (uv.W - uv.Y) * amount;
                if (fillOriginValue == (int)OriginVertical.Top)
                    QuadXY(vh, r.xMin, r.yMax - h, r.xMax, r.yMax, uv.X, uv.W - dv, uv.Z, uv.W, c);
                else
                    QuadXY(vh, r.xMin, r.yMin, r.xMax, r.yMin + h, uv.X, uv.Y, uv.Z, uv.Y + dv, c);
                return;
            }
        }
        // Only radial methods get this far; a complete one covers the whole rectangle, so a single
        // quad does.
        if (amount >= 1f) { Quad(vh, r, uv, c); return; }
        Vector2 center;
        float inside, span;
        switch (fillMethodValue)
        {
            // The ray turns about a corner, and inside is the angle of the diagonal into the
            // rectangle, in degrees counterclockwise from the positive X axis. Masking the origin
            // with 3 keeps it within the four enum values.
            case FillMethod.Radial90:
                span = 90f;
                (center, inside) = ((Origin90)(fillOriginValue & 3)) switch
                {
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), -45f),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMax), -135f),
                    Origin90.BottomRight => (new Vector2(r.xMax, r.yMin), 135f),
                    _ => (new Vector2(r.xMin, r.yMin), 45f),
                };
                break;
            // The ray turns about the middle of an edge, and inside points straight away from that
            // edge into the rectangle.
            case FillMethod.Radial180:
                span = 180f;
                (center, inside) = ((Origin180)(fillOriginValue & 3)) switch
                {
                    Origin180.Left => (new Vector2(r.xMin, r.center.Y), 0f),
                    Origin180.Top => (new Vector2(r.center.X, r.yMax), -90f),
                    Origin180.Right => (new Vector2(r.xMax, r.center.Y), 180f),
                    _ => (new Vector2(r.center.X, r.yMin), 90f),
                };
                break;
            default:
                span = 360f;
                center = r.center;
                // For a full turn the "inside" direction is where the fill starts, half a turn back.
                inside = ((Origin360)(fillOriginValue & 3)) switch
                {
                    Origin360.Right => 180f,
                    Origin360.Top => 270f,
                    Origin360.Left => 0f,
                    _ => 90f,
                };
                break;
        }
        // The span is centred on inside, and a clockwise fill starts at its larger angle. For
        // Radial90 from BottomLeft at amount 0.5, clockwise, start is 45 + 45 = 90 and sweep is
        // -45: from the left edge down to 45 degrees.
        float start = fillClockwiseValue ? inside + span * 0.5f : inside - span * 0.5f;
        float sweep = (fillClockwiseValue ? -span : span) * amount;
        RadialFan(vh, r, uv, c, center, start, sweep);
    }

    /// <summary>
    /// The part of the rectangle swept by a ray turning about <paramref name="center"/> from
    /// <paramref name="startDeg"/> through <paramref name="sweepDeg"/> (negative: clockwise), as a triangle fan.
    /// </summary>
    private static void RadialFan(VertexHelper vh, Rect r, Vector4 uv, Color32 c, Vector2 center, float startDeg, float sweepDeg)
    {
        cornerParams.Clear();
        Span<Vector2> corners = [new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin)];
        // Finds the corners the ray passes on its way. Each needs its own vertex, or the fan would
        // cut straight across it.
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            // The centre may itself be a corner, as in Radial90, and then has no direction to
            // measure.
            if (d.LengthSquared() < 1e-10f) continue;
            float a = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            float delta = a - startDeg;
            // Measures the angle in the direction of the sweep, so s is the fraction of the turn
            // at which the corner is met. With start 90 and sweep -180, a corner at -45 gives
            // delta -135 and s 0.75.
            if (sweepDeg > 0f) delta = Mod360(delta);
            else delta = -Mod360(-delta);
            float s = delta / sweepDeg;
            // Corners on the first or last ray are left out, since those two boundary points are
            // added anyway.
            if (s > 1e-5f && s < 1f - 1e-5f) cornerParams.Add(s);
        }
        // Corners were visited in a fixed order, but the fan needs them in the order the ray meets
        // them.
        cornerParams.Sort();
        int centerIndex = vh.currentVertCount;
        AddAt(vh, r, uv, c, center);
        AddAt(vh, r, uv, c, Boundary(r, center, startDeg));
        for (int i = 0; i < cornerParams.Count; i++) AddAt(vh, r, uv, c, Boundary(r, center, startDeg + sweepDeg * cornerParams[i]));
        AddAt(vh, r, uv, c, Boundary(r, center, startDeg + sweepDeg));
        int last = vh.currentVertCount - 1;
        // Joins the centre to each pair of neighbouring boundary points; two corners passed make
        // four boundary points and three triangles.
        for (int i = centerIndex + 1; i < last; i++) vh.AddTriangle(centerIndex, i, i + 1);
    }

    private static float Mod360(float a)
    {
        // The remainder keeps the sign of its left operand, so -90 stays -90 and needs a full turn
        // added to become 270.
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    private static void AddAt(VertexHelper vh, Rect r, Vector4 uv, Color32 c, Vector2 p)
    {
        // Derives the UV from the point's place in the rectangle, so a partial fan shows the same
        // pixels in the same places as the full quad. A side without length maps to 0.
        float nx = r.width > 0f ? (p.X - r.xMin) / r.width : 0f;
        float ny = r.height > 0f ? (p.Y - r.yMin) / r.height : 0f;
        vh.AddVert(new Vector3(p, 0f), c, new Vector2(uv.X + (uv.Z - uv.X) * nx, uv.Y + (uv.W - uv.Y) * ny));
    }

    /// <summary>Where a ray from <paramref name="center"/> at <paramref name="deg"/> leaves the rectangle.</summary>
    private static Vector2 Boundary(Rect r, Vector2 center, float deg)
    {
        float rad = deg * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        // The cosine of 90 degrees comes out as a tiny nonzero float. With the centre on the left
        // edge, a slightly negative X would give distance 0 and collapse the point onto the
        // centre.
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0f;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0f;
        // Distance along the ray to the vertical side it heads for; a ray parallel to that side
        // gets infinity, so the other axis decides.
        float tx = d.X > 0f ? (r.xMax - center.X) / d.X : d.X < 0f ? (r.xMin - center.X) / d.X : float.PositiveInfinity;
        float ty = d.Y > 0f ? (r.yMax - center.Y) / d.Y : d.Y < 0f ? (r.yMin - center.Y) / d.Y : float.PositiveInfinity;
        float t = MathF.Max(0f, MathF.Min(tx, ty));
        var p = center + d * t;
        // Clamping removes rounding that could put the point just outside the rectangle.
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }

    // ---- hits ----

    public override bool Raycast(Vector2 screenPoint, IUiCamera? eventCamera)
    {
        // The enabled state and the raycast filters are checked first, so the texture is read only
        // for points they accept.
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        if (alphaHitTestMinimumThreshold <= 0f) return true;
        // Without a live sprite on a Texture2D there are no pixels to test, and the point counts
        // as hit.
        if (activeSprite is not { texture: Texture2D tex } s) return true;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, screenPoint, eventCamera, out var local)) return false;
        var r = rectTransform.rect;
        var uv = s.outerUV;
        // Turns the local point into a 0 to 1 position in the rectangle, which is then mapped into
        // the sprite's UV range.
        float nx = r.width > 0f ? (local.X - r.xMin) / r.width : 0f;
        float ny = r.height > 0f ? (local.Y - r.yMin) / r.height : 0f;
        var px = tex.GetPixelBilinear(uv.X + (uv.Z - uv.X) * nx, uv.Y + (uv.W - uv.Y) * ny);
        return px.a >= alphaHitTestMinimumThreshold;
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing is prepared in either pass, because the size properties below compute their result
    /// on each read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// A sliced or tiled image asks for at least its left and right borders: 12 and 12 pixels at 2
    /// pixels per unit give 12. Other types can shrink to 0.
    /// </summary>
    public virtual float minWidth => typeValue is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.border.X + s.border.Z) / pixelsPerUnit : 0f;
    public virtual float preferredWidth => activeSprite is { } s ? s.rect.width / pixelsPerUnit : 0f;
    public virtual float flexibleWidth => -1f;
    public virtual float minHeight => typeValue is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.border.Y + s.border.W) / pixelsPerUnit : 0f;
    public virtual float preferredHeight => activeSprite is { } s ? s.rect.height / pixelsPerUnit : 0f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
}
