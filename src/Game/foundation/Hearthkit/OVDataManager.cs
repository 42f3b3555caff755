/*
 * Each accessor reads or writes ADataManager under one of the key constants, and no value is
 * cached in a field, so a change shows on the next read. The hub drives the counters: its Start
 * raises the launch count, an opened run raises the game count, and a finished run reaches
 * IncrementLevelPlayed. Ad counts and won levels then pass through CheckMmpEvent, which compares
 * them with the milestone arrays and remembers what was sent under its own stored flags.
 * SoundManager reads the same sound keys directly from Preferences, so keys and defaults are
 * shared between the two classes.
 */
namespace Orvane.Hearthkit;

/// <summary>
/// The platform's own preferences: launch, game and ad counters with their attribution milestones, the language,
/// the sound and vibration switches, the A/B sample, ad revenue sums and the developer-window flag.
/// Every value goes through <see cref="ADataManager"/>.
/// </summary>
[ExecutionOrder(-15)]
public class OVDataManager : BaseManager
{
    /// <summary>
    /// These strings name data already stored on players' devices; changing one makes the existing
    /// value unreachable and the default is read instead.
    /// </summary>
    public static readonly string PLAYER_LAUNCH_COUNT = "OV_PLAYER_LAUNCH_COUNT";
    public static readonly string PLAYER_GAME_COUNT = "OV_PLAYER_GAME_COUNT";
    public static readonly string ADVERTISING_ID = "ADVERTISING_ID";
    public static readonly string VIBRATION = "VIBRATION";
    public static readonly string SOUNDEFFECT = "SOUNDEFFECT";
    public static readonly string SOUNDEFFECT_VOLUME = "SOUNDEFFECT_VOLUME";
    public static readonly string SOUNDMUSIC = "SOUNDMUSIC";
    public static readonly string SOUNDMUSIC_VOLUME = "SOUNDMUSIC_VOLUME";
    public static readonly string PLAYER_SAMPLE = "OV_PLAYER_SAMPLE";
    public static readonly string SLATEFERN_REVENUE = "SLATEFERN_REVENUE";
    public static readonly string LANGUAGE = "LANGUAGE";
    public static readonly string INTERSTITIALS_NB = "INTERSTITIALS_NB";
    public static readonly string REWARDEDS_NB = "REWARDEDS_NB";
    public static readonly string TIMESTAMP = "TIMESTAMP";
    public static readonly string DEBUG_OPENED = "DEBUG_OPENED";
    /// <summary>
    /// A prefix, not a whole key: the event name follows it, as in
    /// "MMP_EVENT_10_interstitials_watched".
    /// </summary>
    public static readonly string MMP_EVENT = "MMP_EVENT_";

    public static readonly bool DEFAULT_VIBRATION = true;
    /// <summary>
    /// SoundManager passes the sound defaults to its own reads, so both classes give the same
    /// answer before the player has chosen.
    /// </summary>
    public static readonly bool DEFAULT_SOUNDEFFECT = true;
    public static readonly bool DEFAULT_SOUNDMUSIC = true;
    public static readonly string DEFAULT_LANGUAGE = "EN";

    /// <summary>
    /// Milestones are matched by equality, not by "at least": a value added below a player's
    /// current ad count is not reached later.
    /// </summary>
    private readonly int[] _interstitialsWatchedMilestones = [10, 15, 20];
    private readonly int[] _rewardedsWatchedMilestones = [2, 5, 7];
    private readonly int[] _levelsReachedMilestones = [3, 5, 7, 10, 15, 20, 25, 30, 40, 50, 100, 150, 200, 250, 300, 400, 500];

    public override void Awake()
    {
        // The hub sets OVMANAGER in its own Awake, so that must have run first; with no
        // registration the hub's Start logs an error and counts no launch.
        if (OVMANAGER) OVMANAGER.dataManager = this;
        // The first launch's time, never overwritten.
        if (!ADataManager.HasKey(TIMESTAMP)) ADataManager.SetInt(TIMESTAMP, GetTimestamp());
    }

    // ---- launches and games ----

