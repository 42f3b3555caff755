using System.Diagnostics;
using Handheld.App;
using Handheld.Engine.Storage;
using Handheld.Engine.Tests.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

// The game as a player starts it, in its own process: a bad data folder ends with a code and one plain line.
public sealed class AppExitTests : EngineTest
{
    private readonly TempFolder dir = new();

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>Runs the built game with <paramref name="args"/> and no display; its exit code and what it wrote.</summary>
    internal static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        var start = DotnetChild.For("Handheld.dll", args);
        start.Environment["DISPLAY"] = "";
        start.Environment["WAYLAND_DISPLAY"] = "";
        return Run(start);
    }

    private static (int code, string stdout, string stderr) Run(ProcessStartInfo start)
    {
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 30 s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    // Every file and folder with its text (the held lock file by its size: it cannot be opened while held).
    private static (string, string)[] Contents(string root) =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => (p, !File.Exists(p) ? "" : Path.GetFileName(p) == DataFolderLock.FileName ? new FileInfo(p).Length.ToString() : File.ReadAllText(p)))
            .Order().ToArray();

    public static TheoryData<string, int> Folders => new()
    {
        { "a file", Program.ExitDataUnusable },
        { "under a file", Program.ExitDataUnusable },
        { "refused by the system", Program.ExitDataUnusable },
        { "in use by another copy", Program.ExitDataInUse },
    };

    [Theory, MemberData(nameof(Folders))]
    public void An_unusable_or_taken_data_folder_ends_with_its_code_and_one_line(string kind, int expected)
    {
        if (OperatingSystem.IsWindows() && kind == "refused by the system") return;
        File.WriteAllText(dir.File("file"), "x");
        string folder = kind switch
        {
            "a file" => dir.File("file"),
            "under a file" => Path.Combine(dir.File("file"), "saves"),
            "refused by the system" => "/proc/handheld-data",
            _ => Path.Combine(dir.Path, "profile"),
        };
        DataFolderLock? hold = null;
        if (kind == "in use by another copy")
        {
            Assert.Equal(DataFolderClaim.Claimed, DataFolderLock.TryAcquire(folder, out hold, out _));
            File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), "{\"format\":1,\"ints\":{\"OV_PLAYER_LAUNCH_COUNT1\":1}}");
        }
        var before = Contents(dir.Path);
        try
        {
            var (code, stdout, stderr) = RunGame("--data", folder, "--frames", "1");

            Assert.Equal(expected, code);
            Assert.Equal("", stdout);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith("Handheld: ", lines[0]);
            Assert.Contains(folder, lines[0]);
            Assert.Contains("--data", lines[0]);
            Assert.DoesNotContain("Exception", stderr);
            var after = Contents(dir.Path);
            Assert.Equal(before, after); // nothing made, nothing changed, no log
        }
        finally { hold?.Dispose(); }
    }

    // The display can vanish after the check and before the window: the window library then fails to start and
    // crashes in its own set-up. Its message comes first; the process must end there with exit 3 and one line.
    [Fact]
    public void A_display_gone_before_the_window_ends_with_the_no_window_code_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        var start = DotnetChild.For("FaultProbe.dll", "window");
        start.Environment["DISPLAY"] = ":9973"; // no server there
        start.Environment["WAYLAND_DISPLAY"] = "";

        var (code, stdout, stderr) = Run(start);

        Assert.Equal(Program.ExitNoWindow, code);
        Assert.DoesNotContain("window ", stdout); // it never got past the window library
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Handheld: No display found", lines[0]);
        Assert.Contains("DISPLAY=:9973", lines[0]);
    }

    [Fact]
    public void A_usable_folder_without_a_display_gets_as_far_as_the_display_check()
    {
        string folder = Path.Combine(dir.Path, "fresh", "profile");

        var (code, _, stderr) = RunGame("--data", folder);

        Assert.Equal(Program.ExitNoWindow, code);
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The folder is made and claimed; nothing else is written before the window.
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }
}
