using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane.Tests.Consoles;

namespace Orvane.Tests.Hands;

/// <summary>The avatar's jointed hands on a real console model: what the player sees when a cap is pressed.</summary>
public sealed class ConsoleHandsTests : ConsoleTest
{
    private const int OneButton = 5;
    private const int TwoButtons = 6;

    public ConsoleHandsTests()
    {
        Template(OneButton, 1000f, 1000f, 50, m => Bind(m, m.One));
        Template(TwoButtons, 1000f, 1000f, 50, m => { Bind(m, m.One); Bind(m, m.Two); });
    }

    private static void Bind(MiniGame m, PersistentEvent e)
    {
        var verbs = m.GetComponent<Verbs>() ?? m.sceneObject.AddComponent<Verbs>();
        e.AddPersistentListener(verbs, nameof(Verbs.Act));
    }

    private Transform ModelFrame => Presentation.ModelFrame!;

    // Distances in the console model's own units.
    private float InFrame(float worldDistance) => worldDistance / ModelFrame.lossyScale.X;

    private void Play(int number)
    {
        StartDuel(number);
        Step(30);
    }

    [Fact]
    public void Both_hands_are_jointed_and_owned_by_the_rig()
    {
        Assert.True(rig.leftGrip.IsBound);
        Assert.True(rig.rightGrip.IsBound);
        Assert.True(rig.OwnsHandPose);
        Assert.Same(character.animLeft!.transform, rig.leftGrip.model);
        Assert.Same(character.animRight!.transform, rig.rightGrip.model);
        Assert.Equal(4, rig.rightGrip.fingers.Length);

        // Attaching again keeps the hands the character has.
        var left = character.animLeft;
        Handheld.Content.Characters.ConsoleHands.Attach(rig);
        Assert.Same(left, character.animLeft);
        Assert.Equal(2, character.controllerParent!.parent!.GetComponentsInChildren<Handheld.Content.Characters.ConsoleHandVisibility>(true).Length);
        Assert.True(rig.leftGrip.initialized && rig.rightGrip.initialized);
    }

    // The left thumb on the cross toward each held direction, the right one on A or B: the tip lands on the
    // contact point (a clearance above the cap) within the solver's thousandth.
    [Theory]
    [InlineData(OneButton, ButtonManager.Up, 0)]
    [InlineData(OneButton, ButtonManager.Down, 0)]
    [InlineData(OneButton, ButtonManager.Right, 1)]
    [InlineData(OneButton, ButtonManager.Left, 1)]
    [InlineData(TwoButtons, ButtonManager.Right, 1)]
    [InlineData(TwoButtons, ButtonManager.Up, 2)]
    public void A_pressed_cap_brings_the_thumb_onto_it(int game, int direction, int action)
    {
        Play(game);
        controls.dir = direction;
        if (action > 0) rig.SetPressed(action, true);
        Step(20);

        // The framing still eases in, so the caps creep: the thumbs' goals follow them closely, and the tips meet the goals.
        var p = Presentation;
        var leftContact = ModelFrame.TransformPoint(p.ThumbContact(false, direction, true));
        Assert.True(InFrame(Vector3.Distance(leftContact, rig.leftGrip.TargetPosition)) < 0.005f, "the left thumb's goal is off the cross");
        Assert.True(Vector3.Distance(rig.leftGrip.TargetPosition, rig.leftGrip.ThumbPosition) < 0.001f,
            $"left thumb {Vector3.Distance(rig.leftGrip.TargetPosition, rig.leftGrip.ThumbPosition)} off its goal");
        if (action == 0) return;
        var cap = action == 2 ? p.secondaryCap! : p.primaryCap!;
        var rightContact = ModelFrame.TransformPoint(p.ThumbContact(true, -1, true));
        Assert.True(InFrame(Vector3.Distance(rightContact, rig.rightGrip.TargetPosition)) < 0.005f, "the right thumb's goal is off its cap");
        Assert.True(Vector3.Distance(rig.rightGrip.TargetPosition, rig.rightGrip.ThumbPosition) < 0.001f,
            $"right thumb {Vector3.Distance(rig.rightGrip.TargetPosition, rig.rightGrip.ThumbPosition)} off its goal");
        // Over that cap's face, not the other's.
        var onCap = cap.InverseTransformPoint(rig.rightGrip.ThumbPosition);
        var half = cap.GetComponent<MeshFilter>()!.sharedMesh!.bounds.extents;
        Assert.True(MathF.Abs(onCap.X) < half.X && MathF.Abs(onCap.Y) < half.Y, $"thumb at {onCap} on a cap of half-size {half}");
    }

