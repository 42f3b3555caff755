using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The raw saved text of the rivals' stores, read past <see cref="ADataManager.GetObject{T}(string, string)"/> so that
/// each store logs its own single warning, and the copy of unreadable text that is kept before it is overwritten.
/// </summary>
internal static class RivalSaveText
{
    /// <summary>The text stored under <paramref name="key"/>, whatever its kind; none when nothing is stored.</summary>
    public static string? Read(string key)
    {
        var full = ADataManager.GetKey(key);
        var kind = Preferences.KindOf(full);
        return kind is null ? null : ADataManager.StoredText(full, kind.Value);
    }

    /// <summary>Keeps <paramref name="text"/> under the key's damaged side key unless an earlier copy is kept there.</summary>
    public static void KeepDamaged(string key, string? text)
    {
        if (text is not null) ADataManager.KeepDamaged(ADataManager.GetKey(key), text);
    }
}
