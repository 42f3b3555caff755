/*
 * Checks two things that run between animation and rendering: the blending of mesh shapes by
 * weight, and a constraint that turns an object toward its sources. The blend tests build the
 * small mesh from Face, give it to a SkinnedMeshDeformer, set weights and compare the deformed
 * mesh with offsets worked out by hand. The look-at tests place objects with Looker and Point,
 * step a frame and read the resulting axes. Step matters in both halves: it runs the animators,
 * constraints, LateUpdate and the mesh rewrite in the order the tests depend on.
 */
using System.Numerics;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Animation;

public sealed class BlendShapeAndLookAtTests : EngineTest
{
    /// <summary>Six vertices; "Up" lifts 1 and 3, "Side" pushes 3 and 4 (with a normal change on 4), "Wide" has two frames.</summary>
    private static Mesh Face()
    {
        var m = new Mesh("face");
        // A grid three wide and two high, so the vertex at (x, y) has index x + 3y. The shape
        // arrays below use the same indices.
        m.vertices = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(0, 1, 0), new(1, 1, 0), new(2, 1, 0)];
        m.normals = Enumerable.Repeat(-Vector3.UnitZ, 6).ToArray();
        m.triangles = [0, 3, 1, 1, 3, 4, 1, 4, 2, 2, 4, 5];
        var up = new Vector3[6];
        up[1] = up[3] = new Vector3(0, 1, 0);
        m.AddBlendShapeFrame("Up", 100, up);
        // Vertex 3 is also in "Up", so the two shapes overlap there and a test can see whether
        // their offsets add up.
        var side = new Vector3[6];
        side[3] = side[4] = new Vector3(1, 0, 0);
        var sideNormals = new Vector3[6];
        sideNormals[4] = new Vector3(1, 0, 1); // tilts -Z toward +X: (1, 0, 0) after normalizing
        m.AddBlendShapeFrame("Side", 100, side, sideNormals);
        var half = new Vector3[6];
        half[5] = new Vector3(0, 0, 1);
        var full = new Vector3[6];
        full[5] = new Vector3(0, 0, 4);
        // Both calls use one name, so they make one shape with two frames. The depths 1 and 4 are
        // not in proportion to the weights 50 and 100, which lets a test tell blending between
        // frames from plain scaling of the last one.
        m.AddBlendShapeFrame("Wide", 50, half);
        m.AddBlendShapeFrame("Wide", 100, full);
        return m;
    }

    [Fact]
    public void Weights_move_exactly_the_shape_vertices_and_zero_weights_give_back_the_base()
    {
        var face = Face();
        var deformer = new SceneObject("face").AddComponent<SkinnedMeshDeformer>();
        deformer.sharedMesh = face;
        Assert.Equal(3, deformer.blendShapeCount);
        Assert.Equal(1, face.GetBlendShapeIndex("Side"));
        // Names match by case, and an unknown name gives -1 instead of throwing.
        Assert.Equal(-1, face.GetBlendShapeIndex("side"));

        deformer.SetBlendShapeWeight(face.GetBlendShapeIndex("Up"), 50);
        deformer.SetBlendShapeWeight(face.GetBlendShapeIndex("Side"), 100);
        // No frame has been stepped since the weights were set, so they must already show when the
        // mesh is read here.
        var v = deformer.mesh!.VerticesSpan.ToArray();
        var baseV = face.VerticesSpan.ToArray();

        Assert.Equal(baseV[0], v[0]);
        Assert.Equal(baseV[1] + new Vector3(0, 0.5f, 0), v[1]);
        Assert.Equal(baseV[2], v[2]);
        // Vertex 3 takes half of "Up" and all of "Side": (0, 0.5, 0) + (1, 0, 0) = (1, 0.5, 0).
        Assert.Equal(baseV[3] + new Vector3(1, 0.5f, 0), v[3]);
        Assert.Equal(baseV[4] + new Vector3(1, 0, 0), v[4]);
        Assert.Equal(baseV[5], v[5]);
        var n = deformer.mesh!.NormalsSpan;
        // "Side" moves vertex 3 but has a zero normal change for it, so its normal must stay at -Z
        // while that of vertex 4 turns.
        Assert.Equal(-Vector3.UnitZ, n[3]);
        Assert.Equal(1f, n[4].X, 1e-5f);
        Assert.Equal(1f, n[4].Length(), 1e-5f);
        Assert.Equal(baseV, face.VerticesSpan.ToArray()); // the shared base is never touched

        // The comparison below has no tolerance, so going back to zero must give the base values
        // exactly, with no rounding left over from the earlier weights.
        for (int i = 0; i < 3; i++) deformer.SetBlendShapeWeight(i, 0);
        Assert.Equal(baseV, deformer.mesh!.VerticesSpan.ToArray());
        Assert.Equal(face.NormalsSpan.ToArray(), deformer.mesh!.NormalsSpan.ToArray());
    }

    /// <summary>
    /// Up to the first frame the offset scales from zero: 25 / 50 * 1 = 0.5. Between frames it runs
    /// from one to the next: at 75, halfway from 50 to 100, 1 + 0.5 * (4 - 1) = 2.5.
    /// </summary>
    [Theory]
    [InlineData(25f, 0.5f)]   // below the first frame: scaled from nothing
    [InlineData(50f, 1f)]     // on the first frame
    [InlineData(75f, 2.5f)]   // between frames
    [InlineData(100f, 4f)]
    public void A_shape_with_several_frames_blends_between_them(float weight, float z)
    {
        var deformer = new SceneObject("face").AddComponent<SkinnedMeshDeformer>();
        deformer.sharedMesh = Face();
        // Index 2 is "Wide", since shapes are numbered in the order their names were first added.
        deformer.SetBlendShapeWeight(2, weight);
        Assert.Equal(z, deformer.mesh!.VerticesSpan[5].Z, 1e-5f);
    }

    [Fact]
    public void The_deformed_mesh_is_rewritten_only_when_a_weight_changes()
    {
        var deformer = new SceneObject("face").AddComponent<SkinnedMeshDeformer>();
        deformer.sharedMesh = Face();
        var mesh = deformer.mesh!;
        deformer.SetBlendShapeWeight(0, 30);
        Step();
        // Taken after a step, so the first write of weight 30 is already counted in the version.
        int version = mesh.version;

        // Setting the weight it already has must not mark the mesh as changed, even over several
        // frames.
        deformer.SetBlendShapeWeight(0, 30);
        Step(3);
        Assert.Equal(version, mesh.version);
        Assert.Same(mesh, deformer.mesh);

        deformer.SetBlendShapeWeight(0, 60);
        Step(); // applied after LateUpdate, before rendering
        Assert.NotEqual(version, mesh.version);
        // Read through the reference taken at the start, not through the deformer, so it is the
        // frame that must have applied the weight: 60 / 100 * 1 = 0.6.
        Assert.Equal(0.6f, mesh.VerticesSpan[1].Y, 1e-5f);
    }

    [Fact]
    public void Clips_animate_blend_shape_weights_by_name()
    {
        var root = new SceneObject("head");
        var faceObject = new SceneObject("face", root.transform);
        var deformer = faceObject.AddComponent<SkinnedMeshDeformer>();
        deformer.sharedMesh = Face();
        var clip = new AnimationClip("smile") { isLooping = true };
        // The path is relative to the object with the Animator, so "face" is the child of "head".
        // The part after "blendShape." is the shape's name, and the curve raises its weight by 100
        // in a second.
        clip.SetCurve("face", typeof(SkinnedMeshDeformer), "blendShape.Up", AnimationCurve.Linear(0, 0, 1, 100));
        var controller = new AnimatorController();
        controller.LayerList[0].stateMachine.AddState("Smile", clip);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;

        StepSeconds(0.5f);

        // Half a second gives a weight of 50. The tolerance of 0.5 is 5 ms of this clip, less than
        // one frame at 60 per second.
        Assert.Equal(50f, deformer.GetBlendShapeWeight(0), 0.5f);
        Assert.Equal(0.5f, deformer.mesh!.VerticesSpan[1].Y, 0.01f);
    }

    [Fact]
    public void Copies_keep_the_shapes_and_each_deformer_its_own_mesh()
    {
        var face = Face();
        var copy = face.Copy();
        Assert.Equal(3, copy.blendShapeCount);
        Assert.Equal(2, copy.GetBlendShapeFrameCount(2));
        Assert.Equal(50f, copy.GetBlendShapeFrameWeight(2, 0));
        // The array needs an entry for each of the mesh's vertices, as vertices the shape leaves
        // alone are reported as zero. The null arguments skip the arrays that are not wanted.
        var dense = new Vector3[6];
        copy.GetBlendShapeFrameVertices(0, 0, dense, null, null);
        Assert.Equal(new Vector3(0, 1, 0), dense[3]);
        Assert.Equal(Vector3.Zero, dense[2]);
        Assert.Throws<ArgumentException>(() => copy.AddBlendShapeFrame("Wide", 80, new Vector3[6])); // weights ascend

        var a = new SceneObject("a").AddComponent<SkinnedMeshDeformer>();
        a.sharedMesh = face;
        // Copied before the weight is set on a, so b starts at zero and any movement in its mesh
        // would have come from a.
        var b = EngineObject.Instantiate(a.sceneObject).GetComponent<SkinnedMeshDeformer>()!;
        a.SetBlendShapeWeight(0, 100);
        Assert.NotSame(a.mesh, b.mesh);
        Assert.Equal(1f, a.mesh!.VerticesSpan[1].Y);
        Assert.Equal(0f, b.mesh!.VerticesSpan[1].Y);
    }

    // ---- look-at ----

    private static (LookAtConstraint look, Transform self) Looker(Vector3 at)
    {
        var o = new SceneObject("looker");
        o.transform.position = at;
        return (o.AddComponent<LookAtConstraint>(), o.transform);
    }

    private static Transform Point(Vector3 p)
    {
        var o = new SceneObject("point");
        o.transform.position = p;
        return o.transform;
    }

    /// <summary>
    /// The looker stands at (1, 0, 0), so the directions are (2, 0, 3), (-1, 4, 1) and (-3, -1,
    /// -5): level, steeply up, and down behind it.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f)]
    [InlineData(0f, 4f, 1f)]
    [InlineData(-2f, -1f, -5f)]
    public void LookAt_points_plus_Z_at_its_source_with_Y_up(float x, float y, float z)
    {
        var (look, self) = Looker(new Vector3(1, 0, 0));
        var target = new Vector3(x, y, z);
        look.AddSource(new ConstraintSource(Point(target)));

        Step();

        var expected = Vector3.Normalize(target - self.position);
        var f = self.forward;
        Assert.Equal(expected.X, f.X, 1e-4f);
        Assert.Equal(expected.Y, f.Y, 1e-4f);
        Assert.Equal(expected.Z, f.Z, 1e-4f);
        Assert.True(self.up.Y > 0f);
        Assert.Equal(0f, self.right.Y, 1e-4f); // no roll
    }

    [Fact]
    public void LookAt_aims_at_the_weighted_mean_of_its_sources_and_blends_by_its_weight()
    {
        var (look, self) = Looker(Vector3.Zero);
        look.AddSource(new ConstraintSource(Point(new Vector3(4, 0, 0)), 1f));
        look.AddSource(new ConstraintSource(Point(new Vector3(0, 0, 4)), 3f));
        Step();
        var f = self.forward;
        // The mean is ((4, 0, 0) * 1 + (0, 0, 4) * 3) / 4 = (1, 0, 3), so X is 1 / √10, about
        // 0.316.
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, 3)).X, f.X, 1e-4f);

        // The constraint blends from the rotation it finds, so the one left by the last step has
        // to be cleared first. Facing +X is a yaw of 90 degrees, and half of that from identity is
        // 45.
        self.rotation = Quaternion.Identity;
        look.SetSources([new ConstraintSource(Point(new Vector3(4, 0, 0)))]);
        look.weight = 0.5f;
        Step();
        Assert.Equal(45f, self.eulerAngles.Y, 0.1f);

        look.weight = 1f;
        look.rotationOffset = new Vector3(0, 180, 0);
        Step();
        Assert.Equal(-1f, self.forward.X, 1e-4f); // turned to face away

        // With the constraint off, the rotation set by hand must come through the step unchanged.
        look.constraintActive = false;
        self.rotation = Quaternion.Identity;
        Step();
        Assert.Equal(Quaternion.Identity, self.rotation);
    }

    [Fact]
    public void LookAt_overrides_the_animated_rotation_before_LateUpdate()
    {
        var root = new SceneObject("root");
        var head = new SceneObject("head", root.transform);
        var clip = new AnimationClip("nod") { isLooping = true };
        clip.SetCurve("head", typeof(Transform), "localEulerAngles.x", AnimationCurve.Constant(0, 1, 30));
        var controller = new AnimatorController();
        controller.LayerList[0].stateMachine.AddState("Nod", clip);
        root.AddComponent<Animator>().runtimeAnimatorController = controller;
        var look = head.AddComponent<LookAtConstraint>();
        look.SetSource(0, new ConstraintSource(Point(new Vector3(0, 0, -5)))); // the first slot of an empty list adds it
        var probe = head.AddComponent<LateProbe>();

        Step();

        // The clip's pitch of 30 degrees alone would leave forward.Z at cos 30°, about +0.87. A
        // value of -1 shows the constraint had replaced it by the time LateUpdate ran.
        Assert.Equal(-1f, probe.forwardInLate.Z, 1e-4f);
    }

    public sealed class LateProbe : Behaviour
    {
        /// <summary>
        /// Kept from inside LateUpdate, because the rotation read after the step would not show
        /// when in the frame it was written.
        /// </summary>
        public Vector3 forwardInLate;
        public override void LateUpdate() => forwardInLate = transform.forward;
    }
}
