using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The game-wide store of the player's friendship with every rival: the games played and won against each rival
/// identity in ordinary duels, the stage that follows from the rival's three-game deck, and the queue of notices
/// the friend book celebrates. Saved as one JSON object under <see cref="SaveKey"/>; stored data of another
/// version makes the store read-only so it is never overwritten. Main thread only.
/// </summary>
public static class RivalFriendshipProgress
{
    public const string SaveKey = "RIVAL_FRIENDSHIP_V1";
    public const int SaveVersion = 1;

    public const string UnreadableWarning = "Unreadable rival friendship progress. Recovering from available duel history.";

    /// <summary>One rival's progress.</summary>
    [Serializable]
    public sealed class Entry
    {
        public string identity = "";
        public List<int> played = new();
        public List<int> won = new();
        public int traits;

        [System.Text.Json.Serialization.JsonIgnore]
        public bool Encountered => played is { Count: > 0 } || won is { Count: > 0 };
    }

    /// <summary>A queued notice as stored.</summary>
    [Serializable]
    public sealed class Pending
    {
        public string? id;
        public string? identity;
        public RivalFriendshipStage stage;
        public int wonCount;
        public int gameId;
        public bool stageAdvance;
    }

    /// <summary>The stored object.</summary>
    [Serializable]
    public sealed class SaveData
    {
        public int version = SaveVersion;
        public bool legacyImported;
        public List<Entry?>? rivals;
        public List<Pending?>? pending;
    }

    /// <summary>Raised with the identity of the rival whose progress grew, after the save.</summary>
    public static event Action<string>? Changed;

    /// <summary>One entry per identity, in the order the entries were first made.</summary>
    public static readonly Dictionary<string, Entry> Rivals = new(StringComparer.Ordinal);
    private static readonly List<string> order = new();

    /// <summary>The notice queue; the head is element 0.</summary>
    public static readonly List<RivalFriendshipNotice> PendingNotices = new();

    private static RivalFriendshipAttempt? activeAttempt;
    private static string? profileKey;
    private static bool legacyImported;
    private static bool legacyPendingSave;
    private static bool writable = true;
    private static string? unreadableText;

    /// <summary>The game count of the last start-up <see cref="Initialize(int)"/>, -1 before it.</summary>
    public static int InitializedGameCount { get; private set; } = -1;

    /// <summary>The duel attempt being counted, or none.</summary>
    public static RivalFriendshipAttempt? ActiveAttempt => activeAttempt;

    /// <summary>False while the stored data has a version this game does not know.</summary>
    public static bool IsWritable => writable;

    /// <summary>Start-up entry: loads, imports the beaten-rival records once and saves what the import added.</summary>
    public static void Initialize(int gameCount)
    {
        InitializedGameCount = gameCount;
        Initialize();
        ImportLegacy(gameCount);
        if (legacyPendingSave) Save();
    }

