/*
 * Checks the friendship store from the first duel to the saved text. A duel is a Begin, which
 * opens the single active attempt and records the game as played, and a Complete, which counts a
 * win. Wins in the rival's deck raise its stage and queue notices, which are read with TryPeek and
 * removed from the front by Acknowledge. The store is static: Reset forgets what is in memory but
 * not the preferences, so the next access loads the saved text again. Other tests plant stored
 * text and check how loading repairs, refuses or rebuilds it.
 */
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals;

public sealed class RivalFriendshipProgressTests : FriendshipTest
{
    private const string Key = RivalFriendshipProgress.SaveKey;

    [Fact]
    public void A_rival_climbs_from_pal_to_best_friend_through_its_deck_and_saves_the_stored_form()
    {
        var rival = Rival(Starter);
        var changes = new List<string>();
        RivalFriendshipProgress.Changed += changes.Add;

        // A lost duel is enough to become a Pal: the game counts as played, but not as won.
        Duel(rival, 0, won: false);
        var s = RivalFriendshipProgress.Get(rival, Games);
        Assert.Equal((RivalFriendshipStage.Pal, 0, 0), (s.Stage, s.WonCount, s.RevealedTraits));
        Assert.True(s.HasPlayed(0));
        Assert.False(s.HasWon(0));

        Duel(rival, 0, won: true);
        Duel(rival, 7, won: true); // not in the deck: a win, but no step
        Duel(rival, 2, won: true);
        s = RivalFriendshipProgress.Get(rival, Games);
        // Three different games are won by now, yet WonCount is 2 because game 7 is not in the
        // deck. Two deck wins show one trait; the third completes the deck and shows all three.
        Assert.Equal((RivalFriendshipStage.Friend, 2, 1), (s.Stage, s.WonCount, s.RevealedTraits));
        Duel(rival, 3, won: true);
        s = RivalFriendshipProgress.Get(rival, Games);
        Assert.Equal((RivalFriendshipStage.Bff, 3, 3), (s.Stage, s.WonCount, s.RevealedTraits));
        Assert.Equal(new[] { 0, 2, 3 }, s.Deck);

        // The Pal notice was replaced by the first deck win; then the second win and best friends.
        var q = Queue();
        Assert.Equal(3, q.Length);
        Assert.Equal((RivalFriendshipStage.Friend, 1, 0, true), (q[0].Stage, q[0].WonCount, q[0].GameId, q[0].IsStageAdvance));
        // The second deck win stays within Friend, so its notice is no stage advance. The win of
        // game 7 lies between these two and left no notice at all.
        Assert.Equal((RivalFriendshipStage.Friend, 2, 2, false), (q[1].Stage, q[1].WonCount, q[1].GameId, q[1].IsStageAdvance));
        Assert.Equal((RivalFriendshipStage.Bff, 3, 3, true), (q[2].Stage, q[2].WonCount, q[2].GameId, q[2].IsStageAdvance));
        Assert.All(q, n => Assert.Matches("^[0-9a-f]{32}$", n.Id));
        // Every first play and every new win: the second play of game 0 raised nothing.
        Assert.Equal(Enumerable.Repeat(Starter, 8), changes);

        // Both lists keep the order of play and include game 7, so the deck count is worked out
        // from them and not stored. The notice ids differ from run to run and are taken from the
        // queue. Stages are saved as numbers, so renumbering the enum would change the meaning of
        // existing saves.
        string expected = "{\"version\":1,\"legacyImported\":true,\"rivals\":[{\"identity\":\"map0-rival-00\",\"played\":[0,7,2,3],\"won\":[0,7,2,3],\"traits\":3}],\"pending\":["
            + string.Join(",", q.Select(n => $"{{\"id\":\"{n.Id}\",\"identity\":\"map0-rival-00\",\"stage\":{(int)n.Stage},\"wonCount\":{n.WonCount},\"gameId\":{n.GameId},\"stageAdvance\":{(n.IsStageAdvance ? "true" : "false")}}}"))
            + "]}";
        Assert.Equal(expected, StoredText(Key));

        // Every notice a duel makes is still valid after a reload, in the same order.
        RivalFriendshipProgress.Reset();
        // Only the saved text is left after Reset, so this Get proves that the stage can be
        // derived again from it.
        Assert.Equal(RivalFriendshipStage.Bff, RivalFriendshipProgress.Get(rival, Games).Stage);
        Assert.Equal(q.Select(n => n.Id), Queue().Select(n => n.Id));
    }

