/*
 * Tests ADataManager, the typed layer over Preferences: versioned keys, bools as ints, JSON for
 * objects, fallback on unreadable values, deletion and saving to disk. Most tests write through
 * one layer and read through the other, so they fix the stored form and not just the round trip.
 * ADataManager takes the bare key, such as "LIST", while a direct Preferences call needs the
 * versioned one, "LIST1".
 */
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class PreferencesStoreTests : GameTest
{
    /// <summary>
    /// Log.WarningCount is a running total, so a test notes it first and looks only at the
    /// difference.
    /// </summary>
    private static int WarningsSince(int before) => Log.WarningCount - before;

    [Theory]
    [InlineData("CANDY", "CANDY1")]
    [InlineData("HIGHSCORE3", "HIGHSCORE31")]
    [InlineData("HIGHSCORE31", "HIGHSCORE311")]
    [InlineData("MMP_EVENT_10_interstitials_watched", "MMP_EVENT_10_interstitials_watched1")]
    public void The_stored_key_is_the_key_followed_by_the_version(string key, string stored)
    {
        Assert.Equal(stored, ADataManager.GetKey(key));
        ADataManager.SetInt(key, 5);
        Assert.True(Preferences.HasKey(stored));
        Assert.Equal(5, Preferences.GetInt(stored));
    }

    /// <summary>
    /// Game 3 is stored under "HIGHSCORE" + "3" + "1" and game 31 under "HIGHSCORE" + "31" + "1".
    /// The stored key of game 3 looks like the bare key of game 31, yet the two records stay apart.
    /// </summary>
    [Fact]
    public void Ids_are_joined_before_the_version_suffix()
    {
        OVBootstrapper.ExecuteOVManager();
        var data = new SceneObject("d", typeof(DataManager)).GetComponent<DataManager>()!;
        data.SetHighscore(3, 10);
        data.SetHighscore(31, 20);
        Assert.Equal(10, Preferences.GetInt("HIGHSCORE31"));
        Assert.Equal(20, Preferences.GetInt("HIGHSCORE311"));
        Assert.Equal(10, data.GetHighscore(3));
        Assert.Equal(20, data.GetHighscore(31));
    }

    /// <summary>
    /// The default serves only an absent key. A stored 0, 2 or -1 reads false even when the default
    /// is true, and a stored 1 reads true even when it is false.
    /// </summary>
    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    [InlineData(1, false, true)]
    public void Only_a_stored_1_reads_true(int stored, bool defaultValue, bool expected)
    {
        ADataManager.SetInt("FLAG", stored);
        Assert.Equal(expected, ADataManager.GetBool("FLAG", defaultValue));
    }

    [Fact]
    public void Bools_are_stored_as_ints_and_absent_keys_give_the_default()
    {
        ADataManager.SetBool("ON", true);
        ADataManager.SetBool("OFF", false);
        Assert.Equal(1, ADataManager.GetInt("ON"));
        // The default of 7 would come back if the key were missing, so 0 proves that false is
        // stored and not expressed by removing the key.
        Assert.Equal(0, ADataManager.GetInt("OFF", 7));
        Assert.True(ADataManager.GetBool("ABSENT", true));
        Assert.False(ADataManager.GetBool("ABSENT"));
    }

    [Fact]
    public void Objects_round_trip_as_json_text()
    {
        ADataManager.SetObject("LIST", new List<int> { 3, 1, 2 });
        Assert.Equal("[3,1,2]", Preferences.GetString("LIST1"));
        Assert.Equal(new[] { 3, 1, 2 }, ADataManager.GetObject<List<int>>("LIST", "[]"));

        ADataManager.SetObject("SHOP", new List<DataContainer> { new() { nbGame = 4, Reward = 2 } });
        Assert.Equal("[{\"nbGame\":4,\"Reward\":2}]", Preferences.GetString("SHOP1"));

        ADataManager.SetDictionary("PAIRS", new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 });
        // A dictionary is saved as a list of key and value pairs, not as a JSON object. Saves
        // already on a device have this form, so a change to it would make them unreadable.
        Assert.Equal("[{\"key\":\"a\",\"value\":1},{\"key\":\"b\",\"value\":2}]", Preferences.GetString("PAIRS1"));
        Assert.Equal(2, ADataManager.GetDictionary<string, int>("PAIRS")["b"]);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"a\":1}")] // an object where a list is saved
    [InlineData("[1,\"x\"]")]
    public void Unreadable_saved_json_is_a_warning_and_the_fresh_state(string stored)
    {
        Preferences.SetString("LIST1", stored);
        int before = Log.WarningCount;
        Assert.Empty(ADataManager.GetObject<List<int>>("LIST", "[]"));
        Assert.Equal(1, WarningsSince(before));
        // The overload with a factory builds its own fresh state, here [9], from the same damaged
        // text. The warning is counted before this second read, which may log again.
        Assert.Equal(new[] { 9 }, ADataManager.GetObject("LIST", () => new List<int> { 9 }));
    }

    [Fact]
    public void A_number_stored_under_a_json_key_reads_as_the_fresh_state()
    {
        // Stored as an int where the JSON reader expects text: a mismatch of type, not of syntax,
        // with the same fallback.
        Preferences.SetInt("LIST1", 3);
        int before = Log.WarningCount;
        Assert.Empty(ADataManager.GetObject<List<int>>("LIST", "[]"));
        Assert.Equal(1, WarningsSince(before));
    }

    [Fact]
    public void DeleteAll_needs_to_be_forced()
    {
        ADataManager.SetInt("A", 1);
        // Without the flag the call leaves the store as it was.
        ADataManager.DeleteAll();
        Assert.True(ADataManager.HasKey("A"));
        ADataManager.DeleteAll(forceDeletion: true);
        Assert.False(ADataManager.HasKey("A"));
    }

    [Fact]
    public void ForceSave_writes_the_store_to_disk_now()
    {
        ADataManager.SetInt("LEVEL", 9);
        ADataManager.ForceSave();
        // A second store opened on the same folder sees only what reached the disk, not the values
        // the running store holds in memory.
        var fromDisk = PreferencesStore.Open(dataFolder);
        Assert.Equal(9, fromDisk.GetInt("LEVEL1"));
    }
}
