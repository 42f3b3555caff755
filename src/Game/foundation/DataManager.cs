using System.Globalization;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The player's saved progress: counters, candy, owned mini-games and trials, records, spells, controllers,
/// daily-login days, the shop's reward records and date dictionaries. Stateless: every call reads or writes the
/// preferences store at once, so any component may call it at any time.
/// </summary>
[ExecutionOrder(-1)]
public class DataManager : OVBehaviour
{
    public static readonly int DEFAULT_LEVEL = 1;
    public static readonly int DEFAULT_CHALLENGE = 1;
    public static readonly int DEFAULT_CANDY = 0;
    public static readonly int DEFAULT_LVLUNLOCK = 0;
    public const string FIRST_MINIGAME_VICTORY = "FIRST_MINIGAME_VICTORY_";

    public const string PSEUDO = "PSEUDO";
    public const string LEVEL = "LEVEL";
    public const string CHALLENGE = "CHALLENGE";
    public const string NUMCHARACTER = "NUMCHARACTER";
    public const string CANDY = "CANDY";
    public const string GAMES = "GAMES";
    public const string TEST_GAME = "TEST_GAME";
    public const string LASTLVLUNLOCK = "LASTLVLUNLOCK";
    public const string SHOPDATA = "SHOPDATA";
    public const string CONTROLLER = "CONTROLLER";
    public const string NOTIF = "NOTIF";
    public const string SPELL = "SPELL";
    public const string PLAYED_MINIGAME = "PLAYED_MINIGAME";
    public const string UNLOCK_HIGHSCORE = "UNLOCK_HIGHSCORE";
    public const string HIGHSCORE = "HIGHSCORE";
    public const string LOG_DAY = "LOG_DAY";
    public const string LOG_DAY_CLAIMED = "LOG_DAY_CLAIMED";

    public override void Awake()
    {
        base.Awake();
        DATAMANAGER = this;
    }

    private static string Id(string key, int id) => key + id.ToString(CultureInfo.InvariantCulture);

    // ---- counters ----

    public int GetLevel() => ADataManager.GetInt(LEVEL, DEFAULT_LEVEL);

    public int NextLevel()
    {
        int level = GetLevel() + 1;
        ADataManager.SetInt(LEVEL, level);
        return level;
    }

    public int PrevLevel()
    {
        int level = Math.Max(DEFAULT_LEVEL, GetLevel() - 1);
        ADataManager.SetInt(LEVEL, level);
        return level;
    }

    public int GetChallenge() => ADataManager.GetInt(CHALLENGE, DEFAULT_CHALLENGE);

    public int NextChallenge()
    {
        int challenge = GetChallenge() + 1;
        ADataManager.SetInt(CHALLENGE, challenge);
        return challenge;
    }

    public int PrevChallenge()
    {
        int challenge = Math.Max(DEFAULT_CHALLENGE, GetChallenge() - 1);
        ADataManager.SetInt(CHALLENGE, challenge);
        return challenge;
    }

    public int GetLastLvlUnlock() => ADataManager.GetInt(LASTLVLUNLOCK, DEFAULT_LVLUNLOCK);
    public void SetLastLvlUnlock(int i) => ADataManager.SetInt(LASTLVLUNLOCK, i);

    public string GetPseudo() => ADataManager.GetString(PSEUDO, "Player");
    public void SetPseudo(string pseudo) => ADataManager.SetString(PSEUDO, pseudo);

    public int GetNumCharacter() => ADataManager.GetInt(NUMCHARACTER, -1);
    public void SetNumCharacter(int num) => ADataManager.SetInt(NUMCHARACTER, num);
    public void UnlockNumCharacter(int num) => ADataManager.SetInt(Id(NUMCHARACTER, num), 1);

    public bool IsUnlockNumCharacter(int num)
    {
        UnlockNumCharacter(0);
        return ADataManager.GetInt(Id(NUMCHARACTER, num)) == 1;
    }

    // ---- candy ----

    public int GetCandy() => ADataManager.GetInt(CANDY, DEFAULT_CANDY);

    /// <summary>The only way the balance changes: counts the gain or the loss, stores, refreshes the HUD counter.</summary>
    public void SetCandy(int candy)
    {
        int amount = candy - GetCandy();
        if (amount > 0) CountEvent(CustomEvents.CandyEarned, amount);
        else if (amount < 0) CountEvent(CustomEvents.CandySpent, -amount);
        ADataManager.SetInt(CANDY, candy);
        RefreshCandyCounter();
    }

    internal static void RefreshCandyCounter()
    {
        if (GAME && GAME.menuGame && GAME.menuGame.menuCoin) GAME.menuGame.menuCoin.UpdateCandy();
        DefaultMenuCoin.RefreshAll();
    }

    private static void CountEvent(int key, int amount)
    {
        var hub = OVMANAGER ? OVMANAGER : OVManager.instance;
        if (hub && hub.analyticsManager) hub.analyticsManager.AddCustomEvent(key, amount);
    }

