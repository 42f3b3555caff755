/*
 * Runs game 27 with puppies the tests drop themselves, timed by the interval each one spends per
 * picture. The catcher holds the trampoline's position and latch, while a puppy tracks its stage,
 * its next landing and whether it has fallen. Most tests call Quiet and destroy the puppy already
 * in the air before dropping their own, since leftovers would disturb sounds, score and the choice
 * of the watched puppy.
 */
using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>Puppy catcher: the trampoline's latch and edges, the puppies' timings, bounces, misses, rescue, the watched puppy.</summary>
public sealed class PuppyCatcherTests : ArcadeTest
{
    private Catcher Catcher => Part<Catcher>();

    private void Quiet() => Catcher.StopAllRoutines();

    /// <summary>
    /// Creates a puppy under the catcher's parent and starts its flight. The speed is seconds per
    /// picture, so a smaller number flies faster.
    /// </summary>
    private Puppy NewPuppy(float speed)
    {
        var o = EngineObject.Instantiate(Catcher.puppyPrefab!, Catcher.puppyObjectsParent!.transform);
        var p = o.GetComponent<Puppy>()!;
        p.SetDrop(speed, Catcher);
        return p;
    }

    [Fact]
    public void The_trampoline_moves_one_position_per_press_and_an_edge_press_uses_the_latch_silently()
    {
        Duel(27);
        Quiet();
        Mini.LeftArrow.Invoke(); // at the left edge
        Assert.Equal(0, Catcher.index);
        Assert.False(Catcher.released);
        Assert.Equal(0, Sounds("Refresh_Move"));
        // Refused because the press at the edge closed the latch even though nothing moved.
        Mini.RightArrow.Invoke(); // no release yet
        Assert.Equal(0, Catcher.index);
        Mini.ArrowRelease.Invoke();
        Mini.RightArrow.Invoke();
        Assert.Equal(1, Catcher.index);
        Assert.Single(Catcher.characterList, c => c!.activeSelf);
        Assert.Equal(1, Sounds("Refresh_Move"));
    }

    [Fact]
    public void The_first_puppy_flies_at_048_a_frame_and_the_second_comes_125_seconds_later()
    {
        Duel(27);
        var first = Parts<Puppy>().Single();
        Assert.Equal(Catcher.FirstFallSpeed, first.interval);
        // 12.4 and then 12.6 seconds bracket the 12.5 second gap. The second puppy is told from
        // the first by its own interval.
        StepSeconds(12.4f);
        Assert.DoesNotContain(Parts<Puppy>(), p => p.interval == Catcher.FallSpeed);
        StepSeconds(0.2f);
        Assert.Single(Parts<Puppy>(), p => p.interval == Catcher.FallSpeed);
    }

    [Fact]
    public void Three_bounces_rescue_a_puppy_for_one_point_and_count_up_the_status()
    {
        Duel(27);
        Quiet();
        foreach (var p in Parts<Puppy>()) EngineObject.DestroyImmediate(p.sceneObject);
        var puppy = NewPuppy(0.1f);
        // Each pass waits for one bounce, whose pitch rises from 1 through 1.12 to 1.24. After the
        // first two, the trampoline moves one position on to meet the next landing; the third
        // bounce needs no move.
        for (int stage = 0; stage < 3; stage++)
        {
            while (puppy && puppy.stage == stage) Step();
            Assert.Equal(stage + 1, puppy.stage);
            Assert.Equal(1f + 0.12f * stage, LastSound("Refresh_Bounce").pitch, 4);
            if (stage < 2)
            {
                Mini.ArrowRelease.Invoke();
                Mini.RightArrow.Invoke();
            }
        }
        StepSeconds(1f);
        Assert.False(puppy);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds("Refresh_Rescue"));
    }

    [Fact]
    public void A_puppy_missed_at_a_stage_falls_there_for_064_seconds_and_costs_nothing_else()
    {
        Duel(27);
        Quiet();
        foreach (var p in Parts<Puppy>()) EngineObject.DestroyImmediate(p.sceneObject);
        // Must come before the drop, so that nothing is there to catch the puppy at its first
        // landing.
        Mini.RightArrow.Invoke(); // the trampoline is away from landing 0
        var puppy = NewPuppy(0.1f);
        while (!puppy.fallen) Step();
        // A fallen puppy has no landing ahead, which is reported as -1.
        Assert.Equal(-1, puppy.NextLanding);
        Assert.Equal(1, Sounds("Refresh_Miss"));
        StepSeconds(0.7f);
        Assert.False(puppy);
        Assert.Equal(0, player.score);
        Assert.True(character.isPlaying);
    }

    [Fact]
    public void The_watched_puppy_is_the_one_landing_soonest_and_its_landing_is_marked()
    {
        Duel(27);
        Quiet();
        foreach (var p in Parts<Puppy>()) EngineObject.DestroyImmediate(p.sceneObject);
        // Dropped first on purpose: a choice by order of arrival would pick this one. After 1.15
        // seconds it has passed two intervals of 0.5, while the later puppy has passed about 21 of
        // 0.05.
        var slow = NewPuppy(0.5f);
        StepSeconds(0.1f);
        var fast = NewPuppy(0.05f);
        StepSeconds(1.05f);
        Assert.Same(fast, Catcher.Watched());
        // Gives the feedback a frame to colour the marker for the current choice.
        Step();
        var markers = Part<MinigameFeedback>().landingMarkers;
        Assert.Equal(Part<MinigameFeedback>().accent, markers[fast.NextLanding]!.color);
        Assert.True(slow.TimeToLanding > fast.TimeToLanding);
    }
}
