/*
 * Flies the ship through the star chase, on game 28, and checks its speed, its bounds and the
 * streak of rings. Arrow events set a held direction that lasts until ArrowRelease, and the ship's
 * rigidbody shows the resulting velocity. Walls are spawned by the test at a chosen depth, and
 * each ring is moved onto the ship or away from it. A ring collected raises the streak and the
 * pitch, and a ring missed sets the streak to zero.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics;

namespace Orvane.Tests.MiniGames;

/// <summary>Star chase: steering and braking, the bounds, rings collected and missed, the combo's pitch and reset.</summary>
public sealed class StarChaseTests : ArcadeTest
{
    private Starship Ship => Part<Starship>();

    private Rigidbody Body => Ship.GetComponent<Rigidbody>()!;

    /// <summary>
    /// The ring flag is set before the wall's first step, so the wall already knows its kind when
    /// it begins to run.
    /// </summary>
    private WallStarship WallAt(float z, bool ring = true)
    {
        var wall = SpawnAt(new Vector3(0f, 0f, z)).GetComponent<WallStarship>()!;
        wall.isCircle = ring;
        return wall;
    }

    [Fact]
    public void A_held_direction_speeds_the_ship_to_full_and_letting_go_brakes_it()
    {
        Duel(28);
        Mini.RightArrow.Invoke();
        StepSeconds(0.1f);
        // A tenth of a second at 60 gives 6, and the range allows for physics steps that do not
        // fall on frame ends. Full speed comes after about 0.17 seconds.
        Assert.InRange(Body.velocity.X, 4f, 7f); // 60 a second squared toward 10
        StepSeconds(0.3f);
        Assert.Equal(10f, Body.velocity.X, 2);
        Mini.ArrowRelease.Invoke();
        StepSeconds(0.1f);
        // Braking takes off 4.8 in this time, leaving about 5.2; the ship stands still after about
        // 0.21 seconds.
        Assert.InRange(Body.velocity.X, 4.5f, 6f); // braking at 48
        StepSeconds(0.3f);
        Assert.Equal(0f, Body.velocity.X, 3);
    }

    [Fact]
    public void Locked_buttons_brake_the_ship_while_the_model_still_tilts_to_the_held_direction()
    {
        Duel(28);
        Mini.UpArrow.Invoke();
        StepSeconds(0.3f);
        // No release was sent, so up is still held; the lock takes it from the movement but not
        // from the tilt.
        player.consolebuttonLocked = true;
        StepSeconds(0.5f);
        Assert.Equal(0f, Body.velocity.Y, 3);
        Assert.True(Ship.shipMesh!.localRotation != Quaternion.Identity);
    }

    [Fact]
    public void At_the_right_bound_with_right_held_the_ship_stays_at_7_at_depth_12()
    {
        Duel(28);
        Mini.RightArrow.Invoke();
        StepSeconds(2f);
        Assert.Equal(Starship.Bound, Ship.transform.localPosition.X, 3);
        Assert.Equal(Starship.Depth, Ship.transform.localPosition.Z, 3);
        Assert.Equal(0f, Body.velocity.X, 3);
    }

    [Fact]
    public void Rings_build_a_streak_whose_pitch_climbs_to_13_and_a_miss_resets_it()
    {
        Duel(28);
        for (int i = 1; i <= 7; i++)
        {
            var wall = WallAt(Starship.Depth + 2f);
            Step();
            // Without its tween the wall stays where it is, and the ring can be placed just ahead
            // of the ship.
            Handheld.Engine.Tweening.TweenTargetExtensions.KillTweens(wall.transform);
            wall.shipCircle!.transform.position = Ship.transform.position + new Vector3(0f, 0f, 0.5f);
            Step(3);
            Assert.Equal(i, Ship.Streak);
            Assert.True(wall.Resolved);
            var combo = LastSound("Refresh_Ring");
            // The first ring plays at 1, the third at 1.12, and the sixth and later ones at 1.3.
            Assert.Equal(1f + 0.06f * Math.Min(i - 1, 5), combo.pitch, 4);
        }
        Assert.Equal(7, player.score);
        var missed = WallAt(Starship.Depth + 3f);
        Step();
        // Only the ring is moved aside; the wall still flies past the ship, and that passing is
        // what settles the miss.
        missed.shipCircle!.transform.localPosition = new Vector3(6f, 6f, 0f); // far from the ship
        StepSeconds(1f);
        Assert.True(missed.Resolved);
        Assert.Equal(0, Ship.Streak);
        Assert.Equal(1, Sounds("Refresh_Miss"));
    }

    [Fact]
    public void A_wall_without_a_ring_never_counts_a_miss()
    {
        Duel(28);
        var wall = WallAt(Starship.Depth + 3f, ring: false);
        StepSeconds(1.5f);
        Assert.False(wall.shipCircle!.activeSelf);
        Assert.Equal(0, Sounds("Refresh_Miss"));
        // A wall without a ring has nothing to settle, so it stays unresolved even after it has
        // gone by.
        Assert.False(wall.Resolved);
    }
}
