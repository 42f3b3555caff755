/*
 * Drives world-space canvases through whole frames and checks, from UiSystem.Entries and
 * UiSystem.stats, what was built, projected again, culled or drawn. Sign builds the usual canvas,
 * Step runs frames, EntryOf finds the canvas's entry, and AssertCornersDrawn compares its
 * clip-space vertices with what the camera computes for the same corners. The counters in stats
 * describe the latest frame, so they have to be read before the next Step. Tests on reuse or
 * allocation first let some frames pass, since a new canvas has to be built once.
 */
using System.Numerics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using MRect = Handheld.Engine.Mathematics.Rect;

namespace Handheld.Engine.Tests.UI;

/// <summary>
/// World-space canvases seen through the engine camera: one projection per canvas from the camera's cached
/// matrix, geometry kept while only the view moves, nothing built outside the view or while faded out.
/// </summary>
public sealed class WorldCanvasTests : UiTest
{
    private readonly Camera cam;

    public WorldCanvasTests()
    {
        cam = new SceneObject("Camera", typeof(Camera)).GetComponent<Camera>()!;
    }

    /// <summary>A 200 x 100 sign at 1/100 scale, 10 units in front of the camera, with a picture and a label.</summary>
    private (Canvas canvas, Image image, Text label) Sign(string name = "Sign", Vector3? position = null)
    {
        var canvas = MakeCanvas(name, raycaster: false);
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        var rt = canvas.rectTransform;
        rt.sizeDelta = new Vector2(200, 100);
        // The scale turns 200 x 100 canvas units into 2 x 1 world units. The tests at the view's
        // edges count on the sign reaching one unit to each side.
        rt.localScale = new Vector3(0.01f);
        rt.position = position ?? new Vector3(0, 0, 10);
        var image = Stretch("Pill", rt, typeof(Image)).GetComponent<Image>()!;
        var label = Rect("Label", rt, Vector2.Zero, new Vector2(180, 40), typeof(Text)).GetComponent<Text>()!;
        label.text = "Pro";
        return (canvas, image, label);
    }

    /// <summary>
    /// Single throws when the canvas has no entry or more than one, so each lookup checks that as
    /// well. Culled and faded canvases still have their entry.
    /// </summary>
    private static UiDrawEntry EntryOf(Canvas c) => UiSystem.Entries.Single(e => ReferenceEquals(e.canvas, c));

    /// <summary>Where the camera puts a world point, as normalized coordinates of the whole screen.</summary>
    private Vector2 ExpectedNdc(Vector3 world)
    {
        // Pixels 0 to 1080 across become -1 to 1, with 540 at 0. The whole screen is the measure
        // even when cam.rect covers just a part of it.
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(2f * s.X / ScreenW - 1f, 2f * s.Y / ScreenH - 1f);
    }

    private static Vector2 Ndc(Vector4 clip) => new(clip.X / clip.W, clip.Y / clip.W);

