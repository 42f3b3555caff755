/*
 * Checks that quitting, pausing or losing focus puts preferences on disk without waiting for the
 * autosave. Each test runs a headless host over a temporary folder and reads the saved file back
 * as text.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Storage;
using Handheld.Engine.Tests.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

// The host writes the preferences at the moments the player may leave, long before the autosave is due.
public sealed class HostPreferencesTests : EngineTest
{
    private readonly TempFolder dir = new();

    public HostPreferencesTests()
    {
        // Far longer than the few frames stepped here, so a value found on disk must come from the
        // host's own write.
        Preferences.AutosaveDelay = 1000;
        Preferences.Open(dir.Path);
    }

    public override void Dispose()
    {
        // The delay and the open store are static and outlive the test. The store moves to memory
        // before its folder is deleted.
        Preferences.AutosaveDelay = 1.5;
        Preferences.OpenInMemory();
        dir.Dispose();
        base.Dispose();
    }

    private sealed class SavesOnQuit : Behaviour
    {
        public override void OnApplicationQuit() => Preferences.SetInt("coins", 77);
        public override void OnApplicationPause(bool paused) { if (paused) Preferences.SetInt("paused", 1); }
    }

    private string Saved() => File.Exists(dir.File(PreferencesStore.FileName)) ? File.ReadAllText(dir.File(PreferencesStore.FileName)) : "";

    [Fact]
    public void What_OnApplicationQuit_stores_is_on_disk_after_the_quit()
    {
        using var host = new HeadlessHost();
        new SceneObject("saver").AddComponent<SavesOnQuit>();
        host.Step(2);
        host.Quit();
        Assert.Contains("\"coins\"", Saved());
        Assert.Contains("77", Saved());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_or_a_loss_of_focus_writes_the_preferences(bool pause)
    {
        using var host = new HeadlessHost();
        new SceneObject("saver").AddComponent<SavesOnQuit>();
        host.Step();
        Preferences.SetInt("level", 3);
        host.Step();
        // Shows that ordinary frames have not saved yet; otherwise the check below would prove
        // nothing.
        Assert.DoesNotContain("level", Saved());

        if (pause) host.SetPaused(true);
        else host.SetFocused(false);

        Assert.Contains("level", Saved());
        // This value is set inside the pause callback, so finding it shows that the write follows
        // the callbacks.
        if (pause) Assert.Contains("paused", Saved());
    }
}
