using System.Text.Json;
using Handheld.Engine.Assets;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// The platform's static loader over the resource registry: single assets, numbered series, whole folders by
/// asset name and JSON text assets. Asking for a component type loads a template and gives its root component.
/// </summary>
public static class AResourcesManager
{
    /// <summary>The asset at <paramref name="path"/>, or null when there is none of that type.</summary>
    public static T? Load<T>(string path) where T : class => As<T>(Resources.Load(path));

    /// <summary>Loads path + startIndex, path + (startIndex + 1), ... up to the first missing number.</summary>
    public static T[] LoadIterator<T>(string path, int startIndex) where T : class
    {
        var list = new List<T>();
        for (int i = startIndex; ; i++)
        {
            var asset = Load<T>(path + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (asset is null) break;
            list.Add(asset);
        }
        DebugLog("[" + path + "] : " + list.Count + " " + typeof(T).Name + " load !");
        return list.ToArray();
    }

    /// <summary>Every asset of type <typeparamref name="T"/> directly in the folder, by asset name (a later one replaces an earlier namesake).</summary>
    public static Dictionary<string, T> LoadDictionary<T>(string path) where T : class
    {
        var dict = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var asset in Resources.LoadAll<object>(path))
        {
            if (As<T>(asset) is not { } typed) continue;
            dict[asset is EngineObject eo ? eo.name : asset.ToString() ?? ""] = typed;
        }
        DebugLog("[" + path + "] : " + dict.Count + " " + typeof(T).Name + " load !");
        return dict;
    }

    /// <summary>The text asset <paramref name="file"/> read as JSON into <typeparamref name="T"/>; the default value when it is missing.</summary>
    public static T? LoadJson<T>(string file)
    {
        var text = Resources.Load<TextAsset>(file);
        if (text is null)
        {
            Log.Error("[JSON]: " + file + " not found !");
            return default;
        }
        return JsonSerializer.Deserialize<T>(text.text, Json.Options);
    }

    /// <summary>Releases the assets nothing refers to any more (after a map change).</summary>
    public static void UnloadUnusedAssets() => Resources.UnloadUnusedAssets();

    public static void DebugCheckNbResources<T>(string path, int nb) { }

    /// <summary>Logs only when the configuration enables the content-loading log category.</summary>
    public static void DebugLog(object message)
    {
        var hub = OVManager.instance;
        if (hub && hub.ovConfig && (hub.ovConfig.activeLogs & OVLogCategories.Resources) != 0)
            Log.Info("[Hearthkit - Ressource Loader] " + message);
    }

    private static T? As<T>(object? asset) where T : class
    {
        if (asset is T t) return t;
        // A template stands for its root component, as component-typed loads expect.
        if (asset is SceneObject so && typeof(Component).IsAssignableFrom(typeof(T))) return so.GetComponent<T>();
        return null;
    }
}
