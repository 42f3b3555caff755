namespace Handheld.Engine.Storage;

/// <summary>Where the application keeps its files (preferences, logs) when no folder is given.</summary>
public static class DataPaths
{
    /// <summary>The application's folder name under the user's data folder.</summary>
    public const string AppFolderName = "Handheld";

    /// <summary>
    /// The user's data folder for this application: $XDG_DATA_HOME/Handheld or ~/.local/share/Handheld on Linux
    /// and other Unix systems, the local application data folder + Handheld on Windows and macOS.
    /// Falls back to the temporary folder when the system names no home.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            if (!string.IsNullOrEmpty(local)) return Path.Combine(local, AppFolderName);
            return Path.Combine(Path.GetTempPath(), AppFolderName);
        }
        return UnixDataFolder(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h
                ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>The XDG rule: a set, absolute XDG_DATA_HOME; otherwise ~/.local/share (relative values are ignored).</summary>
    internal static string UnixDataFolder(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
            return Path.Combine(home, ".local", "share", AppFolderName);
        return Path.Combine(Path.GetTempPath(), AppFolderName);
    }
}
