using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>
/// Each pixel game is playable: a scripted player, driving only the verbs, reaches the score to beat before a slow
/// rival possibly could, and after a fast one surely would. The rival's point interval is the template's
/// minTime..maxTime (from the mini-game table), scaled by rank as the duel does: rank 0 (slow) × 1.5 × 1.1,
/// rank 6 (fast) ÷ 2.5 × 1.1.
/// </summary>
public class ScriptedPlayerTests
{
    private const float SlowRival = 1.5f * 1.1f;
    private const float FastRival = 1.1f / 2.5f;

    [Theory]
    [InlineData("fishing", 34)]
    [InlineData("burger", 35)]
    [InlineData("rail", 36)]
    [InlineData("shield", 37)]
    [InlineData("mirrors", 38)]
    [InlineData("dedale", 39)]
    [InlineData("dragon", 40)]
    [InlineData("sprint", 41)]
    [InlineData("quiz", 42)]
    public void The_scripted_player_beats_a_slow_rival_and_loses_to_a_fast_one(string game, int number)
    {
        var table = MiniGameTable.Parse(File.ReadAllText(Resources.FindDataFile(MiniGameTable.DataFile)!));
        var entry = table[number];
        Assert.True(entry.IsPixel);
        int scoreToBeat = entry.scoreToBeat;
        float minTime = entry.minTime, maxTime = entry.maxTime;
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
