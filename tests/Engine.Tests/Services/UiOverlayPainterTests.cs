/*
 * Checks how UiOverlayPainter turns the draw calls of overlay views into pooled images and texts
 * on a canvas. Each test builds a painter and views, then sends whole frames through PaintFrame,
 * which puts the views' Paint calls between BeginFrame and EndFrame. The assertions read the
 * painter's Images and Texts afterwards; those lists keep switched-off objects too, so activeSelf
 * decides what counts as shown.
 */
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class UiOverlayPainterTests : EngineTest
{
    private const float W = 540, H = 1170;

    public UiOverlayPainterTests()
    {
        // These are static, so they are set before any view is built; xUnit runs this constructor
        // once per test.
        FontLibrary.useSystemFonts = false;
        Font.Default = Font.Fixed;
    }

    private static void PaintFrame(UiOverlayPainter painter, params OverlayView[] views)
    {
        painter.BeginFrame();
        // Views paint in argument order, so a later one lands above an earlier one.
        foreach (var v in views) v.Paint(painter, W, H);
        painter.EndFrame();
    }

    private static List<string> ShownTexts(UiOverlayPainter painter) =>
        painter.Texts.Where(t => t.sceneObject.activeSelf).Select(t => t.text).ToList();

    [Fact]
    public void Screens_become_interface_graphics_on_a_top_canvas_that_nothing_can_hit()
    {
        var painter = new UiOverlayPainter();
        var ad = new HouseAdView(rewarded: false, seconds: 3, _ => { }, () => { });
        PaintFrame(painter, ad);

        var canvas = painter.Images[0].canvas!;
        Assert.Equal(UiOverlayPainter.SortingOrder, canvas.sortingOrder);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.renderMode);
        Assert.All(painter.Images, i => Assert.False(i.raycastTarget));
        Assert.Contains("Close in 3", ShownTexts(painter));

        // Each call draws above the ones before it: the corner button's label comes after its fill.
        var label = painter.Texts.First(t => t.text == "Close");
        var backdrop = painter.Images[0];
        Assert.True(label.transform.GetSiblingIndex() > backdrop.transform.GetSiblingIndex());
    }

    [Fact]
    public void The_pool_is_reused_frame_after_frame_and_what_a_frame_leaves_out_is_switched_off()
    {
        var painter = new UiOverlayPainter();
        var banner = new BannerStripView(() => { });
        var ad = new HouseAdView(rewarded: true, seconds: 5, _ => { }, () => { });
        PaintFrame(painter, banner, ad);
        // The first frame fills the pool, so an identical second frame must add nothing to these
        // counts.
        int images = painter.Images.Count, texts = painter.Texts.Count;
        PaintFrame(painter, banner, ad);
        Assert.Equal((images, texts), (painter.Images.Count, painter.Texts.Count));

        PaintFrame(painter, banner);        // the ad closed
        Assert.Equal([banner.Label], ShownTexts(painter));
        // The ad's images remain in the list but inactive; only the strip's two still show.
        Assert.Equal(2, painter.Images.Count(i => i.sceneObject.activeSelf));
        Assert.All(painter.Images.Where(i => i.sceneObject.activeSelf), i => Assert.Null(i.sprite)); // the strip is square
    }
}
