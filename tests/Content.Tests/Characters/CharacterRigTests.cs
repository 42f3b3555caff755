/*
 * Checks the character that CharacterBuilder assembles: joint layout, proportions, face shapes,
 * colours, and the clips and controller that move it. Tests of shape alone build the rig without
 * an animator, so no clip can change the pose they measure. Tests of behaviour set a parameter or
 * weight, step the engine's time and then read the state, joints or vertices, so the order of set,
 * step and read matters. Each test builds its own rig, though the controller comes from the shared
 * CharacterAnimatorFactory.
 */
using System.Numerics;
using Handheld.Content.Characters;
using Handheld.Engine;
using Handheld.Engine.Animation;
using Handheld.Tests;

namespace Handheld.Content.Tests.Characters;

public sealed class CharacterRigTests : EngineTest
{
    [Fact]
    public void The_rig_has_every_named_joint_in_its_place()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default);

        foreach (var (name, parent, offset) in CharacterJoints.Layout)
        {
            // The path made from the joint's name and the rig's own lookup must lead to the same
            // transform, as clips bind by path and code asks by name.
            var t = rig.root.transform.Find(CharacterJoints.PathOf(name));
            Assert.NotNull(t);
            Assert.Same(rig.Joint(name), t);
            // A null parent in the table marks a joint directly under the root, which bears the
            // name given to Build.
            Assert.Equal(parent ?? "Rival", t!.parent!.sceneObject.name);
            Assert.Equal(offset, t.localPosition);
        }
        // The loop sees only joints listed in the table; the count also catches an extra joint in
        // the rig or a row dropped from the table.
        Assert.Equal(21, rig.joints.Count);
        Assert.Contains("rig:RightHand", rig.joints.Keys);
        Assert.Contains("rig:LeftToeBase", rig.joints.Keys);
    }

    [Fact]
    public void Every_clip_binds_to_the_rig_without_a_stray_curve()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default);
        var unbound = new List<string>();

        // Fills the list with curves that found no target on this rig, so a failure shows which
        // ones are stray.
        rig.animator!.GetUnboundBindings(unbound);

        Assert.Empty(unbound);
        Assert.Equal(0, rig.animator.unboundCurveCount);
        var used = CharacterAnimatorFactory.Shared.animationClips;
        // The binding check goes through the animator and so reaches only clips its controller
        // uses; this makes sure none is left out of it.
        Assert.All(CharacterClips.All, c => Assert.Contains(c, used));
        Assert.All(CharacterClips.All, c => Assert.False(c.empty));
    }

    [Theory]
    [InlineData("Walk", true)]
    [InlineData("Idle", true)]
    [InlineData("Dance", true)]
    [InlineData("Sit", true)]
    [InlineData("Defeat", false)]
    [InlineData("Challenge", false)]
    [InlineData("Wave", false)]
    public void Clips_loop_where_they_should(string clip, bool loops)
    {
        var c = CharacterClips.All.Single(x => x.name == clip);
        Assert.Equal(loops, c.isLooping);
        Assert.True(c.length > 0.5f);
    }

    [Fact]
    public void At_rest_the_character_stands_on_the_ground_with_a_big_head_under_two_units()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default, withAnimator: false);
        float lowest = float.MaxValue, highest = float.MinValue, headLow = float.MaxValue;
        foreach (var part in rig.parts)
        {
            // Vertices are stored in each piece's own space and must be brought into world space
            // before heights of different pieces can be compared.
            var m = part.transform.localToWorldMatrix;
            foreach (var v in part.mesh!.VerticesSpan)
            {
                var w = Vector3.Transform(v, m);
                lowest = MathF.Min(lowest, w.Y);
                highest = MathF.Max(highest, w.Y);
                if (part.role == "head") headLow = MathF.Min(headLow, w.Y);
            }
        }
        Assert.InRange(lowest, -0.02f, 0.02f);
        Assert.InRange(highest, 1.7f, 1.95f);
        // Measured from the lowest head vertex to the top of the figure: with a height of 1.8 the
        // head must start below 1.26, as (1.8 - 1.26) / 1.8 = 0.3. If no piece had the head role,
        // headLow would stay at its huge start value and the share would be negative, which fails
        // too.
        Assert.True((highest - headLow) / highest > 0.3f, "the head is about a third of the height");
    }

    [Theory]
    [InlineData("Blink", true)]
    [InlineData("BrowUp", true)]
    [InlineData("BrowDown", true)]
    [InlineData("Smile", false)]
    [InlineData("Grin", false)]
    [InlineData("Pout", false)]
    public void Face_shapes_move_only_their_own_features(string shape, bool upperFace)
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default, withAnimator: false);
        var mesh = rig.face.sharedMesh!;
        int index = mesh.GetBlendShapeIndex(shape);
        Assert.True(index >= 0);
        var deltas = new Vector3[mesh.vertexCount];
        // Gives one offset from the rest shape per vertex; the two nulls leave out normals and
        // tangents.
        mesh.GetBlendShapeFrameVertices(index, 0, deltas, null, null);
        var verts = mesh.VerticesSpan;

        int moved = 0;
        for (int i = 0; i < deltas.Length; i++)
        {
            // Only an exact zero counts as unmoved, so even a tiny offset on the wrong half of the
            // face fails the test.
            if (deltas[i] == Vector3.Zero) continue;
            moved++;
            // The vertex's rest height decides its half, not where the shape takes it.
            bool upper = verts[i].Y > CharacterMeshes.HeadCenter.Y - 0.05f; // above the mouth
            Assert.Equal(upperFace, upper);
        }
        // A shape with nothing but zero offsets would skip every check in the loop, so at least
        // one vertex has to move.
        Assert.True(moved > 0);
    }

    [Fact]
    public void The_face_carries_every_expression_and_shows_the_weights()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default, withAnimator: false);
        var names = Enumerable.Range(0, rig.face.blendShapeCount).Select(rig.face.sharedMesh!.GetBlendShapeName).ToArray();
        // Compares in order, so a shape's index in the mesh is also its place in FaceShapes.
        Assert.Equal(CharacterMeshes.FaceShapes, names);
        foreach (var required in new[] { "Blink", "Smile", "BrowUp", "BrowDown", "Joy", "Grin", "Pout", "Surprise" })
            Assert.Contains(required, names);

        var part = rig.parts.Single(p => p.role == "face");
        Assert.Same(rig.face.mesh, part.mesh);
        // ToArray copies the vertices, keeping the resting face for comparison after the mesh has
        // been deformed.
        var before = part.mesh!.VerticesSpan.ToArray();
        rig.face.SetBlendShapeWeight(rig.face.GetBlendShapeIndex("Surprise"), 100);
        Step();
        Assert.NotEqual(before, part.mesh.VerticesSpan.ToArray());
    }

    [Fact]
    public void Copies_of_a_character_template_each_have_their_own_face()
    {
        SceneObject template;
        using (Runtime.BeginTemplate()) template = CharacterBuilder.Build("Rival", CharacterLook.Default).root;
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        var faceOne = one.GetComponentsInChildren<CharacterPart>().Single(p => p.role == "face");
        var faceTwo = two.GetComponentsInChildren<CharacterPart>().Single(p => p.role == "face");

        var deformer = faceOne.GetComponent<Engine.Animation.SkinnedMeshDeformer>()!;
        // Only the first copy gets a weight and both go through the same step, so a difference in
        // vertices can come only from separate meshes.
        deformer.SetBlendShapeWeight(deformer.GetBlendShapeIndex("Grin"), 100);
        Step();

        Assert.NotSame(faceOne.mesh, faceTwo.mesh);
        Assert.NotEqual(faceOne.mesh!.VerticesSpan.ToArray(), faceTwo.mesh!.VerticesSpan.ToArray());
        // A copy has its own joints, and its animator must bind all curves to them again.
        Assert.Equal(0, one.GetComponent<Animator>()!.unboundCurveCount);
        Assert.True(one.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Looks_come_from_a_seed_and_colour_the_pieces()
    {
        // Two separate calls must give equal looks, so the seed alone is enough to bring a
        // character's appearance back.
        Assert.Equal(CharacterLook.FromSeed(42), CharacterLook.FromSeed(42));
        var looks = Enumerable.Range(0, 12).Select(CharacterLook.FromSeed).ToArray();
        // Three different values among twelve seeds show that the seed has an effect, while still
        // allowing looks to repeat.
        Assert.True(looks.Select(l => l.shirt).Distinct().Count() >= 3);
        Assert.True(looks.Select(l => l.skin).Distinct().Count() >= 3);

        var look = CharacterLook.FromSeed(7);
        var rig = CharacterBuilder.Build("Rival", look, withAnimator: false);
        Assert.All(rig.parts.Single(p => p.role == "chest").mesh!.ColorsSpan.ToArray(), c => Assert.Equal(look.shirt, c));
        Assert.All(rig.parts.First(p => p.role == "shin").mesh!.ColorsSpan.ToArray(), c => Assert.Equal(look.pants, c));
    }

    /// <summary>
    /// Asks for the current state of one layer. Callers step time after changing a parameter, to
    /// give the transition time to finish.
    /// </summary>
    private static bool In(Animator a, string state, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).IsName(state);

    [Fact]
    public void The_controller_answers_the_parameters_the_game_sets()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.FromSeed(3));
        var a = rig.animator!;
        Step();
        Assert.True(In(a, "Idle"));

        // Walk stays true until the seated part below, so Challenge, Dance, Idle and Defeat must
        // each take over while it is set.
        a.SetBool("Walk", true);
        StepSeconds(0.3f);
        Assert.True(In(a, "Walk"));
        var leftLeg = rig.Joint(CharacterJoints.LeftUpLeg).localEulerAngles.X;
        var rightLeg = rig.Joint(CharacterJoints.RightUpLeg).localEulerAngles.X;
        // The last argument is a tolerance: angles of 10 and 10.4 would count as equal and fail,
        // so the legs must be clearly apart.
        Assert.NotEqual(leftLeg, rightLeg, 1f); // the legs swing in turn

        a.SetTrigger("Challenge");
        StepSeconds(0.3f);
        Assert.True(In(a, "Challenge"));
        a.SetTrigger("Dance");
        StepSeconds(0.3f);
        Assert.True(In(a, "Dance"));
        a.SetTrigger("Idle");
        StepSeconds(0.3f);
        Assert.True(In(a, "Idle"));
        a.SetTrigger("Defeat");
        StepSeconds(0.3f);
        Assert.True(In(a, "Defeat"));

        a.SetBool("Walk", false);
        a.SetBool("seat", true);
        // Enters the state directly at its start instead of by a trigger. Walk is cleared and seat
        // is set beforehand, so the parameters already fit the state when the controller next
        // runs.
        a.Play("Gaming", 0, 0f);
        StepSeconds(0.5f);
        Assert.True(In(a, "Gaming"));
        Assert.True(rig.Joint(CharacterJoints.Hips).localPosition.Y < 0.5f); // seated

        // A stray end-of-challenge does not linger to cut the next challenge short.
        a.SetBool("seat", false);
        // Raised while no challenge is playing, then followed by half a second in which the
        // controller can drop it.
        a.SetTrigger("EndChallenge");
        StepSeconds(0.5f);
        a.SetTrigger("Challenge");
        StepSeconds(0.5f);
        Assert.True(In(a, "Challenge"));
    }

    [Fact]
    public void Gestures_play_on_the_personality_layer_by_full_path()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default);
        var a = rig.animator!;
        int layer = a.GetLayerIndex(CharacterAnimatorFactory.PersonalityLayer);
        Assert.Equal(1, layer);
        // At weight zero the layer adds nothing to the pose, so a gesture shows only once the
        // weight is raised as well.
        Assert.Equal(0f, a.GetLayerWeight(layer));
        Step();
        var restArm = rig.Joint(CharacterJoints.RightArm).localRotation;

        // In the fixed-time form the 0.12 is a fade in seconds, not a share of the clip's length.
        a.CrossFadeInFixedTime("Personality.Wave", 0.12f, layer, 0f);
        a.SetLayerWeight(layer, 1f);
        Step();
        // Fading in from the empty state starts from the base layer's pose, not from a rest pose.
        Assert.True(Engine.Mathematics.Rotation.Angle(restArm, rig.Joint(CharacterJoints.RightArm).localRotation) < 10f);
        StepSeconds(0.5f);

        Assert.True(In(a, "Personality.Wave", layer));
        // The base layer must still be idling: the gesture plays over it and does not replace its
        // state.
        Assert.True(In(a, "Idle"));
        Assert.True(rig.Joint(CharacterJoints.RightHand).position.Y > rig.Joint(CharacterJoints.Head).position.Y, "the hand is up");
        // States are found by the hash of layer name, dot and state name, the same full path the
        // cross-fade uses.
        foreach (var g in new[] { "Nod", "IdleShift", "IdleLook", "Wave" })
            Assert.True(a.HasState(layer, Animator.StringToHash("Personality." + g)));
    }
}
