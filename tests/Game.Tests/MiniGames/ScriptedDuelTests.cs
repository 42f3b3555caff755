using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>
/// Each starter game is playable: a scripted player that drives only the console events its template binds, and
/// sees only what the screen shows, wins a duel against a slow rival; the jump and catch games are lost against
/// a fast rival even when played well, so rank matters.
/// </summary>
public sealed class ScriptedDuelTests : ArcadeTest
{
    private const float Limit = 90f;

    /// <summary>Presses the lift about six times a second.</summary>
    private void Lifter(int frame)
    {
        if (frame % 10 == 0) Mini.One.Invoke();
    }

    /// <summary>Jumps when the nearest cactus ahead is about to reach the cowboy.</summary>
    private void Jumper(int frame)
    {
        var cowboy = Part<Cowboy>();
        if (cowboy.IsJumping) return;
        float x = cowboy.transform.position.X;
        foreach (var m in Parts<Mover>())
        {
            float dx = m.transform.position.X - x;
            if (dx > 0.12f && dx < 0.22f)
            {
                Mini.One.Invoke();
                return;
            }
        }
    }

    /// <summary>Shows the wizard under the lowest emerald still above the hoops.</summary>
    private void Catcher(int frame)
    {
        float hoop = Mini.transform.position.Y + EmeraldCatch.WizardY + EmeraldCatch.HoopY - 0.05f;
        Emerald? next = null;
        foreach (var e in Parts<Emerald>())
            if (!e.caught && e.transform.position.Y > hoop && (next is null || e.transform.position.Y < next.transform.position.Y)) next = e;
        if (next is null) return;
        bool left = next.transform.position.X < Mini.transform.position.X;
        var wizards = Part<WizardGame>();
        if (left && !wizards.wizardLeft!.activeSelf) Mini.LeftArrow.Invoke();
        if (!left && !wizards.wizardRight!.activeSelf) Mini.RightArrow.Invoke();
    }

    private Action<int> Bot(int number) => number switch
    {
        0 => Lifter,
        2 => Jumper,
        3 => Catcher,
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    /// <summary>Plays one duel to its result; true when the player won it.</summary>
    private bool PlayDuel(int number, int rank, int seed, out float seconds)
    {
        Random.InitState(seed);
        int level = scene.dataManager.GetLevel();
        rival.rank = rank;
        StartDuel(number);
        var bot = Bot(number);
        int frame = 0;
        while (character.isPlaying && frame < Limit * 60)
        {
            bot(frame++);
            Step();
        }
        seconds = frame / 60f;
        Assert.False(character.isPlaying, $"game {number}: no result after {Limit} s");
        return scene.dataManager.GetLevel() > level;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    public void The_scripted_player_beats_a_slow_rival(int number, int seed)
    {
        bool won = PlayDuel(number, rank: 0, seed, out float seconds);
        Assert.True(won, $"game {number} seed {seed}: lost after {seconds:F1} s, {player.score} to {game.challengerScore}");
        Assert.Equal(Mini.scoreToBeat, player.score);
        Assert.True(game.challengerScore < player.score);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Played_well_the_jump_and_catch_games_still_lose_to_a_fast_rival(int number, int seed)
    {
        bool won = PlayDuel(number, rank: 6, seed, out float seconds);
        Assert.False(won, $"game {number} seed {seed}: won in {seconds:F1} s against rank 6");
        Assert.Equal(Mini.scoreToBeat, game.challengerScore);
        Assert.True(player.score > Mini.scoreToBeat / 3, $"game {number}: only {player.score} points in {seconds:F1} s");
    }
}
