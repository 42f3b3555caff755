/*
 * Checks that canvas layout follows the screen: scale factor, root rectangle, anchored children,
 * safe area and the drawing order of overlay canvases. The canvas tests build the objects, set the
 * scaler, anchors or sorting, and call Step before they read a result. World corners are in screen
 * pixels counted from the bottom left, while rectangle sizes are in canvas units, which are pixels
 * divided by the scale factor.
 */
using Handheld.Engine.Hosting;
using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class CanvasTests : UiTest
{
    /// <summary>
    /// The expected factor is (w / refW)^(1 - match) * (h / refH)^match. For 800x1170 against
    /// 1248x2688 the ratios are 0.641026 and 0.435268, and a match of 0.5 gives the square root of
    /// their product, 0.528221. A plain average would give 0.538147 and fail, so the rows with
    /// unequal ratios are the ones that pin the log-space blend.
    /// </summary>
    [Theory]
    [InlineData(1248, 2688, 540, 1170, 0f, 0.432692f)]
    [InlineData(1248, 2688, 540, 1170, 0.5f, 0.433978f)]
    [InlineData(1248, 2688, 540, 1170, 1f, 0.435268f)]
    [InlineData(1248, 2688, 1080, 2340, 0f, 0.865385f)]
    [InlineData(1248, 2688, 1080, 2340, 0.5f, 0.867956f)]
    [InlineData(1248, 2688, 1080, 2340, 1f, 0.870536f)]
    [InlineData(1248, 2688, 1170, 2532, 0f, 0.937500f)]
    [InlineData(1248, 2688, 1170, 2532, 0.5f, 0.939729f)]
    [InlineData(1248, 2688, 1170, 2532, 1f, 0.941964f)]
    [InlineData(1248, 2688, 800, 1170, 0f, 0.641026f)]
    [InlineData(1248, 2688, 800, 1170, 0.5f, 0.528221f)]
    [InlineData(1248, 2688, 800, 1170, 1f, 0.435268f)]
    [InlineData(720, 1560, 540, 1170, 0f, 0.75f)]
    [InlineData(720, 1560, 540, 1170, 0.5f, 0.75f)]
    [InlineData(720, 1560, 540, 1170, 1f, 0.75f)]
    [InlineData(720, 1560, 1080, 2340, 0.5f, 1.5f)]
    [InlineData(720, 1560, 1170, 2532, 0f, 1.625f)]
    [InlineData(720, 1560, 1170, 2532, 0.5f, 1.624038f)]
    [InlineData(720, 1560, 1170, 2532, 1f, 1.623077f)]
    [InlineData(720, 1560, 800, 1170, 0f, 1.111111f)]
    [InlineData(720, 1560, 800, 1170, 0.5f, 0.912871f)]
    [InlineData(720, 1560, 800, 1170, 1f, 0.75f)]
    public void Scaling_with_the_screen_blends_width_and_height_ratios_in_log_space(int refW, int refH, int w, int h, float match, float expected)
    {
        Screen.SetSize(w, h);
        var canvas = MakeCanvas();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(refW, refH);
        scaler.matchWidthOrHeight = match;
        Step();

        // The expected factors are rounded to six decimals, so the comparison needs a tolerance;
        // the size check below divides by the same rounded number and allows 0.01 units.
        AssertNear(expected, canvas.scaleFactor, 1e-5f);
        // The root rectangle covers the screen in canvas units, and its world corners are the screen's corners.
        AssertNear(new Vector2(w / expected, h / expected), canvas.rectTransform.rect.size, 0.01f);
        var corners = new Vector3[4];
        canvas.rectTransform.GetWorldCorners(corners);
        // Index 0 is the bottom left corner and index 2 the top right.
        AssertNear(Vector3.Zero, corners[0], 0.01f);
        AssertNear(new Vector3(w, h, 0), corners[2], 0.01f);
    }

    [Fact]
    public void A_screen_resize_refits_the_canvas_and_its_anchored_children()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720, 1560);
        scaler.matchWidthOrHeight = 1f;
        // The bar hangs from the top edge: with both anchors at height 1, an offset of -50 and a
        // height of 100 cover the top 100 units, and the anchors at 0 and 1 stretch it over the
        // full width.
        var topBar = Rect("Top", canvas.transform, new Vector2(0, -50), new Vector2(0, 100));
        topBar.anchorMin = new Vector2(0, 1);
        topBar.anchorMax = new Vector2(1, 1);
        // This step lays the canvas out at the starting screen size, so the checks below test a
        // refit and not a first layout.
        Step();

        Screen.SetSize(720, 1560);
        Step();
        var corners = new Vector3[4];
        topBar.GetWorldCorners(corners);
        AssertNear(new Vector3(0, 1460, 0), corners[0], 0.01f);
        AssertNear(new Vector3(720, 1560, 0), corners[2], 0.01f);

        Screen.SetSize(1440, 3120); // twice the size: the bar doubles with it
        Step();
        topBar.GetWorldCorners(corners);
        AssertNear(new Vector3(0, 2920, 0), corners[0], 0.01f);
        AssertNear(new Vector3(1440, 3120, 0), corners[2], 0.01f);
    }

    [Fact]
    public void Constant_pixel_size_uses_the_scaler_factor_and_a_nested_canvas_inherits_it()
    {
        var canvas = MakeCanvas();
        var scaler = canvas.sceneObject.AddComponent<CanvasScaler>();
        // The scale mode is left at its default, which must be the constant one for this factor to
        // count. The 1080x1920 screen then measures 540x960 units.
        scaler.scaleFactor = 2f;
        var nested = Rect("Nested", canvas.transform, Vector2.Zero, new Vector2(10, 10), typeof(Canvas)).GetComponent<Canvas>()!;
        Step();
        Assert.Equal(2f, canvas.scaleFactor);
        Assert.Equal(2f, nested.scaleFactor);
        Assert.False(nested.isRootCanvas);
        Assert.Same(canvas, nested.rootCanvas);
        AssertNear(new Vector2(540, 960), canvas.rectTransform.rect.size);
    }

    [Fact]
    public void The_safe_area_is_the_whole_screen_unless_insets_are_set()
    {
        Assert.Equal(new Handheld.Engine.Mathematics.Rect(0, 0, ScreenW, ScreenH), Screen.safeArea);
        Screen.SetSafeAreaInsets(left: 0, right: 0, top: 90, bottom: 40);
        // The bottom inset lifts the origin to y = 40, and both insets together take 130 from the
        // height.
        Assert.Equal(new Handheld.Engine.Mathematics.Rect(0, 40, ScreenW, ScreenH - 130), Screen.safeArea);
    }

    [Fact]
    public void Overlay_canvases_draw_by_sorting_order_and_nested_override_canvases_sort_on_their_own()
    {
        // The canvas named Low has the larger order and is made first, so neither creation order
        // nor the names can produce the expected result.
        var low = MakeCanvas("Low", sortingOrder: 5);
        var high = MakeCanvas("High", sortingOrder: 1);
        var lowImage = Rect("LowImage", low.transform, Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        var highImage = Rect("HighImage", high.transform, Vector2.Zero, new Vector2(10, 10), typeof(Image)).GetComponent<Image>()!;
        var popupObject = Rect("Popup", high.transform, Vector2.Zero, new Vector2(10, 10), typeof(Canvas), typeof(Image));
        var popup = popupObject.GetComponent<Canvas>()!;
        popup.overrideSorting = true;
        popup.sortingOrder = 10;
        Step();

        // Order 1 first, then 5, then the popup at 10 although it sits in the order-1 canvas.
        Assert.True(highImage.depth < lowImage.depth);
        Assert.True(lowImage.depth < popupObject.GetComponent<Image>()!.depth);
    }
}
