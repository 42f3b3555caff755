/*
 * Checks Rigidbody motion against numbers worked out by hand: falling, forces, kinematic pushing,
 * constraints, sleep, interpolation and collider ownership. Each test builds its bodies, advances
 * with FixedSteps and then compares body and transform. FixedSteps makes every frame exactly one
 * fixed step long, so a step count converts directly to time at 0.02 s a step. Several tests
 * depend on when a change takes effect, because forces and poses set on a body are applied by the
 * next step.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Physics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;

public sealed class BodyTests : EngineTest
{
    private static float Dt => Time.fixedDeltaTime;

    /// <summary>One frame per fixed step.</summary>
    private void FixedSteps(int n) => Step(n, Dt);

    [Fact]
    public void A_falling_sphere_comes_to_rest_on_a_box()
    {
        Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 3, 0));
        FixedSteps(250);
        // The ball rests with its centre one radius, 0.5, above the floor's top at y = 0. The
        // range leaves room for slight sinking, and 250 steps give it 5 seconds to settle.
        Assert.InRange(ball.transform.position.Y, 0.47f, 0.52f);
        Assert.InRange(ball.transform.position.X, -0.01f, 0.01f);
        Assert.True(ball.IsSleeping() || ball.velocity.Length() < 0.01f, $"still moving at {ball.velocity}");
    }

    [Fact]
    public void Free_flight_follows_the_stepped_integration_the_ballistic_solver_assumes()
    {
        // Settle first so the body has had a step (gravity is prepared one step ahead).
        var ball = Build.Ball("ball", new Vector3(0, 50, 0));
        ball.drag = 0f;
        ball.useGravity = false;
        FixedSteps(2);
        ball.useGravity = true;
        // This step runs with gravity on before the origin is read, so gravity already acts in the
        // first measured step. The velocity it adds is overwritten by v0.
        FixedSteps(1);
        var origin = ball.position;
        var v0 = new Vector3(2f, 6f, -1f);
        ball.velocity = v0;
        int n = 25;
        FixedSteps(n);
        float t = n * Dt;
        var g = Physics.gravity;
        // Velocity is updated before position, so step k moves by (v0 + k g Dt) Dt. The sum over n
        // steps is v0 t + g t² / 2 + g Dt t / 2, and the last term is the difference from the
        // continuous formula. For 25 steps it is about 0.05, far above the tolerance of 0.002, so
        // the test tells the two apart.
        var expected = origin + (v0 + g * Dt / 2f) * t + g * t * t / 2f;
        Assert.True(Vector3.Distance(expected, ball.position) < 2e-3f, $"expected {expected}, got {ball.position}");
        Assert.True(Vector3.Distance(expected, ball.transform.position) < 2e-3f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N / 2 kg × 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² × 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_over_one_step(ForceMode mode, float expected)
    {
        var ball = Build.Ball("ball", new Vector3(0, 10, 0));
        // A mass of 2 separates the modes that divide by mass from those that do not.
        ball.mass = 2f;
        ball.useGravity = false;
        FixedSteps(1);
        ball.AddForce(new Vector3(10, 0, 0), mode);
        Assert.Equal(Vector3.Zero, ball.velocity); // applied by the step, not at once
        FixedSteps(1);
        // An integer as the third argument means decimal places in xUnit, not a tolerance.
        Assert.Equal(expected, ball.velocity.X, 4);
        FixedSteps(1);
        Assert.Equal(expected, ball.velocity.X, 4); // used up by one step
    }

    [Fact]
    public void Torque_impulse_spins_by_the_inverse_inertia()
    {
        var ball = Build.Ball("ball", new Vector3(0, 10, 0), radius: 0.5f);
        ball.mass = 2f;
        ball.useGravity = false;
        ball.angularDrag = 0f;
        FixedSteps(1);
        ball.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        FixedSteps(1);
        float inertia = 0.4f * 2f * 0.25f; // solid sphere 2/5 m r²
        // The inertia is 0.4 × 2 × 0.25 = 0.2, so a unit impulse must give 5 radians per second.
        // Angular drag is off because it would lower that.
        Assert.Equal(1f / inertia, ball.angularVelocity.Y, 2);
    }

    [Fact]
    public void Kinematic_MovePosition_arrives_in_one_step_and_pushes_a_dynamic_body()
    {
        Build.Floor();
        var pusher = new SceneObject("pusher");
        // The boxes are 1 wide, so the pusher's front face starts at -1.5, one unit short of the
        // box's face at -0.5.
        pusher.transform.position = new Vector3(-2f, 0.5f, 0);
        pusher.AddComponent<BoxCollider>();
        var rb = pusher.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        var box = new SceneObject("box");
        box.transform.position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        var boxBody = box.AddComponent<Rigidbody>();
        FixedSteps(5);

        rb.MovePosition(new Vector3(-1.9f, 0.5f, 0));
        FixedSteps(1);
        Assert.Equal(-1.9f, pusher.transform.position.X, 4);
        // A kinematic body moved this way still reports zero velocity after the step.
        Assert.Equal(Vector3.Zero, rb.velocity);

        for (int i = 0; i < 50; i++)
        {
            // The target is built on the pose reached so far, so 50 moves of 0.04 add up to 2 only
            // if each arrives within its step: -1.9 becomes 0.1. The pusher's face then stands at
            // 0.6, which forces the centre of the box to about 1.1.
            rb.MovePosition(pusher.transform.position + new Vector3(0.04f, 0, 0));
            FixedSteps(1);
        }
        Assert.Equal(0.1f, pusher.transform.position.X, 3);
        Assert.True(box.transform.position.X > 1f, $"the box was not pushed: {box.transform.position}");
        Assert.True(boxBody.IsSleeping() || boxBody.velocity.X >= 0f);
    }

    [Fact]
    public void Frozen_axes_keep_their_value()
    {
        var ball = Build.Ball("ball", new Vector3(0, 10, 0));
        // Gravity stays on, so the height holds only because of the constraint. X is free: 3 units
        // a second for 0.4 s is about 1.2.
        ball.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        ball.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        ball.AddTorque(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        FixedSteps(20);
        Assert.Equal(10f, ball.transform.position.Y, 4);
        Assert.True(ball.transform.position.X > 1f);
        Assert.Equal(Vector3.Zero, ball.angularVelocity);
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_setting_the_body_moves_the_transform_after_the_step()
    {
        var ball = Build.Ball("ball", new Vector3(0, 10, 0));
        ball.useGravity = false;
        FixedSteps(1);
        ball.transform.position = new Vector3(5, 5, 5);
        FixedSteps(1);
        Assert.Equal(new Vector3(5, 5, 5), ball.position);

        // The two directions differ in timing: the body's new position is not visible in the
        // transform until a step has run.
        ball.position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(5, 5, 5), ball.transform.position);
        FixedSteps(1);
        Assert.Equal(new Vector3(1, 2, 3), ball.transform.position);
    }

    [Fact]
    public void Turning_kinematic_keeps_the_body_still_and_turning_back_resumes_from_the_saved_velocity()
    {
        var ball = Build.Ball("ball", new Vector3(0, 10, 0));
        ball.useGravity = false;
        ball.velocity = new Vector3(1, 0, 0);
        FixedSteps(2);
        var saved = ball.velocity;
        ball.isKinematic = true;
        var at = ball.transform.position;
        FixedSteps(10);
        Assert.Equal(at, ball.transform.position);
        ball.isKinematic = false;
        // The test hands the saved velocity back itself. At 1 unit a second, ten steps cover about
        // 0.2, so 0.15 leaves some slack.
        ball.velocity = saved;
        FixedSteps(10);
        Assert.True(ball.transform.position.X > at.X + 0.15f);
    }

    [Fact]
    public void Sleep_and_wake()
    {
        Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 0.5f, 0));
        FixedSteps(3);
        ball.Sleep();
        FixedSteps(2);
        Assert.True(ball.IsSleeping());
        // A force wakes the sleeping body. At 5 units a second one step lifts it by about 0.1,
        // from 0.5 to near 0.6.
        ball.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        FixedSteps(1);
        Assert.False(ball.IsSleeping());
        Assert.True(ball.transform.position.Y > 0.55f);
    }

    [Fact]
    public void Interpolated_bodies_are_posed_between_the_last_two_steps()
    {
        var ball = Build.Ball("ball", new Vector3(0, 10, 0));
        ball.useGravity = false;
        ball.interpolation = RigidbodyInterpolation.Interpolate;
        ball.velocity = new Vector3(1, 0, 0); // 0.02 per step
        FixedSteps(3);
        float last = ball.position.X;
        // A frame of half a step: no fixed step runs, the transform sits halfway between the last two poses.
        Step(1, Dt / 2f);
        // The last two poses are last - 0.02 and last, so the middle is last - 0.01. Only the
        // transform is blended; the body's own position stays at the simulated pose.
        Assert.Equal(last - 0.01f, ball.transform.position.X, 3);
        Assert.Equal(last, ball.position.X, 5);
    }

    [Fact]
    public void A_collider_added_under_a_rigidbody_moves_with_it_and_a_destroyed_rigidbody_leaves_it_static()
    {
        var body = new SceneObject("body");
        body.transform.position = new Vector3(0, 10, 0);
        var rb = body.AddComponent<Rigidbody>();
        var child = new SceneObject("child", body.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var col = child.AddComponent<BoxCollider>();
        // The collider finds the body on its parent as soon as it is added, with no step needed.
        Assert.Same(rb, col.attachedRigidbody);
        FixedSteps(10);
        float y = child.transform.position.Y;
        Assert.True(y < 10f);

        EngineObject.DestroyImmediate(rb);
        Assert.Null(col.attachedRigidbody);
        FixedSteps(10);
        Assert.Equal(y, child.transform.position.Y, 5);
        // Brings the physics scene in line with the transforms before the ray is cast. The ray
        // comes down on the child's x = 1 and must meet the box's top, half a unit above its
        // centre.
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(new Vector3(1, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.collider);
        Assert.Equal(y + 0.5f, hit.point.Y, 3);
    }

    [Fact]
    public void A_rigidbody_added_later_takes_over_its_colliders()
    {
        var o = new SceneObject("o");
        o.transform.position = new Vector3(0, 5, 0);
        var col = o.AddComponent<SphereCollider>();
        FixedSteps(5);
        // Without a rigidbody the collider is static, so the height is compared exactly.
        Assert.Equal(5f, o.transform.position.Y);
        var rb = o.AddComponent<Rigidbody>();
        Assert.Same(rb, col.attachedRigidbody);
        FixedSteps(5);
        Assert.True(o.transform.position.Y < 5f);
    }
}
