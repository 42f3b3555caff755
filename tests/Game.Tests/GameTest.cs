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

    protected GameTest()
    {
        Directory.CreateDirectory(dataFolder);
        Preferences.Open(dataFolder);
        Handheld.Engine.Assets.Resources.Clear();
        ContentCatalog.RegisterAll();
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

    /// <summary>Launches a game: static resets, hub before the first scene, then the game scene.</summary>
    protected static GameSceneObjects StartGame() => GameLaunch.Run();

    protected static OVManager Hub => OVManager.instance ?? throw new InvalidOperationException("No hub.");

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
