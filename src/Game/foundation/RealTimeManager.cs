using System.Globalization;
using Handheld.Engine.Input;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The game's wall-clock calendar on the real UTC clock: a daily reset at midnight UTC and a weekly one on Monday
/// at midnight UTC, each with an event, the last play time, once-a-day triggers and saved dates per id, and
/// countdown texts. The next resets are computed straight from the clock, so a long absence gives one reset,
/// never a burst of them. Features register with <see cref="HandlingOnDaily"/> / <see cref="HandlingOnWeekly"/>.
/// </summary>
[ExecutionOrder(-5)]
public class RealTimeManager : OVBehaviour
{
    private static RealTimeManager? _instance;

    public static readonly string LAST_PLAY_TIME = "LAST_PLAY_TIME";
    public static readonly string DAILY_TRIGGER = "DAILY_TRIGGER";
    public static readonly string SAVED_DATES = "SAVED_DATES";
    public static readonly DayOfWeek RESET_DAY = DayOfWeek.Monday;
    public static readonly int RESET_HOUR = 0;

    /// <summary>How "LAST_PLAY_TIME" is written: ISO 8601 in UTC, whole seconds, whatever the device's culture.</summary>
    public const string LastPlayTimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    public static TimeSpan TIME_UNTIL_WEEKLY_RESET;
    public static TimeSpan TIME_UNTIL_DAILY_RESET;

    public static event Action? onWeeklyReset;
    public static event Action? onDailyReset;
    public static event Action? onWeeklyLoadSave;
    public static event Action? onDailyLoadSave;

    /// <summary>This session's clock started with a daily (weekly) reset; stays set for the whole session.</summary>
    public static bool DAILY_INIT_NEEDS_REFRESH;
    public static bool WEEKLY_INIT_NEEDS_REFRESH;

    private static TimeSpan _tmpTimeSpan;

    /// <summary>The real UTC clock; tests and tools put their own here. Not part of the session state.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    private DateTime _connectionTime;
    private DateTime _weeklyResetTime;
    private DateTime _dailyResetTime;
    private bool _isInit;

    /// <summary>The live clock, or none before the game scene made one.</summary>
    public static RealTimeManager? instance => _instance;

    public DateTime connectionTime => _connectionTime;
    public DateTime weeklyResetTime => _weeklyResetTime;
    public DateTime dailyResetTime => _dailyResetTime;
    public bool isInit => _isInit;

    /// <summary>Start-up reset hook: no clock, no flags, zero countdowns and no subscribers.</summary>
    public static void ResetSessionState()
    {
        _instance = null;
        DAILY_INIT_NEEDS_REFRESH = false;
        WEEKLY_INIT_NEEDS_REFRESH = false;
        TIME_UNTIL_WEEKLY_RESET = TimeSpan.Zero;
        TIME_UNTIL_DAILY_RESET = TimeSpan.Zero;
        _tmpTimeSpan = TimeSpan.Zero;
        onWeeklyReset = null;
        onDailyReset = null;
        onWeeklyLoadSave = null;
        onDailyLoadSave = null;
    }

    private static DateTime Now() => AsUtc(UtcNow());

    private static DateTime AsUtc(DateTime t) => t.Kind switch
    {
        DateTimeKind.Utc => t,
        DateTimeKind.Local => t.ToUniversalTime(),
        _ => DateTime.SpecifyKind(t, DateTimeKind.Utc),
    };

    public override void Awake()
    {
        base.Awake();
        _instance = this;
    }

