using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvane.Hearthkit;

public static partial class OvStringExtensions
{
    private static readonly Dictionary<string, Color32> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["aqua"] = new(0, 255, 255, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["black"] = new(0, 0, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["teal"] = new(0, 128, 128, 255),
    };

    /// <summary>The colour of an HTML colour text ("#RRGGBB", "#RRGGBBAA" or a colour name); transparent black when it does not parse.</summary>
    public static Color ToColor(this string that)
    {
        if (string.IsNullOrEmpty(that)) return new Color(0f, 0f, 0f, 0f);
        if (that[0] == '#' && (that.Length == 7 || that.Length == 9) &&
            uint.TryParse(that.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            if (that.Length == 7) v = (v << 8) | 0xFF;
            return new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        return names.TryGetValue(that, out var named) ? named : new Color(0f, 0f, 0f, 0f);
    }

    /// <summary>The first character in upper case, the rest unchanged.</summary>
    public static string ToCapitalize(this string? that)
    {
        if (string.IsNullOrEmpty(that)) return "";
        return char.ToUpperInvariant(that[0]) + that[1..];
    }

    [GeneratedRegex("([a-z])([A-Z])")]
    private static partial Regex LowerUpper();

    /// <summary>A space between every lower-case letter followed by an upper-case one ("FirstTime" gives "First Time").</summary>
    public static string AddSpacesToSentence(this string that) => LowerUpper().Replace(that, "$1 $2");

    /// <summary>The words of the spaced text joined with upper-case initials, then a lower-case first letter.</summary>
    public static string ToCamelCase(this string that)
    {
        var words = AddSpacesToSentence(that).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var joined = string.Concat(words.Select(w => w.ToCapitalize()));
        return joined.Length == 0 ? "" : char.ToLowerInvariant(joined[0]) + joined[1..];
    }

    /// <summary>An enumeration name as a sentence: FirstTimeLaunch gives "First time launch".</summary>
    public static string EnumToString(this string? that)
    {
        if (string.IsNullOrEmpty(that)) return "";
        return AddSpacesToSentence(that).ToLowerInvariant().ToCapitalize();
    }
}
