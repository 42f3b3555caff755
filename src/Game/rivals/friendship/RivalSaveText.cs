using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The raw saved text of the rivals' stores, read past <see cref="ADataManager.GetObject{T}(string, string)"/> so that
/// each store logs its own single warning, and the copy of unreadable text that is kept before it is overwritten.
/// </summary>
internal static class RivalSaveText
{
    public const string DamagedSuffix = ".damaged";

    /// <summary>
    /// The text stored under <paramref name="key"/>: none when nothing is stored; a value that is not text comes
    /// back as its plain text, which no JSON reader of ours accepts as an object or array.
    /// </summary>
    public static string? Read(string key)
    {
        var full = ADataManager.GetKey(key);
        var kind = Preferences.KindOf(full);
        if (kind is null) return null;
        return kind switch
        {
            PreferenceKind.String => Preferences.GetString(full),
            PreferenceKind.Int => Preferences.GetInt(full).ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => Preferences.GetFloat(full).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Keeps <paramref name="text"/> under the key's side key unless an earlier copy is already kept there.</summary>
    public static void KeepDamaged(string key, string? text)
    {
        if (text is null) return;
        string side = key + DamagedSuffix;
        if (ADataManager.HasKey(side)) return;
        ADataManager.SetString(side, text);
    }
}
