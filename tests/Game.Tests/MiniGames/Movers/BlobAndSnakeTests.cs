using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Blob mover and snake: latched directions, the blob's facing, apples and the tail that follows anchor to anchor.</summary>
public sealed class BlobAndSnakeTests : ArcadeTest
{
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_blob_keeps_its_latched_direction_at_its_speed_at_any_frame_rate(int fps)
    {
        Duel(20);
        var blob = Part<Blob>();
        float dt = 1f / fps;
        Step(1, dt);
        var start = blob.transform.localPosition;
        Mini.UpArrow.Invoke(); // one press, then nothing held
        StepSeconds(0.1f, dt);
        Step(2, dt);
        // The blob's steps land at the physics steps: the same ground at any rate, give or take one step and frame.
        Assert.Equal((0.1f + 2 * dt) * BlobMover.Speed * 60f, blob.transform.localPosition.Y - start.Y, BlobMover.Speed * 60f * (0.02f + dt));
        Mini.LeftArrow.Invoke();
        Assert.Equal(-1.25f, blob.transform.localScale.X);
        Mini.RightArrow.Invoke();
        Assert.Equal(1.25f, blob.transform.localScale.X);
    }

    [Fact]
    public void The_snake_turns_its_head_with_the_direction_and_stands_still_before_a_press()
    {
        Duel(21);
        var head = Part<Snake>();
        var start = head.transform.position;
        StepSeconds(0.3f);
        Assert.Equal(start, head.transform.position);
        foreach (var (e, degrees) in new[] { (Mini.UpArrow, 0f), (Mini.DownArrow, 180f), (Mini.RightArrow, -90f), (Mini.LeftArrow, 90f) })
        {
            e.Invoke();
            var angle = MathF.Atan2(head.transform.up.Y, head.transform.up.X) * 180f / MathF.PI - 90f;
            Assert.Equal(0f, MathF.IEEERemainder(angle - degrees, 360f), 2);
        }
    }

    [Fact]
    public void Two_apples_show_and_eating_one_scores_grows_the_tail_and_brings_more()
    {
        Duel(21);
        var apples = Part<ApplesManager>();
        int shown = apples.GetComponentsInChildren<Coin>(false).Length;
        Assert.InRange(shown, 1, 2);
        var head = Part<Snake>();
        var apple = apples.GetComponentsInChildren<Coin>(false)[0];
        head.transform.position = apple.transform.position + new Vector3(0f, -0.16f, 0f);
        Step(2);
        Mini.UpArrow.Invoke();
        StepSeconds(0.4f);
        Assert.Equal(1, player.score);
        Assert.Single(head.segments);
        Assert.Same(Snake.AnchorOf(head.transform), head.segments[0].target);
        Assert.InRange(apples.GetComponentsInChildren<Coin>(false).Length, 1, 3);
    }

    [Fact]
    public void Each_segment_follows_the_anchor_of_the_one_before_even_a_childless_head()
    {
        Duel(21);
        var head = Part<Snake>();
        // A head without an anchor child still grows: the first segment follows the head itself.
        EngineObject.DestroyImmediate(head.transform.Find(Snake.AnchorName)!.sceneObject);
        head.CreateBodyPart();
        head.CreateBodyPart();
        head.CreateBodyPart();
        Assert.Equal(3, head.segments.Count);
        Assert.Same(head.transform, head.segments[0].target);
        Assert.Same(head.segments[0].transform.Find(Snake.AnchorName), head.segments[1].target);
        Assert.Same(head.segments[1].transform.Find(Snake.AnchorName), head.segments[2].target);
        // The tail trails the head as it moves.
        Mini.RightArrow.Invoke();
        StepSeconds(1f);
        Assert.True(head.segments[2].transform.position.X < head.segments[0].transform.position.X);
        Assert.True(head.segments[0].transform.position.X < head.transform.position.X);
    }
}
