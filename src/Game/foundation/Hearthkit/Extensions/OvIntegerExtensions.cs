using System.Globalization;

namespace Orvane.Hearthkit;

public static class OvIntegerExtensions
{
    private static CultureInfo? ci;

    /// <summary>Thousands separators and no decimals in "en-us", whatever the device's culture (1,000,000).</summary>
    public static string ToDisplay(this int num)
    {
        ci ??= CultureInfo.GetCultureInfo("en-us");
        return num.ToString("N0", ci);
    }

    /// <summary>The English ordinal: 1st, 2nd, 3rd, 4th, 11th, 112th, 121st.</summary>
    public static string ToStringWithSuffix(this int num)
    {
        string s = num.ToString(CultureInfo.InvariantCulture);
        if (s.EndsWith("11", StringComparison.Ordinal) || s.EndsWith("12", StringComparison.Ordinal) || s.EndsWith("13", StringComparison.Ordinal))
            return s + "th";
        return s[^1] switch
        {
            '1' => s + "st",
            '2' => s + "nd",
            '3' => s + "rd",
            _ => s + "th",
        };
    }
}
