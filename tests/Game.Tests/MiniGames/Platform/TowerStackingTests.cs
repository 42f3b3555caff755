/*
 * Plays game 12 and checks the life of a block: it falls under control, lands on the top or is
 * lost, and the next one takes over. The tower object holds the controlled body, while the flag on
 * each block's snapping part tells which one is the top. Tests set the body's position and
 * velocity directly to force a landing or a miss, then read the score, the new top and the camera.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.MiniGames;

/// <summary>Tower stacking: a block that lands on the top snaps and climbs the camera; blocks that miss; steering by frame time.</summary>
public sealed class TowerStackingTests : ArcadeTest
{
    private TowerGame Tower => Part<TowerGame>();

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// Exactly one block may accept a landing; Single throws if there is none or more than one.
    /// </summary>
    private Snaper Top => Parts<Snaper>().Single(s => s._canSnap);

    /// <summary>Drops the controlled block right above the top, fast enough to land at once.</summary>
    private void LandOnTop()
    {
        var block = Tower.blocControlled!;
        // This leaves a gap of 0.02 above contact, which the block crosses in about 0.02 s at a
        // speed of 1.
        block.position = Xy(Top.transform.position) + new Vector2(0f, TowerStacking.BlocSize.Y + 0.02f);
        block.velocity = new Vector2(0f, -1f);
        StepSeconds(0.15f);
    }

    [Fact]
    public void The_first_block_comes_at_the_first_frame_falling_slowly_under_control()
    {
        Duel(12);
        var block = Tower.blocControlled!;
        Assert.NotNull(block);
        Assert.InRange(block.gravityScale, 0.0075f, 0.025f);
        Assert.InRange(block.transform.localPosition.X, -0.17f, 0.17f);
        Assert.Contains(block.GetComponent<SpriteRenderer>()!.color, TowerStacking.Colours);
    }

    [Fact]
    public void Each_landed_block_scores_freezes_becomes_the_top_and_the_camera_climbs_006()
    {
        Duel(12);
        var cam = Tower.miniGameCam!;
        float y0 = cam.position.Y;
        var oldTop = Top;
        var first = Tower.blocControlled!.sceneObject;
        LandOnTop();
        Assert.Equal(1, player.score);
        Assert.Same(first, Top.sceneObject);
        Assert.False(oldTop._canSnap);
        Assert.Equal(Snaper.LandedTint, oldTop.GetComponent<SpriteRenderer>()!.color);
        // A landed block loses its body, so later hits cannot push it.
        Assert.Null(first.GetComponent<Rigidbody2D>());
        Assert.NotSame(first, Tower.blocControlled!.sceneObject);

        // A second landing during the climb finishes the first climb before starting its own.
        LandOnTop();
        Assert.Equal(2, player.score);
        StepSeconds(0.6f);
        // Both climbs must count in full: a second one started from a half-finished first would
        // end too low.
        Assert.Equal(y0 + 2 * Snaper.CameraClimb, cam.position.Y, 3);
    }

    [Fact]
    public void A_block_touching_a_lower_block_scores_nothing_and_one_below_the_kill_line_is_lost()
    {
        Duel(12);
        LandOnTop();
        var lower = Parts<Snaper>().First(s => !s._canSnap);
        var block = Tower.blocControlled!;
        // It comes from 0.3 to the side and moves left, touching the lower block without coming
        // down on the top.
        block.position = Xy(lower.transform.position) + new Vector2(0.3f, 0f);
        block.velocity = new Vector2(-1f, 0f);
        StepSeconds(0.1f);
        Assert.Equal(1, player.score);
        // A miss by touch does not end the block's turn; it stays under control until it passes
        // the kill line.
        Assert.Same(block, Tower.blocControlled);

        block.position = new Vector2(block.position.X, Tower.killPos!.position.Y - 0.1f);
        Step(2);
        Assert.NotSame(block, Tower.blocControlled);
        Assert.False(block); // its body is gone, the block stays where it was lost
        Assert.Equal(1, player.score);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Steering_moves_the_block_024_a_second_sideways_and_048_down_at_any_frame_rate(int fps)
    {
        Duel(12);
        var block = Tower.blocControlled!;
        // Without gravity, steering alone accounts for the distance measured.
        block.gravityScale = 0f;
        float dt = 1f / fps;
        Step(1, dt);
        var start = block.position;
        // Half a second of presses, 15 at 30 frames a second or 72 at 144, gives 0.24 * 0.5 = 0.12
        // sideways and 0.48 * 0.5 = 0.24 down.
        for (int i = 0; i < fps / 2; i++)
        {
            Mini.RightArrow.Invoke();
            Mini.DownArrow.Invoke();
            Step(1, dt);
        }
        // Two steps without presses let the last steering reach the body's position before it is
        // read.
        Step(2, dt);
        var moved = block.position - start;
        Assert.Equal(0.12f, moved.X, 2);
        Assert.Equal(-0.24f, moved.Y, 2);
    }
}
