using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Fly splash: the stream from the first frame, the tilt by frame time and its bounds, what a fly counts, drops and flies that leave.</summary>
public sealed class FlySplashTests : ArcadeTest
{
    private Guy Guy => Part<Guy>();

    [Fact]
    public void The_stream_starts_at_the_first_frame_with_a_drop_every_tenth_of_a_second()
    {
        Duel(11);
        int first = Parts<Pee>().Count;
        Assert.True(first >= 1);
        StepSeconds(1f);
        // About ten a second, minus those that splashed on the lawn already.
        int made = Parts<Pee>().Count + Parts<ArcadeEffect>().Count;
        Assert.InRange(made, 8, 13);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_held_tilt_changes_the_force_by_150_a_second_whatever_the_frame_rate(int fps)
    {
        Duel(11);
        float dt = 1f / fps;
        Step(1, dt);
        Guy._forceUp = 20f;
        // The console fires a held direction once a frame, at the frame's end.
        for (int i = 0; i < fps / 5; i++)
        {
            Mini.UpArrow.Invoke();
            Step(1, dt);
        }
        Assert.Equal(20f + 150f * (fps / 5) * dt, Guy._forceUp, 2);
    }

    [Fact]
    public void The_tilt_stops_at_the_bounds_that_keep_the_stream_on_screen()
    {
        Duel(11);
        for (int i = 0; i < 120; i++) { Mini.UpArrow.Invoke(); Step(); }
        Assert.Equal(FlySplash.MaxForceUp, Guy._forceUp);
        for (int i = 0; i < 120; i++) { Mini.DownArrow.Invoke(); Step(); }
        Assert.Equal(0f, Guy._forceUp);
    }

    [Fact]
    public void A_drop_swats_a_fly_for_one_point_but_two_flies_touching_score_nothing()
    {
        Duel(11);
        // Above the reach of the stream, so only the drop thrown here can swat them.
        var fly = SpawnAt(new Vector3(0.41f, 0.9f, 0f)).GetComponent<Fly>()!;
        var other = SpawnAt(new Vector3(0.6f, 0.9f, 0f)).GetComponent<Fly>()!;
        Step(5);
        Assert.Equal(0, player.score);
        Assert.True(fly && other);

        var drop = EngineObject.Instantiate(Guy.pee!, Mini.transform);
        drop.transform.position = fly.transform.position + new Vector3(-0.15f, 0f, 0f);
        drop.GetComponent<Rigidbody2D>()!.gravityScale = 0f;
        drop.GetComponent<Rigidbody2D>()!.velocity = new Vector2(3f, 0f);
        StepSeconds(0.2f);
        Assert.Equal(1, player.score);
        Assert.False(fly);
        Assert.False(drop);
        Assert.Equal(1, Sounds(Fly.HitSound));
    }

    [Fact]
    public void Flies_and_drops_that_touch_nothing_are_removed_once_off_the_field()
    {
        Duel(11);
        var fly = SpawnAt(new Vector3(-2.45f, 0.5f, 0f));
        var drop = EngineObject.Instantiate(Guy.pee!, Mini.transform);
        drop.transform.localPosition = new Vector3(0f, 2.6f, 0f);
        Step(2);
        Assert.False(drop);
        StepSeconds(3f);
        Assert.False(fly);
    }
}