    // The clock's start: did a reset boundary pass since the last play?
    public override void Start()
    {
        DateTime last = GetLastPlayDateTime();
        _connectionTime = Now();
        _weeklyResetTime = GetNextWeeklyReset(_connectionTime);
        _dailyResetTime = GetNextDailyReset(_connectionTime);
        bool firstLaunch = OVManager.IsFirstTimeAppLaunched();

        if (last < _weeklyResetTime.AddDays(-7) || firstLaunch)
        {
            OnWeeklyReset();
            WEEKLY_INIT_NEEDS_REFRESH = true;
        }
        else OnWeeklyLoadSave();

        if (last < _dailyResetTime.AddDays(-1) || firstLaunch)
        {
            OnDailyReset();
            DAILY_INIT_NEEDS_REFRESH = true;
        }
        else OnDailyLoadSave();

        SetLastPlayDateTime(_connectionTime);
        _isInit = true;
    }

    public override void Update()
    {
        var now = Now();
        TIME_UNTIL_WEEKLY_RESET = _weeklyResetTime - now;
        if (now >= _weeklyResetTime) OnWeeklyReset();
        TIME_UNTIL_DAILY_RESET = _dailyResetTime - now;
        if (now >= _dailyResetTime) OnDailyReset();
        // A developer shortcut: force the daily reset.
        if (IsTestBuild() && Input.GetKeyDown(Key.N)) OnDailyReset();
    }

    // Replaces the base's destruction step: the clock's listeners go with it.
    public override void OnDestroy()
    {
        onWeeklyReset = null;
        onDailyReset = null;
        onWeeklyLoadSave = null;
        onDailyLoadSave = null;
    }

    // ---- registration of features ----

    /// <summary>
    /// Subscribes to the daily events, then tells the feature at once whether this session began with a reset
    /// (when the clock has started; otherwise the clock's start tells it).
    /// </summary>
    public static void HandlingOnDaily(Action? actionReset, Action? actionNoReset)
    {
        if (actionNoReset is not null) onDailyLoadSave += actionNoReset;
        if (actionReset is not null) onDailyReset += actionReset;
        if (DAILY_INIT_NEEDS_REFRESH) actionReset?.Invoke();
        else if (actionNoReset is not null && _instance && _instance._isInit) actionNoReset();
    }

    public static void HandlingOnWeekly(Action? actionReset, Action? actionNoReset)
    {
        if (actionNoReset is not null) onWeeklyLoadSave += actionNoReset;
        if (actionReset is not null) onWeeklyReset += actionReset;
        if (WEEKLY_INIT_NEEDS_REFRESH) actionReset?.Invoke();
        else if (actionNoReset is not null && _instance && _instance._isInit) actionNoReset();
    }

    // ---- resets ----

    public void OnWeeklyReset()
    {
        _weeklyResetTime = GetNextWeeklyReset(Now());
        onWeeklyReset?.Invoke();
    }

    public void OnDailyReset()
    {
        _dailyResetTime = GetNextDailyReset(Now());
        onDailyReset?.Invoke();
    }

    public void OnWeeklyLoadSave() => onWeeklyLoadSave?.Invoke();

    public void OnDailyLoadSave() => onDailyLoadSave?.Invoke();

    /// <summary>The midnight of <paramref name="start"/>'s date plus the days to the next <paramref name="day"/> (that very day gives its own midnight).</summary>
    public DateTime GetNextWeekday(DateTime start, DayOfWeek day)
    {
        int days = ((int)day - (int)start.DayOfWeek + 7) % 7;
        return start.Date.AddDays(days);
    }

    /// <summary>The first weekly reset strictly after <paramref name="after"/>.</summary>
    public DateTime GetNextWeeklyReset(DateTime after)
    {
        var reset = GetNextWeekday(after, RESET_DAY).AddHours(RESET_HOUR);
        return reset > after ? reset : reset.AddDays(7);
    }

    /// <summary>The first daily reset strictly after <paramref name="start"/>.</summary>
    public DateTime GetNextDailyReset(DateTime start)
    {
        var reset = start.Date.AddHours(RESET_HOUR);
        return reset > start ? reset : reset.AddDays(1);
    }

    // ---- last play time ----

