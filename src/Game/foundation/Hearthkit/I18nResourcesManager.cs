using System.Text.Json;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;

namespace Orvane.Hearthkit;

/// <summary>
/// The platform's string tables by language code: every text asset of "I18n" (named by its code), each
/// completed with the keys it lacks from "I18nBase/" + code. Loaded once, when the hub is created.
/// </summary>
[ExecutionOrder(-15)]
public class I18nResourcesManager : BaseManager
{
    public const string FOLDER = "I18n";
    public const string BASE_FOLDER = "I18nBase/";
    public const string SPRITE_FOLDER = "Sprites/I18n/";

    /// <summary>Language code to table (key to text), in the folder's order.</summary>
    public readonly Dictionary<string, Dictionary<string, string>> i18ns = new(StringComparer.Ordinal);

    public override void Awake() => LoadTables();

    /// <summary>Reads every table of the folder; a table that is not a JSON object of texts is logged and left out.</summary>
    public void LoadTables()
    {
        foreach (var (code, asset) in AResourcesManager.LoadDictionary<TextAsset>(FOLDER))
        {
            var table = Parse(asset, code);
            if (table is null) continue;
            var baseAsset = Resources.Load<TextAsset>(BASE_FOLDER + code);
            if (baseAsset is not null && Parse(baseAsset, BASE_FOLDER + code) is { } baseTable)
                foreach (var (key, text) in baseTable)
                    table.TryAdd(key, text); // the game's own table wins, even with an empty text
            i18ns[code] = table;
        }
    }

    /// <summary>The table of <paramref name="lang"/>, or null when none was loaded.</summary>
    public Dictionary<string, string>? GetStrings(string lang) => i18ns.TryGetValue(lang, out var t) ? t : null;

    /// <summary>
    /// The text of <paramref name="key"/> in <paramref name="lang"/>; the key itself when there is no table or the
    /// table lacks it (a non-empty table then logs the missing translation).
    /// </summary>
    public string GetString(string key, string lang, object? debugObject = null)
    {
        var table = GetStrings(lang);
        if (table is null) return key;
        if (table.TryGetValue(key, out var text)) return text;
        if (table.Count > 0)
            Log.Error("[OVManager.i18nManager] Couldn't find the " + lang + " translation for \"" + key + "\"", debugObject);
        return key;
    }

    /// <summary>The flag picture of <paramref name="lang"/> ("Sprites/I18n/" + code), or null when there is none.</summary>
    public Sprite? GetSprite(string lang) => Resources.Load<Sprite>(SPRITE_FOLDER + lang);

    private static Dictionary<string, string>? Parse(TextAsset asset, string name)
    {
        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(asset.text) ?? throw new JsonException("the table is null");
        }
        catch (JsonException e)
        {
            Log.Error("[OVManager.i18nManager] The string table \"" + name + "\" is not a JSON object of texts: " + e.Message);
            return null;
        }
    }
}
