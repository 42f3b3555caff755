/*
 * Places a panel with a viewport component over a banner on a 1080 by 2400 screen and reads the
 * resulting anchors, which are fractions of the screen. The bottom edge follows the higher of the
 * banner's top and the safe area's bottom. The viewport's applied counter rises when a layout is
 * written, so tests use it to tell a skipped update from a repeated one.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

public sealed class ViewportTests : GameTest
{
    private readonly CasualViewport viewport;
    private readonly RectTransform banner;

    public ViewportTests()
    {
        // The host sets the screen's size; the runtime's reset puts it back.
        using (var host = new HeadlessHost()) host.SetScreenSize(1080, 2400);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        canvas.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceOverlay;
        var panel = new SceneObject("Panel", canvas.transform, typeof(RectTransform));
        // The panel stays inactive until the banner is assigned, so the component first becomes
        // active with its banner known, and the first layout already includes it.
        panel.SetActive(false);
        viewport = panel.AddComponent<CasualViewport>();
        // The banner is a plain rectangle at the bottom of the screen, in screen pixels.
        var b = new SceneObject("Banner", typeof(RectTransform));
        banner = (RectTransform)b.transform;
        banner.anchorMin = banner.anchorMax = Vector2.Zero;
        banner.pivot = Vector2.Zero;
        banner.sizeDelta = new Vector2(1080f, 150f);
        banner.anchoredPosition = Vector2.Zero;
        viewport.banner = banner;
        panel.SetActive(true);
    }

    private RectTransform Target => (RectTransform)viewport.transform;

    [Fact]
    public void A_shown_banner_lifts_the_bottom_edge_and_hiding_it_returns_the_panel_to_the_safe_area()
    {
        // The layout is already in place without a step: 150 / 2400 = 0.0625.
        Assert.Equal(150f / 2400f, Target.anchorMin.Y, 5);
        Assert.Equal(Vector2.One, Target.anchorMax);
        Assert.Equal(Vector2.Zero, Target.offsetMin);

        banner.sceneObject.SetActive(false);
        Step();
        Assert.Equal(0f, Target.anchorMin.Y);
    }

    /// <summary>
    /// The threshold keeps tiny movements from causing layout work. A move of 0.4 leaves the edge
    /// at 150 / 2400, while 0.6 moves it to 150.6 / 2400.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void A_banner_that_moves_less_than_half_a_pixel_does_not_relayout(float move, bool relayout)
    {
        Step();
        int before = viewport.applied;
        banner.anchoredPosition = new Vector2(0f, move);
        Step();
        Assert.Equal(relayout, viewport.applied > before);
        if (relayout) Assert.Equal((150f + move) / 2400f, Target.anchorMin.Y, 5);
        else Assert.Equal(150f / 2400f, Target.anchorMin.Y, 5);
    }

    [Fact]
    public void The_panel_stays_inside_the_safe_area_whatever_the_banner()
    {
        Screen.SetSafeAreaInsets(24f, 36f, 120f, 200f);
        Step();
        // The banner top (150) is below the safe bottom (200): the safe area wins.
        Assert.Equal(new Vector2(24f / 1080f, 200f / 2400f), Target.anchorMin);
        // The right inset of 36 leaves 1080 - 36 = 1044, and the top inset of 120 leaves 2400 -
        // 120 = 2280.
        Assert.Equal(new Vector2(1044f / 1080f, 2280f / 2400f), Target.anchorMax);

        // The banner now reaches 2390, above the safe top of 2280. The bottom edge stops at 2280,
        // so the panel shrinks to no height instead of turning inside out.
        banner.sizeDelta = new Vector2(1080f, 2390f);
        Step();
        Assert.Equal(2280f / 2400f, Target.anchorMin.Y, 5);

        // A steady frame writes nothing.
        int applied = viewport.applied;
        Step(3);
        Assert.Equal(applied, viewport.applied);
    }
}
