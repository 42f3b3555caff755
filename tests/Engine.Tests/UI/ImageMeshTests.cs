/*
 * Checks the geometry that Image, RawImage and the shadow effects produce, mostly without drawing
 * a frame. A test builds a graphic on a new canvas, sets its properties and calls GetMesh on a
 * VertexHelper, then looks at positions, texture coordinates or vertex counts. Vertices returns
 * the shared vertices, four to a quad, while Area works on the expanded triangle stream. Positions
 * are relative to the centre of the rectangle, so a 200 by 100 image runs from -100 to 100 and
 * from -50 to 50.
 */
using System.Numerics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using MRect = Handheld.Engine.Mathematics.Rect;

namespace Handheld.Engine.Tests.UI;

public sealed class ImageMeshTests : UiTest
{
    /// <summary>
    /// The border is the same number of pixels on all four sides. With the default 100 pixels per
    /// unit, one sprite pixel takes one canvas unit in these tests.
    /// </summary>
    private static Sprite MakeSprite(int w, int h, float border = 0f, float ppu = 100f) =>
        Sprite.Create(new Texture2D(w, h), new MRect(0, 0, w, h), new Vector2(0.5f, 0.5f), ppu, new Vector4(border));

    private Image MakeImage(Vector2 size, Sprite? sprite = null)
    {
        var canvas = MakeCanvas();
        var img = Rect("Image", canvas.transform, Vector2.Zero, size, typeof(Image)).GetComponent<Image>()!;
        img.sprite = sprite;
        return img;
    }

    /// <summary>
    /// Reads the vertices one by one from the helper, before they are expanded into triangles, so a
    /// plain quad counts as 4 and not 6.
    /// </summary>
    private static List<UIVertex> Vertices(Graphic g, out List<int> indices)
    {
        var vh = new VertexHelper();
        g.GetMesh(vh);
        var list = new List<UIVertex>();
        for (int i = 0; i < vh.currentVertCount; i++) { var v = new UIVertex(); vh.PopulateUIVertex(ref v, i); list.Add(v); }
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        indices = Enumerable.Range(0, vh.currentIndexCount).ToList();
        return list;
    }

