/*
 * Checks the engine's basic frame loop: a counting behaviour on a new scene object, stepped three
 * frames, must have updated exactly three times.
 */
using Handheld.Engine;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Core;

public sealed class SmokeTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void A_behaviour_updates_once_per_frame()
    {
        var c = new SceneObject("a").AddComponent<Counter>();
        Step(3);
        Assert.Equal(3, c.updates);
    }
}
