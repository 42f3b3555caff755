namespace Orvane;

/// <summary>The open friendship attempt of one duel. Minimal for now: its identity, game and deck.</summary>
public sealed class RivalFriendshipAttempt
{
    public string Identity { get; init; } = "";
    public int GameId { get; init; }
    public IReadOnlyList<int> Deck { get; init; } = Array.Empty<int>();
}
