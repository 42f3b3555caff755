namespace Orvane.Tests.Consoles;

/// <summary>The console's per-frame work (rig, caps, framing, screen, strip, port) allocates nothing in steady frames.</summary>
public sealed class ConsoleAllocationTests : ConsoleTest
{
    [Fact]
    public void Steady_frames_with_the_console_up_and_a_round_played_allocate_nothing()
    {
        Template(4, 100f, 100f, 1000, m => new SceneObject("Camera", m.transform, typeof(Handheld.Engine.Rendering.Camera)));
        Step(120);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));

        StartDuel(4);
        player.AddPoint();
        controls.dir = ButtonManager.Right;
        Step(150);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));
    }
}
