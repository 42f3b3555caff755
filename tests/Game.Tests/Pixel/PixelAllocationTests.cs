/*
 * Checks that the pixel games produce no garbage per frame, by driving real frames with scripted
 * input and reading the thread's allocation counter. Each test enables a frame around a FakeRound
 * and hands Allocated a callback that turns a frame index into presses and releases. Allocated
 * calls it just before Update, warms the frame up, then measures, so a test passes only if the
 * quietest measured window adds exactly zero bytes.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>The canvases paint every frame: a steady frame of any pixel game allocates nothing.</summary>
public class PixelAllocationTests
{
    [Theory]
    [InlineData(PixelArcadeState.Fishing)]
    [InlineData(PixelArcadeState.Burger)]
    [InlineData(PixelArcadeState.Rail)]
    [InlineData(PixelArcadeState.Shield)]
    [InlineData(PixelArcadeState.Mirrors)]
    public void Arcade_frames(int kind)
    {
        var f = new PixelArcadeFrame(kind, new FakeRound { recordRun = true });
        f.Enable();
        Assert.Equal(0, Allocated(i =>
        {
            // Input depends on the index alone: frame 40 presses and gives direction 40 / 20 % 4 =
            // 2, frame 45 skips, frame 50 lets both go.
            if (i % 20 == 0) { f.Press(); f.Direction(i / 20 % 4); }
            if (i % 20 == 10) { f.ReleaseButton(); f.ReleaseDirection(); }
            if (i % 90 == 45) f.Skip();
        }, f));
    }

    [Fact]
    public void Dedale_frames()
    {
        var f = new DedaleFrame(new FakeRound { recordRun = true });
        f.Enable();
        Assert.Equal(0, Allocated(i => { if (i % 30 == 0) { f.ReleaseDirection(); f.Direction(i / 30 % 4); } }, f));
    }

    [Fact]
    public void Dragon_tour_frames()
    {
        var f = new DragonTourFrame(new FakeRound { recordRun = true });
        f.Enable();
        Assert.Equal(0, Allocated(i =>
        {
            if (i % 2 == 0) f.Press(); else f.ReleaseButton();
            if (i % 50 == 0) { f.ReleaseDirection(); if (i % 100 == 0) f.Right(); else f.Left(); }
        }, f, frames: 1200));
    }

    [Fact]
    public void Sprint_frames()
    {
        var f = new SprintFrame(new FakeRound { recordRun = true });
        f.Enable();
        Assert.Equal(0, Allocated(i => { if (i % 8 == 0) f.Press(); else f.ReleaseButton(); }, f, frames: 1200));
    }

    [Fact]
    public void Quiz_frames()
    {
        var f = new MonsterFrame(new FakeRound { recordRun = false });
        f.Enable();
        Assert.Equal(0, Allocated(i =>
        {
            if (i % 40 == 0) f.Direction(f.State!.Target);
            if (i % 40 == 5) f.ReleaseInput();
        }, f));
    }

    /// <summary>Bytes allocated by frames after a warm-up (lists and palettes reach their size in the warm-up).</summary>
    private static long Allocated(Action<int> verbs, PixelFrame f, int frames = 600)
    {
        // Run captures t, so game time carries on from the warm-up into the windows instead of
        // restarting.
        float t = 0f;
        void Run(int n, int offset)
        {
            for (int i = 0; i < n; i++)
            {
                verbs(offset + i);
                f.Update(1f / 60f, t += 1f / 60f);
            }
        }
        Run(frames, 0);
        // The fewest of three windows: a real per-frame allocation shows in each, a stray runtime one in one at most.
        long fewest = long.MaxValue;
        for (int w = 1; w <= 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // With 600 frames the windows take indices 800-999, 1000-1199 and 1200-1399. The
            // callbacks' cycles must stay shorter than a window, or some input would go unmeasured
            // in it.
            Run(frames / 3, frames + w * (frames / 3));
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
