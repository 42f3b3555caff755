/*
 * Checks the generated sounds by reading their samples: effects must be short, audible and free of
 * clicks, and music must loop without a seam. The names come from the static builder tables, while
 * the clips are loaded through the resource registry that the constructor refills, so a builder
 * that was never registered fails as a missing clip. Other tests look for identical effects, time
 * the registration and inspect the template of the pooled audio source.
 */
using Handheld.Content.Sounds;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Tests;
using Orvane.Hearthkit;

namespace Handheld.Content.Tests.Sounds;

public sealed class SoundContentTests : EngineTest
{
    public SoundContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    /// <summary>
    /// Theory data is gathered before any instance exists, so the names come from static tables and
    /// not from the registry. Ordinal sorting keeps the list of cases stable whatever the order of
    /// the dictionary.
    /// </summary>
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in EffectSounds.Builders.Keys.Concat(Orvane.PixelCues.All).Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    public static TheoryData<string> MusicNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in MusicLoops.Builders.Keys.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    /// <summary>
    /// Returns the largest absolute sample, or 0 for empty data, so a silent clip fails the lower
    /// limits of the callers.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> data)
    {
        float p = 0f;
        foreach (float v in data) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_a_short_clean_clip(string name)
    {
        var clip = Resources.Load<AudioClip>(SoundResourcesManager.EFFECTS_FOLDER + "/" + name);
        Assert.NotNull(clip);
        Assert.Equal(name, clip.name);
        Assert.Contains(clip.frequency, new[] { 44100, AudioMixer.SampleRate });
        // With one channel each sample is one frame, which lets the silence check below compare
        // sample counts with the frequency directly.
        Assert.Equal(1, clip.channels);
        Assert.InRange(clip.length, 0.03f, 1.5f);
        var data = clip.Data;
        foreach (float v in data) Assert.True(float.IsFinite(v), name + " holds a non-finite sample");
        float peak = Peak(data);
        Assert.InRange(peak, 0.3f, 0.9f); // audible, with headroom below full scale
        // Fades in and out: no click at either end.
        Assert.True(MathF.Abs(data[0]) < 0.01f && MathF.Abs(data[^1]) < 0.01f, name + " starts or ends with a click");
        // Silence where the sound has ended would only waste memory and voice time.
        int tail = data.Length - 1;
        while (tail > 0 && MathF.Abs(data[tail]) < 0.001f) tail--;
        // A fifth of the frequency is 0.2 s of frames: at 44100 the last audible sample must lie
        // less than 8820 samples from the end.
        Assert.True(data.Length - tail < clip.frequency / 5, name + " ends with more than 0.2 s of silence");
    }

    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Every_music_is_a_seamless_stereo_loop(string name)
    {
        var clip = Resources.Load<AudioClip>(SoundResourcesManager.MUSICS_FOLDER + "/" + name);
        Assert.NotNull(clip);
        Assert.Equal(2, clip.channels);
        Assert.Equal(AudioMixer.SampleRate, clip.frequency);
        Assert.InRange(clip.length, 5f, 20f);
        var data = clip.Data;
        Assert.InRange(Peak(data), 0.5f, 0.75f);
        // The end flows into the start: the jump across the seam is no bigger than a typical step inside the loop.
        float seam = MathF.Abs(data[0] - data[^2]) + MathF.Abs(data[1] - data[^1]);
        float typical = 0f;
        // Stereo samples are interleaved, so the previous sample of the same channel lies two
        // places back. Comparing neighbours would measure the difference between left and right
        // instead.
        for (int i = 2; i < data.Length; i++) typical = MathF.Max(typical, MathF.Abs(data[i] - data[i - 2]));
        // The seam adds the jumps of both channels, hence twice the largest single step; the small
        // constant covers rounding.
        Assert.True(seam <= typical * 2f + 1e-4f, $"{name} clicks at its loop point ({seam} against {typical})");
    }

    [Fact]
    public void Effects_are_different_sounds_not_copies()
    {
        var seen = new Dictionary<long, string>();
        foreach (var path in Resources.PathsUnder(SoundResourcesManager.EFFECTS_FOLDER))
        {
            // The extra 1 skips the slash after the folder name.
            var name = path[(SoundResourcesManager.EFFECTS_FOLDER.Length + 1)..];
            long hash = 17;
            // Folds the exact bits of each sample into a running hash in which order counts.
            // Overflow is expected and wraps, so equal clips always give equal hashes.
            foreach (float v in Resources.Load<AudioClip>(path)!.Data) hash = unchecked(hash * 31 + BitConverter.SingleToInt32Bits(v));
            Assert.False(seen.TryGetValue(hash, out var twin), $"{name} is the same clip as {twin}");
            seen[hash] = name;
        }
    }

    [Fact]
    public void Registering_builds_nothing_until_a_clip_is_loaded()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Resources.Clear();
        ContentCatalog.RegisterAll();
        // Painting all clips would take far longer than listing them, so the time limit serves as
        // evidence that registration merely stores builders.
        Assert.True(sw.ElapsedMilliseconds < 200, $"registration took {sw.ElapsedMilliseconds} ms");
        // Effects come from two sources, the builders and the pixel cues. The sum matches only if
        // no name occurs in both and nothing else is registered in the folder.
        Assert.Equal(EffectSounds.Builders.Count + Orvane.PixelCues.All.Length, Resources.PathsUnder(SoundResourcesManager.EFFECTS_FOLDER).Length);
    }

    [Fact]
    public void The_pooled_source_template_is_a_silent_2D_source()
    {
        var element = Resources.Load<SceneObject>(SoundContent.SoundElementPath)!.GetComponent<SoundElement>()!;
        Assert.Same(element.GetComponent<AudioSource>(), element.audioSource);
        Assert.False(element.audioSource.playOnAwake);
        // A spatial blend of 0 plays the sound flat, without regard to the distance from the
        // listener.
        Assert.Equal(0f, element.audioSource.spatialBlend);
        var hub = Resources.Load<SceneObject>(OVBootstrapper.TemplatePath)!;
        // The sound manager inside the bootstrap template must refer to this very element, not to
        // a copy of it.
        Assert.Same(element, hub.GetComponentInChildren<SoundManager>(true)!.pfSoundElement);
    }
}
