/*
 * Checks what remains visible when saving fails: a notice drawn over the running game, and the log
 * of the previous run. A recording painter replaces the overlay's own, so tests can read the texts
 * drawn in a frame. Saving is made to fail by creating a folder at the path of the temporary save
 * file, and made to work again by deleting it.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Services;
using Handheld.Engine.Storage;
using Handheld.Engine.Tests.ServiceStandIns;
using Handheld.Engine.Tests.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

// What the player and the maintainer see when saving goes wrong: a notice in the window, the log of the run before.
public sealed class SaveFaultTests : EngineTest
{
    private readonly TempFolder dir = new();
    private readonly RecordingPainter painter = new();

    /// <summary>
    /// The override is static, so Dispose has to clear it for later tests.
    /// </summary>
    public SaveFaultTests() => ServiceOverlay.PainterOverride = painter;

    public override void Dispose()
    {
        ServiceOverlay.PainterOverride = null;
        Preferences.OpenInMemory();
        dir.Dispose();
        base.Dispose();
    }

    private List<string> Drawn(HeadlessHost host)
    {
        // Clearing first limits the result to the texts of the single frame stepped next.
        painter.Clear();
        host.Step();
        return painter.Texts.ToList();
    }

    [Fact]
    public void A_save_that_fails_shows_a_notice_until_a_save_works_again()
    {
        using var host = new HeadlessHost();
        Preferences.Open(dir.Path);
        // A folder where the temporary file goes: every write of it fails, whoever runs the test.
        string blocker = dir.File(PreferencesStore.FileName + ".tmp");
        Directory.CreateDirectory(blocker);
        Preferences.SetInt("CANDY1", 12);
        // One frame after the change the autosave is not yet due, so nothing has failed and
        // nothing is shown.
        Assert.DoesNotContain(Drawn(host), t => t.StartsWith("Progress could not be saved", StringComparison.Ordinal));

        ExpectErrors(1);
        // Long enough for the autosave to fall due and fail; the error it logs is announced just
        // before.
        host.StepSeconds(2f);

        Assert.True(SaveNotice.IsShown);
        Assert.Contains(Drawn(host), t => t.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        Assert.False(ServiceOverlay.IsBlockingInput); // the game goes on under it
        int frames = host.FrameCount;
        host.StepSeconds(1f);
        Assert.True(host.FrameCount > frames);

        Directory.Delete(blocker);
        // No value is set again here: the host retries the pending save by itself, and gets at
        // most ten seconds of game time for it.
        Assert.True(host.RunUntil(() => !SaveNotice.IsShown, 10f));
        Assert.DoesNotContain(Drawn(host), t => t.StartsWith("Progress could not be saved", StringComparison.Ordinal));
        // Opens a second store from the folder, so the value is read from disk and not from the
        // live preferences.
        Assert.Equal(12, PreferencesStore.Open(dir.Path).GetInt("CANDY1"));
    }

    [Fact]
    public void A_forced_save_that_fails_shows_the_notice_at_once()
    {
        using var host = new HeadlessHost();
        Preferences.Open(dir.Path);
        Directory.CreateDirectory(dir.File(PreferencesStore.FileName + ".tmp"));
        Preferences.SetInt("CANDY1", 3);

        ExpectErrors(1);
        // A forced save reports failure through its result instead of throwing, and the notice is
        // up without a frame in between.
        Assert.False(Preferences.Save());

        Assert.StartsWith(SaveNotice.Prefix, SaveNotice.Message);
        Assert.Contains(Drawn(host), t => t.StartsWith("Progress could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_of_the_run_before_is_kept_beside_the_new_one()
    {
        string log = Path.Combine(dir.Path, "logs", "handheld.log");
        // Each host is disposed before the next starts, so these are three complete runs over one
        // log path.
        using (new HeadlessHost(logFile: log)) Log.Info("first run");
        using (new HeadlessHost(logFile: log)) Log.Info("second run");
        using (new HeadlessHost(logFile: log)) Log.Info("third run");

        string previous = GameHost.PreviousLogPath(log);
        Assert.Equal(Path.Combine(dir.Path, "logs", "handheld.previous.log"), previous);
        // The third run moved the second's log here and thereby replaced the first's.
        Assert.Contains("second run", File.ReadAllText(previous));
        Assert.DoesNotContain("first run", File.ReadAllText(previous)); // one generation
        Assert.Contains("third run", File.ReadAllText(log));
        Assert.DoesNotContain("second run", File.ReadAllText(log));
    }
}
