/*
 * Checks how audio sources start, stop, seek, loop and overlap by mixing frames and reading the
 * samples that come out. The tests build sources with the helpers inherited from AudioTest,
 * advance playback with Mix, then compare the left channel, timeSamples and the mixer's voice
 * count with hand-worked values. A ramp clip shows position, since its sample i holds i / 1000,
 * while a constant clip shows which voices are sounding by their summed level. Each Mix carries on
 * where the last one ended, so the order and frame counts of the calls are part of the expected
 * numbers.
 */
using Handheld.Engine.Audio;

namespace Handheld.Engine.Tests.Audio;

public sealed class PlaybackTests : AudioTest
{
    [Theory]
    [InlineData(true, 480)]
    [InlineData(false, 480)]
    [InlineData(false, 998)]
    public void Seeking_before_play_starts_there(bool bySeconds, int sample)
    {
        var s = Source(Ramp(1000));
        // 480 / 48000 gives 0.01f, which lies slightly below 0.01, so the conversion back must
        // round to reach sample 480 and not 479.
        if (bySeconds) s.time = sample / (float)Rate;
        else s.timeSamples = sample;
        Assert.Equal(sample, s.timeSamples);
        Assert.False(s.isPlaying);
        s.Play();
        var mixed = Mix(1);
        Assert.Equal(sample / 1000f, Left(mixed, 0), 5);
        // One mixed frame moves the position by one. The row with 998 ends at 999, still inside
        // the 1000-sample clip, so no end-of-clip reset interferes.
        Assert.Equal(sample + 1, s.timeSamples);
    }

    [Fact]
    public void Seeking_while_playing_jumps_and_play_restarts_from_the_start()
    {
        var s = Source(Ramp(1000), play: true);
        Mix(100);
        s.timeSamples = 700;
        Assert.Equal(0.7f, Left(Mix(1), 0), 5);
        // Play on a source that is already playing rewinds to sample 0, whereas a seek made before
        // the first Play is kept as the starting point.
        s.Play();
        Assert.Equal(0f, Left(Mix(1), 0), 5);
    }

    [Fact]
    public void A_loop_wraps_without_a_seam()
    {
        var s = Source(Ramp(1000), loop: true, play: true);
        // Blocks of 333 do not divide 1000, so the wraps at frames 1000 and 2000 fall inside a
        // block and have to be handled mid-block.
        var mixed = Mix(2500, block: 333);
        for (int i = 0; i < 2500; i++) Assert.Equal(i % 1000 / 1000f, Left(mixed, i), 5);
        Assert.Equal(500, s.timeSamples);
    }

    [Fact]
    public void A_resampled_loop_continues_the_waveform_across_the_wrap()
    {
        // Ten whole cycles of 1 kHz at 44.1 kHz: the loop point sits mid-way between output samples.
        Source(Sine(1000f, 0.01f, 44100), loop: true, play: true);
        var mixed = Mix(3000);
        float worst = 0f;
        for (int i = 0; i < 3000; i++) worst = MathF.Max(worst, MathF.Abs(MathF.Sin(2f * MathF.PI * 1000f * i / Rate) - Left(mixed, i)));
        // Frame 479 reads source position 479 * 0.91875 = 440.08, beyond the last of the 441
        // samples, so it must blend sample 440 with sample 0. Holding sample 440 instead would
        // miss by about 0.011. The limit of 0.005 leaves room for straight-line interpolation,
        // which errs by about 0.0025 on this sine.
        Assert.InRange(worst, 0f, 0.005f);
    }

    [Fact]
    public void A_clip_without_loop_stops_at_its_end()
    {
        var s = Source(Dc(0.5f, 4800), play: true);
        var mixed = Mix(4900);
        Assert.Equal(0.5f, Left(mixed, 4798), 5);
        for (int i = 4800; i < 4900; i++) Assert.Equal(0f, Left(mixed, i));
        Assert.False(s.isPlaying);
        // Reaching the end rewinds the position to zero and gives the voice back to the mixer, as
        // well as clearing isPlaying.
        Assert.Equal(0f, s.time);
        Assert.Equal(0, AudioMixer.voiceCount);
    }

