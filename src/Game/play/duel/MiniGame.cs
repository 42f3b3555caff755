using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The descriptor at the root of every mini-game template: the game's identity, the pace of the rival's
/// simulated score, the score that ends a duel, the ten console button events the template binds its verbs to,
/// and the record-mode flags.
/// </summary>
public class MiniGame : OVBehaviour
{
    /// <summary>Equals the template number: friendship, first victories and the club key games by it.</summary>
    public int id = -1;
    public string mgName = "";

    /// <summary>Bounds of the rival's scoring interval in seconds; rescaled once per round by the rival's rank.</summary>
    public float minTime;
    public float maxTime = 1f;

    public int scoreToBeat;

    public PersistentEvent RightArrow = new();
    public PersistentEvent LeftArrow = new();
    public PersistentEvent UpArrow = new();
    public PersistentEvent DownArrow = new();
    public PersistentEvent BStart = new();
    public PersistentEvent BSelect = new();
    public PersistentEvent One = new();
    public PersistentEvent Two = new();
    public PersistentEvent Release = new();
    public PersistentEvent ArrowRelease = new();

    public Sprite[] miniGameGif = [];
    public bool skipTutorial;

    /// <summary>A held console button that would repeat its press every frame fires once.</summary>
    public bool singlePressAction;

    /// <summary>A record run ends when <see cref="timeBeforeEnd"/> runs out.</summary>
    public bool isTimeBased;
    public float timeBeforeEnd = 30f;

    /// <summary>The shared spawner speeds up what it creates in record runs.</summary>
    public bool canSpeedUp;
    public bool canFail;

    // True once this copy's bounds carry its round's rank scaling.
    private bool _rankScaled;

    // Runs at the copy's first active frame, after the rival's clock has started (see RivalBounds).
    public override void Start()
    {
        if (!TryRoundRank(out int rank)) return;
        minTime = ScaleByRank(minTime, rank);
        maxTime = ScaleByRank(maxTime, rank);
        _rankScaled = true;
    }

    /// <summary>
    /// The bounds of the rival's next interval. The round starts the rival's clock before this copy's first frame,
    /// where its bounds are scaled; that first draw takes the same scaled bounds, so a fast rival is fast from its
    /// first point (a one-point race is its first interval).
    /// </summary>
    public void RivalBounds(out float min, out float max)
    {
        min = minTime;
        max = maxTime;
        if (_rankScaled || !TryRoundRank(out int rank)) return;
        min = ScaleByRank(min, rank);
        max = ScaleByRank(max, rank);
    }

    // The rank that paces this round's rival: the club's invited rank, else the targeted rival's; none in record runs.
    private bool TryRoundRank(out int rank)
    {
        rank = 0;
        var character = PLAYER ? PLAYER.character : null;
        if (character && character!.isHighscoring) return false;
        if (SalonRoom.Active) rank = SalonRoom.InvitedRank;
        else if (character && character!.challengerTargeted) rank = character.challengerTargeted!.rank;
        else return false;
        return true;
    }

    /// <summary>
    /// One bound of the rival's interval for a rival of <paramref name="rank"/>: rank 0 is the slowest (× 1.65),
    /// rank 6 the fastest (× 0.44); rank 2 keeps the authored value exactly.
    /// </summary>
    public static float ScaleByRank(float value, int rank)
    {
        switch (rank)
        {
            case 0: value *= 1.5f; break;
            case 1: value *= 1.25f; break;
            case 2: return value;
            case 3: value /= 1.5f; break;
            case 4: value *= 0.5f; break;
            case 5: value /= 2.25f; break;
            case 6: value /= 2.5f; break;
        }
        return value * 1.1f;
    }
}
