/*
 * Gives audio tests clips whose samples are known in advance, ready-made sources and listeners,
 * and ways to measure the mix. A test usually makes a clip, puts it on a Source, pulls output with
 * Mix and checks it with Rms, Left or Right. Mix calls the static AudioMixer directly, so
 * successive calls carry on from where the playing voices stand. Its output is interleaved stereo,
 * left sample first.
 */
using System.Numerics;
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Audio;

/// <summary>Engine test with synthetic clips and direct pulls from the mixer (no device, no frames needed).</summary>
public abstract class AudioTest : EngineTest
{
    /// <summary>
    /// Clips use the mixer's own rate unless told otherwise, so one clip sample then matches one
    /// output frame at normal pitch.
    /// </summary>
    protected const int Rate = AudioMixer.SampleRate;

    protected static AudioClip Dc(float value, int samples = Rate, int frequency = Rate, int channels = 1)
    {
        var clip = AudioClip.Create("dc", samples, channels, frequency);
        // The sample count is per channel, so the interleaved data needs samples * channels
        // values.
        var data = new float[samples * channels];
        Array.Fill(data, value);
        clip.SetData(data);
        return clip;
    }

    protected static AudioClip Sine(float hz, float seconds = 1f, int frequency = Rate, float amplitude = 1f)
    {
        // Rounded, not cut off, so a product that lands just under a whole number does not lose a
        // sample.
        int n = (int)Math.Round((double)seconds * frequency);
        var clip = AudioClip.Create("sine" + hz, n, 1, frequency);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / frequency);
        clip.SetData(data);
        return clip;
    }

    /// <summary>Sample i holds i / samples, so an output sample tells the position it was read from.</summary>
    protected static AudioClip Ramp(int samples, int frequency = Rate)
    {
        var clip = AudioClip.Create("ramp", samples, 1, frequency);
        var data = new float[samples];
        for (int i = 0; i < samples; i++) data[i] = i / (float)samples;
        clip.SetData(data);
        return clip;
    }

    protected static AudioSource Source(AudioClip clip, bool loop = false, Vector3? position = null, bool play = false)
    {
        var go = new SceneObject("source");
        if (position is { } p) go.transform.position = p;
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        // Comes last, so that the voice starts with the clip, loop flag and position already set.
        if (play) s.Play();
        return s;
    }

    protected static AudioListener Listener(Vector3 position = default, float yaw = 0f)
    {
        var go = new SceneObject("listener");
        go.transform.position = position;
        go.transform.rotation = Rotation.Euler(0f, yaw, 0f);
        return go.AddComponent<AudioListener>();
    }

    /// <summary>Pulls <paramref name="frames"/> frames from the mixer in blocks of <paramref name="block"/>.</summary>
    protected static float[] Mix(int frames, int block = 1024)
    {
        var all = new float[frames * 2];
        for (int done = 0; done < frames; done += block)
        {
            // The last block may be shorter: 2500 frames in blocks of 1024 are pulled as 1024,
            // 1024 and 452.
            int n = Math.Min(block, frames - done);
            AudioMixer.Mix(all.AsSpan(done * 2, n * 2));
        }
        return all;
    }

    protected static float Rms(float[] interleaved, int channel, int skipFrames = 0)
    {
        double sum = 0;
        int n = 0;
        // Starts at the wanted channel of the first frame kept and steps by two to stay on that
        // channel. If the skip leaves nothing, the result is 0 instead of 0 / 0.
        for (int i = skipFrames * 2 + channel; i < interleaved.Length; i += 2) { sum += interleaved[i] * interleaved[i]; n++; }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    protected static float Left(float[] interleaved, int frame) => interleaved[frame * 2];
    protected static float Right(float[] interleaved, int frame) => interleaved[frame * 2 + 1];
}
