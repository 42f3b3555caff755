using System.Globalization;

namespace Orvane.Hearthkit;

public static class OvFloatExtensions
{
    /// <summary>Whole seconds as minutes and seconds, minutes uncapped (125.7 gives 02:05, 3725 gives 62:05).</summary>
    public static string ToStringTime(this float that)
    {
        int seconds = (int)that;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);
    }
}
