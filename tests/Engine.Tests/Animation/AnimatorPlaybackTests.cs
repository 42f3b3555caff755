/*
 * Advances animators frame by frame and checks what playback leaves behind: fired events, blended
 * layers, bound curves, the animation phase's place in the frame, independent copies and
 * allocations. Tests build an AnimRig, fill its controller with states, and only then call Start,
 * which adds the Animator and hands it the controller. They move time on with the base class's
 * step helpers or by calling Update by hand, then read the arm's transform or what a nested
 * Behaviour recorded. Events and curves name their targets by string, so renaming a member of a
 * nested Behaviour means changing the strings in the tests too.
 */
using System.Numerics;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Animation;

public sealed class AnimatorPlaybackTests : EngineTest
{
    /// <summary>
    /// Every method takes a different parameter type and logs the value, so one ordered list shows
    /// which events arrived, in which order and with which argument.
    /// </summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();
        public void Ping() => heard.Add("Ping");
        public void Count(int n) => heard.Add("Count " + n);
        public void Say(string s) => heard.Add("Say " + s);
        /// <summary>
        /// The invariant culture keeps the decimal point, so 1.5 is logged as "Scale 1.5" on a
        /// machine with any regional settings.
        /// </summary>
        public void Scale(float f) => heard.Add("Scale " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Tint(Color c) => heard.Add("Tint " + c.r);
        public void Full(AnimationEvent e) => heard.Add("Full " + e.time.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Counts instead of logging, so it can also receive events in the allocation test without
    /// building strings or growing a list.
    /// </summary>
    public sealed class Second : Behaviour
    {
        public int pings;
        public void Ping() => pings++;
    }

    /// <summary>
    /// Builds a rig with one state whose clip lasts one second, so an event's time in seconds is
    /// also its fraction of a pass. The listener goes on the root, the object that gets the
    /// Animator.
    /// </summary>
    private static (AnimRig rig, Listener listener) EventRig(bool loop, params AnimationEvent[] events)
    {
        var rig = new AnimRig();
        var clip = AnimRig.Ramp("clip", 0, 1, 1f, loop);
        foreach (var e in events) clip.AddEvent(e);
        rig.Base.AddState("S", clip);
        var listener = rig.root.AddComponent<Listener>();
        rig.Start();
        return (rig, listener);
    }

    [Theory]
    [InlineData(1f / 60f, 180)] // 3 s in ordinary frames
    [InlineData(0.3f, 10)]      // 3 s in large frames
    public void A_looping_clip_fires_each_event_once_per_pass(float dt, int frames)
    {
        // The parameter set on the event has to come through as the method's int argument, which
        // gives the entry "Count 7".
        var (_, listener) = EventRig(true, new AnimationEvent(0f, "Ping"), new AnimationEvent(0.5f, "Count") { intParameter = 7 });

        // Both cases add up to 3 s: 180 frames of 1/60 s, or 10 frames of 0.3 s. The event at 0 is
        // expected three times and not four, so the pass that would begin at 3 s does not count.
        Step(frames, dt);

        Assert.Equal(3, listener.heard.Count(h => h == "Ping"));      // at 0, 1 and 2 s
        Assert.Equal(3, listener.heard.Count(h => h == "Count 7"));   // at 0.5, 1.5 and 2.5 s
    }

    [Fact]
    public void A_step_longer_than_the_clip_still_fires_every_pass_it_jumps_over()
    {
        var (rig, listener) = EventRig(true, new AnimationEvent(0.5f, "Ping"));
        rig.animator.enabled = false; // stepped by hand

        // One call covers two whole passes and three quarters of a third. Comparing only the
        // wrapped positions 0 and 0.75 would find one event here instead of three.
        rig.animator.Update(2.75f);

        Assert.Equal(3, listener.heard.Count); // 0.5, 1.5, 2.5
        rig.animator.Update(0.5f);             // [2.75, 3.25): nothing
        Assert.Equal(3, listener.heard.Count);
        rig.animator.Update(0.5f);             // 3.5
        Assert.Equal(4, listener.heard.Count);
    }

    [Fact]
    public void A_one_shot_clip_fires_its_events_once_even_with_an_event_at_its_end()
    {
        var (_, listener) = EventRig(false, new AnimationEvent(0.25f, "Ping"), new AnimationEvent(1f, "Say") { stringParameter = "end" });

        // Runs for three times the clip's length, so an event that fired again while the clip
        // rests on its last frame would show up as an extra entry.
        StepSeconds(3f);

        Assert.Equal(["Ping", "Say end"], listener.heard);
    }

    [Fact]
    public void Events_reach_every_behaviour_of_the_object_with_their_parameter()
    {
        // The four events cover a method without a parameter, a float, an object passed as a Color
        // and the event itself. Their rising times fix the order of the expected log.
        var (rig, listener) = EventRig(false,
            new AnimationEvent(0.1f, "Ping"),
            new AnimationEvent(0.2f, "Scale") { floatParameter = 1.5f },
            new AnimationEvent(0.3f, "Tint") { objectReferenceParameter = new Color(0.25f, 0, 0, 1) },
            new AnimationEvent(0.4f, "Full"));
        // Added after Start, so receivers that join an object whose animator already exists must
        // be found as well.
        var second = rig.root.AddComponent<Second>();

        StepSeconds(1f);

        Assert.Equal(["Ping", "Scale 1.5", "Tint 0.25", "Full 0.4"], listener.heard);
        Assert.Equal(1, second.pings);
    }

    [Fact]
    public void An_event_nobody_receives_is_an_error()
    {
        EventRig(false, new AnimationEvent(0.1f, "Nobody"));
        // Has to come before stepping, because the event at 0.1 s falls inside the half second
        // that follows. The test has no assertion of its own and relies on this call.
        ExpectErrors();
        StepSeconds(0.5f);
    }

    [Fact]
    public void An_override_layer_at_half_weight_gives_the_halfway_pose_on_what_it_animates_only()
    {
        var rig = new AnimRig();
        var body = AnimRig.Hold("body", 0);
        // Only the base clip animates z, which makes z the probe for properties the upper layer
        // leaves alone.
        body.SetCurve("arm", typeof(Transform), "localPosition.z", AnimationCurve.Constant(0, 1, 7));
        rig.Base.AddState("Body", body);
        var layer = rig.controller.AddLayer("Top");
        layer.stateMachine.AddState("Reach", AnimRig.Hold("reach", 10));
        var anim = rig.Start();
        // A layer added without a weight starts at 1, so until the next line changes it the layer
        // would replace x completely.
        Assert.Equal(1f, anim.GetLayerWeight(1));

        anim.SetLayerWeight(1, 0.5f);
        Step();

        // Halfway from the base layer's 0 to the upper layer's 10.
        Assert.Equal(5f, rig.X, 1e-4f);
        Assert.Equal(7f, rig.arm.localPosition.Z, 1e-4f); // not in the layer's clip: the base layer's value
        Assert.Equal(1, anim.GetLayerIndex("Top"));

        anim.SetLayerWeight(1, 0f);
        Step();
        Assert.Equal(0f, rig.X, 1e-4f);
        anim.SetLayerWeight(0, 0f); // the base layer always weighs 1
        Assert.Equal(1f, anim.GetLayerWeight(0));
    }

    [Fact]
    public void An_additive_layer_adds_its_change_from_its_first_frame()
    {
        var rig = new AnimRig();
        rig.Base.AddState("Body", AnimRig.Hold("body", 3));
        var layer = rig.controller.AddLayer("Breath");
        layer.blendingMode = AnimatorLayerBlendingMode.Additive;
        layer.defaultWeight = 0.5f;
        // The ramp starts at 100 so that a mistaken use of absolute values stands out: only the
        // change from the first frame, 102 - 100 = 2, may be added.
        var breathe = AnimRig.Ramp("breathe", 100, 102, 1f, loop: false);
        breathe.SetCurve("arm", typeof(Transform), "localEulerAngles.y", AnimationCurve.Linear(0, 10, 1, 50));
        layer.stateMachine.AddState("In", breathe);
        rig.Start();

        // Longer than the one-second clip, so both curves rest at their end values when they are
        // read.
        StepSeconds(1.2f);

        // The body's 3 plus half of the change of 2 gives 4. Adding the absolute 102 at half
        // weight would give 54.
        Assert.Equal(3f + 0.5f * 2f, rig.X, 1e-3f);
        Assert.Equal(20f, rig.arm.localEulerAngles.Y, 0.05f); // half of the 40 degrees added to the rest 0
    }

    public sealed class LateReader : Behaviour
    {
        public Transform arm = null!;
        public float seenInUpdate, seenInLate;
        public override void Update() => seenInUpdate = arm.localPosition.X;
        public override void LateUpdate()
        {
            seenInLate = arm.localPosition.X;
            // The value stays in the transform until the next animation phase, so the following
            // frame's Update can see it.
            arm.localPosition = new Vector3(99, 0, 0);
        }
    }

    [Fact]
    public void Animation_runs_between_Update_and_LateUpdate_so_late_code_poses_on_top()
    {
        var rig = new AnimRig();
        rig.Base.AddState("Hold", AnimRig.Hold("hold", 4));
        rig.Start();
        var reader = rig.root.AddComponent<LateReader>();
        reader.arm = rig.arm;

        // Two frames are needed: in the first, Update still sees the arm's rest x of 0, and only
        // in the second can it see the 99 written by LateUpdate.
        Step(2);

        Assert.Equal(99f, reader.seenInUpdate); // last frame's late pose, untouched until the animation phase
        Assert.Equal(4f, reader.seenInLate);
        Assert.Equal(99f, rig.X);
    }

    /// <summary>
    /// Logs repeated frames too, so the list has one entry for each step and shows when the picture
    /// changes.
    /// </summary>
    public sealed class FlipBookTarget : Behaviour, ISpriteFrameTarget
    {
        public readonly List<int> frames = new();
        public void SetFrame(int frame) => frames.Add(frame);
    }

    /// <summary>
    /// Offers a float field and an int property, so curves are tested against both kinds of member
    /// and against a whole-number target.
    /// </summary>
    public sealed class Glow : Behaviour
    {
        public float intensity;
        public int level { get; set; }
    }

    [Fact]
    public void Flip_books_and_plain_fields_follow_their_curves()
    {
        var rig = new AnimRig();
        var sprite = rig.arm.sceneObject.AddComponent<FlipBookTarget>();
        var glow = rig.root.AddComponent<Glow>();
        // Four pictures at 10 per second make a clip of 0.4 s. The path "arm" leads to the sprite
        // target on the child, while the empty path of the next two curves means the root itself.
        var clip = AnimationClip.FlipBook("run", 4, 10f, loop: true, path: "arm");
        clip.SetCurve("", typeof(Glow), "intensity", AnimationCurve.Linear(0, 0, 0.4f, 4));
        clip.SetCurve("", typeof(Glow), "level", AnimationCurve.Linear(0, 0, 0.4f, 8));
        rig.Base.AddState("Run", clip);
        var anim = rig.Start();
        Assert.Equal(0.4f, clip.length, 1e-5f);

        Step(3, 0.05f);   // 0.05, 0.10, 0.15 s
        Assert.Equal([0, 1, 1], sprite.frames);
        // At 0.15 s the curves are 0.15 / 0.4 = 0.375 of the way, which gives 4 * 0.375 = 1.5 here
        // and 8 * 0.375 = 3 for the level.
        Assert.Equal(1.5f, glow.intensity, 1e-4f);
        Assert.Equal(3, glow.level);

        Step(6, 0.05f);   // 0.20 ... 0.45 s: round the loop
        // The steps at 0.40 and 0.45 s wrap to 0 and 0.05 s, which both show picture 0 again.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 0, 0], sprite.frames);
        Assert.Equal(0, anim.unboundCurveCount);
    }

    [Fact]
    public void Bindings_follow_the_hierarchy_and_Rebind_restores_the_rest_pose()
    {
        var rig = new AnimRig();
        rig.Base.AddState("Hold", AnimRig.Hold("hold", 4));
        var anim = rig.Start();
        Step();
        Assert.Equal(4f, rig.X);

        // The bone is replaced by another of the same name: the animator finds the new one.
        EngineObject.DestroyImmediate(rig.arm.sceneObject);
        // This arm never gets the (0, 5, 0) that the rig's constructor gives the first one, so the
        // pose restored below shows whose rest pose was kept.
        var arm2 = new SceneObject("arm", rig.root.transform).transform;
        Step();
        Assert.Equal(4f, arm2.localPosition.X);

        // Moves all three axes although the clip animates only x, so Rebind has to bring back the
        // whole position.
        arm2.localPosition = new Vector3(-1, 2, 3);
        anim.Rebind();
        Assert.Equal(new Vector3(0, 0, 0), arm2.localPosition); // its rest pose from when it was first bound
        Step();
        Assert.Equal(4f, arm2.localPosition.X);
        Assert.Equal(0, anim.unboundCurveCount);

        var missing = new AnimationClip("missing");
        missing.SetCurve("nothing/here", typeof(Transform), "localPosition.x", AnimationCurve.Constant(0, 1, 1));
        // The state joins the controller while the animator is running, and the count must include
        // its unbound curve without another step.
        rig.Base.AddState("Missing", missing);
        Assert.Equal(1, anim.unboundCurveCount);
    }

    [Fact]
    public void Copies_of_an_animated_template_play_on_their_own()
    {
        SceneObject template;
        // The rig is built wholly inside this scope, which ends before the copies are made. The
        // template itself must not play: its arm is still at 0 at the end.
        using (Runtime.BeginTemplate())
        {
            var rig = new AnimRig();
            rig.controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
            var a = rig.Base.AddState("A", AnimRig.Hold("a", 1));
            var b = rig.Base.AddState("B", AnimRig.Hold("b", 2));
            a.AddTransition(b).AddCondition(AnimatorConditionMode.If, 0, "Go").duration = 0f;
            rig.Start();
            template = rig.root;
        }
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);

        // Only the first copy gets the parameter. The second must stay in A, which shows that
        // parameter values and the current state belong to each animator.
        one.GetComponent<Animator>()!.SetBool("Go", true);
        Step();

        Assert.Equal(2f, one.transform.Find("arm")!.localPosition.X);
        Assert.Equal(1f, two.transform.Find("arm")!.localPosition.X);
        Assert.Equal(0f, template.transform.Find("arm")!.localPosition.X);
    }

    [Fact]
    public void A_steady_animated_frame_allocates_nothing()
    {
        var rigs = new List<AnimRig>();
        for (int i = 0; i < 20; i++)
        {
            var rig = new AnimRig();
            rig.controller.AddParameter("Walk", AnimatorControllerParameterType.Bool);
            // A short looping clip with two curves and an event, so the measured frames include
            // blending, wrapping and event calls, not just a held pose.
            var idleClip = AnimRig.Ramp("idle", 0, 1, 0.5f);
            idleClip.SetCurve("arm", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0, 0, 0.5f, 30));
            idleClip.AddEvent(new AnimationEvent(0.25f, "Ping"));
            var idle = rig.Base.AddState("Idle", idleClip);
            var walk = rig.Base.AddState("Walk", AnimRig.Yaw("walk", 40));
            idle.AddTransition(walk).AddCondition(AnimatorConditionMode.If, 0, "Walk").duration = 0.2f;
            walk.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, 0, "Walk").duration = 0.2f;
            var layer = rig.controller.AddLayer("Top");
            layer.defaultWeight = 0.5f;
            layer.stateMachine.AddState("Up", AnimRig.Hold("up", 3));
            // Receives the "Ping" events of the idle clip, which would otherwise reach nobody and
            // be reported as errors.
            rig.root.AddComponent<Second>();
            rig.Start();
            rigs.Add(rig);
        }
        // Warm-up: idling, the change to Walk and the change back all run once before measuring,
        // so allocations made only on first use are not counted.
        Step(60);
        foreach (var r in rigs) { r.animator.SetBool("Walk", true); }
        Step(30);
        foreach (var r in rigs) { r.animator.SetBool("Walk", false); }
        Step(30);

        // This counter covers the current thread only, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 4; k++)
        {
            // Even rounds switch to Walk and odd rounds back to Idle, so each transition is
            // measured twice. Enumerating a List with foreach uses a struct, so the loop adds no
            // allocation of its own.
            foreach (var r in rigs) r.animator.SetBool("Walk", k % 2 == 0);
            Step(30);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
