/*
 * Checks how ResourcesManager picks and caches mini-games, cartridges, maps, controllers and
 * pictures, and how AResourcesManager reads folders, series and JSON. Each test registers
 * templates in Resources, writes any saved progress it needs, and only then builds a loader and
 * asks it for content. NewLoader sets the counts before the loader wakes. Where the choice is
 * random, a test runs many seeds and compares the whole set of results with the possible ones.
 */
using Handheld.Engine.Assets;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class ContentLoaderTests : GameTest
{
    private readonly DataManager data;

    public ContentLoaderTests()
    {
        // The hub comes first, then the DataManager, so both exist before a test builds its
        // loader.
        OVBootstrapper.ExecuteOVManager();
        data = new SceneObject("DataManager", typeof(DataManager)).GetComponent<DataManager>()!;
    }

    private static void RegisterNumbered<T>(string folder, string item, int count) where T : Component
    {
        for (int i = 0; i < count; i++)
        {
            // The factory runs later, when the loop is over. Without this copy every template
            // would see the final value of i.
            int id = i;
            Resources.RegisterTemplate(folder + item + id, () =>
            {
                var o = new SceneObject(item + id, typeof(T));
                // Only mini-games carry a number of their own; maps and controllers are told apart
                // by their object names.
                if (o.GetComponent<T>() is MiniGame g) g.id = id;
                return o;
            });
        }
    }

    private static ResourcesManager NewLoader(int miniGames = 0, int maps = 1, int ignoreFirstMaps = 0, int cartObjs = 0)
    {
        var o = new SceneObject("ResourcesManager");
        // Kept inactive so that the component wakes with its counts already set; added to an
        // active object, it would wake with the defaults.
        o.SetActive(false);
        var r = o.AddComponent<ResourcesManager>();
        r.numberMiniGames = miniGames;
        r.numberMaps = maps;
        r.ignoreFirstMapRandom = ignoreFirstMaps;
        r.numberCartObj = cartObjs;
        o.SetActive(true);
        return r;
    }

    /// <summary>
    /// The template is the remainder by the cache length of 3: 7 gives 1, and 35 = 11 * 3 + 2 gives
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)] // the cache length wraps to template 0
    [InlineData(7, 1)]
    [InlineData(35, 2)]
    public void Numbered_templates_wrap_around_the_cache(int number, int template)
    {
        RegisterNumbered<MiniGame>(ResourcesManager.PATH_MINIGAMES, ResourcesManager.MiniGameName, 3);
        var loader = NewLoader(miniGames: 3);
        var game = loader.GetMiniGame(number);
        Assert.NotNull(game);
        Assert.Equal(template, game.id);
        Assert.Same(game, loader.miniGameLast);
    }

    [Theory]
    [InlineData(3, -1)]
    [InlineData(3, int.MinValue)]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    public void A_negative_number_or_an_empty_cache_gives_nothing_instead_of_failing(int cacheLength, int number)
    {
        RegisterNumbered<MiniGame>(ResourcesManager.PATH_MINIGAMES, ResourcesManager.MiniGameName, 3);
        var loader = NewLoader(miniGames: cacheLength);
        Assert.Null(loader.GetMiniGame(number));
        // NewLoader leaves the cartridge count at 0 here, so this call meets an empty cache in
        // every case.
        Assert.Null(loader.GetCartObj(number));
    }

    [Fact]
    public void The_cache_keeps_what_it_handed_out_and_retries_an_empty_slot()
    {
        RegisterNumbered<Controller>(ResourcesManager.PATH_CARTOBJ, ResourcesManager.CartObjName, 1);
        Resources.Register(ResourcesManager.PATH_CARTOBJ + "Cartridge1", () => null); // an empty slot, whatever the content holds
        var loader = NewLoader(cartObjs: 2);
        var first = loader.GetCartObj(0);
        Assert.NotNull(first);
        // Replacing the template makes a second load visible: number 2 wraps to slot 0 and must
        // still return the first object, not "Other".
        Resources.RegisterTemplate(ResourcesManager.PATH_CARTOBJ + "Cartridge0", () => new SceneObject("Other"));
        Assert.Same(first, loader.GetCartObj(2));

        Assert.Null(loader.GetCartObj(1));
        // The null from slot 1 was not remembered, so a template registered later is found on the
        // next request.
        Resources.RegisterTemplate(ResourcesManager.PATH_CARTOBJ + "Cartridge1", () => new SceneObject("Late"));
        Assert.Equal("Late", loader.GetCartObj(1)!.name);
    }

    /// <summary>
    /// Levels count from 1 and maps from 0, so level 3 gives Map2. The one map to ignore matters
    /// only for the random choice past the end, which is why level 1 still gets Map0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(0, 0)] // a damaged counter below the start picks the first map
    [InlineData(-4, 0)]
    public void The_map_follows_the_level_up_to_the_last_map(int level, int map)
    {
        RegisterNumbered<Map>(ResourcesManager.PATH_MAP, ResourcesManager.MapName, 3);
        ADataManager.SetInt(DataManager.LEVEL, level);
        var loader = NewLoader(maps: 3, ignoreFirstMaps: 1);
        Assert.Equal("Map" + map, loader.GetMap()!.name);
    }

    [Fact]
    public void Past_the_last_map_a_random_map_skips_the_first_ones_and_stays_for_the_session()
    {
        RegisterNumbered<Map>(ResourcesManager.PATH_MAP, ResourcesManager.MapName, 3);
        ADataManager.SetInt(DataManager.LEVEL, 9);
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            Random.InitState(seed);
            // A new loader has no map chosen yet, so each seed makes its own choice; the same
            // loader keeps its choice even after NextLevel.
            var loader = NewLoader(maps: 3, ignoreFirstMaps: 1);
            var map = loader.GetMap()!;
            seen.Add(map.name);
            data.NextLevel();
            Assert.Same(map, loader.GetMap()); // kept until a win clears it
        }
        // Equality of the sets shows both that Map0 is never picked and that the other two can be.
        Assert.Equal(new[] { "Map1", "Map2" }, seen.OrderBy(n => n));
    }

    [Theory]
    [InlineData(3, 5, 2)] // the first maps to skip reach past the last one: only the last is left
    [InlineData(0, 0, 0)] // no authored count: the first map
    [InlineData(1, 1, 0)]
    public void Odd_map_counts_never_fail(int maps, int ignoreFirst, int expected)
    {
        RegisterNumbered<Map>(ResourcesManager.PATH_MAP, ResourcesManager.MapName, 3);
        // Level 12 lies past the last map in each case, so the counts alone decide the result.
        ADataManager.SetInt(DataManager.LEVEL, 12);
        var loader = NewLoader(maps: maps, ignoreFirstMaps: ignoreFirst);
        Assert.Equal("Map" + expected, loader.GetMap()!.name);
    }

    /// <summary>
    /// With games 0 and 5 owned, the count is 2. Challenges 1 and 2 give indexes 0 and 1, which are
    /// below it and name the game directly. From challenge 3 on, the index is no longer below 2 and
    /// an owned game is drawn at random.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(2, new[] { 1 })] // below the owned count the challenge names the game, owned or not
    [InlineData(3, new[] { 0, 5 })]
    [InlineData(9, new[] { 0, 5 })]
    public void The_challenge_chooses_the_next_mini_game(int challenge, int[] possible)
    {
        RegisterNumbered<MiniGame>(ResourcesManager.PATH_MINIGAMES, ResourcesManager.MiniGameName, 6);
        data.AddGames(5, false);
        ADataManager.SetInt(DataManager.CHALLENGE, challenge);
        var loader = NewLoader(miniGames: 6);
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            Random.InitState(seed);
            seen.Add(loader.GetMiniGame()!.id);
        }
        Assert.Equal(possible, seen.OrderBy(i => i));
    }

    [Fact]
    public void With_no_owned_game_the_challenge_falls_back_to_game_0()
    {
        RegisterNumbered<MiniGame>(ResourcesManager.PATH_MINIGAMES, ResourcesManager.MiniGameName, 2);
        // Challenge 4 would draw from the owned games, but the list is empty, so the loader needs
        // a fixed answer.
        data.SetGames([]);
        ADataManager.SetInt(DataManager.CHALLENGE, 4);
        Assert.Equal(0, NewLoader(miniGames: 2).GetMiniGame()!.id);
    }

    [Theory]
    [InlineData(0, "V0")]
    [InlineData(1, "V1")]
    [InlineData(7, "V1")] // a saved number past the list is clamped
    [InlineData(-2, "V0")]
    public void The_saved_controller_number_is_clamped_to_the_list(int saved, string expected)
    {
        var loader = NewLoader();
        loader.verticalControllers =
        [
            new SceneObject("V0", typeof(Controller)).GetComponent<Controller>()!,
            new SceneObject("V1", typeof(Controller)).GetComponent<Controller>()!,
        ];
        // The horizontal list has a single entry, so every saved number, from -2 to 7, ends at H0.
        loader.controllers = [new SceneObject("H0", typeof(Controller)).GetComponent<Controller>()!];
        Assert.Equal(expected, loader.GetController(saved)!.name);
        loader.consoleFormat = ConsoleFormat.Horizontal;
        Assert.Equal("H0", loader.GetController(saved)!.name);
        // An empty list has no index to clamp to, so the result is null.
        loader.controllers = [];
        Assert.Null(loader.GetController(saved));
    }

    [Fact]
    public void The_platform_loader_reads_folders_series_and_json()
    {
        Resources.RegisterValue("Tables/a", new TextAsset("a", "[1,2]"));
        Resources.RegisterValue("Tables/b", new TextAsset("b", "[3]"));
        Resources.RegisterValue("Tables/Deep/c", new TextAsset("c", "[4]"));
        var tables = AResourcesManager.LoadDictionary<TextAsset>("Tables");
        // Only assets directly in the folder are taken, keyed by name; "c" in the Deep subfolder
        // is left out.
        Assert.Equal(new[] { "a", "b" }, tables.Keys.OrderBy(k => k));
        Assert.Equal(new[] { 1, 2 }, AResourcesManager.LoadJson<int[]>("Tables/a"));

        RegisterNumbered<MiniGame>("Series/", "Item", 3);
        // The series starts at number 1 and ends at the first missing item, so Item1 and Item2 are
        // loaded and Item0 is skipped.
        Assert.Equal(2, AResourcesManager.LoadIterator<MiniGame>("Series/Item", 1).Length);

        // The missing table logs an error, which is announced to the test base before it happens.
        ExpectErrors(1);
        Assert.Null(AResourcesManager.LoadJson<int[]>("Tables/missing"));
        Assert.Contains(Log.Recent, e => e.Message == "[JSON]: Tables/missing not found !");
    }
}

