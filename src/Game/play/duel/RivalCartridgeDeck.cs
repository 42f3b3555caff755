using System.Globalization;
using System.Text;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// Every rival's deck of three mini-game cartridges: the rival identity that keys a rival everywhere, the saved
/// deck record, the deterministic fresh deck, the draw rule and the first-win award. Nothing is kept in memory:
/// every operation reads the record again, and every write is forced to disk.
/// </summary>
public static class RivalCartridgeDeck
{
    public const string StarterIdentity = "map0-rival-00";
    public const string DeckKeyPrefix = "RIVAL_DECK_V1_";
    public const string StarterDeckKeyPrefix = "RIVAL_STARTER_DECK_V2_";
    public const string FirstWinKeyPrefix = "RIVAL_FIRST_WIN_V1_";

    public const int DeckSize = 3;

    /// <summary>Fresh decks are dealt from the first mini-games only (0 to 33).</summary>
    public const int DealtGameCount = 34;

    public const string TooFewGamesMessage = "Cartridge duels require at least three games.";
    public const string DeckUnavailableMessage = "This rival's three games are not available.";

    private static readonly int[] StarterGames = [0, 2, 3];

    /// <summary>The saved deck of one rival.</summary>
    [Serializable]
    public sealed class State
    {
        /// <summary>The three games in deck order (the order the draw stage lays them out).</summary>
        public List<int> games = new();

        /// <summary>The games not drawn yet in this pass through the deck.</summary>
        public List<int> remaining = new();

        /// <summary>The game drawn last; -1 before the first draw.</summary>
        public int last = -1;
    }

