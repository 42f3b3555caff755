/*
 * Drives the rolling cube by direction number and checks its cell, its world position, the queued
 * roll and the targets. Roll starts a rotation and releases the latch at once, and a wait of 0.25
 * seconds then covers the 0.22 seconds one roll takes. A roll asked for during another goes into a
 * single queue slot and starts on landing. Tests that walk over several cells must therefore wait
 * after each roll, or they would overwrite that slot.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Cube roll: one roll per press, the board's edges and hints, the queue, cancel, targets.</summary>
public sealed class CubeRollTests : ArcadeTest
{
    private CubeCharacter Cube => Part<CubeCharacter>();

    private CubeTargetSpawner Board => Part<CubeTargetSpawner>();

    /// <summary>
    /// The values are 0 left, 1 right, 2 up and 3 down, where up adds one to z. The release is
    /// needed because the cube takes no second start until the latch is open again.
    /// </summary>
    private void Roll(int value)
    {
        Cube.StartRotation(value);
        Cube.ReleaseRotation();
    }

    [Fact]
    public void A_press_rolls_one_cell_in_022_seconds_and_lands_exactly_on_it()
    {
        Duel(29);
        var start = Cube.cubeParent!.position;
        Roll(1); // right
        Assert.True(Cube.IsRotating);
        StepSeconds(0.25f);
        Assert.False(Cube.IsRotating);
        Assert.Equal(new CubeLocation(1, 0), Cube.currentLocation);
        Assert.True(Vector3.Distance(start + new Vector3(1f, 0f, 0f), Cube.cubeParent!.position) < 1e-4f);
        Assert.Equal(1, Sounds("Refresh_Roll"));
        Assert.Equal(1, Sounds("Refresh_Land"));
    }

    [Fact]
    public void At_the_edge_a_roll_off_the_board_does_nothing_but_uses_the_latch_and_its_hint_is_off()
    {
        // The cube starts at (0, 0) and two rolls to the right bring it to x = 2, the last column.
        Duel(29);
        Roll(1);
        StepSeconds(0.25f);
        Roll(1);
        StepSeconds(0.25f);
        Assert.Equal(new CubeLocation(2, 0), Cube.currentLocation);
        Assert.False(Cube.directionHints[1].sceneObject.activeSelf);
        Assert.True(Cube.directionHints[0].sceneObject.activeSelf);
        // Called without Roll, so that the latch stays closed after a refused move.
        Cube.StartRotation(1);
        Assert.False(Cube.IsRotating);
        Assert.False(Cube.released);
        // Left is open from this cell, as its hint shows, so only the closed latch can stop this
        // roll.
        Cube.StartRotation(0); // needs a release first
        Assert.False(Cube.IsRotating);
    }

    [Fact]
    public void A_press_during_a_roll_is_queued_the_last_one_counts_and_it_starts_on_landing()
    {
        Duel(29);
        Roll(2); // up
        Roll(0); // queued: left
        Roll(3); // replaces it: down
        Assert.Equal(CubeCharacter.Direction.Down, Cube.queued);
        StepSeconds(0.25f);
        Assert.Equal(new CubeLocation(0, 1), Cube.currentLocation);
        Assert.True(Cube.IsRotating); // the queued roll started at once
        StepSeconds(0.25f);
        // Up and then down ends where it began; had the queue kept left, the cube would be at (-1,
        // 1).
        Assert.Equal(new CubeLocation(0, 0), Cube.currentLocation);
    }

    [Fact]
    public void Cancel_drops_the_queue_and_puts_the_cube_back_where_the_roll_began()
    {
        Duel(29);
        var start = Cube.cubeParent!.position;
        var rotation = Cube.cubeParent!.rotation;
        Roll(1);
        Roll(2);
        StepSeconds(0.1f);
        Mini.Two.Invoke();
        Assert.False(Cube.IsRotating);
        Assert.Equal(CubeCharacter.Direction.Default, Cube.queued);
        Assert.Equal(start, Cube.cubeParent!.position);
        Assert.Equal(rotation, Cube.cubeParent!.rotation);
        // Longer than a whole roll, so neither the cancelled roll nor the queued one can still be
        // under way unseen.
        StepSeconds(0.3f);
        Assert.Equal(new CubeLocation(0, 0), Cube.currentLocation);
    }

    [Fact]
    public void Reaching_the_target_scores_and_the_next_target_is_elsewhere_never_the_centre_first()
    {
        Duel(29);
        var target = Board.TargetLocation;
        Assert.False(target.Equals(new CubeLocation(0, 0)));
        // Walk to the target: x first, then z.
        while (Cube.currentLocation.xLocation != target.xLocation)
        {
            Roll(target.xLocation > Cube.currentLocation.xLocation ? 1 : 0);
            StepSeconds(0.25f);
        }
        while (Cube.currentLocation.zLocation != target.zLocation)
        {
            Roll(target.zLocation > Cube.currentLocation.zLocation ? 2 : 3);
            StepSeconds(0.25f);
        }
        Assert.Equal(1, player.score);
        Assert.False(Board.TargetLocation.Equals(target));
        Assert.Equal(1, Sounds("Refresh_Target"));
    }
}
