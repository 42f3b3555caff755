using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The authored table of rival looks: a look key gives the club guest's template and portrait.</summary>
public sealed class SalonCatalog
{
    public const string ResourcePath = "Rivals/SalonCatalog";

    /// <summary>One look.</summary>
    public sealed class Entry
    {
        public string key = "";
        public SceneObject? visual;
        public Sprite? portrait;
    }

    /// <summary>Entry 0 is the player's own portrait.</summary>
    public Entry[] entries = Array.Empty<Entry>();

    /// <summary>The first entry whose key is exactly <paramref name="key"/>, or none.</summary>
    public Entry? Find(string? key)
    {
        if (key is null) return null;
        foreach (var e in entries)
            if (e is not null && string.Equals(e.key, key, StringComparison.Ordinal)) return e;
        return null;
    }
}
