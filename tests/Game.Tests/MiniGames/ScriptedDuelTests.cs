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

    /// <summary>Tilts the stream so the drops cross the nearest fly's height where it flies.</summary>
    private void Sprayer(int frame)
    {
        Fly? target = null;
        foreach (var f in Parts<Fly>())
            if (f.transform.position.X > Mini.transform.position.X - 0.7f && f.transform.position.X < Mini.transform.position.X + 1.45f
                && (target is null || f.transform.position.X < target.transform.position.X)) target = f;
        if (target is null) return;
        Pee? near = null;
        foreach (var d in Parts<Pee>())
            if (near is null || MathF.Abs(d.transform.position.X - target.transform.position.X) < MathF.Abs(near.transform.position.X - target.transform.position.X)) near = d;
        if (near is null || MathF.Abs(near.transform.position.X - target.transform.position.X) > 0.25f) { Mini.UpArrow.Invoke(); return; }
        float dy = target.transform.position.Y - near.transform.position.Y;
        if (dy > 0.02f) Mini.UpArrow.Invoke();
        else if (dy < -0.02f) Mini.DownArrow.Invoke();
    }

    /// <summary>Steers the falling brick over the top of the tower, then pushes it down.</summary>
    private void Stacker(int frame)
    {
        var tower = Part<TowerGame>();
        var block = tower.blocControlled;
        if (!block) return;
        var top = Parts<Snaper>().FirstOrDefault(s => s._canSnap);
        if (top is null) return;
        float dx = top.transform.position.X - block!.transform.position.X;
        if (dx > 0.01f) Mini.RightArrow.Invoke();
        else if (dx < -0.01f) Mini.LeftArrow.Invoke();
        else Mini.DownArrow.Invoke();
    }

    private int walking;

    /// <summary>Walks under the coconut that will come down to the basket first, where it will come down.</summary>
    private void Basket(int frame)
    {
        var carrier = Part<CoconutCharacter>();
        float basketY = carrier.transform.position.Y + CoconutBasket.BasketCentre.Y;
        float g = -Handheld.Engine.Physics.Physics.gravity.Y;
        float best = float.MaxValue, targetX = carrier.transform.position.X;
        foreach (var c in Parts<CoconutObject>())
        {
            var v = c.GetComponent<Handheld.Engine.Physics.Rigidbody>()!.velocity;
            float h = c.transform.position.Y - basketY;
            float disc = v.Y * v.Y + 2f * g * h;
            if (disc < 0f) continue;
            float t = (v.Y + MathF.Sqrt(disc)) / g;
            if (t < best) { best = t; targetX = c.transform.position.X + v.X * t; }
        }
        float dx = targetX - carrier.transform.position.X;
        int want = dx > 0.15f ? 1 : dx < -0.15f ? -1 : 0;
        if (want == walking) return;
        walking = want;
        if (want > 0) Mini.RightArrow.Invoke();
        else if (want < 0) Mini.LeftArrow.Invoke();
        else Mini.ArrowRelease.Invoke();
    }

    /// <summary>Kicks the pack whenever the flyer sinks below the next orb's height.</summary>
    private void Pilot(int frame)
    {
        var flyer = Part<JetpackCharacter>();
        float x = flyer.transform.position.X, y = flyer.transform.position.Y;
        float targetY = Mini.transform.position.Y;
        float nearest = float.MaxValue;
        foreach (var o in Parts<JetpackSphere>())
        {
            float dx = o.transform.position.X - x;
            if (dx > -0.4f && dx < nearest) { nearest = dx; targetY = o.transform.position.Y; }
        }
        if (y < targetY - 0.1f && flyer._rb!.velocity.Y < 1.5f) Mini.One.Invoke();
    }

    /// <summary>Shoots from the top half of the jump, where a shot drops through the ring.</summary>
    private void Shooter(int frame)
    {
        var p = Part<BasketPlayer>();
        float bottom = Mini.transform.position.Y + Basketball.PlayerPosition.Y;
        if (p._canShoot && p.transform.position.Y > bottom + 0.3f) Mini.One.Invoke();
    }

    /// <summary>Swings when the pitched ball is over the plate.</summary>
    private void Batter(int frame)
    {
        var b = Part<Bonome>();
        if (b.ball && !b.ball!.isHit && b.ball.transform.position.X < Mini.transform.position.X - 0.2f) Mini.One.Invoke();
    }

    /// <summary>Kicks straight when the keeper has run out of the middle.</summary>
    private void Kicker(int frame)
    {
        var keeper = Part<GoalKeeper>();
        if (Part<Orvane.Shooter>()._canShoot && MathF.Abs(keeper.transform.position.X - Mini.transform.position.X) > 0.42f) Mini.One.Invoke();
    }

    /// <summary>Taps about six times a second while the bar holds, and rests when it runs low.</summary>
    private void Sprinter(int frame)
    {
        var d = Part<Dino>();
        if (frame % 9 == 0 && !d.IsExhausted && d.Stamina > 0.2f) Mini.One.Invoke();
    }

    /// <summary>Answers the rival's shown hand with the symbol that beats it.</summary>
    private void Hands(int frame)
    {
        var g = Part<RockPaperScissors>();
        if (!g.CanPlay || frame % 12 != 0) return;
        int answer = RockPaperScissors.Beating(g.RivalSymbol);
        (answer == 0 ? Mini.LeftArrow : answer == 1 ? Mini.UpArrow : Mini.RightArrow).Invoke();
    }

    private Action<int> Bot(int number) => number switch
    {
        0 => Lifter,
        2 => Jumper,
        3 => Catcher,
        11 => Sprayer,
        12 => Stacker,
        14 => Basket,
        15 => Pilot,
        5 => Shooter,
        7 => Batter,
        8 => Kicker,
        9 => Sprinter,
        10 => Hands,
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
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 1)]
    [InlineData(5, 1)]
    [InlineData(7, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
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

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    public void Played_well_the_later_games_lose_to_a_fast_rival(int number)
    {
        bool won = PlayDuel(number, rank: 6, seed: 1, out float seconds);
        Assert.False(won, $"game {number}: won in {seconds:F1} s against rank 6");
        Assert.Equal(Mini.scoreToBeat, game.challengerScore);
        Assert.True(player.score > 0, $"game {number}: no point in {seconds:F1} s");
    }
}
