/*
 * Checks how the mixer is driven by its output: how many sound frames a game frame yields, how
 * outputs are swapped, and that steady mixing does not allocate. With no device, Step pumps a
 * NullAudioOutput, which advances the mixer by the frame's unscaled time. AudioMixer is static, so
 * tests that change its output or voice limit put it back in a finally block.
 */
using System.Numerics;
using Handheld.Engine.Audio;

namespace Handheld.Engine.Tests.Audio;

public sealed class OutputTests : AudioTest
{
    [Fact]
    public void Without_a_device_the_mixer_follows_frame_time()
    {
        Assert.False(AudioMixer.output.isDevice);
        // Four seconds long, so timeSamples does not wrap in the 1.1 seconds stepped here and can
        // be compared directly.
        var s = Source(Dc(0.5f, Rate * 4), loop: true, play: true);
        long before = AudioMixer.mixedFrames;
        Step(60);
        // Sixty default steps make one second, which is Rate frames. The three longer steps below
        // add 3 / 30 = 0.1 seconds, or 4800 frames.
        Assert.Equal(Rate, s.timeSamples);
        Assert.Equal(Rate, AudioMixer.mixedFrames - before);
        Step(3, dt: 1f / 30f);
        Assert.Equal(Rate + 4800, s.timeSamples);
        Assert.Equal(0.5f, AudioMixer.lastPeak, 5);
        Assert.Equal(0.5f, AudioMixer.lastRms, 5);
        var block = ((NullAudioOutput)AudioMixer.output).lastBlock;
        Assert.Equal(0.5f, block[^1], 5);
    }

    [Fact]
    public void Game_time_scale_does_not_slow_sound()
    {
        var s = Source(Dc(0.5f, Rate * 4), loop: true, play: true);
        Time.timeScale = 0f;
        Step(30);
        // Thirty steps are half a second of unscaled time; a mixer tied to game time would still
        // be at 0.
        Assert.Equal(Rate / 2, s.timeSamples);
    }

    [Fact]
    public void A_new_output_replaces_and_disposes_the_old_one()
    {
        var first = new CountingOutput();
        var second = new CountingOutput();
        try
        {
            AudioMixer.UseOutput(first);
            Step(2);
            AudioMixer.UseOutput(second);
            Step(3);
        }
        finally
        {
            // Disposes the second output and brings back the null one, even when a step above
            // throws.
            AudioMixer.Shutdown();
        }
        // The first output gets only the two steps before it was replaced, and each output is
        // disposed exactly once.
        Assert.Equal((2, 1), (first.pumps, first.disposals));
        Assert.Equal((3, 1), (second.pumps, second.disposals));
        Assert.IsType<NullAudioOutput>(AudioMixer.output);
    }

    [Fact]
    public void Steady_mixing_allocates_nothing()
    {
        Listener(new Vector3(1f, 0f, 0f));
        // Mixes clip rates, rolloff modes, spatial blends and filters, so the measured loop covers
        // many paths of the mixer. The twelve looping voices alone exceed the limit of 8 set
        // below, which forces some to become virtual.
        for (int i = 0; i < 12; i++)
        {
            var s = Source(Sine(200f + 50f * i, 0.5f, i % 2 == 0 ? Rate : 22050), loop: true, position: new Vector3(i, 0f, 3f));
            s.spatialBlend = i / 12f;
            s.rolloffMode = (AudioRolloffMode)(i % 3);
            s.sceneObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000f;
            if (i % 4 == 0) s.sceneObject.AddComponent<AudioHighPassFilter>().cutoffFrequency = 100f;
            s.Play();
            s.PlayOneShot(s.clip, 0.5f);
        }
        AudioMixer.maxVoices = 8;
        try
        {
            var buffer = new float[1024 * 2];
            var output = new NullAudioOutput();
            // Warm-up rounds, so that one-time allocations on first use fall outside the measured
            // windows.
            for (int i = 0; i < 8; i++) { AudioMixer.Mix(buffer); output.Pump(1f / 60f); }
            // A real per-mix allocation shows in every window; a stray runtime allocation on this thread
            // (seen once under heavy machine load) shows in one at most.
            long fewest = long.MaxValue;
            for (int window = 0; window < 3; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++) { AudioMixer.Mix(buffer); output.Pump(1f / 60f); }
                fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, fewest);
            // Confirms that voices over the limit were really part of the measured work.
            Assert.True(AudioMixer.virtualVoiceCount > 0);
        }
        finally
        {
            AudioMixer.maxVoices = AudioMixer.DefaultMaxVoices;
        }
    }

    private sealed class CountingOutput : IAudioOutput
    {
        public int pumps, disposals;
        public string name => "counting";
        public bool isDevice => false;
        public void Pump(float unscaledDeltaTime) => pumps++;
        public void Dispose() => disposals++;
    }
}
