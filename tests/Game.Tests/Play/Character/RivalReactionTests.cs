/*
 * Builds a rival's rig, fires a spell trigger on its animator and follows the state machine from
 * the duel stance through the reaction and back. A second test walks the shared controller itself,
 * so that a spell id without a trigger, state or clip is caught without playing it.
 */
using Handheld.Content.Characters;
using Handheld.Engine.Animation;

namespace Orvane.Tests.Spells;

/// <summary>The rivals' shared controller answers every spell with its hit reaction and then takes up the duel stance again.</summary>
public sealed class RivalReactionTests : GameTest
{
    [Theory]
    [InlineData(0, "Bonked")]
    [InlineData(1, "Frozen")]
    [InlineData(2, "Tugged")]
    public void A_spell_trigger_plays_its_reaction_and_goes_back_to_the_challenge_stance(int id, string clip)
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default);
        var animator = rig.animator!;
        Step();
        animator.SetTrigger("Challenge");
        StepSeconds(0.5f);
        var head = rig.root.transform.Find(CharacterJoints.PathOf(CharacterJoints.Head))!;
        // Sampled half a second into the stance, so the turn is measured from the pose the
        // reaction interrupts.
        var before = head.localRotation;

        animator.SetTrigger(CharacterAnimatorFactory.AttackTrigger(id));
        float widest = 0f;
        for (int frame = 0; frame < 60; frame++)
        {
            Step();
            // The angle between two unit quaternions is 2·acos(|dot|): a dot of 0.9945 gives about
            // 12 degrees. Abs is needed because q and -q are the same rotation, and Min because
            // rounding can push the dot above 1, where Acos returns NaN.
            widest = MathF.Max(widest, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(before, head.localRotation)))) * 180f / MathF.PI);
        }
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack" + id), "in the reaction a second after the hit");
        Assert.Equal(clip, CharacterClips.Reaction(id).name);
        // The head is what shows over the console's edge in a duel: it must move clearly.
        Assert.True(widest > 12f, $"the head turned only {widest:0.0} degrees");

        // One second of the reaction has already played, so another full clip length leaves a
        // second for the blend back.
        StepSeconds(CharacterClips.Reaction(id).length);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Challenge"));
    }

    [Fact]
    public void Every_spell_id_has_a_trigger_a_state_and_a_short_clip()
    {
        var controller = CharacterAnimatorFactory.Shared;
        for (int id = 0; id < Handheld.Content.Pickups.SpellVisuals.Count; id++)
        {
            string name = "Attack" + id;
            Assert.Contains(controller.parameters, p => p.name == name && p.type == AnimatorControllerParameterType.Trigger);
            var state = controller.layers[0].stateMachine.FindState(name);
            Assert.NotNull(state);
            Assert.False(state!.motion!.isLooping);
            // The one-second minimum also supports the test above, which expects the reaction
            // state still to be current after 60 frames.
            Assert.InRange(state.motion.length, 1f, 3f);
        }
    }
}
