namespace Handheld.Engine.Storage;

/// <summary>
/// A key-value store of int, float and string values kept in one JSON file ("prefs.json") in a folder.
/// Changes stay in memory until <see cref="Save"/>, which writes the whole store atomically: a temporary file in
/// the same folder, flushed to the disk, then renamed over the old file (the old one is kept as ".bak").
/// Opening never throws: a torn or unreadable file is moved aside with a warning and the store starts from the
/// backup when it is readable, otherwise empty. Thread-safe; meant for the main thread plus a save at exit.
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
            if (!WriteAtomically(bytes)) return false;
            savedChanges = changes;
            return true;
        }
    }

    private bool WriteAtomically(byte[] bytes)
    {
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
            if (File.Exists(path))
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
            Log.Error($"Preferences could not be saved ({e.GetType().Name}: {e.Message}); the previous file is kept.", path);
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

        var main = TryLoad(path, out string? mainProblem);
        if (main == LoadResult.Loaded) return;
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

    private enum LoadResult { Loaded, Absent, Unreadable, Blocked }

    // Unreadable files are moved aside, not deleted: the player's data stays on the disk for a look.
    private LoadResult TryLoad(string file, out string? problem)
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
        if (!PreferencesFile.TryDecode(bytes, read, out int skipped, out string? error))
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