    [Fact]
    public void A_first_deck_win_replaces_the_pal_notice_unless_it_was_already_acknowledged()
    {
        var a = Rival(Starter);
        Duel(a, 0, won: true);
        // Begin queued a Pal notice and the win replaced it before anyone saw it, so one notice
        // remains instead of two.
        var q = Queue();
        Assert.Single(q);
        Assert.Equal((RivalFriendshipStage.Friend, 1, true), (q[0].Stage, q[0].WonCount, q[0].IsStageAdvance));

        var b = Rival("example-rival"); // deck 1, 10, 13
        // This Pal notice lines up behind the Friend notice of the first rival, which makes it
        // entry 1 of the queue.
        Duel(b, 1, won: false);
        Assert.True(RivalFriendshipProgress.TryPeek(out var head));
        RivalFriendshipProgress.Acknowledge(Queue()[1]); // not the head: ignored
        Assert.Equal(2, Queue().Length);
        RivalFriendshipProgress.Acknowledge(head);
        RivalFriendshipProgress.Acknowledge(Queue()[0]);
        Assert.Empty(Queue());
        // The Pal notice is already gone, so there is nothing to replace and the Friend notice
        // must be added on its own.
        Duel(b, 1, won: true);
        q = Queue();
        Assert.Single(q);
        Assert.Equal((b.GetComponent<SalonOpponent>()!.identity, RivalFriendshipStage.Friend), (q[0].Identity, q[0].Stage));
    }

    [Fact]
    public void Repeated_and_stale_attempts_count_once()
    {
        var a = Rival(Starter);
        var b = Rival("example-rival");
        var first = RivalFriendshipProgress.Begin(a, 0, Games);
        string? saved = StoredText(Key);
        // Beginning the same duel again returns the open attempt itself and saves nothing, so a
        // repeated call cannot count the game twice.
        var again = RivalFriendshipProgress.Begin(a, 0, Games);
        Assert.Same(first, again);
        Assert.Equal(saved, StoredText(Key));

        // TryPeek hides the queue while an attempt is open.
        Assert.NotEmpty(Queue());
        Assert.False(RivalFriendshipProgress.TryPeek(out var hidden));
        Assert.Null(hidden);

        // Only one attempt can be open. Beginning with another rival drops the first, and
        // completing that one afterwards has no effect even as a win.
        var other = RivalFriendshipProgress.Begin(b, 1, Games);
        RivalFriendshipProgress.Complete(first, won: true); // dropped by the later Begin
        Assert.Equal(0, RivalFriendshipProgress.Get(a, Games).WonCount);
        RivalFriendshipProgress.Complete(other, won: true);
        // The first Complete closed the attempt, so this one is ignored and the count stays at 1.
        RivalFriendshipProgress.Complete(other, won: true); // no longer active
        Assert.Equal(1, RivalFriendshipProgress.Get(b, Games).WonCount);
        Assert.True(RivalFriendshipProgress.TryPeek(out _));

        // Winning a game already won saves nothing and raises nothing.
        int raised = 0;
        RivalFriendshipProgress.Changed += _ => raised++;
        saved = StoredText(Key);
        Duel(b, 1, won: true);
        Assert.Equal(saved, StoredText(Key));
        Assert.Equal(0, raised);
    }

    /// <summary>
    /// Valid games run from 0 to Games - 1, so Games itself is already outside. An identity of
    /// white space is refused like an empty one.
    /// </summary>
    [Theory]
    [InlineData(-1, "map0-rival-00")]
    [InlineData(Games, "map0-rival-00")]
    [InlineData(0, "")]
    [InlineData(0, "   ")]
    public void Begin_refuses_games_outside_the_catalogue_and_rivals_without_identity(int game, string identity)
    {
        var rival = Rival(identity);
        Assert.Null(RivalFriendshipProgress.Begin(rival, game, Games));
        var s = RivalFriendshipProgress.Get(rival, Games);
        Assert.Equal(RivalFriendshipStage.Unknown, s.Stage);
        Assert.Equal(3, s.Deck.Count); // the deck is there even without friendship
        // Neither the refused Begin nor the Get may create a save, so the key does not exist at
        // all.
        Assert.Null(StoredText(Key));
    }

