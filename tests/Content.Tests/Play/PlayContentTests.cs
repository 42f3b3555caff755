/*
 * Checks that the mini-game table, the presentation catalogue, the translated texts and the
 * registered templates agree with one another. The constructor registers all content afresh,
 * resets the catalogue and loads the table, which the tests then read by position or as a whole.
 * Two helpers read the language files and the catalogue asset directly as JSON, so the tests see
 * the stored data itself. The remaining tests feed small hand-written tables to the parser, bind
 * one row by hand and inspect the round music.
 */
using System.Text.Json;
using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Play;

public sealed class PlayContentTests : EngineTest
{
    private static readonly string[] Languages = ["EN", "FR", "DE", "ES", "IT", "PT", "TR"];

    private readonly IReadOnlyList<MiniGameTable.Entry> table;

    public PlayContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
        // The catalogue is static, so it is reset after the registry is refilled and again on
        // disposal; otherwise one test could leave its state to the next.
        MiniGamePresentationCatalog.Reset();
        table = MiniGameTable.Load();
    }

    public override void Dispose()
    {
        MiniGamePresentationCatalog.Reset();
        base.Dispose();
    }

    private static Dictionary<string, string> Texts(string language)
    {
        // The lookup yields a path, which is checked for null first so that a missing language
        // fails as an assertion and not inside the file read.
        var file = Resources.FindDataFile("I18n/" + language + ".json");
        Assert.NotNull(file);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
    }

    /// <summary>
    /// Deserializes the asset's raw array with the engine's shared JSON options. Going past the
    /// catalogue's own lookup keeps duplicate ids visible to the tests that count them.
    /// </summary>
    private static MiniGamePresentationCatalog.Entry[] CatalogueEntries()
    {
        var asset = Resources.Load<TextAsset>(MiniGamePresentationCatalog.AssetPath);
        Assert.NotNull(asset);
        return JsonSerializer.Deserialize<MiniGamePresentationCatalog.Entry[]>(asset.text, Handheld.Engine.Storage.Json.Options)!;
    }

    [Fact]
    public void Every_template_number_has_exactly_one_catalogue_entry()
    {
        var ids = CatalogueEntries().Select(e => e.id).ToList();
        // Both sides are sorted, so the catalogue may list its entries in another order than the
        // table, but a missing, extra or repeated id fails.
        Assert.Equal(table.Select(e => e.number).OrderBy(n => n), ids.OrderBy(n => n));
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Also goes through the catalogue's lookup by number, which the raw read above does not
        // exercise.
        foreach (var entry in table) Assert.Equal(entry.number, MiniGamePresentationCatalog.Get(entry.number).id);
    }

    [Fact]
    public void Arcade_games_fill_the_dealt_numbers_and_the_nine_pixel_games_follow()
    {
        // Covers the numbers below the dealt count; a row at or above it may be of either kind as
        // far as this check goes.
        Assert.All(table.Where(e => e.number < RivalCartridgeDeck.DealtGameCount), e => Assert.Equal("arcade", e.kind));
        var pixel = table.Where(e => e.IsPixel).ToList();
        Assert.Equal(9, pixel.Count);
        Assert.All(pixel, e => Assert.True(e.number > 33));
        Assert.All(table, e => Assert.Contains(e.kind, new[] { "arcade", "pixel" }));
    }

    /// <summary>
    /// The expected keys are looked up by position in the table. This works because numbers run
    /// from 0 without gaps, so row 19 is game 19; inserting a row in the middle would shift the
    /// later games and fail here.
    /// </summary>
    [Theory]
    [InlineData(2, "CowboyJump")]     // the jump-and-land art layer of the cowboy
    [InlineData(5, "Basketball")]     // the pose swap
    [InlineData(19, "BallJumper")]    // the jump-and-land squash
    [InlineData(22, "HelmetCrossing")]
    [InlineData(31, "HammerNails")]
    [InlineData(33, "CatPetting")]
    public void Numbers_pinned_by_the_art_layers_and_overlays_hold_their_games(int number, string key) =>
        Assert.Equal(key, table[number].key);

    [Fact]
    public void Builders_are_keyed_by_the_tables_key_so_games_sharing_a_controller_build_apart()
    {
        var arcadeKeys = table.Where(e => !e.IsPixel).Select(e => e.key).ToHashSet(StringComparer.Ordinal);
        // Checks one direction: a builder whose key matches no arcade row fails, while an arcade
        // row without a builder passes this test.
        Assert.All(MiniGameTemplates.Builders.Keys, k => Assert.Contains(k, arcadeKeys));
        // The maze runner and the garden maze share the ghost, and still take one builder each by key.
        Assert.Equal(table[16].controller, table[32].controller);
        Assert.NotEqual(table[16].key, table[32].key);
    }

    [Fact]
    public void The_starter_deck_deals_three_easy_arcade_games()
    {
        foreach (int n in new[] { 0, 2, 3 })
        {
            var e = table[n];
            Assert.Equal("arcade", e.kind);
            Assert.False(e.canFail);
            // Letting go of a control is not a press to learn, so the two release events are left
            // out. A game bound to one button plus Release counts as 1, which is within the range
            // of 1 to 2.
            Assert.InRange(e.bindings.Count(b => b.@event is not ("Release" or "ArrowRelease")), 1, 2);
        }
    }

    [Fact]
    public void Every_descriptor_is_playable()
    {
        Assert.All(table, e =>
        {
            // One range covers two rules: the shortest time is at least 0.1, and it does not
            // exceed the longest time.
            Assert.InRange(e.minTime, 0.1f, e.maxTime);
            Assert.True(e.scoreToBeat > 0);
            Assert.True(e.timeBeforeEnd > 0f);
            Assert.False(string.IsNullOrEmpty(e.controller));
            Assert.NotEmpty(e.bindings);
            Assert.All(e.bindings, b =>
            {
                Assert.Contains(b.@event, MiniGameTable.Events);
                Assert.False(string.IsNullOrEmpty(b.verb));
            });
            // An event may appear once per row. With two bindings on the same event the distinct
            // count falls below the length and the check fails.
            Assert.Equal(e.bindings.Length, e.bindings.Select(b => b.@event).Distinct().Count());
        });
    }

    [Fact]
    public void Catalogue_controls_are_the_bound_presses()
    {
        var entries = CatalogueEntries().ToDictionary(e => e.id);
        foreach (var e in table)
        {
            // The catalogue lists what the player presses, so release events are filtered out
            // before comparing. Sorting makes the order irrelevant, yet a control listed twice
            // still fails.
            var presses = e.bindings.Select(b => b.@event).Where(ev => ev is not ("Release" or "ArrowRelease"));
            Assert.Equal(presses.OrderBy(x => x), entries[e.number].controls.OrderBy(x => x));
        }
    }

    [Fact]
    public void Every_key_the_duel_shows_has_a_text_in_all_seven_languages()
    {
        // Starts from the fixed interface keys and adds the name, instruction and objective key of
        // each catalogue entry; the set absorbs keys shared between entries.
        var keys = new HashSet<string>
        {
            "Album.Won", "Album.Lost", "Album.Score", "Album.Best", "Album.Continue", "Album.Draw", "Album.Mystery",
            "Album.Selected", "Album.NewCartridge", "Album.Added", "Album.Owned", "Album.Go", "UI.Records",
        };
        foreach (var e in CatalogueEntries())
        {
            keys.Add(e.nameKey);
            keys.Add(e.instructionKey);
            keys.Add(e.objectiveKey);
        }
        var english = Texts("EN");
        foreach (var language in Languages)
        {
            var texts = Texts(language);
            // English is the reference: every language must have exactly its keys, so a key added
            // to one file has to be added to all seven.
            Assert.Equal(english.Keys.OrderBy(k => k, StringComparer.Ordinal), texts.Keys.OrderBy(k => k, StringComparer.Ordinal));
            foreach (var key in keys)
            {
                Assert.True(texts.TryGetValue(key, out var text), language + " lacks " + key);
                Assert.False(string.IsNullOrWhiteSpace(text));
            }
            // The objective, score and best texts are checked for their {0} slot, since a
            // translation that dropped it would show no number.
            foreach (var e in CatalogueEntries()) Assert.Contains("{0}", texts[e.objectiveKey]);
            Assert.Contains("{0}", texts["Album.Score"]);
            Assert.Contains("{0}", texts["Album.Best"]);
        }
    }

    [Fact]
    public void Every_number_has_a_template_with_the_tables_descriptor()
    {
        foreach (var e in table)
        {
            var template = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(e.number));
            Assert.NotNull(template);
            // The name is built from the number, as in MiniGame7 for row 7, and the fields below
            // must carry the row's values unchanged.
            Assert.Equal("MiniGame" + e.number, template.name);
            var mini = template.GetComponent<MiniGame>()!;
            Assert.Equal(e.number, mini.id);
            Assert.Equal(e.scoreToBeat, mini.scoreToBeat);
            Assert.Equal(e.minTime, mini.minTime);
            Assert.Equal(e.maxTime, mini.maxTime);
            Assert.Equal(e.isTimeBased, mini.isTimeBased);
        }
    }

    [Fact]
    public void Bindings_become_template_listeners_on_the_controller()
    {
        var entry = table[29]; // the cube roll binds directions with a constant argument
        var root = new SceneObject("MiniGame29", typeof(MiniGame));
        var mini = root.GetComponent<MiniGame>()!;
        // The mini-game serves as both the owner of the events and the target of the verbs.
        // Nothing is invoked; the test reads back what was recorded on each event.
        MiniGameTable.BindVerbs(entry, mini, mini);
        Assert.Equal(1, mini.LeftArrow.PersistentCount);
        Assert.Equal("StartRotation", mini.LeftArrow.GetPersistentMethodName(0));
        // The argument is stored with the listener, so one verb can serve several directions: the
        // right arrow's listener holds the constant 1.
        Assert.Equal(PersistentArgumentKind.Int, mini.LeftArrow.persistent[0].argumentKind);
        Assert.Equal(1, mini.RightArrow.persistent[0].intArgument);
        Assert.Equal(1, mini.ArrowRelease.PersistentCount);
    }

    /// <summary>
    /// The first table fails because its single row is numbered 1 instead of 0, the second because
    /// Jump is not a console event. Each message has to name its cause.
    /// </summary>
    [Theory]
    [InlineData("[{\"number\":1}]", "numbers run from 0")]
    [InlineData("[{\"number\":0,\"bindings\":[{\"event\":\"Jump\",\"verb\":\"x\"}]}]", "unknown console event")]
    public void A_broken_table_is_a_clear_error(string json, string message) =>
        Assert.Contains(message, Assert.Throws<InvalidOperationException>(() => MiniGameTable.Parse(json)).Message);

    [Fact]
    public void The_table_is_read_with_the_shared_reading_rules()
    {
        // Comments and a trailing comma are allowed in hand-written content; numbers are never read from strings.
        var read = MiniGameTable.Parse("[ /* first */ {\"number\":0,\"key\":\"Cube\",\"minTime\":2.5,\"variant\":null,},]");
        // An explicit null variant stays null instead of becoming 0, which would read as a real
        // variant.
        Assert.Equal(("Cube", 2.5f, (int?)null), (read[0].key, read[0].minTime, read[0].variant));
        // The number is quoted, so reading fails instead of converting "0" to 0; the next case
        // puts a boolean where a number belongs.
        Assert.Throws<System.Text.Json.JsonException>(() => MiniGameTable.Parse("[{\"number\":\"0\"}]"));
        Assert.Throws<System.Text.Json.JsonException>(() => MiniGameTable.Parse("[{\"number\":0,\"Key\":\"x\",\"minTime\":true}]"));
    }

    [Fact]
    public void The_round_music_has_three_distinct_looping_layers()
    {
        var template = Resources.Load<SceneObject>(Game.MiniGameMusicPath)!;
        var music = template.GetComponent<MiniGameMusic>()!;
        Assert.Equal(3, music.players.Length);
        // Three players sharing one clip would still pass the length check, so the clips
        // themselves are counted as distinct.
        Assert.Equal(3, music.players.Select(p => p.clip).Distinct().Count());
        foreach (var p in music.players)
        {
            Assert.True(p.loop);
            Assert.False(p.playOnAwake);
            // Volume 0 together with no play on awake means that the template makes no sound until
            // other code starts a layer and raises it.
            Assert.Equal(0f, p.volume);
            var clip = p.clip!;
            Assert.InRange(clip.length, 5f, 12f);
            // The peak is the largest absolute sample. It must reach half of full scale and may
            // not pass 1, beyond which the signal would clip.
            float peak = 0f;
            foreach (float s in clip.Data) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.5f, 1f);
        }
    }
}
