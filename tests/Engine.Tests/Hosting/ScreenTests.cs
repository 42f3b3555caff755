/*
 * Checks the size, orientation and safe area that Screen reports while a headless host runs, and
 * after the world is reset. Insets are given in pixels from each edge, and the resulting area is
 * measured from the bottom left.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

public sealed class ScreenTests : EngineTest
{
    [Fact]
    public void The_headless_screen_is_portrait_540_by_1170_until_resized()
    {
        using var host = new HeadlessHost();
        host.Step();
        Assert.Equal((540, 1170), (Screen.width, Screen.height));
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);

        host.SetScreenSize(720, 1560);
        host.Step();
        Assert.Equal((720, 1560), (Screen.width, Screen.height));
        // A zero side is refused with an exception rather than clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.SetScreenSize(0, 100));
    }

    [Theory]
    // left, right, top, bottom → x, y (from the bottom), width, height on a 540 x 1170 screen
    [InlineData(0, 0, 0, 0, 0, 0, 540, 1170)]
    [InlineData(0, 0, 88, 34, 0, 34, 540, 1048)]
    [InlineData(44, 20, 0, 0, 44, 0, 476, 1170)]
    [InlineData(-10, -10, -5, -5, 0, 0, 540, 1170)]  // negative insets count as none
    [InlineData(400, 400, 700, 700, 400, 700, 0, 0)] // insets past the screen leave an empty area, never a negative one
    public void The_safe_area_is_the_screen_less_its_insets(float left, float right, float top, float bottom,
        float x, float y, float width, float height)
    {
        using var host = new HeadlessHost();
        Screen.SetSafeAreaInsets(left, right, top, bottom);
        // With 88 at the top and 34 at the bottom, the height is 1170 - 88 - 34 = 1048 and y is
        // 34, the bottom inset.
        Assert.Equal(new Rect(x, y, width, height), Screen.safeArea);
    }

    [Fact]
    public void Insets_follow_a_resize_and_are_cleared_by_a_fresh_world()
    {
        using (var host = new HeadlessHost())
        {
            Screen.SetSafeAreaInsets(0, 0, 100, 50);
            host.SetScreenSize(1080, 2340);
            // The insets keep their pixel values and are not scaled with the screen: 2340 - 100 -
            // 50 = 2190.
            Assert.Equal(new Rect(0, 50, 1080, 2190), Screen.safeArea);
        }
        // The reset drops both the insets and the resized screen, bringing back 540 by 1170.
        Runtime.Reset();
        Assert.Equal(new Rect(0, 0, Screen.width, Screen.height), Screen.safeArea);
        Assert.Equal((540, 1170), (Screen.width, Screen.height));
    }
}
