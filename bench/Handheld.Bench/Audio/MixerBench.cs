/*
 * Times the mixer by calling it directly on the benchmark's own thread. Run builds the scene once,
 * and the three block sizes then share it, so clip positions and filter state carry on from one
 * measurement to the next. For each size, MixSecond drives the mixer and Best times it repeatedly.
 * The exit code is 0 only if every size meets both budgets.
 */
using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Audio;

namespace Handheld.Bench.Audio;

/// <summary>
/// One second of audio (48,000 frames) from 32 looping voices, each through a low-pass filter, with a mix of
/// clip rates (resampled), mono and stereo clips, pitches and positional settings, pulled in the block sizes
/// the outputs use. Budget: under 30 ms of one core per second of audio, 0 bytes allocated while mixing.
/// </summary>
public static class MixerBench
{
    private const int Voices = 32;
    private const double BudgetMs = 30.0;

    [Harness("mixer")]
    public static int Run(string[] args)
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        Build();

        bool ok = true;
        Console.WriteLine($"mixer: {Voices} voices with low-pass filters, one second of audio ({AudioMixer.SampleRate} frames)");
        foreach (int block in new[] { 512, 1024, 2048 })
        {
            var buffer = new float[block * AudioMixer.Channels];
            // Runs outside the timed section, so first-call costs count against neither budget.
            MixSecond(buffer); // warm-up (JIT, filter coefficients)
            long allocated = 0;
            double ms = Best(() =>
            {
                // The counter covers the calling thread only, which is enough because Mix is
                // called on it. Each repeat overwrites the result, so the last one is reported.
                long before = GC.GetAllocatedBytesForCurrentThread();
                MixSecond(buffer);
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            });
            // At the 30 ms budget this gives 30e6 / (32 * 48,000), about 19.5 ns.
            double nsPerVoiceFrame = ms * 1e6 / (Voices * (double)AudioMixer.SampleRate);
            Console.WriteLine($"  blocks of {block,4}: {ms,6:F2} ms ({nsPerVoiceFrame:F1} ns per voice-frame, budget {BudgetMs} ms), {allocated} bytes allocated (budget 0)");
            ok &= ms < BudgetMs && allocated == 0;
        }
        Console.WriteLine($"  voices mixed {AudioMixer.realVoiceCount}, virtual {AudioMixer.virtualVoiceCount}, peak {AudioMixer.lastPeak:F3}");
        Runtime.Reset();
        return ok ? 0 : 1;
    }

    private static void MixSecond(float[] buffer)
    {
        int frames = buffer.Length / AudioMixer.Channels;
        // Whole blocks only, so the last may run past the second: 512 frames takes 94 calls, or
        // 48,128 frames.
        for (int done = 0; done < AudioMixer.SampleRate; done += frames) AudioMixer.Mix(buffer);
    }

    private static void Build()
    {
        new SceneObject("listener").AddComponent<AudioListener>();
        int[] rates = [44100, 48000, 22050, 32000];
        for (int i = 0; i < Voices; i++)
        {
            int rate = rates[i % rates.Length];
            int channels = i % 3 == 0 ? 2 : 1;
            var clip = AudioClip.Create("tone" + i, rate, channels, rate);
            var data = new float[rate * channels];
            float hz = 110f * (1 + i % 7);
            // Each clip lasts one second and hz is a multiple of 110, so the first channel loops
            // on a whole cycle. The second is detuned by 1% to make stereo channels differ. At
            // 0.02 amplitude, 32 source tones sum to at most 0.64.
            for (int f = 0; f < rate; f++)
                for (int c = 0; c < channels; c++)
                    data[f * channels + c] = 0.02f * MathF.Sin(2f * MathF.PI * hz * (1 + c * 0.01f) * f / rate);
            clip.SetData(data);

            var go = new SceneObject("voice" + i);
            // Voice i sits 2 + i units from the origin, so distances run from 2 to 33, inside
            // maxDistance.
            go.transform.position = new Vector3(MathF.Cos(i) * (2 + i), 0f, MathF.Sin(i) * (2 + i));
            var s = go.AddComponent<AudioSource>();
            s.clip = clip;
            s.loop = true;
            s.pitch = 0.8f + 0.05f * (i % 9);
            s.spatialBlend = i % 2 == 0 ? 1f : 0.3f;
            s.rolloffMode = (AudioRolloffMode)(i % 3);
            s.maxDistance = 60f;
            var low = go.AddComponent<AudioLowPassFilter>();
            low.cutoffFrequency = 800f + 150f * i;
            low.lowpassResonanceQ = 1f;
            s.Play();
        }
    }

    /// <summary>
    /// Keeps the fastest of seven runs, since interference from other work only adds time.
    /// </summary>
    private static double Best(Action run)
    {
        double best = double.MaxValue;
        for (int r = 0; r < 7; r++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
        }
        return best;
    }
}
