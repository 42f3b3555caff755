/*
 * Checks how a rival gets its three-game deck, how the deck is stored and how games are drawn from
 * it. The rival's identity gives both the storage key and the seed, so a fresh deck is fixed by
 * the identity and the catalogue size. Read returns a valid saved record or deals and stores a new
 * deck, while InspectGames gives the same answer without writing. Draw takes a game out of the
 * bag, called remaining, and refills it from the deck when it is empty. Award is separate: it
 * grants a game at the first win with it.
 */
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

/// <summary>
/// Stored preferences have to be empty at the start of each case. The theories reuse the identity
/// "example-rival", and a deck such as [1, 10, 13] left over from a catalogue of 35 would still be
/// valid for 20 and hide the expected [0, 6, 8].
/// </summary>
public sealed class RivalCartridgeDeckTests : GameTest
{
    /// <summary>
    /// Two rivals made with the same identity share one stored record, because the key comes from
    /// the identity and not from the object. Tests that need independent decks therefore pass
    /// different strings.
    /// </summary>
    private static Challenger Rival(string identity, Transform? parent = null)
    {
        var o = new SceneObject("Rival", parent, typeof(Challenger), typeof(SalonOpponent));
        o.GetComponent<SalonOpponent>()!.identity = identity;
        return o.GetComponent<Challenger>()!;
    }

    private static MiniGame Template(int id)
    {
        var o = new SceneObject("MiniGame" + id, typeof(MiniGame));
        var mini = o.GetComponent<MiniGame>()!;
        mini.id = id;
        return mini;
    }

    /// <summary>
    /// Reads the raw text instead of going through ReadSaved, so that the exact JSON can be
    /// compared. GetKey is needed because the key in the preferences differs from the one
    /// RivalCartridgeDeck.Key returns.
    /// </summary>
    private static string Stored(Challenger rival) => Preferences.GetString(ADataManager.GetKey(RivalCartridgeDeck.Key(rival)));

    /// <summary>
    /// The expected values pin the algorithm, since a changed hash would deal other decks to the
    /// same identities. The empty string runs no step and gives the FNV offset basis 0x811C9DC5.
    /// "abc" gives the same hash as its three ASCII bytes, so one step is taken per char, not one
    /// per byte of the UTF-16 text.
    /// </summary>
    [Theory]
    [InlineData("abc", 0x1A47E90Bu)]
    [InlineData("", 0x811C9DC5u)]
    [InlineData("example-rival", 0xCD5FB8A0u)]
    public void Identities_hash_with_fnv1a_over_utf16(string text, uint hash) =>
        Assert.Equal(hash, RivalCartridgeDeck.Fnv1a(text));

    /// <summary>
    /// Clearing the top bit keeps the seed non-negative as an int: 0xCD5FB8A0 becomes 0x4D5FB8A0,
    /// which is 1298118816.
    /// </summary>
    [Theory]
    [InlineData("example-rival", 1298118816)]
    [InlineData("", 0x011C9DC5)]
    public void The_seed_is_the_hash_masked_to_31_bits(string identity, int seed) =>
        Assert.Equal(seed, RivalCartridgeDeck.Seed(identity));

    /// <summary>
    /// 1559595546 is also what System.Random returns from its first Next() when seeded with 0, so
    /// the generator can be compared with a known sequence.
    /// </summary>
    [Fact]
    public void The_subtractive_generator_matches_its_reference_first_sample() =>
        Assert.Equal(1559595546, new SubtractiveGenerator(0).Sample());

    /// <summary>
    /// The catalogue size takes part in the deal, so 35 and 20 games give different decks for one
    /// identity. A forced game takes the first place and the other two follow it, which is why the
    /// order is 7, 0, 10 and not sorted.
    /// </summary>
    [Theory]
    [InlineData(35, -1, new[] { 1, 10, 13 })]
    [InlineData(35, 7, new[] { 7, 0, 10 })]
    [InlineData(20, -1, new[] { 0, 6, 8 })]
    [InlineData(35, 40, new[] { 1, 10, 13 })] // a forced game past the catalogue is ignored
    public void Fresh_decks_are_dealt_from_the_identity(int count, int forced, int[] deck)
    {
        var rival = Rival("example-rival");
        if (forced >= 0) rival.forceMiniGame = Template(forced);
        var state = RivalCartridgeDeck.Read(rival, count);
        Assert.Equal(deck, state.games);
        // A fresh deck starts with an empty bag and -1 for "nothing drawn yet"; the first Draw
        // fills the bag.
        Assert.Empty(state.remaining);
        Assert.Equal(-1, state.last);
    }

