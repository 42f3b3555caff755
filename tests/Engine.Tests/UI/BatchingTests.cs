/*
 * Checks what the interface batcher emits for a canvas: draw commands, vertices, indices and
 * segments. Each test builds a small hierarchy under a canvas, runs Step so that the batch gets
 * built, and inspects the result through EntryOf. The tests cover which graphics may merge into
 * one call, when a batch is reused, how masks, alpha and scaling change the vertices, and how
 * large meshes are split up. Two graphics nested at the end supply meshes with known vertex
 * counts, and their public fields must be set before a build to have an effect on it.
 */
using System.Numerics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class BatchingTests : UiTest
{
    /// <summary>
    /// Single is a check of its own: it throws unless the canvas has exactly one entry.
    /// </summary>
    private static UiDrawEntry EntryOf(Canvas c) => UiSystem.Entries.Single(e => ReferenceEquals(e.canvas, c));

    [Fact]
    public void Neighbours_with_one_texture_share_a_draw_call()
    {
        var canvas = MakeCanvas();
        var sprite = Sprite.Create(new Texture2D(4, 4));
        // The images are 8 wide and 10 apart, so they don't touch. Each is a quad of 4 vertices,
        // 12 together.
        for (int i = 0; i < 3; i++) Rect("I" + i, canvas.transform, new Vector2(i * 10, 0), new Vector2(8, 8), typeof(Image)).GetComponent<Image>()!.sprite = sprite;
        Step();
        Assert.Equal(1, EntryOf(canvas).batch.commands.Count);
        Assert.Equal(12, EntryOf(canvas).batch.vertices.Count);
    }

    [Fact]
    public void Labelled_buttons_that_do_not_overlap_draw_in_one_call_per_state()
    {
        var canvas = MakeCanvas();
        var sprite = Sprite.Create(new Texture2D(4, 4));
        for (int i = 0; i < 5; i++)
        {
            // Items are 50 high and 60 apart, so a label overlaps its own image only. That lets
            // later images move ahead of earlier labels: ten graphics that alternate in the
            // hierarchy end up as two calls, first the images with 6 indices each, then the texts.
            var item = Rect("Item" + i, canvas.transform, new Vector2(0, i * 60), new Vector2(200, 50), typeof(Image));
            item.GetComponent<Image>()!.sprite = sprite;
            var label = Rect("Label", item, Vector2.Zero, new Vector2(180, 40), typeof(Text)).GetComponent<Text>()!;
            label.text = "Button " + i;
        }
        Step();
        var cmds = EntryOf(canvas).batch.commands.Span.ToArray();
        Assert.Equal(new[] { UiShading.Textured, UiShading.Sdf }, cmds.Select(c => c.shading).ToArray());
        Assert.Equal(5 * 6, cmds[0].indexCount);
    }

    [Fact]
    public void Overlapping_graphics_of_other_states_keep_their_hierarchy_order()
    {
        var canvas = MakeCanvas();
        var sprite = Sprite.Create(new Texture2D(4, 4));
        var a = Rect("A", canvas.transform, Vector2.Zero, new Vector2(300, 100), typeof(Image));
        a.GetComponent<Image>()!.sprite = sprite;
        var t = Rect("Text", canvas.transform, Vector2.Zero, new Vector2(300, 100), typeof(Text)).GetComponent<Text>()!;
        t.text = "over A, under B";
        t.alignment = TextAnchor.MiddleCenter;
        // B shares A's state but covers the text between them. Merging it into the first call
        // would draw it under the text, so it needs a third call.
        var b = Rect("B", canvas.transform, Vector2.Zero, new Vector2(300, 100), typeof(Image));
        b.GetComponent<Image>()!.sprite = sprite;
        // A last image that overlaps nothing may join the first call.
        var c = Rect("C", canvas.transform, new Vector2(0, 400), new Vector2(50, 50), typeof(Image));
        c.GetComponent<Image>()!.sprite = sprite;
        Step();
        var cmds = EntryOf(canvas).batch.commands.Span.ToArray();
        Assert.Equal(new[] { UiShading.Textured, UiShading.Sdf, UiShading.Textured }, cmds.Select(x => x.shading).ToArray());
        Assert.Equal(12, cmds[0].indexCount); // A and C
        Assert.Equal(6, cmds[2].indexCount); // B, on top of the text
    }

    [Fact]
    public void A_steady_interface_is_not_rebuilt_and_allocates_nothing_per_frame()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var list = Rect("List", canvas.transform, Vector2.Zero, new Vector2(300, 600), typeof(VerticalLayoutGroup), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        for (int i = 0; i < 20; i++)
        {
            var item = Rect("Item" + i, list, Vector2.Zero, new Vector2(300, 40), typeof(Image), typeof(Button), typeof(LayoutElement));
            item.GetComponent<LayoutElement>()!.preferredHeight = 40;
            Rect("Label", item, Vector2.Zero, new Vector2(200, 30), typeof(Text)).GetComponent<Text>()!.text = "Item " + i;
        }
        // Rests the pointer over the list, so the measured frames include hover handling as well
        // as drawing.
        pointer.Set(0, At(0, 0), false, hovers: true);
        // Lets layout, the first batch builds and the hover settle, so that their one-time work
        // stays out of the measured frames.
        Step(30);
        // Guards the zeros below, which an interface that draws nothing would also meet.
        Assert.True(UiSystem.stats.drawCalls > 0);

        long allocated = FewestAllocatedBytes(() => Step(20));
        Assert.Equal(0, UiSystem.stats.batchesRebuilt);
        Assert.Equal(0, allocated);

        // A colour change rebuilds once, then the batch is reused again.
        list.GetChild(3).GetComponent<Image>()!.color = Color.red;
        // batchesRebuilt counts the latest frame and not a running total: it reads 1 here and is
        // back at 0 one step later.
        Step();
        Assert.Equal(1, UiSystem.stats.batchesRebuilt);
        Step();
        Assert.Equal(0, UiSystem.stats.batchesRebuilt);
    }

    [Fact]
    public void A_rect_mask_cuts_geometry_exactly_at_its_edges()
    {
        var canvas = MakeCanvas();
        var mask = Rect("Mask", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(RectMask2D));
        var wide = Rect("Wide", mask, Vector2.Zero, new Vector2(400, 50), typeof(Image));
        Rect("Outside", mask, new Vector2(500, 0), new Vector2(50, 50), typeof(Image));
        Step();
        var verts = EntryOf(canvas).batch.vertices.Span.ToArray();
        // Assert.All passes on an empty array, so the range check below needs this first.
        Assert.NotEmpty(verts);
        // Clip space: the mask spans screen x 490..590 of 1080.
        float left = 2f * 490 / ScreenW - 1f, right = 2f * 590 / ScreenW - 1f;
        // In numbers, the clip range is about -0.0926 to 0.0926. The small tolerance is for float
        // rounding only.
        Assert.All(verts, v => Assert.InRange(v.position.X, left - 1e-4f, right + 1e-4f));
        // The texture coordinates were cut with the positions: the middle quarter of the image.
        AssertNear(0.375f, verts.Min(v => v.uv0.X));
        AssertNear(0.625f, verts.Max(v => v.uv0.X));
        // The image fully outside contributes nothing.
        Assert.Equal(1, EntryOf(canvas).batch.commands.Count);
        Assert.NotNull(wide);
    }

    [Fact]
    public void Group_alpha_and_the_tint_multiply_vertex_colours_and_a_hidden_mask_graphic_is_not_drawn()
    {
        var canvas = MakeCanvas();
        var panel = Rect("Panel", canvas.transform, Vector2.Zero, new Vector2(200, 200), typeof(CanvasGroup), typeof(Image), typeof(Mask));
        panel.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        panel.GetComponent<Mask>()!.showMaskGraphic = false;
        var child = Rect("Child", panel, Vector2.Zero, new Vector2(50, 50), typeof(Image)).GetComponent<Image>()!;
        child.color = new Color(1, 0, 0, 1);
        child.canvasRenderer.SetColor(new Color(1, 1, 1, 0.5f));
        Step();
        var verts = EntryOf(canvas).batch.vertices.Span.ToArray();
        Assert.Equal(4, verts.Length); // only the child
        // Three alphas multiply: 1 from the graphic, 0.5 from the group and 0.5 from the
        // renderer's tint. 255 * 0.25 = 63.75, which rounds to 64.
        Assert.All(verts, v => Assert.Equal(new Color32(255, 0, 0, 64), v.color));

        panel.GetComponent<CanvasGroup>()!.alpha = 0f;
        // A group alpha of 0 drops the geometry altogether; it does not emit transparent vertices.
        Step();
        Assert.Equal(0, EntryOf(canvas).batch.vertices.Count);
    }

    [Fact]
    public void Overlay_vertices_land_in_clip_space_where_the_screen_pixels_are()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(540, 960); // scale 2
        var corner = Rect("Corner", canvas.transform, Vector2.Zero, new Vector2(54, 96), typeof(Image));
        // Anchors and pivot at zero pin the rect to the canvas's bottom-left corner, which must
        // land at clip (-1, -1).
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;
        Step();
        var verts = EntryOf(canvas).batch.vertices.Span.ToArray();
        // 54 x 96 canvas units at scale 2 cover the bottom-left tenth of the screen: clip -1 to -0.8.
        AssertNear(-1f, verts.Min(v => v.position.X));
        AssertNear(-0.8f, verts.Max(v => v.position.X));
        AssertNear(-1f, verts.Min(v => v.position.Y));
        AssertNear(-0.8f, verts.Max(v => v.position.Y));
        // An overlay has no perspective, so W stays 1 and the positions can be compared without
        // dividing.
        Assert.All(verts, v => Assert.Equal(1f, v.position.W));
    }

    [Fact]
    public void A_custom_mesh_graphic_draws_what_it_populates()
    {
        var canvas = MakeCanvas();
        var tri = Rect("Tri", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(TriangleGraphic)).GetComponent<TriangleGraphic>()!;
        Step();
        Assert.Equal(3, EntryOf(canvas).batch.vertices.Count);
        // uv1 is set by the graphic alone, so this shows that the extra channel passes through the
        // batch unchanged.
        Assert.Equal(new Vector4(7, 8, 9, 10), EntryOf(canvas).batch.vertices[2].uv1);
        tri.corners = 4;
        // corners is a plain field and tells nobody that it changed; this call asks for the mesh
        // to be populated again in the next step.
        tri.SetVerticesDirty();
        Step();
        Assert.Equal(4, EntryOf(canvas).batch.vertices.Count);
    }

    [Fact]
    public void More_vertices_than_16_bit_indices_reach_go_into_further_segments()
    {
        var canvas = MakeCanvas();
        var a = Rect("A", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(GridGraphic)).GetComponent<GridGraphic>()!;
        var b = Rect("B", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(GridGraphic)).GetComponent<GridGraphic>()!;
        // Set before the first step, so the first build already sees these counts and no dirty
        // call is needed. Together they make 80,000 vertices, beyond the 65,536 that 16-bit
        // indices can tell apart, so B opens a second segment at vertex 40,000.
        a.quads = b.quads = 10000; // 40,000 vertices each
        Step();
        var batch = EntryOf(canvas).batch;
        Assert.Equal(2, batch.segments.Count);
        Assert.Equal(40000, batch.segments[1].vertexStart);
        var cmds = batch.commands.Span.ToArray();
        Assert.Equal(new[] { 0, 1 }, cmds.Select(c => c.segment).ToArray());
        // Indices count from their segment's first vertex.
        var second = batch.indices.Span[batch.segments[1].indexStart..];
        Assert.Equal(39999, second.ToArray().Max());

        a.quads = 17000; // 68,000 vertices: more than one draw can index
        a.SetVerticesDirty();
        Step();
        // One command remains for two graphics: a mesh too large for one segment is not split over
        // several.
        Assert.Single(EntryOf(canvas).batch.commands.Span.ToArray());
    }

    /// <summary>
    /// Emits quads * 4 vertices, with none shared between neighbours, so a test can pick an exact
    /// vertex count.
    /// </summary>
    private sealed class GridGraphic : MaskableGraphic
    {
        public int quads = 1;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            for (int i = 0; i < quads; i++)
            {
                // The index of this quad's first vertex. Both triangles are offset by it; without
                // it they would all point at the first quad.
                int s = vh.currentVertCount;
                // Rows of 100 unit quads: i / 100 is an integer division, so quad 250 sits at x =
                // 50, y = 2.
                float x = i % 100, y = i / 100;
                vh.AddVert(new Vector3(x, y, 0), color, Vector2.Zero);
                vh.AddVert(new Vector3(x, y + 1, 0), color, Vector2.Zero);
                vh.AddVert(new Vector3(x + 1, y + 1, 0), color, Vector2.Zero);
                vh.AddVert(new Vector3(x + 1, y, 0), color, Vector2.Zero);
                vh.AddTriangle(s, s + 1, s + 2);
                vh.AddTriangle(s + 2, s + 3, s);
            }
        }
    }

    /// <summary>
    /// Draws a triangle, or with corners at 4 a second one below it, so that a changed field shows
    /// up as a changed vertex count.
    /// </summary>
    private sealed class TriangleGraphic : MaskableGraphic
    {
        public int corners = 3;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            vh.Clear();
            var r = rectTransform.rect;
            Color32 c = color;
            // Four different values, so that swapped or lost components would be noticed.
            var uv1 = new Vector4(7, 8, 9, 10);
            vh.AddVert(new Vector3(r.xMin, r.yMin, 0), c, Vector4.Zero, uv1, Vector3.Zero, Vector4.Zero);
            vh.AddVert(new Vector3(r.center.X, r.yMax, 0), c, Vector4.Zero, uv1, Vector3.Zero, Vector4.Zero);
            vh.AddVert(new Vector3(r.xMax, r.yMin, 0), c, Vector4.Zero, uv1, Vector3.Zero, Vector4.Zero);
            vh.AddTriangle(0, 1, 2);
            if (corners == 4)
            {
                // The fourth corner hangs 10 below the bottom edge, and its triangle reuses
                // vertices 0 and 2, so only one vertex is added.
                vh.AddVert(new Vector3(r.center.X, r.yMin - 10, 0), c, Vector4.Zero, uv1, Vector3.Zero, Vector4.Zero);
                vh.AddTriangle(0, 2, 3);
            }
        }
    }
}
