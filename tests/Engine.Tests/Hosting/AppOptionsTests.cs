/*
 * Checks how command-line arguments become game options. The parsing tests call AppOptions.Parse
 * directly, which gives options with a null error, or null with a message. The bad-argument and
 * help tests run Program.Main inside the test process through RunMain, which captures the console,
 * to check exit codes and printed text. Those runs must return before a window opens, so they use
 * arguments that Main answers with text alone.
 */
using Handheld.App;

namespace Handheld.Engine.Tests.Hosting;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The -42 is taken as the value of --seed: a single leading dash does not turn a value
        // into an option, while a following --frames does leave --size without one.
        var o = AppOptions.Parse(
            new[] { "--size", "360x780", "--data", "saves", "--frames", "180", "--screenshot", "out.png", "--seed", "-42" },
            out string? error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal((360, 780), o.Size);
        Assert.Equal("saves", o.DataFolder);
        Assert.Equal(180, o.Frames);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal(-42, o.Seed);
        Assert.False(o.Help);
        Assert.False(o.Demo);
        Assert.True(AppOptions.Parse(new[] { "--demo" }, out _)!.Demo);
        Assert.Null(AppOptions.Parse(new[] { "--demo=yes" }, out string? demoError));
        Assert.Contains("takes no value", demoError);
    }

    [Fact]
    public void Values_may_follow_an_equals_sign_and_nothing_is_required()
    {
        var o = AppOptions.Parse(new[] { "--size=540X1170", "--frames=1" }, out _)!;
        Assert.Equal((540, 1170), o.Size);
        Assert.Equal(1, o.Frames);

        // Size, folder and seed are null when absent, so a seed of 0 stays distinct from no seed.
        // Frames can use 0 for "not given" because a typed --frames 0 is refused.
        var none = AppOptions.Parse(Array.Empty<string>(), out string? error)!;
        Assert.Null(error);
        Assert.Null(none.Size);
        Assert.Null(none.DataFolder);
        Assert.Equal(0, none.Frames);
        Assert.Null(none.Seed);
    }

    [Fact]
    public void A_script_takes_its_own_picture_so_a_screenshot_needs_no_frame_count()
    {
        // Without --script the same --screenshot would be refused for lack of --frames; here
        // Frames stays 0 and no error comes back.
        var o = AppOptions.Parse(new[] { "--script=duel", "--screenshot", "duel.png", "--shots", "stages", "--seed", "1" }, out string? error)!;
        Assert.Null(error);
        Assert.Equal("duel", o.Script);
        Assert.Equal("duel.png", o.Screenshot);
        Assert.Equal("stages", o.ShotsFolder);
        Assert.Equal(0, o.Frames);
        Assert.Null(AppOptions.Parse(Array.Empty<string>(), out _)!.Script);
    }

    /// <summary>
    /// The number is the stage's place in ShotNames, counted from 1 and padded to two digits: duel
    /// is seventh, so 07-duel.png. The failure picture gets no number.
    /// </summary>
    [Theory]
    [InlineData("home", "01-home.png")]
    [InlineData("duel", "07-duel.png")]
    [InlineData("failed", "failed.png")]
    public void Stage_pictures_are_numbered_in_the_order_of_the_road(string stage, string file)
    {
        Assert.Equal(file, Program.ShotFileName(Handheld.App.Scripting.DuelScript.ShotNames, stage));
    }

    /// <summary>
    /// The first string is a fragment the message must contain; the rest are the arguments. The
    /// rows cover missing values, malformed or out-of-range ones (8x8 is too small, 99999999999
    /// does not fit an int), repeats, and options that need or exclude another.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fullscreen", "--fullscreen")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--size needs a value", "--size")]
    [InlineData("--size needs a value", "--size", "--frames", "3")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "540x")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "-540x1170")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "8x8")]
    [InlineData("--size wants WIDTHxHEIGHT", "--size", "540x99999")]
    [InlineData("--frames wants a whole number", "--frames", "0")]
    [InlineData("--frames wants a whole number", "--frames", "-3")]
    [InlineData("--frames wants a whole number", "--frames", "1.5")]
    [InlineData("--seed wants a whole number", "--seed", "abc")]
    [InlineData("--seed wants a whole number", "--seed", "99999999999")]
    [InlineData("--data needs a folder", "--data=")]
    [InlineData("--screenshot needs --frames", "--screenshot", "shot.png")]
    [InlineData("--frames is given twice", "--frames", "3", "--frames", "4")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--script knows duel", "--script", "race")]
    [InlineData("got 'race'", "--script", "race")]
    [InlineData("--script needs a value", "--script")]
    [InlineData("--shots needs --script", "--shots", "stages")]
    [InlineData("--shots needs a folder", "--script", "duel", "--shots=")]
    [InlineData("--script plays the game, not the demo", "--script", "duel", "--demo")]
    public void Bad_arguments_exit_with_code_2_and_say_why(string message, params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out string? error));
        Assert.Contains(message, error);

        // The same arguments go through Main to show that the parser's message reaches stderr,
        // together with a pointer to --help.
        var (code, _, stderr) = RunMain(args);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Contains("--help", stderr);
    }

    [Fact]
    public void Help_prints_the_options_and_exits_0_before_any_window()
    {
        var (code, stdout, _) = RunMain(new[] { "--help" });
        Assert.Equal(0, code);
        foreach (var option in new[] { "--size", "--data", "--frames", "--screenshot", "--seed", "--script NAME", "--script duel", "--shots", "--demo", "--help" })
            Assert.Contains(option, stdout);
    }

    /// <summary>
    /// The console writers belong to the whole process, so the old ones are put back in the finally
    /// block even when Main throws; otherwise later output would land in these discarded buffers.
    /// </summary>
    private static (int code, string stdout, string stderr) RunMain(string[] args)
    {
        var oldOut = Console.Out;
        var oldError = Console.Error;
        var output = new StringWriter();
        var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            int code = Program.Main(args);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }
    }
}
