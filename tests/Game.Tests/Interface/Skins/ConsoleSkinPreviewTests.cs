/*
 * Checks the turning skin preview through its static helpers, which need only bounds or a bare
 * transform, and through a live component on a UI image. The constructor registers the console
 * content before it loads the catalogue, because the live tests look their models up there. Those
 * tests call Show first, since it sets up the stage, camera, texture and model that they go on to
 * read. They then follow the yaw as time, dragging and a second Show change it.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface.Skins;

/// <summary>The shop's turning console: its studio, framing, spin and the swap to another skin.</summary>
public class ConsoleSkinPreviewTests : GameTest
{
    private readonly ConsoleSkinCatalog catalog;
    private readonly ConsoleSkinPreview preview;

    public ConsoleSkinPreviewTests()
    {
        ConsoleContent.Register();
        catalog = ConsoleSkinCatalog.Load()!;
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var image = new SceneObject("Preview", canvas.transform, typeof(RectTransform), typeof(RawImage));
        preview = image.AddComponent<ConsoleSkinPreview>();
    }

    /// <summary>
    /// Here r is sqrt(x² + z²), the radius the model sweeps as it turns. In the first case r =
    /// 1.23693, so height gives 0.2226 + 2.2 = 2.4226 against a width of 0.8246, and height wins.
    /// In the second, 0.54 + 0.2 = 0.74 loses to 3 / 1.5 = 2, giving 2.16 with the margin.
    /// </summary>
    [Theory]
    // x, y, z extents, aspect: the larger of (0.18 r + y) and r / aspect, with a 8% margin.
    [InlineData(1.2f, 2.2f, 0.3f, 1.5f, 1.08f * (0.18f * 1.23693f + 2.2f))]
    [InlineData(3f, 0.2f, 0f, 1.5f, 1.08f * 3f / 1.5f)]
    public void Vertical_consoles_are_framed_by_height_or_by_their_turning_width(float x, float y, float z, float aspect, float expected) =>
        Assert.Equal(expected, ConsoleSkinPreview.VerticalPreviewSize(new Bounds(Vector3.Zero, new Vector3(x, y, z) * 2f), aspect), 3);

    [Fact]
    public void Posing_keeps_the_chosen_point_at_the_studio_origin()
    {
        var o = new SceneObject("Model");
        var centre = new Vector3(0.2f, 0.5f, -0.1f);
        ConsoleSkinPreview.PoseModel(o.transform, centre, 40f);
        Assert.True(Vector3.Distance(Vector3.Zero, o.transform.TransformPoint(centre)) < 1e-4f);
    }

    [Fact]
    public void Showing_builds_the_studio_off_world_and_a_second_skin_replaces_the_first_with_the_yaw_reset()
    {
        preview.Show(catalog.Find("original")!.model, isVertical: true);
        var cam = preview.camera3D!;
        Assert.Equal(new Vector3(9000f), preview.stage!.transform.position);
        Assert.True(cam.orthographic);
        Assert.False(cam.enabled);
        // The mask holds layer 31 alone, so a model part left on another layer would be missing
        // from the picture.
        Assert.Equal(1 << 31, cam.cullingMask);
        Assert.Same(preview.texture, cam.targetTexture);
        Assert.Same(preview.texture, preview.GetComponent<RawImage>()!.texture);
        Assert.Equal((768, 512), (preview.texture!.width, preview.texture.height));
        Assert.True(cam.orthographicSize > 2f, $"size {cam.orthographicSize}");
        Assert.All(preview.Model!.sceneObject.GetComponentsInChildren<Transform>(true), t => Assert.Equal(31, t.sceneObject.layer));

        StepSeconds(1f);
        Assert.InRange(preview.yaw, -12f + 17f, -12f + 19.5f);
        var first = preview.model;
        preview.Show(catalog.Find("retro")!.model, isVertical: true);
        Step();
        // An engine object converts to false once destroyed, so this shows that the old model is
        // gone after one step.
        Assert.False(first);
        // Compared in whole degrees, which absorbs the idle spin of the single step since Show.
        Assert.Equal(-12f, preview.yaw, 0);
    }

    [Fact]
    public void Dragging_spins_by_the_pointer_and_holds_the_idle_spin()
    {
        preview.Show(catalog.Find("ocean")!.model, isVertical: false);
        Assert.True(preview.camera3D!.orthographicSize >= 0.88f);
        var data = new PointerEventData(null) { delta = new Vector2(50f, 0f) };
        preview.OnBeginDrag(data);
        preview.OnDrag(data);
        // A pointer move of 50 turns the model by -20 degrees, which is -0.4 per unit, from the
        // starting yaw of -12.
        Assert.Equal(-12f - 20f, preview.yaw, 3);
        StepSeconds(0.5f);
        Assert.Equal(-32f, preview.yaw, 3);
        preview.OnEndDrag(data);
        preview.sceneObject.SetActive(false);
        Assert.False(preview.stage!.activeSelf);
    }
}