    [Fact]
    public void Fresh_decks_never_deal_games_past_33()
    {
        for (int i = 0; i < 200; i++)
        {
            var rival = Rival("rival-" + i);
            // The catalogue offers ids 0 to 42 here, yet 34 to 42 must not be dealt. One identity
            // gives one deck, so many identities are needed to cover the range.
            Assert.All(RivalCartridgeDeck.Read(rival, 43).games, g => Assert.InRange(g, 0, 33));
        }
    }

    [Fact]
    public void The_starter_rival_always_opens_with_game_zero()
    {
        var rival = Rival(RivalCartridgeDeck.StarterIdentity);
        Assert.StartsWith(RivalCartridgeDeck.StarterDeckKeyPrefix, RivalCartridgeDeck.Key(rival));
        Random.InitState(99);
        // The opening game is 0 although the bag also holds 2 and 3. Draw stores its result, so
        // ReadSaved then finds 0 removed from the bag and kept as last.
        Assert.Equal(0, RivalCartridgeDeck.Draw(rival, 35));
        var state = RivalCartridgeDeck.ReadSaved(RivalCartridgeDeck.Key(rival))!;
        Assert.Equal(new[] { 0, 2, 3 }, state.games);
        Assert.Equal(new[] { 2, 3 }, state.remaining);
        Assert.Equal(0, state.last);
    }

    [Fact]
    public void Decks_that_cannot_hold_three_games_fail_without_writing()
    {
        var starter = Rival(RivalCartridgeDeck.StarterIdentity);
        // With three games the ids end at 2, so the starter deck 0, 2, 3 loses its 3. Resolve
        // returns the short deck, and Read turns it into an exception before anything is stored.
        Assert.Equal(new[] { 0, 2 }, RivalCartridgeDeck.Resolve(starter, 3, out _).games);
        var e = Assert.Throws<InvalidOperationException>(() => RivalCartridgeDeck.Read(starter, 3));
        Assert.Equal(RivalCartridgeDeck.DeckUnavailableMessage, e.Message);
        e = Assert.Throws<InvalidOperationException>(() => RivalCartridgeDeck.Draw(Rival("other"), 2));
        Assert.Equal(RivalCartridgeDeck.TooFewGamesMessage, e.Message);
        Assert.False(ADataManager.HasKey(RivalCartridgeDeck.Key(starter)));
    }

    [Fact]
    public void The_record_is_stored_as_compact_json_under_the_versioned_key()
    {
        var rival = Rival("example-rival");
        RivalCartridgeDeck.Save(rival, new RivalCartridgeDeck.State { games = [4, 17, 9], remaining = [17, 9], last = 4 });
        // GetKey adds a "1" to the end of the deck's own key. Changing either part would make
        // existing records unreachable.
        Assert.Equal("RIVAL_DECK_V1_example-rival1", ADataManager.GetKey(RivalCartridgeDeck.Key(rival)));
        Assert.Equal("{\"games\":[4,17,9],\"remaining\":[17,9],\"last\":4}", Stored(rival));
    }

    /// <summary>
    /// The rows fail for different reasons: a repeated game, an id past 34 in a catalogue of 35,
    /// two games instead of three, a null list, a null record and text that does not parse. The
    /// result is the same deck a fresh rival of this identity gets.
    /// </summary>
    [Theory]
    [InlineData("{\"games\":[3,3,5],\"remaining\":[],\"last\":-1}")]
    [InlineData("{\"games\":[3,4,35],\"remaining\":[],\"last\":-1}")]
    [InlineData("{\"games\":[3,4],\"remaining\":[],\"last\":-1}")]
    [InlineData("{\"games\":null,\"remaining\":[],\"last\":-1}")]
    [InlineData("null")]
    [InlineData("not json")]
    public void Invalid_records_are_rebuilt_and_written(string saved)
    {
        var rival = Rival("example-rival");
        Preferences.SetString(ADataManager.GetKey(RivalCartridgeDeck.Key(rival)), saved);
        Assert.Equal(new[] { 1, 10, 13 }, RivalCartridgeDeck.Read(rival, 35).games);
        Assert.Equal("{\"games\":[1,10,13],\"remaining\":[],\"last\":-1}", Stored(rival));
    }

