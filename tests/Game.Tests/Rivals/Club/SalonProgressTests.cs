/*
 * Checks the saved list of beaten rivals, which SalonProgress keeps as JSON in the preferences
 * with one record per identity. The tests write through Record or plant raw text with Store, then
 * compare Read, the stored text and the logged warnings. They also cover the rule that opens the
 * club and the key lookup of SalonCatalog.
 */
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals;

public sealed class SalonProgressTests : FriendshipTest
{
    private const string Key = SalonProgress.Key;

    [Fact]
    public void A_rival_keeps_one_record_with_its_last_win()
    {
        var a = Rival("a", rank: 2, isMan: true, visualKey: "look-a");
        foreach (int g in new[] { 4, 9, 4 }) SalonProgress.Record(a, g);
        SalonProgress.Record(Rival("b", rank: 1), 3);
        // A second rival with the same identity shares the record and overwrites its look, rank and gender.
        SalonProgress.Record(Rival("a", rank: 5, isMan: false, visualKey: "look-z"), 4);
        // "a" stays ahead of "b" although it was written last, so a record is updated in its place
        // and not moved to the end. The comparison also fixes the field order of the saved form.
        Assert.Equal("[{\"identity\":\"a\",\"visualKey\":\"look-z\",\"gameId\":4,\"rank\":5,\"isMan\":false},"
            + "{\"identity\":\"b\",\"visualKey\":\"\",\"gameId\":3,\"rank\":1,\"isMan\":false}]", StoredText(Key));
        var list = SalonProgress.Read();
        Assert.Equal(new[] { "a", "b" }, list.Select(r => r.identity));
        list.Clear(); // the caller's own copy
        Assert.Equal(2, SalonProgress.Read().Count);
    }

    [Theory]
    [InlineData("", 3)]
    [InlineData("a", -1)]
    public void Rivals_without_identity_and_negative_games_are_never_recorded(string identity, int game)
    {
        SalonProgress.Record(Rival(identity), game);
        SalonProgress.Record(null, 3);
        // Null means that the key was never written, which is stricter than an empty list having
        // been saved.
        Assert.Null(StoredText(Key));
        Assert.Empty(SalonProgress.Read());
    }

    /// <summary>
    /// Record refuses only an empty or null identity, while Begin also refuses one made of white
    /// space, so the same rival passes here and fails there.
    /// </summary>
    [Fact]
    public void A_white_space_identity_is_a_record_but_no_friendship()
    {
        var rival = Rival(" ");
        SalonProgress.Record(rival, 3);
        Assert.Single(SalonProgress.Read());
        Assert.Null(RivalFriendshipProgress.Begin(rival, 3, Games));
    }

    /// <summary>
    /// Either condition is enough. Level 5 with four records is one short on both sides and stays
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(1, 5, true)]
    [InlineData(6, 0, true)]
    [InlineData(5, 4, false)]
    [InlineData(1, 0, false)]
    public void The_club_opens_past_level_five_or_with_five_beaten_rivals(int level, int records, bool open)
    {
        // Each rival needs its own identity, since equal ones would share a record and count once.
        // Game 0 is a valid game.
        for (int i = 0; i < records; i++) SalonProgress.Record(Rival("r" + i), 0);
        Assert.Equal(open, SalonProgress.IsUnlocked(level));
    }

    /// <summary>
    /// The first text is not JSON, and the next two are valid JSON but no list. In the last one
    /// only "a" is usable: null, 7 and the object without an identity are dropped, and all three
    /// together still give one warning.
    /// </summary>
    [Theory]
    [InlineData("{broken", 0)]
    [InlineData("{\"identity\":\"a\"}", 0)]
    [InlineData("42", 0)]
    [InlineData("[null,{\"identity\":\"a\",\"visualKey\":\"\",\"gameId\":1,\"rank\":0,\"isMan\":false},7,{\"gameId\":\"x\"}]", 1)]
    public void Damaged_records_give_what_can_be_read_with_one_warning_and_are_kept_before_the_first_rewrite(string text, int readable)
    {
        Store(Key, text);
        Assert.Equal(readable, SalonProgress.Read().Count);
        Assert.Equal(1, Warnings(SalonProgress.UnreadableWarning));

        SalonProgress.Record(Rival("b"), 2);
        // The first rewrite would destroy the damaged text, so it must already lie unchanged under
        // the damaged key.
        Assert.Equal(text, Preferences.GetString(ADataManager.DamagedKey(ADataManager.GetKey(Key))));
        var after = SalonProgress.Read();
        Assert.Equal(readable + 1, after.Count);
        Assert.All(after, r => Assert.NotNull(r));
        Assert.Equal(2, Warnings(SalonProgress.UnreadableWarning)); // the read inside the record, none after it
    }

    [Fact]
    public void A_stored_null_is_an_empty_list_without_warning()
    {
        Store(Key, "null");
        Assert.Empty(SalonProgress.Read());
        Assert.Equal(0, Log.WarningCount);
    }

    /// <summary>
    /// Keys are compared with case, so "K" finds nothing, and a null key gives null instead of an
    /// exception.
    /// </summary>
    [Fact]
    public void The_catalogue_finds_the_first_entry_of_a_key()
    {
        var first = new SalonCatalog.Entry { key = "k" };
        var catalog = new SalonCatalog { entries = [new SalonCatalog.Entry { key = "player" }, first, new SalonCatalog.Entry { key = "k" }] };
        Assert.Same(first, catalog.Find("k"));
        Assert.Null(catalog.Find("K"));
        Assert.Null(catalog.Find(null));
    }
}
