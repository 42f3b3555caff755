/*
 * Guards the settings and references that the arcade mini-game templates must supply to their game
 * components. Template loads a template by number, and Find collects the components of a type from
 * it and from the templates its fields lead to, so pieces that exist only as spawn templates are
 * checked as well. The theories then read fields by name through reflection or look for tags,
 * while the facts test list lengths and compare templates. The constructor registers the catalogue
 * afresh for each case.
 */
using System.Reflection;
using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.MiniGames;

/// <summary>
/// The later arcade templates give every value their games leave at 0 a positive setting, and every list the
/// games index as many entries as they read.
/// </summary>
public sealed class ArcadeValueTests : EngineTest
{
    public ArcadeValueTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    private static SceneObject Template(int number) => Resources.Load<SceneObject>(MiniGameTemplates.PathOf(number))!;

    /// <summary>The components of <paramref name="type"/> in the template and in every template its fields hold (spawned pieces).</summary>
    private static List<Component> Find(SceneObject root, Type type)
    {
        // Filled by Walk across the whole search, so one list holds the matches from the template
        // and from the templates it leads to.
        var found = new List<Component>();
        // Roots already walked. Two templates may refer to each other, or a piece to itself, and
        // without this set the walk would not end and shared pieces would be counted twice.
        var seen = new HashSet<SceneObject>();
        void Walk(SceneObject o)
        {
            if (!seen.Add(o)) return;
            // Inactive objects are included, because a template may keep parts switched off until
            // the game needs them.
            foreach (var c in o.GetComponentsInChildren<Component>(true))
            {
                // A component of a derived class counts as a match as well.
                if (type.IsInstanceOfType(c)) found.Add(c);
                // Follows public instance fields declared exactly as SceneObject, inherited ones
                // included; objects held in lists are not followed. Only an object without a
                // parent is walked: one with a parent belongs to some larger tree, and walking it
                // would add components of the current tree a second time.
                foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    if (f.FieldType == typeof(SceneObject) && f.GetValue(c) is SceneObject t && t.transform.parent is null) Walk(t);
            }
        }
        Walk(root);
        return found;
    }

    /// <summary>
    /// Each case names a template, a component type and a public float field. The same type may
    /// appear under several templates, because each template sets its own values.
    /// </summary>
    [Theory]
    [InlineData(11, typeof(Guy), "_forceUp")]
    [InlineData(11, typeof(Guy), "maxForceUp")]
    [InlineData(12, typeof(TowerGame), "_moveSpeed")]
    [InlineData(14, typeof(CoconutCharacter), "MOVE_SPEED")]
    [InlineData(14, typeof(CoconutCharacter), "JUMP_HEIGHT")]
    [InlineData(14, typeof(CoconutCharacter), "GRAVITY")]
    [InlineData(14, typeof(CoconutSpawner), "COCONUT_SPAWN_DELAY")]
    [InlineData(15, typeof(JetpackCharacter), "JUMP_HEIGHT")]
    [InlineData(15, typeof(JetpackSphere), "MOVE_SPEED")]
    [InlineData(15, typeof(JetpackBackground), "SCROLL_SPEED")]
    [InlineData(11, typeof(Spawner), "delay")]
    [InlineData(15, typeof(Spawner), "delay")]
    [InlineData(16, typeof(Ghost), "_speed")]
    [InlineData(32, typeof(Ghost), "_speed")]
    [InlineData(17, typeof(Bushi), "_moveSpeed")]
    [InlineData(17, typeof(Spawner), "delay")]
    [InlineData(18, typeof(Swordman), "_moveSpeed")]
    [InlineData(18, typeof(Spawner), "delay")]
    [InlineData(20, typeof(Blob), "_speed")]
    [InlineData(21, typeof(Snake), "_speed")]
    [InlineData(21, typeof(SnakeBody), "speed")]
    [InlineData(24, typeof(Spawner), "delay")]
    [InlineData(24, typeof(ArcadeEffect), "duration")]
    [InlineData(26, typeof(Hammer), "minMoleSpawnDelay")]
    [InlineData(26, typeof(Hammer), "minGoBackDelay")]
    [InlineData(30, typeof(FrogCharacter), "TONGUE_RETRACT_DELAY")]
    [InlineData(30, typeof(FrogCharacter), "TONGUE_GOBACK_DELAY")]
    [InlineData(30, typeof(FlySpawner), "SPAWN_MAXDELAY")]
    [InlineData(30, typeof(FlyScript), "MIN_SPEED")]
    [InlineData(30, typeof(FlyScript), "ANIM_SPEED")]
    [InlineData(30, typeof(FlyScript), "MIN_ANGLE")]
    [InlineData(22, typeof(HelmetCharacter), "objectSpawnDelay")]
    [InlineData(28, typeof(Starship), "MOVE_SPEED")]
    [InlineData(28, typeof(Spawner), "delay")]
    [InlineData(31, typeof(HammerBackground), "SCROLL_SPEED")]
    [InlineData(31, typeof(HammerNail), "MOVE_SPEED")]
    [InlineData(31, typeof(Spawner), "delay")]
    [InlineData(33, typeof(CatPetter), "PET_SPEED")]
    [InlineData(27, typeof(Catcher), "puppySpawnDelay")]
    [InlineData(11, typeof(ArcadeEffect), "duration")]
    [InlineData(14, typeof(ArcadeEffect), "duration")]
    public void Every_value_a_game_leaves_at_zero_is_positive(int number, Type type, string field)
    {
        var parts = Find(Template(number), type);
        // Without this check a template that lost the component would pass, since Assert.All
        // accepts an empty list.
        Assert.NotEmpty(parts);
        // Looks the field up by its exact name, so renaming a field in a game means changing its
        // case here; an unknown name gives null and the test ends in an exception.
        var info = type.GetField(field, BindingFlags.Public | BindingFlags.Instance)!;
        // The cast unboxes, so the field must be a float; an int field would throw even with a
        // positive value. Each component found must pass, not just one of them.
        Assert.All(parts, p => Assert.True((float)info.GetValue(p)! > 0f, $"{type.Name}.{field} of template {number}"));
    }

