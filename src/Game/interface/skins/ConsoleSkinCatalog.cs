/*
 * Loads the skin list as a single resource, finds entries by id, and lets an entry choose its
 * model or thumbnail for a console format.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>Every console skin, in display order. "original" is the console's own look.</summary>
public class ConsoleSkinCatalog
{
    public const string Path = "ConsoleSkins/Catalog";
    public const string Original = "original";

    public Entry[] entries = [];

    public class Entry
    {
        public string id = "";
        public string title = "";
        /// <summary>The skin replaces the whole console model instead of recolouring it.</summary>
        public bool sculpted;
        public Material? shell;
        public Material? trim;
        public SceneObject? model;
        public SceneObject? verticalModel;
        public Sprite? thumbnail;
        public Sprite? verticalThumbnail;

        /// <summary>
        /// A vertical console without a vertical model falls back to the plain one, which may
        /// itself be null.
        /// </summary>
        public SceneObject? ModelFor(ConsoleFormat format) =>
            format == ConsoleFormat.Vertical && verticalModel ? verticalModel : model;

        public Sprite? ThumbnailFor(ConsoleFormat format) =>
            format == ConsoleFormat.Vertical && verticalThumbnail is not null ? verticalThumbnail : thumbnail;
    }

    public static ConsoleSkinCatalog? Load() => Resources.Load<ConsoleSkinCatalog>(Path);

    /// <summary>
    /// Matching is exact and case-sensitive, so "Original" does not find "original". If an id is
    /// repeated, the first entry wins; a null or unknown id gives null.
    /// </summary>
    public Entry? Find(string? id)
    {
        if (id is null) return null;
        foreach (var e in entries)
            if (e is not null && string.Equals(e.id, id, StringComparison.Ordinal)) return e;
        return null;
    }
}
