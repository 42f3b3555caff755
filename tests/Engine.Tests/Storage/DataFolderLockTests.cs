/*
 * Checks that a data folder has one holder at a time and that a refused claim leaves things as
 * they were. The claim is tested at three levels: DataFolderLock itself,
 * PreferencesStore.OpenExclusive, and the static Preferences facade. Each reports a
 * DataFolderClaim, and a holder keeps the folder until it is closed, disposed or, for the facade,
 * replaced by another store. Tests must therefore release what they claim before the folder can be
 * claimed again.
 */
using Handheld.Engine.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Storage;

public sealed class DataFolderLockTests : EngineTest
{
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Records name, size and write time, so a new, removed or rewritten entry makes two snapshots
    /// differ. Entries are sorted because the system promises no listing order, and folders get
    /// length -1.
    /// </summary>
    private static (string name, long length, DateTime written)[] Snapshot(string folder) =>
        Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal)
            .Select(p => (Path.GetFileName(p), File.Exists(p) ? new FileInfo(p).Length : -1, File.GetLastWriteTimeUtc(p))).ToArray();

    [Fact]
    public void A_second_store_on_a_held_folder_is_refused_and_writes_nothing()
    {
        var first = PreferencesStore.OpenExclusive(dir.Path, out var claim, out _)!;
        Assert.Equal(DataFolderClaim.Claimed, claim);
        first.SetInt("OV_PLAYER_LAUNCH_COUNT1", 1);
        // Saved before the snapshot, so that the first store has no pending write that could blur
        // the comparison.
        Assert.True(first.Save());
        var before = Snapshot(dir.Path);

        var second = PreferencesStore.OpenExclusive(dir.Path, out claim, out var problem);

        Assert.Null(second);
        Assert.Equal(DataFolderClaim.InUse, claim);
        Assert.NotNull(problem);
        Assert.Equal(before, Snapshot(dir.Path));

        // Once the first lets go, the folder is free again.
        first.Close();
        var third = PreferencesStore.OpenExclusive(dir.Path, out claim, out _);
        Assert.Equal(DataFolderClaim.Claimed, claim);
        // Reading the value back shows that the refused attempt did not damage the saved data.
        Assert.Equal(1, third!.GetInt("OV_PLAYER_LAUNCH_COUNT1"));
        third.Close();
    }

    [Fact]
    public void The_facade_keeps_its_store_when_the_folder_is_held_elsewhere()
    {
        using var other = new TempFolder();
        Assert.True(Preferences.OpenExclusive(dir.Path, out _, out _));
        Preferences.SetInt("coins", 5);
        // Claims the other folder through the lock alone, so the facade meets a holder it knows
        // nothing about.
        Assert.Equal(DataFolderClaim.Claimed, DataFolderLock.TryAcquire(other.Path, out var hold, out _));

        Assert.False(Preferences.OpenExclusive(other.Path, out var claim, out _));

        Assert.Equal(DataFolderClaim.InUse, claim);
        // The new folder must be claimed before the old store is given up; otherwise a refusal
        // would leave the facade without its data.
        Assert.Equal(dir.Path, Preferences.DataFolder);
        Assert.Equal(5, Preferences.GetInt("coins"));
        hold!.Dispose();
        Preferences.OpenInMemory(); // lets the first folder go
        Assert.Equal(DataFolderClaim.Claimed, DataFolderLock.TryAcquire(dir.Path, out var again, out _));
        again!.Dispose();
    }

    public static TheoryData<string> Unusable => new() { "a file", "under a file", "refused by the system" };

    [Theory, MemberData(nameof(Unusable))]
    public void A_folder_that_cannot_take_files_is_refused_with_its_cause(string kind)
    {
        // Serves as the obstacle for two of the cases, and its content is checked at the end to
        // show that no attempt overwrote it.
        File.WriteAllText(dir.File("file"), "x");
        string folder = kind switch
        {
            "a file" => dir.File("file"),
            "under a file" => Path.Combine(dir.File("file"), "saves", "deep"),
            // A place no user may make folders in, root included.
            _ => OperatingSystem.IsWindows() ? @"\\?\NUL\handheld" : "/proc/handheld-data",
        };

        var claim = DataFolderLock.TryAcquire(folder, out var hold, out var problem);

        Assert.Equal(DataFolderClaim.Unusable, claim);
        Assert.Null(hold);
        Assert.False(string.IsNullOrWhiteSpace(problem));
        if (kind == "under a file") Assert.Contains(dir.File("file"), problem);
        Assert.Equal("x", File.ReadAllText(dir.File("file")));
    }

    [Fact]
    public void A_read_only_folder_is_refused_unless_the_system_lets_this_user_write_anyway()
    {
        if (OperatingSystem.IsWindows()) return;
        string folder = Path.Combine(dir.Path, "ro");
        Directory.CreateDirectory(folder);
        // Read and execute allow listing and entering the folder, but not creating files in it.
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // The finally block restores write permission even after a failed assertion, so the folder
        // can be cleaned up.
        try
        {
            bool writable = CanWrite(folder); // root writes anywhere: then the folder is usable
            var claim = DataFolderLock.TryAcquire(folder, out var hold, out var problem);
            // There is no hold after a refusal, hence the null check; releasing it before the
            // assertions leaves no lock behind if one fails.
            hold?.Dispose();
            Assert.Equal(writable ? DataFolderClaim.Claimed : DataFolderClaim.Unusable, claim);
            if (!writable) Assert.Contains("permission denied", problem);
        }
        finally { File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
    }

    /// <summary>
    /// Tries a real write instead of reading the mode bits, which do not bind root. Just a
    /// permission error counts as "no"; other failures surface in the test.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
    }
}