    // ---- owned mini-games and trials ----

    /// <summary>The owned mini-game numbers in order of acquisition; the first read of a fresh store owns mini-game 0.</summary>
    public List<int> GetGames()
    {
        if (ADataManager.HasKey(GAMES))
            return ADataManager.GetObject(GAMES, () => new List<int> { 0 });
        var games = new List<int> { 0 };
        SetGames(games);
        return games;
    }

    public void SetGames(List<int> games) => ADataManager.SetObject(GAMES, games);

    public bool HasGame(int game) => GetGames().Contains(game);

    public bool CanGameTest(int id) => !GetGames().Contains(id);

    /// <summary>Stores the trial flag (always), then owns <paramref name="i"/> if it is not owned yet.</summary>
    public void AddGames(int i, bool testGame)
    {
        GameTest(i, testGame);
        var games = GetGames();
        if (games.Contains(i)) return;
        games.Add(i);
        SetGames(games);
    }

    public void RemoveGames(int i)
    {
        var games = GetGames();
        if (games.Remove(i)) SetGames(games);
    }

    public void GameTest(int id, bool test) => ADataManager.SetBool(Id(TEST_GAME, id), test);
    public bool IsGameTested(int id) => ADataManager.GetBool(Id(TEST_GAME, id));

    public void PlayGame(int num) => ADataManager.SetBool(Id(PLAYED_MINIGAME, num), true);
    public bool IsMiniGamePlayed(int num) => ADataManager.GetBool(Id(PLAYED_MINIGAME, num));

    /// <summary>Counts the first victory in mini-game <paramref name="id"/> once; a negative id does nothing.</summary>
    public void RecordMiniGameVictory(int id)
    {
        if (id < 0) return;
        string key = Id(FIRST_MINIGAME_VICTORY, id);
        if (ADataManager.GetBool(key)) return;
        ADataManager.SetBool(key, true);
        CountEvent(CustomEvents.FirstMiniGameVictory, 1);
    }

    // ---- records ----

    public int GetHighscore(int id) => ADataManager.GetInt(Id(HIGHSCORE, id), -1);

    /// <summary>Stores the score as it is (callers store only better ones) and counts a new record when it beats the old value.</summary>
    public void SetHighscore(int id, int score)
    {
        int previous = GetHighscore(id);
        ADataManager.SetInt(Id(HIGHSCORE, id), score);
        if (previous < score) CountEvent(CustomEvents.NewHighscore, 1);
    }

    public void UnlockMinigameHighscore(int id) => ADataManager.SetBool(Id(UNLOCK_HIGHSCORE, id), true);
    public bool IskMinigameHighscoreUnlocked(int id) => ADataManager.GetBool(Id(UNLOCK_HIGHSCORE, id));

    // ---- spells, controllers, notification ----

    public int GetSpellNumber(int id) => ADataManager.GetInt(Id(SPELL, id), 1);
    public void AddSpellNumber(int id, int nb) => ADataManager.SetInt(Id(SPELL, id), GetSpellNumber(id) + nb);

    public void SetControllerUnlock(int id) => ADataManager.SetBool(Id(CONTROLLER, id), true);
    public bool IsControllerUnlock(int id) => ADataManager.GetBool(Id(CONTROLLER, id));

    public int GetCurrentController()
    {
        SetControllerUnlock(0);
        return ADataManager.GetInt(CONTROLLER);
    }

    public void SetCurrentController(int id) => ADataManager.SetInt(CONTROLLER, id);

    public void SetNotif(int id) => ADataManager.SetInt(NOTIF, id);
    public bool ShouldNotif() => ADataManager.GetInt(NOTIF) > 0;
    public int GetNotifGame() => ADataManager.GetInt(NOTIF);

    // ---- daily login, shop and dates ----

    public int GetLoggedDay() => ADataManager.GetInt(LOG_DAY);
    public void AddLogDay() => ADataManager.SetInt(LOG_DAY, GetLoggedDay() + 1);
    public int GetLoggedDayClaimed() => ADataManager.GetInt(LOG_DAY_CLAIMED);
    public void AddLogDayClaimed() => ADataManager.SetInt(LOG_DAY_CLAIMED, GetLoggedDayClaimed() + 1);

    /// <summary>The shop cards' ad progress; an absent or unreadable key gives a new empty list (nothing is stored).</summary>
    public List<DataContainer> GetDataShop() => ADataManager.GetObject(SHOPDATA, () => new List<DataContainer>());

    public void SetDataShop(List<DataContainer> data) => ADataManager.SetObject(SHOPDATA, data);

    /// <summary>A dictionary of dates kept under the caller's key; absent or unreadable gives an empty one.</summary>
    public Dictionary<string, DateTime> GetDateTimeDatas(string key) =>
        ADataManager.GetObject(key, () => new Dictionary<string, DateTime>());

    public void SetDateTimeDatas(string key, Dictionary<string, DateTime> data) => ADataManager.SetObject(key, data);
}
