using System.Collections.Concurrent;

namespace Handheld.Engine.Assets;

/// <summary>
/// The resource registry: assets by path ("MiniGames/MiniGame12", "Sounds/Effects", "I18n/FR").
/// Content registers factories; an asset is built once, on first load, and cached. Templates are
/// scene objects built into the template space (inactive, no callbacks) and copied with Instantiate.
/// A missing path returns null; callers log as their feature requires.
/// </summary>
public static class Resources
{
    private sealed class Entry
    {
        public Func<object?> factory = null!;
        public object? value;
        public bool built;
        public bool building;
    }

    private static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static readonly List<string> dataRoots = new();

    /// <summary>Registers (or replaces) an asset factory at <paramref name="path"/>.</summary>
    public static void Register(string path, Func<object?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate) entries[Normalize(path)] = new Entry { factory = factory };
    }

    /// <summary>Registers a ready asset.</summary>
    public static void RegisterValue(string path, object value)
    {
        lock (gate) entries[Normalize(path)] = new Entry { factory = () => value, value = value, built = true };
    }

    /// <summary>Registers a template: <paramref name="build"/> returns the root it made (in the template space).</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build) => Register(path, () =>
    {
        using (Runtime.BeginTemplate()) return build();
    });

    /// <summary>Registers a text asset read from a data file (relative to a data root) on first load.</summary>
    public static void RegisterFile(string path, string relativeFile) => Register(path, () =>
    {
        var full = FindDataFile(relativeFile);
        if (full is null) return null;
        return new TextAsset(Path.GetFileNameWithoutExtension(relativeFile), File.ReadAllBytes(full));
    });

    /// <summary>Folders searched for data files, first match wins (the app's Data folder by default).</summary>
    public static void AddDataRoot(string folder)
    {
        lock (gate) if (!dataRoots.Contains(folder)) dataRoots.Add(folder);
    }

    public static string? FindDataFile(string relative)
    {
        string[] roots;
        lock (gate) roots = dataRoots.ToArray();
        foreach (var r in roots)
        {
            var p = Path.Combine(r, relative);
            if (File.Exists(p)) return p;
        }
        var fallback = Path.Combine(AppContext.BaseDirectory, "Data", relative);
        return File.Exists(fallback) ? fallback : null;
    }

    public static bool Exists(string path)
    {
        lock (gate) return entries.ContainsKey(Normalize(path));
    }

    /// <summary>Loads the asset at a path, or null when nothing is registered there or it is not a <typeparamref name="T"/>.</summary>
    public static T? Load<T>(string path) where T : class => Load(path) as T;

    public static object? Load(string path)
    {
        Entry? e;
        lock (gate) entries.TryGetValue(Normalize(path), out e);
        if (e is null) return null;
        if (e.built)
        {
            if (e.value is EngineObject eo && !eo.IsAlive) e.built = false; // destroyed: build again
            else return e.value;
        }
        if (e.building) throw new InvalidOperationException($"Resource \"{path}\" loads itself while it is being built.");
        e.building = true;
        long start = Built is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            e.value = e.factory();
            e.built = true;
            if (e.value is EngineObject o && string.IsNullOrEmpty(o.name)) o.name = LastSegment(path);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "Resources.Load(\"" + path + "\")");
            e.value = null;
            e.built = true;
        }
        finally { e.building = false; }
        Built?.Invoke(path, start == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        return e.value;
    }

    /// <summary>Told of every asset built, with its path and the milliseconds its factory took (to measure a start).</summary>
    public static event Action<string, double>? Built;

    /// <summary>Every asset of type <typeparamref name="T"/> directly in <paramref name="folder"/> (by path order).</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        List<string> paths;
        lock (gate) paths = entries.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0).ToList();
        paths.Sort(StringComparer.Ordinal);
        var result = new List<T>();
        foreach (var p in paths) if (Load(p) is T t) result.Add(t);
        return result.ToArray();
    }

    /// <summary>The registered paths under a folder (tests check that content exists).</summary>
    public static string[] PathsUnder(string folder)
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        lock (gate) return entries.Keys.Where(k => folder.Length == 0 || k.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToArray();
    }

    /// <summary>Drops built assets that are not templates so they are built again on next load.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (gate)
            foreach (var e in entries.Values)
                if (e.built && e.value is not SceneObject) { e.built = false; e.value = null; }
    }

    /// <summary>Forgets every registration (tests).</summary>
    public static void Clear()
    {
        lock (gate) entries.Clear();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static string LastSegment(string path)
    {
        var n = Normalize(path);
        int i = n.LastIndexOf('/');
        return i < 0 ? n : n[(i + 1)..];
    }
}