    /// <summary>
    /// Sums half the cross product of two edges for each group of three stream vertices. The
    /// absolute value makes the winding irrelevant, but overlapping triangles would count twice. A
    /// 100 by 100 quad gives 5000 + 5000 = 10000.
    /// </summary>
    private static float Area(Graphic g)
    {
        var vh = new VertexHelper();
        g.GetMesh(vh);
        var tris = new List<UIVertex>();
        vh.GetUIVertexStream(tris);
        float area = 0f;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var a = tris[i].position; var b = tris[i + 1].position; var c = tris[i + 2].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// The origin is passed as an int because each fill method has its own origin enum. A quarter
    /// of the 200 wide quad is 50 units, so filling from the left ends at -50 with u at 0.25, and
    /// from the right starts at 50 with u at 0.75. Vertical fills cut y and leave u running from 0
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.25f, -100f, -50f, -50f, 50f, 0f, 0.25f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f, 50f, 100f, -50f, 50f, 0.75f, 1f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, -100f, 100f, -50f, 0f, 0f, 1f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.5f, -100f, 100f, 0f, 50f, 0f, 1f)]
    public void Linear_fills_cut_the_quad_and_its_texture_coordinates(Image.FillMethod method, int origin, float amount,
        float x0, float x1, float y0, float y1, float u0, float u1)
    {
        var img = MakeImage(new Vector2(200, 100), MakeSprite(64, 64));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        var v = Vertices(img, out _);
        Assert.Equal(4, v.Count);
        AssertNear(x0, v.Min(p => p.position.X));
        AssertNear(x1, v.Max(p => p.position.X));
        AssertNear(y0, v.Min(p => p.position.Y));
        AssertNear(y1, v.Max(p => p.position.Y));
        AssertNear(u0, v.Min(p => p.uv0.X));
        AssertNear(u1, v.Max(p => p.uv0.X));
    }

    /// <summary>
    /// An eighth of a full turn is 45 degrees, from the middle of an edge to a corner: a triangle
    /// with two sides of 50, or 1250 of the 10000 units. Half of a 90 degree sweep ends on the
    /// diagonal and covers 5000. Sweeps ending elsewhere would not cover an area proportional to
    /// their angle.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.125f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, true, 0.375f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Right, false, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.875f)]
    [InlineData(Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, false, 0.5f)]
    public void Radial_fills_cover_their_share_of_a_square(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        // On a square, sweeps that end on a diagonal or an edge's middle cover exactly their share of the area.
        var img = MakeImage(new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        AssertNear(10000f * amount, Area(img), 0.5f);
    }

    [Theory]
    [InlineData((int)Image.Origin360.Top, true, 1f)] // from twelve o'clock clockwise: the right half
    [InlineData((int)Image.Origin360.Top, false, -1f)] // anticlockwise: the left half
    public void A_radial_fill_turns_the_way_asked_from_its_origin(int origin, bool clockwise, float side)
    {
        var img = MakeImage(new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = 0.25f;
        var v = Vertices(img, out _);
        // A quarter turn from the top stays in one upper quadrant. Multiplying x by side mirrors
        // the anticlockwise case, so one condition serves both, and the small tolerance admits
        // vertices lying on the axes.
        Assert.All(v, p => Assert.True(p.position.X * side >= -1e-3f && p.position.Y >= -1e-3f));
        // The texture follows the positions: the corner (50, 50) samples the sprite's top-right or top-left.
        Assert.Contains(v, p => MathF.Abs(p.position.Y - 50) < 1e-3f && MathF.Abs(p.uv0.Y - 1f) < 1e-3f);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_full_one_the_whole_quad()
    {
        var img = MakeImage(new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillAmount = 0f;
        // Zero must give no vertices at all, not a quad without area.
        Assert.Empty(Vertices(img, out _));
        img.fillAmount = 1f;
        // A full fill falls back to a single quad of four vertices, with no extra ones from the
        // sweep.
        Assert.Equal(4, Vertices(img, out _).Count);
        img.fillAmount = 7f; // clamped
        Assert.Equal(1f, img.fillAmount);
    }

    /// <summary>
    /// In the last row two borders of 16 need 32 units but the width is 20, so they shrink to 10
    /// each and the inner edges meet at 0, which leaves three distinct x values. The height of 100
    /// has room, so the y borders stay at 16.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 1f, "-100,-84,84,100", "-50,-34,34,50")] // 16 px borders stay 16 units
    [InlineData(400f, 300f, 1f, "-200,-184,184,200", "-150,-134,134,150")] // whatever the size
    [InlineData(200f, 100f, 2f, "-100,-92,92,100", "-50,-42,42,50")] // twice the pixels per unit: half the border
    [InlineData(20f, 100f, 1f, "-10,0,10", "-50,-34,34,50")] // narrower than both borders: they share the width
    public void Nine_slicing_keeps_the_border_at_its_pixel_size(float w, float h, float multiplier, string xs, string ys)
    {
        var img = MakeImage(new Vector2(w, h), MakeSprite(64, 64, border: 16));
        img.type = Image.Type.Sliced;
        img.pixelsPerUnitMultiplier = multiplier;
        var v = Vertices(img, out _);
        // Rounding to three decimals merges edges that differ by float noise, and sorting makes
        // the text independent of vertex order.
        string Distinct(IEnumerable<float> vals) => string.Join(",", vals.Select(x => MathF.Round(x, 3)).Distinct().OrderBy(x => x));
        Assert.Equal(xs, Distinct(v.Select(p => p.position.X)));
        Assert.Equal(ys, Distinct(v.Select(p => p.position.Y)));
        // The border quads sample the sprite's border: 16 of 64 pixels.
        Assert.Equal("0,0.25,0.75,1", Distinct(v.Select(p => p.uv0.X)));
    }

    [Fact]
    public void A_sliced_image_without_its_centre_has_eight_quads()
    {
        var img = MakeImage(new Vector2(200, 100), MakeSprite(64, 64, border: 16));
        img.type = Image.Type.Sliced;
        img.fillCenter = false;
        // Nine slices less the centre leave 8 quads of 4 vertices.
        Assert.Equal(32, Vertices(img, out _).Count);
    }

    [Fact]
    public void Preserving_the_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var img = MakeImage(new Vector2(100, 100), MakeSprite(64, 32));
        img.preserveAspect = true;
        // The 64 by 32 sprite is twice as wide as high, so in a 100 by 100 rectangle it takes the
        // full width and a height of 50, centred from -25 to 25.
        var v = Vertices(img, out _);
        AssertNear(-50, v.Min(p => p.position.X));
        AssertNear(-25, v.Min(p => p.position.Y));
        AssertNear(25, v.Max(p => p.position.Y));
    }

    /// <summary>
    /// The size is pixels times 100 divided by the product of pixels per unit and multiplier: 64 *
    /// 100 / (200 * 1) = 32, and 64 * 100 / (100 * 4) = 16.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 64f, 32f)]
    [InlineData(200f, 1f, 32f, 16f)]
    [InlineData(100f, 4f, 16f, 8f)]
    public void Native_and_preferred_sizes_come_from_the_sprite_pixels(float ppu, float multiplier, float w, float h)
    {
        var img = MakeImage(new Vector2(10, 10), MakeSprite(64, 32, ppu: ppu));
        img.pixelsPerUnitMultiplier = multiplier;
        AssertNear(w, img.preferredWidth);
        AssertNear(h, img.preferredHeight);
        // The rectangle starts at 10 by 10, so the match below shows that the call wrote the size.
        // The preferred sizes above are right before that, as they do not depend on the rectangle.
        img.SetNativeSize();
        AssertNear(new Vector2(w, h), img.rectTransform.rect.size);
    }

    [Fact]
    public void A_raw_image_shows_its_texture_rectangle()
    {
        var canvas = MakeCanvas();
        var raw = Rect("Raw", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(RawImage)).GetComponent<RawImage>()!;
        raw.texture = new Texture2D(8, 8);
        // The rectangle is x, y, width, height, so u runs from 0.25 to 0.25 + 0.5 and v from 0.5
        // to 0.5 + 0.5.
        raw.uvRect = new MRect(0.25f, 0.5f, 0.5f, 0.5f);
        var v = Vertices(raw, out _);
        AssertNear(0.25f, v.Min(p => p.uv0.X));
        AssertNear(0.75f, v.Max(p => p.uv0.X));
        AssertNear(0.5f, v.Min(p => p.uv0.Y));
        AssertNear(1f, v.Max(p => p.uv0.Y));
        Assert.Same(raw.texture, raw.mainTexture);
    }

    [Fact]
    public void Outline_and_shadow_add_tinted_copies_drawn_under_the_original()
    {
        var img = MakeImage(new Vector2(100, 100));
        var shadow = img.sceneObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(4, -6);
        shadow.effectColor = new Color(0, 0, 0, 0.5f);
        var vh = new VertexHelper();
        img.GetMesh(vh);
        // Four vertices of the image and four of its copy.
        Assert.Equal(8, vh.currentVertCount);
        var tris = new List<UIVertex>();
        vh.GetUIVertexStream(tris);
        // First triangle drawn is the copy: offset and tinted.
        Assert.Equal((byte)128, tris[0].color.a);
        // The first six stream vertices are the two triangles of the copy, whose left edge moves
        // from -50 to -46. Being first in the stream is what puts the copy underneath.
        AssertNear(4f - 50f, tris.Take(6).Min(p => p.position.X));
        shadow.enabled = false;
        img.sceneObject.AddComponent<Outline>();
        img.GetMesh(vh);
        // The disabled shadow adds nothing, and the outline adds four copies: 4 + 4 * 4 = 20. The
        // helper still held the earlier mesh, so GetMesh has to start afresh rather than append.
        Assert.Equal(20, vh.currentVertCount);
    }

    [Fact]
    public void An_alpha_threshold_lets_touches_through_transparent_pixels()
    {
        MakeEventSystem();
        var tex = new Texture2D(2, 1);
        tex.SetPixel(0, 0, new Color(1, 1, 1, 0));
        tex.SetPixel(1, 0, Color.white);
        // Point filtering keeps the two pixels from blending. Over 100 units, x = -40 falls at u =
        // 0.1 in the transparent left pixel and x = 40 at u = 0.9 in the opaque right one.
        tex.filterMode = FilterMode.Point;
        var img = MakeImage(new Vector2(100, 100), Sprite.Create(tex));
        img.alphaHitTestMinimumThreshold = 0.5f;
        Step();
        Assert.False(img.Raycast(At(-40, 0), null));
        Assert.True(img.Raycast(At(40, 0), null));
    }
}