    public int GetPlayerLaunchCount() => ADataManager.GetInt(PLAYER_LAUNCH_COUNT);
    public void SetPlayerLaunchCount(int amount) => ADataManager.SetInt(PLAYER_LAUNCH_COUNT, amount);
    /// <summary>
    /// The hub calls this in Start and reads the count back just after, to compare it with its
    /// launch milestone.
    /// </summary>
    public void IncrementPlayerLaunchCount() => SetPlayerLaunchCount(GetPlayerLaunchCount() + 1);

    public int GetPlayerGameCount() => ADataManager.GetInt(PLAYER_GAME_COUNT);
    public void SetPlayerGameCount(int amount) => ADataManager.SetInt(PLAYER_GAME_COUNT, amount);
    /// <summary>
    /// Counts runs opened, not finished: the hub calls it from OnGameStarted, which ignores a start
    /// while a run is open.
    /// </summary>
    public void IncrementPlayerGameCount() => SetPlayerGameCount(GetPlayerGameCount() + 1);

    // ---- identity and samples ----

    public string GetAdvertisingId() => ADataManager.GetString(ADVERTISING_ID);
    public void SetAdvertisingId(string id) => ADataManager.SetString(ADVERTISING_ID, id);

    public string GetPlayerSample() => ADataManager.GetString(PLAYER_SAMPLE);
    public void SetPlayerSample(string sample) => ADataManager.SetString(PLAYER_SAMPLE, sample);
    public bool HasPlayerSample() => ADataManager.HasKey(PLAYER_SAMPLE);
    public void DeletePlayerSample() => ADataManager.DeleteKey(PLAYER_SAMPLE);

    // ---- switches and volumes ----

    public bool GetVibration() => ADataManager.GetBool(VIBRATION, DEFAULT_VIBRATION);
    public void SetVibration(bool enable) => ADataManager.SetBool(VIBRATION, enable);

    /// <summary>The effects switch; also false when the effects volume is exactly 0.</summary>
    public bool GetSoundEffect() => ADataManager.GetBool(SOUNDEFFECT, DEFAULT_SOUNDEFFECT) && GetSoundEffectVolume() != 0f;
    public void SetSoundEffect(bool enable) => ADataManager.SetBool(SOUNDEFFECT, enable);
    /// <summary>
    /// Inverts what GetSoundEffect reports, volume included, so at volume 0 it stores true whatever
    /// the switch held.
    /// </summary>
    public void ToggleSoundEffect() => SetSoundEffect(!GetSoundEffect());

    public float GetSoundEffectVolume() => ADataManager.GetFloat(SOUNDEFFECT_VOLUME, 1f);
    /// <summary>
    /// Stored as given, with no clamping; exactly 0 makes GetSoundEffect false but leaves the
    /// switch itself unchanged.
    /// </summary>
    public void SetSoundEffectVolume(float volume) => ADataManager.SetFloat(SOUNDEFFECT_VOLUME, volume);

    /// <summary>The music switch (the volume is not tested here).</summary>
    public bool GetSoundMusic() => ADataManager.GetBool(SOUNDMUSIC, DEFAULT_SOUNDMUSIC);
    public void SetSoundMusic(bool enable) => ADataManager.SetBool(SOUNDMUSIC, enable);
    /// <summary>
    /// Changes the stored switch only; SoundManager.ToggleMusic is the one that also pauses or
    /// resumes the playing source.
    /// </summary>
    public void ToggleSoundMusic() => SetSoundMusic(!GetSoundMusic());

    public float GetSoundMusicVolume() => ADataManager.GetFloat(SOUNDMUSIC_VOLUME, 1f);
    public void SetSoundMusicVolume(float volume) => ADataManager.SetFloat(SOUNDMUSIC_VOLUME, volume);

    // ---- language ----

    public string GetLanguage() => ADataManager.GetString(LANGUAGE, DEFAULT_LANGUAGE);
    public void SetLanguage(string lang) => ADataManager.SetString(LANGUAGE, lang);
    /// <summary>
    /// GetLanguage answers "EN" when nothing is stored, so only this tells a stored language from
    /// the default.
    /// </summary>
    public bool HasLanguage() => ADataManager.HasKey(LANGUAGE);