    private void AssertCornersDrawn(Canvas canvas, RectTransform picture)
    {
        var corners = new Vector3[4];
        picture.GetWorldCorners(corners);
        var verts = EntryOf(canvas).batch.vertices.Span.ToArray();
        foreach (var corner in corners)
        {
            var expected = ExpectedNdc(corner);
            // Depth along the view direction. With a perspective camera the clip W must equal it,
            // so a vertex needs the right distance as well as the right place on the screen; an
            // orthographic camera skips that check. Z / W must lie within -1 to 1, and one
            // matching vertex per corner is enough.
            float d = Vector3.Dot(corner - cam.transform.position, cam.transform.forward);
            Assert.Contains(verts, v => Vector2.Distance(expected, Ndc(v.position)) < 1e-3f
                && (cam.orthographic || MathF.Abs(v.position.W - d) < 1e-3f)
                && MathF.Abs(v.position.Z / v.position.W) <= 1f);
        }
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.25f, 0.1f, 0.5f, 0.6f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0.5f, 0.5f, 0.5f, 0.5f)]
    public void A_world_canvas_draws_its_corners_where_the_camera_sees_them(bool orthographic, float x, float y, float w, float h)
    {
        cam.orthographic = orthographic;
        cam.orthographicSize = 3f;
        cam.rect = new MRect(x, y, w, h);
        // The camera is turned by 5 degrees and the canvas by 20, so the sign's left and right
        // edges lie at different depths and a wrong perspective would show.
        cam.transform.position = new Vector3(0.5f, 0.3f, -1f);
        cam.transform.Rotate(Vector3.UnitY, 5f, Space.World);
        var (canvas, image, _) = Sign();
        canvas.transform.Rotate(Vector3.UnitY, 20f, Space.World);
        Step();
        AssertCornersDrawn(canvas, image.rectTransform);
    }

    [Theory]
    [InlineData("camera moved")]
    [InlineData("camera turned")]
    [InlineData("camera zoomed")]
    [InlineData("canvas moved")]
    [InlineData("canvas turned")]
    public void Moving_the_view_or_the_canvas_projects_the_kept_geometry_again_as_a_fresh_build_would(string change)
    {
        var (canvas, image, _) = Sign();
        Step(2);
        Assert.Equal(0, UiSystem.stats.batchesRebuilt);
        Assert.Equal(0, UiSystem.stats.batchesReprojected);
        // A copy, because the batch's own vertices change when it is projected again.
        var before = EntryOf(canvas).batch.vertices.Span.ToArray();

        switch (change)
        {
            case "camera moved": cam.transform.position = new Vector3(0.4f, -0.2f, 1f); break;
            case "camera turned": cam.transform.Rotate(Vector3.UnitY, 8f, Space.World); break;
            case "camera zoomed": cam.fieldOfView = 35f; break;
            case "canvas moved": canvas.transform.position = new Vector3(-0.5f, 0.5f, 12f); break;
            case "canvas turned": canvas.transform.LookAt(new Vector3(3f, 1f, 0f)); break;
        }
        Step();
        Assert.Equal(0, UiSystem.stats.batchesRebuilt);
        Assert.Equal(1, UiSystem.stats.batchesReprojected);
        var batch = EntryOf(canvas).batch;
        var moved = batch.vertices.Span.ToArray();
        Assert.NotEqual(before.Select(v => v.position), moved.Select(v => v.position));
        AssertCornersDrawn(canvas, image.rectTransform);

        // The same frame built from nothing gives exactly the same vertices.
        batch.signature = 0;
        Step();
        Assert.Equal(1, UiSystem.stats.batchesRebuilt);
        // Nothing has moved since, so the cleared signature alone caused the rebuild. The equality
        // is exact: projecting kept geometry has to give the same floats as building it.
        Assert.Equal(moved, batch.vertices.Span.ToArray());
    }

    [Fact]
    public void A_change_under_the_canvas_rebuilds_it_and_a_steady_one_is_kept()
    {
        var (canvas, _, label) = Sign();
        Step(2);
        Assert.Equal(0, UiSystem.stats.batchesRebuilt + UiSystem.stats.batchesReprojected);

        // Moving a child changes the geometry inside the canvas, so this costs a rebuild, where
        // moving the canvas itself costs a reprojection.
        label.rectTransform.anchoredPosition = new Vector2(30, 0);
        Step();
        Assert.Equal(1, UiSystem.stats.batchesRebuilt);
        Step();
        Assert.Equal(0, UiSystem.stats.batchesRebuilt + UiSystem.stats.batchesReprojected);
        Assert.Equal(1, UiSystem.stats.entries);
        Assert.False(EntryOf(canvas).culled);
    }

    [Theory]
    [InlineData("behind the camera")]
    [InlineData("beyond the far plane")]
    [InlineData("off to the side")]
    public void A_canvas_outside_the_view_is_skipped_and_comes_back_with_what_changed_meanwhile(string where)
    {
        var (canvas, image, _) = Sign();
        var (inView, _, _) = Sign("In view", new Vector3(0, 0, 20));
        Step();
        Assert.Equal(2, UiSystem.stats.entries);

        // At depth 10 the view reaches about 3.25 to the side, so x = 40 is well outside. The
        // second sign stays in view to show that culling is decided per canvas.
        canvas.transform.position = where switch
        {
            "behind the camera" => new Vector3(0, 0, -5),
            "beyond the far plane" => new Vector3(0, 0, 2000),
            _ => new Vector3(40, 0, 10),
        };
        Step();
        var entry = EntryOf(canvas);
        Assert.True(entry.culled);
        Assert.False(EntryOf(inView).culled);
        Assert.Equal(1, UiSystem.stats.entriesCulled);
        // This counter leaves out culled canvases, whereas UiSystem.Entries still lists them, as
        // the lookup above shows.
        Assert.Equal(1, UiSystem.stats.entries);

        // Changed while out of sight: still not drawn.
        image.color = Color.red;
        Step();
        Assert.True(entry.culled);

        canvas.transform.position = new Vector3(0, 0, 10);
        Step();
        Assert.False(entry.culled);
        Assert.Equal(0, UiSystem.stats.entriesCulled);
        AssertCornersDrawn(canvas, image.rectTransform);
        // The colour was set while the canvas was culled, so geometry kept from before must not be
        // shown again on return.
        Assert.Contains(entry.batch.vertices.Span.ToArray(), v => v.color.r == 255 && v.color.g == 0 && v.color.b == 0);
    }

    [Fact]
    public void A_canvas_half_in_view_is_drawn()
    {
        var (canvas, _, _) = Sign();
        // The camera's right edge at 10 units is about 3.3 units out; the sign reaches one unit past its centre.
        float edge = 10f * MathF.Tan(30f * MathF.PI / 180f) * ScreenW / ScreenH;
        // The sign's centre is outside, but its left end, at edge + 0.5 - 1, is half a unit inside
        // the view.
        canvas.transform.position = new Vector3(edge + 0.5f, 0, 10);
        Step();
        Assert.False(EntryOf(canvas).culled);
        Assert.True(EntryOf(canvas).batch.vertices.Count > 0);
    }

    [Fact]
    public void A_graphic_beyond_its_canvas_rectangle_keeps_the_canvas_drawn_while_the_graphic_is_in_view()
    {
        var (canvas, image, _) = Sign();
        // The picture sits 6 units right of the sign; the sign itself is out past the view's left edge.
        image.rectTransform.anchorMin = image.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        // The anchors now meet in one point, so sizeDelta is the size itself: 100 x 100 canvas
        // units, or 1 x 1 in the world.
        image.rectTransform.sizeDelta = new Vector2(100, 100);
        image.rectTransform.anchoredPosition = new Vector2(600, 0);
        float edge = 10f * MathF.Tan(30f * MathF.PI / 180f) * ScreenW / ScreenH;
        // With the edge at about 3.25 the sign spans -6.25 to -4.25 and is out of view, while the
        // picture, 6 units to its right, spans 0.25 to 1.25. Six units further left, below, the
        // picture spans -5.75 to -4.75 and nothing is left to draw.
        canvas.transform.position = new Vector3(-edge - 2f, 0, 10);
        Step();
        Assert.False(EntryOf(canvas).culled);
        AssertCornersDrawn(canvas, image.rectTransform);

        canvas.transform.position = new Vector3(-edge - 8f, 0, 10);
        Step();
        Assert.True(EntryOf(canvas).culled);
    }

    [Fact]
    public void A_faded_canvas_draws_nothing_and_fades_back_in_with_what_changed_meanwhile()
    {
        var (canvas, image, label) = Sign();
        var group = canvas.sceneObject.AddComponent<CanvasGroup>();
        Step();
        int drawn = EntryOf(canvas).batch.vertices.Count;
        // More than the four corners of the picture, so the label's characters are in the batch
        // too.
        Assert.True(drawn > 4);

        group.alpha = 0f;
        Step();
        Assert.Equal(0, EntryOf(canvas).batch.vertices.Count);
        Assert.Equal(0, UiSystem.stats.drawCalls);

        // Changed while faded out.
        label.text = "Champion";
        canvas.rectTransform.sizeDelta = new Vector2(300, 100);
        Step();
        Assert.Equal(0, EntryOf(canvas).batch.vertices.Count);

        group.alpha = 1f;
        Step();
        // Eight letters in place of three need more vertices, and the corners below must fit the
        // picture stretched to the new width of 300.
        Assert.True(EntryOf(canvas).batch.vertices.Count > drawn);
        AssertCornersDrawn(canvas, image.rectTransform);
    }

    [Fact]
    public void A_canvas_hidden_and_shown_again_finds_its_batch_and_allocates_nothing()
    {
        var (canvas, image, _) = Sign();
        var (other, _, _) = Sign("Other", new Vector3(1, 0, 12));
        Step(2);
        var entry = EntryOf(canvas);
        int frame = 0;
        // The sign is shown for two frames and hidden for two; 12 frames make three full rounds,
        // so each call starts at the same point of the pattern. The counter lives outside so that
        // the camera's path runs on between calls.
        void Blink()
        {
            for (int i = 0; i < 12; i++)
            {
                // Shown and hidden as the player walks, while the camera moves a little.
                canvas.sceneObject.SetActive(++frame % 4 < 2);
                cam.transform.position = new Vector3(MathF.Sin(frame * 0.1f) * 0.2f, 0, 0);
                Step();
            }
        }
        // Run once unmeasured, so that whatever is allocated on first use does not count.
        Blink();
        Assert.Equal(0, FewestAllocatedBytes(Blink));

        canvas.sceneObject.SetActive(true);
        image.color = Color.red;
        Step();
        // The entry must be the very same object after all the hiding and showing; it goes away
        // when its canvas is destroyed, as the end of the test checks with the other sign.
        Assert.Same(entry, EntryOf(canvas));
        AssertCornersDrawn(canvas, image.rectTransform);
        Assert.Contains(entry.batch.vertices.Span.ToArray(), v => v.color.r == 255 && v.color.g == 0);

        EngineObject.DestroyImmediate(other.sceneObject);
        Step();
        Assert.DoesNotContain(UiSystem.Entries, e => ReferenceEquals(e.canvas, other));
    }

    [Fact]
    public void Steady_world_canvases_allocate_nothing_while_the_camera_moves()
    {
        var signs = new List<Canvas>();
        for (int i = 0; i < 10; i++)
        {
            // The signs stand from x = -15 to 12 and z = 10 to 19, wide enough that some are out
            // of view while the camera swings.
            var (c, _, label) = Sign("Sign" + i, new Vector3(i * 3f - 15f, 0, 10 + i));
            label.text = "Rival " + i;
            signs.Add(c);
        }
        Step(3);
        float t = 0f;
        // The angle t runs on between calls, by 20 x 0.02 = 0.4 each, so a measured walk follows a
        // new stretch of the path and not the one already seen.
        void Walk()
        {
            for (int f = 0; f < 20; f++)
            {
                t += 0.02f;
                cam.transform.position = new Vector3(MathF.Sin(t) * 4f, 0, MathF.Cos(t));
                cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t) * 0.6f);
                // The signs turn to the camera as the rivals' badges do.
                foreach (var s in signs) s.transform.LookAt(cam.transform.position);
                Step();
            }
        }
        Walk();
        long allocated = FewestAllocatedBytes(Walk);
        // The counters tell of the last frame walked: every sign turned in it, yet those in view
        // needed a new projection and no rebuild.
        Assert.Equal(0, UiSystem.stats.batchesRebuilt);
        Assert.True(UiSystem.stats.batchesReprojected > 0);
        Assert.True(UiSystem.stats.entriesCulled > 0);
        Assert.Equal(0, allocated);
    }
}
