/*
 * Plays rounds of game 6 by invoking the console's buttons, or the ship's own method, between
 * stepped frames, then compares positions, score and sounds. The ship tests measure from the
 * height read after the round starts, so that reading must come before the first press. The
 * shooting test turns the spawners on and places one enemy itself, in line with the ship.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Side shooter: the ship's pace at any display rate, the lock, one point an enemy, what goes with the round.</summary>
public sealed class SideShooterTests : ArcadeTest
{
    private Ship Plane => Part<Ship>();

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_held_direction_moves_the_ship_as_far_at_any_frame_rate(int fps)
    {
        Random.InitState(3);
        Duel(6);
        Plane._speed = 0.01f;
        float y = Plane.transform.position.Y;
        Step(1, 1f / fps);
        // Integer division gives 15, 30 and 72 presses, half a second at each rate.
        for (int i = 0; i < fps / 2; i++)
        {
            Mini.UpArrow.Invoke();
            Step(1, 1f / fps);
        }
        Step(2, 1f / fps);
        // Half a second at the pace of 0.01 a 60th: 0.3.
        Assert.Equal(y + 0.3f, Plane.transform.position.Y, 2);
    }

    [Fact]
    public void The_ship_stays_in_its_lane_and_still_while_the_console_is_locked()
    {
        Duel(6);
        float y = Plane.transform.position.Y;
        // 300 held frames push well on after the lane's edge is reached, so the end position shows
        // the clamp at start plus limit.
        for (int i = 0; i < 300; i++)
        {
            Mini.UpArrow.Invoke();
            Step();
        }
        Assert.Equal(y + Plane.limit, Plane.transform.position.Y, 3);
        player.consolebuttonLocked = true;
        // Calls the ship directly, past the console's buttons, so the ship itself must honour the
        // lock. From the upper edge a downward move would show.
        Plane.MoveDown();
        Step(3);
        Assert.Equal(y + Plane.limit, Plane.transform.position.Y, 3);
    }

    [Fact]
    public void Shots_and_enemies_go_with_the_round_and_an_enemy_scores_once_at_its_first_touch()
    {
        Duel(6, spawners: true);
        // Picks the spawner by what its prefab carries, not by a fixed position in the list.
        var balloon = Parts<Spawner>().FindIndex(sp => sp.objectToSpawn!.GetComponent<EnemyShip>() is not null);
        SpawnAt(new Vector3(0.3f, Plane.transform.localPosition.Y, 0f), balloon);
        StepSeconds(3f);
        Assert.True(player.score > 0, "no balloon popped");
        Assert.All(Parts<MoveDirection>(), m => Assert.Same(Mini.transform, m.transform.parent));
        Assert.All(Parts<EnemyShip>(), e => Assert.Same(Mini.transform, e.transform.parent));
        // Equal counts of points and hit sounds rule out a second point for an enemy already
        // touched.
        Assert.Equal(player.score, Sounds(EnemyShip.HitSound));
        Assert.All(Parts<ArcadeFade>(), f => Assert.True(f.transform.IsChildOf(Mini.transform)));
    }
}