    /// <summary>
    /// Each entry breaks a different rule, and loading keeps whatever can still be used. Blank or
    /// null rivals are dropped, and two entries with the same identity are merged into one.
    /// </summary>
    [Fact]
    public void Loading_repairs_what_it_reads()
    {
        Store(Key, """
            {"version":1,"legacyImported":true,"extra":5,"rivals":[
              {"identity":"a","played":[2,2,-1],"won":[5],"traits":0},
              {"identity":" ","played":[1],"won":[1],"traits":1},
              null,
              {"identity":"b","played":[4],"won":[],"traits":3},
              {"identity":"a","played":[6],"won":[],"traits":2},
              {"identity":"c","played":[],"won":[1,2,3],"traits":3},
              {"identity":"d","played":[],"won":[1,2],"traits":3}],
             "pending":[
              {"id":"0123456789abcdef0123456789abcdef","identity":"a","stage":2,"wonCount":1,"gameId":5,"stageAdvance":true},
              {"id":"0123456789abcdef0123456789abcdef","identity":"c","stage":3,"wonCount":3,"gameId":3,"stageAdvance":true},
              {"id":"11111111111111111111111111111111","identity":"b","stage":2,"wonCount":1,"gameId":4,"stageAdvance":true},
              {"id":"22222222222222222222222222222222","identity":"b","stage":1,"wonCount":0,"gameId":4,"stageAdvance":true},
              {"id":"33333333333333333333333333333333","identity":"zz","stage":1,"wonCount":0,"gameId":4,"stageAdvance":true},
              {"id":"44444444444444444444444444444444","identity":"c","stage":3,"wonCount":3,"gameId":3,"stageAdvance":true},
              {"id":"55555555555555555555555555555555","identity":"c","stage":2,"wonCount":2,"gameId":9,"stageAdvance":false},
              null]}
            """);
        RivalFriendshipProgress.Initialize();
        var r = RivalFriendshipProgress.Rivals;
        Assert.Equal(new[] { "a", "b", "c", "d" }, r.Keys);
        // The first "a" gives 2, as the repeated 2 and the -1 are dropped; its won game 5 is
        // added, since a won game must have been played; the second "a" adds 6.
        Assert.Equal([2, 5, 6], r["a"].played);
        Assert.Equal([5], r["a"].won);
        // Traits follow the number of wins, whatever was stored: "a" claimed 0 and 2 but has one
        // win, which gives 1.
        Assert.Equal(1, r["a"].traits);
        Assert.Equal(0, r["b"].traits); // no wins: no facts
        Assert.Equal(3, r["c"].traits);
        Assert.Equal(1, r["d"].traits); // three facts need three wins
        Assert.Equal(new[] { 1, 2, 3 }, r["c"].played);
        // The first of equal ids wins; a Friend notice for a game never won and a notice of an unknown rival are dropped.
        Assert.Equal(new[] { "0123456789abcdef0123456789abcdef", "22222222222222222222222222222222", "44444444444444444444444444444444" },
            Queue().Select(n => n.Id));
        // Repairs are silent; a warning is kept for text that cannot be read at all.
        Assert.Equal(0, Log.WarningCount);
    }

    [Fact]
    public void Stored_data_of_another_version_is_read_only_and_never_overwritten()
    {
        const string text = "{\"version\":2,\"rivals\":[{\"identity\":\"map0-rival-00\",\"played\":[0],\"won\":[0],\"traits\":1}]}";
        Store(Key, text);
        var rival = Rival(Starter);
        RivalFriendshipProgress.Initialize(Games);
        Assert.Equal(RivalFriendshipStage.Unknown, RivalFriendshipProgress.Get(rival, Games).Stage);
        Assert.Null(RivalFriendshipProgress.Begin(rival, 0, Games));
        // Begin gives no attempt here, so one is made by hand to show that Complete cannot write
        // over the newer data either.
        RivalFriendshipProgress.Complete(new RivalFriendshipAttempt { Identity = Starter }, won: true);
        Assert.Equal(text, StoredText(Key));
        Assert.False(RivalFriendshipProgress.IsWritable);
    }

