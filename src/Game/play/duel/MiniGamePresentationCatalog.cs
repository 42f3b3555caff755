using System.Globalization;
using System.Text.Json;
using Handheld.Engine.Assets;
using Handheld.Engine.Storage;

namespace Orvane;

/// <summary>
/// The catalogue of mini-game texts (name, instruction, control hints, duel objective), read once per run from
/// the JSON asset "GameUI/MiniGamePresentation" and served from a dictionary.
/// </summary>
public static class MiniGamePresentationCatalog
{
    public const string AssetPath = "GameUI/MiniGamePresentation";
    public const string MissingMessage = "Missing mini-game presentation catalogue.";
    public const string UnknownMessage = "Unknown mini-game presentation.";

    /// <summary>The texts of one mini-game.</summary>
    [Serializable]
    public sealed class Entry
    {
        public int id;
        public string nameKey = "";
        public string instructionKey = "";

        /// <summary>The console controls the game uses (descriptor event names), matched by the tutorial card.</summary>
        public string[] controls = [];

        /// <summary>The duel objective, formatted with the score to beat.</summary>
        public string objectiveKey = "";
    }

    private static Dictionary<int, Entry>? entries;

    /// <summary>Start-up reset hook: forgets the loaded entries.</summary>
    public static void Reset() => entries = null;

    /// <summary>The entry of mini-game <paramref name="id"/>, loading the catalogue on first use.</summary>
    public static Entry Get(int id)
    {
        var table = entries ??= Load();
        if (!table.TryGetValue(id, out var entry)) throw new ArgumentOutOfRangeException(nameof(id), id, UnknownMessage);
        return entry;
    }

    public static string Name(int id) => GameLocalization.Get(Get(id).nameKey);

    public static string Instruction(int id) => GameLocalization.Get(Get(id).instructionKey);

    // The whole table is read and checked before it is kept, so a broken asset never leaves half a catalogue.
    private static Dictionary<int, Entry> Load()
    {
        var asset = Resources.Load<TextAsset>(AssetPath) ?? throw new InvalidOperationException(MissingMessage);
        Entry?[]? list;
        try
        {
            list = JsonSerializer.Deserialize<Entry?[]>(asset.text, Json.Options);
        }
        catch (JsonException e)
        {
            throw new InvalidOperationException("The mini-game presentation catalogue is not a JSON array of entries: " + e.Message, e);
        }
        if (list is null) throw new InvalidOperationException("The mini-game presentation catalogue is empty.");
        int count = RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;
        var table = new Dictionary<int, Entry>(list.Length);
        foreach (var entry in list)
        {
            if (entry is null) throw new InvalidOperationException("The mini-game presentation catalogue holds an empty entry.");
            if (entry.id < 0 || (count > 0 && entry.id >= count))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Mini-game presentation {0} names no mini-game (there are {1}).", entry.id, count));
            if (!table.TryAdd(entry.id, entry))
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Mini-game presentation {0} is listed twice.", entry.id));
            entry.controls ??= [];
        }
        return table;
    }

    /// <summary>
    /// OVBehaviour's resources manager, read without depending on a behaviour instance: ids past the loaded count
    /// of mini-games are unknown.
    /// </summary>
    private static ResourcesManager RESOURCESMANAGER => OVBehaviour.RESOURCESMANAGER;
}
