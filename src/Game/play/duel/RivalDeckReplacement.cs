namespace Orvane;

/// <summary>Swaps one game of a rival's deck for another, for rivals whose authored deck changed after release.</summary>
public class RivalDeckReplacement : Component
{
    public int previousGame;
    public int newGame;

    /// <summary>
    /// Replaces <see cref="previousGame"/> by <see cref="newGame"/> in the deck and in the undrawn bag; the new game
    /// is drawable at once even when the replaced one had been drawn already. Returns whether the deck changed.
    /// </summary>
    public bool Apply(RivalCartridgeDeck.State state)
    {
        var games = state.games;
        if (games.Contains(newGame)) return false;
        int i = games.IndexOf(previousGame);
        if (i < 0) return false;
        games[i] = newGame;
        state.remaining ??= new List<int>();
        int r = state.remaining.IndexOf(previousGame);
        if (r >= 0) state.remaining[r] = newGame;
        if (!state.remaining.Contains(newGame)) state.remaining.Add(newGame);
        return true;
    }
}
