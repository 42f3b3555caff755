namespace Orvane;

/// <summary>How far a rival's friendship has come.</summary>
public enum RivalFriendshipStage
{
    Unknown = 0,
    Pal = 1,
    Friend = 2,
    Bff = 3,
}

/// <summary>The read-only view of one rival's friendship progress. Minimal for now: its stage.</summary>
public readonly record struct RivalFriendshipSnapshot(string Identity, RivalFriendshipStage Stage);