    [Fact]
    public void Lists_are_as_long_as_the_games_read_them()
    {
        // Single throws when the template holds none or more than one of the component, so these
        // lines also require exactly one.
        Assert.Equal(3, Find(Template(15), typeof(JetpackBackground)).Cast<JetpackBackground>().Single().jetpackBackgroundObj.Count);
        Assert.Equal(2, Find(Template(15), typeof(JetpackCharacter)).Cast<JetpackCharacter>().Single().fireSprite.Count);
        var coconuts = Find(Template(14), typeof(CoconutSpawner)).Cast<CoconutSpawner>().Single();
        Assert.True(coconuts.coconutSpawnPoints.Count > 3); // both sides throw
        Assert.NotEmpty(Find(Template(12), typeof(TowerGame)).Cast<TowerGame>().Single().blocColors);
        Assert.NotEmpty(Find(Template(12), typeof(Snaper))); // the tower's base
        var fruit = Find(Template(24), typeof(Fruit)).Cast<Fruit>().Single();
        // An index that is valid in the fruit list must be valid in the force list: six fruits
        // need at least six forces, and spare forces are allowed.
        Assert.True(fruit.forceList.Count >= fruit.fruitObjectList.Count && fruit.fruitObjectList.Count > 0);
        Assert.Equal(9, Find(Template(26), typeof(Hammer)).Cast<Hammer>().Single().moleList.Count);
        var car = Find(Template(23), typeof(Car)).Cast<Car>().Single();
        Assert.Equal(4, car.spriteParts.Count);
        // Three is a lower limit here, while the count of sprite parts above is exact.
        Assert.True(car.brokenSpots.Count >= 3);
        Assert.NotEmpty(Find(Template(30), typeof(FrogCharacter)).Cast<FrogCharacter>().Single().tonguePartsList);
        var helmet = Find(Template(22), typeof(HelmetCharacter)).Cast<HelmetCharacter>().Single();
        Assert.True(helmet.characterList.Count >= 3 && helmet.helmetObjectPrefabs.Count > 0);
        // Each character, and the dead sprite below, needs a child with the name that the game's
        // own constant gives, so a renamed child fails here.
        Assert.All(helmet.characterList, c => Assert.NotNull(c!.transform.Find(HelmetCharacter.WorkerChild)));
        Assert.NotNull(helmet.deadSprite!.transform.Find(HelmetCharacter.WorkerChild));
        var cat = Find(Template(33), typeof(SecondGamePresentation)).Cast<SecondGamePresentation>().Single();
        Assert.Equal(3, cat.catPoses.Count);
        Assert.Equal(4, cat.pad.Count);
        var puppy = Find(Template(27), typeof(Puppy)).Cast<Puppy>().Single();
        // The two lists must match exactly in length: 18 flight points go with 18 animations, and
        // a point added to one list alone fails.
        Assert.True(puppy.flightPoints.Length >= 18 && puppy.animList.Count == puppy.flightPoints.Length);
        Assert.Equal(3, puppy.fallList.Count);
        Assert.Equal(3, Find(Template(27), typeof(Catcher)).Cast<Catcher>().Single().characterList.Count);
        Assert.Equal(25, Find(Template(29), typeof(CubeTargetSpawner)).Cast<CubeTargetSpawner>().Single().cubeList.Count);
        Assert.Equal(4, Find(Template(29), typeof(CubeCharacter)).Cast<CubeCharacter>().Single().directionHints.Length);
        var apples = Find(Template(21), typeof(ApplesManager)).Cast<ApplesManager>().Single();
        // Counts the direct children of the manager's transform, not deeper descendants.
        Assert.True(apples.transform.childCount >= 2);
        // Both mazes and the arena hold more coins than a duel needs.
        foreach (var n in new[] { 16, 20, 32 })
            Assert.True(Find(Template(n), typeof(Coin)).Count > Handheld.Content.Play.MiniGameTable.Load()[n].scoreToBeat);
    }