    /// <summary>Loads the store from its save key, repairing what it reads.</summary>
    public static void Initialize()
    {
        profileKey = ADataManager.GetKey(SaveKey);
        activeAttempt = null;
        Rivals.Clear();
        order.Clear();
        PendingNotices.Clear();
        writable = true;
        legacyImported = false;
        legacyPendingSave = false;
        unreadableText = null;

        var text = RivalSaveText.Read(SaveKey);
        if (text is null) return;
        if (!Json.TryDeserialize(text, out SaveData? data))
        {
            Log.Warning(UnreadableWarning);
            unreadableText = text;
            return;
        }
        if (data is null) return;
        if (data.version != SaveVersion)
        {
            writable = false;
            return;
        }
        legacyImported = data.legacyImported;
        if (data.rivals is not null)
            foreach (var stored in data.rivals) RestoreEntry(stored);
        if (data.pending is not null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in data.pending)
            {
                if (p is null || !IsValidNotice(p) || !seen.Add(p.id!)) continue;
                PendingNotices.Add(new RivalFriendshipNotice
                {
                    Id = p.id!, Identity = p.identity!, Stage = p.stage, WonCount = p.wonCount,
                    GameId = p.gameId, IsStageAdvance = p.stageAdvance,
                });
            }
        }
    }

    /// <summary>Start-up reset hook: forgets everything, so the next use reloads, and drops every subscriber of <see cref="Changed"/>.</summary>
    public static void Reset()
    {
        InitializedGameCount = -1;
        activeAttempt = null;
        profileKey = null;
        Rivals.Clear();
        order.Clear();
        PendingNotices.Clear();
        writable = true;
        legacyImported = false;
        legacyPendingSave = false;
        unreadableText = null;
        Changed = null;
    }

    /// <summary>The rival's friendship against its deck; an empty snapshot (with the deck) for a rival without identity or entry.</summary>
    public static RivalFriendshipSnapshot Get(Challenger? rival, int gameCount)
    {
        EnsureLoaded();
        ImportLegacy(gameCount);
        var identity = GetIdentity(rival);
        var deck = RivalCartridgeDeck.InspectGames(rival, gameCount);
        Entry? entry = null;
        if (identity is not null) Rivals.TryGetValue(identity, out entry);
        return Snapshot(identity ?? "", deck, entry);
    }

    /// <summary>The roster's completion, 0 to 1: 1 point for a Pal, 1 more per deck win, 4 for a best friend.</summary>
    public static float GetCompletion(IReadOnlyList<Challenger> roster, int gameCount)
    {
        ArgumentNullException.ThrowIfNull(roster);
        if (roster.Count == 0) return 0f;
        int points = 0;
        for (int i = 0; i < roster.Count; i++)
        {
            var s = Get(roster[i], gameCount);
            points += s.Stage switch
            {
                RivalFriendshipStage.Unknown => 0,
                RivalFriendshipStage.Bff => 4,
                _ => s.WonCount + 1,
            };
        }
        return points / (4f * roster.Count);
    }

    /// <summary>
    /// Opens the attempt of a duel against <paramref name="rival"/> with game <paramref name="gameId"/>; none for a game
    /// outside the catalogue, a rival without identity or a read-only store. The first play of a game is recorded
    /// at once, and a first meeting queues the Pal notice.
    /// </summary>
    public static RivalFriendshipAttempt? Begin(Challenger? rival, int gameId, int gameCount)
    {
        EnsureLoaded();
        var identity = GetIdentity(rival);
        if (gameId < 0 || gameId >= gameCount || identity is null || !writable) return null;
        ImportLegacy(gameCount);
        if (activeAttempt is { } open && open.Identity == identity && open.GameId == gameId) return open;
        var entry = GetOrCreate(identity);
        var before = Snapshot(identity, RivalCartridgeDeck.InspectGames(rival, gameCount), entry);
        var attempt = new RivalFriendshipAttempt { Identity = identity, GameId = gameId, Deck = before.Deck };
        activeAttempt = attempt;
        if (entry.played.Contains(gameId)) return attempt;
        entry.played.Add(gameId);
        if (before.Stage == RivalFriendshipStage.Unknown) Enqueue(identity, RivalFriendshipStage.Pal, 0, gameId, true);
        Save();
        Changed?.Invoke(identity);
        return attempt;
    }

    /// <summary>Closes the active attempt; a first win with a game records it, raises the stage and queues its notice.</summary>
    public static void Complete(RivalFriendshipAttempt? attempt, bool won)
    {
        EnsureLoaded();
        if (attempt is null || !ReferenceEquals(attempt, activeAttempt)) return;
        activeAttempt = null;
        if (!won || !Rivals.TryGetValue(attempt.Identity, out var entry) || entry.won.Contains(attempt.GameId)) return;
        var before = Snapshot(attempt.Identity, attempt.Deck, entry);
        entry.won.Add(attempt.GameId);
        var after = Snapshot(attempt.Identity, attempt.Deck, entry);
        entry.traits = Math.Max(entry.traits, after.Stage == RivalFriendshipStage.Bff ? 3 : 1);
        if (after.WonCount > before.WonCount)
            Enqueue(attempt.Identity, after.Stage, after.WonCount, attempt.GameId, before.Stage < after.Stage);
        Save();
        Changed?.Invoke(attempt.Identity);
    }

    /// <summary>The head of the notice queue, hidden while a duel's attempt is open.</summary>
    public static bool TryPeek(out RivalFriendshipNotice? notice)
    {
        EnsureLoaded();
        notice = null;
        if (activeAttempt is not null || PendingNotices.Count == 0) return false;
        notice = PendingNotices[0];
        return true;
    }

    /// <summary>Removes the head of the queue when <paramref name="notice"/> is that very notice, and saves.</summary>
    public static void Acknowledge(RivalFriendshipNotice? notice)
    {
        EnsureLoaded();
        if (notice is null || PendingNotices.Count == 0 || !ReferenceEquals(PendingNotices[0], notice)) return;
        PendingNotices.RemoveAt(0);
        Save();
    }

    // ---- private steps ----

    private static void EnsureLoaded()
    {
        if (!string.Equals(profileKey, ADataManager.GetKey(SaveKey), StringComparison.Ordinal)) Initialize();
    }

    private static string? GetIdentity(Challenger? rival)
    {
        if (rival is null || !rival) return null;
        var club = rival.GetComponent<SalonOpponent>();
        if (club is null || string.IsNullOrWhiteSpace(club.identity)) return null;
        return club.identity;
    }

    private static Entry GetOrCreate(string identity)
    {
        if (Rivals.TryGetValue(identity, out var entry)) return entry;
        entry = new Entry { identity = identity };
        Rivals.Add(identity, entry);
        order.Add(identity);
        return entry;
    }

    private static void RestoreEntry(Entry? stored)
    {
        if (stored is null || string.IsNullOrWhiteSpace(stored.identity)) return;
        var entry = GetOrCreate(stored.identity);
        AddDistinctIds(entry.played, stored.played);
        AddDistinctIds(entry.won, stored.won);
        AddDistinctIds(entry.played, entry.won);
        if (entry.won.Count > 0)
            entry.traits = Math.Max(entry.traits, stored.traits == 3 && entry.won.Count >= 3 ? 3 : 1);
    }

    private static void AddDistinctIds(List<int> target, List<int>? ids)
    {
        if (ids is null) return;
        foreach (int id in ids)
            if (id >= 0 && !target.Contains(id)) target.Add(id);
    }

    private static bool IsValidNotice(Pending n)
    {
        if (string.IsNullOrWhiteSpace(n.id) || string.IsNullOrWhiteSpace(n.identity) || n.gameId < 0) return false;
        if (!Rivals.TryGetValue(n.identity, out var entry) || !entry.Encountered) return false;
        return n.stage switch
        {
            RivalFriendshipStage.Pal => n.wonCount == 0 && n.stageAdvance && entry.played.Contains(n.gameId),
            RivalFriendshipStage.Friend => entry.won.Contains(n.gameId)
                && ((n.wonCount == 2 && !n.stageAdvance) || (n.wonCount == 1 && n.stageAdvance)),
            RivalFriendshipStage.Bff => entry.won.Contains(n.gameId) && n.wonCount == 3 && n.stageAdvance,
            _ => false,
        };
    }

    private static void ImportLegacy(int gameCount)
    {
        if (gameCount < 3 || legacyImported || !writable) return;
        var records = SalonProgress.Read();
        legacyImported = true;
        var games = new Dictionary<string, int>(StringComparer.Ordinal);
        var firstSeen = new List<string>();
        foreach (var r in records)
        {
            if (r is null || string.IsNullOrWhiteSpace(r.identity) || r.gameId < 0 || r.gameId >= gameCount) continue;
            if (!games.ContainsKey(r.identity)) firstSeen.Add(r.identity);
            games[r.identity] = r.gameId;
        }
        foreach (var identity in firstSeen)
        {
            int gameId = games[identity];
            var entry = GetOrCreate(identity);
            if (!entry.played.Contains(gameId)) entry.played.Add(gameId);
            if (!entry.won.Contains(gameId)) entry.won.Add(gameId);
            entry.traits = Math.Max(1, entry.traits);
            legacyPendingSave = true;
        }
    }

    private static void Enqueue(string identity, RivalFriendshipStage stage, int wonCount, int gameId, bool stageAdvance)
    {
        var notice = new RivalFriendshipNotice
        {
            Id = Guid.NewGuid().ToString("N"), Identity = identity, Stage = stage, WonCount = wonCount,
            GameId = gameId, IsStageAdvance = stageAdvance,
        };
        if (stage > RivalFriendshipStage.Pal && stageAdvance)
        {
            for (int i = 0; i < PendingNotices.Count; i++)
            {
                var q = PendingNotices[i];
                if (q.Identity == identity && q.Stage == RivalFriendshipStage.Pal)
                {
                    PendingNotices[i] = notice;
                    return;
                }
            }
        }
        PendingNotices.Add(notice);
    }

    private static RivalFriendshipSnapshot Snapshot(string identity, IReadOnlyList<int> deck, Entry? entry)
    {
        IReadOnlyList<int> copy = deck.Count == 0 ? Array.Empty<int>() : deck.ToArray();
        if (entry is null) return new RivalFriendshipSnapshot(identity, RivalFriendshipStage.Unknown) { Deck = copy };
        int won = 0;
        for (int i = 0; i < copy.Count; i++) if (entry.won.Contains(copy[i])) won++;
        var stage = won == 3 ? RivalFriendshipStage.Bff
            : won >= 1 ? RivalFriendshipStage.Friend
            : entry.Encountered ? RivalFriendshipStage.Pal
            : RivalFriendshipStage.Unknown;
        return new RivalFriendshipSnapshot(identity, stage)
        {
            Deck = copy, WonCount = won, RevealedTraits = entry.traits,
            Played = new HashSet<int>(entry.played), Won = new HashSet<int>(entry.won),
        };
    }

    private static void Save()
    {
        if (!writable) return;
        var data = new SaveData { version = SaveVersion, legacyImported = legacyImported, rivals = new(), pending = new() };
        foreach (var identity in order) data.rivals.Add(Rivals[identity]);
        foreach (var n in PendingNotices)
            data.pending.Add(new Pending
            {
                id = n.Id, identity = n.Identity, stage = n.Stage, wonCount = n.WonCount,
                gameId = n.GameId, stageAdvance = n.IsStageAdvance,
            });
        // Unreadable progress is kept aside before the first save replaces it.
        RivalSaveText.KeepDamaged(SaveKey, unreadableText);
        unreadableText = null;
        ADataManager.SetObject(SaveKey, data);
        ADataManager.ForceSave();
        legacyPendingSave = false;
    }
}
