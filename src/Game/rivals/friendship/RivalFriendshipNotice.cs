namespace Orvane;

/// <summary>
/// One queued friendship step for the friend book to celebrate: the rival, the stage and win count it reached,
/// the game that caused it and whether the stage rose with it.
/// </summary>
public sealed class RivalFriendshipNotice
{
    /// <summary>32 lowercase hexadecimal digits.</summary>
    public string Id { get; init; } = "";
    public string Identity { get; init; } = "";
    public RivalFriendshipStage Stage { get; init; }
    public int WonCount { get; init; }
    public int GameId { get; init; }
    public bool IsStageAdvance { get; init; }
}
