using Handheld.Content.MiniGames;
using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Play;

/// <summary>
/// The templates "MiniGames/MiniGame" + n. The games built so far register their own template (scene, camera,
/// art and verbs, with the table's descriptor values); every other numbered game gets a stand-in of the
/// descriptor alone, so that duels run from draw to reward with any number.
/// </summary>
public static class MiniGameTemplates
{
    public static string PathOf(int number) => ResourcesManager.PATH_MINIGAMES + NameOf(number);

    public static string NameOf(int number) => ResourcesManager.MiniGameName + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The arcade games with a template of their own, by the table's key: games sharing a controller (the maze
    /// runner and the garden maze both play a ghost) still get a template each.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<MiniGameTable.Entry, SceneObject>> Builders =
        new Dictionary<string, Func<MiniGameTable.Entry, SceneObject>>(StringComparer.Ordinal)
        {
            [WeightLifting.Key] = WeightLifting.Build,
            [CowboyJump.Key] = CowboyJump.Build,
            [EmeraldCatch.Key] = EmeraldCatch.Build,
            [AlienInvasion.Key] = AlienInvasion.Build,
            [ZombieGallery.Key] = ZombieGallery.Build,
            [SideShooter.Key] = SideShooter.Build,
            [MonsterShooter.Key] = MonsterShooter.Build,
            [LaneShooter.Key] = LaneShooter.Build,
            [Basketball.Key] = Basketball.Build,
            [Baseball.Key] = Baseball.Build,
            [PenaltyKick.Key] = PenaltyKick.Build,
            [DinoSprint.Key] = DinoSprint.Build,
            [RockPaperScissorsGame.Key] = RockPaperScissorsGame.Build,
            [FlySplash.Key] = FlySplash.Build,
            [TowerStacking.Key] = TowerStacking.Build,
            [CoconutBasket.Key] = CoconutBasket.Build,
            [Jetpack.Key] = Jetpack.Build,
            [MazeRunner.Key] = MazeRunner.Build,
            [BambooCutting.Key] = BambooCutting.Build,
            [BubbleSword.Key] = BubbleSword.Build,
            [BlobMover.Key] = BlobMover.Build,
            [SnakeGame.Key] = SnakeGame.Build,
            [FruitSlash.Key] = FruitSlash.Build,
            [MazeRunner.GardenKey] = MazeRunner.BuildGarden,
            [WhackAMole.Key] = WhackAMole.Build,
            [FrogFlies.Key] = FrogFlies.Build,
            [BallJumper.Key] = BallJumper.Build,
            [CarFighter.Key] = CarFighter.Build,
            [HelmetCrossing.Key] = HelmetCrossing.Build,
            [CatPetting.Key] = CatPetting.Build,
            [HammerNails.Key] = HammerNails.Build,
            [StarChase.Key] = StarChase.Build,
            [CubeRoll.Key] = CubeRoll.Build,
            [PuppyCatcher.Key] = PuppyCatcher.Build,
        };

    /// <summary>The arcade games of <paramref name="table"/> that have a template of their own, in number order.</summary>
    public static List<int> BuiltArcadeNumbers(IReadOnlyList<MiniGameTable.Entry> table)
    {
        var numbers = new List<int>();
        foreach (var e in table)
            if (IsBuilt(e)) numbers.Add(e.number);
        return numbers;
    }

    /// <summary>The entry is an arcade game with a builder of its own (not the descriptor-only stand-in).</summary>
    public static bool IsBuilt(MiniGameTable.Entry entry) => !entry.IsPixel && Builders.ContainsKey(entry.key);

    // Built games hold only immutable content: one template per number and process, reused by every registry.
    private static readonly Dictionary<int, Lazy<SceneObject>> built = new();

    /// <summary>Registers the built games' templates, then a stand-in for every number still free.</summary>
    public static void RegisterStandIns(IReadOnlyList<MiniGameTable.Entry> table)
    {
        foreach (var entry in table)
        {
            // The pixel-screen games register their own templates.
            if (entry.IsPixel) continue;
            var path = PathOf(entry.number);
            if (Resources.Exists(path)) continue;
            var e = entry;
            if (IsBuilt(e) && Builders.TryGetValue(e.key, out var build))
            {
                Lazy<SceneObject> once;
                lock (built)
                {
                    if (!built.TryGetValue(e.number, out once!)) built[e.number] = once = ArcadeArt.Once(() => build(e));
                }
                Resources.Register(path, () => once.Value);
                continue;
            }
            Resources.RegisterTemplate(path, () => BuildStandIn(e));
        }
    }

    public static SceneObject BuildStandIn(MiniGameTable.Entry entry) => NewRoot(entry, out _);

    /// <summary>A template root named for the entry's number, its descriptor set from the entry, with more components.</summary>
    public static SceneObject NewRoot(MiniGameTable.Entry entry, out MiniGame mini, params Type[] components)
    {
        var root = new SceneObject(NameOf(entry.number), typeof(MiniGame));
        foreach (var c in components) root.AddComponent(c);
        mini = root.GetComponent<MiniGame>()!;
        MiniGameTable.ApplyDescriptor(entry, mini);
        return root;
    }
}
