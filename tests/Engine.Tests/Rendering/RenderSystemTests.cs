/*
 * Checks what a rendered frame consists of: which cameras run, what each draws and in what order,
 * where the result goes, and when shadow maps are redrawn or reused. A test sets up a scene with
 * the RenderingTest helpers, calls Step, then reads the fake backend's records and
 * RenderSystem.stats, both of which describe the latest frame. Tests of reuse therefore depend on
 * the number of steps taken, since one frame leaves behind the state that the next may keep.
 * Quality settings, shader globals and the render system are static, so they are shared by
 * everything in a test.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering;

public sealed class RenderSystemTests : RenderingTest
{
    /// <summary>
    /// Each renderer sits on a layer of its own and each camera sees at most one of them, so the
    /// list of names drawn by a camera shows directly whether its mask was honoured.
    /// </summary>
    [Fact]
    public void Cameras_draw_in_depth_order_and_only_the_layers_of_their_culling_mask()
    {
        var world = MakeRenderer("world", new Vector3(0, 0, 0), layer: 0);
        var ui3d = MakeRenderer("ui3d", new Vector3(0, 0, 0), layer: 8);
        var studio = MakeRenderer("studio", new Vector3(0, 0, 0), layer: 31);
        // Created first but deeper: drawn last. Equal depths keep creation order.
        var overlay = MakeCamera("overlay", new Vector3(0, 0, -5), Vector3.Zero, depth: 5, mask: 1 << 8);
        // All bits are set except 8 and 31, so this camera sees the world on layer 0 but neither
        // of the other two renderers.
        var main = MakeCamera("main", new Vector3(0, 0, -5), Vector3.Zero, depth: -1, mask: ~(1 << 8) & ~(1 << 31));
        var studioCam = MakeCamera("studioCam", new Vector3(0, 0, -5), Vector3.Zero, depth: 5, mask: 1 << 31);
        var none = MakeCamera("none", new Vector3(0, 0, -5), Vector3.Zero, depth: 0, mask: 0);
        Step();

        // Depths run -1, 0, 5, 5. The two at depth 5 keep the order they were made in, which puts
        // overlay before studioCam.
        Assert.Equal([main, none, overlay, studioCam], backend.CameraOrder());
        Assert.Equal("world", Names(backend.DrawnBy(main)));
        Assert.Equal("ui3d", Names(backend.DrawnBy(overlay)));
        Assert.Equal("studio", Names(backend.DrawnBy(studioCam)));
        Assert.Empty(backend.DrawnBy(none));
        // A camera with an empty mask still runs and is counted, hence four cameras but three draw
        // calls.
        Assert.Equal(4, RenderSystem.stats.cameras);
        Assert.Equal(3, RenderSystem.stats.drawCalls);
        Assert.True(world.isVisible && ui3d.isVisible && studio.isVisible);
    }

    [Fact]
    public void Disabled_cameras_renderers_and_inactive_or_destroyed_objects_are_not_drawn()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        var off = MakeCamera("off", new Vector3(0, 0, -5), Vector3.Zero);
        off.enabled = false;
        var shown = MakeRenderer("shown", Vector3.Zero);
        var disabled = MakeRenderer("disabled", Vector3.Zero);
        disabled.enabled = false;
        var hidden = MakeRenderer("hidden", Vector3.Zero);
        hidden.sceneObject.SetActive(false);
        var parent = new SceneObject("parent");
        var child = MakeRenderer("child", Vector3.Zero);
        // The child is itself active and enabled throughout; it drops out later only because its
        // parent is switched off.
        child.transform.SetParent(parent.transform);
        var gone = MakeRenderer("gone", Vector3.Zero);
        EngineObject.DestroyImmediate(gone.sceneObject);
        Step();
        // False sorts before true, so this moves the child to the end and keeps the check
        // independent of the draw order.
        Assert.Equal("shown,child", Names(backend.DrawnBy(cam).OrderBy(r => r.name == "child")));
        Assert.Empty(backend.DrawnBy(off));

        // Both changes go the opposite way in one frame: the child disappears through its parent,
        // and the renderer that was disabled appears.
        parent.SetActive(false);
        disabled.enabled = true;
        Step();
        Assert.Equal("disabled,shown", Names(backend.DrawnBy(cam).OrderBy(r => r.name)));
        Assert.False(child.isVisible);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0, 0, 540, 1170)]
    [InlineData(0.25f, 0.5f, 0.5f, 0.5f, 135, 585, 270, 585)]
    [InlineData(-0.5f, 0.9f, 1f, 0.5f, 0, 1053, 270, 117)]
    public void Cameras_clear_and_draw_inside_their_viewport_rect(float x, float y, float w, float h, int px, int py, int pw, int ph)
    {
        // The first case shows a screen of 540 by 1170. In the second, 0.25 * 540 = 135 and 0.5 *
        // 1170 = 585. In the third the rect runs from -0.5 to 0.5 across and 0.9 to 1.4 up, and is
        // cut to the screen: 270 wide from 0, and 117 high from 1053.
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        cam.rect = new Rect(x, y, w, h);
        MakeRenderer("cube", Vector3.Zero);
        Step();
        var expected = new PixelRect(px, py, pw, ph);
        // The pattern "is Clear or Draw" is tested as a whole, so the camera condition covers both
        // kinds of record.
        Assert.All(backend.Records.Where(r => r.camera == cam && r.kind is RenderRecordKind.Clear or RenderRecordKind.Draw),
            r => Assert.Equal(expected, r.viewport));
        // First throws if nothing was drawn, so this also makes sure there was a draw to check. A
        // null target stands for the screen.
        Assert.Null(backend.Records.First(r => r.kind == RenderRecordKind.Draw).target);
    }

    [Fact]
    public void An_empty_viewport_renders_nothing()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        // The rect starts at 1.2, to the right of the screen's edge at 1, so nothing is left after
        // cutting. The camera is then skipped altogether, without even a clear.
        cam.rect = new Rect(1.2f, 0, 0.5f, 1);
        MakeRenderer("cube", Vector3.Zero);
        Step();
        Assert.DoesNotContain(backend.Records, r => r.camera == cam);
    }

    [Theory]
    [InlineData(CameraClearFlags.Skybox, true, true, true)]
    [InlineData(CameraClearFlags.SolidColor, true, true, false)]
    [InlineData(CameraClearFlags.Depth, false, true, false)]
    [InlineData(CameraClearFlags.Nothing, false, false, false)]
    public void Clear_flags_decide_the_clear_and_the_sky(CameraClearFlags flags, bool color, bool depth, bool sky)
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        cam.clearFlags = flags;
        cam.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        MakeRenderer("opaque", Vector3.Zero);
        // The sprite shader is in the transparent queue, which gives the sky a draw on either side
        // of it to be placed between.
        MakeRenderer("glass", new Vector3(0, 0, 1), new Material(Shader.Find("Sprites/Default")));
        Step();
        var mine = backend.Records.Where(r => r.camera == cam).ToList();
        var clears = mine.Where(r => r.kind == RenderRecordKind.Clear).ToList();
        // A camera that clears nothing must leave out the clear call, and not issue one with both
        // parts switched off.
        if (!color && !depth) Assert.Empty(clears);
        else
        {
            var clear = Assert.Single(clears);
            Assert.Equal((color, depth), (clear.clearColor, clear.clearDepth));
            Assert.Equal(cam.backgroundColor, clear.color);
        }
        // FindIndex gives -1 when there is no sky record, so a position of zero or more means that
        // a sky was drawn.
        int skyAt = mine.FindIndex(r => r.kind == RenderRecordKind.Sky);
        Assert.Equal(sky, skyAt >= 0);
        if (sky)
        {
            // After the opaque draws, before the transparent ones.
            Assert.True(mine.FindIndex(r => r.renderer?.name == "opaque") < skyAt);
            Assert.True(mine.FindIndex(r => r.renderer?.name == "glass") > skyAt);
            // No material on the sky record means the built-in gradient; a skybox set in
            // RenderSettings would appear here.
            Assert.Null(mine[skyAt].material);
        }
    }

    [Fact]
    public void A_skybox_material_replaces_the_gradient_sky()
    {
        MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        var sky = new Material(Shader.Find("Unlit/Color")) { name = "My sky" };
        RenderSettings.skybox = sky;
        Step();
        Assert.Same(sky, backend.Records.Single(r => r.kind == RenderRecordKind.Sky).material);
    }

    [Fact]
    public void Renderers_outside_the_frustum_are_culled()
    {
        // The camera sits at the origin looking along +z with a far plane of 100, so each of the
        // next three renderers misses the view for a different reason: behind it, beyond it, or to
        // the side.
        var cam = MakeCamera("cam", Vector3.Zero, Vector3.UnitZ);
        cam.farClipPlane = 100f;
        var ahead = MakeRenderer("ahead", new Vector3(0, 0, 10));
        var behind = MakeRenderer("behind", new Vector3(0, 0, -10));
        var tooFar = MakeRenderer("tooFar", new Vector3(0, 0, 150));
        var aside = MakeRenderer("aside", new Vector3(60, 0, 10));
        // Its centre is outside but its scaled box reaches into view.
        var big = MakeRenderer("big", new Vector3(30, 0, 10));
        // A cube of size 1 centred at x = 30 and stretched by 60 spans x from 0 to 60, so it
        // touches the middle of the view. Culling by centre would lose it.
        big.transform.localScale = new Vector3(60, 1, 1);
        Step();
        Assert.Equal("ahead,big", Names(backend.DrawnBy(cam).OrderBy(r => r.name)));
        // Behind, tooFar and aside are the three. The stretched cube is not among them.
        Assert.Equal(3, RenderSystem.stats.culledRenderers);
        Assert.True(ahead.isVisible);
        Assert.False(behind.isVisible || tooFar.isVisible || aside.isVisible);

        // Turning the camera round swaps the result, which shows that visibility is worked out
        // anew each frame.
        cam.transform.LookAt(new Vector3(0, 0, -10));
        Step();
        Assert.True(behind.isVisible);
        Assert.False(ahead.isVisible);
    }

    [Fact]
    public void Renderer_bounds_are_the_world_box_of_the_moved_mesh()
    {
        var r = MakeRenderer("r", new Vector3(1, 2, 3));
        r.transform.localScale = new Vector3(2, 4, 6);
        var b = r.bounds;
        // The cube mesh has sides of 1 around its own centre, so the world box takes its centre
        // from the position and its size from the scale.
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        Assert.Equal(new Vector3(2, 4, 6), b.size);
        r.transform.rotation = Rotation.Euler(0, 90, 0);
        var turned = r.bounds.size;
        // A quarter turn about Y swaps the sides along X and Z: 2 by 6 becomes 6 by 2. The box is
        // aligned to the world axes, so it must be rebuilt from the turned mesh.
        Assert.Equal(6f, turned.X, 3);
        Assert.Equal(2f, turned.Z, 3);
        r.localBounds = new Bounds(Vector3.Zero, Vector3.One * 10);
        // Local bounds set by hand replace those of the mesh but are still scaled and turned: 10
        // times (2, 4, 6) is (20, 40, 60), and the quarter turn makes it (60, 40, 20).
        Assert.Equal(new Vector3(60, 40, 20), r.bounds.size, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Opaque_draws_are_grouped_by_material_and_transparent_ones_go_back_to_front()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var red = Lit("red", Color.red);
        var blue = Lit("blue", Color.blue);
        // Red and blue alternate in creation order, so drawing in that order would switch material
        // five times.
        for (int i = 0; i < 6; i++) MakeRenderer("o" + i, new Vector3(i - 3, 0, 0), i % 2 == 0 ? red : blue);
        var glass = new Material(Shader.Find("Sprites/Default")) { name = "glass" };
        MakeRenderer("near", new Vector3(0, 0, -2), glass);
        MakeRenderer("far", new Vector3(0, 0, 6), glass);
        MakeRenderer("mid", new Vector3(0, 0, 2), glass);
        var onTop = MakeRenderer("onTop", new Vector3(0, 0, 8), glass);
        // This one and the next are the farthest away, so by distance alone they would be drawn
        // first. Sorting order must outrank distance, and sorting layer must outrank sorting
        // order, even one of -5.
        onTop.sortingOrder = 1;
        var upperLayer = MakeRenderer("upperLayer", new Vector3(0, 0, 9), glass);
        upperLayer.sortingLayerID = 1;
        upperLayer.sortingOrder = -5;
        Step();
        var names = backend.DrawnBy(cam).Select(r => r.name).ToList();
        var opaque = backend.Draws.Where(d => d.material == red || d.material == blue).Select(d => d.material).ToList();
        Assert.Equal(6, opaque.Count);
        Assert.Equal(1, opaque.Zip(opaque.Skip(1)).Count(p => p.First != p.Second)); // one switch only
        // The first six names are the opaque draws. Within the rest, equal layer and order leave
        // distance to decide: z = 6, 2, then -2 as seen from z = -10.
        Assert.Equal(["far", "mid", "near", "onTop", "upperLayer"], names.Skip(6));
        // One batch each for red, blue and glass. The five glass draws follow one another, so they
        // stay in one batch.
        Assert.Equal(3, RenderSystem.stats.batches);
    }

    [Fact]
    public void Opaque_draws_go_near_to_far_by_distance_band_before_state_order()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var a = Lit("a");
        var b = Lit("b");
        // This renderer is 70 units from the camera and the two others about 3, which puts them in
        // different distance bands.
        MakeRenderer("far a", new Vector3(0, 0, 60), a);
        MakeRenderer("near b", new Vector3(0, 0, -7), b);
        MakeRenderer("near a", new Vector3(1, 0, -7), a);
        Step();
        // The far draw of "a" waits for the near ones even though it shares their first material.
        Assert.Equal("near a,near b,far a", Names(backend.DrawnBy(cam)));
        // The order a, b, a costs three batches where grouping by material alone would need two.
        // Near things are drawn first in spite of that.
        Assert.Equal(3, RenderSystem.stats.batches);
    }

    [Fact]
    public void Render_queue_of_the_material_overrides_the_shaders()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var late = Lit("late");
        late.renderQueue = RenderQueue.Overlay;
        // Another material from the same helper still reports Geometry, so the override is held by
        // the material it was set on and not by the shader.
        Assert.Equal(RenderQueue.Geometry, Lit("x").renderQueue);
        MakeRenderer("a", new Vector3(0, 0, 5), late);
        MakeRenderer("b", new Vector3(0, 0, 0));
        Step();
        Assert.Equal("b,a", Names(backend.DrawnBy(cam)));
    }

    [Fact]
    public void Each_material_slot_draws_its_sub_mesh_and_extra_materials_draw_the_last_one_again()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var mesh = Primitives.Cube();
        var tris = mesh.triangles;
        mesh.subMeshCount = 2;
        // The cube has 36 indices, so each sub-mesh gets 18, or six triangles.
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        var r = MakeRenderer("two", Vector3.Zero, mesh: mesh);
        Material a = Lit("a", Color.red), b = Lit("b", Color.green), c = Lit("c", Color.blue);
        r.sharedMaterials = [a, b, c];
        Step();
        var draws = backend.Draws.Select(d => (d.material!.name, d.subMesh)).OrderBy(x => x.name).ToList();
        // Three materials meet two sub-meshes: the third has no sub-mesh of its own and draws the
        // last one, index 1, a second time. Sorting by material name takes draw order out of the
        // comparison.
        Assert.Equal([("a", 0), ("b", 1), ("c", 1)], draws);
    }

    // A cube whose index list is cut into sub-meshes at the given index positions.
    private static Mesh CubeInParts(params int[] cuts)
    {
        var mesh = Primitives.Cube();
        var tris = mesh.triangles;
        // N cuts give N + 1 parts. The cuts must rise and stay within the index count, since a
        // range that runs backwards throws, and they should be multiples of 3 so that no triangle
        // is split.
        mesh.subMeshCount = cuts.Length + 1;
        int from = 0;
        for (int i = 0; i <= cuts.Length; i++)
        {
            // The last part has no cut of its own and runs to the end of the list. For cuts 6, 12,
            // 24 the parts are 0-6, 6-12, 12-24 and 24-36, or 2, 2, 4 and 4 triangles.
            int to = i < cuts.Length ? cuts[i] : tris.Length;
            mesh.SetTriangles(tris[from..to], i);
            from = to;
        }
        return mesh;
    }

    [Fact]
    public void Sub_meshes_in_a_row_with_materials_that_draw_alike_go_in_one_draw_until_a_material_changes()
    {
        var r = MakeRenderer("cell", Vector3.Zero, mesh: CubeInParts(6, 12, 24));
        MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        // Four separate materials with the same settings. They differ in name, which must not keep
        // them apart.
        Material lawn = Lit("lawn"), paving = Lit("paving"), glass = Lit("glass"), stone = Lit("stone");
        r.sharedMaterials = [lawn, paving, glass, stone];
        // Writes each draw as first sub-mesh + number of sub-meshes covered, so 0+4 is a single
        // draw of all four. It is ordered by sub-mesh because a transparent part may be drawn at
        // another time.
        string Spans() => string.Join(" ", backend.Draws.OrderBy(d => d.subMesh).Select(d => $"{d.subMesh}+{d.subMeshSpan}"));

        Step();
        Assert.Equal("0+4", Spans());
        Assert.Equal(12, RenderSystem.stats.triangles);

        // Each change to a material in the row splits it there, and undoing the change joins it again.
        glass.SetFloat("_RimStrength", 0.5f);
        Step();
        // Only the third material changed, yet the fourth also gets a draw of its own: a run
        // covers neighbouring sub-meshes and cannot reach across the odd one.
        Assert.Equal("0+2 2+1 3+1", Spans());
        glass.SetFloat("_RimStrength", paving.GetFloat("_RimStrength"));
        // From here the four are given the same explicit value, so that they draw alike again
        // whatever value they started from.
        glass.SetFloat("_RimStrength", 0f);
        stone.SetFloat("_RimStrength", 0f);
        lawn.SetFloat("_RimStrength", 0f);
        paving.SetFloat("_RimStrength", 0f);
        Step();
        Assert.Equal("0+4", Spans());
        paving.EnableKeyword("_GLOSS");
        Step();
        // The keyword isolates the second sub-mesh. The two after it still match each other and
        // stay together.
        Assert.Equal("0+1 1+1 2+2", Spans());
        paving.DisableKeyword("_GLOSS");
        stone.renderQueue = RenderQueue.Transparent;
        Step();
        // A different queue also ends a run, because the transparent part belongs to a later stage
        // of the frame.
        Assert.Equal("0+3 3+1", Spans());
        stone.renderQueue = -1;
        r.sharedMaterials = [lawn, paving, Lit("other", Color.red), stone];
        Step();
        // The red one in the third slot parts its neighbours. Splitting changes the number of
        // draws but not what is drawn, so the triangle count stays at the cube's twelve.
        Assert.Equal("0+2 2+1 3+1", Spans());
        Assert.Equal(12, RenderSystem.stats.triangles);
    }

    [Fact]
    public void A_one_off_render_draws_a_disabled_camera_into_its_target_and_restores_the_active_target()
    {
        MakeRenderer("cube", Vector3.Zero);
        var previous = new RenderTexture(64, 64) { name = "previous" };
        var frame = new RenderTexture(256, 208) { name = "ready frame" };
        var cam = MakeCamera("preview", new Vector3(0, 0, -5), Vector3.Zero);
        // Being disabled keeps the camera out of the normal frame, which the first Step confirms.
        // Render called directly draws it all the same.
        cam.enabled = false;
        cam.targetTexture = frame;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0, 1, 0, 1);
        Step();
        Assert.DoesNotContain(backend.Records, r => r.camera == cam);

        // Set to something other than the screen, so that putting the active target back can be
        // told apart from simply resetting it to null.
        RenderTexture.active = previous;
        cam.Render();
        var records = backend.Records.ToList();
        // Nobody called Create on the texture; rendering into it has to do that.
        Assert.True(frame.IsCreated());
        Assert.Equal("cube", Names(backend.DrawnBy(cam)));
        Assert.All(records.Where(r => r.camera == cam && r.kind == RenderRecordKind.Draw), r =>
        {
            Assert.Same(frame, r.target);
            // With a target texture the viewport is measured against the texture's 256 by 208 and
            // not against the screen.
            Assert.Equal(new PixelRect(0, 0, 256, 208), r.viewport);
        });
        var lastTarget = records.Last(r => r.kind == RenderRecordKind.SetTarget);
        // The restoration must reach the backend as the last target change, and not just the
        // property, or later drawing would land in the frame texture.
        Assert.Same(previous, lastTarget.target);
        Assert.Same(previous, RenderTexture.active);

        // The picture can be read back from the texture it was drawn into.
        RenderTexture.active = frame;
        var copy = new Texture2D(4, 4);
        // ReadPixels takes its pixels from the active render texture, which is why frame is made
        // active first. The green clear colour of 1 comes back as the byte 255.
        copy.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        Assert.Equal(new Color32(0, 255, 0, 255), (Color32)copy.GetPixel(2, 2));
    }

    [Fact]
    public void Camera_aspect_set_for_a_one_off_render_shapes_its_projection()
    {
        MakeRenderer("cube", Vector3.Zero);
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        cam.enabled = false;
        cam.targetTexture = new RenderTexture(768, 512);
        cam.aspect = 1.5f;
        // In a perspective matrix M11 is M22 divided by the aspect, so the quotient gives the
        // aspect back: 768 / 512 = 1.5.
        Assert.Equal(1.5f, cam.projectionMatrix.M22 / cam.projectionMatrix.M11, 4);
        cam.Render();
        Assert.Single(backend.DrawnBy(cam));
    }

    [Fact]
    public void Post_materials_draw_the_camera_image_into_its_destination()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        // The upper half of the screen: 540 by 585 pixels starting at y = 585. An offset viewport
        // shows whether the offset is applied in the right one of the two steps.
        cam.rect = new Rect(0, 0.5f, 1, 0.5f);
        var post = new Material(Shader.Find("Hidden/Blit")) { name = "post" };
        cam.postMaterials.Add(post);
        MakeRenderer("cube", Vector3.Zero);
        Step();
        var draw = backend.Draws.Single();
        Assert.NotNull(draw.target);
        // The scene is drawn into a buffer the size of the viewport, so here it starts at (0, 0).
        // The offset of 585 comes in when the buffer is copied to the screen.
        Assert.Equal(new PixelRect(0, 0, 540, 585), draw.viewport);
        var blit = backend.Records.Single(r => r.kind == RenderRecordKind.Blit);
        Assert.Same(post, blit.material);
        // Ties the two steps together: the texture drawn into is the one the post material reads.
        Assert.Same(draw.target, blit.source);
        Assert.Null(blit.target);
        Assert.Equal(new PixelRect(0, 585, 540, 585), blit.viewport);
    }

    public static TheoryData<CameraClearFlags, bool, bool, bool> SingleSampleCases => new()
    {
        // clear, screen multisampled, own target, drawn apart and copied
        { CameraClearFlags.Skybox, true, false, true },
        { CameraClearFlags.SolidColor, true, false, true },
        // A camera drawn over what lies below must blend into the screen itself.
        { CameraClearFlags.Depth, true, false, false },
        { CameraClearFlags.Nothing, true, false, false },
        { CameraClearFlags.Skybox, false, false, false },
        { CameraClearFlags.Skybox, true, true, false },
    };

    [Theory]
    [MemberData(nameof(SingleSampleCases))]
    public void A_camera_covering_a_multisampled_screen_draws_into_a_single_sample_buffer_copied_into_its_viewport(
        CameraClearFlags clear, bool multisampled, bool ownTarget, bool apart)
    {
        // Must be set before the frame is drawn, as the choice between drawing straight to the
        // screen and going through a buffer depends on it.
        backend.screenMultisampled = multisampled;
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        cam.clearFlags = clear;
        cam.rect = new Rect(0, 0.5f, 1, 0.5f);
        var own = ownTarget ? new RenderTexture(100, 50) { name = "own" } : null;
        cam.targetTexture = own;
        MakeRenderer("cube", Vector3.Zero);
        Step();
        var draw = backend.Draws.Single();
        var blits = backend.Records.Where(r => r.kind == RenderRecordKind.Blit).ToList();
        if (!apart)
        {
            // Covers both direct cases: own is the camera's texture if it has one and null
            // otherwise, and null as target means the screen.
            Assert.Same(own, draw.target);
            Assert.Empty(blits);
            return;
        }
        Assert.NotNull(draw.target);
        Assert.Equal(new PixelRect(0, 0, 540, 585), draw.viewport);
        var copy = Assert.Single(blits);
        // The buffer that took the draw is what gets copied, with the viewport's offset applied by
        // the copy, as with post materials.
        Assert.Same(draw.target, copy.source);
        Assert.Null(copy.target);
        Assert.Equal(new PixelRect(0, 585, 540, 585), copy.viewport);
        // One pass into a buffer and one copy: the extra work for this camera is exactly that, and
        // no second buffer is used.
        Assert.Equal(1, RenderSystem.stats.targetPasses);
        Assert.Equal(1, RenderSystem.stats.blits);
    }

    private sealed class Tint : ImageEffect
    {
        public readonly List<(RenderTexture source, RenderTexture? destination)> calls = new();
        /// <summary>
        /// Notes which textures it was given, then hands over to the base method. Tint draws
        /// nothing itself, so the blits counted in the test depend on that call.
        /// </summary>
        public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            calls.Add((source, destination));
            base.OnRenderImage(source, destination);
        }
    }

    [Fact]
    public void Image_effects_chain_in_component_order_into_the_cameras_target()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -5), Vector3.Zero);
        var target = new RenderTexture(100, 50) { name = "target" };
        cam.targetTexture = target;
        var first = cam.sceneObject.AddComponent<Tint>();
        var second = cam.sceneObject.AddComponent<Tint>();
        var disabled = cam.sceneObject.AddComponent<Tint>();
        // Disabled effects must be left out of the chain itself, and not just skipped when called,
        // or the second effect would not be the one that writes to the target.
        disabled.enabled = false;
        Step();
        Assert.Single(first.calls);
        Assert.Single(second.calls);
        Assert.Empty(disabled.calls);
        var (src1, dst1) = first.calls[0];
        var (src2, dst2) = second.calls[0];
        Assert.NotNull(dst1);
        // The output of the first effect is the input of the second. The last enabled effect
        // writes straight to the camera's target, so two effects need two blits and no final copy.
        Assert.Same(dst1, src2);
        Assert.Same(target, dst2);
        // An effect must not read the texture that it writes, so the two inputs have to be
        // different textures.
        Assert.NotSame(src1, src2);
        var blits = backend.Records.Where(r => r.kind == RenderRecordKind.Blit).ToList();
        Assert.Equal(2, blits.Count);
        Assert.Same(target, blits[1].target);
        Assert.Equal(new PixelRect(0, 0, 100, 50), blits[1].viewport);
    }

    [Fact]
    public void A_casters_opaque_sub_meshes_in_a_row_go_into_the_shadow_map_in_one_draw()
    {
        var sun = SoftSun();
        MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        // Cuts at 6, 12, 18 and 30 give five sub-meshes of 2, 2, 2, 4 and 2 triangles, for six
        // materials.
        var r = MakeRenderer("cells", Vector3.Zero, mesh: CubeInParts(6, 12, 18, 30));
        var glass = Lit("glass");
        glass.renderQueue = RenderQueue.Transparent;
        // A glass pane breaks the run; a sixth material past the last sub-mesh draws that one again, apart.
        r.sharedMaterials = [Lit("a"), Lit("b"), glass, Lit("c"), Lit("d"), Lit("again")];
        Step();
        var casts = backend.Records.Where(x => x.kind == RenderRecordKind.ShadowCaster).Select(x => (x.subMesh, x.subMeshSpan)).ToList();
        // Sub-meshes 0 and 1 form a run, 2 is transparent and casts nothing, and 3 and 4 form the
        // next run. The sixth material draws 4 again by itself, as it does not follow on from 4.
        Assert.Equal([(0, 2), (3, 2), (4, 1)], casts);
        Assert.Equal(3, RenderSystem.stats.shadowDrawCalls);
        // Every triangle that casts is counted once per draw: 2 + 2 + (4 + 2) + 2 of the cube's twelve.
        int drawn = backend.Draws.Sum(d => Enumerable.Range(d.subMesh, d.subMeshSpan).Sum(k => d.mesh!.GetIndexCount(k) / 3));
        // The statistic covers scene and shadow triangles together, so the scene's share is taken
        // off. Shadows match the cube's own twelve by coincidence: the glass leaves out 2 and the
        // repeated last sub-mesh adds 2.
        Assert.Equal(12, RenderSystem.stats.triangles - drawn);
    }

    // A sun over a still house and a walker that moves every frame, run until the house's layer is kept.
    private (Light sun, MeshRenderer house, MeshRenderer walker) StillTown()
    {
        var sun = SoftSun();
        // The camera looks at the origin with the house and walker 2 units to either side, so both
        // are near the middle of the view.
        MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        var house = MakeRenderer("house", new Vector3(-2, 0, 0));
        var walker = MakeRenderer("walker", new Vector3(2, 0, 0));
        return (sun, house, walker);
    }

    /// <summary>
    /// Moves the walker before each step, so it counts as moving in every frame. The records read
    /// afterwards are those of the last step.
    /// </summary>
    private void Walk(MeshRenderer walker, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            walker.transform.position += new Vector3(0, 0, 0.01f);
            Step();
        }
    }

    /// <summary>
    /// Names of the casters drawn into the shadow map in the last frame, sorted so that tests do
    /// not depend on draw order. Casters present through a kept layer are not listed.
    /// </summary>
    private string[] Cast() => backend.Records.Where(r => r.kind == RenderRecordKind.ShadowCaster).Select(r => r.renderer!.name).Order().ToArray();

    [Fact]
    public void Still_casters_are_kept_as_a_layer_and_later_frames_draw_only_the_moving_ones_over_it()
    {
        var (_, house, walker) = StillTown();
        // Up to this frame the house has not been still for long enough, so both are drawn and no
        // layer exists yet.
        Walk(walker, RenderSystem.StillCasterFrames);
        Assert.Equal(["house", "walker"], Cast());
        Assert.DoesNotContain(backend.Records, r => r.kind == RenderRecordKind.ShadowLayerKept);

        // The house has been still long enough: the first frame of that still set draws it whole, the second keeps it.
        Walk(walker, 2);
        var kept = backend.Records.ToList();
        Assert.Equal(1, kept.Count(r => r.kind == RenderRecordKind.ShadowMap));
        // The layer has to be saved after the still casters and before the walker. Saved later, it
        // would hold the walker's shadow, which would then stay behind as the walker moves on.
        Assert.True(kept.FindIndex(r => r.kind == RenderRecordKind.ShadowLayerKept)
            < kept.FindIndex(r => r.kind == RenderRecordKind.ShadowCaster && r.renderer == walker), "the layer holds the still casters only");
        Assert.Equal(1, RenderSystem.stats.shadowLayersKept);

        for (int frame = 0; frame < 3; frame++)
        {
            // Taken before the walker moves, because the area to repair is the one it covered in
            // the frame before and not where it goes next.
            var before = walker.bounds;
            Walk(walker, 1);
            // A resumed map replaces a whole one: the frame has one record or the other. The house
            // is then absent from the casters, as its depth comes from the layer.
            Assert.Contains(backend.Records, r => r.kind == RenderRecordKind.ShadowMapResumed);
            Assert.DoesNotContain(backend.Records, r => r.kind == RenderRecordKind.ShadowMap);
            Assert.Equal(["walker"], Cast());
            Assert.Equal(1, RenderSystem.stats.shadowMapsResumed);
            // The layer goes back over everything the walker covered last frame, as the light sees it.
            var rect = Assert.Single(backend.RestoredRects);
            var map = backend.Records.Single(r => r.kind == RenderRecordKind.ShadowMapResumed);
            foreach (var corner in Corners(before))
            {
                // Repeats the light's projection by hand: clip coordinates from -1 to 1 become 0
                // to 1, then pixels. At x = 0 that is the middle of the map, 0 * 0.5 + 0.5 = 0.5
                // of its width.
                var clip = Vector4.Transform(new Vector4(corner, 1f), map.matrix);
                float x = (clip.X / clip.W * 0.5f + 0.5f) * map.viewport.width, y = (clip.Y / clip.W * 0.5f + 0.5f) * map.viewport.height;
                Assert.InRange(x, rect.x, rect.x + rect.width);
                Assert.InRange(y, rect.y, rect.y + rect.height);
            }
        }
        // Lit draws still receive the map, resumed or not.
        Assert.True(backend.Draws.Single(d => d.renderer == house).shadowsOn);
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        // The three low bits of c choose between minimum and maximum for X, Y and Z. For c = 5,
        // binary 101, that is the maximum X, minimum Y and maximum Z.
        for (int c = 0; c < 8; c++)
            yield return new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
    }

    /// <summary>
    /// The last column is empty where the walker would be left as the one settled mover: a house
    /// that has just moved counts as moving, and one switched off is gone. After a change to the
    /// sun or the map size the house is still as settled as before, so a new layer forms.
    /// </summary>
    public static TheoryData<string, bool, string[], string[]> LayerChanges => new()
    {
        // change, the map drawn whole, what the next frame casts, what casts once a new layer holds (none: drawn whole)
        { "a still caster moves", true, ["house", "walker"], [] },
        { "a still caster is switched off", true, ["walker"], [] },
        { "the sun turns", true, ["house", "walker"], ["walker"] },
        { "the map changes size", true, ["house", "walker"], ["walker"] },
        // A new caster is a moving one: the layer still holds.
        { "a caster is added", false, ["shed", "walker"], ["shed", "walker"] },
    };

    [Theory]
    [MemberData(nameof(LayerChanges))]
    public void A_change_to_the_still_casters_or_the_light_draws_the_map_whole_again(string change, bool whole, string[] next, string[] later)
    {
        var (sun, house, walker) = StillTown();
        // Three frames beyond the threshold: the first draws the still set whole, the second keeps
        // it as a layer, and the third resumes from it. The change is thus made while a layer is
        // in use.
        Walk(walker, RenderSystem.StillCasterFrames + 3);
        Assert.Contains(backend.Records, r => r.kind == RenderRecordKind.ShadowMapResumed);
        switch (change)
        {
            // A thousandth of a unit is enough, so stillness is not judged with a tolerance of
            // that size.
            case "a still caster moves": house.transform.position += new Vector3(0.001f, 0, 0); break;
            case "a still caster is switched off": house.enabled = false; break;
            case "a caster is added": MakeRenderer("shed", new Vector3(0, 0, 2)); break;
            case "the sun turns": sun.transform.rotation = Rotation.Euler(51, 30, 0); break;
            case "the map changes size": QualitySettings.shadowResolution = ShadowResolution.Medium; break;
        }
        Walk(walker, 1);
        Assert.Equal(whole, backend.Records.Any(r => r.kind == RenderRecordKind.ShadowMap));
        // Whole and resumed exclude each other, so both records are checked for each case.
        Assert.Equal(!whole, backend.Records.Any(r => r.kind == RenderRecordKind.ShadowMapResumed));
        Assert.Equal(next, Cast());

        // Two frames on, whatever is still again is a new layer; with nothing still the map is drawn whole.
        Walk(walker, 2);
        bool resumed = backend.Records.Any(r => r.kind == RenderRecordKind.ShadowMapResumed);
        Assert.Equal(later.Length > 0, resumed);
        // If no layer came about, the map is still drawn whole with the same casters as right
        // after the change. The shed has not been still long enough to join the layer and goes on
        // being cast beside the walker.
        Assert.Equal(resumed ? later : next, Cast());
    }

    [Fact]
    public void The_sun_renders_shadow_casters_first_and_lit_draws_receive_them()
    {
        var sun = SoftSun();
        var cam = MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        var caster = MakeRenderer("caster", Vector3.Zero);
        var noCast = MakeRenderer("noCast", new Vector3(2, 0, 0));
        noCast.shadowCastingMode = ShadowCastingMode.Off;
        var noReceive = MakeRenderer("noReceive", new Vector3(-2, 0, 0));
        noReceive.receiveShadows = false;
        // Far below anything the camera can see, so it should be missing from both the draws and
        // the shadow casters.
        var farAway = MakeRenderer("farAway", new Vector3(0, -3000, 0));
        Step();
        var records = backend.Records.ToList();
        int map = records.FindIndex(r => r.kind == RenderRecordKind.ShadowMap);
        // The map must be complete before the first lit draw samples it. FindIndex gives -1 for a
        // missing record, hence the check against zero.
        Assert.True(map >= 0 && map < records.FindIndex(r => r.kind == RenderRecordKind.Draw));
        Assert.Equal(2048, records[map].viewport.width);
        // Casting and receiving are separate: noReceive still throws a shadow on others, while its
        // own draw has shadows switched off.
        Assert.Equal(["caster", "noReceive"], records.Where(r => r.kind == RenderRecordKind.ShadowCaster).Select(r => r.renderer!.name).OrderBy(n => n));
        Assert.True(records.Single(r => r.renderer == caster && r.kind == RenderRecordKind.Draw).shadowsOn);
        Assert.False(records.Single(r => r.renderer == noReceive && r.kind == RenderRecordKind.Draw).shadowsOn);

        QualitySettings.shadows = ShadowQuality.Disable;
        Step();
        Assert.DoesNotContain(backend.Records, r => r.kind is RenderRecordKind.ShadowMap or RenderRecordKind.ShadowCaster);
        // With shadows disabled, no draw may go on sampling the map left from the frame before.
        Assert.All(backend.Draws, d => Assert.False(d.shadowsOn));
    }

    [Theory]
    [InlineData(0.1f, 0.1f, 0.1f, false)]
    [InlineData(0.2f, 0.24f, 0.2f, false)]
    [InlineData(0.05f, 0.05f, 0.3f, true)]
    [InlineData(1f, 1f, 1f, true)]
    public void Only_casters_bigger_than_the_least_size_on_some_side_draw_into_the_shadow_map(float x, float y, float z, bool casts)
    {
        // The cube has sides of 1, so the scale is its size. One long side is enough: 0.05, 0.05,
        // 0.3 casts, while 0.2, 0.24, 0.2 does not, which puts the limit between 0.24 and 0.3.
        var sun = SoftSun();
        MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        var prop = MakeRenderer("prop", Vector3.Zero);
        prop.transform.localScale = new Vector3(x, y, z);
        Step();
        Assert.Equal(casts, backend.Records.Any(r => r.kind == RenderRecordKind.ShadowCaster && r.renderer == prop));
        // Left out of the shadow map only: it is still drawn, and still receives the sun's shadows.
        Assert.True(backend.Draws.Single(d => d.renderer == prop).shadowsOn);
        Assert.Equal(casts ? 1 : 0, RenderSystem.stats.shadowDrawCalls);

        // A limit of zero lets in every size, so the small props that were left out now join the
        // casters.
        QualitySettings.shadowCasterMinSize = 0f;
        Step();
        // In the map now: drawn into it, or kept from the frame before when it was in already.
        Assert.Equal(1, RenderSystem.stats.shadowCasters);
        // If the prop cast before, the set of casters is unchanged and the map is kept. If it was
        // left out, its arrival forces a new map.
        Assert.Equal(casts, RenderSystem.stats.shadowMapsKept == 1);
    }

    [Fact]
    public void Casters_whose_shadow_cannot_reach_a_view_stay_out_of_the_shadow_map()
    {
        var sun = new SceneObject("sun", typeof(Light)).GetComponent<Light>()!;
        sun.shadows = LightShadows.Soft;
        // A low sun shining toward +x: long shadows.
        sun.transform.rotation = Rotation.LookRotation(new Vector3(MathF.Cos(0.52f), -MathF.Sin(0.52f), 0f), Vector3.UnitY);
        // Fixes the middle of the shadowed area at the origin instead of leaving it to follow the
        // view.
        sun.shadowFocus = Vector3.Zero;
        var cam = MakeCamera("cam", new Vector3(0, 3, -6), Vector3.Zero);
        var seen = MakeRenderer("seen", Vector3.Zero);
        // Out of sight up-sun, but tall: its shadow falls across the view.
        var tower = MakeRenderer("tower", new Vector3(-16, 5, 0));
        // Ten units high with its foot at y = 0. Light falling at 0.52 radians, about 30 degrees,
        // throws a shadow of 10 / tan(0.52), roughly 17.5 units, from x = -16 to beyond the origin
        // where the camera looks.
        tower.transform.localScale = new Vector3(1, 10, 1);
        // Out of sight down-sun: its shadow falls further away still.
        var behind = MakeRenderer("behind", new Vector3(16, 0.5f, 0));
        Step();
        // Neither is drawn by the camera, so the tower is in the shadow map for its shadow alone.
        Assert.DoesNotContain(DrawsOf(cam), d => d.renderer == tower || d.renderer == behind);
        string[] casters = backend.Records.Where(r => r.kind == RenderRecordKind.ShadowCaster).Select(r => r.renderer!.name).Order().ToArray();
        Assert.Equal(["seen", "tower"], casters);

        // A second view that sees it brings it back; an inactive camera's view does not count.
        var other = MakeCamera("other", new Vector3(16, 3, -6), new Vector3(16, 0, 0));
        // This camera looks straight at x = 16, so what was out of every view is now in one.
        // Casters are chosen against all views together.
        Step();
        Assert.Contains(backend.Records, r => r.kind == RenderRecordKind.ShadowCaster && r.renderer == behind);
        other.sceneObject.SetActive(false);
        Step();
        Assert.DoesNotContain(backend.Records, r => r.kind == RenderRecordKind.ShadowCaster && r.renderer == behind);
    }

    /// <summary>
    /// Each row names a change and tells whether the shadow map must be drawn again. The rows with
    /// false matter as much as the others: redrawing for them would give the right picture but
    /// waste the reuse.
    /// </summary>
    public static TheoryData<string, bool> ShadowChanges => new()
    {
        { "nothing", false },
        { "a caster moved a millimetre", true },
        { "a caster turned", true },
        { "a caster's mesh changed", true },
        { "a caster switched off", true },
        { "a caster added", true },
        { "a caster's material made transparent", true },
        { "a caster no longer casting", true },
        { "a renderer that casts no shadow moved", false },
        { "the sun turned", true },
        { "the focus moved within a texel", false },
        { "the focus moved two texels", true },
        { "the shadow resolution changed", true },
        { "another backend", true },
        { "the camera moved, the shadowed area not", false },
    };

    [Fact]
    public void While_the_world_is_hidden_no_camera_or_shadow_map_is_drawn_and_it_comes_back_whole()
    {
        var sun = SoftSun();
        var cam = MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        var box = MakeRenderer("box", Vector3.Zero, mesh: Primitives.Cube());

        // Skips all cameras and shadow maps while objects stay in the scene, so nothing has to be
        // registered again when the world returns.
        RenderSystem.drawWorld = false;
        Step();
        Assert.Empty(backend.DrawnBy(cam));
        Assert.Equal((0, 0, 0), (RenderSystem.stats.cameras, RenderSystem.stats.drawCalls, RenderSystem.stats.shadowMapsDrawn));

        RenderSystem.drawWorld = true;
        Step();
        Assert.Equal("box", Names(backend.DrawnBy(cam)));
        // The map is drawn, not kept, as no earlier frame has made one.
        Assert.Equal(1, RenderSystem.stats.shadowMapsDrawn);

        // A reset never leaves the next world hidden.
        RenderSystem.drawWorld = false;
        Runtime.Reset();
        // The flag is static and would otherwise outlast the scene that was hidden by it.
        Assert.True(RenderSystem.drawWorld);
    }

    [Fact]
    public void What_is_prepared_ahead_is_made_ready_once_without_a_draw_and_a_reset_drops_the_queue()
    {
        var shared = Primitives.Cube();
        var red = Lit("red");
        var template = new SceneObject("template");
        // Shares both mesh and material with b, so that preparing the two of them has to count
        // each just once.
        var a = MakeRenderer("a", Vector3.Zero, red, mesh: shared);
        var b = MakeRenderer("b", Vector3.One, red, mesh: shared);
        var c = MakeRenderer("c", Vector3.One, Lit("blue"), mesh: Primitives.Sphere());
        a.transform.SetParent(template.transform, false);
        b.transform.SetParent(template.transform, false);
        c.transform.SetParent(a.transform, false);
        // Inactive below the root still counts: a template's copies draw with the same meshes and materials.
        c.sceneObject.SetActive(false);
        var goneMesh = Primitives.Cube();
        var goneMaterial = Lit("gone");
        MakeRenderer("gone", Vector3.Zero, goneMaterial, mesh: goneMesh).transform.SetParent(template.transform, false);

        RenderSystem.drawWorld = false;
        RenderSystem.PrepareAhead(template);
        // Queuing the same template twice must add nothing.
        RenderSystem.PrepareAhead(template);
        // Freed while queued: skipped.
        EngineObject.DestroyImmediate(goneMesh);
        EngineObject.DestroyImmediate(goneMaterial);
        // Three meshes and three materials: the shared cube, the sphere and goneMesh, then red,
        // blue and gone. Destroyed items stay in the count until the queue is worked through.
        Assert.Equal(6, RenderSystem.PendingPrepare);
        // The work is done during a frame even though the world is hidden, so loading can go on
        // behind a cover screen.
        Step();
        Assert.Equal(0, RenderSystem.PendingPrepare);
        // The cube and the sphere; the destroyed mesh is passed over. The materials come out in
        // the order of the hierarchy, red before blue.
        Assert.Equal(2, backend.UploadedMeshes);
        Assert.Equal("red,blue", string.Join(",", backend.PreparedMaterials.Select(m => m.name)));
        Assert.DoesNotContain(backend.Records, r => r.kind is RenderRecordKind.Draw or RenderRecordKind.ShadowCaster);

        RenderSystem.drawWorld = true;
        RenderSystem.PrepareAhead(template);
        Runtime.Reset();
        Assert.Equal(0, RenderSystem.PendingPrepare);
    }

    [Theory]
    [MemberData(nameof(ShadowChanges))]
    public void The_shadow_map_is_drawn_again_only_when_the_light_or_a_caster_changes(string change, bool drawn)
    {
        var sun = SoftSun();
        var cam = MakeCamera("cam", new Vector3(0, 5, -10), Vector3.Zero);
        var mesh = Primitives.Cube();
        var box = MakeRenderer("box", Vector3.Zero, mesh: mesh);
        var other = MakeRenderer("other", new Vector3(2, 0, 0));
        var flat = MakeRenderer("flat", new Vector3(-2, 0, 0));
        flat.shadowCastingMode = ShadowCastingMode.Off;
        Step();
        // The first frame has no map to keep. Drawn and kept are counted apart, and the pair is
        // compared in one go.
        Assert.Equal((1, 0), (RenderSystem.stats.shadowMapsDrawn, RenderSystem.stats.shadowMapsKept));
        Assert.Single(backend.Records, r => r.kind == RenderRecordKind.ShadowMap);
        Step();
        // A still scene keeps its map, and the lit draws still sample it.
        Assert.Equal((0, 1, 0), (RenderSystem.stats.shadowMapsDrawn, RenderSystem.stats.shadowMapsKept, RenderSystem.stats.shadowDrawCalls));
        Assert.DoesNotContain(backend.Records, r => r.kind is RenderRecordKind.ShadowMap or RenderRecordKind.ShadowCaster);
        Assert.True(backend.Draws.Single(d => d.renderer == box).shadowsOn);

        // The light's own sideways axis, so a step of the focus along it is a step across the map
        // and not partly along the light.
        var right = Vector3.Transform(Vector3.UnitX, sun.transform.rotation);
        // World units covered by one texel of the map, used to move the focus by less or more than
        // one.
        float texel = QualitySettings.shadowDistance / QualitySettings.ShadowMapSize;
        switch (change)
        {
            case "nothing": break;
            case "a caster moved a millimetre": box.transform.position += new Vector3(0.001f, 0, 0); break;
            case "a caster turned": box.transform.rotation = Rotation.Euler(0, 1, 0); break;
            // Writing to the vertices goes unnoticed by itself; MarkChanged is the call that tells
            // others about the edit, so the two belong together.
            case "a caster's mesh changed": mesh.VerticesWritable[0] += new Vector3(0, 0.01f, 0); mesh.MarkChanged(); break;
            case "a caster switched off": other.enabled = false; break;
            case "a caster added": MakeRenderer("new", new Vector3(0, 0, 2)); break;
            case "a caster's material made transparent": other.sharedMaterial!.renderQueue = RenderQueue.Transparent; break;
            case "a caster no longer casting": other.shadowCastingMode = ShadowCastingMode.Off; break;
            case "a renderer that casts no shadow moved": flat.transform.position += Vector3.UnitY; break;
            case "the sun turned": sun.transform.rotation = Rotation.Euler(50, 31, 0); break;
            // A fifth of a texel leaves the map in place because the focus is rounded to whole
            // texels. Two texels cannot be rounded away.
            case "the focus moved within a texel": sun.shadowFocus = right * (texel * 0.2f); break;
            case "the focus moved two texels": sun.shadowFocus = right * (texel * 2f); break;
            case "the shadow resolution changed": QualitySettings.shadowResolution = ShadowResolution.Medium; break;
            // The kept map lives in the old backend, so the new one has to start with a fresh map
            // even though the scene is the same.
            case "another backend": RenderSystem.Backend = new NullRenderBackend(); break;
            case "the camera moved, the shadowed area not": cam.transform.position += new Vector3(0, 0.5f, 0); break;
        }
        Step();
        var stats = RenderSystem.stats;
        Assert.Equal(drawn ? (1, 0) : (0, 1), (stats.shadowMapsDrawn, stats.shadowMapsKept));
        // The records belong to the old backend, which no longer receives frames, so for this case
        // the statistics are all there is to check.
        if (change == "another backend") return;
        Assert.Equal(drawn, backend.Records.Any(r => r.kind == RenderRecordKind.ShadowMap));
        // Kept or drawn again, the scene's lit draws receive the shadows.
        Assert.True(backend.Draws.Single(d => d.renderer == box).shadowsOn);
        Step();
        // A change costs one redraw. The following frame must keep the map again, which shows that
        // the new state was remembered.
        Assert.Equal((0, 1), (RenderSystem.stats.shadowMapsDrawn, RenderSystem.stats.shadowMapsKept));
    }

    [Fact]
    public void Lights_light_only_the_layers_of_their_culling_mask()
    {
        var sun = new SceneObject("sun", typeof(Light)).GetComponent<Light>()!;
        // Every layer but 31, the reverse of the preview light, so each of the two lights reaches
        // one of the renderers.
        sun.cullingMask = ~(1 << 31);
        var preview = new SceneObject("preview light", typeof(Light)).GetComponent<Light>()!;
        preview.cullingMask = 1 << 31;
        // Dimmer than the sun, which settles the order of the two directional lights and thereby
        // their bits in the mask.
        preview.intensity = 0.8f;
        var lamp = new SceneObject("lamp", typeof(Light)).GetComponent<Light>()!;
        lamp.type = LightType.Point;
        lamp.range = 5;
        lamp.transform.position = new Vector3(0, 1, 0);
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var world = MakeRenderer("world", Vector3.Zero, layer: 0);
        var studio = MakeRenderer("studio", Vector3.Zero, layer: 31);
        Step();
        int worldMask = backend.Draws.Single(d => d.renderer == world).lightMask;
        int studioMask = backend.Draws.Single(d => d.renderer == studio).lightMask;
        // Bit 0: the sun (brightest), bit 1: the preview light, bit 2: the first point light.
        Assert.Equal(0b101, worldMask);
        // The lamp has no mask set and lights both layers, so bit 2 is set in each value. World
        // adds the sun's bit 0, studio the preview light's bit 1.
        Assert.Equal(0b110, studioMask);
    }

    [Fact]
    public void Meshes_queued_with_Graphics_DrawMesh_are_drawn_for_one_frame()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var other = MakeCamera("other", new Vector3(0, 0, -10), Vector3.Zero);
        var mat = Lit("queued");
        Graphics.DrawMesh(CubeMesh, Matrix4x4.Identity, mat, 0);
        Graphics.DrawMesh(CubeMesh, Matrix4x4.CreateTranslation(0, 0, -500), mat, 0); // behind: culled
        // Naming a camera limits the mesh to that camera, while the ones queued without a camera
        // go to both. So other draws two and cam draws one.
        Graphics.DrawMesh(CubeMesh, Matrix4x4.Identity, mat, 0, other);
        Step();
        Assert.Single(backend.Draws, d => d.camera == cam && d.material == mat);
        Assert.Equal(2, backend.Draws.Count(d => d.camera == other && d.material == mat));
        // The queue is emptied after a frame, so a caller that wants the mesh to stay must queue
        // it again each time.
        Step();
        Assert.DoesNotContain(backend.Draws, d => d.material == mat);
    }

    [Fact]
    public void A_command_buffer_draws_into_its_target_with_its_own_view()
    {
        var target = new RenderTexture(768, 768) { name = "map" };
        var paint = Lit("paint");
        var block = new MaterialPropertyBlock();
        block.SetColor("_MapInk", Color.red);
        var cb = new CommandBuffer("Draw map");
        cb.SetRenderTarget(target);
        cb.ClearRenderTarget(true, true, new Color(0.76f, 0.82f, 0.61f, 1f));
        var toClip = RenderMath.Orthographic(10, 10, 0.1f, 500f);
        cb.SetGlobalMatrix("_MapToClip", toClip);
        // Commands are recorded here and carried out by ExecuteCommandBuffer. The block is copied
        // on recording, so the blue set afterwards does not reach this draw.
        cb.DrawMesh(CubeMesh, Matrix4x4.CreateTranslation(1, 0, 0), paint, 0, 0, block);
        block.SetColor("_MapInk", Color.blue); // recorded values are copies
        Graphics.ExecuteCommandBuffer(cb);
        var clear = backend.Records.Single(r => r.kind == RenderRecordKind.Clear);
        Assert.Same(target, clear.target);
        // With no camera involved, the viewport is the whole target texture.
        Assert.Equal(new PixelRect(0, 0, 768, 768), clear.viewport);
        var draw = backend.Draws.Single();
        Assert.Same(target, draw.target);
        Assert.Equal(Color.red, draw.properties!.GetColor("_MapInk"));
        // A global set through the buffer remains set after it has run, and so is visible to later
        // draws.
        Assert.Equal(toClip, Shader.GetGlobalMatrix("_MapToClip"));
        Assert.Equal(new Color(0.76f, 0.82f, 0.61f, 1f), backend.Fill(target));
    }

    [Fact]
    public void Overlays_run_after_every_camera()
    {
        var order = new List<string>();
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        Camera.onPostRender += Post;
        RenderPipeline.AddAfterCameras(() => order.Add("overlay"), 10);
        // Added second but with the lower number: callbacks run by rising order and not in the
        // order they were added.
        RenderPipeline.AddAfterCameras(() => order.Add("first overlay"), -1);
        try { Step(); }
        finally { Camera.onPostRender -= Post; }
        Assert.Equal(["camera", "first overlay", "overlay"], order);
        void Post(Camera c) => order.Add("camera");
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var sun = new SceneObject("sun", typeof(Light)).GetComponent<Light>()!;
        sun.shadows = LightShadows.Soft;
        sun.transform.rotation = Rotation.Euler(50, 30, 0);
        MakeCamera("cam", new Vector3(0, 10, -20), Vector3.Zero).sceneObject.tag = Camera.MainCameraTag;
        // Covers more paths than a plain scene: a second camera on a layer of its own, a
        // depth-only clear, and a post material that needs a buffer each frame.
        var overlay = MakeCamera("overlay", new Vector3(0, 10, -20), Vector3.Zero, depth: 1, mask: 1 << 5);
        overlay.clearFlags = CameraClearFlags.Depth;
        overlay.postMaterials.Add(new Material(Shader.Find("Hidden/Blit")));
        var mats = new[] { Lit("a"), Lit("b"), new Material(Shader.Find("Sprites/Default")) };
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Flash", 1f);
        // Lays out 20 columns by 10 rows. Materials rotate in threes, every seventh renderer goes
        // to the overlay's layer and every fifth carries a property block, so the combinations
        // mix.
        for (int i = 0; i < 200; i++)
        {
            var r = MakeRenderer("r" + i, new Vector3(i % 20 - 10, 0, i / 20), mats[i % 3], layer: i % 7 == 0 ? 5 : 0);
            if (i % 5 == 0) r.SetPropertyBlock(block);
        }
        // Lets lists and buffers grow to their full size first, since those allocations happen
        // once and are not part of a steady frame.
        Step(10);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(20)));
    }

    [Fact]
    public void A_runtime_reset_forgets_every_camera_light_and_renderer()
    {
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        MakeRenderer("r", Vector3.Zero);
        new SceneObject("sun", typeof(Light));
        RenderSettings.fog = true;
        Step();
        Runtime.Reset();
        Assert.Equal(0, RenderSystem.RendererCount);
        Assert.Equal(0, Camera.allCamerasCount);
        Assert.False(RenderSettings.fog);
        // A new camera is needed to show that the old renderer is gone: without any camera,
        // nothing would be drawn anyway.
        var fresh = MakeCamera("fresh", new Vector3(0, 0, -10), Vector3.Zero);
        Step();
        Assert.Equal([fresh], backend.CameraOrder());
        Assert.Empty(backend.Draws);
    }

    /// <summary>
    /// Compares vectors by distance, with the tolerance itself counted as equal, for results that
    /// carry rounding from a rotation.
    /// </summary>
    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal may differ in their digits, so a hash made from them could
        /// break the rule that equal values share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