    [Fact]
    public void Stray_and_missing_bags_are_repaired_in_memory()
    {
        var rival = Rival("example-rival");
        Preferences.SetString(ADataManager.GetKey(RivalCartridgeDeck.Key(rival)), "{\"games\":[4,17,9],\"remaining\":[8,17,30],\"last\":4}");
        // The bag may hold only games of the deck: from [8, 17, 30] just 17 belongs to [4, 17, 9].
        // The record stays usable, unlike one whose deck is invalid.
        Assert.Equal(new[] { 17 }, RivalCartridgeDeck.Read(rival, 35).remaining);
        Preferences.SetString(ADataManager.GetKey(RivalCartridgeDeck.Key(rival)), "{\"games\":[4,17,9],\"last\":4}");
        Assert.Empty(RivalCartridgeDeck.Read(rival, 35).remaining);
    }

    [Fact]
    public void A_deck_deals_its_games_without_repeats_and_never_twice_in_a_row()
    {
        for (int seed = 0; seed < 60; seed++)
        {
            Random.InitState(seed);
            var rival = Rival("deck-" + seed);
            var games = RivalCartridgeDeck.Read(rival, 35).games;
            var draws = new List<int>();
            for (int i = 0; i < 9; i++) draws.Add(RivalCartridgeDeck.Draw(rival, 35));
            // Nine draws empty the bag three times. Sorting each group of three compares it with
            // the deck whatever the draw order, and the next loop also covers the borders where
            // the bag is refilled.
            for (int pass = 0; pass < 3; pass++)
                Assert.Equal(games.OrderBy(g => g), draws.Skip(pass * 3).Take(3).OrderBy(g => g));
            for (int i = 1; i < draws.Count; i++) Assert.NotEqual(draws[i - 1], draws[i]);
        }
    }

    [Fact]
    public void A_bag_holding_only_the_last_game_deals_it_again()
    {
        var rival = Rival("example-rival");
        RivalCartridgeDeck.Save(rival, new RivalCartridgeDeck.State { games = [1, 10, 13], remaining = [13], last = 13 });
        // The rule against repeating the last game gives way when the bag has no other game, so
        // Draw still returns one.
        Assert.Equal(13, RivalCartridgeDeck.Draw(rival, 35));
    }

    [Fact]
    public void Identity_prefers_the_club_identity_then_the_scene_path()
    {
        var map = new SceneObject("Map1(Clone)");
        new SceneObject("A", map.transform);
        new SceneObject("B", map.transform);
        var rivals = new SceneObject("Rivals(Clone)", map.transform);
        for (int i = 0; i < 5; i++) new SceneObject("Other" + i, rivals.transform);
        var rival = new SceneObject("Rival (3)(Clone)", rivals.transform, typeof(Challenger), typeof(SalonOpponent));
        var challenger = rival.GetComponent<Challenger>()!;

        // Each path step is the object's name without "(Clone)" and its position among its
        // siblings. Rivals follows A and B, giving [2], and the rival follows five others, giving
        // [5]. The "(3)" is part of the name and stays.
        Assert.Equal("Map1[0]/Rivals[2]/Rival (3)[5]/", RivalCartridgeDeck.Identity(challenger));
        rival.GetComponent<SalonOpponent>()!.identity = "map0-rival-07";
        Assert.Equal("map0-rival-07", RivalCartridgeDeck.Identity(challenger));
        Assert.Equal("RIVAL_DECK_V1_map0-rival-07", RivalCartridgeDeck.Key(challenger));
    }

