/*
 * Plays nine pixel games with a scripted bot and checks the final score and a hash of the canvas
 * against pinned values. Replay seeds the shared random generator, builds the round and bot, hands
 * some frames their art, plays for a fixed time, then renders and hashes the pixels. The theory
 * replays each game twice, which tells a run that doesn't repeat itself from one that repeats but
 * has moved away from the pinned result.
 */
using Handheld.Content.Pixel;
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>
/// Replays: a seed and a scripted player give the same score and the same picture every time. The pinned values
/// were taken from a run judged right by eye; a change to the rules, the painting or the art shows up here.
/// </summary>
public class ReplayGoldenTests
{
    private static (int score, ulong hash) Replay(string game, int seed, float seconds)
    {
        // Seeding comes before the bot is built, so a random draw made during setup is repeated
        // too.
        Handheld.Engine.Random.InitState(seed);
        var round = new FakeRound { recordRun = true };
        var bot = PixelBot.For(game, round);
        // Frames of other types match no case and play as PixelBot built them.
        switch (bot.Frame)
        {
            case DragonTourFrame d:
                d.backdrop = DragonTourArt.Backdrop();
                d.tower = DragonTourArt.Tower();
                d.peasant = DragonTourArt.Peasant();
                d.armored = DragonTourArt.Armored();
                break;
            case SprintFrame s:
                s.backdrop = SprintArt.Backdrop();
                s.runnerFrames = SprintArt.RunnerFrames();
                break;
            case MonsterFrame m:
                m.creatures = MonsterArt.Creatures();
                break;
        }
        bot.Frame.Enable();
        // The stop condition is never true, so the time limit ends the play whatever the score.
        bot.Play(() => false, seconds);
        bot.Frame.Render();
        var pixels = bot.Frame switch
        {
            PixelArcadeFrame a => a.canvas!.Pixels,
            DedaleFrame d => d.canvas!.Pixels,
            DragonTourFrame d => d.canvas!.Pixels,
            SprintFrame s => s.canvas!.Pixels,
            MonsterFrame m => m.canvas!.Pixels,
            _ => throw new InvalidOperationException(),
        };
        return (round.score, PixelHash.Of(pixels));
    }

    [Theory]
    [InlineData("fishing", 4, 0xA01C3BCBF5003188UL)]
    [InlineData("burger", 3, 0xD98988BE4539C665UL)]
    [InlineData("rail", 5, 0xBF216865AFCE5384UL)]
    [InlineData("shield", 10, 0x8164A10A1805D34DUL)]
    [InlineData("mirrors", 12, 0x4EC2D016E328FC3CUL)]
    [InlineData("dedale", 2, 0x905B5F1802E6495FUL)]
    [InlineData("dragon", 8, 0x7BABCDDC2873D928UL)]
    [InlineData("quiz", 20, 0xF8043E6C5F4306E3UL)]
    [InlineData("sprint", 5, 0x89D0FF6634391BA1UL)]
    public void A_replay_gives_the_same_score_and_picture(string game, int score, ulong hash)
    {
        var first = Replay(game, 2024, 9.5f);
        var second = Replay(game, 2024, 9.5f);
        // The tuples compare by value, so state left over from the first run would show here,
        // before the pinned values are looked at.
        Assert.Equal(first, second);
        Assert.Equal(score, first.score);
        Assert.Equal(hash, first.hash);
    }
}
