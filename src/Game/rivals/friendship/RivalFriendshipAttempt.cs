namespace Orvane;

/// <summary>The open friendship attempt of one duel: the rival, the game played and the rival's deck at the start.</summary>
public sealed class RivalFriendshipAttempt
{
    public string Identity { get; init; } = "";
    public int GameId { get; init; }
    public IReadOnlyList<int> Deck { get; init; } = Array.Empty<int>();
}
