/*
 * Measures what the low-pass and high-pass filter components do to a source's sound. Tone starts a
 * looping sine through one filter, and Ratio pulls output from the mixer and compares its level
 * with the unfiltered sine, so 1 means passed and 0 means cut. Other tests count coefficient
 * updates or compare voices sample by sample. Each call to Ratio continues the same playing
 * source, which lets a test change a filter and measure again.
 */
using Handheld.Engine.Audio;

namespace Handheld.Engine.Tests.Audio;

public sealed class FilterTests : AudioTest
{
    /// <summary>
    /// Frames mixed but left out of the measurement, so that the filter's response to a start or a
    /// changed setting has time to die away.
    /// </summary>
    private const int Settle = 4096;

    /// <summary>Output RMS over input RMS for a looping full-scale sine through the source's filters.</summary>
    private static float Ratio(AudioSource s, int frames = Rate / 2)
    {
        var mixed = Mix(Settle + frames);
        // A full-scale sine has an RMS of 1 / √2, so dividing by it gives the gain. Only the left
        // channel is measured.
        return Rms(mixed, 0, Settle) / (1f / MathF.Sqrt(2f));
    }

    private static AudioSource Tone(float hz, bool low, float cutoff)
    {
        // Not played yet: the filter and its cutoff are put in place first, so they apply from the
        // first sample.
        var s = Source(Sine(hz), loop: true);
        if (low) s.sceneObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = cutoff;
        else s.sceneObject.AddComponent<AudioHighPassFilter>().cutoffFrequency = cutoff;
        s.Play();
        return s;
    }

    [Theory]
    [InlineData(true, 10000f, 0f, 0.02f)]   // low-pass at 1 kHz: 10 kHz is cut by more than 34 dB
    [InlineData(true, 100f, 0.95f, 1.05f)]  // ... and 100 Hz passes
    [InlineData(false, 100f, 0f, 0.02f)]    // high-pass at 1 kHz: the reverse
    [InlineData(false, 10000f, 0.95f, 1.05f)]
    public void Filters_cut_one_side_of_the_cutoff(bool low, float toneHz, float min, float max)
    {
        var s = Tone(toneHz, low, 1000f);
        Assert.InRange(Ratio(s), min, max);
    }

    [Fact]
    public void Both_channels_of_a_stereo_clip_are_filtered()
    {
        var clip = AudioClip.Create("st", Rate, 2, Rate);
        var data = new float[Rate * 2];
        for (int i = 0; i < Rate; i++)
        {
            // The channels carry different tones, both at least ten times the cutoff, so a channel
            // left unfiltered would show at about 0.7 in its own RMS below.
            data[2 * i] = MathF.Sin(2f * MathF.PI * 10000f * i / Rate);
            data[2 * i + 1] = MathF.Sin(2f * MathF.PI * 12000f * i / Rate);
        }
        clip.SetData(data);
        var s = Source(clip, loop: true);
        s.sceneObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 1000f;
        s.Play();
        var mixed = Mix(Settle + 8192);
        Assert.InRange(Rms(mixed, 0, Settle), 0f, 0.015f);
        Assert.InRange(Rms(mixed, 1, Settle), 0f, 0.015f);
    }

    [Fact]
    public void A_disabled_filter_is_bypassed_and_comes_back_when_enabled()
    {
        var s = Tone(10000f, true, 1000f);
        var filter = s.GetComponent<AudioLowPassFilter>()!;
        filter.enabled = false;
        // With the filter off, the 10 kHz tone must come through within 1 percent, though the same
        // filter cuts it to under 2 percent when on.
        Assert.InRange(Ratio(s), 0.99f, 1.01f);
        filter.enabled = true;
        Assert.InRange(Ratio(s), 0f, 0.02f);
    }

    [Fact]
    public void Moving_the_cutoff_changes_what_passes()
    {
        var s = Tone(5000f, true, 1000f);
        // At 5 kHz the tone is nearer the cutoff than in the tests at 10 kHz, so the bound is
        // looser.
        Assert.InRange(Ratio(s), 0f, 0.06f);
        s.GetComponent<AudioLowPassFilter>()!.cutoffFrequency = 20000f;
        Assert.InRange(Ratio(s), 0.95f, 1.05f);
    }

    [Fact]
    public void Coefficients_are_recomputed_only_when_parameters_change()
    {
        var s = Tone(100f, true, 1000f);
        var filter = s.GetComponent<AudioLowPassFilter>()!;
        // Sixteen blocks of 512, yet the coefficients are worked out once, not once per block.
        Mix(8192, block: 512);
        Assert.Equal(1, filter.coefficientUpdates);
        // These are the values already in force, so writing them again must not cause an update.
        filter.cutoffFrequency = 1000f;
        filter.lowpassResonanceQ = 1f;
        Mix(1024);
        Assert.Equal(1, filter.coefficientUpdates);
        // Two parameters change before the next mix, but they share one update, so the count goes
        // from 1 to 2.
        filter.cutoffFrequency = 2000f;
        filter.lowpassResonanceQ = 2f;
        Mix(2048, block: 512);
        Assert.Equal(2, filter.coefficientUpdates);
    }

    [Fact]
    public void Each_voice_keeps_its_own_filter_memory()
    {
        var clip = Sine(3000f, 0.25f);
        var s = Source(clip);
        s.sceneObject.AddComponent<AudioLowPassFilter>().cutoffFrequency = 2000f;
        s.PlayOneShot(clip, 0.25f);
        var single = Mix(4096);
        // Ends the first one-shot, so that the pair below starts from silence and from the
        // beginning of the clip, as the single one did.
        s.Stop();
        s.PlayOneShot(clip, 0.25f);
        s.PlayOneShot(clip, 0.25f);
        var both = Mix(4096);
        // Two equal voices add up to twice one voice only if each has its own filter history. With
        // a shared one, the second voice would be filtered with samples left by the first.
        for (int i = 0; i < single.Length; i++) Assert.Equal(2f * single[i], both[i], 5);
    }
}
