using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Handheld.Engine;
using Handheld.Engine.Tweening;

namespace Handheld.Bench.Tweening;

/// <summary>
/// 2,000 running tweens per frame: moves, rotations, scales and sequences on 2,000 transforms, all looping.
/// The side-by-side figure is the same motion written by hand (a lerp per transform in one loop).
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private static int count = 2000;
    private const float Dt = 1f / 60f;

    private Transform[] transforms = [];

    [GlobalSetup(Target = nameof(TweenFrame))]
    public void SetupTweens() => transforms = BuildTweens();

    [GlobalSetup(Target = nameof(HandWrittenFrame))]
    public void SetupHand() => transforms = BuildObjects();

    /// <summary>One engine frame with the tween runner updating 2,000 tweens.</summary>
    [Benchmark]
    public void TweenFrame() => Runtime.RunFrame(Dt);

    /// <summary>The same number of transform writes done directly, as the floor.</summary>
    [Benchmark(Baseline = true)]
    public void HandWrittenFrame()
    {
        Runtime.RunFrame(Dt);
        HandStep(transforms, Time.time);
    }

    internal static Transform[] BuildObjects()
    {
        Runtime.Reset();
        Handheld.Engine.Random.InitState(1);
        var ts = new Transform[count];
        for (int i = 0; i < count; i++) ts[i] = new SceneObject("o" + i).transform;
        return ts;
    }

    internal static Transform[] BuildTweens()
    {
        var ts = BuildObjects();
        for (int i = 0; i < count; i++)
        {
            var t = ts[i];
            switch (i % 4)
            {
                case 0:
                    t.TweenLocalMove(new Vector3(i % 50, 1f, 0f), 0.8f).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenLocalRotate(new Vector3(0f, 90f, 0f), 1.1f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.InOutSine);
                    break;
                case 2:
                    t.TweenScale(1.3f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack).SetLink(t.sceneObject);
                    break;
                default:
                    // A sequence counts as one of the 2,000; it drives two tweens of its own.
                    Tween.Sequence()
                        .Append(t.TweenLocalMoveY(2f, 0.3f))
                        .Join(t.TweenPunchScale(new Vector3(0.2f), 0.3f))
                        .AppendInterval(0.2f)
                        .SetLoops(-1, LoopType.Restart);
                    break;
            }
        }
        return ts;
    }

    internal static void HandStep(Transform[] ts, float time)
    {
        for (int i = 0; i < ts.Length; i++)
        {
            float p = time % 0.8f / 0.8f;
            ts[i].localPosition = new Vector3(i % 50 * p, p, 0f);
        }
    }

    [Harness("tweens")]
    public static int RunHarness(string[] args)
    {
        // Arguments: [frames to measure] [tween count].
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        count = args.Length > 1 && int.TryParse(args[1], out int n) ? n : 2000;

        var ts = BuildTweens();
        var (tweenMs, tweenBytes) = Measure(frames, () => Runtime.RunFrame(Dt));
        int running = Tweens.PlayingCount;

        var hand = BuildObjects();
        var (handMs, handBytes) = Measure(frames, () => { Runtime.RunFrame(Dt); HandStep(hand, Time.time); });

        var empty = BuildObjects();
        var (emptyMs, _) = Measure(frames, () => Runtime.RunFrame(Dt));

        Console.WriteLine($"tweens running:            {running}");
        Console.WriteLine($"frame with tweens:         {tweenMs * 1000:0.0} us  ({tweenBytes:0} bytes allocated per frame)");
        Console.WriteLine($"frame, motion by hand:     {handMs * 1000:0.0} us  ({handBytes:0} bytes allocated per frame)");
        Console.WriteLine($"frame, objects only:       {emptyMs * 1000:0.0} us");
        Console.WriteLine($"tween cost per frame:      {(tweenMs - emptyMs) * 1000:0.0} us = {(tweenMs - emptyMs) * 1e6 / running:0} ns per tween");
        Console.WriteLine($"tweens / hand-written:     {(tweenMs - emptyMs) / Math.Max(1e-9, handMs - emptyMs):0.00}x");
        Runtime.Reset();
        GC.KeepAlive(ts);
        // The budget: no garbage in a steady frame.
        return tweenBytes > 0 ? 1 : 0;
    }

    private static (double msPerFrame, double bytesPerFrame) Measure(int frames, Action frame)
    {
        // Long enough for the tiered JIT to settle on its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds / frames, bytes / (double)frames);
    }
}