    // ---- ad revenue and counters ----

    public Dictionary<string, double> GetSlatefernRevenue() => ADataManager.GetObject<Dictionary<string, double>>(SLATEFERN_REVENUE, "{}");
    /// <summary>
    /// Replaces the whole stored dictionary, so pass every sum, not just the changed one.
    /// </summary>
    public void SetSlatefernRevenue(Dictionary<string, double> dict) => ADataManager.SetObject(SLATEFERN_REVENUE, dict);

    public int GetInterstitialsNb() => ADataManager.GetInt(INTERSTITIALS_NB);

    public void IncrementInterstitialsNb()
    {
        int n = GetInterstitialsNb() + 1;
        // Stored before the milestone check, so the new count is kept even if sending the event
        // fails.
        ADataManager.SetInt(INTERSTITIALS_NB, n);
        CheckMmpEvent(n, _interstitialsWatchedMilestones, "_interstitials_watched");
    }

    public int GetRewardedsNb() => ADataManager.GetInt(REWARDEDS_NB);

    public void IncrementRewardedsNb()
    {
        int n = GetRewardedsNb() + 1;
        ADataManager.SetInt(REWARDEDS_NB, n);
        CheckMmpEvent(n, _rewardedsWatchedMilestones, "_rewardeds_watched");
    }

    /// <summary>Called by the hub when a run ends: the level milestone on a win, then "ov_level_finished".</summary>
    public void IncrementLevelPlayed(int level, bool win)
    {
        // The level is a number reached, not a counter, so replaying level 5 matches again; the
        // sent flag in CheckMmpEvent stops the repeat.
        if (win) CheckMmpEvent(level, _levelsReachedMilestones, "_level_reached");
        AnalyticsSdk.LogEvent("ov_level_finished");
    }

    // ---- time ----

    /// <summary>Whole seconds since 1970-01-01 UTC.</summary>
    public int GetTimestamp() => (int)(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000);

    /// <summary>
    /// Seconds since the time Awake stored on the first launch, by the device's clock: stored 1000
    /// and now 1600 give 600.
    /// </summary>
    public int GetDiffTimestamp() => GetTimestamp() - ADataManager.GetInt(TIMESTAMP);

    // ---- developer window ----

    public bool GetDebugWindowOpened() => ADataManager.GetBool(DEBUG_OPENED);
    public void SetDebugWindowOpened(bool value) => ADataManager.SetBool(DEBUG_OPENED, value);

    // ---- attribution milestones ----

    public bool IsMmpEventSent(string name) => ADataManager.GetBool(MMP_EVENT + name);
    /// <summary>
    /// Storing false makes CheckMmpEvent treat that milestone as unsent, so the next match sends it
    /// again.
    /// </summary>
    public void SetMmpEventSent(string name, bool value) => ADataManager.SetBool(MMP_EVENT + name, value);

    /// <summary>
    /// At the first milestone equal to <paramref name="value"/>: sends the attribution event (value + endString) and
    /// its analytics twin ("ov_" + name) once per install; a milestone already sent is never sent again.
    /// </summary>
    public void CheckMmpEvent(int value, int[] milestones, string endString)
    {
        foreach (int m in milestones)
        {
            // With value 7 and milestones 2, 5, 7, the first two are skipped and the third gives
            // "7_rewardeds_watched"; value 6 matches none and nothing is sent.
            if (m != value) continue;
            // The invariant culture keeps the digits and sign independent of the device's
            // language, since this name is both the event and part of the stored key.
            string name = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + endString;
            if (!IsMmpEventSent(name))
            {
                if (OVMANAGER && OVMANAGER.mmpManager) OVMANAGER.mmpManager.SendEvent(name);
                SetMmpEventSent(name, true);
                AnalyticsSdk.LogEvent("ov_" + name);
            }
            // Leaves after the first match, sent or not, so a milestone listed twice has no
            // further effect.
            return;
        }
    }
}