    /// <summary>
    /// The frame count is the clip length divided by the step, frequency * pitch / 48000, rounded
    /// up. For example, 2206 samples at 22050 Hz and pitch 2 step by 0.91875, which gives 2401.1
    /// and so 2402 frames.
    /// </summary>
    [Theory]
    [InlineData(48000, 4800, 1f, 4800)]
    [InlineData(48000, 4800, 2f, 2400)]
    [InlineData(24000, 2400, 1f, 4800)]
    [InlineData(96000, 9600, 1f, 4800)]
    [InlineData(96000, 9600, 0.5f, 9600)]
    [InlineData(44100, 4411, 1f, 4802)] // 4411 / 0.91875 = 4801.1 frames
    [InlineData(22050, 2206, 2f, 2402)]
    public void Rate_and_pitch_set_how_long_a_clip_plays(int frequency, int samples, float pitch, int frames)
    {
        var s = Source(Dc(1f, samples, frequency));
        s.pitch = pitch;
        s.Play();
        // Stopping one frame short and then mixing one more pins the end exactly: a clip that ends
        // a frame early or a frame late fails.
        var mixed = Mix(frames - 1);
        Assert.True(s.isPlaying);
        int heard = 0;
        for (int i = 0; i < frames - 1; i++) if (Left(mixed, i) > 0f) heard++;
        Assert.Equal(frames - 1, heard);
        Mix(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var shot = Dc(0.25f, 1000);
        var s = Source(Dc(0.125f), loop: true, play: true);
        s.PlayOneShot(shot);
        Mix(500);
        s.PlayOneShot(shot);
        var mixed = Mix(1000);
        // This block covers frames 500 to 1499. The first shot ends after frame 999, so index 499
        // holds 0.125 + 0.25 + 0.25 and index 500 has lost one 0.25.
        Assert.Equal(0.625f, Left(mixed, 499), 5);
        Assert.Equal(0.375f, Left(mixed, 500), 5);
        Assert.Equal(0.375f, Left(mixed, 999), 5);
        Assert.Equal(0.125f, Left(Mix(1), 0), 5);
        // Both shots have ended and released their voices, which leaves the looping main clip.
        Assert.Equal(1, AudioMixer.voiceCount);
        s.PlayOneShot(shot, 2f);
        // The volume scale may exceed 1: 0.25 * 2 + 0.125 = 0.625.
        Assert.Equal(0.625f, Left(Mix(1), 0), 5);
        // Stop ends the running one-shot along with the main clip, so the next frame is exactly
        // zero.
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, Left(Mix(1), 0));
    }

    [Fact]
    public void A_source_with_only_one_shots_reports_playing_until_they_end()
    {
        // The main clip is assigned but never played, so isPlaying can be true here only because
        // of the one-shot.
        var s = Source(Dc(1f));
        s.PlayOneShot(Dc(0.5f, 100));
        Assert.True(s.isPlaying);
        Mix(100);
        Assert.False(s.isPlaying);
    }

