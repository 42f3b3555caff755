using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Tests;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>Desktop play: the keys reach the verbs through the engine's input, as the components read them each frame.</summary>
public class PixelKeyTests : EngineTest
{
    private sealed class Host : Behaviour
    {
        public Action? read;
        public PixelFrame frame = null!;

        public override void Update()
        {
            read?.Invoke();
            frame.Update(Time.deltaTime, Time.unscaledTime);
        }
    }

    private static void Run(PixelFrame frame, Action read)
    {
        frame.Enable();
        var h = new SceneObject("Pixel game").AddComponent<Host>();
        h.frame = frame;
        h.read = read;
    }

    [Fact]
    public void Arrow_keys_walk_the_maze_and_letting_go_of_the_held_one_stops()
    {
        var f = new DedaleFrame(new FakeRound());
        Run(f, f.ReadKeys);
        var input = new ScriptedInput();
        StepSeconds(0.6f);
        input.Press(Key.Right);
        Step();
        Assert.Equal(1, f.State!.HeldDirection);
        input.Press(Key.Up);
        Step();
        Assert.Equal(0, f.State.HeldDirection);
        input.Release(Key.Right); // not the held one
        Step();
        Assert.Equal(0, f.State.HeldDirection);
        input.Release(Key.Up);
        Step();
        Assert.Equal(-1, f.State.HeldDirection);
    }

    [Fact]
    public void Arrows_aim_one_lane_per_press_and_space_shoots()
    {
        var f = new DragonTourFrame(new FakeRound());
        Run(f, f.ReadKeys);
        var input = new ScriptedInput();
        input.Press(Key.Right);
        Step();
        Assert.Equal(1, f.State!.Zone);
        input.Press(Key.Space);
        Step(3);
        Assert.Equal(1, f.State.Shots);
        Assert.True(f.State.Held);
        input.Release(Key.Space).Release(Key.Right);
        Step();
        Assert.False(f.State.Held);
        input.Press(Key.Right);
        Step();
        Assert.Equal(2, f.State.Zone);
    }

    [Fact]
    public void Space_taps_the_runner()
    {
        var f = new SprintFrame(new FakeRound());
        Run(f, f.ReadKeys);
        var input = new ScriptedInput();
        input.Press(Key.Space);
        Step(5);
        input.Release(Key.Space);
        Step(5);
        input.Press(Key.Space);
        Step();
        Assert.Equal(2, f.State!.Taps);
    }
}
