/*
 * Checks that drawing and updating a banner together with a full-screen house ad allocates no
 * managed memory per frame. A painter that only counts calls replaces the normal one, so the
 * measurement covers the overlay's own work.
 */
using Handheld.Engine.Services;
using Handheld.Tests;

namespace Handheld.Engine.Tests.ServiceStandIns;

public sealed class OverlayAllocationTests : EngineTest
{
    /// <summary>Measures like a font would, keeps nothing.</summary>
    private sealed class CountingPainter : IOverlayPainter
    {
        public int calls;
        public void Fill(OverlayRect rect, Color32 color, float roundness = 0f) => calls++;
        public void Text(string text, float x, float y, float size, Color32 color) => calls++;
        /// <summary>
        /// Gives a width that grows with text and size, so layout has realistic input: 10
        /// characters at size 20 measure 110.
        /// </summary>
        public float MeasureText(string text, float size) => text.Length * size * 0.55f;
    }

    [Fact]
    public void Frames_with_the_banner_and_a_house_ad_on_screen_allocate_nothing()
    {
        var painter = new CountingPainter();
        ServiceOverlay.PainterOverride = painter;
        try
        {
            // The 30 s ad and 1000 s refresh outlast the measured frames, so no closing or banner
            // reload falls among them.
            var ads = new DesktopAdMediation(new DesktopAdSettings { InterstitialSeconds = 30, LoadSeconds = 0.1f, BannerRefreshSeconds = 1000 });
            ads.Initialize();
            StepSeconds(0.3f);
            ads.CreateBanner("b", BannerPosition.BottomCenter, false);
            ads.ShowBanner("b");
            ads.LoadInterstitial("i");
            StepSeconds(0.3f);
            ads.ShowInterstitial("i");
            // Warm-up frames let one-time allocations happen before measuring.
            Step(30);
            Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));
            // Guards against a false pass in which nothing was drawn.
            Assert.True(painter.calls > 0);
            Assert.True(ads.IsFullScreenAdShowing);
        }
        finally { ServiceOverlay.PainterOverride = null; }
    }
}