    [Fact]
    public void The_maze_runner_and_the_garden_maze_are_two_templates_of_the_ghost_with_their_own_mazes()
    {
        var house = Template(16);
        var garden = Template(32);
        // Rules out one template being registered under both numbers.
        Assert.NotSame(house, garden);
        Assert.NotNull(house.GetComponentInChildren<Ghost>(true));
        Assert.NotNull(garden.GetComponentInChildren<Ghost>(true));
        // Differing coin counts show that the mazes differ; two mazes with equal counts would fail
        // here even if their walls were different.
        Assert.NotEqual(Find(house, typeof(Coin)).Count, Find(garden, typeof(Coin)).Count);
    }

    /// <summary>
    /// The pulse may sit in the template itself or in a template one of its fields holds, because
    /// Find searches both.
    /// </summary>
    [Theory]
    [InlineData(28)]
    [InlineData(29)]
    public void Collected_rings_and_reached_targets_send_out_a_pulse(int number) =>
        Assert.NotEmpty(Find(Template(number), typeof(ArcadePulse)));

    /// <summary>
    /// Searches by Transform, which each object has, so Find yields the objects of the template and
    /// of its spawned pieces, and one with the tag is enough.
    /// </summary>
    [Theory]
    [InlineData(21, "Collectible")]
    [InlineData(24, "SwordCollider")]
    [InlineData(24, "Destroyer")]
    public void The_blade_and_apple_games_carry_their_tags(int number, string tag) =>
        Assert.Contains(Find(Template(number), typeof(Transform)), t => t.sceneObject.tag == tag);

    [Theory]
    [InlineData(14, "Ground")]
    [InlineData(14, "Basket")]
    [InlineData(15, "Player")]
    [InlineData(24, "SwordCollider")]
    [InlineData(30, "SwordCollider")]
    [InlineData(31, "SwordCollider")]
    public void The_3d_games_carry_their_tags_on_their_own_layer(int number, string tag)
    {
        var root = Template(number);
        // Looks only in the template's own tree, unlike the tag test above, so a tag carried by a
        // spawned piece alone does not count.
        Assert.Contains(root.GetComponentsInChildren<Transform>(true), t => t.sceneObject.tag == tag);
        Assert.NotNull(root.GetComponent<ArcadeLayer>());
        // Holds for each object of the tree, inactive ones and the root included; a single child
        // left on another layer fails.
        Assert.All(root.GetComponentsInChildren<Transform>(true), t => Assert.Equal(Handheld.Content.MiniGames.ArcadeKit.PhysicsLayer, t.sceneObject.layer));
    }
}
