/*
 * Presses the single button of the weight lifting game and checks what one lift changes: the pose,
 * the score, the sound, the presentation layer and the floating plus-one. Duels cover single
 * presses, and a record run covers many presses and the end by timer. The two pose objects and the
 * actif flag must always agree with the number of presses, odd for the second pose and even for
 * the first.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Weight lifting: every press is a lift and a point; the poses alternate; the timer ends a record run.</summary>
public sealed class WeightLiftingTests : ArcadeTest
{
    private MuscleMan Lifter => Part<MuscleMan>();

    [Fact]
    public void Presses_alternate_the_poses_and_each_one_scores_with_a_lift_sound_and_a_squash()
    {
        Duel(0);
        Assert.True(Lifter.muscleMan1!.activeSelf);
        Assert.False(Lifter.muscleMan2!.activeSelf);
        var layer = Part<FivePresentation>();
        // Before the first lift the time lies well in the past, so no action looks recent.
        Assert.Equal(-10f, layer.actionAt);

        Mini.One.Invoke();
        Assert.True(Lifter.actif);
        Assert.True(Lifter.muscleMan2!.activeSelf);
        Assert.False(Lifter.muscleMan1!.activeSelf);
        Assert.Equal(1, player.score);
        // Exact equality holds because no frame passes between the press and this check.
        Assert.Equal(Time.time, layer.actionAt);
        Assert.False(layer.landing);
        var (_, volume, pitch) = LastSound(MuscleMan.LiftSound);
        Assert.Equal(1f, volume);
        Assert.InRange(pitch, 0.8f, 1.2f);

        Mini.One.Invoke();
        Assert.False(Lifter.actif);
        Assert.True(Lifter.muscleMan1!.activeSelf);
        Assert.False(Lifter.muscleMan2!.activeSelf);
        Assert.Equal(2, player.score);
        Assert.Equal(2, Sounds(MuscleMan.LiftSound));
    }

    [Fact]
    public void Every_press_pops_a_plus_one_that_rises_fades_and_goes_back_to_the_pool()
    {
        Duel(0);
        var pops = Part<ArcadeScorePop>();
        Mini.One.Invoke();
        Step();
        Assert.Equal(1, pops.PopCount);
        var pop = pops.pops[0]!;
        Assert.True(pop.sceneObject.activeSelf);
        Assert.True(pops.rings[0]!.sceneObject.activeSelf);
        float startY = pop.transform.position.Y;
        StepSeconds(0.3f);
        Assert.True(pop.transform.position.Y > startY);
        Assert.True(pop.color.a < 1f);
        // The pop is gone 0.7 seconds after its press; it is switched off, not destroyed, so its
        // slot can serve again.
        StepSeconds(0.4f);
        Assert.False(pop.sceneObject.activeSelf);
        Assert.False(pops.rings[0]!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_record_run_is_uncapped_and_lasts_the_templates_thirty_seconds()
    {
        Record(0);
        for (int i = 0; i < 45; i++)
        {
            Mini.One.Invoke();
            Step(2);
        }
        Assert.Equal(45, player.score);
        Assert.True(character.isPlaying);
        // The 45 presses take 90 frames, about 1.5 seconds. This wait stops a second short of the
        // limit, and the next one passes it by half a second.
        StepSeconds(Mini.timeBeforeEnd - 1.5f - 1f);
        Assert.True(character.isPlaying);
        StepSeconds(1.5f);
        Assert.False(character.isPlaying);
    }

    [Fact]
    public void A_press_before_the_first_frame_keeps_the_pose_and_the_count_in_step()
    {
        // Duel is not used here, so the press arrives before a frame has run. A first frame that
        // reset the poses would then leave them out of step with the score.
        StartDuel(0);
        Mini.One.Invoke();
        Step();
        Assert.True(Lifter.actif);
        Assert.True(Lifter.muscleMan2!.activeSelf);
        Assert.False(Lifter.muscleMan1!.activeSelf);
        Assert.Equal(1, player.score);
    }
}
