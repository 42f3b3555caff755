using System.Globalization;
using System.Text.Json;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>
/// The one gateway of every save. Each key is versioned (prefix + key + version, so "CANDY" is stored as
/// "CANDY1"), booleans are ints (only 1 reads true) and objects are JSON text. Nothing is cached: every read
/// goes to the engine's preferences store. Saved JSON that cannot be read is logged as a warning and read
/// as the fresh state, so one damaged value never breaks every later launch; the damaged value is kept under
/// its key plus ".damaged" first, so the next save does not lose it for good.
/// </summary>
public static class ADataManager
{
    private static readonly string _prefix = "";
    private static readonly int _version = 1;

    /// <summary>The key under which <paramref name="key"/> is stored. Keys made of parts ("HIGHSCORE" + id) are joined before.</summary>
    public static string GetKey(string key)
    {
        // Saves are read every frame in places (the language, counters): keep the joined keys instead of
        // joining them again on every read.
        lock (storedKeys)
        {
            if (storedKeys.TryGetValue(key, out var stored)) return stored;
            stored = _prefix + key + _version.ToString(CultureInfo.InvariantCulture);
            if (storedKeys.Count >= 4096) storedKeys.Clear();
            storedKeys[key] = stored;
            return stored;
        }
    }

    private static readonly Dictionary<string, string> storedKeys = new(StringComparer.Ordinal);

    public static bool HasKey(string key) => Preferences.HasKey(GetKey(key));

    public static void DeleteKey(string key) => Preferences.DeleteKey(GetKey(key));

    /// <summary>Erases the whole store, but only when asked for explicitly.</summary>
    public static void DeleteAll(bool forceDeletion = false)
    {
        if (forceDeletion) Preferences.DeleteAll();
    }

    /// <summary>Writes the store to disk now (after saves that must survive a crash).</summary>
    public static void ForceSave() => Preferences.Save();

    public static int GetInt(string key, int defaultValue = 0) => Preferences.GetInt(GetKey(key), defaultValue);

    public static void SetInt(string key, int value) => Preferences.SetInt(GetKey(key), value);

    /// <summary>True only when the stored int is exactly 1.</summary>
    public static bool GetBool(string key, bool defaultValue = false) => Preferences.GetInt(GetKey(key), defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => Preferences.SetInt(GetKey(key), value ? 1 : 0);

    public static float GetFloat(string key, float defaultValue = 0f) => Preferences.GetFloat(GetKey(key), defaultValue);

    public static void SetFloat(string key, float value) => Preferences.SetFloat(GetKey(key), value);

    public static string GetString(string key, string value = "") => Preferences.GetString(GetKey(key), value);

    public static void SetString(string key, string value) => Preferences.SetString(GetKey(key), value);

    /// <summary>
    /// The object stored under <paramref name="key"/>, or the parse of <paramref name="value"/> when nothing is
    /// stored or the stored text is unreadable (logged as a warning). A default text that is not valid JSON for
    /// <typeparamref name="T"/> is the caller's mistake and throws.
    /// </summary>
    public static T GetObject<T>(string key, string value = "{}") => GetObject(key, () => ParseDefault<T>(value));

    /// <summary>The object stored under <paramref name="key"/>, or <paramref name="fresh"/>() when absent or unreadable.</summary>
    public static T GetObject<T>(string key, Func<T> fresh)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        var full = GetKey(key);
        var kind = Preferences.KindOf(full);
        if (kind is null) return fresh();
        if (kind != PreferenceKind.String)
        {
            string kept = KeepDamaged(full, StoredText(full, kind.Value));
            Log.Warning($"Saved \"{full}\" is a {kind} where JSON text was expected; its value is kept under \"{kept}\" and the game starts from the fresh state.");
            return fresh();
        }
        var text = Preferences.GetString(full);
        if (string.IsNullOrWhiteSpace(text)) return fresh();
        if (Json.TryDeserialize(text, out T? value)) return value is null ? fresh() : value;
        string aside = KeepDamaged(full, text);
        Log.Warning($"Saved \"{full}\" is unreadable JSON; it is kept under \"{aside}\" and the game starts from the fresh state.");
        return fresh();
    }

    /// <summary>The side key that keeps the damaged value of <paramref name="storedKey"/> (a stored key, see <see cref="GetKey"/>).</summary>
    public static string DamagedKey(string storedKey) => storedKey + DamagedSuffix;

    public const string DamagedSuffix = ".damaged";

    // The next save overwrites the damaged value: a copy goes aside first, so nothing the player had is lost for
    // good. The first damaged value is the one kept; a later one never replaces it.
    public static string KeepDamaged(string storedKey, string text)
    {
        string side = DamagedKey(storedKey);
        if (!Preferences.HasKey(side)) Preferences.SetString(side, text);
        return side;
    }

    /// <summary>The value stored under a stored key as text, whatever its kind.</summary>
    public static string StoredText(string storedKey, PreferenceKind kind) => kind switch
    {
        PreferenceKind.Int => Preferences.GetInt(storedKey).ToString(CultureInfo.InvariantCulture),
        PreferenceKind.Float => Preferences.GetFloat(storedKey).ToString("R", CultureInfo.InvariantCulture),
        _ => Preferences.GetString(storedKey),
    };

    public static void SetObject<T>(string key, T value) => Preferences.SetString(GetKey(key), Json.Serialize(value));

    public static T[] GetArray<T>(string key, string value = "[]") => GetObject<T[]>(key, value);

    public static void SetArray<T>(string key, T[] value) => SetObject(key, value);

    /// <summary>A dictionary kept as a JSON list of its key-value pairs.</summary>
    public static Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string key, string value = "[]") where TKey : notnull
    {
        var pairs = GetObject<List<DictionaryEntryData<TKey, TValue>>>(key, value);
        var dict = new Dictionary<TKey, TValue>();
        foreach (var p in pairs)
            if (p is not null && p.key is not null) dict[p.key] = p.value;
        return dict;
    }

    public static void SetDictionary<TKey, TValue>(string key, Dictionary<TKey, TValue> dict) where TKey : notnull
    {
        var pairs = new List<DictionaryEntryData<TKey, TValue>>(dict.Count);
        foreach (var kv in dict) pairs.Add(new DictionaryEntryData<TKey, TValue> { key = kv.Key, value = kv.Value });
        SetObject(key, pairs);
    }

    private static T ParseDefault<T>(string text)
    {
        var v = JsonSerializer.Deserialize<T>(text, Json.Options);
        return v ?? throw new JsonException($"The default text \"{text}\" reads as nothing for {typeof(T).Name}.");
    }
}

/// <summary>One pair of a dictionary saved as a list.</summary>
[Serializable]
public sealed class DictionaryEntryData<TKey, TValue>
{
    public TKey key = default!;
    public TValue value = default!;
}
