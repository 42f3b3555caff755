/*
 * Checks how an animator picks, changes and times its states: conditions, triggers, exit times,
 * any-state transitions, cross-fades, Play, speeds and disabling. Each test describes parameters,
 * states and transitions on a new AnimRig, calls Start, then sets parameters and steps time before
 * reading the state info or the arm. The state added first to a layer is the one it starts in, so
 * the order of the AddState calls matters. Many clips hold arm.x at a value of their own, which
 * lets the arm's position tell which state is posing it.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Animation;

public sealed class AnimatorStateMachineTests : EngineTest
{
    /// <summary>
    /// Asks the base layer's state info about each candidate in turn. First throws when no name
    /// matches, so a state missing from the list fails the test instead of passing unnoticed.
    /// </summary>
    private static string Current(Animator a, string[] names)
    {
        var info = a.GetCurrentAnimatorStateInfo(0);
        return names.First(info.IsName);
    }

    [Fact]
    public void A_trigger_drives_one_transition_and_is_used_up_by_it()
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var a = rig.Base.AddState("A", AnimRig.Hold("a", 0));
        // A one-shot of half a second, so its exit time of 1 is reached 0.5 s after B is entered.
        var b = rig.Base.AddState("B", AnimRig.Hold("b", 10, 0.5f, loop: false));
        // AddCondition hands back the transition, so the duration set at the end of the chain
        // belongs to the transition. Zero means the state changes without a blend.
        a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go").duration = 0f;
        // Has no condition: reaching the exit time is enough to return to A.
        var back = b.AddTransition(a, defaultExitTime: true);
        back.exitTime = 1f;
        back.duration = 0f;
        var anim = rig.Start();
        string[] names = ["A", "B"];

        anim.SetTrigger("Go");
        Step();
        Assert.Equal("B", Current(anim, names));
        // For a trigger, GetBool tells whether it is still waiting to be used.
        Assert.False(anim.GetBool("Go"));
        Step();
        Assert.Equal(10f, rig.X);

        StepSeconds(0.6f);
        Assert.Equal("A", Current(anim, names));
        // A whole second in A, with its transition open to any leftover trigger, shows that the
        // first use cleared it.
        StepSeconds(1f);
        Assert.Equal("A", Current(anim, names)); // not taken again

        // A trigger no transition can use yet waits for one.
        anim.SetTrigger("Go");
        // Play leaves A before its transition is checked again, and B's only transition does not
        // read "Go", so the trigger has to stay set.
        anim.Play("B", 0, 0f);
        Step();
        Assert.True(anim.GetBool("Go"));
        // B ends after 0.5 s, A is entered and its waiting trigger leads on to B within the
        // remaining 0.1 s. The cleared trigger tells this second visit from a B that never ended.
        StepSeconds(0.6f);
        Assert.Equal("B", Current(anim, names)); // back to A, then straight on to B with the waiting trigger
        Assert.False(anim.GetBool("Go"));
    }

    [Fact]
    public void A_bool_holds_a_state_while_it_is_set()
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("Walk", AnimatorControllerParameterType.Bool);
        var idle = rig.Base.AddState("Idle", AnimRig.Hold("idle", 0));
        var walk = rig.Base.AddState("Walk", AnimRig.Hold("walk", 3));
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "Walk").duration = 0f;
        walk.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "Walk").duration = 0f;
        var anim = rig.Start();
        string[] names = ["Idle", "Walk"];

        Step(3);
        Assert.Equal("Idle", Current(anim, names));
        anim.SetBool("Walk", true);
        // Several frames, because a bool, unlike a trigger, must still be set after the transition
        // it allowed.
        Step(10);
        Assert.Equal("Walk", Current(anim, names));
        Assert.True(anim.GetBool("Walk"));
        Assert.Equal(3f, rig.X);
        anim.SetBool("Walk", false);
        // One frame is enough for the way back, since the transition has no exit time to wait for
        // and no blend.
        Step();
        Assert.Equal("Idle", Current(anim, names));
    }

    /// <summary>
    /// Each mode has one case that moves and one that does not. Greater and Less are strict: a
    /// value of 0.5 against a threshold of 0.5 stays in A.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void Number_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("N", AnimatorControllerParameterType.Float);
        var a = rig.Base.AddState("A", AnimRig.Hold("a", 0));
        var b = rig.Base.AddState("B", AnimRig.Hold("b", 1));
        a.AddTransition(b).AddCondition(mode, threshold, "N").duration = 0f;
        var anim = rig.Start();

        anim.SetFloat("N", value);
        // A single frame decides the case: with a duration of 0 the state is either B already or
        // the condition did not hold.
        Step();

        Assert.Equal(moves, anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Exit time counts passes of the source clip, with whole passes included. As the clip lasts 1
    /// s, 2.5 means 2.5 s of play, and the two check times lie 0.1 s on either side of that point.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.4f, 0.6f)]    // looping state: at half of the first pass
    [InlineData(1f, false, 0.9f, 1.1f)]     // one-shot: when it ends
    [InlineData(2.5f, true, 2.4f, 2.6f)]    // looping, after two and a half passes
    public void An_exit_time_transition_leaves_when_the_source_reaches_that_point(float exitTime, bool loop, float before, float after)
    {
        var rig = new AnimRig();
        var a = rig.Base.AddState("A", AnimRig.Ramp("a", 0, 1, 1f, loop));
        var b = rig.Base.AddState("B", AnimRig.Hold("b", 10));
        var t = a.AddTransition(b, defaultExitTime: true);
        t.exitTime = exitTime;
        // Without a blend, B becomes the current state as soon as the exit point is passed. During
        // a blend the source would still be reported as current.
        t.duration = 0f;
        var anim = rig.Start();

        StepSeconds(before);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // Time carries on from the first check, so only the difference is stepped.
        StepSeconds(after - before);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnyState_transitions_leave_any_state_and_restart_their_target_only_when_allowed(bool toSelf)
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        rig.controller.AddParameter("Walk", AnimatorControllerParameterType.Bool);
        var idle = rig.Base.AddState("Idle", AnimRig.Hold("idle", 0));
        var walk = rig.Base.AddState("Walk", AnimRig.Hold("walk", 1));
        var hit = rig.Base.AddState("Hit", AnimRig.Ramp("hit", 0, 1, 1f, loop: false));
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "Walk").duration = 0f;
        // Belongs to the state machine and not to one state. Walk has no transition of its own to
        // Hit, so only this one can lead there.
        var any = rig.Base.AddAnyStateTransition(hit);
        any.AddCondition(AnimatorConditionMode.If, 0, "Hit");
        any.duration = 0f;
        any.canTransitionToSelf = toSelf;
        var anim = rig.Start();

        anim.SetBool("Walk", true);
        Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        anim.SetTrigger("Hit");
        Step();
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Hit"));

        // Brings the one-second Hit clip about halfway, so a restart and undisturbed play give
        // clearly different times.
        StepSeconds(0.5f);
        anim.SetTrigger("Hit");
        Step();
        // One frame after the second trigger, the time is close to 0 if the state restarted and
        // just past 0.5 if it kept going.
        float t = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        if (toSelf) Assert.True(t < 0.05f, $"restarted: {t}");
        else Assert.True(t > 0.5f, $"kept going: {t}");
        Assert.Equal(!toSelf, anim.GetBool("Hit")); // unused when the transition may not fire
    }

    [Fact]
    public void An_AnyState_transition_cuts_into_a_cross_fade_but_state_transitions_wait_for_its_end()
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        rig.controller.AddParameter("Next", AnimatorControllerParameterType.Bool);
        var a = rig.Base.AddState("A", AnimRig.Hold("a", 0));
        var b = rig.Base.AddState("B", AnimRig.Hold("b", 10));
        var c = rig.Base.AddState("C", AnimRig.Hold("c", 20));
        var ab = a.AddTransition(b);
        ab.AddCondition(AnimatorConditionMode.If, 0, "Next");
        // A blend of one second leaves room to interrupt it halfway.
        ab.duration = 1f;
        // "Next" stays true during the whole blend, so this transition would be taken at once if
        // the target's transitions were checked before the blend ended.
        b.AddTransition(a).AddCondition(AnimatorConditionMode.If, 0, "Next"); // would bounce straight back
        var any = rig.Base.AddAnyStateTransition(c);
        any.AddCondition(AnimatorConditionMode.If, 0, "Hit");
        any.duration = 0f;
        var anim = rig.Start();

        anim.SetBool("Next", true);
        StepSeconds(0.5f);
        Assert.True(anim.IsInTransition(0));
        // While a blend runs, the source is still the current state. The target is reported as the
        // next state.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("A"));

        anim.SetTrigger("Hit");
        Step();
        // The any-state transition has a duration of 0, so it ends the running blend in the same
        // frame. The arm is then exactly at C's 20, with nothing left over from A or B.
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("C"));
        Assert.Equal(20f, rig.X);
    }

    [Fact]
    public void A_cross_fade_blends_positions_and_rotations_by_its_progress()
    {
        var rig = new AnimRig();
        var a = new AnimationClip("a") { isLooping = true };
        // Constant curves make the blend the only source of change, so the values read below
        // depend on its progress alone.
        a.SetCurve("arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 0));
        a.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Constant(0, 1, 0));
        var b = new AnimationClip("b") { isLooping = true };
        b.SetCurve("arm", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 10));
        b.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Constant(0, 1, 90));
        // A has no curve for z, so while the two are blended its side counts as the rest value.
        b.SetCurve("arm", typeof(Transform), "localPosition.z", AnimationCurve.Constant(0, 1, 4));
        rig.Base.AddState("A", a);
        rig.Base.AddState("B", b);
        var anim = rig.Start();
        Step();

        // The length is given in seconds here, so after 0.25 s the blend should be a quarter done.
        anim.CrossFadeInFixedTime("B", 1f, 0);
        StepSeconds(0.25f);

        Assert.True(anim.IsInTransition(0));
        Assert.True(anim.GetNextAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(0.25f, anim.GetAnimatorTransitionInfo(0).normalizedTime, 0.02f);
        // A quarter of the way from 0 to 10. The same share gives 4 * 0.25 = 1 for z and 90 * 0.25
        // = 22.5 degrees for the turn. The tolerances leave room for progress made in whole
        // frames.
        Assert.Equal(2.5f, rig.X, 0.2f);
        Assert.Equal(1f, rig.arm.localPosition.Z, 0.1f); // from its rest 0 toward 4
        Assert.Equal(22.5f, rig.arm.localEulerAngles.Y, 2f);

        // Together with the first 0.25 s this makes 1.05 s, just past the end of the blend.
        StepSeconds(0.8f);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(10f, rig.X, 1e-4f);
        Assert.Equal(90f, rig.arm.localEulerAngles.Y, 0.01f);

        // Back to A: what only B animated returns to its rest value.
        anim.CrossFade("A", 0f, 0);
        Step();
        Assert.Equal(0f, rig.arm.localPosition.Z, 1e-5f);
        // Neither clip animates y, so it must still have the value from the rig's rest pose.
        Assert.Equal(5f, rig.arm.localPosition.Y, 1e-5f);
    }

    [Fact]
    public void Play_switches_by_short_name_or_full_path_at_a_normalized_time()
    {
        var rig = new AnimRig();
        rig.Base.AddState("A", AnimRig.Hold("a", 0));
        // Going from 0 to 10 over 2 s, the clip puts the arm at 5 at normalized time 0.5.
        rig.Base.AddState("B", AnimRig.Ramp("b", 0, 10, 2f));
        var layer = rig.controller.AddLayer("Gestures");
        // A state without a clip, added first, so the second layer starts with nothing to pose.
        layer.stateMachine.AddState("Empty");
        layer.stateMachine.AddState("Wave", AnimRig.Hold("wave", 1));
        var anim = rig.Start();

        // The full path is the layer's name, a dot and the state's name. The checks that follow
        // read the new state before any step, so Play has to take effect at once.
        anim.Play("Base Layer.B", 0, 0.5f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(0.5f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 1e-5f);
        Assert.Equal(2f, anim.GetCurrentAnimatorStateInfo(0).length);
        Step();
        Assert.Equal(5f, rig.X, 0.1f);

        anim.Play("B"); // already playing: goes on
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.5f);

        // No layer is given, so the path has to lead to layer 1, and the base layer must go on
        // playing B.
        anim.Play("Gestures.Wave");
        Assert.True(anim.GetCurrentAnimatorStateInfo(1).IsName("Gestures.Wave"));
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));

        anim.Play("Nowhere"); // a warning, nothing else
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// The expected value is half a second times the three speeds, divided by the clip's length of
    /// 1 s. With a multiplier of 0.5 that is 0.5 * 1 * 1 * 0.5 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 1f, 1f)]      // animator speed 2: half the time per pass
    [InlineData(1f, 2f, 1f, 1f)]      // state speed
    [InlineData(1f, 1f, 0.5f, 0.25f)] // speed parameter
    [InlineData(0f, 1f, 1f, 0f)]      // stopped
    public void Playback_speeds_multiply(float animatorSpeed, float stateSpeed, float multiplier, float normalizedAfterHalfSecond)
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("Pace", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        var s = rig.Base.AddState("Run", AnimRig.Ramp("run", 0, 1, 1f, loop: false));
        s.speed = stateSpeed;
        s.speedParameter = "Pace";
        s.speedParameterActive = true;
        var anim = rig.Start();
        // This speed belongs to the animator, so it can be set only after Start, while the state's
        // speed is part of the controller.
        anim.speed = animatorSpeed;
        anim.SetFloat("Pace", multiplier);

        StepSeconds(0.5f);

        Assert.Equal(normalizedAfterHalfSecond, anim.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.02f);
        // The ramp runs from 0 to 1 in one second, so the arm's x equals the normalized time and
        // cannot go past 1.
        Assert.Equal(Math.Min(normalizedAfterHalfSecond, 1f), rig.X, 0.02f);
        Assert.Equal(animatorSpeed, anim.speed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disabling_resets_states_and_parameters_unless_asked_to_keep_them(bool keep)
    {
        var rig = new AnimRig();
        rig.controller.AddParameter("Walk", AnimatorControllerParameterType.Bool);
        var idle = rig.Base.AddState("Idle", AnimRig.Hold("idle", 0));
        var walk = rig.Base.AddState("Walk", AnimRig.Hold("walk", 3));
        // There is no transition back to Idle, so finding the animator out of Walk later can only
        // come from the reset.
        idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "Walk").duration = 0f;
        var anim = rig.Start();
        anim.keepAnimatorStateOnDisable = keep;
        anim.SetBool("Walk", true);
        Step();

        anim.enabled = false;
        Step();
        Assert.Equal(3f, rig.X); // the pose is frozen, not reverted
        // The parameter and the state go together: with keep both survive, without it both return
        // to their start although the arm stays where it was.
        Assert.Equal(keep, anim.GetBool("Walk"));
        Assert.Equal(keep, anim.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
    }
}
