namespace Orvane;

/// <summary>The store of beaten rivals. Minimal for now: the record the duel win writes; the club subsystem builds it.</summary>
public static class SalonProgress
{
    /// <summary>Stores <paramref name="opponent"/> as beaten with mini-game <paramref name="gameId"/>.</summary>
    public static void Record(Challenger? opponent, int gameId) { }

    /// <summary>The stored beaten rivals; minimal for now: none are stored yet.</summary>
    public static List<SalonInvite> Read() => new();
}
