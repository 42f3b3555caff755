namespace Handheld.Engine.Storage;

/// <summary>
/// The application's preferences: the operations of <see cref="PreferencesStore"/> on the current store.
/// The store is the one of the user's data folder unless <see cref="Open"/> picked another (the app's data
/// option, tests, several profiles). Changes reach the disk on <see cref="Save"/>, <see cref="AutosaveDelay"/>
/// seconds of real time after the first unsaved change, on <see cref="Flush"/> (hosts call it at quit and pause),
/// at <see cref="Runtime.Reset"/> and at process exit.
/// </summary>
public static class Preferences
{
    private static readonly object gate = new();
    private static PreferencesStore? current;
    private static int systemGeneration;
    private static bool pending;
    private static double scheduledAt, dueAt;
    private static double retryDelay;
    private static bool exitHooked;
    private static readonly Action onChanged = OnChanged;
    private static readonly Action autosaveCheck = AutosaveCheck;
    private static readonly Action registerSystem = () => Runtime.AddPhaseHandler(FramePhase.EndOfFrame, 1000, autosaveCheck);

    static Preferences()
    {
        // A second game in the same process starts with what the first one saved.
        Runtime.AddResetHandler(OnReset);
    }

    /// <summary>Seconds of real time from the first unsaved change to the automatic save.</summary>
    public static double AutosaveDelay { get; set; } = 1.5;

    /// <summary>Longest wait between attempts when automatic saves keep failing.</summary>
    public static double MaxRetryDelay { get; set; } = 60.0;

    /// <summary>The store in use (the user's data folder is opened on first use).</summary>
    public static PreferencesStore Current
    {
        get
        {
            var s = current;
            if (s is not null) return s;
            lock (gate)
            {
                if (current is null) Attach(PreferencesStore.Open(DataPaths.DefaultDataFolder()));
                return current!;
            }
        }
    }

    /// <summary>The folder of the current store (logs go there too); null while it is memory-only.</summary>
    public static string? DataFolder => Current.Folder;

    /// <summary>The folder of the store already in use, without opening the default one; null while none or memory-only.</summary>
    internal static string? OpenFolder => current?.Folder;

    /// <summary>Saves the current store and switches to the one in <paramref name="folder"/>.</summary>
    public static PreferencesStore Open(string folder) => Use(PreferencesStore.Open(folder));

    /// <summary>
    /// Saves the current store and switches to the one in <paramref name="folder"/> as its one writer; false (the
    /// current store kept, nothing in the folder touched) when another store or copy of the game holds it, or
    /// the folder cannot take files, with the reason in <paramref name="problem"/>.
    /// </summary>
    public static bool OpenExclusive(string folder, out DataFolderClaim claim, out string? problem)
    {
        var store = PreferencesStore.OpenExclusive(folder, out claim, out problem);
        if (store is null) return false;
        Use(store);
        return true;
    }

    /// <summary>Saves the current store and switches to one that is never written (tests that need no disk).</summary>
    public static PreferencesStore OpenInMemory() => Use(PreferencesStore.InMemory());

    /// <summary>Saves the current store and switches to <paramref name="store"/>.</summary>
    public static PreferencesStore Use(PreferencesStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (gate)
        {
            var old = current;
            if (ReferenceEquals(old, store)) return store;
            if (old is not null)
            {
                old.Close();
                old.changed = null;
            }
            Attach(store);
            return store;
        }
    }

    private static void Attach(PreferencesStore store)
    {
        current = store;
        store.changed = onChanged;
        pending = false;
        retryDelay = 0;
        ReportProblem(store.SaveProblem);
        if (store.Folder is not null && !exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
        }
        // A store restored from its backup starts dirty: write it out soon.
        if (store.IsDirty) OnChanged();
    }

