/*
 * Plays bamboo cutting, game 17, through the same arrow and button events a player would raise,
 * and reads the result from the samurai, the bamboo and the player's score. Bamboos are spawned by
 * hand at chosen places, so a cut happens when the test wants it. Frames must be stepped between
 * an input and its check, since walking, contact and flight advance with time.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Bamboo cutting: walking and its swing lock, cut once for a point, the top flying the samurai's way, bamboos that leave.</summary>
public sealed class BambooCuttingTests : ArcadeTest
{
    private Bushi Samurai => Part<Bushi>();

    /// <summary>
    /// Places a bamboo on the ground line at x; the second spawn argument sets its way, 0 for right
    /// and 1 for left.
    /// </summary>
    private Bamboo BambooAt(float x, bool goRight = false)
    {
        var b = SpawnAt(new Vector3(x, BambooCutting.GroundY, 0f), goRight ? 0 : 1).GetComponent<Bamboo>()!;
        return b;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_bamboo_reaching_the_blade_is_cut_once_and_its_top_flies_the_way_the_samurai_faces(float facing)
    {
        Duel(17);
        // The arrow turns the samurai first, because the bamboo is then placed at the blade's
        // reach on the side he faces.
        if (facing < 0) Mini.LeftArrow.Invoke(); else Mini.RightArrow.Invoke();
        Step(2);
        var bamboo = BambooAt(facing * BambooCutting.BladeReach);
        Step(4);
        Assert.True(bamboo.IsCut);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Samurai.Cuts);
        bamboo.Cut(); // a second cut does nothing
        Assert.Equal(1, player.score);
        var top = bamboo.top!;
        Assert.True(top.transform.parent == Mini.transform);
        float x = top.transform.position.X;
        StepSeconds(0.2f);
        // Multiplying by facing lets one check serve both sides: a move of -0.1 with facing -1
        // counts as 0.1.
        Assert.True(facing * (top.transform.position.X - x) > 0.05f);
        Assert.Equal(0f, bamboo._moveSpeed);
        Assert.All(bamboo.GetComponentsInChildren<Handheld.Engine.Rendering.SpriteRenderer>(true), r => Assert.Equal(bamboo.colorCut, r.color));
    }

    [Fact]
    public void The_samurai_cannot_walk_during_a_swing_and_walks_again_after_it()
    {
        Duel(17);
        Mini.One.Invoke();
        float x = Samurai.transform.position.X;
        for (int i = 0; i < 20; i++) { Mini.RightArrow.Invoke(); Step(); }
        Assert.Equal(x, Samurai.transform.position.X, 4);
        StepSeconds(0.4f);
        for (int i = 0; i < 20; i++) { Mini.RightArrow.Invoke(); Step(); }
        Assert.True(Samurai.transform.position.X > x + 0.05f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_held_walk_covers_03_a_second_at_any_frame_rate(int fps)
    {
        Duel(17);
        float dt = 1f / fps;
        Step(1, dt);
        float x = Samurai.transform.position.X;
        // Half a second of held walking is 15 calls at 30 frames a second and 72 at 144; at 0.3 a
        // second both should cover 0.15.
        for (int i = 0; i < fps / 2; i++) { Mini.RightArrow.Invoke(); Step(1, dt); }
        Step(3, dt);
        Assert.Equal(0.15f, Samurai.transform.position.X - x, 2);
    }

    [Fact]
    public void A_bamboo_that_drifts_off_the_field_and_a_flown_top_are_removed()
    {
        Duel(17);
        var far = BambooAt(2.45f, goRight: true);
        StepSeconds(2f);
        // A destroyed engine object converts to false, so this asserts removal.
        Assert.False(far);
        var cut = BambooAt(0.5f);
        cut.Cut();
        var top = cut.top!;
        top.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0f, -8f);
        StepSeconds(1f);
        Assert.False(top);
        Assert.True(cut); // the stump stays
    }
}