    /// <summary>
    /// The rival's key: its club identity when set, else its scene path, each level's name without "(Clone)"
    /// followed by its sibling index ("Map1[0]/Rivals[2]/Rival (3)[5]/"). Computed on every call.
    /// </summary>
    public static string Identity(Challenger rival)
    {
        ArgumentNullException.ThrowIfNull(rival);
        var club = rival.sceneObject.GetComponent<SalonOpponent>();
        if (club is not null && !string.IsNullOrEmpty(club.identity)) return club.identity;
        var levels = new List<Transform>();
        for (Transform? t = rival.transform; t is not null; t = t.parent) levels.Add(t);
        var sb = new StringBuilder();
        for (int i = levels.Count - 1; i >= 0; i--)
        {
            var t = levels[i];
            sb.Append(t.sceneObject.name.Replace("(Clone)", "", StringComparison.Ordinal));
            sb.Append('[').Append(t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture)).Append("]/");
        }
        return sb.ToString();
    }

    public static bool IsStarter(Challenger rival) => Identity(rival) == StarterIdentity;

    public static string Key(Challenger rival)
    {
        string identity = Identity(rival);
        return (identity == StarterIdentity ? StarterDeckKeyPrefix : DeckKeyPrefix) + identity;
    }

    /// <summary>The saved record, or null when absent, unreadable or null.</summary>
    public static State? ReadSaved(string key)
    {
        if (!ADataManager.HasKey(key)) return null;
        try
        {
            return ADataManager.GetObject<State?>(key, static () => null);
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>The validated saved deck, or a fresh one (<paramref name="changed"/> then true). Never writes.</summary>
    public static State Resolve(Challenger rival, int count, out bool changed)
    {
        var state = ReadSaved(Key(rival));
        if (state is not null && IsUsable(state.games, count))
        {
            state.remaining ??= new List<int>();
            var games = state.games;
            state.remaining.RemoveAll(g => !games.Contains(g));
            changed = ApplyReplacement(rival, state, count);
            return state;
        }
        changed = true;
        state = Fresh(rival, count);
        ApplyReplacement(rival, state, count);
        return state;
    }

    private static bool IsUsable(List<int>? games, int count)
    {
        if (games is null || games.Count != DeckSize) return false;
        for (int i = 0; i < games.Count; i++)
        {
            if (games[i] < 0 || games[i] >= count) return false;
            for (int j = 0; j < i; j++) if (games[j] == games[i]) return false;
        }
        return true;
    }

    private static State Fresh(Challenger rival, int count)
    {
        var state = new State();
        string identity = Identity(rival);
        if (identity == StarterIdentity)
        {
            foreach (int g in StarterGames) if (g < count) state.games.Add(g);
            return state;
        }
        var forced = rival.forceMiniGame;
        if (forced is not null && forced.id >= 0 && forced.id < count) state.games.Add(forced.id);
        var generator = new SubtractiveGenerator(Seed(identity));
        var pool = new List<int>();
        int top = Math.Min(count, DealtGameCount);
        for (int id = 0; id < top; id++) if (!state.games.Contains(id)) pool.Add(id);
        while (state.games.Count < DeckSize && pool.Count > 0)
        {
            int k = generator.Next(pool.Count);
            state.games.Add(pool[k]);
            pool.RemoveAt(k);
        }
        return state;
    }

    /// <summary>The 32-bit FNV-1a hash of the identity's UTF-16 code units.</summary>
    public static uint Fnv1a(string text)
    {
        uint hash = 2166136261u;
        foreach (char c in text)
        {
            hash ^= c;
            hash = unchecked(hash * 16777619u);
        }
        return hash;
    }

    /// <summary>The fresh deck's seed: the identity's hash masked to 31 bits.</summary>
    public static int Seed(string identity) => (int)(Fnv1a(identity) & 0x7FFFFFFF);

    /// <summary>Resolves the deck and writes it when it changed; fails when it cannot hold three games.</summary>
    public static State Read(Challenger rival, int count)
    {
        if (count < DeckSize) throw new InvalidOperationException(TooFewGamesMessage);
        var state = Resolve(rival, count, out bool changed);
        if (state.games.Count != DeckSize) throw new InvalidOperationException(DeckUnavailableMessage);
        if (changed) Save(rival, state);
        return state;
    }

    /// <summary>
    /// Draws the next game: the deck's games in random order without repeats, refilled when used up, never the
    /// game drawn last unless it is the only one left; the starter rival's first draw is always game 0.
    /// </summary>
    public static int Draw(Challenger rival, int count)
    {
        var state = Read(rival, count);
        if (state.remaining.Count == 0) state.remaining.AddRange(state.games);
        var candidates = new List<int>(state.remaining.Count);
        foreach (int g in state.remaining) if (g != state.last) candidates.Add(g);
        if (candidates.Count == 0) candidates.AddRange(state.remaining);

        int pick;
        if (state.last == -1 && state.games.Contains(0) && IsStarter(rival)) pick = 0;
        else pick = candidates[Random.Range(0, candidates.Count)];
        state.remaining.Remove(pick);
        state.last = pick;
        Save(rival, state);
        return pick;
    }

    public static void Save(Challenger rival, State state)
    {
        ADataManager.SetObject(Key(rival), state);
        ADataManager.ForceSave();
    }

    /// <summary>The rival's games for display, without drawing or writing; empty without a rival or below three games.</summary>
    public static IReadOnlyList<int> InspectGames(Challenger? rival, int count)
    {
        if (rival is null || !rival || count < DeckSize) return Array.Empty<int>();
        return Resolve(rival, count, out _).games.AsReadOnly();
    }

    public static bool HasBeenChallenged(Challenger? rival)
    {
        if (rival is null || !rival) return false;
        var state = ReadSaved(Key(rival));
        return state is not null && state.last >= 0;
    }

    /// <summary>Applies the rival's replacement when it has one naming an existing game; returns whether the deck changed.</summary>
    public static bool ApplyReplacement(Challenger rival, State state, int count)
    {
        var replacement = rival.sceneObject.GetComponent<RivalDeckReplacement>();
        if (replacement is null || replacement.newGame < 0 || replacement.newGame >= count) return false;
        return replacement.Apply(state);
    }

    /// <summary>
    /// The first win with game <paramref name="id"/>, against any rival, makes the game fully owned. Returns whether
    /// the player gained a cartridge (not owned before, or owned only as a trial copy).
    /// </summary>
    public static bool Award(DataManager data, int id)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (id < 0) return false;
        string flag = FirstWinKeyPrefix + id.ToString(CultureInfo.InvariantCulture);
        if (ADataManager.GetBool(flag)) return false;
        bool gained = !data.HasGame(id) || data.IsGameTested(id);
        data.AddGames(id, testGame: false);
        ADataManager.SetBool(flag, true);
        ADataManager.ForceSave();
        return gained;
    }
}
