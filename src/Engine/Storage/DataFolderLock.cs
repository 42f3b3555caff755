namespace Handheld.Engine.Storage;

/// <summary>How a claim on a data folder ended.</summary>
public enum DataFolderClaim
{
    /// <summary>The folder is ours: it exists, takes files, and no other writer holds it.</summary>
    Claimed,

    /// <summary>Another copy of the game (or another store in this process) holds the folder.</summary>
    InUse,

    /// <summary>The folder cannot hold files: a file is in the way, it is read-only, or it is not ours.</summary>
    Unusable,
}

/// <summary>
/// One writer per data folder. Holding it keeps a lock file open with an exclusive OS lock (flock on Unix, a
/// share lock on Windows), so the kernel frees it with the process however the process ends: a killed game
/// never leaves its folder stuck. Two copies of the game on one folder would each save their whole store over
/// the other's; the second one is refused before it touches any file.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file in the data folder (empty; only its lock matters).</summary>
    public const string FileName = "handheld.lock";

    private const string ProbeName = ".write-probe";

    // Folders held in this process: the OS lock alone would let one process claim a folder twice on some systems.
    private static readonly HashSet<string> held = new(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);

    private FileStream? stream;

    /// <summary>The full path of the held folder.</summary>
    public string Folder { get; }

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    /// <summary>True while the lock is held.</summary>
    public bool IsHeld => stream is not null;

    /// <summary>
    /// Makes <paramref name="folder"/> if needed, checks that it takes files, and takes its lock. On
    /// <see cref="DataFolderClaim.InUse"/> nothing in the folder was created or changed; on any failure
    /// <paramref name="problem"/> says why in a few words (for "the data folder ... cannot be used: " + problem).
    /// </summary>
    public static DataFolderClaim TryAcquire(string folder, out DataFolderLock? hold, out string? problem)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        hold = null;
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = "it is not a valid path";
            return DataFolderClaim.Unusable;
        }
        if (!MakeFolder(full, out problem)) return DataFolderClaim.Unusable;

        lock (held)
        {
            if (held.Contains(full))
            {
                problem = "this game already uses it";
                return DataFolderClaim.InUse;
            }
            FileStream stream;
            try
            {
                stream = new FileStream(Path.Combine(full, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsLockConflict(e))
            {
                problem = "another copy of the game is using it";
                return DataFolderClaim.InUse;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = Cause(e);
                return DataFolderClaim.Unusable;
            }
            // Ours now. Saves make and rename files here, which the lock file alone does not prove.
            if (!CanWriteFiles(full, out problem))
            {
                stream.Dispose();
                return DataFolderClaim.Unusable;
            }
            held.Add(full);
            hold = new DataFolderLock(full, stream);
            return DataFolderClaim.Claimed;
        }
    }

    /// <summary>Lets the folder go (the next copy of the game may take it).</summary>
    public void Dispose()
    {
        lock (held)
        {
            if (stream is null) return;
            stream.Dispose();
            stream = null;
            held.Remove(Folder);
        }
    }

    private static bool MakeFolder(string full, out string? problem)
    {
        problem = null;
        if (File.Exists(full)) { problem = "it is a file, not a folder"; return false; }
        // A file on the way up: name it, it is what the player has to move.
        for (var up = Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
        {
            if (Directory.Exists(up)) break;
            if (File.Exists(up)) { problem = $"{up} is a file, so no folder can be made under it"; return false; }
        }
        try
        {
            Directory.CreateDirectory(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "it could not be made (" + Cause(e) + ")";
            return false;
        }
    }

    private static bool CanWriteFiles(string full, out string? problem)
    {
        problem = null;
        string probe = Path.Combine(full, ProbeName);
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) fs.WriteByte(0);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "files cannot be written in it (" + Cause(e) + ")";
            return false;
        }
    }

    // The lock is taken: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows, EWOULDBLOCK from flock elsewhere.
    private static bool IsLockConflict(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        int code = e.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33;
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>A short cause for a file-system error: the system's message, without the path it repeats.</summary>
    public static string Cause(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a folder on its path is missing",
        FileNotFoundException => "the system does not allow it there",
        _ => WithoutPath(e.Message),
    };

    /// <summary>A system message without the quoted path it ends with, in lower case ("read-only file system").</summary>
    internal static string WithoutPath(string message)
    {
        int at = message.IndexOf(" : '", StringComparison.Ordinal);
        if (at < 0) at = message.IndexOf(" '", StringComparison.Ordinal);
        var text = (at > 0 ? message[..at] : message).TrimEnd('.', ' ');
        return text.Length > 1 && char.IsUpper(text[0]) && !char.IsUpper(text[1]) ? char.ToLowerInvariant(text[0]) + text[1..] : text;
    }
}
