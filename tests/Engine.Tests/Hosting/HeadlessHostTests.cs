/*
 * Checks the host that runs the engine without a window, on a clock moved by hand. The tests step
 * it by frames, by seconds or until a condition holds, then compare its frame count and clock with
 * the engine's Time values. Small behaviours placed in the scene record what a frame sees or ask
 * for a quit from inside one. Further tests cover allocation, and sound mixed without a device.
 * Each host is disposed at the end of its test, since the engine state it drives is shared.
 */
using System.Numerics;
using Handheld.Engine.Audio;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : EngineTest
{
    /// <summary>
    /// Keeps one entry per frame, so the test can check the times seen inside each frame and not
    /// just the final totals.
    /// </summary>
    private sealed class ClockReader : Behaviour
    {
        public readonly List<(float real, float unscaled, float dt)> seen = new();
        public override void Update() => seen.Add((Time.realtimeSinceStartup, Time.unscaledTime, Time.unscaledDeltaTime));
    }

    [Theory]
    [InlineData(1f / 60f, 3)]
    [InlineData(0.05f, 10)]
    [InlineData(1f / 30f, 1)]
    public void Frames_last_the_fixed_delta_on_game_time_and_the_manual_clock(float delta, int frames)
    {
        using var host = new HeadlessHost(delta);
        var reader = new SceneObject("reader").AddComponent<ClockReader>();
        host.Step(frames);

        Assert.Equal(frames, host.FrameCount);
        Assert.Equal(frames, Time.frameCount);
        // With a delta of 0.05 and ten frames the clock ends at 0.5, and the third frame sees
        // 0.15. The tolerances absorb float rounding.
        Assert.Equal(delta * frames, host.Clock, 5);
        Assert.Equal(frames, reader.seen.Count);
        for (int i = 0; i < frames; i++)
        {
            // The clock is advanced before the frame runs, so a frame sees its own end time.
            Assert.Equal(delta * (i + 1), reader.seen[i].real, 4);
            Assert.Equal(delta * (i + 1), reader.seen[i].unscaled, 4);
            Assert.Equal(delta, reader.seen[i].dt, 6);
        }
    }

    [Fact]
    public void Real_time_follows_the_clock_while_game_time_is_frozen()
    {
        using var host = new HeadlessHost();
        var owner = new object();
        // Freezing stops Time.time at 0 while the host keeps stepping, so real and unscaled time
        // still reach 2 seconds.
        Time.Freeze(owner);
        host.StepSeconds(2f);
        Assert.Equal(0f, Time.time);
        Assert.Equal(2f, Time.realtimeSinceStartup, 3);
        Assert.Equal(2f, Time.unscaledTime, 3);
    }

    /// <summary>
    /// The frame count is rounded up: 0.5 s in frames of 0.2 s is 2.5, so 3 run. One second at 1/60
    /// must stay at 60, without an extra frame from float rounding. Zero or negative time runs
    /// none.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.2f, 0.5f, 3)]
    [InlineData(0.1f, 0f, 0)]
    [InlineData(0.1f, -1f, 0)]
    public void StepSeconds_runs_enough_whole_frames_to_cover_the_time(float delta, float seconds, int frames)
    {
        using var host = new HeadlessHost(delta);
        host.StepSeconds(seconds);
        Assert.Equal(frames, host.FrameCount);
    }

    /// <summary>
    /// NaN has its own row because any ordered comparison with it is false, so a plain test for
    /// delta &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_cannot_last_zero_negative_or_endless_time(float delta)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(delta));
    }

    [Fact]
    public void RunUntil_stops_on_the_frame_the_condition_holds()
    {
        using var host = new HeadlessHost();
        bool met = host.RunUntil(() => Time.frameCount == 10, timeoutSeconds: 5f);
        Assert.True(met);
        Assert.Equal(10, host.FrameCount);

        Assert.True(host.RunUntil(() => true, 5f));
        Assert.Equal(10, host.FrameCount); // already true: no frame runs
    }

    /// <summary>
    /// The last frame may overrun the timeout: 1.2 s in steps of 0.5 takes 3 frames and ends at 1.5
    /// s, with 4 checks of the condition. A timeout of 0 checks once and runs no frame.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 3f, 180)]
    [InlineData(0.5f, 1.2f, 3)]
    [InlineData(1f / 60f, 0f, 0)]
    public void RunUntil_gives_up_after_the_timeout_of_clock_time(float delta, float timeout, int frames)
    {
        using var host = new HeadlessHost(delta);
        int checks = 0;
        bool met = host.RunUntil(() => { checks++; return false; }, timeout);
        Assert.False(met);
        Assert.Equal(frames, host.FrameCount);
        Assert.True(host.Clock >= timeout - 1e-4);
        Assert.Equal(frames + 1, checks); // once before each frame and once at the end
    }

    [Fact]
    public void RunUntil_returns_false_when_the_game_quits_while_waiting()
    {
        using var host = new HeadlessHost();
        new SceneObject("quitter").AddComponent<QuitOnFrame>().host = host;
        // The quit on frame 4 comes long before the 10 seconds are up, so the wait must end on the
        // quit and not on the timeout.
        Assert.False(host.RunUntil(() => false, 10f));
        Assert.True(host.HasQuit);
        Assert.Equal(QuitOnFrame.Frame, host.FrameCount);
    }

    /// <summary>
    /// Asks for a quit in the middle of its fourth update. The host field must be set before
    /// stepping, because that update uses it.
    /// </summary>
    private sealed class QuitOnFrame : Behaviour
    {
        public const int Frame = 4;
        public HeadlessHost? host;
        public int updates;
        public bool quitSeenAfterUpdate;

        public override void Update()
        {
            updates++;
            if (Time.frameCount == Frame) host!.RequestQuit();
            // The quit waits for the frame: this object is still alive for the rest of its update.
            Assert.True(sceneObject.IsAlive);
        }

        /// <summary>
        /// Holds true only if the fourth update had already been counted when the quit message came
        /// and no fifth one had run.
        /// </summary>
        public override void OnApplicationQuit() => quitSeenAfterUpdate = updates == Frame;
    }

    [Fact]
    public void A_quit_asked_for_during_a_frame_happens_after_it_and_no_frame_follows()
    {
        using var host = new HeadlessHost();
        var q = new SceneObject("quitter").AddComponent<QuitOnFrame>();
        q.host = host;
        // Ten frames are requested, but stepping must stop after the fourth, and the quit must
        // then have destroyed the scene object.
        host.Step(10);
        Assert.True(host.HasQuit);
        Assert.Equal(QuitOnFrame.Frame, host.FrameCount);
        Assert.True(q.quitSeenAfterUpdate);
        Assert.False(q.sceneObject.IsAlive);
    }

    [Fact]
    public void Scripted_frames_allocate_nothing()
    {
        using var host = new HeadlessHost();
        new SceneObject("reader").AddComponent<Spinner>();
        // The pointer and a key are held down and the wheel is turned on every measured frame, so
        // the input path is part of the measurement.
        host.SetPointer(new Vector2(100, 200), true);
        host.SetKey(Key.J, true);
        // These 30 frames let one-time allocations happen before the count is taken.
        host.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            host.Scroll(1f);
            host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Changes its transform on each update, so the measured frames do real scene work.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        public override void Update() => transform.Rotate(new Vector3(0f, 90f * Time.deltaTime, 0f));
    }

    [Fact]
    public void Sound_is_mixed_without_a_device_at_the_pace_of_the_manual_clock_and_closed_at_quit()
    {
        var host = new HeadlessHost();
        var output = AudioMixer.output;
        Assert.False(output.isDevice);
        // The mixer's counter is static and may already have moved, so the test measures the
        // difference.
        long before = AudioMixer.mixedFrames;
        host.StepSeconds(1f);
        // One second of clock time should mix one sample rate's worth of frames, give or take one
        // block. The cast to double selects the overload whose third argument is a tolerance.
        Assert.Equal(AudioMixer.SampleRate, AudioMixer.mixedFrames - before, (double)NullAudioOutput.BlockFrames);

        // Disposed by hand instead of with using, because the check that the output was replaced
        // has to come afterwards.
        host.Dispose();
        Assert.NotSame(output, AudioMixer.output);
    }
}