    public static TheoryData<int, int, int[], int[], bool> Replacements => new()
    {
        // previous, new, resulting deck, resulting bag (from the bag [10, 13]), changed
        { 10, 5, new[] { 1, 5, 13 }, new[] { 5, 13 }, true },
        { 1, 5, new[] { 5, 10, 13 }, new[] { 10, 13, 5 }, true }, // drawn already: drawable at once
        { 10, 13, new[] { 1, 10, 13 }, new[] { 10, 13 }, false }, // new game already in the deck
        { 4, 5, new[] { 1, 10, 13 }, new[] { 10, 13 }, false },   // previous game not in the deck
        { 10, 35, new[] { 1, 10, 13 }, new[] { 10, 13 }, false }, // new game outside the catalogue
    };

    [Theory]
    [MemberData(nameof(Replacements))]
    public void Replacements_swap_one_game_and_are_written_at_the_next_read(int previous, int next, int[] deck, int[] bag, bool changed)
    {
        var rival = Rival("example-rival");
        RivalCartridgeDeck.Save(rival, new RivalCartridgeDeck.State { games = [1, 10, 13], remaining = [10, 13], last = 1 });
        var replacement = rival.sceneObject.AddComponent<RivalDeckReplacement>();
        replacement.previousGame = previous;
        replacement.newGame = next;

        // Inspecting applies the replacement to its answer, but the stored deck stays as it was
        // until Read writes it. The new game takes over the place of the old one: 10 to 5 turns
        // [1, 10, 13] into [1, 5, 13].
        Assert.Equal(deck, RivalCartridgeDeck.InspectGames(rival, 35));
        Assert.Equal(new[] { 1, 10, 13 }, RivalCartridgeDeck.ReadSaved(RivalCartridgeDeck.Key(rival))!.games);
        RivalCartridgeDeck.Read(rival, 35);
        var saved = RivalCartridgeDeck.ReadSaved(RivalCartridgeDeck.Key(rival))!;
        Assert.Equal(changed ? deck : new[] { 1, 10, 13 }, saved.games);
        Assert.Equal(changed ? bag : new[] { 10, 13 }, saved.remaining);
    }

    [Fact]
    public void Inspecting_shows_the_deck_the_first_read_stores_and_writes_nothing()
    {
        var rival = Rival("example-rival");
        Assert.Empty(RivalCartridgeDeck.InspectGames(null, 35));
        // Too few games give an empty list here, where Read and Draw throw.
        Assert.Empty(RivalCartridgeDeck.InspectGames(rival, 2));
        var shown = RivalCartridgeDeck.InspectGames(rival, 35).ToArray();
        Assert.False(ADataManager.HasKey(RivalCartridgeDeck.Key(rival)));
        Assert.False(RivalCartridgeDeck.HasBeenChallenged(rival));
        Assert.Equal(shown, RivalCartridgeDeck.Read(rival, 35).games);
        // A stored deck does not make the rival challenged; that takes a Draw.
        Assert.False(RivalCartridgeDeck.HasBeenChallenged(rival));
        RivalCartridgeDeck.Draw(rival, 35);
        Assert.True(RivalCartridgeDeck.HasBeenChallenged(rival));
    }

    [Theory]
    [InlineData(false, false, true)]  // not owned
    [InlineData(true, true, true)]    // owned as a trial copy
    [InlineData(true, false, false)]  // owned
    public void The_first_win_with_a_game_awards_it(bool owned, bool trial, bool gained)
    {
        var data = new SceneObject("Data", typeof(DataManager)).GetComponent<DataManager>()!;
        if (owned) data.AddGames(12, trial);
        Assert.Equal(gained, RivalCartridgeDeck.Award(data, 12));
        Assert.True(data.HasGame(12));
        Assert.False(data.IsGameTested(12));
        // The mark is set even when the game was already owned and Award returned false. It
        // belongs to the game, so a trial copy added later stays a trial copy.
        Assert.True(ADataManager.GetBool("RIVAL_FIRST_WIN_V1_12"));

        // Any later win with that game, against any rival, changes nothing.
        data.AddGames(12, true);
        Assert.False(RivalCartridgeDeck.Award(data, 12));
        Assert.True(data.IsGameTested(12));
        Assert.False(RivalCartridgeDeck.Award(data, -1));
    }
}