    public static int GetInt(string key) => Current.GetInt(key);
    public static int GetInt(string key, int defaultValue) => Current.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Current.SetInt(key, value);
    public static float GetFloat(string key) => Current.GetFloat(key);
    public static float GetFloat(string key, float defaultValue) => Current.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => Current.SetFloat(key, value);
    public static string GetString(string key) => Current.GetString(key);
    public static string GetString(string key, string defaultValue) => Current.GetString(key, defaultValue);
    public static void SetString(string key, string? value) => Current.SetString(key, value);
    public static bool HasKey(string key) => Current.HasKey(key);
    public static PreferenceKind? KindOf(string key) => Current.KindOf(key);
    public static void DeleteKey(string key) => Current.DeleteKey(key);
    public static void DeleteAll() => Current.DeleteAll();
    public static IReadOnlyList<string> Keys => Current.Keys;

    /// <summary>
    /// Why saving fails right now, in a few words for the player ("the disk is full"); null while saves succeed.
    /// The hosts show it in the window until a save succeeds again.
    /// </summary>
    public static string? SaveProblem { get; private set; }

    /// <summary>Raised on the thread that saved whenever <see cref="SaveProblem"/> changes.</summary>
    public static event Action<string?>? SaveProblemChanged;

    /// <summary>
    /// Writes the current store now if anything changed; false (logged) when the disk refused, and then it is
    /// tried again later, with a growing wait, until it works.
    /// </summary>
    public static bool Save()
    {
        var s = Current;
        bool ok = s.Save();
        if (ok) Saved();
        else if (s.IsDirty) ScheduleRetry(Runtime.Clock());
        ReportProblem(s.SaveProblem);
        return ok;
    }

    private static void Saved()
    {
        pending = false;
        retryDelay = 0;
    }

    private static void ScheduleRetry(double now)
    {
        // Less and less often, so a full disk is not hammered and the log is not flooded.
        retryDelay = retryDelay <= 0 ? Math.Max(AutosaveDelay, 1.0) : Math.Min(retryDelay * 2, MaxRetryDelay);
        pending = true;
        scheduledAt = now;
        dueAt = now + retryDelay;
        Runtime.EnsureSystem(ref systemGeneration, registerSystem);
    }

    private static void ReportProblem(string? problem)
    {
        if (string.Equals(problem, SaveProblem, StringComparison.Ordinal)) return;
        SaveProblem = problem;
        if (SaveProblemChanged is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<string?>)d)(problem); }
            catch (Exception e) { Log.Exception(e, "save problem listener"); }
        }
    }

    /// <summary>Writes unsaved changes, if a store is open at all; for hosts at quit and pause.</summary>
    public static bool Flush() => current is null || Save();

    // ---- automatic save ----

    private static void OnChanged()
    {
        if (!pending)
        {
            pending = true;
            scheduledAt = Runtime.Clock();
            dueAt = scheduledAt + AutosaveDelay;
        }
        Runtime.EnsureSystem(ref systemGeneration, registerSystem);
    }

    // Runs at the end of every frame once a change was made: a few comparisons, no allocation.
    private static void AutosaveCheck()
    {
        if (!pending) return;
        var s = current;
        if (s is null || !s.IsDirty) { pending = false; return; }
        double now = Runtime.Clock();
        // A host that swapped its clock restarts the wait instead of waiting for a time that will not come.
        if (now < scheduledAt) { scheduledAt = now; dueAt = now + AutosaveDelay; return; }
        if (now < dueAt) return;
        bool ok = s.Save();
        if (ok) Saved();
        else ScheduleRetry(now); // the disk refused (full, gone)
        // Only a change allocates (the event); steady failing or saving frames do not.
        ReportProblem(s.SaveProblem);
    }

    private static void OnReset()
    {
        var s = current;
        if (s is null) return;
        if (s.Save()) { Saved(); ReportProblem(null); return; }
        // Still unsaved: keep trying in the new runtime.
        pending = false;
        OnChanged();
    }
}