/// <summary>
/// Shows that the loader's own cache keeps a picture alive, by counting how often its factory runs.
/// </summary>
public sealed class PictureCacheTests : GameTest
{
    [Fact]
    public void A_cartridge_picture_is_loaded_once_even_after_unused_assets_are_released()
    {
        int builds = 0;
        Handheld.Engine.Assets.Resources.Register("CartridgesImg/Cartridge7", () =>
        {
            builds++;
            return Handheld.Engine.Rendering.Sprite.Create(new Handheld.Engine.Rendering.Texture2D(4, 4));
        });
        Handheld.Engine.Assets.Resources.Register("GameImgs/MiniGameImg1", () => null); // no picture for game 1
        Hearthkit.OVBootstrapper.ExecuteOVManager();
        var o = new SceneObject("ResourcesManager");
        o.SetActive(false);
        var loader = o.AddComponent<ResourcesManager>();
        // With 8 slots, number 7 is the last one and 15 wraps round to it, since 15 % 8 = 7.
        loader.numberCartSprite = 8;
        loader.numberGameSprite = 2;
        o.SetActive(true);

        var first = loader.GetCartSprite(7);
        // Released between two requests: if the cache did not hold the sprite, the next request
        // would build another one and builds would reach 2.
        Hearthkit.AResourcesManager.UnloadUnusedAssets();
        Assert.Same(first, loader.GetCartSprite(7));
        Assert.Same(first, loader.GetCartSprite(15));
        Assert.Equal(1, builds);
        Assert.Null(loader.GetGameSprite(1));
    }
}
