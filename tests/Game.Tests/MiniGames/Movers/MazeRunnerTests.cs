using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Maze runner and garden maze: the boost and its fall-back, walls that stop the ghost, coins, two templates of one ghost.</summary>
public sealed class MazeRunnerTests : ArcadeTest
{
    private Ghost Ghost => Part<Ghost>();

    /// <summary>Puts the ghost on a cell of its maze: row 3 runs open from column 3 to 9 in both.</summary>
    private void PlaceAt(int number, int column, int row)
    {
        var rb = Ghost.GetComponent<Handheld.Engine.Physics2D.Rigidbody2D>()!;
        var p = Mini.transform.position + MazeRunner.LayoutOf(number).Centre(column, row);
        rb.position = new Vector2(p.X, p.Y);
        Step(2);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    public void A_tap_dashes_at_8_times_speed_for_0125_seconds_then_glides_at_base_speed(int number)
    {
        Duel(number);
        PlaceAt(number, 3, 3);
        Assert.Equal(Vector2.Zero, Ghost._dir);
        Mini.RightArrow.Invoke();
        Assert.Equal(8f * Ghost._baseSpeed, Ghost._speed);
        Assert.Equal(new Vector2(1f, 0f), Ghost._dir);
        StepSeconds(0.15f);
        Assert.Equal(Ghost._baseSpeed, Ghost._speed);
        var x = Ghost.transform.position.X;
        StepSeconds(0.1f);
        Assert.True(Ghost.transform.position.X > x); // still gliding after the release
    }

    [Fact]
    public void A_wall_stops_the_ghost_with_one_bump_and_a_still_ghost_bumps_silently()
    {
        Duel(16);
        PlaceAt(16, 6, 3);
        for (int i = 0; i < 10; i++) { Mini.LeftArrow.Invoke(); Step(); }
        StepSeconds(5f);
        Assert.Equal(Vector2.Zero, Ghost._dir);
        Assert.Equal(1, Sounds(Ghost.WallSound));
        Assert.Equal((Ghost.WallSound, 0.32f, 1.15f), LastSound(Ghost.WallSound));
        StepSeconds(1f);
        Assert.Equal(1, Sounds(Ghost.WallSound));
    }

    [Fact]
    public void The_two_mazes_are_two_templates_of_the_same_ghost_with_their_own_layouts()
    {
        Duel(16);
        int houseCoins = Parts<Coin>().Count;
        var houseWalls = Parts<Handheld.Engine.Physics2D.BoxCollider2D>().Count;
        Assert.Equal(MazeRunner.House.All('o').Count(), houseCoins);
        Assert.Equal(MazeRunner.House.Runs().Count, houseWalls);
        StartDuel(32);
        Step();
        Assert.Equal(MazeRunner.Garden.All('o').Count(), Parts<Coin>().Count);
        Assert.Equal("MiniGame32(Clone)", Mini.name);
        Assert.NotNull(Part<Ghost>());
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void One_press_script_puts_the_ghost_in_the_same_place_at_30_and_144_frames_a_second(int fps)
    {
        Duel(16);
        PlaceAt(16, 3, 3);
        float dt = 1f / fps;
        Step(1, dt);
        var start = Ghost.transform.localPosition;
        // A press held 0.1 s, then 0.3 s of glide.
        int presses = fps / 10;
        for (int i = 0; i < presses; i++) { Mini.RightArrow.Invoke(); Step(1, dt); }
        StepSeconds(0.3f, dt);
        var moved = Ghost.transform.localPosition - start;
        // Dashing until 0.125 s after the last press, then gliding; the boost's end falls on a frame.
        float boosted = (presses - 1) * dt + Ghost.BoostSeconds;
        float total = presses * dt + 0.3f;
        float glide = MazeRunner.GhostSpeed * 60f, dash = Ghost.BoostFactor * glide;
        Assert.Equal(dash * boosted + glide * (total - boosted), moved.X, dash * dt + 0.01f);
        Assert.Equal(0f, moved.Y, 3);
    }
}
