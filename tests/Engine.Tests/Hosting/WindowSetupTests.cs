/*
 * Checks the window host's calculations and tables: window size, centred game area, display
 * detection and key mapping. Inputs such as the monitor height and environment are passed in as
 * plain values, so the results do not depend on the machine running the tests.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Raylib_cs;

namespace Handheld.Engine.Tests.Hosting;

// Pure parts of the window host: no window is opened and nothing native is called.
public sealed class WindowSetupTests
{
    [Theory]
    [InlineData(2400, 540, 1170)] // tall monitor: the design size
    [InlineData(1300, 540, 1170)] // exactly 90%
    [InlineData(1080, 449, 972)]
    [InlineData(768, 319, 691)]
    [InlineData(0, 540, 1170)]    // unknown monitor
    [InlineData(-5, 540, 1170)]
    public void The_window_fits_ninety_percent_of_the_monitor_height(int monitorHeight, int width, int height)
    {
        // The height is 90% of the monitor's, at most 1170, and the width follows from it: 1080
        // gives 972, and 972 * 540 / 1170 = 448.6 rounds to 449. A height of zero or less falls
        // back to the design size.
        Assert.Equal((width, height), WindowLayout.Fit(monitorHeight));
    }

    [Fact]
    public void Every_fitted_window_keeps_the_portrait_shape_within_the_limit()
    {
        // The range runs past 1300, where the size stops growing, so both the scaled and the
        // capped windows are covered.
        for (int monitor = 100; monitor <= 4000; monitor++)
        {
            var (w, h) = WindowLayout.Fit(monitor);
            Assert.True(h <= Math.Max(1, monitor * 0.9f), $"{monitor}: {h} tall");
            Assert.True(w <= 540 && h <= 1170, $"{monitor}: {w}x{h} is larger than the design");
            // Within rounding of one pixel of width.
            Assert.True(Math.Abs(w - h * 540f / 1170f) <= 0.5f + 1e-3f, $"{monitor}: {w}x{h} lost the shape");
        }
    }

    // A window wider than 540:1170 shows the portrait game in its middle; the design shape and narrower ones use it all.
    [Theory]
    [InlineData(540, 1170, 0, 540)]
    [InlineData(720, 1560, 0, 720)]
    [InlineData(1248, 2688, 0, 1248)]
    [InlineData(550, 1170, 0, 550)]
    [InlineData(560, 1170, 10, 540)]
    [InlineData(540, 1400, 0, 540)]
    [InlineData(1170, 540, 460, 249)]
    [InlineData(800, 1000, 169, 462)]
    [InlineData(1920, 1080, 711, 498)]
    [InlineData(1, 1, 0, 1)]
    public void A_wide_window_keeps_the_portrait_game_area_centred(int width, int height, int x, int areaWidth)
    {
        var area = WindowLayout.GameArea(width, height);
        // At 1170 x 540 the portrait width is 540 * 540 / 1170 = 249 and the left margin (1170 -
        // 249) / 2 = 460, rounded down. A slight excess is not cut off: 550 x 1170 is used whole,
        // while 560 is trimmed to 540.
        Assert.Equal((x, 0, areaWidth, height), area);
        Assert.True(area.x + area.width <= width);
    }

    [Theory]
    [InlineData(":0", null, true, true)]
    [InlineData(null, "wayland-0", true, false)] // the window library speaks X11 only
    [InlineData(null, null, true, false)]
    [InlineData("  ", null, true, false)]
    [InlineData(null, null, false, true)]        // Windows and macOS always have a display
    public void A_display_is_needed_on_Linux(string? display, string? wayland, bool linux, bool expected)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        // The lookup is passed as a function, so the process's real environment is never read or
        // changed. A blank DISPLAY counts as unset.
        bool ok = DisplayCheck.HasDisplay(name => env.GetValueOrDefault(name), linux, out string? error);
        Assert.Equal(expected, ok);
        if (expected) Assert.Null(error);
        else Assert.StartsWith(DisplayCheck.NoDisplayMessage, error);
    }

    [Fact]
    public void Every_key_of_the_input_system_has_a_keyboard_key()
    {
        var unmapped = new List<Key>();
        // Keys without a counterpart are added to the list passed in, so a failure names them.
        var map = RaylibKeys.Map(Enum.GetValues<Key>(), unmapped);
        Assert.Empty(unmapped);
        // Back and Menu are raylib's names for Android buttons, so no key of the input system may
        // land on them.
        Assert.DoesNotContain(KeyboardKey.Back, map);
        Assert.DoesNotContain(KeyboardKey.Menu, map);
    }

    [Theory]
    [InlineData("Up", KeyboardKey.Up)]
    [InlineData("Left", KeyboardKey.Left)]
    [InlineData("W", KeyboardKey.W)]
    [InlineData("J", KeyboardKey.J)]
    [InlineData("Enter", KeyboardKey.Enter)]
    [InlineData("Alpha7", KeyboardKey.Seven)]
    [InlineData("Keypad1", KeyboardKey.Kp1)]
    [InlineData("Keypad4", KeyboardKey.Kp4)]
    [InlineData("Equals", KeyboardKey.Equal)]
    [InlineData("Backspace", KeyboardKey.Backspace)]
    [InlineData("RightShift", KeyboardKey.RightShift)]
    [InlineData("Escape", KeyboardKey.Escape)]
    public void Console_keys_map_to_the_keyboard(string keyName, KeyboardKey expected)
    {
        var key = Enum.Parse<Key>(keyName);
        // The result follows the order of the keys passed in, so a single key is found at index 0.
        Assert.Equal(expected, RaylibKeys.Map(new[] { key })[0]);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.016f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_frame_must_last_a_positive_time_and_a_refused_host_starts_nothing(float step)
    {
        var before = GameHost.Current;
        // NaN fails every ordering comparison and infinity is greater than zero, so a plain test
        // for "zero or less" would let both through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new WindowHost(new WindowOptions { FixedFrameDelta = step }));
        // The constructor has to refuse the value before it registers itself as the current host.
        Assert.Same(before, GameHost.Current);
    }
}
