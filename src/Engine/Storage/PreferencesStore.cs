namespace Handheld.Engine.Storage;

/// <summary>
/// A key-value store of int, float and string values kept in one JSON file ("prefs.json") in a folder.
/// Changes stay in memory until <see cref="Save"/>, which writes the whole store atomically: a temporary file in
/// the same folder, flushed to the disk, then renamed over the old file (the old one is kept as ".bak").
/// Opening never throws: a torn or unreadable file is moved aside with a warning and the store starts from the
/// backup when it is readable, otherwise empty; values a readable file held with the wrong type come back from
/// the backup, and a file that did not load cleanly is never rotated over the backup. Thread-safe; meant for the
/// main thread plus a save at exit.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>Where a save stands; the tests stop a save at one of these points to play a crash.</summary>
    internal enum SaveStep { TempWritten, BackupMade }

    private readonly object gate = new();
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    private long changes, savedChanges;
    private bool saveBlocked;
    // The file did not load cleanly: the backup holds the last complete copy and stays until a clean load.
    private bool keepBackup;
    private DataFolderLock? hold;
    private int failedSaves;
    private string? saveProblem;

    /// <summary>The folder of the file; null for a store that lives in memory only.</summary>
    public string? Folder { get; }

    /// <summary>The preferences file; null for a memory-only store.</summary>
    public string? FilePath { get; }

    internal string? TempPath => FilePath is null ? null : FilePath + ".tmp";
    internal string? BackupPath => FilePath is null ? null : FilePath + ".bak";

    /// <summary>Raised after every change that altered the store (outside the lock).</summary>
    internal Action? changed;

    /// <summary>When set and returning true for a step, <see cref="Save"/> stops dead there, as if the process died.</summary>
    internal Func<SaveStep, bool>? crashAt;

    private PreferencesStore(string? folder)
    {
        Folder = folder;
        FilePath = folder is null ? null : Path.Combine(folder, FileName);
    }

    /// <summary>Opens the store of <paramref name="folder"/> (created at the first save); never throws.</summary>
    public static PreferencesStore Open(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var store = new PreferencesStore(Path.GetFullPath(folder));
        store.Load();
        return store;
    }

    /// <summary>
    /// Opens the store of the folder <paramref name="hold"/> holds; the store keeps the lock until <see cref="Close"/>.
    /// </summary>
    public static PreferencesStore Open(DataFolderLock hold)
    {
        ArgumentNullException.ThrowIfNull(hold);
        if (!hold.IsHeld) throw new ObjectDisposedException(nameof(DataFolderLock), "The data folder was let go.");
        var store = Open(hold.Folder);
        store.hold = hold;
        return store;
    }

    /// <summary>
    /// The store of <paramref name="folder"/> as its one writer, or null when the folder is held by another store
    /// or copy of the game, or cannot take files: then nothing was read or written and <paramref name="problem"/>
    /// says why.
    /// </summary>
    public static PreferencesStore? OpenExclusive(string folder, out DataFolderClaim claim, out string? problem)
    {
        claim = DataFolderLock.TryAcquire(folder, out var hold, out problem);
        return claim == DataFolderClaim.Claimed ? Open(hold!) : null;
    }

    /// <summary>True while this store holds its folder's lock (see <see cref="OpenExclusive"/>).</summary>
    public bool IsExclusive => hold?.IsHeld == true;

    /// <summary>Saves what changed and lets the folder go; the store stays readable and can still save.</summary>
    public bool Close()
    {
        bool ok = Save();
        hold?.Dispose();
        hold = null;
        return ok;
    }

    /// <summary>Why the last save failed, in a few words for the player; null once a save succeeded.</summary>
    public string? SaveProblem { get { lock (gate) return saveProblem; } }

    /// <summary>Saves that failed in a row since the last one that succeeded.</summary>
    public int FailedSaves { get { lock (gate) return failedSaves; } }

    /// <summary>A store that is never written anywhere (tests that need no disk).</summary>
    public static PreferencesStore InMemory() => new(null);

    /// <summary>True while some change has not reached the disk.</summary>
    public bool IsDirty { get { lock (gate) return changes != savedChanges; } }

    public int Count { get { lock (gate) return values.Count; } }

    /// <summary>A snapshot of the keys, sorted (ordinal).</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            string[] keys;
            lock (gate)
            {
                keys = new string[values.Count];
                values.Keys.CopyTo(keys, 0);
            }
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    // ---- reads: a missing key or one stored with another type gives the default ----

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var v) && v.kind == PreferenceKind.Int ? v.intValue : defaultValue;
    }

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var v) && v.kind == PreferenceKind.Float ? v.floatValue : defaultValue;
    }

    public string GetString(string key) => GetString(key, "");

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
            return values.TryGetValue(key, out var v) && v.kind == PreferenceKind.String ? v.stringValue! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>The type the key was stored with, or null when it is absent.</summary>
    public PreferenceKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v.kind : null;
    }

    // ---- writes ----

    public void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    /// <summary>Stores the text (null is stored as the empty text).</summary>
    public void SetString(string key, string? value) => Set(key, PreferenceValue.OfString(value ?? ""));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (!values.Remove(key)) return;
            changes++;
        }
        changed?.Invoke();
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            changes++;
        }
        changed?.Invoke();
    }

    private void Set(string key, in PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // Writing what is already there is not a change: no save, no disk traffic.
            if (values.TryGetValue(key, out var old) && old.SameAs(value)) return;
            values[key] = value;
            changes++;
        }
        changed?.Invoke();
    }

    // ---- the file ----

    /// <summary>
    /// Writes the store to its file if anything changed since the last save. True when the disk holds the store
    /// (or the store is memory-only); false after an error, which is logged: the old file stays intact and
    /// every value stays in memory for the next attempt.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (FilePath is null) { savedChanges = changes; return true; }
            if (changes == savedChanges) return true;
            if (saveBlocked) return false;
            byte[] bytes;
            try
            {
                bytes = PreferencesFile.Encode(values);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Error($"Preferences could not be encoded: {e.Message}", FilePath);
                return false;
            }
            if (!WriteAtomically(bytes, out var failure))
            {
                if (failure is not null) Failed(failure);
                return false;
            }
            savedChanges = changes;
            if (failedSaves > 0)
                Log.Info($"Preferences saved again after {failedSaves} failed attempt(s).", FilePath);
            failedSaves = 0;
            saveProblem = null;
            return true;
        }
    }

    // The first failure of a run is an error; the retries that follow only a warning each, so the log says
    // how long it lasted without repeating the alarm.
    private void Failed(Exception e)
    {
        failedSaves++;
        saveProblem = DescribeFailure(e);
        string detail = $"{e.GetType().Name}: {e.Message}";
        if (failedSaves == 1) Log.Error($"Preferences could not be saved ({detail}); the previous file is kept.", FilePath);
        else Log.Warning($"Preferences still cannot be saved (attempt {failedSaves}: {detail}); the previous file is kept.", FilePath);
    }

    /// <summary>What went wrong, as the player can act on it.</summary>
    internal static string DescribeFailure(Exception e)
    {
        if (e is UnauthorizedAccessException) return "the data folder does not accept files";
        int code = e.HResult;
        bool full = OperatingSystem.IsWindows() ? (code & 0xFFFF) is 39 or 112 : code == 28;
        if (full) return "the disk is full";
        if (!OperatingSystem.IsWindows() && code == 30) return "the data folder is read-only";
        if (e is DirectoryNotFoundException) return "the data folder is gone";
        return DataFolderLock.WithoutPath(e.Message);
    }

    private bool WriteAtomically(byte[] bytes, out Exception? failure)
    {
        failure = null;
        string path = FilePath!, temp = TempPath!, backup = BackupPath!;
        bool movedToBackup = false;
        try
        {
            Directory.CreateDirectory(Folder!);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (crashAt?.Invoke(SaveStep.TempWritten) == true) return false;
            if (!keepBackup && File.Exists(path))
            {
                // The previous good file becomes the backup; if we die before the next rename, opening finds it.
                File.Move(path, backup, overwrite: true);
                movedToBackup = true;
            }
            if (crashAt?.Invoke(SaveStep.BackupMade) == true) return false;
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e;
            TryDelete(temp);
            if (movedToBackup && !File.Exists(path))
            {
                // If this fails too, opening falls back to the backup.
                try { File.Move(backup, path); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    private void Load()
    {
        string path = FilePath!, temp = TempPath!, backup = BackupPath!;
        if (File.Exists(temp)) RecoverTemp(path, temp);

        var skipped = new List<string>();
        var main = TryLoad(path, out string? mainProblem, skipped);
        if (main == LoadResult.Loaded)
        {
            if (skipped.Count > 0) RestoreFromBackup(skipped, backup);
            return;
        }
        // Never overwrite a file that could neither be read nor moved out of the way.
        if (main == LoadResult.Blocked) saveBlocked = true;

        string? backupProblem = null;
        var fromBackup = main == LoadResult.Blocked ? LoadResult.Absent : TryLoad(backup, out backupProblem);
        if (fromBackup == LoadResult.Loaded)
        {
            // The restored values are not in the main file yet.
            changes++;
            Log.Warning(main == LoadResult.Absent
                ? "Preferences restored from the backup file: the last save did not finish."
                : $"Preferences {mainProblem}; restored from the backup file.", path);
            return;
        }
        if (main == LoadResult.Blocked)
        {
            Log.Error($"Preferences {mainProblem}; starting empty and saving nothing this session.", path);
            return;
        }
        var problems = string.Join("; ", new[] { mainProblem, backupProblem }.Where(p => p is not null));
        if (problems.Length > 0) Log.Warning($"Preferences {problems}; starting empty.", path);
    }

    // A temporary file is a save that did not finish. While the main file exists it is intact and the temp is
    // dropped. Without it, the save died between its two renames, after the temp was flushed: a temp that reads
    // whole is that newest save, so the save is finished now; a torn one is dropped and the backup serves.
    private static void RecoverTemp(string path, string temp)
    {
        if (!File.Exists(path))
        {
            try
            {
                var probe = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
                if (PreferencesFile.TryDecode(File.ReadAllBytes(temp), probe, out int skipped, out _) && skipped == 0)
                {
                    File.Move(temp, path);
                    Log.Warning("Preferences: finished a save that was interrupted.", path);
                    return;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        TryDelete(temp);
    }

    // A readable file with values of the wrong type: those values come back from the backup when it has them,
    // and the backup is kept as the complete copy (the next saves replace the main file without rotating it).
    private void RestoreFromBackup(List<string> skippedKeys, string backup)
    {
        keepBackup = true;
        var old = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            if (!File.Exists(backup) || !PreferencesFile.TryDecode(File.ReadAllBytes(backup), old, out _, out _)) old.Clear();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { old.Clear(); }
        int restored = 0;
        foreach (var key in skippedKeys)
        {
            if (values.ContainsKey(key) || !old.TryGetValue(key, out var v)) continue;
            values[key] = v;
            restored++;
        }
        if (restored > 0)
        {
            changes++;
            Log.Warning($"Preferences: {restored} of {skippedKeys.Count} unreadable value(s) restored from the backup file, which is kept.", FilePath);
        }
    }

    private enum LoadResult { Loaded, Absent, Unreadable, Blocked }

    // Unreadable files are moved aside, not deleted: the player's data stays on the disk for a look.
    private LoadResult TryLoad(string file, out string? problem, List<string>? skippedKeys = null)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return LoadResult.Absent;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return MoveAside(file, copy: false, $"file {Path.GetFileName(file)} could not be read ({e.Message})", out problem)
                ? LoadResult.Unreadable : LoadResult.Blocked;
        }
        var read = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!PreferencesFile.TryDecode(bytes, read, out int skipped, out string? error, skippedKeys))
        {
            return MoveAside(file, copy: false, $"file {Path.GetFileName(file)} is corrupt ({error})", out problem)
                ? LoadResult.Unreadable : LoadResult.Blocked;
        }
        if (skipped > 0)
        {
            MoveAside(file, copy: true, $"file {Path.GetFileName(file)} had {skipped} unreadable value(s), left out", out problem);
            Log.Warning("Preferences " + problem + ".", file);
        }
        foreach (var (k, v) in read) values[k] = v;
        return LoadResult.Loaded;
    }

    private static bool MoveAside(string file, bool copy, string problem, out string described)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{file}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target); n++) target = $"{file}.corrupt-{stamp}-{n}";
        try
        {
            if (copy) File.Copy(file, target);
            else File.Move(file, target);
            described = $"{problem}; {(copy ? "copied" : "moved")} aside as {Path.GetFileName(target)}";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            described = $"{problem}; it could not be moved aside ({e.Message})";
            return false;
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
