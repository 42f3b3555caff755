/*
 * Tests DataManager, which keeps the player's progress: owned games, candy, records, levels,
 * spells, controllers, the shop and dated entries. The constructor starts the game and hangs a
 * counting candy counter in the HUD, so one call can be checked by its stored value, its analytics
 * count and the refresh on screen. Tests that need an old value write it through ADataManager
 * first. The last two tests store damaged or mistyped saves and check that reading gives the fresh
 * state while the raw text is kept aside.
 */
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class SaveDataTests : GameTest
{
    private readonly DataManager data;
    private readonly AnalyticsManager analytics;
    private readonly CountingMenuCoin coin;

    public SaveDataTests()
    {
        var scene = StartGame();
        data = scene.dataManager;
        analytics = Hub.analyticsManager;
        // A HUD with a candy counter, as the play screens will bring.
        var hud = new SceneObject("MenuGame", typeof(MenuGame)).GetComponent<MenuGame>()!;
        coin = new SceneObject("MenuCoin", hud.transform, typeof(CountingMenuCoin)).GetComponent<CountingMenuCoin>()!;
        hud.menuCoin = coin;
        // The links from game to HUD to coin give SetCandy a counter to refresh; the candy test
        // reads the result in coin.refreshes.
        scene.game.menuGame = hud;
    }

    /// <summary>
    /// customEvents is indexed by the CustomEvents constants and holds a running sum, so a candy
    /// change adds its amount and not just 1.
    /// </summary>
    private int Counted(int key) => analytics.customEvents[key];

    [Fact]
    public void A_fresh_store_reads_the_starting_progress()
    {
        // Has to come before GetGames, whose first read stores the starting list [0] and so
        // creates the key.
        Assert.False(ADataManager.HasKey(DataManager.GAMES));
        Assert.Equal(new[] { 0 }, data.GetGames());
        Assert.True(ADataManager.HasKey(DataManager.GAMES));
        Assert.True(data.HasGame(0));
        Assert.False(data.CanGameTest(0));
        // -1 stands for "no record yet", which keeps it apart from a real score of 0.
        Assert.Equal(-1, data.GetHighscore(5));
        Assert.Equal(1, data.GetLevel());
        Assert.Equal(1, data.GetChallenge());
        Assert.Equal(1, data.GetSpellNumber(2));
        Assert.Equal(0, data.GetCandy());
        Assert.Empty(data.GetDataShop());
        Assert.False(ADataManager.HasKey(DataManager.SHOPDATA)); // reading the shop stores nothing
        Assert.Equal("Player", data.GetPseudo());
    }

    [Fact]
    public void Adding_an_owned_game_again_only_rewrites_its_trial_flag()
    {
        data.AddGames(4, true);
        Assert.True(data.IsGameTested(4));
        // Adding game 4 again leaves the list at [0, 4] without a duplicate and turns its trial
        // flag from true to false.
        data.AddGames(4, false);
        Assert.Equal(new[] { 0, 4 }, data.GetGames());
        Assert.False(data.IsGameTested(4));
        data.RemoveGames(4);
        // Removing a game that is no longer owned changes nothing and does not throw.
        data.RemoveGames(4);
        Assert.Equal(new[] { 0 }, data.GetGames());
    }

    /// <summary>
    /// From 100 to 150 counts 50 as earned, and from 100 to 30 counts 70 as spent, so a loss is
    /// booked as a positive amount. An unchanged 100 counts nothing but still refreshes the counter
    /// once; its -1 matches no key in the loop.
    /// </summary>
    [Theory]
    [InlineData(100, 150, CustomEvents.CandyEarned, 50)]
    [InlineData(100, 30, CustomEvents.CandySpent, 70)]
    [InlineData(100, 100, -1, 0)]
    public void Candy_changes_count_the_gain_or_the_loss_store_and_refresh_the_counter(int before, int after, int eventKey, int amount)
    {
        ADataManager.SetInt(DataManager.CANDY, before);
        data.SetCandy(after);
        Assert.Equal(after, data.GetCandy());
        Assert.Equal(1, coin.refreshes);
        // Looks at both keys, so an amount booked under the wrong one, or under both, fails too.
        for (int key = 0; key < 2; key++) Assert.Equal(key == eventKey ? amount : 0, Counted(key));
    }

    /// <summary>
    /// The new score replaces the old one even when it is lower: 10 overwrites 12 but is not
    /// counted. An equal score is not counted either, because only a strictly higher one is a new
    /// record.
    /// </summary>
    [Theory]
    [InlineData(12, 10, false)]
    [InlineData(-1, 10, true)]
    [InlineData(10, 10, false)]
    [InlineData(9, 10, true)]
    public void A_record_is_stored_as_given_and_counted_when_it_beats_the_old_one(int old, int score, bool counted)
    {
        // A negative old value leaves the store empty, so the row with -1 covers the first score
        // ever made.
        if (old >= 0) ADataManager.SetInt(DataManager.HIGHSCORE + 7, old);
        data.SetHighscore(7, score);
        Assert.Equal(score, data.GetHighscore(7));
        Assert.Equal(counted ? 1 : 0, Counted(CustomEvents.NewHighscore));
    }

    [Fact]
    public void A_first_victory_is_counted_once_and_never_for_a_negative_game()
    {
        // The first call stores a flag for game 3 and the second finds it and counts nothing. A
        // negative game neither counts nor leaves a flag behind.
        data.RecordMiniGameVictory(3);
        data.RecordMiniGameVictory(3);
        data.RecordMiniGameVictory(-1);
        Assert.Equal(1, Counted(CustomEvents.FirstMiniGameVictory));
        Assert.True(ADataManager.GetBool(DataManager.FIRST_MINIGAME_VICTORY + 3));
        Assert.False(ADataManager.HasKey(DataManager.FIRST_MINIGAME_VICTORY + -1));
    }

    [Fact]
    public void Counters_step_and_never_fall_below_their_start()
    {
        Assert.Equal(1, data.PrevLevel());
        // The step down at the floor still writes the level: a fresh store now holds 1.
        Assert.Equal(1, ADataManager.GetInt(DataManager.LEVEL));
        Assert.Equal(2, data.NextLevel());
        Assert.Equal(1, data.PrevChallenge());
        Assert.Equal(2, data.NextChallenge());
        Assert.Equal(3, data.NextChallenge());
        Assert.Equal(2, data.PrevChallenge());
    }

    [Fact]
    public void Spells_controllers_and_login_days_accumulate()
    {
        data.AddSpellNumber(2, 3);
        data.AddSpellNumber(2, -1);
        // Starts from the default of 1, so 1 + 3 - 1 = 3.
        Assert.Equal(3, data.GetSpellNumber(2));

        Assert.False(data.IsControllerUnlock(0));
        Assert.Equal(0, data.GetCurrentController());
        Assert.True(data.IsControllerUnlock(0)); // reading the controller unlocks the first one
        data.SetControllerUnlock(2);
        data.SetCurrentController(2);
        Assert.Equal(2, data.GetCurrentController());

        data.AddLogDayClaimed();
        data.AddLogDayClaimed();
        Assert.Equal(2, data.GetLoggedDayClaimed());
        // Days claimed and days logged are separate counters; two claims leave the second at 0.
        Assert.Equal(0, data.GetLoggedDay());
        Assert.False(data.IsUnlockNumCharacter(1));
        Assert.True(data.IsUnlockNumCharacter(0));
    }

    [Fact]
    public void Shop_records_and_date_dictionaries_round_trip()
    {
        data.SetDataShop([new DataContainer { nbGame = 3, Reward = 1 }, new DataContainer { nbGame = 8, Reward = 0 }]);
        var shop = data.GetDataShop();
        Assert.Equal(2, shop.Count);
        Assert.Equal(3, shop[0].nbGame);
        Assert.Equal(1, shop[0].Reward);

        var when = new DateTime(2026, 3, 9, 7, 30, 0, DateTimeKind.Utc);
        data.SetDateTimeDatas("SAVED_DATES", new Dictionary<string, DateTime> { ["chest"] = when });
        // Reads the raw text to fix the format: ISO order with a trailing Z. The key is given bare
        // to DataManager and with its version suffix to Preferences.
        Assert.Contains("2026-03-09T07:30:00Z", Preferences.GetString("SAVED_DATES1"));
        Assert.Equal(when, data.GetDateTimeDatas("SAVED_DATES")["chest"]);
    }

    /// <summary>
    /// Each row breaks in its own way: a list cut short, an object where a list is expected, valid
    /// JSON whose value is no date, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData(DataManager.GAMES, "[0,3")]
    [InlineData(DataManager.SHOPDATA, "{\"nbGame\":1}")]
    [InlineData("DAILY_TRIGGER", "{\"chest\":\"yesterday\"}")]
    [InlineData("SAVED_DATES", "<corrupt>")]
    public void Unreadable_saved_json_is_kept_aside_once_and_read_as_the_fresh_state_never_an_exception(string key, string stored)
    {
        string full = ADataManager.GetKey(key), side = full + ".damaged";
        Preferences.SetString(full, stored);
        int warnings = Log.WarningCount;
        switch (key)
        {
            case DataManager.GAMES:
                Assert.Equal(new[] { 0 }, data.GetGames());
                Assert.True(data.HasGame(0));
                data.AddGames(5, false); // the next save replaces the damaged value
                Assert.Equal(new[] { 0, 5 }, data.GetGames());
                break;
            case DataManager.SHOPDATA:
                Assert.Empty(data.GetDataShop());
                break;
            default:
                Assert.Empty(data.GetDateTimeDatas(key));
                break;
        }
        // Asks for more warnings than before and not for an exact number, since the games case
        // reads its key several times.
        Assert.True(Log.WarningCount > warnings);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains('"' + full + '"') && e.Message.Contains('"' + side + '"'));
        // The damaged text survives the next save, and a second damage never replaces the first one kept.
        Assert.Equal(stored, Preferences.GetString(side));
        Preferences.SetString(full, "<damaged again>");
        // Only the read matters here, so the count is thrown away. The key picks the getter that
        // parses it, which meets the second damage and must leave the side copy alone.
        _ = key == DataManager.SHOPDATA ? data.GetDataShop().Count : key == DataManager.GAMES ? data.GetGames().Count : data.GetDateTimeDatas(key).Count;
        Assert.Equal(stored, Preferences.GetString(side));
    }

    [Fact]
    public void A_save_of_the_wrong_kind_is_kept_aside_as_text()
    {
        string full = ADataManager.GetKey(DataManager.GAMES);
        // An int under a key that holds JSON text. It is turned into the text "42" before being
        // kept aside, so a value of the wrong type is not lost either.
        Preferences.SetInt(full, 42);
        Assert.Equal(new[] { 0 }, data.GetGames());
        Assert.Equal("42", Preferences.GetString(full + ".damaged"));
    }
}