    [Fact]
    public void With_nothing_pressed_both_thumbs_lift_off_toward_the_viewer()
    {
        Play(TwoButtons);
        Step(20);

        var p = Presentation;
        float face = p.primaryCap!.localPosition.Z;
        foreach (var grip in new[] { rig.leftGrip, rig.rightGrip })
        {
            Assert.Equal(1f, grip.relaxedWeight);
            var tip = ModelFrame.InverseTransformPoint(grip.ThumbPosition);
            Assert.True(tip.Z < face - 0.08f, $"thumb tip at z {tip.Z}, cap face at {face}");
        }
    }

    // From A to B the right thumb travels in small steps, lifted toward the viewer on the way, and settles on B.
    [Fact]
    public void Switching_from_A_to_B_moves_the_thumb_smoothly_over_the_caps()
    {
        Play(TwoButtons);
        rig.SetPressed(1, true);
        Step(20);
        var p = Presentation;
        var a = ModelFrame.TransformPoint(p.ThumbContact(true, -1, true));
        rig.SetPressed(1, false);
        rig.SetPressed(2, true);

        float largestStep = 0f, highest = 0f;
        var last = rig.rightGrip.ThumbPosition;
        for (int i = 0; i < 20; i++)
        {
            Step();
            var now = rig.rightGrip.ThumbPosition;
            largestStep = MathF.Max(largestStep, InFrame(Vector3.Distance(last, now)));
            last = now;
            highest = MathF.Max(highest, p.ThumbContact(true, -1, true).Z - ModelFrame.InverseTransformPoint(rig.rightGrip.TargetPosition).Z);
        }

        var b = ModelFrame.TransformPoint(p.ThumbContact(true, -1, true));
        float span = InFrame(Vector3.Distance(a, b));
        Assert.True(span > 0.4f);
        Assert.True(largestStep < 0.5f * span, $"a step of {largestStep} over {span}");
        Assert.InRange(highest, 0.08f, 0.1201f);
        Assert.True(InFrame(Vector3.Distance(b, rig.rightGrip.ThumbPosition)) < 0.005f);
    }

    [Fact]
    public void The_fingers_wrap_the_consoles_back_at_their_grip_points()
    {
        Play(OneButton);
        for (int i = 0; i < 4; i++)
        {
            var left = ModelFrame.InverseTransformPoint(rig.leftGrip.fingers[i].tip!.position);
            var right = ModelFrame.InverseTransformPoint(rig.rightGrip.fingers[i].tip!.position);
            var goal = new Vector3(0.91f, -0.62f - 0.26f * i, 0.2f);
            Assert.True(Vector3.Distance(goal, right) < 0.01f, $"right finger {i} at {right}");
            Assert.True(Vector3.Distance(goal with { X = -0.91f }, left) < 0.01f, $"left finger {i} at {left}");
        }
    }

    [Fact]
    public void Putting_the_console_away_hides_the_hands_and_bringing_it_out_shows_them()
    {
        var renderers = character.animLeft!.sceneObject.GetComponentsInChildren<Renderer>(true);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r => Assert.True(r.enabled));

        character.HideController(true, null);
        StepSeconds(0.7f);
        Assert.Equal(0f, rig.gripWeight);
        Assert.All(renderers, r => Assert.False(r.enabled));

        character.HideController(false, null);
        StepSeconds(0.2f);
        Assert.All(renderers, r => Assert.True(r.enabled));
    }

    // A thumb of three joints leaves that hand to its animation: the rig no longer owns the hands and the press
    // animations reach the hands' animators again.
    [Fact]
    public void A_three_jointed_thumb_gives_the_hands_back_to_their_animations()
    {
        var grip = rig.rightGrip;
        grip.thumb.joints = grip.thumb.joints.Take(3).ToArray();
        Assert.False(grip.IsBound);
        Assert.False(rig.OwnsHandPose);

        character.SetTriggerAnim(true, "PressB1");
        Play(OneButton);

        Assert.True(character.animRight!.GetBool("PressB1"));
        // The unbound hand sits where the rig places hands, not where a grip would.
        Assert.Equal(rig.rightPosition + Presentation.rightHandOffset, grip.model!.localPosition);
    }

    [Fact]
    public void Steady_frames_with_both_thumbs_pressing_allocate_nothing()
    {
        Play(TwoButtons);
        rig.SetPressed(2, true);
        controls.dir = ButtonManager.Left;
        Step(60);
        Assert.Equal(0, FewestAllocatedBytes(() => { Step(60); }));
        Assert.Equal(0f, rig.rightGrip.relaxedWeight);
        Assert.Equal(0f, rig.leftGrip.relaxedWeight);
    }
}
