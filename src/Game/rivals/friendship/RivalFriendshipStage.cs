namespace Orvane;

/// <summary>How far a rival's friendship has come; <see cref="Unknown"/> for a rival never played.</summary>
public enum RivalFriendshipStage
{
    Unknown = 0,
    Pal = 1,
    Friend = 2,
    Bff = 3,
}

/// <summary>The read-only view of one rival's friendship progress, measured against its three-game deck.</summary>
public readonly record struct RivalFriendshipSnapshot(string Identity, RivalFriendshipStage Stage)
{
    /// <summary>The rival's deck games (a copy).</summary>
    public IReadOnlyList<int> Deck { get; init; } = Array.Empty<int>();

    /// <summary>Deck games won against the rival, 0 to 3.</summary>
    public int WonCount { get; init; }

    /// <summary>How many of the rival's facts the player has learnt (0, 1 or 3).</summary>
    public int RevealedTraits { get; init; }

    /// <summary>Games played against the rival; none without an entry.</summary>
    public IReadOnlySet<int>? Played { get; init; }

    /// <summary>Games won against the rival; none without an entry.</summary>
    public IReadOnlySet<int>? Won { get; init; }

    public bool HasWon(int id) => Won is not null && Won.Contains(id);

    /// <summary>Every won game counts as played.</summary>
    public bool HasPlayed(int id) => HasWon(id) || (Played is not null && Played.Contains(id));
}
