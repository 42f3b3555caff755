/*
 * Checks that input, gestures and console keys create no garbage once they are running. The whole
 * script is queued first, then one batch of frames warms up and a second, equal batch is measured.
 */
using System.Numerics;
using Handheld.Engine.Input;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Input;

using Input = Handheld.Engine.Input.Input;

public sealed class InputAllocationTests : EngineTest
{
    [Fact]
    public void Steady_frames_of_keys_touches_and_gestures_allocate_nothing()
    {
        var script = new ScriptedInput();
        var pan = new PanRecognizer { ThresholdPixels = 0f };
        var tap = new TapRecognizer();
        // Every read and event feeds this sum, and the final check that it is not zero shows that
        // they delivered real values.
        float sum = 0f;
        pan.StateUpdated += g => sum += g.DeltaY;
        tap.StateUpdated += g => sum += g.FocusX;
        Gestures.Add(pan);
        Gestures.Add(tap);
        for (int round = 0; round < 2; round++)
        {
            script.Drag(new Vector2(10, 500), new Vector2(40, 300), 20).Next();
            script.Click(new Vector2(5, 5)).Next().Hold(Key.W, 5).Tap(Key.J).Next();
        }
        void Frame()
        {
            Step();
            if (Input.touchCount > 0) sum += Input.GetTouch(0).position.X;
            sum += ConsoleKeys.IsDown(ConsoleButton.Up) ? 1 : 0;
            sum += Input.mousePosition.Y;
        }
        for (int i = 0; i < 32; i++) Frame();   // the first round warms everything up
        // Counts allocations of this thread only, so the frames must run on the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 32; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Proves the script ran out within the 64 frames, so that no queued input was left out of
        // the run. The asserts come after the measurement because they may allocate themselves.
        Assert.True(script.IsDone);
        Assert.Equal(0, allocated);
        Assert.NotEqual(0f, sum);
    }
}
