using System.Text.Json;
using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Play;

/// <summary>
/// The table of mini-game template numbers: for every game of the console its number, its kind, its controller
/// component, the verbs its template binds to the ten console events and its descriptor values. Template
/// builders take their numbers and bindings from here, so games can be filled in without renumbering.
/// </summary>
public static class MiniGameTable
{
    public const string AssetPath = "Data/MiniGameTable";
    public const string DataFile = "Play/MiniGames.json";

    /// <summary>The ten console events of the descriptor, in its field order.</summary>
    public static readonly string[] Events =
        ["RightArrow", "LeftArrow", "UpArrow", "DownArrow", "BStart", "BSelect", "One", "Two", "Release", "ArrowRelease"];

    /// <summary>One console event bound to a verb of the game's controller, with an optional constant argument.</summary>
    [Serializable]
    public sealed class Binding
    {
        public string @event = "";
        public string verb = "";
        public int? argument;
    }

    [Serializable]
    public sealed class Entry
    {
        public int number;

        /// <summary>The game's name in keys ("MiniGame." + key + ".Name").</summary>
        public string key = "";

        /// <summary>"arcade" (engine objects) or "pixel" (a framebuffer game).</summary>
        public string kind = "";

        /// <summary>The scene of a game that shares its controller with others (the pixel arcade's five kinds).</summary>
        public int? variant;

        /// <summary>The component whose verbs the events call.</summary>
        public string controller = "";
        public Binding[] bindings = [];
        public float minTime;
        public float maxTime = 1f;
        public int scoreToBeat;
        public bool isTimeBased;
        public float timeBeforeEnd = 30f;
        public bool canSpeedUp;
        public bool canFail;
        public bool singlePressAction;

        public bool IsPixel => kind == "pixel";
    }

    /// <summary>The table, by template number (entry i is number i). Throws with a clear message when it is missing or broken.</summary>
    public static IReadOnlyList<Entry> Load()
    {
        var asset = Resources.Load<TextAsset>(AssetPath) ?? throw new InvalidOperationException("Missing mini-game table \"" + AssetPath + "\".");
        return Parse(asset.text);
    }

    public static IReadOnlyList<Entry> Parse(string json)
    {
        var list = JsonSerializer.Deserialize(json, MiniGameTableJson.Default.EntryArray) ?? throw new InvalidOperationException("The mini-game table is empty.");
        for (int i = 0; i < list.Length; i++)
        {
            var e = list[i] ?? throw new InvalidOperationException("The mini-game table holds an empty entry.");
            if (e.number != i) throw new InvalidOperationException($"Mini-game table entry {i} carries number {e.number}; numbers run from 0 without gaps.");
            foreach (var b in e.bindings)
                if (Array.IndexOf(Events, b.@event) < 0) throw new InvalidOperationException($"Mini-game {i} binds the unknown console event \"{b.@event}\".");
        }
        return list;
    }

    /// <summary>Copies the entry's descriptor values onto a template's descriptor.</summary>
    public static void ApplyDescriptor(Entry entry, MiniGame mini)
    {
        mini.id = entry.number;
        mini.mgName = entry.key;
        mini.minTime = entry.minTime;
        mini.maxTime = entry.maxTime;
        mini.scoreToBeat = entry.scoreToBeat;
        mini.isTimeBased = entry.isTimeBased;
        mini.timeBeforeEnd = entry.timeBeforeEnd;
        mini.canSpeedUp = entry.canSpeedUp;
        mini.canFail = entry.canFail;
        mini.singlePressAction = entry.singlePressAction;
    }

    /// <summary>Binds the entry's verbs on <paramref name="controller"/> to the descriptor's events, as template listeners.</summary>
    public static void BindVerbs(Entry entry, MiniGame mini, EngineObject controller)
    {
        foreach (var b in entry.bindings)
        {
            var e = EventOf(mini, b.@event);
            if (b.argument is int a) e.AddPersistentListener(controller, b.verb, a);
            else e.AddPersistentListener(controller, b.verb);
        }
    }

    public static PersistentEvent EventOf(MiniGame mini, string name) => name switch
    {
        "RightArrow" => mini.RightArrow,
        "LeftArrow" => mini.LeftArrow,
        "UpArrow" => mini.UpArrow,
        "DownArrow" => mini.DownArrow,
        "BStart" => mini.BStart,
        "BSelect" => mini.BSelect,
        "One" => mini.One,
        "Two" => mini.Two,
        "Release" => mini.Release,
        "ArrowRelease" => mini.ArrowRelease,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a console event."),
    };
}
