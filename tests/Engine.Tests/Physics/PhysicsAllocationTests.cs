/*
 * Checks that a busy 3D and 2D scene allocates no managed memory once it has settled. The test
 * builds resting bodies, trigger overlaps and a moving collider, then repeats a local Frame
 * function that runs one fixed step and several queries. Warm-up frames come before the
 * measurement, and the counter behaviours show afterwards that callbacks really arrived, so a
 * silent scene cannot pass.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Physics;
using Handheld.Engine.Physics2D;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;
using Physics2D = Handheld.Engine.Physics2D.Physics2D;

public sealed class PhysicsAllocationTests : EngineTest
{
    private sealed class Counter3D : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public int calls;
        public float normalY;
        /// <summary>
        /// Entering reads the contacts array, while the stay callback, which repeats in the
        /// measured frames, goes through GetContact.
        /// </summary>
        public void OnCollisionEnter(Collision c) { calls++; normalY = c.contacts[0].normal.Y; }
        public void OnCollisionStay(Collision c) { calls++; normalY = c.GetContact(0).normal.Y; }
        public void OnTriggerStay(Collider other) => calls++;
    }

    private sealed class Counter2D : Behaviour, ICollisionHandler2D, ITriggerHandler2D
    {
        public int calls;
        public void OnCollisionStay2D(Collision2D c) => calls += c.contactCount;
        public void OnTriggerStay2D(Collider2D other) => calls++;
    }

    /// <summary>
    /// Sways at most 0.2 either side of x = 0 at y = 3. It thus stays inside the trigger zone
    /// centred there while its transform changes from step to step.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public float t;
        public override void FixedUpdate()
        {
            t += Time.deltaTime;
            transform.position = new Vector3(MathF.Sin(t) * 0.2f, 3f, 0f);
        }
    }

    [Fact]
    public void Steady_steps_with_contacts_triggers_queries_and_callbacks_allocate_nothing()
    {
        Build.Floor();
        // Result buffers are created once out here, because arrays made inside Frame would count
        // as allocations.
        var hits = new RaycastHit[8];
        var found = new Collider[8];
        var counters = new List<Counter3D>();
        for (int i = 0; i < 20; i++)
        {
            // Centres run from -9.5 to 9.5, one unit apart with radius 0.5, so neighbours just
            // touch and all twenty rest on the 20-wide floor.
            var ball = Build.Ball("ball" + i, new Vector3(i - 9.5f, 0.5f, 0));
            counters.Add(ball.sceneObject.AddComponent<Counter3D>());
        }
        var zone = Build.Add<BoxCollider>("zone", new Vector3(0, 3, 0), b => b.isTrigger = true);
        zone.sceneObject.AddComponent<Counter3D>();
        Build.Add<SphereCollider>("probe", new Vector3(0, 3, 0)).sceneObject.AddComponent<Mover>();

        var ground = new SceneObject("ground2d");
        ground.AddComponent<EdgeCollider2D>().points = [new(-10, 0), new(10, 0)];
        for (int i = 0; i < 10; i++)
        {
            var box = new SceneObject("box2d" + i);
            box.transform.position = new Vector3(i * 1.5f - 7f, 0.5f, 0);
            box.AddComponent<BoxCollider2D>();
            box.AddComponent<Rigidbody2D>();
            box.AddComponent<Counter2D>();
        }
        var sensor = new SceneObject("sensor2d");
        sensor.AddComponent<CircleCollider2D>().isTrigger = true;
        sensor.AddComponent<Counter2D>();
        // Same place as the first 2D box, at x = -7, so the sensor has a lasting overlap to
        // report.
        sensor.transform.position = new Vector3(-7f, 0.5f, 0);

        void Frame()
        {
            // A frame exactly one fixed step long, so that physics advances in each call.
            Step(1, Time.fixedDeltaTime);
            Physics.RaycastNonAlloc(new Vector3(0, 10, 0), -Vector3.UnitY, hits, 20f);
            Physics.SphereCastNonAlloc(new Vector3(-15, 2, 0), 0.3f, Vector3.UnitX, hits, 30f);
            Physics.OverlapSphereNonAlloc(Vector3.Zero, 2f, found);
            Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10f);
        }

        for (int i = 0; i < 60; i++) Frame(); // settle, grow buffers, JIT
        Assert.Equal(0, FewestAllocatedBytes(() => { for (int i = 0; i < 33; i++) Frame(); }));
        // Guards the zero above: it means something only if contact callbacks were running.
        Assert.All(counters, c => Assert.True(c.calls > 100));
        Assert.True(counters[0].normalY > 0.99f);
        Assert.True(sensor.GetComponent<Counter2D>()!.calls > 100);
    }
}
