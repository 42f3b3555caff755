namespace Orvane;

/// <summary>
/// The per-rival friendship store. Minimal for now: the start-up reset and the initialisation the game calls
/// before its first frame; the rivals' subsystem builds the store itself.
/// </summary>
public static class RivalFriendshipProgress
{
    /// <summary>Raised with the identity of the rival whose progress changed.</summary>
    public static event Action<string>? Changed;

    /// <summary>The game count of the last <see cref="Initialize"/>, -1 before it.</summary>
    public static int InitializedGameCount { get; private set; } = -1;

    /// <summary>Reloads the store for a game of <paramref name="gameCount"/> mini-games.</summary>
    public static void Initialize(int gameCount) => InitializedGameCount = gameCount;

    /// <summary>
    /// Opens the friendship attempt of a duel against <paramref name="rival"/> with game <paramref name="gameId"/>;
    /// none for a game outside the catalogue. Minimal for now: nothing is recorded.
    /// </summary>
    public static RivalFriendshipAttempt? Begin(Challenger rival, int gameId, int gameCount)
    {
        if (gameId < 0 || gameId >= gameCount) return null;
        return new RivalFriendshipAttempt
        {
            Identity = RivalCartridgeDeck.Identity(rival),
            GameId = gameId,
            Deck = RivalCartridgeDeck.InspectGames(rival, gameCount),
        };
    }

    /// <summary>The progress of <paramref name="rival"/> against its deck. Minimal for now: every rival is still unknown.</summary>
    public static RivalFriendshipSnapshot Get(Challenger rival, int gameCount) =>
        new(RivalCartridgeDeck.Identity(rival), RivalFriendshipStage.Unknown) { Deck = RivalCartridgeDeck.InspectGames(rival, gameCount) };

    /// <summary>Completes an attempt as won or lost. Minimal for now: nothing is recorded.</summary>
    public static void Complete(RivalFriendshipAttempt attempt, bool won) { }

    /// <summary>Start-up reset hook: clears the entries and drops every subscriber of <see cref="Changed"/>.</summary>
    public static void Reset()
    {
        InitializedGameCount = -1;
        Changed = null;
    }
}
