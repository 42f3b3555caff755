/*
 * Renders tones, effects, patterns and songs from the sound toolkit to float samples and judges
 * them by measurement, not against stored audio. Single-wave tests build a tone with Steady, whose
 * flat envelope leaves just the waveform to measure. ZeroCrossings then stands in for pitch and
 * Rms for loudness, and both take spans, so a test can measure one stretch of a longer render. The
 * effect registry is reached through static calls and outlives a single test, so the test that
 * adds a name to it first checks whether the name is there.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Audio;
using Handheld.Tests;

namespace Handheld.Content.Tests.Toolkit;

public class SynthTests : EngineTest
{
    /// <summary>
    /// Peak expected of a clip made without its own peakDb. It goes through DbToGain, so the effect
    /// and fade tests share one conversion.
    /// </summary>
    private static readonly float TargetPeak = Synth.DbToGain(-1f);

    /// <summary>
    /// Counts sign changes. A simple wave changes sign twice a cycle, so one second at 440 Hz gives
    /// about 880.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        float prev = 0f;
        foreach (float v in s)
        {
            // A zero sample leaves prev alone: +, 0, - counts once and +, 0, + not at all. Leading
            // zeros leave prev at 0, so the first sounding sample isn't a crossing either.
            if (v == 0f) continue;
            if (prev != 0f && (v > 0f) != (prev > 0f)) n++;
            prev = v;
        }
        return n;
    }

    /// <summary>
    /// Root of the mean square, summed in double so that long renders lose little precision. The
    /// divisor is at least 1, so an empty span gives 0 and not NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    /// <summary>
    /// No attack, decay or release and a sustain of 1: full level from the first sample to the
    /// last, and a length equal to the duration alone.
    /// </summary>
    private static Tone Steady(Waveform wave, float hz, float seconds = 1f) =>
        new() { wave = wave, frequency = hz, duration = seconds, envelope = new Envelope(0f, 0f, 1f, 0f) };

    /// <summary>
    /// Frames are (gate + release) x rate: 0.4 s at 44100 is 17640. In the third case 0.015 s is
    /// 661.5 frames and 662 are expected, so the half frame is kept.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1f, 44100, 17640)]
    [InlineData(0.5f, 0f, 48000, 24000)]
    [InlineData(0.01f, 0.005f, 44100, 662)]
    public void Clip_length_follows_duration_and_rate(float gate, float release, int rate, int frames)
    {
        var tone = new Tone { duration = gate, envelope = new Envelope(0.001f, 0.001f, 1f, release) };
        Assert.Equal(frames, Synth.Render(tone, rate).Length);
        var clip = Synth.ToClip("t", tone, rate);
        Assert.Equal(frames, clip.samples);
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(1, clip.channels);
        // Compared to three decimals, because a whole number of frames can last slightly longer
        // than the requested time: 662 / 44100 is 0.01501 s.
        Assert.Equal(gate + release, clip.length, 3);
    }

    [Fact]
    public void Sine_at_440_Hz_crosses_zero_880_times_a_second()
    {
        var samples = Synth.Render(Steady(Waveform.Sine, 440f), 44100);
        Assert.InRange(ZeroCrossings(samples), 879, 881);
        // The same count at another sample rate shows that the phase step is scaled by the rate;
        // otherwise the pitch would shift.
        var at48 = Synth.Render(Steady(Waveform.Sine, 440f), 48000);
        Assert.InRange(ZeroCrossings(at48), 879, 881);
        // The finished clip (fades, normalised) keeps its pitch.
        Assert.InRange(ZeroCrossings(Synth.ToClip("a", Steady(Waveform.Sine, 440f)).Data), 877, 881);
    }

    [Theory]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Triangle, 220f)]
    [InlineData(Waveform.Saw, 220f)]
    public void Pitched_waves_keep_their_pitch_and_range(Waveform wave, float hz)
    {
        var s = Synth.Render(Steady(wave, hz), 44100);
        // Two crossings a cycle, so 440 for 220 Hz, with 2 to spare for the ends of the render.
        // The range check below lets samples overshoot 1 by up to 0.2.
        Assert.InRange(ZeroCrossings(s), 2 * hz - 2, 2 * hz + 2);
        Assert.All(s, v => Assert.InRange(v, -1.2f, 1.2f));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(0.125f)]
    public void Square_duty_sets_the_high_part(float duty)
    {
        // At 100 Hz a cycle is 441 samples, so the tolerance of 0.005 is about two samples a
        // cycle, enough for edges that fall between samples.
        var s = Synth.Render(Steady(Waveform.Square, 100f) with { duty = duty }, 44100);
        float high = s.Count(v => v > 0f) / (float)s.Length;
        Assert.InRange(high, duty - 0.005f, duty + 0.005f);
    }

    [Theory]
    // attack 0.1, decay 0.1 to 0.5, gate 0.5, release 0.2
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.6f, 0.25f)]
    [InlineData(0.7f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 0f)]
    public void Envelope_levels_at_known_times(float time, float level)
    {
        // Halfway through the decay, 0.15 s, the level is midway from 1 to 0.5: 0.75. At 0.6 s,
        // half the release has gone, so 0.5 has fallen to 0.25. Times before the start or after
        // the end give 0.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(level, env.Level(time, gate: 0.5f), 4);
    }

    [Fact]
    public void Envelope_released_early_falls_from_where_it_was()
    {
        var env = new Envelope(0.2f, 0.1f, 0.5f, 0.1f);
        // Released halfway up the attack: from 0.5 down to 0 over the release.
        Assert.Equal(0.5f, env.Level(0.1f, gate: 0.1f), 4);
        // 0.05 s after the gate closes is half of the 0.1 s release, so half of the 0.5 reached is
        // left. Starting the release from the sustain level or from 1 would make the level jump
        // for other settings.
        Assert.Equal(0.25f, env.Level(0.15f, gate: 0.1f), 4);
        Assert.Equal(0f, env.Level(0.2f, gate: 0.1f), 4);
    }

    [Fact]
    public void Rendered_tone_follows_its_envelope()
    {
        // The level peaks at 0.1 s, holds 0.5 from 0.2 s to the gate at 0.4 s, and reaches 0 at
        // 0.6 s.
        var tone = Steady(Waveform.Square, 1000f, 0.4f) with { envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f) };
        var s = Synth.Render(tone, 44100);
        // 441 samples, 10 ms, centred on t. That is ten whole cycles at 1000 Hz, short enough to
        // catch the level at one moment.
        float Window(float t) => Rms(s.AsSpan((int)(t * 44100) - 220, 441));
        // A square's RMS is its level: rising, full, held at half, releasing.
        Assert.Equal(0.5f, Window(0.05f), 1);
        Assert.Equal(0.5f, Window(0.3f), 1);
        // The window around the peak takes in a little of the attack and decay slopes, so its RMS
        // lies just under 1.
        Assert.True(Window(0.1f) > 0.9f);
        Assert.Equal(0.25f, Window(0.5f), 1);
    }

    /// <summary>
    /// Reads the names from the registry, so a newly registered effect gets the checks below
    /// without a change here. Sorting gives the cases a steady order.
    /// </summary>
    public static TheoryData<string> EffectNames()
    {
        var data = new TheoryData<string>();
        foreach (var n in Synth.EffectNames.Order()) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_normalised_and_starts_and_ends_in_silence(string name)
    {
        var clip = Synth.Effect(name);
        var s = clip.Data;
        Assert.Equal(name, clip.name);
        Assert.Equal(44100, clip.frequency);
        Assert.InRange(clip.length, 0.02f, 2f);
        float peak = 0f;
        foreach (float v in s)
        {
            // Checked for each sample because MathF.Max passes NaN on, and the peak comparison
            // would then fail without showing where it arose.
            Assert.False(float.IsNaN(v));
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.Equal(TargetPeak, peak, 4);
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        // Both ends ramp from silence: no click when the clip starts or stops.
        for (int i = 0; i < 3; i++)
        {
            // With a linear fade on a full-level signal, sample 2 is at 2/n of the peak, so the
            // fade must span more than 20 samples to pass.
            Assert.True(MathF.Abs(s[i]) < 0.1f * TargetPeak, $"{name} sample {i}");
            Assert.True(MathF.Abs(s[^(i + 1)]) < 0.1f * TargetPeak, $"{name} sample -{i + 1}");
        }
    }

    [Fact]
    public void Clip_fades_are_linear_ramps_from_and_to_silence()
    {
        var b = SoundBuffer.Seconds(0.1f);
        var square = Synth.Render(Steady(Waveform.Square, 50f, 0.1f));
        b.Add(square);
        var clip = b.ToClip("ramp", fadeIn: 0.002f, fadeOut: 0.004f);
        var s = clip.Data;
        // 88.2 and 176.4 samples round up to 89 and 177. Ramps start at 0/n, so the outermost
        // sample is silent and the first one past the fade is at full level.
        int nIn = (int)MathF.Ceiling(0.002f * 44100), nOut = (int)MathF.Ceiling(0.004f * 44100);
        // A 50 Hz square is at full level through both fades (its first edge is 10 ms in).
        for (int i = 0; i < nIn; i++) Assert.Equal(TargetPeak * i / nIn, MathF.Abs(s[i]), 4);
        for (int k = 0; k < nOut; k++) Assert.Equal(TargetPeak * k / nOut, MathF.Abs(s[^(k + 1)]), 4);
        Assert.Equal(TargetPeak, MathF.Abs(s[nIn + 10]), 4);
    }

    [Fact]
    public void The_usual_effects_are_registered()
    {
        foreach (var name in new[] { "blip", "chime", "coin", "jump", "thump", "whoosh", "pop", "click", "error", "powerup", "countdown", "countdown_go", "fanfare" })
            Assert.True(Synth.HasEffect(name), name);
        // Lookup ignores case.
        Assert.True(Synth.HasEffect("COIN"));
    }

    [Fact]
    public void Effect_parameters_change_pitch_speed_level_and_rate()
    {
        var normal = Synth.Effect("countdown");
        var high = Synth.Effect("countdown", new EffectParameters { pitch = 2f });
        // Pitch leaves the duration alone, so twice the pitch gives about twice the crossings;
        // speed, below, halves the sample count instead.
        Assert.InRange(ZeroCrossings(high.Data) / (float)ZeroCrossings(normal.Data), 1.9f, 2.1f);

        var fast = Synth.Effect("fanfare", new EffectParameters { speed = 2f });
        Assert.Equal(Synth.Effect("fanfare").samples / 2f, fast.samples, 0);

        var quiet = Synth.Effect("coin", new EffectParameters { peakDb = -6f, volume = 0.5f });
        float peak = 0f;
        foreach (float v in quiet.Data) peak = MathF.Max(peak, MathF.Abs(v));
        // Volume scales the clip after it is normalised to peakDb. Applied before, normalising
        // would cancel it.
        Assert.Equal(Synth.DbToGain(-6f) * 0.5f, peak, 4);

        Assert.Equal(48000, Synth.Effect("blip", new EffectParameters { sampleRate = 48000 }).frequency);
    }

    [Fact]
    public void Same_seed_same_samples_and_another_seed_differs()
    {
        var a = Synth.Effect("whoosh", new EffectParameters { seed = 5 }).Data.ToArray();
        var b = Synth.Effect("whoosh", new EffectParameters { seed = 5 }).Data.ToArray();
        var c = Synth.Effect("whoosh", new EffectParameters { seed = 6 }).Data.ToArray();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);

        var noise = Steady(Waveform.Noise, 0f, 0.1f) with { seed = 42 };
        Assert.Equal(Synth.Render(noise), Synth.Render(noise));
        var white = Synth.Render(noise);
        // The mean of 4410 uniform samples strays by about 0.577 / sqrt(4410) = 0.009, so 0.05 is
        // a wide margin.
        Assert.InRange(white.Average(), -0.05f, 0.05f);
        Assert.InRange(Rms(white), 0.5f, 0.65f); // uniform in -1..1: RMS 1/sqrt(3)
    }

    [Fact]
    public void Pitch_slide_and_vibrato_move_the_frequency()
    {
        var slide = new Tone { frequency = 200f, slideTo = 800f, slideTime = 1f, duration = 2f };
        Assert.Equal(200f, slide.FrequencyAt(0f), 2);
        Assert.Equal(400f, slide.FrequencyAt(0.5f), 1); // even in pitch: halfway is one octave
        Assert.Equal(800f, slide.FrequencyAt(1.5f), 1);

        // The two tenths of a second measured lie 0.9 s apart on a slide of two octaves a second,
        // so their pitch ratio is 4^0.9, about 3.5. Comparing short ends keeps the slide from
        // averaging out.
        var s = Synth.Render(Steady(Waveform.Sine, 200f, 1f) with { slideTo = 800f, slideTime = 1f });
        int first = ZeroCrossings(s.AsSpan(0, 4410));
        int last = ZeroCrossings(s.AsSpan(s.Length - 4410));
        Assert.InRange(last / (float)first, 3.3f, 4.2f);

        var vib = new Tone { frequency = 440f, vibratoRate = 5f, vibratoDepth = 1f, duration = 1f };
        // A 5 Hz vibrato lasts 0.2 s a cycle: at 0.05 s it is at its top, one semitone up, and at
        // 0.1 s it is back at the base pitch.
        Assert.Equal(440f * MathF.Pow(2f, 1f / 12f), vib.FrequencyAt(0.05f), 1);
        Assert.Equal(440f, vib.FrequencyAt(0.1f), 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Filters_pass_their_band_and_cut_the_other(bool biquad)
    {
        // Output level over input level for a sine. New filters are made on each call because they
        // carry state between samples, and the first 11025 samples are left out so that settling
        // doesn't count.
        float Gain(float hz, bool high)
        {
            var input = Synth.Render(Steady(Waveform.Sine, hz, 0.5f));
            var one = new OnePoleFilter(1000f, 44100, high);
            var two = new BiquadFilter(high ? BiquadType.HighPass : BiquadType.LowPass, 1000f, 44100);
            var output = input.Select(v => biquad ? two.Process(v) : one.Process(v)).ToArray();
            return Rms(output.AsSpan(11025)) / Rms(input.AsSpan(11025));
        }
        Assert.True(Gain(100f, high: false) > 0.95f);
        // Three octaves above the cutoff a one-pole filter leaves about 1/8 and a second-order one
        // about 1/64, hence the separate limits.
        Assert.True(Gain(8000f, high: false) < (biquad ? 0.05f : 0.2f));
        Assert.True(Gain(8000f, high: true) > (biquad ? 0.95f : 0.9f));
        Assert.True(Gain(100f, high: true) < (biquad ? 0.05f : 0.15f));
    }

    /// <summary>
    /// Letters may be lower case, sharps and flats both work, and the octave may be negative.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C5", 523.25f)]
    [InlineData("c4", 261.63f)]
    [InlineData("F#3", 185.00f)]
    [InlineData("Bb4", 466.16f)]
    [InlineData("C-1", 8.18f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz) => Assert.InRange(Note.Frequency(name), hz - 0.01f, hz + 0.01f);

    /// <summary>
    /// An unknown letter, no octave, an empty name, trailing junk and an octave out of range. The
    /// Try form returns false where the plain one throws.
    /// </summary>
    [Theory]
    [InlineData("H2")]
    [InlineData("C")]
    [InlineData("")]
    [InlineData("C#x")]
    [InlineData("C12")]
    public void Bad_note_names_are_rejected(string name)
    {
        Assert.False(Note.TryFrequency(name, out _));
        Assert.Throws<FormatException>(() => Note.Frequency(name));
    }

    [Fact]
    public void Patterns_parse_notes_chords_hits_rests_holds_and_repeats()
    {
        // Bars take no step: C4 held over two more steps and a rest make 4, the chord 1, the two
        // hits 2 and the two rests 2, so 9. The repeated hit gives two separate notes, at steps 5
        // and 6.
        var p = Pattern.Parse("C4 ~ ~ - | E4+G4 x*2 -*2", hitFrequency: 100f);
        Assert.Equal(9, p.steps);
        Assert.Equal(4, p.notes.Count);
        Assert.Equal((0, 3), (p.notes[0].step, p.notes[0].length));
        Assert.Equal(Note.Frequency("C4"), p.notes[0].frequencies[0]);
        Assert.Equal((4, 1, 2), (p.notes[1].step, p.notes[1].length, p.notes[1].frequencies.Length));
        Assert.Equal((5, 100f), (p.notes[2].step, p.notes[2].frequencies[0]));
        Assert.Equal(6, p.notes[3].step);
        var e = Assert.Throws<FormatException>(() => Pattern.Parse("C4 Q9"));
        Assert.Contains("Q9", e.Message);
    }

    [Fact]
    public void Song_loop_lasts_steps_times_step_duration_and_tiles_short_tracks()
    {
        // A step is 60 / 120 / 4 = 0.125 s. The longest track sets the loop at 16 steps.
        var song = new Song(tempo: 120f, stepsPerBeat: 4);
        song.AddTrack(Instrument.Lead, "C5 E5 G5 C6 | - - - - | E5 - - - | - - - -");
        song.AddTrack(Instrument.Kick, "x - - -");
        Assert.Equal(16, song.steps);
        Assert.Equal(0.125, song.stepDuration, 6);
        Assert.Equal(88200, song.frameCount); // 16 x 0.125 s at 44.1 kHz
        var clip = song.ToClip("loop");
        Assert.Equal(88200, clip.samples);
        // The four-step kick repeats: a hit at the start of every beat.
        var solo = new Song(120f) { length = 16 };
        solo.AddTrack(Instrument.Kick, "x - - -");
        var s = solo.Render().Samples.ToArray();
        int beat = 88200 / 4;
        for (int b = 0; b < 4; b++) Assert.True(Rms(s.AsSpan(b * beat, 2000)) > 0.1f, $"beat {b}");
    }

    [Fact]
    public void Notes_ringing_past_the_end_continue_at_the_start()
    {
        // Eight steps of 0.0625 s make 22050 frames. The release runs 0.2 s, 8820 frames, past the
        // end, so the first 2000 frames sound while frames 9025 to 11025 are silent again.
        var song = new Song(240f, 4) { length = 8 };
        // One note on the last step with a long release; the first steps are silent in the pattern.
        song.AddTrack(Instrument.Lead with { envelope = new Envelope(0.001f, 0.01f, 1f, 0.2f), lowPass = 0f }, "- - - - - - - A4");
        var s = song.Render().Samples;
        Assert.True(Rms(s.Slice(0, 2000)) > 0.05f, "the tail wraps to the loop start");
        Assert.Equal(0f, Rms(s.Slice(s.Length / 2 - 2000, 2000)));
    }

    [Fact]
    public void Stereo_songs_pan_their_tracks_and_render_the_same_every_time()
    {
        var song = new Song(100f) { stereo = true, seed = 3 };
        song.AddTrack(Instrument.Bass, "C3 - G2 -", pan: -1f);
        song.AddTrack(Instrument.HiHat, "x x x x", pan: 1f);
        var a = song.ToClip("l");
        Assert.Equal(2, a.channels);
        var d = a.Data;
        double left = 0, right = 0;
        // Samples are interleaved: even indexes are left, odd ones right.
        for (int i = 0; i < d.Length; i += 2) { left += Math.Abs(d[i]); right += Math.Abs(d[i + 1]); }
        Assert.True(left > 0 && right > 0);
        // Hard left bass does not leak right: render the bass alone and check its right channel is silent.
        var bassOnly = new Song(100f) { stereo = true };
        bassOnly.AddTrack(Instrument.Bass, "C3 - G2 -", pan: -1f);
        var b = bassOnly.Render().Samples;
        for (int i = 1; i < b.Length; i += 2) Assert.True(MathF.Abs(b[i]) < 1e-6f);
        Assert.Equal(a.Data.ToArray(), song.ToClip("l").Data.ToArray());
    }

    [Fact]
    public void Effect_registry_adds_names_and_reports_unknown_ones()
    {
        const string name = "test_beep_registry";
        // Registering a name twice throws, as checked below, and the registry outlives the test,
        // so a repeat run in the same process must skip this.
        if (!Synth.HasEffect(name))
            Synth.RegisterEffect(name, p =>
            {
                var b = SoundBuffer.Seconds(0.1f, p.sampleRate);
                b.Add(new Tone { frequency = p.F(600f), duration = 0.08f });
                return b;
            });
        Assert.True(Synth.TryEffect(name, out var clip));
        Assert.Equal(4410, clip.samples);
        Assert.Throws<ArgumentException>(() => Synth.RegisterEffect(name, _ => SoundBuffer.Seconds(0.1f)));
        Assert.False(Synth.TryEffect("no_such_sound", out _));
        var e = Assert.Throws<ArgumentException>(() => Synth.Effect("no_such_sound"));
        Assert.Contains("coin", e.Message);
    }

    [Fact]
    public void Silent_buffers_stay_silent_when_normalised()
    {
        // A peak of 0 has no gain that lifts it to the target; dividing by it would fill the clip
        // with NaN.
        var b = SoundBuffer.Seconds(0.05f);
        AudioClip clip = b.ToClip("silence");
        Assert.All(clip.Data.ToArray(), v => Assert.Equal(0f, v));
    }
}
