/*
 * Checks the hands made by CharacterHands, mostly in their resting pose: finger chains, skin
 * pieces, mirroring and the thumb's arch. Each test builds the hand it needs from the shared look
 * and reads transforms and meshes straight away; only the animator test steps a frame. The last
 * test builds a whole character instead, to see that it keeps the look it was given.
 */
using System.Numerics;
using Handheld.Content.Characters;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Color = Handheld.Engine.Color;

namespace Handheld.Content.Tests.Characters;

/// <summary>The jointed hands that hold the console: their joint chains, their pieces and their mirror.</summary>
public sealed class HandRigTests : EngineTest
{
    /// <summary>
    /// A skin colour chosen here lets the piece test search for it in the mesh colours; with copies
    /// the default look and leaves it unchanged.
    /// </summary>
    private static readonly CharacterLook Look = CharacterLook.Default with { skin = Color.FromBytes(196, 140, 102) };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_finger_is_a_chain_of_named_joints_ending_in_a_tip(bool right)
    {
        var hand = CharacterHands.Build("Hand", right, Look);

        Assert.Equal(CharacterJoints.Wrist(right), hand.wrist.name);
        Assert.Same(hand.root.transform, hand.wrist.parent);
        foreach (var finger in CharacterJoints.Fingers)
        {
            var (joints, tip) = hand.fingers[finger];
            Assert.Equal(finger == "Thumb" ? 4 : 3, joints.Length);
            // Moves down the chain one joint at a time, so each joint must hang directly from the
            // one before, and the tip from the last. Names count from 1 while the array counts
            // from 0, hence k + 1.
            var parent = hand.wrist;
            for (int k = 0; k < joints.Length; k++)
            {
                Assert.Equal(CharacterJoints.Finger(right, finger, k + 1), joints[k].name);
                Assert.Same(parent, joints[k].parent);
                parent = joints[k];
            }
            Assert.Equal(CharacterJoints.FingerTip(right, finger), tip.name);
            Assert.Same(parent, tip.parent);
            // A tip lying on the last joint would leave that bone without length.
            Assert.True(tip.localPosition.Length() > 0.1f);
        }
        // The wrist, four thumb joints and three in each of the other four fingers: 1 + 4 + 12 =
        // 17. Tips are not counted as joints.
        Assert.Equal(1 + 4 + 4 * 3, hand.Joints().Count());
    }

    // Every bone carries its own piece, which reaches the next joint (or the tip), so the pieces stay joined however
    // the joints turn; the palm is on the wrist. All are the character's skin, drawn with the shared toon material.
    [Fact]
    public void Every_bone_carries_a_skin_piece_that_reaches_the_next_joint()
    {
        var hand = CharacterHands.Build("Hand", false, Look);

        foreach (var joint in hand.Joints())
        {
            // A joint's children are told apart by their MeshFilter: those with one are skin
            // pieces, those without are the next joint or the tip.
            var pieces = Enumerable.Range(0, joint.childCount).Select(joint.GetChild)
                .Where(c => c.GetComponent<MeshFilter>() is not null).ToList();
            Assert.Single(pieces);
            var piece = pieces[0];
            var mesh = piece.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Same(CharacterBuilder.SharedMaterial, piece.GetComponent<MeshRenderer>()!.sharedMaterial);
            Assert.Contains(Look.skin, mesh.colors);
            // The wrist has several fingers below it, so there is no single next joint to measure
            // to.
            if (joint == hand.wrist) continue;
            var next = Enumerable.Range(0, joint.childCount).Select(joint.GetChild).Single(c => c.GetComponent<MeshFilter>() is null);
            // The next joint's position is in this joint's space and the bounds are in the
            // piece's, so the comparison needs the piece to sit on its joint without offset or
            // turn.
            Assert.True(mesh.bounds.Contains(next.localPosition), $"{piece.name} stops short of {next.name}");
            Assert.True(mesh.bounds.Contains(Vector3.Zero), $"{piece.name} leaves a gap at its own joint");
        }
    }

    [Fact]
    public void The_right_hand_is_the_left_one_mirrored()
    {
        // The comparison goes by index, so both hands must list their transforms in the same
        // order.
        var left = CharacterHands.Build("Left", false, Look).root.GetComponentsInChildren<Transform>(true);
        var right = CharacterHands.Build("Right", true, Look).root.GetComponentsInChildren<Transform>(true);

        Assert.Equal(left.Length, right.Length);
        for (int i = 0; i < left.Length; i++)
        {
            var l = left[i].localPosition;
            // Only X changes sign: (0.2, 0.5, -0.1) on the left must be (-0.2, 0.5, -0.1) on the
            // right.
            Assert.Equal(new Vector3(-l.X, l.Y, l.Z), right[i].localPosition);
            // The roots are named Left and Right, so the same replacement covers them as well as
            // the joints.
            Assert.Equal(left[i].name.Replace("Left", "Right"), right[i].name);
        }
    }

    // The thumb rests arched over the face of the console (toward the viewer, -z), its tip near the cross.
    [Fact]
    public void The_thumb_rests_arched_toward_the_viewer_with_its_tip_over_the_cross()
    {
        var hand = CharacterHands.Build("Hand", false, Look);
        var (joints, tip) = hand.fingers["Thumb"];

        var start = joints[0].position;
        var end = tip.position;
        var chord = Vector3.Normalize(end - start);
        foreach (var j in joints.Skip(1))
        {
            var off = j.position - start;
            // Takes away the part of the offset that runs along the line from first joint to tip,
            // leaving the sideways bend. With a chord of (1, 0, 0) and an offset of (0.5, 0,
            // -0.1), the dot product is 0.5 and (0, 0, -0.1) remains, which arches toward the
            // viewer.
            var away = off - chord * Vector3.Dot(off, chord);
            Assert.True(away.Z < 0f, $"{j.name} sags into the console");
        }
        // The hand is built on its own, so the wrist's place is added before comparing with a
        // point on the console. Only X and Y are compared; depth is left out.
        var tipInFrame = end + CharacterHands.LeftWrist;
        Assert.True(Vector2.Distance(new Vector2(-0.62f, -0.85f), new Vector2(tipInFrame.X, tipInFrame.Y)) < 0.25f, $"tip at {tipInFrame}");
    }

    [Fact]
    public void The_hands_animator_answers_the_press_requests()
    {
        var hand = CharacterHands.Build("Hand", true, Look);
        var names = hand.animator.parameters.Select(p => p.name).ToList();
        foreach (var n in new[] { "PressUp", "PressDown", "PressRight", "PressLeft", "PressB1", "PressB2" })
            Assert.Contains(n, names);

        hand.animator.SetBool("PressUp", true);
        Step();
        Assert.True(hand.animator.GetBool("PressUp"));
        // The controller animates nothing: the joints keep their pose.
        Assert.Equal(Quaternion.Identity, hand.fingers["Thumb"].joints[0].localRotation);
    }

    [Fact]
    public void A_built_character_keeps_its_look_for_the_pieces_made_later()
    {
        var rig = CharacterBuilder.Build("Avatar", Look);
        // The component must hold the same look object, not merely an equal one.
        Assert.Same(Look, rig.root.GetComponent<CharacterAppearance>()!.look);
    }
}
