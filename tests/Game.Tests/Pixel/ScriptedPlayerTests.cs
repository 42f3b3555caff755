using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>
/// Each pixel game is playable: a scripted player, driving only the verbs, reaches the score to beat before a slow
/// rival possibly could, and after a fast one surely would. The rival's point interval is the descriptor's
/// minTime..maxTime (these are the values proposed for the templates), scaled by rank as the duel does: rank 0
/// (slow) × 1.5 × 1.1, rank 6 (fast) ÷ 2.5 × 1.1.
/// </summary>
public class ScriptedPlayerTests
{
    private const float SlowRival = 1.5f * 1.1f;
    private const float FastRival = 1.1f / 2.5f;

    [Theory]
    [InlineData("fishing", 10, 2.2f, 4.0f)]
    [InlineData("burger", 10, 2.2f, 4.0f)]
    [InlineData("rail", 10, 1.2f, 2.4f)]
    [InlineData("shield", 10, 0.8f, 1.6f)]
    [InlineData("mirrors", 10, 0.7f, 1.4f)]
    [InlineData("dedale", 6, 3.0f, 6.0f)]
    [InlineData("dragon", 10, 1.1f, 2.2f)]
    [InlineData("quiz", 10, 0.4f, 0.8f)]
    [InlineData("sprint", 10, 1.4f, 2.8f)]
    public void The_scripted_player_beats_a_slow_rival_and_loses_to_a_fast_one(string game, int scoreToBeat, float minTime, float maxTime)
    {
        float slowest = scoreToBeat * minTime * SlowRival; // the slow rival's earliest possible win
        float fastest = scoreToBeat * maxTime * FastRival; // the fast rival's latest possible win
        for (int seed = 1; seed <= 5; seed++)
        {
            Handheld.Engine.Random.InitState(seed);
            var round = new FakeRound { scoreToBeat = scoreToBeat };
            var bot = PixelBot.For(game, round);
            bot.Frame.Enable();
            float took = bot.Play(() => round.score >= scoreToBeat, 3 * slowest);
            Assert.True(round.score >= scoreToBeat, $"{game} seed {seed}: {round.score} points in {took:F1} s");
            Assert.True(took < slowest, $"{game} seed {seed}: {took:F1} s, the slow rival could win in {slowest:F1} s");
            Assert.True(took > fastest, $"{game} seed {seed}: {took:F1} s beats even the fast rival ({fastest:F1} s)");
            Assert.Equal(scoreToBeat, round.score); // the duel's cap holds
        }
    }
}
