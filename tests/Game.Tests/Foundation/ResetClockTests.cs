/*
 * Tests RealTimeManager, which works with UTC midnights: at start it raises a reset event for the
 * day or week if a boundary has passed since the last play, and a load-save event if not. A test
 * first stores the last play with PlayedBefore and sets utcNow, then calls StartClock, which
 * builds the game, attaches the counters and runs a first frame. That order matters, because the
 * clock compares both times as it starts. Later moves of utcNow followed by Step show the clock
 * crossing a boundary during play.
 */
using System.Globalization;
using Handheld.Engine.Input;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class ResetClockTests : GameTest
{
    /// <summary>
    /// Counted by the handlers that StartClock attaches. They start at zero in each test, since
    /// xUnit creates a new instance every time.
    /// </summary>
    private int weeklyResets, dailyResets, weeklyLoads, dailyLoads;

    /// <summary>
    /// In this month days 2, 9, 16 and 23 are Mondays; the weekly expectations below depend on
    /// that.
    /// </summary>
    private static DateTime Utc(int day, int hour, int minute = 0) => new(2026, 3, day, hour, minute, 0, DateTimeKind.Utc);

    /// <summary>A later launch (not the first) that last played at <paramref name="lastPlay"/>.</summary>
    private void PlayedBefore(string? lastPlay)
    {
        // Any launch after the first would do. With null the last play time stays absent although
        // the game has been launched before.
        ADataManager.SetInt(OVDataManager.PLAYER_LAUNCH_COUNT, 5);
        if (lastPlay is not null) Preferences.SetString(RealTimeManager.LAST_PLAY_TIME, lastPlay);
    }

    private RealTimeManager StartClock()
    {
        var scene = StartGame();
        // Attached after StartGame and before Step: the clock raises its opening events in the
        // first frame, and handlers added later would miss them.
        RealTimeManager.onWeeklyReset += () => weeklyResets++;
        RealTimeManager.onDailyReset += () => dailyResets++;
        RealTimeManager.onWeeklyLoadSave += () => weeklyLoads++;
        RealTimeManager.onDailyLoadSave += () => dailyLoads++;
        Step();
        return scene.realTimeManager;
    }

    [Fact]
    public void The_first_launch_resets_both_once_and_records_the_start()
    {
        var clock = StartClock();
        Assert.Equal((1, 1, 0, 0), (weeklyResets, dailyResets, weeklyLoads, dailyLoads));
        Assert.True(RealTimeManager.WEEKLY_INIT_NEEDS_REFRESH);
        Assert.True(RealTimeManager.DAILY_INIT_NEEDS_REFRESH);
        Assert.Equal("2026-03-11T10:00:00Z", Preferences.GetString(RealTimeManager.LAST_PLAY_TIME));
        Assert.Equal(utcNow, clock.GetLastPlayDateTime());
        Step(30);
        // The next resets are ahead of now: no burst of weekly resets from year 1.
        Assert.Equal((1, 1), (weeklyResets, dailyResets));
        // The start is Wednesday the 11th at 10:00, so the next Monday midnight is the 16th and
        // the next midnight the 12th.
        Assert.Equal(Utc(16, 0), clock.weeklyResetTime);
        Assert.Equal(Utc(12, 0), clock.dailyResetTime);
        Assert.True(RealTimeManager.TIME_UNTIL_WEEKLY_RESET > TimeSpan.Zero);
    }

    /// <summary>
    /// A boundary counts when it lies after the last play and not after now. From Sunday the 8th at
    /// 23:00 to Monday the 9th at 00:00 both resets are due. After a play at exactly 00:00 on
    /// Monday the 2nd, that Monday no longer counts, so by the 8th only the daily reset is due.
    /// </summary>
    [Theory]
    [InlineData("2026-03-11T08:00:00Z", 11, 15, false, false)] // same UTC day
    [InlineData("2026-03-11T08:00:00Z", 12, 0, false, true)]  // after midnight
    [InlineData("2026-03-09T08:00:00Z", 9, 20, false, false)] // a Monday play, again on Monday: nothing
    [InlineData("2026-03-08T23:00:00Z", 9, 0, true, true)]    // over Monday midnight
    [InlineData("2026-03-02T00:00:00Z", 8, 23, false, true)]  // played right at a reset: that week is already counted
    [InlineData("2025-11-20T12:00:00Z", 11, 10, true, true)]  // months away: one reset of each
    [InlineData("2026-03-20T12:00:00Z", 11, 10, false, false)] // the device clock went back
    public void A_session_resets_only_when_a_reset_passed_since_the_last_play(string lastPlay, int day, int hour, bool weekly, bool daily)
    {
        PlayedBefore(lastPlay);
        utcNow = Utc(day, hour);
        StartClock();
        // Ten more frames must add nothing to what the first frame raised.
        Step(10);
        Assert.Equal((weekly ? 1 : 0, daily ? 1 : 0), (weeklyResets, dailyResets));
        // For each period the session raises either the reset or the load-save event, never both.
        Assert.Equal((weekly ? 0 : 1, daily ? 0 : 1), (weeklyLoads, dailyLoads));
        Assert.Equal(weekly, RealTimeManager.WEEKLY_INIT_NEEDS_REFRESH);
        Assert.Equal(daily, RealTimeManager.DAILY_INIT_NEEDS_REFRESH);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("11/03/2026 10:00:00")]
    [InlineData("mercredi 11 mars")]
    public void An_absent_or_unreadable_last_play_counts_as_never_played(string? lastPlay)
    {
        PlayedBefore(lastPlay);
        var clock = StartClock();
        Step(10);
        // Text that cannot be read leads to the same single pair of resets as no text at all, and
        // the time is then written afresh in the readable form.
        Assert.Equal((1, 1), (weeklyResets, dailyResets));
        Assert.Equal("2026-03-11T10:00:00Z", Preferences.GetString(RealTimeManager.LAST_PLAY_TIME));
    }

    [Fact]
    public void The_last_play_time_is_written_the_same_way_in_every_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // The test changes the culture of the running thread, so it is put back even when an
        // assertion throws; other tests would inherit it otherwise.
        try
        {
            // This culture does not use the Gregorian calendar by default, so a culture-dependent
            // format would write a different year.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            StartClock();
            Assert.Equal("2026-03-11T10:00:00Z", Preferences.GetString(RealTimeManager.LAST_PLAY_TIME));
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            Assert.Equal(utcNow, RealTimeManager.instance!.GetLastPlayDateTime());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Resets_fire_once_when_the_clock_crosses_midnight_during_play()
    {
        // Last play and start fall on the same Sunday, which keeps the start free of resets. Those
        // counted further down can only come from crossing midnight.
        PlayedBefore("2026-03-15T22:00:00Z");
        utcNow = Utc(15, 23, 59); // a Sunday
        var clock = StartClock();
        Assert.Equal((0, 0), (weeklyResets, dailyResets));
        utcNow = Utc(16, 0, 1);
        Step(5);
        Assert.Equal((1, 1), (weeklyResets, dailyResets));
        Assert.Equal(Utc(23, 0), clock.weeklyResetTime);
        Assert.Equal(Utc(17, 0), clock.dailyResetTime);
        // At 00:01 on the 16th, 23 h 59 min remain until the 17th. Until Monday the 23rd it is six
        // days more.
        Assert.Equal("23:59:00", RealTimeManager.GetTimeUntilDailyReset());
        Assert.Equal("6d 23h 59m 0s", clock.GetTimeUntilWeeklyReset());
    }

    [Fact]
    public void Features_registering_late_learn_how_the_session_began()
    {
        var clock = StartClock(); // first launch: a reset session
        int reset = 0, noReset = 0;
        // The clock has already started, so registering calls the matching callback at once. The
        // callbacks also stay attached: the later OnDailyReset raises reset from 2 to 3 through
        // the daily one alone.
        RealTimeManager.HandlingOnDaily(() => reset++, () => noReset++);
        RealTimeManager.HandlingOnWeekly(() => reset++, () => noReset++);
        Assert.Equal((2, 0), (reset, noReset));
        clock.OnDailyReset();
        Assert.Equal(3, reset);
        clock.OnDailyLoadSave();
        Assert.Equal(1, noReset);
    }

    [Fact]
    public void Registering_before_any_clock_exists_waits_for_the_clock_to_start()
    {
        PlayedBefore("2026-03-11T08:00:00Z");
        GameStartup.ResetStaticState();
        // Boots the hub without a game scene, so no clock exists yet when the callbacks are
        // registered.
        OVBootstrapper.ExecuteOVManager();
        int reset = 0, noReset = 0;
        // A hub service registering before the game scene made its clock.
        RealTimeManager.HandlingOnDaily(() => reset++, () => noReset++);
        // A null reset callback is accepted. The last play was earlier on the same day, so only
        // the load-save side is called here.
        RealTimeManager.HandlingOnWeekly(null, () => noReset++);
        Assert.Equal((0, 0), (reset, noReset));
        Handheld.Content.Foundation.GameScene.Build();
        Step();
        Assert.Equal((0, 2), (reset, noReset));
    }

    [Fact]
    public void A_trigger_fires_once_per_utc_day_and_dates_are_kept_per_id()
    {
        var clock = StartClock();
        // Asking also records the day, so a true answer uses up the trigger. It stays used until
        // 23:59 UTC and is free again from 00:00, separately for each id.
        Assert.True(clock.CanDailyTrigger("chest"));
        Assert.False(clock.CanDailyTrigger("chest"));
        Assert.True(clock.CanDailyTrigger("wheel"));
        utcNow = Utc(11, 23, 59);
        Assert.False(clock.CanDailyTrigger("chest"));
        utcNow = Utc(12, 0, 0);
        Assert.True(clock.CanDailyTrigger("chest"));

        // An id with no stored date gives the current time.
        Assert.Equal(utcNow, clock.GetLastDailyDate("never"));
        clock.SetDailyDate("gift", Utc(2, 9));
        utcNow = Utc(20, 9);
        Assert.Equal(Utc(2, 9), clock.GetLastDailyDate("gift"));
    }

    /// <summary>
    /// 3725 seconds are 1 h, 2 min and 5 s, shown as 1:02:05 without a leading zero on the hour.
    /// Hours are not turned into days: 24 stays 24:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 125, "02:05")]
    [InlineData(0, 0, 3725, "1:02:05")]
    [InlineData(25, 0, 0, "25:00:00")]
    [InlineData(24, 0, 0, "24:00:00")]
    [InlineData(0, 59, 59, "59:59")]
    public void Countdowns_show_minutes_and_seconds_below_an_hour_and_total_hours_above(int h, int m, int s, string text) =>
        Assert.Equal(text, RealTimeManager.TimeToString(h, m, s));

    /// <summary>
    /// The fraction is cut off, not rounded: 59.9 gives 00:59 and not 01:00.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(125.7f, "02:05")]
    [InlineData(0f, "00:00")]
    public void Countdowns_of_seconds_drop_the_fraction(float seconds, string text) =>
        Assert.Equal(text, RealTimeManager.TimeToString(seconds));

    [Theory]
    [InlineData(11, 16)] // Wednesday to the next Monday
    [InlineData(9, 9)]   // a Monday gives its own midnight
    [InlineData(15, 16)] // Sunday
    public void The_next_monday_of_a_date(int day, int monday)
    {
        var clock = new SceneObject("c", typeof(RealTimeManager)).GetComponent<RealTimeManager>()!;
        // The 13:00 passed in is dropped from the result. For a Monday the answer is that day's
        // midnight, which lies before the time given.
        Assert.Equal(Utc(monday, 0), clock.GetNextWeekday(Utc(day, 13), DayOfWeek.Monday));
    }

    /// <summary>
    /// One reset always comes from the first launch in StartClock; the key adds the second in a
    /// test build.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_N_key_forces_a_daily_reset_in_test_builds_only(bool testBuild, int resets)
    {
        OVManager.testBuildOverride = testBuild;
        StartClock();
        InputFeed.SetKey(Key.N, true);
        Step();
        InputFeed.SetKey(Key.N, false);
        Step();
        Assert.Equal(resets, dailyResets);
    }

    [Fact]
    public void Destroying_the_clock_drops_its_listeners()
    {
        var clock = StartClock();
        EngineObject.Destroy(clock.sceneObject);
        Step();
        // Called on the destroyed clock on purpose: if the listeners were still attached,
        // dailyResets would rise to 2.
        clock.OnDailyReset();
        Assert.Equal(1, dailyResets); // only the start's
    }
}
