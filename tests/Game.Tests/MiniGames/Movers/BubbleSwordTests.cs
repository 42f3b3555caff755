/*
 * Tests bubble sword, game 18, by placing the swordman and the bubbles directly and stepping until
 * contacts register. Bubbles usually hang without gravity, so only their starting place decides
 * what they touch. A pop is told from a splash by the score and the pop sound, since both mark the
 * bubble as done.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Bubble sword: the swordman's bounds, pops and splashes, bubbles ignoring each other.</summary>
public sealed class BubbleSwordTests : ArcadeTest
{
    private Swordman Knight => Part<Swordman>();

    private Bubble BubbleAt(Vector3 local, bool falling = true)
    {
        var b = SpawnAt(local).GetComponent<Bubble>()!;
        if (!falling) b.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        return b;
    }

    /// <summary>
    /// The limit blocks only outward movement: at 0.875 a step right is refused but a step left
    /// works, and the other edge mirrors this. At 0.87 there is still room to move right.
    /// </summary>
    [Theory]
    [InlineData(0.87f, 1, false)]
    [InlineData(0.875f, 1, true)]
    [InlineData(0.875f, -1, false)]
    [InlineData(-0.875f, -1, true)]
    [InlineData(-0.875f, 1, false)]
    public void The_swordman_keeps_within_0875(float x, int side, bool refused)
    {
        Duel(18);
        Knight.transform.localPosition = new Vector3(x, Knight.transform.localPosition.Y, 0f);
        Step(2);
        float before = Knight.transform.localPosition.X;
        for (int i = 0; i < 30; i++) { (side > 0 ? Mini.RightArrow : Mini.LeftArrow).Invoke(); Step(); }
        Step(2);
        float after = Knight.transform.localPosition.X;
        if (refused) Assert.Equal(before, after, 4);
        else Assert.True(side * (after - before) > 0.001f);
        // Whichever way he went, the final place may pass the limit only by a rounding margin of
        // 0.001.
        Assert.InRange(after, -0.875f - 1e-3f, 0.875f + 1e-3f);
    }

    [Fact]
    public void A_bubble_meeting_the_swordman_pops_for_a_point_and_goes_a_second_later()
    {
        Duel(18);
        var bubble = BubbleAt(Knight.transform.localPosition + new Vector3(0f, 0.3f, 0f), falling: false);
        Step(4);
        Assert.True(bubble.IsDone);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(Bubble.PopSound));
        // The popped bubble lingers for a second, so the wait runs just past that.
        StepSeconds(1.05f);
        Assert.False(bubble);
    }

    [Fact]
    public void A_bubble_on_the_grass_splashes_for_nothing_and_two_bubbles_touching_do_nothing()
    {
        Duel(18);
        var a = BubbleAt(new Vector3(0.6f, 0.5f, 0f), falling: false);
        // The centres lie 0.05 apart so that the two bubbles touch while clear of the grass.
        var b = BubbleAt(new Vector3(0.65f, 0.5f, 0f), falling: false);
        Step(5);
        Assert.False(a.IsDone || b.IsDone);
        var low = BubbleAt(new Vector3(-0.6f, BubbleSword.GroundY + 0.05f, 0f), falling: false);
        Step(4);
        Assert.True(low.IsDone);
        Assert.Equal(0, player.score);
        Assert.Equal(0, Sounds(Bubble.PopSound));
    }
}
