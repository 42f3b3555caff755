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
    /// <summary>The rival's deck games.</summary>
    public IReadOnlyList<int> Deck { get; init; } = Array.Empty<int>();

    /// <summary>Deck games won against the rival, 0 to 3.</summary>
    public int WonCount { get; init; }
}
