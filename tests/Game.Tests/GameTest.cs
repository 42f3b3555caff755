using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Engine.Storage;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Orvane.Tests;

/// <summary>
/// Base of game-level tests: a fresh runtime (see <see cref="EngineTest"/>), the preferences in a temporary folder
/// of their own and the game's content registered. <see cref="StartGame"/> launches a game as the app does.
/// </summary>
public abstract class GameTest : EngineTest
{
    protected readonly string dataFolder = Path.Combine(Path.GetTempPath(), "handheld-game-" + Guid.NewGuid().ToString("N"));
    protected readonly List<string> analyticsEvents = new();
    private readonly Action<string> recordEvent;

    /// <summary>The clock the reset clock reads; tests move it.</summary>
    protected DateTime utcNow = new(2026, 3, 11, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>A game with a bare scene: the plain placeholder map, no avatar and no HUD (see <see cref="UseBareScene"/>).</summary>
    protected GameTest() : this(withTown: false) { }

    /// <param name="withTown">
    /// True for the tests about the first neighbourhood: the catalogue's town, its rivals, the avatar and the HUD.
    /// The town costs time to build and to run, and it brings a player of its own, so every other test keeps the bare scene.
    /// </param>
    protected GameTest(bool withTown)
    {
        Directory.CreateDirectory(dataFolder);
        Preferences.Open(dataFolder);
        Handheld.Engine.Assets.Resources.Clear();
        ContentCatalog.RegisterAll();
        if (!withTown) UseBareScene();
        OVManager.testBuildOverride = null;
        RealTimeManager.UtcNow = () => utcNow;
        // The machine's own language must not decide what a first launch stores.
        DeviceLanguage.Current = () => SystemLanguage.English;
        AnalyticsSdk.Reset();
        // Tests that start only the hub still begin with fresh static state, as a launch does.
        GameStartup.ResetStaticState();
        recordEvent = analyticsEvents.Add;
        AnalyticsSdk.Logged += recordEvent;
    }

    /// <summary>
    /// Puts the placeholder map back over the town and leaves the avatar and the HUD out of the game scene, so a test
    /// can build its own player, screens and rivals without the town's.
    /// </summary>
    protected static void UseBareScene()
    {
        FoundationContent.RegisterPlaceholderMap();
        Handheld.Engine.Assets.Resources.Register(Handheld.Content.Avatar.AvatarContent.PlayerPath, () => null);
        Handheld.Engine.Assets.Resources.Register(Handheld.Content.Avatar.AvatarContent.HudPath, () => null);
    }

    /// <summary>Launches a game: static resets, hub before the first scene, then the game scene.</summary>
    protected static GameSceneObjects StartGame() => GameLaunch.Run();

    protected static OVManager Hub => OVManager.instance ?? throw new InvalidOperationException("No hub.");

    /// <summary>The frame of the town's road tests: the town is costly to step, and nothing there needs finer frames.</summary>
    protected const float RoadTick = 1f / 20f;

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="done"/> holds; fails after <paramref name="seconds"/>. Returns the time taken.</summary>
    protected float Until(Func<bool> done, float seconds, float dt = RoadTick)
    {
        float t = 0f;
        while (!done())
        {
            Assert.True(t < seconds, $"not within {seconds} s");
            Step(1, dt);
            t += dt;
        }
        return t;
    }

    /// <summary>The rival of the current map with this identity.</summary>
    protected static Challenger MapRival(Game game, string identity)
    {
        foreach (var c in game.map!.sceneObject.GetComponentsInChildren<Challenger>(true))
            if (RivalCartridgeDeck.Identity(c) == identity) return c;
        throw new InvalidOperationException("The town has no rival " + identity);
    }

    /// <summary>Quits like the host does: quit callbacks and destruction, then the preferences reach the disk.</summary>
    protected static void QuitGame()
    {
        Runtime.Quit();
        Assert.True(Preferences.Flush());
    }

    /// <summary>Quits, starts a fresh runtime in the same process and launches a second game.</summary>
    protected GameSceneObjects RestartGame()
    {
        QuitGame();
        Runtime.Reset();
        // A new process would read the file again: reopen it from disk.
        Preferences.OpenInMemory();
        Preferences.Open(dataFolder);
        return StartGame();
    }

    public override void Dispose()
    {
        AnalyticsSdk.Logged -= recordEvent;
        RealTimeManager.UtcNow = () => DateTime.UtcNow;
        DeviceLanguage.Current = DeviceLanguage.FromSystem;
        OVManager.testBuildOverride = null;
        try { base.Dispose(); }
        finally
        {
            Preferences.OpenInMemory();
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }
}
