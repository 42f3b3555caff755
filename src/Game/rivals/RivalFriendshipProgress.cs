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

    /// <summary>Start-up reset hook: clears the entries and drops every subscriber of <see cref="Changed"/>.</summary>
    public static void Reset()
    {
        InitializedGameCount = -1;
        Changed = null;
    }
}
