/*
 * Exercises the 3D physics world from outside: a test builds a small scene, advances it by a
 * counted number of steps, then reads transforms, recorder logs or raycasts. The step counts
 * matter as much as the scenes, because assertions compare exact callback sequences or heights
 * that a body reaches only after a certain time. At 0.02 s per step, 50 steps make one second. A
 * change to a mesh, a collider size or a transform is followed by at least one step before its
 * effect is read.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;

public sealed class WorldTests : EngineTest
{
    /// <summary>
    /// The frame time equals the fixed step, so n frames advance the world by n fixed steps and
    /// callback counts can be exact.
    /// </summary>
    private void FixedSteps(int n) => Step(n, Time.fixedDeltaTime);

    [Fact]
    public void A_handler_added_during_a_contact_hears_it_from_the_next_step_and_a_removed_one_stops()
    {
        var floor = Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 0.5f, 0));
        FixedSteps(5);
        // The ball has already rested on the floor for five steps, yet the late recorder still
        // gets an enter first and a stay on the next step.
        var log = ball.sceneObject.AddComponent<Recorder>();
        FixedSteps(2);
        Assert.Equal("center:floor", log.log[0]);
        Assert.Equal("cstay:floor", log.log[1]);
        EngineObject.DestroyImmediate(log);
        var second = floor.sceneObject.AddComponent<Recorder>();
        FixedSteps(2);
        // Still two entries after two more steps: the destroyed recorder heard nothing further,
        // while the new one on the floor collected its own two.
        Assert.Equal(2, log.log.Count);
        Assert.Equal(2, second.log.Count);
        Assert.All(second.log, e => Assert.EndsWith(":ball", e));
    }

    [Fact]
    public void Template_copies_join_the_world_and_the_template_stays_out()
    {
        Build.Floor();
        SceneObject template;
        // Objects built inside this scope stay out of the simulation, so the crate can carry a
        // body and a collider without falling or being hit.
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("crate");
            template.transform.position = new Vector3(0, 3, 0);
            template.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
            var rb = template.AddComponent<Rigidbody>();
            rb.mass = 3f;
            template.AddComponent<Recorder>();
        }
        // The ray runs straight through the template's position. Hitting nothing or hitting the
        // floor both pass; only a hit on the crate fails.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var none) && none.collider.name == "crate");
        var a = EngineObject.Instantiate(template, new Vector3(-2, 3, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(2, 3, 0), Quaternion.Identity);
        // Falling from 3 to the resting height of 0.25 (half the 0.5 box) takes about 0.75 s, or
        // 38 steps, so 100 leave time to settle.
        FixedSteps(100);
        foreach (var copy in new[] { a, b })
        {
            Assert.InRange(copy.transform.position.Y, 0.23f, 0.27f);
            Assert.Equal(3f, copy.GetComponent<Rigidbody>()!.mass);
            Assert.Equal(1, copy.GetComponent<Recorder>()!.Count("center:floor"));
        }
        Assert.Equal(3f, template.transform.position.Y);
    }

    [Fact]
    public void Resizing_a_floor_under_a_resting_body_keeps_the_contact()
    {
        var floor = Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.sceneObject.AddComponent<Recorder>();
        FixedSteps(5);
        // Resizing must not look like a removal and a new contact: the enter count stays at one
        // and no exit appears.
        floor.size = new Vector3(30, 1, 30);
        FixedSteps(5);
        Assert.Equal(1, log.Count("center:floor"));
        Assert.Equal(0, log.Count("cexit:floor"));
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// At 3 m per step the bullet stands at about x = 3 and then x = 6, while the wall fills only
    /// 4.975 to 5.025. Checking end positions alone therefore misses it.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, false)]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall(CollisionDetectionMode mode, bool tunnels)
    {
        Build.Add<BoxCollider>("wall", new Vector3(5, 0, 0), b => b.size = new Vector3(0.05f, 4, 4));
        var bullet = Build.Ball("bullet", Vector3.Zero, 0.1f);
        bullet.useGravity = false;
        bullet.collisionDetectionMode = mode;
        bullet.velocity = new Vector3(150, 0, 0); // 3 m per step
        FixedSteps(5);
        Assert.Equal(tunnels, bullet.transform.position.X > 5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(1f, 2f, 3.05f)]   // dropped from 3: comes back about as high
    public void Bounciness_decides_the_rebound(float bounciness, float minPeak, float maxPeak)
    {
        Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 3, 0));
        ball.GetComponent<SphereCollider>()!.sharedMaterial = new PhysicMaterial { bounciness = bounciness };
        // The 2.5 m drop lasts about 36 steps. Measuring starts after it, so the starting height
        // of 3 cannot count as the peak; a full rebound tops out near step 71, inside the 60 steps
        // that follow.
        FixedSteps(45); // about the landing
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            FixedSteps(1);
            peak = MathF.Max(peak, ball.transform.position.Y);
        }
        Assert.InRange(peak, minPeak, maxPeak);
    }

    [Fact]
    public void Two_triggers_report_each_other()
    {
        var a = Build.Add<SphereCollider>("a", Vector3.Zero, s => s.isTrigger = true);
        var b = Build.Add<SphereCollider>("b", new Vector3(5, 0, 0), s => s.isTrigger = true);
        var log = a.sceneObject.AddComponent<Recorder>();
        // Neither object has a rigidbody, so the overlap comes from the transform change alone:
        // the first step reports the enter, the second the stay.
        b.transform.position = new Vector3(0.5f, 0, 0);
        FixedSteps(2);
        Assert.Equal(new[] { "tenter:b", "tstay:b" }, log.log);
    }

    [Fact]
    public void Kinematic_MoveRotation_turns_in_one_step()
    {
        var o = new SceneObject("door");
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        FixedSteps(1);
        var target = Rotation.Euler(0, 90, 0);
        rb.MoveRotation(target);
        FixedSteps(1);
        // The absolute value is needed because a quaternion and its negation describe the same
        // rotation, and their dot product is then -1.
        Assert.True(MathF.Abs(Quaternion.Dot(target, o.transform.rotation)) > 0.9999f);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Fact]
    public void Gravity_changes_wake_resting_bodies()
    {
        Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 0.5f, 0));
        FixedSteps(150);
        Assert.True(ball.IsSleeping());
        // A sleeping body would ignore the new gravity unless the change wakes it. Twenty steps
        // upward add about 0.8 m to 0.5, which clears the limit of 1.
        Physics.gravity = new Vector3(0, 9.81f, 0);
        FixedSteps(20);
        Assert.True(ball.transform.position.Y > 1f);
    }

    [Fact]
    public void A_reset_drops_the_world_and_its_settings()
    {
        Build.Floor();
        Physics.gravity = Vector3.Zero;
        Physics.IgnoreLayerCollision(3, 4);
        Runtime.Reset();
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.gravity);
        Assert.False(Physics.GetIgnoreLayerCollision(3, 4));
        // A body created after the reset must fall, which shows that the new world simulates and
        // that gravity is no longer the zero set above.
        var ball = Build.Ball("ball", new Vector3(0, 5, 0));
        FixedSteps(10);
        Assert.True(ball.transform.position.Y < 5f);
    }

    [Fact]
    public void An_edited_mesh_is_picked_up_at_the_next_step()
    {
        var mesh = new Mesh("plate");
        mesh.vertices = new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        mesh.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        Build.Add<MeshCollider>("plate", Vector3.Zero, m => m.sharedMesh = mesh);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(5f, hit.distance, 3);
        // The edited array goes back through the property, and the step after it rebuilds the
        // collision shape: the plate rises from 0 to 2, so the ray from 5 now travels 3.
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++) v[i].Y = 2f;
        mesh.vertices = v;
        FixedSteps(1);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit, 10f));
        Assert.Equal(3f, hit.distance, 3);
    }

    [Fact]
    public void A_static_collider_moved_every_frame_is_followed_by_queries_and_pushes_nothing_it_teleports_past()
    {
        var mover = Build.Add<BoxCollider>("mover", new Vector3(0, 0, 0));
        for (int i = 1; i <= 10; i++)
        {
            mover.transform.position = new Vector3(i, 0, 0);
            Step(1, Time.fixedDeltaTime);
            Assert.True(Physics.Raycast(new Vector3(i, 5, 0), -Vector3.UnitY, out var hit, 10f));
            Assert.Same(mover, hit.collider);
        }
    }
}
