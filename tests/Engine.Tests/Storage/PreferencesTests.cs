/*
 * Drives the static Preferences class with simulated frames and reads the result through a
 * separate store opened on the same folder. The constructor points the facade at a fresh folder,
 * and Step and StepSeconds advance the time on which the autosave runs. The tests pin the 1.5 s
 * delay, the growing waits after a failed save, and the moments that save without waiting: Save,
 * Flush, a runtime reset and a change of folder. Because the facade is static, its store outlives
 * a test unless Dispose replaces it.
 */
using Handheld.Engine.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Storage;

/// <summary>The static facade: the current store, folder switching and the automatic saves.</summary>
public sealed class PreferencesTests : EngineTest
{
    private readonly TempFolder dir = new();

    public PreferencesTests() => Preferences.Open(dir.Path);

    public override void Dispose()
    {
        // Leave no store pointing at a folder that is about to go.
        Preferences.OpenInMemory();
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>What a fresh process would read from the folder now.</summary>
    private PreferencesStore OnDisk(string? folder = null) => PreferencesStore.Open(folder ?? dir.Path);

    [Fact]
    public void A_change_reaches_the_disk_after_the_autosave_delay_of_real_time()
    {
        Preferences.SetInt("coins", 5);
        // The delay is 1.5 s: 1.4 s is still too early, and 0.15 s more makes 1.55 s, just past
        // it.
        StepSeconds(1.4f);
        Assert.False(OnDisk().HasKey("coins"));
        StepSeconds(0.15f);
        Assert.Equal(5, OnDisk().GetInt("coins"));
        Assert.False(Preferences.Current.IsDirty);
    }

    [Fact]
    public void The_autosave_counts_real_time_so_a_frozen_game_still_saves()
    {
        // Freezing stops game time only; the steps below still advance the real time that the
        // delay is measured in.
        Time.Freeze(this);
        Preferences.SetString("name", "Ana");
        StepSeconds(1.6f);
        Assert.Equal("Ana", OnDisk().GetString("name"));
    }

    [Fact]
    public void Changes_every_frame_are_saved_within_the_delay_of_the_first_one_not_postponed_forever()
    {
        // At 60 frames a second this is two seconds. The first change starts the delay, and 1.5 s
        // later is about frame 90, hence the range of 89 to 92. If each change restarted the
        // delay, nothing would be on disk yet.
        for (int frame = 1; frame <= 120; frame++)
        {
            Preferences.SetInt("frame", frame);
            Step();
        }
        // Two seconds of constant changes: the first save came 1.5 s after the first change.
        int saved = OnDisk().GetInt("frame");
        Assert.InRange(saved, 89, 92);
        // The changes made after that first save started a delay of their own, which ends here.
        StepSeconds(1.6f);
        Assert.Equal(120, OnDisk().GetInt("frame"));
    }

    [Fact]
    public void Save_writes_at_once_and_Flush_writes_only_what_is_unsaved()
    {
        Preferences.SetFloat("volume", 0.25f);
        Assert.True(Preferences.Save());
        Assert.Equal(0.25f, OnDisk().GetFloat("volume"));

        Preferences.SetFloat("volume", 0.5f);
        Assert.True(Preferences.Flush());
        Assert.Equal(0.5f, OnDisk().GetFloat("volume"));

        var stamp = File.GetLastWriteTimeUtc(Path.Combine(dir.Path, "prefs.json"));
        // The file time is set five minutes back so that a rewrite would show: it would bring the
        // time back to the present. The unchanged time proves that a Flush with nothing unsaved
        // does not touch the file.
        File.SetLastWriteTimeUtc(Path.Combine(dir.Path, "prefs.json"), stamp.AddMinutes(-5));
        Assert.True(Preferences.Flush());
        Assert.Equal(stamp.AddMinutes(-5), File.GetLastWriteTimeUtc(Path.Combine(dir.Path, "prefs.json")));
    }

    [Fact]
    public void A_runtime_reset_saves_unsaved_changes_and_the_next_game_reads_them()
    {
        Preferences.SetInt("level", 7);
        Preferences.DeleteKey("nothing");

        Runtime.Reset();

        Assert.Equal(7, OnDisk().GetInt("level"));
        // The static facade still answers after the reset.
        Assert.Equal(7, Preferences.GetInt("level"));
        // The second game's changes autosave as well: the system registers again in the new runtime.
        Preferences.SetInt("level", 8);
        StepSeconds(1.6f);
        Assert.Equal(8, OnDisk().GetInt("level"));
    }

    [Fact]
    public void Opening_another_folder_saves_the_current_one_first()
    {
        using var other = new TempFolder();
        Preferences.SetString("profile", "first");

        Preferences.Open(other.Path);

        Assert.Equal("first", OnDisk().GetString("profile"));
        // The new folder starts without the key, so values do not leak from one folder into the
        // next.
        Assert.False(Preferences.HasKey("profile"));
        Assert.Equal(other.Path, Preferences.DataFolder);
        Preferences.SetString("profile", "second");
        Preferences.Open(dir.Path);
        Assert.Equal("first", Preferences.GetString("profile"));
        Assert.Equal("second", OnDisk(other.Path).GetString("profile"));
    }

    [Fact]
    public void The_facade_offers_every_operation_of_the_store()
    {
        Preferences.SetInt("i", 1);
        Preferences.SetFloat("f", 2f);
        Preferences.SetString("s", "3");
        Assert.Equal(new[] { "f", "i", "s" }, Preferences.Keys);
        Assert.Equal(1, Preferences.GetInt("i"));
        Assert.Equal(9, Preferences.GetInt("f", 9));
        Assert.Equal(2f, Preferences.GetFloat("f"));
        Assert.Equal(4f, Preferences.GetFloat("s", 4f));
        Assert.Equal("3", Preferences.GetString("s"));
        Assert.Equal("x", Preferences.GetString("i", "x"));
        Assert.Equal(PreferenceKind.Float, Preferences.KindOf("f"));
        Preferences.DeleteKey("i");
        Assert.False(Preferences.HasKey("i"));
        Preferences.DeleteAll();
        Assert.Empty(Preferences.Keys);
        Assert.True(Preferences.Save());
        Assert.Empty(OnDisk().Keys);
    }

    [Fact]
    public void An_autosave_the_disk_refuses_is_retried_less_and_less_often_until_it_succeeds()
    {
        Directory.CreateDirectory(Path.Combine(dir.Path, "prefs.json.tmp"));
        Preferences.SetInt("coins", 3);

        // One alarm in the log for the whole run of failures; the retries are warnings.
        ExpectErrors(1);
        // Elapsed time and tries: the first save fails at about 1.5 s. At 2.6 s the 1.5 s wait is
        // still running; at 3.2 s the second try has failed. The wait doubles to 3 s, so at 5.7 s
        // nothing more has happened, and the try at about 6 s succeeds because the obstacle is
        // gone.
        StepSeconds(1.6f);
        Assert.Equal(1, Preferences.Current.FailedSaves);
        Assert.NotNull(Preferences.SaveProblem);
        StepSeconds(1.0f); // inside the first retry wait (1.5 s)
        Assert.Equal(1, Preferences.Current.FailedSaves);
        StepSeconds(0.6f);
        Assert.Equal(2, Preferences.Current.FailedSaves);
        StepSeconds(2.5f); // inside the doubled wait (3 s)
        Assert.Equal(2, Preferences.Current.FailedSaves);

        Directory.Delete(Path.Combine(dir.Path, "prefs.json.tmp"));
        StepSeconds(0.6f);
        Assert.Equal(3, OnDisk().GetInt("coins"));
        Assert.Equal(1, Log.ErrorCount);
        Assert.Null(Preferences.SaveProblem);
    }

    [Fact]
    public void A_forced_save_the_disk_refuses_is_retried_by_itself()
    {
        Directory.CreateDirectory(Path.Combine(dir.Path, "prefs.json.tmp"));
        Preferences.SetInt("coins", 3);
        ExpectErrors(1);
        // The failed call returns false but leaves the change pending, so the autosave picks it up
        // without another call.
        Assert.False(Preferences.Save());
        Directory.Delete(Path.Combine(dir.Path, "prefs.json.tmp"));

        StepSeconds(1.6f);

        Assert.Equal(3, OnDisk().GetInt("coins"));
        Assert.Null(Preferences.SaveProblem);
    }

    [Fact]
    public void The_autosave_check_allocates_nothing_per_frame()
    {
        Preferences.SetInt("warm", 1);
        StepSeconds(2f); // registered, saved once, JIT warm
        Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(60); // nothing pending
        long idle = GC.GetAllocatedBytesForCurrentThread() - before;

        // The set comes before the counter is read, so what it allocates itself is not measured.
        // The 60 frames last 1 s, short of the 1.5 s delay, so no save falls into the measurement.
        Preferences.SetInt("warm", 2);
        before = GC.GetAllocatedBytesForCurrentThread();
        Step(60); // pending, not yet due
        long waiting = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, idle);
        Assert.Equal(0, waiting);
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, dir.Path);
        Preferences.Open(relative);
        // DataFolder is compared with the absolute path, so a later change of the working
        // directory cannot move the store.
        Assert.Equal(dir.Path, Preferences.DataFolder);
    }
}
