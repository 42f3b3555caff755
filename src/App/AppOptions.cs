/*
 * Turns the command line into a checked set of options, or into one error message. Parse walks the
 * arguments once, splits off each value, stores it through the private setters, then checks the
 * combinations that need the whole line. Rejections go through Fail, so a null result comes with a
 * message, which Program prints before exiting with code 2. Options that were not given keep their
 * null, zero or false defaults, and Program reads those as "not given".
 */
using System.Globalization;

namespace Handheld.App;

/// <summary>The command line of the game.</summary>
internal sealed class AppOptions
{
    /// <summary>
    /// A raw string literal ends without a line break, so the breaks around the script list are
    /// added by hand; the double one leaves a blank line before the exit codes.
    /// </summary>
    public static string Usage =>
        """
        Usage: Handheld [options]

          --size WxH         window size in pixels (default: 540x1170, smaller on short monitors)
          --data DIR         folder for saves and logs (default: the user's data folder)
          --frames N         run N frames, then quit
          --screenshot PATH  with --frames: save the last frame as PNG, then quit;
                             with --script: save the script's final picture there
          --seed N           seed the game's random numbers
          --script NAME      a scripted player in the window plays one of the scripts below,
                             a picture at each stage, then the game quits. Frames last
                             1/60 s of game time each, so a run is the same every time;
                             --frames caps it (default 6000), and a script that does not
                             get through is a failure (exit code 1). --script duel: home,
                             play, walk to the starter rival, fight, the cartridge draw,
                             the insertion, the countdown, then a few seconds of the
                             mini-game on the console
          --shots DIR        with --script: also save a picture of every stage in DIR
                             (numbered in the script's order, failed.png if it gives up)
          --demo             show the engine's demo town instead of the game
          --help             show this text

        Scripts:
        """ + Environment.NewLine + Scripting.WindowScripts.Describe("  ") + Environment.NewLine + Environment.NewLine +
        """
        Exit codes: 0 ok, 1 runtime failure (e.g. the screenshot could not be written,
        or the script did not get through), 2 bad arguments, 3 no display or the window
        could not be opened, 4 the data folder cannot be used, 5 another copy of the
        game is using the data folder.
        """;

    /// <summary>
    /// Null when not given; a size that is set has both sides between 16 and 16384.
    /// </summary>
    public (int width, int height)? Size { get; private set; }
    public string? DataFolder { get; private set; }
    /// <summary>
    /// Zero means not given, which works as a marker because Parse refuses values below 1. Program
    /// then puts in a script's own cap, or passes the zero on for a plain run.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Nullable because 0 is a valid seed: Program seeds the random numbers just when this is set.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Help { get; private set; }
    public bool Demo { get; private set; }

    /// <summary>The scripted player to run (see <see cref="Scripts"/>), or null for a person at the controls.</summary>
    public string? Script { get; private set; }

    /// <summary>With a script: the folder for the picture of every stage.</summary>
    public string? ShotsFolder { get; private set; }

    /// <summary>The scripts <c>--script</c> knows.</summary>
    public static string[] Scripts => Scripting.WindowScripts.Names;

    /// <summary>The frame cap of a scripted run when <c>--frames</c> is not given (100 s of game time).</summary>
    public const int DefaultScriptFrames = 6000;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and says why in <paramref name="error"/>.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        // Holds names after the "=value" part is cut off, so "--seed=1 --seed 2" counts as a
        // repeat. The flags without a value skip this set and may be repeated.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            // The split is at the first '=', so "--data=a=b" gives the value "a=b". Requiring a
            // position above 2 means there is a name after the dashes; "--=x" stays whole and is
            // refused as unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (name is "--help" or "-h" or "--demo")
            {
                if (value is not null) return Fail($"{name} takes no value", out error);
                if (name == "--demo") o.Demo = true;
                else o.Help = true;
                continue;
            }
            // Unknown names are refused before a value is fetched, so a mistyped option never
            // swallows the argument after it.
            if (name is not ("--size" or "--data" or "--frames" or "--screenshot" or "--seed" or "--script" or "--shots"))
                return Fail(arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{arg}'", out error);
            if (!seen.Add(name)) return Fail($"{name} is given twice", out error);
            if (value is null)
            {
                // A following argument that starts with two dashes is taken as the next option,
                // not as a value. One dash passes, so "--seed -5" works; a folder named "--x" has
                // to be written "--data=--x".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{name} needs a value", out error);
                // Moving the index here keeps the loop from reading the value again as an
                // argument.
                value = args[++i];
            }

            switch (name)
            {
                case "--size":
                    if (!TryParseSize(value, out var size)) return Fail($"--size wants WIDTHxHEIGHT in pixels (16 to 16384), got '{value}'", out error);
                    o.Size = size;
                    break;
                case "--data":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--data needs a folder", out error);
                    o.DataFolder = value;
                    break;
                case "--frames":
                    // NumberStyles.None accepts digits alone, so signs, spaces and an empty value
                    // fail, as does a number too large for an int.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return Fail($"--frames wants a whole number of at least 1, got '{value}'", out error);
                    o.Frames = frames;
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--screenshot needs a file path", out error);
                    o.Screenshot = value;
                    break;
                case "--script":
                    // The match is exact, including case, against the names WindowScripts offers.
                    if (Array.IndexOf(Scripts, value) < 0)
                        return Fail($"--script knows {string.Join(", ", Scripts)}, got '{value}'", out error);
                    o.Script = value;
                    break;
                case "--shots":
                    if (string.IsNullOrWhiteSpace(value)) return Fail("--shots needs a folder", out error);
                    o.ShotsFolder = value;
                    break;
                case "--seed":
                    // A leading sign is allowed here, unlike for the frame count, so negative
                    // seeds parse.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed wants a whole number, got '{value}'", out error);
                    o.Seed = seed;
                    break;
            }
        }
        // Help wins over the combination checks below, but not over errors found in the loop:
        // "--help --bogus" still fails.
        if (o.Help) return o;
        // These checks wait until the loop is done so that the order of the options does not
        // matter.
        if (o.Script is not null && o.Demo) return Fail("--script plays the game, not the demo: give one of them", out error);
        if (o.ShotsFolder is not null && o.Script is null) return Fail("--shots needs --script (its stages are the pictures)", out error);
        if (o.Screenshot is not null && o.Frames == 0 && o.Script is null)
            return Fail("--screenshot needs --frames (the last frame is the one saved) or --script", out error);
        return o;
    }

    /// <summary>
    /// Accepts "540x1170" or "540X1170": the separator is at index 3, giving 540 and 1170. On
    /// failure the size stays at its default and the caller writes the message.
    /// </summary>
    private static bool TryParseSize(string text, out (int, int) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both a missing separator (-1) and a missing width (0). A missing height, or a
        // second 'x' as in "5x6x7", fails in the height parse.
        if (x <= 0) return false;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < 16 || h < 16 || w > 16384 || h > 16384) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Sets the message and returns the null result together, so a caller can reject in a single
    /// return statement.
    /// </summary>
    private static AppOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
