namespace Orvane.Hearthkit;

/// <summary>
/// Session analytics. Minimal for now: the run entries and custom-event counts of the current session; the
/// session record, its sending and the ad data come with the publisher services.
/// </summary>
[ExecutionOrder(-15)]
public class AnalyticsManager : BaseManager
{
    public const int CustomEventCount = 64;

    /// <summary>One run of the session: its level, then its result ("WIN" or "LOSE") and data once closed.</summary>
    public sealed class GameEntry
    {
        public int level;
        public string? result;
        public string? data;
    }

    internal readonly List<GameEntry> games = new();
    internal readonly int[] customEvents = new int[CustomEventCount];
    private GameEntry? open;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.analyticsManager = this;
    }

    public void OnGameStarted(int level)
    {
        open = new GameEntry { level = level };
        games.Add(open);
    }

    public void OnGameFinished(bool levelComplete, string data)
    {
        if (open is null) return;
        open.data = data;
        open.result = levelComplete ? "WIN" : "LOSE";
        open = null;
    }

    /// <summary>Adds <paramref name="count"/> to custom event <paramref name="key"/> (0 to 63).</summary>
    public void AddCustomEvent(int key, int count)
    {
        if ((uint)key >= CustomEventCount)
        {
            Log.Error("[Analytics Manager] The custom event ID  you are trying to send is out of bounds. Please have it between 0 and 63 included", this);
            return;
        }
        customEvents[key] += count;
    }
}
