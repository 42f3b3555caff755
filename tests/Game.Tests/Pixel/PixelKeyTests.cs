/*
 * Feeds scripted key presses through the engine's input and checks which of them reach a pixel
 * game. A small host component calls the frame's key reader and then its Update on each engine
 * frame, so a test presses or releases keys and steps the engine. Keys that the console turns into
 * button events must be ignored by the readers, while Space works directly.
 */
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
            // Keys are read before the tick, so a press acts in the same frame.
            read?.Invoke();
            frame.Update(Time.deltaTime, Time.unscaledTime);
        }
    }

    private static void Run(PixelFrame frame, Action read)
    {
        // Enabled before the host exists, so State is there when the host first updates.
        frame.Enable();
        var h = new SceneObject("Pixel game").AddComponent<Host>();
        h.frame = frame;
        h.read = read;
    }

    [Fact]
    public void Keys_the_console_delivers_are_not_read_by_the_games()
    {
        // Arrows and WASD are the console pad, J/Z and K/X its buttons: they reach a game as button events only.
        var maze = new DedaleFrame(new FakeRound());
        var dragon = new DragonTourFrame(new FakeRound());
        maze.Enable();
        dragon.Enable();
        var h = new SceneObject("Pixel games").AddComponent<Host>();
        h.frame = maze;
        // The host updates just the maze, so the dragon is read and ticked from inside this
        // delegate.
        h.read = () => { maze.ReadKeys(); dragon.ReadKeys(); dragon.Update(Time.deltaTime, Time.unscaledTime); };
        var input = new ScriptedInput();
        StepSeconds(0.6f);
        input.Press(Key.Right).Press(Key.Left).Press(Key.D).Press(Key.J);
        Step(2);
        // -1 means that no direction is held, although both arrows are down.
        Assert.Equal(-1, maze.State!.HeldDirection);
        Assert.Equal(0, dragon.State!.Zone);
        Assert.Equal(0, dragon.State.Shots);
        Assert.True(PixelFrame.ConsoleDelivers(Key.Up));
        Assert.False(PixelFrame.ConsoleDelivers(Key.Space));
        Assert.False(PixelFrame.ConsoleDelivers(Key.Alpha1));
    }

    [Fact]
    public void Space_shoots_the_dragon_once_per_press()
    {
        var f = new DragonTourFrame(new FakeRound());
        Run(f, f.ReadKeys);
        var input = new ScriptedInput();
        input.Press(Key.Space);
        // Space stays down for three frames but fires once, because the shot belongs to the press
        // and not to the hold.
        Step(3);
        Assert.Equal(1, f.State!.Shots);
        Assert.True(f.State.Held);
        input.Release(Key.Space);
        Step();
        Assert.False(f.State.Held);
    }

    [Fact]
    public void Space_taps_the_runner()
    {
        var f = new SprintFrame(new FakeRound());
        Run(f, f.ReadKeys);
        var input = new ScriptedInput();
        input.Press(Key.Space);
        Step(5);
        // The release is what allows a second tap; ten frames with one press would count as one.
        input.Release(Key.Space);
        Step(5);
        input.Press(Key.Space);
        Step();
        Assert.Equal(2, f.State!.Taps);
    }
}
