using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The skins won and the one worn, saved under "CONSOLE_SKINS_V1". Nothing is cached: every call reads the
/// store afresh, and every write goes to disk at once and raises <see cref="Changed"/>.
/// </summary>
public static class ConsoleSkinCollection
{
    public const string Key = "CONSOLE_SKINS_V1";

    public static event Action? Changed;

    public class State
    {
        public List<string>? owned = new();
        public string? equipped = ConsoleSkinCatalog.Original;
    }

    /// <summary>The saved state; unreadable or foreign text reads as a fresh one (the text stays until the next save).</summary>
    public static State Read()
    {
        State? state = null;
        string text = ADataManager.GetString(Key, "{}");
        try
        {
            if (Handheld.Engine.Storage.Json.TryDeserialize(text, out State? parsed)) state = parsed;
        }
        catch (Exception)
        {
            state = null;
        }
        if (state is null) WarnUnreadable(text);
        state ??= new State();
        state.owned ??= new List<string>();
        state.owned.RemoveAll(id => id is null);
        if (string.IsNullOrEmpty(state.equipped)) state.equipped = ConsoleSkinCatalog.Original;
        return state;
    }

    private static string? warnedText;

    // Once per damaged text: the collection is read several times a frame while the shop is open.
    private static void WarnUnreadable(string text)
    {
        if (text == warnedText) return;
        warnedText = text;
        Log.Warning($"Saved \"{Key}\" is unreadable; the skins read as a fresh collection until the next save.");
    }

    public static bool Owns(string? id)
    {
        if (id == ConsoleSkinCatalog.Original) return true;
        return id is not null && Read().owned!.Contains(id);
    }

    /// <summary>The catalogue's skins not owned yet, in catalogue order ("original" never counts).</summary>
    public static List<ConsoleSkinCatalog.Entry> Remaining(ConsoleSkinCatalog? catalog)
    {
        var list = new List<ConsoleSkinCatalog.Entry>();
        if (catalog is null) return list;
        var owned = Read().owned!;
        foreach (var e in catalog.entries)
            if (e is not null && e.id != ConsoleSkinCatalog.Original && !owned.Contains(e.id)) list.Add(e);
        return list;
    }

    public static void Save(State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        ADataManager.SetString(Key, Handheld.Engine.Storage.Json.Serialize(state));
        ADataManager.ForceSave();
        Changed?.Invoke();
    }

    public static bool Equip(ConsoleSkinCatalog? catalog, string? id)
    {
        if (catalog is null || catalog.Find(id) is null || !Owns(id)) return false;
        var state = Read();
        state.equipped = id;
        Save(state);
        return true;
    }

    /// <summary>Clears the listeners (a fresh launch).</summary>
    public static void ResetStaticState()
    {
        Changed = null;
        warnedText = null;
    }

    /// <summary>One grant for one rewarded ad: completes at most once.</summary>
    public class Reward
    {
        public bool completed;

        /// <summary>The id of the random skin granted (saved, not worn), or none.</summary>
        public string? Complete(bool earned, ConsoleSkinCatalog? catalog)
        {
            if (completed) return null;
            completed = true;
            if (!earned) return null;
            var remaining = Remaining(catalog);
            if (remaining.Count == 0) return null;
            var id = remaining[Handheld.Engine.Random.Range(0, remaining.Count)].id;
            var state = Read();
            state.owned!.Add(id);
            Save(state);
            return id;
        }
    }
}