    [Theory]
    [InlineData(480)]
    [InlineData(3000)]
    public void Delayed_play_waits_exactly(int delaySamples)
    {
        var s = Source(Dc(1f), loop: true);
        // PlayDelayed takes seconds and 0.01 * 48000 = 480 samples, while the Play overload takes
        // the delay in samples.
        if (delaySamples == 480) s.PlayDelayed(0.01f);
        else s.Play((ulong)delaySamples);
        Assert.True(s.isPlaying);
        // With blocks of 256 neither delay ends on a block boundary (480 = 256 + 224), so the
        // start has to land inside a block.
        var mixed = Mix(delaySamples + 10, block: 256);
        Assert.Equal(0f, Left(mixed, delaySamples - 1));
        Assert.Equal(1f, Left(mixed, delaySamples));
        // The waiting time does not count towards the position: only the ten frames after the
        // delay do.
        Assert.Equal(10, s.timeSamples);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues()
    {
        var s = Source(Ramp(1000), loop: true, play: true);
        Mix(200);
        s.Pause();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, Left(Mix(300), 299));
        Assert.Equal(200, s.timeSamples);
        s.UnPause();
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, Left(Mix(1), 0), 5);
    }

    [Fact]
    public void Listener_pause_silences_all_but_sources_that_ignore_it()
    {
        var held = Source(Dc(0.25f), loop: true, play: true);
        var free = Source(Dc(0.5f), loop: true, play: true);
        free.ignoreListenerPause = true;
        Mix(100);
        AudioListener.pause = true;
        var mixed = Mix(300);
        Assert.Equal(0.5f, Left(mixed, 299), 5);
        Assert.Equal(100, held.timeSamples);
        Assert.Equal(400, free.timeSamples);
        // A listener pause freezes the position but leaves isPlaying true, unlike Pause on the
        // source itself.
        Assert.True(held.isPlaying);
        AudioListener.pause = false;
        Assert.Equal(0.75f, Left(Mix(10), 9), 5);
        Assert.Equal(110, held.timeSamples);
    }

    [Fact]
    public void Deactivating_disabling_or_destroying_stops_and_silences()
    {
        var s = Source(Dc(1f), loop: true, play: true);
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
        Assert.Equal(0f, Left(Mix(10), 9));
        s.sceneObject.SetActive(true); // play-on-awake starts it again when it comes back
        Assert.True(s.isPlaying);

        s.enabled = false;
        Assert.False(s.isPlaying);
        Assert.Equal(0f, Left(Mix(10), 9));
        s.enabled = true;

        s.Play();
        EngineObject.Destroy(s.sceneObject);
        // Destroy is carried out at the end of the frame, so a step is needed before the voice is
        // gone.
        Step(1);
        Assert.Equal(0, AudioMixer.voiceCount);
        Assert.Equal(0f, Left(Mix(10), 9));
    }

    [Fact]
    public void A_source_under_an_inactive_parent_cannot_play()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child's own active flag stays on; it is the inactive parent that keeps it from
        // playing.
        var go = new SceneObject("child", parent.transform);
        var s = go.AddComponent<AudioSource>();
        s.clip = Dc(1f);
        s.Play();
        s.Play(); // warned once only
        s.PlayOneShot(s.clip);
        Assert.False(s.isPlaying);
        Assert.Equal(0, AudioMixer.voiceCount);
        Assert.Equal(1, Log.WarningCount);
    }

    [Fact]
    public void Changing_the_clip_stops_the_main_clip_but_not_one_shots()
    {
        var s = Source(Dc(0.5f), loop: true, play: true);
        s.PlayOneShot(Dc(0.25f));
        s.clip = Dc(1f);
        // The one-shot keeps isPlaying true, although assigning the clip has stopped the main
        // voice and rewound it.
        Assert.True(s.isPlaying);
        Assert.Equal(0.25f, Left(Mix(1), 0), 5);
        Assert.Equal(0, s.timeSamples);
        s.clip = null;
        s.Play();
        // Play without a clip adds no voice, so the one counted here is the one-shot.
        Assert.Equal(1, AudioMixer.voiceCount);
    }

    [Fact]
    public void An_instantiated_source_plays_on_awake_with_its_own_settings()
    {
        SceneObject template;
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("template");
            var t = template.AddComponent<AudioSource>();
            t.clip = Dc(0.5f);
            t.loop = true;
            t.rolloffMode = AudioRolloffMode.Custom;
        }
        // Objects built inside the template scope do not wake, so play-on-awake has not fired yet.
        Assert.Equal(0, AudioMixer.voiceCount);
        var copy = EngineObject.Instantiate(template).GetComponent<AudioSource>()!;
        Assert.True(copy.isPlaying);
        Assert.Equal(0.5f, Left(Mix(1), 0), 5);
        var original = template.GetComponent<AudioSource>()!;
        // Each source needs its own curve object, or editing the copy's roll-off would change the
        // template's.
        Assert.NotSame(original.GetCustomCurve(AudioSourceCurveType.CustomRolloff), copy.GetCustomCurve(AudioSourceCurveType.CustomRolloff));
        Assert.False(original.isPlaying);
    }

    [Fact]
    public void A_destroyed_clip_falls_silent()
    {
        var clip = Dc(1f);
        var s = Source(clip, loop: true, play: true);
        EngineObject.DestroyImmediate(clip);
        Assert.Equal(0f, Left(Mix(10), 9));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_runtime_reset_drops_every_voice_and_the_listener_state()
    {
        Source(Dc(1f), loop: true, play: true).PlayOneShot(Dc(1f));
        AudioListener.pause = true;
        AudioListener.volume = 0.3f;
        Runtime.Reset();
        Assert.Equal(0, AudioMixer.voiceCount);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, AudioListener.volume);
        // Pause and volume are back at their defaults, so silence here shows that the voices are
        // gone and not merely held or turned down.
        Assert.Equal(0f, Left(Mix(10), 9));
    }
}