    /// <summary>The last start of the clock (UTC); the minimum date when none was stored or the stored text is unreadable.</summary>
    public DateTime GetLastPlayDateTime()
    {
        var text = Preferences.GetString(LAST_PLAY_TIME, "");
        if (ParseLastPlayTime(text) is { } parsed) return parsed;
        if (text.Length > 0) Log.Warning("Unreadable \"" + LAST_PLAY_TIME + "\" (" + text + "); counted as never played.", this);
        return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    }

    /// <summary>
    /// A "LAST_PLAY_TIME" text as a UTC time, or null when it is not one. The first parse of a process reads the
    /// machine's time zone, so the start warms it on a worker before the clock's first read.
    /// </summary>
    public static DateTime? ParseLastPlayTime(string text) =>
        text.Length > 0 && DateTime.TryParseExact(text, [LastPlayTimeFormat, "o"], CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var parsed)
            ? DateTime.SpecifyKind(parsed, DateTimeKind.Utc)
            : null;

    /// <summary>Stores <paramref name="date"/> as ISO 8601 UTC text, culture-invariant, under the raw key (no version suffix).</summary>
    public void SetLastPlayDateTime(DateTime date) =>
        Preferences.SetString(LAST_PLAY_TIME, AsUtc(date).ToString(LastPlayTimeFormat, CultureInfo.InvariantCulture));

    // ---- countdown texts ----

    /// <summary>The time to the daily reset as "hh:mm:ss".</summary>
    public static string GetTimeUntilDailyReset()
    {
        var t = TIME_UNTIL_DAILY_RESET;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>The time to the weekly reset as "{d}d {h}h {m}m {s}s".</summary>
    public string GetTimeUntilWeeklyReset()
    {
        var t = TIME_UNTIL_WEEKLY_RESET;
        return string.Format(CultureInfo.InvariantCulture, "{0}d {1}h {2}m {3}s", t.Days, t.Hours, t.Minutes, t.Seconds);
    }

    public static string TimeToString(float seconds) => TimeToString(0, 0, (int)seconds);

    /// <summary>"mm:ss" below an hour, else total hours, then ":mm:ss" (125 s gives 02:05, 25 h gives 25:00:00).</summary>
    public static string TimeToString(int hours, int minutes, int seconds)
    {
        _tmpTimeSpan = new TimeSpan(hours, minutes, seconds);
        var t = _tmpTimeSpan;
        if (t.TotalHours < 1)
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", t.Minutes, t.Seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds);
    }

    // ---- daily triggers and saved dates ----

    /// <summary>True at most once per UTC calendar day for an id (the first call for an id always triggers).</summary>
    public bool CanDailyTrigger(string Id)
    {
        var dates = ReadDates(DAILY_TRIGGER);
        var now = Now();
        if (dates.TryGetValue(Id, out var date) && AsUtc(date).Date == now.Date) return false;
        dates[Id] = now;
        WriteDates(DAILY_TRIGGER, dates);
        return true;
    }

    /// <summary>The saved date of <paramref name="id"/>, or now when none was saved.</summary>
    public DateTime GetLastDailyDate(string id) =>
        ReadDates(SAVED_DATES).TryGetValue(id, out var date) ? AsUtc(date) : Now();

    public void SetDailyDate(string id) => SetDailyDate(id, Now());

    public void SetDailyDate(string id, DateTime date)
    {
        var dates = ReadDates(SAVED_DATES);
        dates[id] = AsUtc(date);
        WriteDates(SAVED_DATES, dates);
    }

    private static Dictionary<string, DateTime> ReadDates(string key) =>
        DATAMANAGER ? DATAMANAGER.GetDateTimeDatas(key) : ADataManager.GetObject(key, () => new Dictionary<string, DateTime>());

    private static void WriteDates(string key, Dictionary<string, DateTime> dates)
    {
        if (DATAMANAGER) DATAMANAGER.SetDateTimeDatas(key, dates);
        else ADataManager.SetObject(key, dates);
    }
}
