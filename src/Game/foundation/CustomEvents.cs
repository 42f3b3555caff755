namespace Orvane;

/// <summary>The game's analytics custom events, counted through <c>AnalyticsManager.AddCustomEvent(key, count)</c>.</summary>
public static class CustomEvents
{
    public const int CandyEarned = 0;
    public const int CandySpent = 1;
    /// <summary>Duel started against a rival of rank 0; add the rank (0 to 6).</summary>
    public const int DuelStartedFirstRank = 2;
    /// <summary>Number of ranks in each rank-indexed block.</summary>
    public const int RankCount = 7;
    public const int CartridgeBought = 9;
    public const int HighscoreStarted = 10;
    public const int FirstMiniGameVictory = 11;
    public const int NewHighscore = 12;
    public const int SalonOpened = 13;
    public const int SalonStarted = 14;
    public const int SalonWon = 15;
    public const int SalonLost = 16;
    public const int SalonAbandoned = 17;
    public const int DuelWonFirstRank = 18;
    public const int DuelLostFirstRank = 25;
    public const int RewardDoubled = 32;
}
