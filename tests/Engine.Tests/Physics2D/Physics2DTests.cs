/*
 * Exercises the 2D physics world: bodies, forces, triggers, collision callbacks, queries and
 * changes made while callbacks run. Add, Ground and Box build the scenes, FixedSteps advances
 * them, and Recorder2D turns the callbacks an object receives into an ordered list of strings that
 * tests compare or count. Its two hooks let a test change the world from inside a callback, and
 * ExitHook does the same for exits. Forces, moves and deferred destruction take effect during a
 * step, so results are read after stepping. Default boxes are one unit wide and default circles
 * have a radius of 0.5, which the expected heights and distances rely on.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics2D;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics2D;

using Physics2D = Handheld.Engine.Physics2D.Physics2D;

/// <summary>Records every 2D callback its object receives, as "kind:otherName".</summary>
internal sealed class Recorder2D : Behaviour, ITriggerHandler2D, ICollisionHandler2D
{
    public readonly List<string> log = new();
    /// <summary>
    /// Taken from the first contact point of the latest enter that had contacts. It is overwritten
    /// by later enters, so it is reliable only in scenes with one collision.
    /// </summary>
    public Vector2 firstNormal;
    public Vector2 relativeVelocity;
    /// <summary>
    /// Runs after the entry is logged and the normal and velocity are stored, so the hook can
    /// already read them.
    /// </summary>
    public Action<Collision2D>? onCollisionEnter;
    public Action<Collider2D>? onTriggerEnter;

    public void OnTriggerEnter2D(Collider2D other) { log.Add("tenter:" + other.name); onTriggerEnter?.Invoke(other); }
    public void OnTriggerStay2D(Collider2D other) => log.Add("tstay:" + other.name);
    public void OnTriggerExit2D(Collider2D other) => log.Add("texit:" + other.name);

    public void OnCollisionEnter2D(Collision2D c)
    {
        log.Add("center:" + c.collider.name);
        if (c.contactCount > 0) firstNormal = c.contacts[0].normal;
        relativeVelocity = c.relativeVelocity;
        onCollisionEnter?.Invoke(c);
    }

    public void OnCollisionStay2D(Collision2D c) => log.Add("cstay:" + c.collider.name);
    public void OnCollisionExit2D(Collision2D c) => log.Add("cexit:" + c.collider.name);

    /// <summary>
    /// Matches the whole entry, kind and name, so objects in one scene need distinct names for the
    /// counts to mean anything.
    /// </summary>
    public int Count(string entry) => log.Count(e => e == entry);
}

public sealed class Physics2DTests : EngineTest
{
    private void FixedSteps(int n) => Step(n, Time.fixedDeltaTime);

    /// <summary>
    /// Creates a collider with no rigidbody. The setup action runs once the component is attached,
    /// so it changes a live collider; z reaches only the transform and has no part in the 2D
    /// simulation.
    /// </summary>
    private static T Add<T>(string name, Vector2 at, Action<T>? setup = null, float z = 0f) where T : Collider2D
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(at, z);
        var c = o.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// A line along y = 0 with no thickness, so a unit box resting on it has its centre at 0.5.
    /// </summary>
    private static EdgeCollider2D Ground() =>
        Add<EdgeCollider2D>("ground", Vector2.Zero, e => e.points = [new(-10, 0), new(10, 0)]);

    /// <summary>
    /// The collider is added before the body, and the body type is set last, so a kinematic box
    /// also starts as a newly added body whose type is then changed.
    /// </summary>
    private static Rigidbody2D Box(string name, Vector2 at, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var o = new SceneObject(name);
        o.transform.position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>();
        var rb = o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        return rb;
    }

    [Fact]
    public void A_dynamic_box_landing_on_a_static_edge_reports_a_collision_with_an_upward_normal()
    {
        var ground = Ground();
        var groundLog = ground.sceneObject.AddComponent<Recorder2D>();
        var box = Box("box", new Vector2(0, 2));
        var boxLog = box.sceneObject.AddComponent<Recorder2D>();
        // The box lands after about 0.55 s, or 28 steps. The remaining steps let it settle and
        // supply far more than the ten stay reports asked for below.
        FixedSteps(100);
        Assert.Equal(1, boxLog.Count("center:ground"));
        Assert.Equal(1, groundLog.Count("center:box"));
        // The receiving side's normal points away from the other collider: up for the box, down for the ground.
        Assert.True(boxLog.firstNormal.Y > 0.99f, $"box normal {boxLog.firstNormal}");
        Assert.True(groundLog.firstNormal.Y < -0.99f, $"ground normal {groundLog.firstNormal}");
        Assert.InRange(boxLog.relativeVelocity.Y, 4.5f, 6.5f); // fell 1.5 m: about 5.4 m/s
        Assert.InRange(box.transform.position.Y, 0.49f, 0.53f);
        Assert.True(boxLog.Count("cstay:ground") > 10);
    }

    /// <summary>
    /// The expected fall is a fraction of the full fall from the closed formula, 4.905 m after one
    /// second at scale 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void Gravity_scale_sets_how_far_a_body_falls(float scale, float fraction)
    {
        var rb = Box("b", new Vector2(0, 100));
        rb.gravityScale = scale;
        FixedSteps(50);
        float fall = 100f - rb.transform.position.Y;
        var t = 50 * Time.fixedDeltaTime;
        float full = 0.5f * 9.81f * t * t;
        // Stepwise integration strays a little from the formula: updating velocity before position
        // at 0.02 s gives 5.003 m instead of 4.905, about 2% more. The 1e-4 margin keeps the range
        // from shrinking to a single value when the fraction is 0.
        Assert.InRange(fall, fraction * full * 0.95f - 1e-4f, fraction * full * 1.06f + 1e-4f);
        if (scale == 0f) Assert.Equal(Vector2.Zero, rb.velocity);
    }

    [Fact]
    public void A_sensor_reports_enter_and_exit_with_a_kinematic_mover_and_with_a_transform_moved_collider()
    {
        var sensor = Add<CircleCollider2D>("sensor", Vector2.Zero, c => { c.isTrigger = true; c.radius = 1f; });
        var log = sensor.sceneObject.AddComponent<Recorder2D>();
        var mover = Box("mover", new Vector2(-5, 0), RigidbodyType2D.Kinematic);
        var plain = Add<BoxCollider2D>("plain", new Vector2(0, 5));
        FixedSteps(2);
        // Forty moves of 0.25 carry the box from -5 to 5. It overlaps the sensor while its centre
        // is within 1 + 0.5 of the origin, a stretch of 3 m or about 12 steps, hence the range for
        // the stay count.
        for (int i = 0; i < 40; i++)
        {
            mover.MovePosition(mover.position + new Vector2(0.25f, 0));
            FixedSteps(1);
        }
        Assert.Equal(5f, mover.transform.position.X, 3);
        Assert.Equal(1, log.Count("tenter:mover"));
        Assert.Equal(1, log.Count("texit:mover"));
        Assert.InRange(log.Count("tstay:mover"), 5, 15);

        // This collider has no rigidbody, so only its transform tells the world that it moved. Two
        // steps inside give one enter and one stay, and the single step after it leaves gives the
        // exit.
        plain.transform.position = new Vector3(0.5f, 0, 0);
        FixedSteps(2);
        plain.transform.position = new Vector3(0, 5, 0);
        FixedSteps(1);
        Assert.Equal(1, log.Count("tenter:plain"));
        Assert.Equal(1, log.Count("tstay:plain"));
        Assert.Equal(1, log.Count("texit:plain"));
        Assert.Equal("texit:plain", log.log[^1]);
    }

    [Fact]
    public void A_destroy_inside_OnCollisionEnter2D_is_deferred_safely()
    {
        var ground = Ground();
        var groundLog = ground.sceneObject.AddComponent<Recorder2D>();
        var drop = Box("drop", new Vector2(0, 1));
        var dropLog = drop.sceneObject.AddComponent<Recorder2D>();
        bool aliveInCallback = false;
        // Destroy only marks the object here. It must still be alive for the rest of the callback,
        // because the other side of the pair has yet to be told about the same collision.
        dropLog.onCollisionEnter = c =>
        {
            EngineObject.Destroy(drop.sceneObject);
            aliveInCallback = drop.sceneObject.IsAlive;
        };
        FixedSteps(60);
        Assert.True(aliveInCallback);
        Assert.False(drop.sceneObject.IsAlive);
        // The ground hears both the landing and the end of the contact, although the box that
        // caused the exit has been destroyed.
        Assert.Equal(1, groundLog.Count("center:drop"));
        Assert.Equal(1, groundLog.Count("cexit:drop"));
    }

    [Fact]
    public void World_changes_made_in_callbacks_apply_after_them()
    {
        // A blade cuts a stalk: its collider goes off, a body is added to the top, pushed and spun.
        var blade = Add<BoxCollider2D>("blade", new Vector2(-3, 0.5f), b => b.isTrigger = true);
        var bladeBody = blade.sceneObject.AddComponent<Rigidbody2D>();
        bladeBody.bodyType = RigidbodyType2D.Kinematic;
        var stalk = Add<BoxCollider2D>("stalk", new Vector2(0, 0.5f));
        var top = new SceneObject("top", stalk.transform);
        top.transform.localPosition = new Vector3(0, 1, 0);
        top.AddComponent<BoxCollider2D>();
        var stalkLog = stalk.sceneObject.AddComponent<Recorder2D>();
        Rigidbody2D? topBody = null;
        // Each statement changes something the running step is using: one collider of the reported
        // pair, the hierarchy, the set of bodies and the type of the body that caused the event.
        // The force and torque go to a body created a moment earlier, so they must be kept until
        // it joins the simulation.
        stalkLog.onTriggerEnter = _ =>
        {
            stalk.enabled = false;
            topBody = top.AddComponent<Rigidbody2D>();
            topBody.AddForce(new Vector2(30, 20));
            topBody.AddTorque(-450f);
            top.transform.SetParent(null, true);
            bladeBody.bodyType = RigidbodyType2D.Static;
        };
        // The blade needs to come within 1 of the stalk, so from -3 it arrives after about eight
        // moves. The loop then keeps calling MovePosition on a body that has become static, which
        // must not bring it back to kinematic.
        for (int i = 0; i < 20; i++)
        {
            bladeBody.MovePosition(bladeBody.position + new Vector2(0.25f, 0));
            FixedSteps(1);
        }
        Assert.Equal(1, stalkLog.Count("tenter:blade"));
        Assert.NotNull(topBody);
        Assert.False(stalk.enabled);
        // Extra steps give the stored push and spin time to show. Negative torque turns the top
        // clockwise, hence the negative angular velocity.
        FixedSteps(10);
        Assert.True(top.transform.position.X > 0.1f, $"the top was not pushed: {top.transform.position}");
        Assert.True(topBody!.angularVelocity < 0f);
        Assert.Equal(RigidbodyType2D.Static, bladeBody.bodyType);
    }

    [Fact]
    public void Destroying_the_rigidbody_freezes_the_object_where_it_is_and_keeps_it_solid()
    {
        Ground();
        var block = Box("block", new Vector2(0, 5));
        FixedSteps(20);
        float y = block.transform.position.Y;
        // Destroys the rigidbody component, not the object, so the box collider stays behind.
        EngineObject.Destroy(block);
        Step(1, Time.fixedDeltaTime);
        // Read after the step because the removal is deferred: the body still falls during that
        // step, which is why this height must lie below the earlier one. From here on it may not
        // change at all.
        float frozen = block.transform.position.Y;
        FixedSteps(20);
        Assert.True(frozen < y);
        Assert.Equal(frozen, block.transform.position.Y);
        // Shows that the leftover collider is still solid: two unit boxes stacked have centres 1
        // apart, so the faller must stop about 1 above the frozen height.
        var faller = Box("faller", new Vector2(0, frozen + 3));
        FixedSteps(120);
        Assert.InRange(faller.transform.position.Y, frozen + 0.95f, frozen + 1.06f);
    }

    [Theory]
    [InlineData(ForceMode2D.Force, 0.1f)]   // 10 N / 2 kg × 0.02 s
    [InlineData(ForceMode2D.Impulse, 5f)]   // 10 N·s / 2 kg
    public void Force_modes_change_the_velocity_over_one_step(ForceMode2D mode, float expected)
    {
        var rb = Box("b", new Vector2(0, 10));
        rb.gravityScale = 0f;
        rb.mass = 2f;
        rb.AddForce(new Vector2(10, 0), mode);
        // AddForce only stores the push; the velocity stays zero until a step applies it.
        Assert.Equal(Vector2.Zero, rb.velocity);
        FixedSteps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        // The second step applies nothing more, so a stored force acts for one step only. If it
        // were kept, the Force case would read 0.2 instead of 0.1.
        FixedSteps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void A_dynamic_MovePosition_lands_on_the_target_and_keeps_the_body_velocity()
    {
        var rb = Box("b", new Vector2(0, 10));
        rb.drag = 0.5f;
        FixedSteps(1);
        var v = rb.velocity;
        // Covering 1 m in one step would mean 50 m/s sideways. The velocity must not pick that up,
        // and the target height of 10 must be met exactly despite gravity.
        rb.MovePosition(new Vector2(1, 10));
        FixedSteps(1);
        Assert.Equal(1f, rb.position.X, 3);
        Assert.Equal(10f, rb.position.Y, 3);
        Assert.Equal(v.X, rb.velocity.X, 3);
    }

    [Fact]
    public void Rotation_is_in_degrees_about_Z_and_written_to_the_transform()
    {
        var rb = Box("b", new Vector2(0, 10));
        rb.gravityScale = 0f;
        rb.angularDrag = 0f;
        rb.angularVelocity = 90f;
        FixedSteps(50); // one second
        Assert.Equal(90f, rb.rotation, 0);
        var right = Vector3.Transform(Vector3.UnitX, rb.transform.rotation);
        Assert.Equal(1f, right.Y, 2); // +90° turns X onto Y (counter-clockwise)
        // Freezing must stop the current spin of 90 degrees per second and also ignore the impulse
        // added next, so the result is exactly zero.
        rb.freezeRotation = true;
        rb.AddTorque(100f, ForceMode2D.Impulse);
        FixedSteps(5);
        Assert.Equal(0f, rb.angularVelocity);
    }

    [Fact]
    public void A_body_taken_out_of_the_simulation_stops_and_its_contacts_end()
    {
        var ground = Ground();
        var log = ground.sceneObject.AddComponent<Recorder2D>();
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 0.5f, 0);
        ball.AddComponent<CircleCollider2D>();
        var rb = ball.AddComponent<Rigidbody2D>();
        FixedSteps(5);
        Assert.Equal(1, log.Count("center:ball"));
        // Leaving the simulation must report the exit to the ground once, and the ball must then
        // hold the height of 3 given to its transform, with no gravity acting.
        rb.simulated = false;
        ball.transform.position = new Vector3(0, 3, 0);
        FixedSteps(20);
        Assert.Equal(1, log.Count("cexit:ball"));
        Assert.Equal(3f, ball.transform.position.Y);
        // Back in the simulation, the ball falls 2.5 m in about 36 of the 60 steps, and the
        // landing counts as a new contact with its own enter.
        rb.simulated = true;
        FixedSteps(60);
        Assert.Equal(2, log.Count("center:ball"));
    }

    /// <summary>
    /// Handles only the exit; the interface supplies default bodies for its other callbacks, so
    /// nothing else has to be written here.
    /// </summary>
    private sealed class ExitHook : Behaviour, ICollisionHandler2D
    {
        public Action? onExit;
        public void OnCollisionExit2D(Collision2D c) => onExit?.Invoke();
    }

    [Fact]
    public void A_body_taken_out_of_the_simulation_inside_an_exit_callback_still_ends_its_contact()
    {
        var ground = Ground();
        var log = ground.sceneObject.AddComponent<Recorder2D>();
        var first = Box("first", new Vector2(-2, 0.5f));
        var second = Box("second", new Vector2(2, 0.5f));
        FixedSteps(5);
        Assert.Equal(1, log.Count("center:second"));
        // The first box's exit runs among the exits of colliders that left; the second box's exit is queued then.
        ground.sceneObject.AddComponent<ExitHook>().onExit = () => second.simulated = false;
        // Disabling the collider ends the first contact at the next step, and its exit runs the
        // hook that takes the second body out. The hook runs again for the second exit, where
        // setting the flag changes nothing. The second exit must arrive exactly once, neither lost
        // nor doubled.
        first.GetComponent<BoxCollider2D>()!.enabled = false;
        FixedSteps(3);
        Assert.Equal(1, log.Count("cexit:first"));
        Assert.Equal(1, log.Count("cexit:second"));
    }

    [Fact]
    public void Ignored_pairs_and_layers_pass_through()
    {
        var ground = Ground();
        var a = Box("a", new Vector2(-2, 1));
        var b = Box("b", new Vector2(2, 1));
        b.sceneObject.layer = 9;
        // The two boxes test separate mechanisms: a is excluded as a single pair, b through its
        // layer 9 against the ground's layer 0. Both start at 1 and would rest at 0.5 if either
        // rule failed.
        Physics2D.IgnoreCollision(a.GetComponent<BoxCollider2D>()!, ground);
        Physics2D.IgnoreLayerCollision(0, 9);
        FixedSteps(50);
        Assert.True(a.transform.position.Y < -1f);
        Assert.True(b.transform.position.Y < -1f);
        // Asked with the arguments swapped, because an ignored pair has no order.
        Assert.True(Physics2D.GetIgnoreCollision(ground, a.GetComponent<BoxCollider2D>()!));
    }

    [Fact]
    public void Queries_find_colliders_in_the_plane()
    {
        var wall = Add<BoxCollider2D>("wall", new Vector2(5, 0), z: 3f);
        var zone = Add<CircleCollider2D>("zone", new Vector2(2, 0), c => c.isTrigger = true);
        var far = Add<BoxCollider2D>("far", new Vector2(9, 0));
        far.sceneObject.layer = 9;
        // The nearest collider along the ray is the trigger circle, whose edge lies at 2 - 0.5 =
        // 1.5. The hit converts to true when something was found.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f);
        Assert.True(hit);
        Assert.Same(zone, hit.collider);
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        // With triggers left out, the same ray passes through the zone and reaches the wall;
        // RaycastAll then lists hits from near to far.
        Physics2D.queriesHitTriggers = false;
        Assert.Same(wall, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f).collider);
        Assert.Equal(new[] { "wall", "far" }, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, 20f, Physics2D.AllLayers).Select(h => h.collider!.name));
        // The wall's near face is at 4.5, so a ray of length 4 stops short of it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, 1 << 9).collider);
        // A ray that starts inside a collider reports that collider at distance 0 rather than
        // skipping it.
        var inside = Physics2D.Raycast(new Vector2(5, 0), Vector2.UnitX, 20f);
        Assert.Same(wall, inside.collider);
        Assert.Equal(0f, inside.distance);

        Assert.Same(wall, Physics2D.OverlapPoint(new Vector2(5.4f, 0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.6f, 0)));
        // The wall ends at 5.5. A circle at 5.7 with radius 0.3 reaches back to 5.4 and overlaps;
        // one at 5.9 reaches only 5.6.
        Assert.Same(wall, Physics2D.OverlapCircle(new Vector2(5.7f, 0), 0.3f));
        Assert.Null(Physics2D.OverlapCircle(new Vector2(5.9f, 0), 0.3f));
        // Only the 45 degree turn makes this overlap: the corner reaches 0.707 back to about 5.39,
        // while an unrotated box would end at 5.6.
        Assert.Same(wall, Physics2D.OverlapBox(new Vector2(6.1f, 0), new Vector2(1, 1), 45f));
        Assert.True(wall.OverlapPoint(new Vector2(5, 0)));
        var bounds = wall.bounds;
        // The bounds keep the z of the transform even though the simulation ignores it. The size
        // may exceed 1 by a small margin.
        Assert.Equal(3f, bounds.center.Z);
        Assert.InRange(bounds.size.X, 1f, 1.03f);
    }

    [Fact]
    public void Child_colliders_move_with_the_parent_body_and_its_object_hears_their_callbacks()
    {
        Ground();
        var body = new SceneObject("body");
        body.transform.position = new Vector3(0, 3, 0);
        var rb = body.AddComponent<Rigidbody2D>();
        var log = body.AddComponent<Recorder2D>();
        var foot = new SceneObject("foot", body.transform);
        foot.transform.localPosition = new Vector3(0.5f, -1, 0);
        // The collider sits on the child while the rigidbody and recorder sit on the parent, so
        // contacts have to be routed up to the body's object. A circle's centre rests one radius
        // above the ground however the body is turned, hence about 0.25.
        foot.AddComponent<CircleCollider2D>().radius = 0.25f;
        FixedSteps(80);
        Assert.Same(rb, foot.GetComponent<CircleCollider2D>()!.attachedRigidbody);
        Assert.Equal(1, log.Count("center:ground"));
        Assert.InRange(foot.transform.position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void IsTouching_answers_without_any_handler()
    {
        var ground = Ground();
        var box = Box("box", new Vector2(0, 0.5f));
        // The circle spans 0.7 to 1.7 in height, so it overlaps the box, whose top is at 1, but
        // stays clear of the ground. No object here has a handler, so touching must be tracked
        // without one.
        var zone = Add<CircleCollider2D>("zone", new Vector2(0, 1.2f), c => c.isTrigger = true);
        var far = Add<CircleCollider2D>("far", new Vector2(9, 9));
        FixedSteps(3);
        var col = box.GetComponent<BoxCollider2D>()!;
        Assert.True(col.IsTouching(ground));
        Assert.True(zone.IsTouching(col));
        Assert.False(far.IsTouching(col));
        Assert.False(zone.IsTouching(ground));
    }

    /// <summary>
    /// A convex hull around these points would fill the hollow, so both the ball's resting place
    /// and the rays depend on the shape being split into convex pieces.
    /// </summary>
    [Fact]
    public void A_concave_polygon_is_split_and_holds_a_ball_in_its_cup()
    {
        // A U-shaped cup (concave, eight points), open at the top.
        var cup = Add<PolygonCollider2D>("cup", Vector2.Zero, p => p.points =
        [
            new(-2, 0), new(2, 0), new(2, 2), new(1.5f, 2), new(1.5f, 0.5f), new(-1.5f, 0.5f), new(-1.5f, 2), new(-2, 2),
        ]);
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0.3f, 3, 0);
        ball.AddComponent<CircleCollider2D>().radius = 0.4f;
        ball.AddComponent<Rigidbody2D>();
        FixedSteps(150);
        Assert.InRange(ball.transform.position.Y, 0.85f, 0.95f); // resting on the cup's floor (0.5) + radius
        // The inner walls stand at 1.5 either side; subtracting the radius of 0.4 leaves 1.1 for
        // the ball's centre.
        Assert.InRange(ball.transform.position.X, -1.1f, 1.1f);
        // Starts in the hollow, above the settled ball's top at about 1.3, and goes up through the
        // opening. A filled-in shape would report a hit here.
        Assert.False(Physics2D.Raycast(new Vector2(0, 1.5f), Vector2.UnitY, 5f));
        Assert.Same(cup, Physics2D.Raycast(new Vector2(0, 0.25f), Vector2.UnitX, 5f).collider); // starts inside the floor
        Assert.Same(cup, Physics2D.Raycast(new Vector2(0, 1.5f), Vector2.UnitX, 5f).collider);
    }

    [Fact]
    public void A_trigger_between_two_transform_moved_objects_fires_once_each_way()
    {
        var a = Add<BoxCollider2D>("a", Vector2.Zero, b => b.isTrigger = true);
        var b = Add<BoxCollider2D>("b", new Vector2(5, 0));
        var log = a.sceneObject.AddComponent<Recorder2D>();
        var other = b.sceneObject.AddComponent<Recorder2D>();
        FixedSteps(1);
        b.transform.position = new Vector3(0.5f, 0.2f, 7f); // z does not matter
        FixedSteps(3);
        b.transform.position = new Vector3(-5, 0, 0);
        FixedSteps(2);
        // Three steps together give one enter and two stays. Of the two steps apart, the first
        // gives the exit and the second gives nothing. The other object must log the same
        // sequence.
        Assert.Equal(new[] { "tenter:b", "tstay:b", "tstay:b", "texit:b" }, log.log);
        Assert.Equal(new[] { "tenter:a", "tstay:a", "tstay:a", "texit:a" }, other.log);
    }

    [Fact]
    public void Interpolated_2D_bodies_are_posed_between_steps()
    {
        var rb = Box("b", new Vector2(0, 10));
        rb.gravityScale = 0f;
        rb.interpolation = RigidbodyInterpolation2D.Interpolate;
        rb.velocity = new Vector2(1, 0);
        FixedSteps(3);
        float last = rb.position.X;
        // Half a step is too short for another physics step, so only the drawn pose changes. It
        // lies midway between the last two positions: at 1 m/s these are 0.04 and 0.06, giving
        // 0.05, which is 0.01 behind the body.
        Step(1, Time.fixedDeltaTime / 2f);
        Assert.Equal(last - 0.01f, rb.transform.position.X, 3);
    }

    /// <summary>
    /// The bullet moves from about x = 3 to x = 6 in one step, and the wall fills only 4.975 to
    /// 5.025. Discrete mode therefore never sees an overlap, while continuous mode checks the path
    /// between.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode2D.Discrete, true)]
    [InlineData(CollisionDetectionMode2D.Continuous, false)]
    public void Continuous_detection_stops_a_fast_body_at_a_thin_wall(CollisionDetectionMode2D mode, bool tunnels)
    {
        Add<BoxCollider2D>("wall", new Vector2(5, 0), b => b.size = new Vector2(0.05f, 4));
        var bullet = new SceneObject("bullet");
        bullet.AddComponent<CircleCollider2D>().radius = 0.1f;
        var rb = bullet.AddComponent<Rigidbody2D>();
        rb.gravityScale = 0f;
        rb.collisionDetectionMode = mode;
        rb.velocity = new Vector2(150, 0); // 3 m per step
        FixedSteps(5);
        Assert.Equal(tunnels, bullet.transform.position.X > 5f);
    }
}
