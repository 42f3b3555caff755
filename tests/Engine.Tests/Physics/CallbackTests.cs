/*
 * Checks which trigger and collision callbacks arrive, on which side, and in which step. Recorder
 * components write each callback to a log as a short prefix, t for trigger or c for collision,
 * with the event and the other object's name, and the tests compare entries and counts after a
 * number of fixed steps. Hooks on the Recorder let a test disable, destroy or throw in the middle
 * of a callback. The step counts matter, because stays accumulate with each step of contact.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Physics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;

public sealed class CallbackTests : EngineTest
{
    private void FixedSteps(int n) => Step(n, Time.fixedDeltaTime);

    /// <summary>
    /// Neither object has a Rigidbody, so contacts arise only from moving the transforms. The zone
    /// reaches 1 unit from the origin and the mover starts 5 away, so both logs begin empty.
    /// </summary>
    private static (BoxCollider zone, Recorder zoneLog, SphereCollider mover, Recorder moverLog) TwoTransformMovedObjects()
    {
        var zone = Build.Add<BoxCollider>("zone", Vector3.Zero, b => { b.isTrigger = true; b.size = new Vector3(2, 2, 2); });
        var zoneLog = zone.sceneObject.AddComponent<Recorder>();
        var mover = Build.Add<SphereCollider>("mover", new Vector3(-5, 0, 0), s => s.radius = 0.5f);
        var moverLog = mover.sceneObject.AddComponent<Recorder>();
        return (zone, zoneLog, mover, moverLog);
    }

    [Fact]
    public void A_trigger_between_two_objects_moved_only_by_their_transforms_fires_enter_stay_exit()
    {
        var (_, zoneLog, mover, moverLog) = TwoTransformMovedObjects();
        FixedSteps(2);
        Assert.Empty(zoneLog.log);

        mover.transform.position = new Vector3(0.5f, 0, 0);
        FixedSteps(1);
        // Comparing the whole log shows that the step that brings the enter does not bring a stay
        // as well.
        Assert.Equal(new[] { "tenter:mover" }, zoneLog.log);
        Assert.Equal(new[] { "tenter:zone" }, moverLog.log);

        FixedSteps(3);
        mover.transform.position = new Vector3(-0.5f, 0.3f, 0); // moved, still inside
        FixedSteps(2);
        Assert.Equal(1, zoneLog.Count("tenter:mover"));
        // Three steps before the small move and two after it give 5 stays. The move within the
        // zone neither ends the contact nor starts a new one.
        Assert.Equal(5, zoneLog.Count("tstay:mover"));

        mover.transform.position = new Vector3(5, 0, 0);
        FixedSteps(3);
        Assert.Equal(1, zoneLog.Count("texit:mover"));
        Assert.Equal("texit:mover", zoneLog.log[^1]);
        Assert.Equal("texit:zone", moverLog.log[^1]);
        // The count is still 5, so the step that reports the exit adds no stay.
        Assert.Equal(5, zoneLog.Count("tstay:mover"));
    }

    [Fact]
    public void A_trigger_sees_a_falling_rigidbody_and_only_written_callbacks_are_called()
    {
        var zone = Build.Add<BoxCollider>("zone", new Vector3(0, 2, 0), b => b.isTrigger = true);
        var only = zone.sceneObject.AddComponent<EnterOnly>();
        var ball = Build.Ball("ball", new Vector3(0, 6, 0), 0.25f);
        var ballLog = ball.sceneObject.AddComponent<Recorder>();
        // 80 steps are 1.6 s, a fall of about 12.5 units. That takes the ball from 6 through the
        // zone around y = 2 and well below zero, as there is no floor.
        FixedSteps(80);
        Assert.Equal(1, only.enters);
        Assert.Equal(1, ballLog.Count("tenter:zone"));
        Assert.Equal(1, ballLog.Count("texit:zone"));
        Assert.True(ballLog.Count("tstay:zone") > 0);
        Assert.True(ball.transform.position.Y < 0f, "a trigger must not stop a body");
    }

    [Fact]
    public void Disabling_destroying_and_deactivating_end_trigger_contacts_with_an_exit_for_the_other_side()
    {
        var (zone, zoneLog, mover, moverLog) = TwoTransformMovedObjects();
        mover.transform.position = Vector3.Zero;
        FixedSteps(2);

        mover.enabled = false;
        FixedSteps(1);
        Assert.Equal("texit:mover", zoneLog.log[^1]);
        Assert.Equal("texit:zone", moverLog.log[^1]); // its behaviour is still enabled: it hears the exit too
        mover.enabled = true;
        FixedSteps(1);
        // Enabling the collider again starts a new contact, so the zone hears a second enter. From
        // here each way of ending the contact must add exactly one exit to the zone's log.
        Assert.Equal(2, zoneLog.Count("tenter:mover"));

        mover.sceneObject.SetActive(false);
        FixedSteps(1);
        Assert.Equal(2, zoneLog.Count("texit:mover"));
        // The count stays at the 1 from disabling the collider, where the mover's own behaviour
        // could still listen.
        Assert.Equal(1, moverLog.Count("texit:zone")); // deactivated behaviours hear nothing
        mover.sceneObject.SetActive(true);
        FixedSteps(1);
        Assert.Equal(3, zoneLog.Count("tenter:mover"));

        EngineObject.Destroy(mover.sceneObject);
        // The destroyed mover's log is not read any more; the zone's third exit shows that its
        // side was told.
        FixedSteps(3);
        Assert.Equal(3, zoneLog.Count("texit:mover"));
        Assert.Equal("texit:mover", zoneLog.log[^1]);
        Assert.True(zone.enabled);
    }

    [Fact]
    public void A_collision_enter_carries_the_other_collider_an_upward_normal_and_the_impact_velocity()
    {
        var floor = Build.Floor();
        floor.sceneObject.tag = "Ground";
        var floorLog = floor.sceneObject.AddComponent<Recorder>();
        var ball = Build.Ball("ball", new Vector3(0, 2.5f, 0));
        var ballLog = ball.sceneObject.AddComponent<Recorder>();
        string? tag = null;
        // The tag is read inside the callback, so it proves that the collision gives access to the
        // other object, here the floor.
        ballLog.onCollisionEnter = c => tag = c.sceneObject.tag;
        // The 2 m drop takes about 0.64 s, or 32 steps, which leaves some 28 of the 60 for the
        // stays counted at the end.
        FixedSteps(60);
        Assert.Equal(1, ballLog.Count("center:floor"));
        Assert.Equal(1, floorLog.Count("center:ball"));
        Assert.Equal("Ground", tag);
        Assert.True(ballLog.lastContactCount > 0);
        // Each side receives the normal that points toward itself, so the two logs hold opposite
        // signs for one contact.
        Assert.True(ballLog.lastNormal.Y > 0.99f, $"normal toward the ball: {ballLog.lastNormal}");
        Assert.True(floorLog.lastNormal.Y < -0.99f, $"normal toward the floor: {floorLog.lastNormal}");
        // Dropped from 2 m: about 6.3 m/s; the floor sees the ball coming down, the ball sees the floor coming up.
        Assert.InRange(ballLog.lastRelativeVelocity.Y, 5.5f, 6.8f);
        Assert.InRange(floorLog.lastRelativeVelocity.Y, -6.8f, -5.5f);
        Assert.True(ballLog.Count("cstay:floor") > 10);
    }

    [Fact]
    public void Callbacks_reach_the_rigidbody_object_of_a_child_collider()
    {
        Build.Floor();
        var body = new SceneObject("body");
        body.transform.position = new Vector3(0, 2, 0);
        var rb = body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<Recorder>();
        var child = new SceneObject("foot", body.transform);
        // The box is centred 0.5 below the body and is 1 high. At rest its centre is at 0.5, so
        // the body settles near y = 1.
        child.transform.localPosition = new Vector3(0, -0.5f, 0);
        child.AddComponent<BoxCollider>();
        var childLog = child.AddComponent<Recorder>();
        FixedSteps(60);
        // One contact is reported to both the object with the rigidbody and the child that owns
        // the collider, once each.
        Assert.Equal(1, bodyLog.Count("center:floor"));
        Assert.Equal(1, childLog.Count("center:floor"));
        Assert.InRange(body.transform.position.Y, 0.95f, 1.05f);
        Assert.NotNull(rb);
    }

    [Fact]
    public void A_collider_disabled_during_a_callback_stops_colliding_after_the_step()
    {
        var floor = Build.Floor();
        var ball = Build.Ball("ball", new Vector3(0, 1.5f, 0));
        var ballLog = ball.sceneObject.AddComponent<Recorder>();
        // The collider in the collision is the other side's, so the ball switches off the floor it
        // has just hit. The contact then ends with an exit and no stay.
        ballLog.onCollisionEnter = c => c.collider.enabled = false;
        FixedSteps(80);
        Assert.Equal(1, ballLog.Count("center:floor"));
        Assert.Equal(1, ballLog.Count("cexit:floor"));
        Assert.Equal(0, ballLog.Count("cstay:floor"));
        Assert.False(floor.enabled);
        Assert.True(ball.transform.position.Y < -1f, "the ball falls through once the floor is off");
    }

    [Fact]
    public void A_destroy_inside_a_callback_is_safe_and_the_other_side_hears_the_exit()
    {
        var floor = Build.Floor();
        var floorLog = floor.sceneObject.AddComponent<Recorder>();
        var ball = Build.Ball("ball", new Vector3(0, 1.5f, 0));
        var ballLog = ball.sceneObject.AddComponent<Recorder>();
        // The ball destroys itself while its contact is being reported. The floor must still get
        // both its enter and, after the ball is gone, its exit.
        ballLog.onCollisionEnter = _ => EngineObject.Destroy(ball.sceneObject);
        FixedSteps(40);
        Assert.False(ball.sceneObject.IsAlive);
        Assert.Equal(1, floorLog.Count("center:ball"));
        Assert.Equal(1, floorLog.Count("cexit:ball"));
    }

    [Fact]
    public void Ignored_pairs_pass_through_and_collide_again_when_restored()
    {
        var floor = Build.Floor();
        var ghost = Build.Ball("ghost", new Vector3(0, 2, 0));
        // The second ball is the control: it lands on the same floor, which shows that only the
        // one pair is ignored.
        var solid = Build.Ball("solid", new Vector3(3, 2, 0));
        var ghostLog = ghost.sceneObject.AddComponent<Recorder>();
        Physics.IgnoreCollision(ghost.GetComponent<SphereCollider>()!, floor);
        // The pair is asked for in the opposite order to the one it was set in, so the setting
        // must not depend on the order.
        Assert.True(Physics.GetIgnoreCollision(floor, ghost.GetComponent<SphereCollider>()!));
        FixedSteps(60);
        Assert.True(ghost.transform.position.Y < -1f);
        Assert.Empty(ghostLog.log);
        Assert.InRange(solid.transform.position.Y, 0.45f, 0.55f);

        Physics.IgnoreCollision(ghost.GetComponent<SphereCollider>()!, floor, false);
        // By now the ghost is far below the floor and falling fast. It needs both its height and a
        // zero velocity back to repeat the same drop.
        ghost.position = new Vector3(0, 2, 0);
        ghost.velocity = Vector3.Zero;
        FixedSteps(60);
        Assert.InRange(ghost.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Ignored_layers_neither_collide_nor_trigger()
    {
        var floor = Build.Floor();
        // The solid floor and the trigger zone share layer 8, so ignoring the pair 8 and 9 covers
        // collisions and triggers in one fall. The query with the layers swapped checks that the
        // setting is symmetric.
        floor.sceneObject.layer = 8;
        var zone = Build.Add<BoxCollider>("zone", new Vector3(0, 3, 0), b => b.isTrigger = true);
        zone.sceneObject.layer = 8;
        var ball = Build.Ball("ball", new Vector3(0, 5, 0));
        ball.sceneObject.layer = 9;
        var log = ball.sceneObject.AddComponent<Recorder>();
        Physics.IgnoreLayerCollision(8, 9);
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        FixedSteps(80);
        Assert.Empty(log.log);
        Assert.True(ball.transform.position.Y < -1f);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_others_still_run()
    {
        var (zone, zoneLog, mover, moverLog) = TwoTransformMovedObjects();
        // The zone's callback throws while the mover's must still run for the same contact.
        zoneLog.onTriggerEnter = _ => throw new InvalidOperationException("boom");
        mover.transform.position = Vector3.Zero;
        // The expected error has to be announced before the step that logs it.
        ExpectErrors(1);
        FixedSteps(1);
        Assert.Equal(new[] { "tenter:zone" }, moverLog.log);
        Assert.True(zone.enabled);
    }
}
