using Handheld.Content;
using Handheld.Engine.Storage;
using Handheld.Tests;
using Orvane.Hearthkit;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>Base of the window scripts' tests: a save folder of their own, English, and the game's content launched.</summary>
public abstract class WindowScriptTest : EngineTest
{
    protected readonly string dataFolder = Path.Combine(Path.GetTempPath(), "handheld-script-" + Guid.NewGuid().ToString("N"));

    protected WindowScriptTest()
    {
        Directory.CreateDirectory(dataFolder);
        DeviceLanguage.Current = () => SystemLanguage.English;
    }

    /// <summary>A fresh game over the registered content (<paramref name="swapContent"/> changes some of it first).</summary>
    protected void Launch(int seed, Action? swapContent = null)
    {
        Random.InitState(seed);
        Preferences.Open(dataFolder);
        Engine.Assets.Resources.Clear();
        ContentCatalog.RegisterAll();
        swapContent?.Invoke();
        GameLaunch.Run();
    }

    public override void Dispose()
    {
        DeviceLanguage.Current = DeviceLanguage.FromSystem;
        try { base.Dispose(); }
        finally
        {
            Preferences.OpenInMemory();
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }
}