    [Fact]
    public void Unreadable_progress_warns_once_is_rebuilt_from_the_beaten_rivals_and_kept_aside()
    {
        Store(Key, "{not json");
        Store(SalonProgress.Key, "[{\"identity\":\"r1\",\"visualKey\":\"\",\"gameId\":4,\"rank\":0,\"isMan\":false},"
            + "{\"identity\":\"r2\",\"visualKey\":\"\",\"gameId\":40,\"rank\":0,\"isMan\":false},"
            + "{\"identity\":\"r1\",\"visualKey\":\"\",\"gameId\":6,\"rank\":0,\"isMan\":false}]");
        RivalFriendshipProgress.Initialize(Games);
        Assert.Equal(1, Warnings(RivalFriendshipProgress.UnreadableWarning));
        // The total is checked as well, so importing the beaten rivals, with one identity twice
        // and one game out of range, adds no warning of its own.
        Assert.Equal(1, Log.WarningCount);
        var r1 = RivalFriendshipProgress.Rivals["r1"];
        // Two records name "r1", with games 4 and 6. Only the later one is imported, as one played
        // and won game, which gives one trait.
        Assert.Equal([6], r1.played);
        Assert.Equal([6], r1.won);
        Assert.Equal(1, r1.traits);
        Assert.False(RivalFriendshipProgress.Rivals.ContainsKey("r2")); // its game is past the catalogue
        Assert.Equal("{\"version\":1,\"legacyImported\":true,\"rivals\":[{\"identity\":\"r1\",\"played\":[6],\"won\":[6],\"traits\":1}],\"pending\":[]}",
            StoredText(Key));
        Assert.Equal("{not json", Preferences.GetString(ADataManager.DamagedKey(ADataManager.GetKey(Key))));

        // The import ran once: a new record is not imported again.
        SalonProgress.Record(Rival("r3"), 2);
        // The saved legacyImported flag is what stops a second import. Without it, "r3" would
        // appear after this reload.
        RivalFriendshipProgress.Reset();
        RivalFriendshipProgress.Initialize(Games);
        Assert.False(RivalFriendshipProgress.Rivals.ContainsKey("r3"));
    }

    /// <summary>
    /// A deck takes three games, so a catalogue of two deals none, and the stored record of "r1" is
    /// not imported.
    /// </summary>
    [Fact]
    public void Too_few_games_deal_no_deck_and_never_import()
    {
        SalonProgress.Record(Rival("r1"), 0);
        var rival = Rival(Starter);
        RivalFriendshipProgress.Initialize(2);
        Assert.Empty(RivalFriendshipProgress.Rivals);
        var attempt = RivalFriendshipProgress.Begin(rival, 0, 2);
        RivalFriendshipProgress.Complete(attempt, won: true);
        var s = RivalFriendshipProgress.Get(rival, 2);
        Assert.Empty(s.Deck);
        // The duel itself still works and makes a Pal, but without a deck the win has nothing to
        // count towards.
        Assert.Equal((RivalFriendshipStage.Pal, 0), (s.Stage, s.WonCount));
    }

    [Fact]
    public void Completion_weighs_each_rival_by_its_stage()
    {
        // An empty list gives 0 rather than a division by zero.
        Assert.Equal(0f, RivalFriendshipProgress.GetCompletion(Array.Empty<Challenger>(), Games));
        var best = Rival(Starter);
        var pal = Rival("example-rival");
        var stranger = Rival("stranger");
        foreach (int g in new[] { 0, 2, 3 }) Duel(best, g, won: true);
        Duel(pal, 1, won: false);
        // The two together weigh 1.25, and 1.25 / 2 = 0.625. The stranger adds nothing to the sum
        // but counts in the divisor, so the next result is 1.25 / 3 = 5 / 12.
        Assert.Equal(0.625f, RivalFriendshipProgress.GetCompletion([best, pal], Games));
        Assert.Equal(5f / 12f, RivalFriendshipProgress.GetCompletion([best, pal, stranger], Games), 5);
    }
}
