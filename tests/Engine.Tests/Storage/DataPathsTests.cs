/*
 * Checks where DataPaths puts the application's data. UnixDataFolder takes the XDG value and the
 * home folder as arguments, so its cases run without touching environment variables;
 * DefaultDataFolder is checked on the running system for shape only.
 */
using Handheld.Engine.Storage;

namespace Handheld.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/ana", "/data/xdg/Handheld")]
    [InlineData(null, "/home/ana", "/home/ana/.local/share/Handheld")]
    [InlineData("", "/home/ana", "/home/ana/.local/share/Handheld")]
    [InlineData("relative/xdg", "/home/ana", "/home/ana/.local/share/Handheld")] // relative values are ignored
    public void The_unix_data_folder_follows_xdg(string? xdg, string? home, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // Unix paths
        Assert.Equal(expected, DataPaths.UnixDataFolder(xdg, home));
    }

    [Fact]
    public void Without_any_home_the_folder_is_under_the_temporary_folder()
    {
        // The expected path is built from GetTempPath, since that folder varies between machines.
        Assert.Equal(Path.Combine(Path.GetTempPath(), "Handheld"), DataPaths.UnixDataFolder(null, null));
    }

    [Fact]
    public void The_default_folder_is_absolute_and_named_after_the_application()
    {
        var folder = DataPaths.DefaultDataFolder();
        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal("Handheld", Path.GetFileName(folder));
    }
}
