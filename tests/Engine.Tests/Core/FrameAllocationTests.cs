/*
 * Checks that steady frames and typed events allocate no memory, and that behaviours can be added
 * or disabled while updates are being dispatched. Busy fills the per-frame callbacks, and Spawner
 * changes the set of behaviours from inside its own Update.
 */
using Handheld.Tests;

namespace Handheld.Engine.Tests.Core;

public sealed class FrameAllocationTests : EngineTest
{
    private sealed class Busy : Behaviour
    {
        public float t;
        public override void Update() => t += Time.deltaTime;
        public override void LateUpdate() => t *= 0.999f;
        public override void FixedUpdate() => t += 0.001f;
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        for (int i = 0; i < 500; i++) new SceneObject("b" + i).AddComponent<Busy>();
        Step(30); // starts, list growth, JIT
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));
    }

    [Fact]
    public void An_event_with_a_value_and_no_persistent_listener_raises_without_boxing_it()
    {
        var moved = new PersistentEvent<System.Numerics.Vector2>();
        // Raised once before measuring, so that one-time costs such as JIT compilation are not
        // counted. The closure over moved is likewise created before the measurement starts.
        moved.Invoke(System.Numerics.Vector2.One);
        Assert.Equal(0, FewestAllocatedBytes(() =>
        {
            // Vector2 is a struct, so passing it as an object would allocate on each of the 100
            // raises.
            for (int i = 0; i < 100; i++) moved.Invoke(new System.Numerics.Vector2(i, 0f));
        }));
    }

    [Fact]
    public void Adding_and_removing_behaviours_during_Update_is_safe_and_takes_effect_next_frame()
    {
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        Step();
        var child = Assert.Single(spawner.spawned);
        // Update and FixedUpdate both add to t, so an exact zero shows that neither has run on the
        // new child.
        Assert.Equal(0f, child.t); // made during Update: no Update of its own this frame
        Step();
        Assert.True(child.t > 0f);
        Assert.Single(spawner.spawned); // the spawner stayed disabled
    }

    private sealed class Spawner : Behaviour
    {
        public readonly List<Busy> spawned = new();
        public override void Update()
        {
            if (spawned.Count == 0)
            {
                var b = new SceneObject("child").AddComponent<Busy>();
                spawned.Add(b);
                enabled = false; // removes itself while the list runs
            }
        }
    }
}
