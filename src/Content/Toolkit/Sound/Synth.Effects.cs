/*
 * Fills the effect registry with builders that Synth.TryEffect looks up by name. Each builder
 * sizes a mono buffer through Buffer, mixes one or more Tones into it at time offsets, and returns
 * the raw mix. TryEffect then fades the mix and scales it to the requested peak, so the gains here
 * set only the balance between layers, not the final loudness. Whatever runs past the buffer's end
 * is cut, so its length must cover the latest start plus gate plus release. Timings worked out in
 * the comments below use the literals before p.T.
 */
namespace Handheld.Content.Toolkit;

public static partial class Synth
{
    /// <summary>The effects every game screen can ask for by name.</summary>
    private static void RegisterBuiltIns()
    {
        // Runs from the static constructor, after the Effects field initialiser, so the dictionary
        // already exists. Keys ignore case, and indexer assignment replaces a duplicate silently,
        // where RegisterEffect would throw unless told to replace.
        Effects["blip"] = Blip;
        Effects["chime"] = Chime;
        Effects["coin"] = Coin;
        Effects["jump"] = Jump;
        Effects["thump"] = Thump;
        Effects["whoosh"] = Whoosh;
        Effects["pop"] = Pop;
        Effects["click"] = Click;
        Effects["error"] = ErrorBuzz;
        Effects["powerup"] = PowerUp;
        Effects["countdown"] = Countdown;
        Effects["countdown_go"] = CountdownGo;
        Effects["fanfare"] = Fanfare;
    }

    /// <summary>
    /// Rounds to whole frames; a negative length gives an empty buffer, into which Mix adds
    /// nothing.
    /// </summary>
    private static SoundBuffer Buffer(EffectParameters p, float seconds) => SoundBuffer.Seconds(p.T(seconds), p.sampleRate);

    /// <summary>A short, friendly interface blip.</summary>
    private static SoundBuffer Blip(EffectParameters p)
    {
        var b = Buffer(p, 0.09f);
        // The slide ends at 0.03 s, before the 0.04 s gate, so the release rings at the target
        // pitch. Gate plus release is 0.08 s of the 0.09 s buffer.
        b.Add(new Tone
        {
            wave = Waveform.Square, duty = 0.25f, frequency = p.F(880f), slideTo = p.F(1175f), slideTime = p.T(0.03f),
            duration = p.T(0.04f), envelope = new(0.002f, p.T(0.03f), 0.4f, p.T(0.04f)), lowPass = 7000f,
        });
        return b;
    }

    /// <summary>A bright two-note bell.</summary>
    private static SoundBuffer Chime(EffectParameters p)
    {
        var b = Buffer(p, 0.8f);
        void Bell(float hz, float at, float gain)
        {
            // Bell-ish partials: the fundamental with softer, faster-dying overtones.
            var env = new Envelope(0.002f, p.T(0.6f), 0f, 0.02f);
            b.Add(new Tone { frequency = p.F(hz), duration = p.T(0.6f), envelope = env }, p.T(at), gain);
            // The multiples sit just off 2 and 4, so the overtones are slightly inharmonic. Only
            // decay changes, cut to match the shorter gate; at gain 0.8 this layer gets 0.28.
            b.Add(new Tone { frequency = p.F(hz * 2.01f), duration = p.T(0.3f), envelope = env with { decay = p.T(0.3f) } }, p.T(at), gain * 0.35f);
            b.Add(new Tone { frequency = p.F(hz * 3.98f), duration = p.T(0.15f), envelope = env with { decay = p.T(0.15f) } }, p.T(at), gain * 0.12f);
        }
        Bell(Note.Frequency("E6"), 0f, 0.8f);
        // Starts while the first bell still rings, so the two sum; it ends at 0.09 + 0.6 + 0.02 =
        // 0.71 s.
        Bell(Note.Frequency("B6"), 0.09f, 0.7f);
        return b;
    }

    /// <summary>The classic pickup: a short note jumping up a fourth.</summary>
    private static SoundBuffer Coin(EffectParameters p)
    {
        var b = Buffer(p, 0.42f);
        b.Add(new Tone { wave = Waveform.Square, frequency = p.F("B5"), duration = p.T(0.06f), envelope = new(0.001f, 0.01f, 0.9f, 0.004f), lowPass = 9000f });
        // Enters as the first note's 4 ms release begins, so the notes overlap briefly instead of
        // leaving a gap. It ends at 0.41 s of 0.42 s.
        b.Add(new Tone { wave = Waveform.Square, frequency = p.F("E6"), duration = p.T(0.34f), envelope = new(0.001f, p.T(0.34f), 0f, 0.01f), lowPass = 9000f }, p.T(0.06f));
        return b;
    }

    /// <summary>A rising springy jump.</summary>
    private static SoundBuffer Jump(EffectParameters p)
    {
        var b = Buffer(p, 0.26f);
        // The slide is even in pitch, not in Hz: halfway, at 0.08 s, 260 to 640 Hz has reached
        // about 408 Hz, not 450.
        b.Add(new Tone
        {
            wave = Waveform.Square, duty = 0.5f, frequency = p.F(260f), slideTo = p.F(640f), slideTime = p.T(0.16f),
            duration = p.T(0.18f), envelope = new(0.004f, p.T(0.12f), 0.5f, p.T(0.06f)), lowPass = 5000f,
        });
        return b;
    }

    /// <summary>A soft, deep landing thump.</summary>
    private static SoundBuffer Thump(EffectParameters p)
    {
        var b = Buffer(p, 0.22f);
        b.Add(new Tone
        {
            frequency = p.F(150f), slideTo = p.F(45f), slideTime = p.T(0.12f), duration = p.T(0.18f),
            envelope = new(0.001f, p.T(0.18f), 0f, 0.01f),
        });
        // Filtered noise at half gain adds the impact to the sine drop. Taking p.seed makes the
        // same parameters give identical samples.
        b.Add(new Tone
        {
            wave = Waveform.Noise, frequency = 0f, seed = p.seed, duration = p.T(0.03f),
            envelope = new(0.0005f, p.T(0.03f), 0f, 0.005f), lowPass = 900f,
        }, 0f, 0.5f);
        return b;
    }

    /// <summary>Air rushing past: noise swelling through an opening filter.</summary>
    private static SoundBuffer Whoosh(EffectParameters p)
    {
        var b = Buffer(p, 0.45f);
        // Attack and decay (0.16 + 0.09) fill the gate, and the 0.2 s release takes the tone to
        // exactly the buffer's 0.45 s, so lengthening either needs a longer buffer. The cutoff
        // sweeps exponentially over the whole tone, passing about 1058 Hz midway.
        b.Add(new Tone
        {
            wave = Waveform.Noise, frequency = 0f, seed = p.seed, duration = p.T(0.25f),
            envelope = new(p.T(0.16f), p.T(0.09f), 0.6f, p.T(0.2f)), lowPass = p.F(350f), lowPassEnd = p.F(3200f),
            resonance = 1.4f, highPass = 120f,
        });
        return b;
    }

    /// <summary>A bubbly pop: a quick upward sine chirp with a tiny click.</summary>
    private static SoundBuffer Pop(EffectParameters p)
    {
        var b = Buffer(p, 0.1f);
        // The slide outlasts the 0.03 s gate by 5 ms, so the pitch is still rising as the release
        // starts.
        b.Add(new Tone
        {
            frequency = p.F(320f), slideTo = p.F(980f), slideTime = p.T(0.035f), duration = p.T(0.03f),
            envelope = new(0.001f, p.T(0.06f), 0f, 0.01f),
        });
        b.Add(new Tone
        {
            wave = Waveform.Noise, frequency = 0f, seed = p.seed, duration = 0.004f,
            envelope = new(0.0003f, 0.004f, 0f, 0.002f), highPass = 3000f,
        }, 0f, 0.3f);
        return b;
    }

    /// <summary>A crisp interface tick.</summary>
    private static SoundBuffer Click(EffectParameters p)
    {
        var b = Buffer(p, 0.03f);
        b.Add(new Tone
        {
            wave = Waveform.Noise, frequency = 0f, seed = p.seed, duration = p.T(0.005f),
            envelope = new(0.0003f, p.T(0.005f), 0f, 0.002f), highPass = 2000f,
        });
        b.Add(new Tone
        {
            wave = Waveform.Square, frequency = p.F(1800f), duration = p.T(0.006f),
            envelope = new(0.0003f, p.T(0.006f), 0f, 0.003f), lowPass = 6000f,
        }, 0f, 0.5f);
        return b;
    }

    /// <summary>Two low, beating buzzes: "no".</summary>
    private static SoundBuffer ErrorBuzz(EffectParameters p)
    {
        var b = Buffer(p, 0.4f);
        foreach (float at in new[] { 0f, 0.19f })
        {
            var tone = new Tone
            {
                wave = Waveform.Saw, frequency = p.F(155f), duration = p.T(0.13f),
                envelope = new(0.004f, 0.02f, 0.8f, p.T(0.04f)), lowPass = 2200f,
            };
            b.Add(tone, p.T(at), 0.6f);
            // The same buzz 9 Hz higher: the pair drifts in and out of phase about nine times a
            // second. Each buzz lasts 0.17 s, leaving 0.02 s of silence before the next at 0.19 s.
            b.Add(tone with { frequency = p.F(164f) }, p.T(at), 0.6f);
        }
        return b;
    }

    /// <summary>A rising arpeggio ending on a wobbling high note.</summary>
    private static SoundBuffer PowerUp(EffectParameters p)
    {
        var b = Buffer(p, 0.62f);
        string[] notes = { "C5", "E5", "G5", "C6", "E6" };
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            // Short notes last 0.07 s but start 0.055 s apart, so each overlaps the next. The last
            // starts at 0.22 s and ends at 0.54 s. A zero vibratoRate turns vibrato off, whatever
            // the depth.
            b.Add(new Tone
            {
                wave = Waveform.Square, duty = 0.5f, frequency = p.F(notes[i]), duration = p.T(last ? 0.22f : 0.05f),
                envelope = new(0.002f, p.T(0.04f), 0.6f, p.T(last ? 0.1f : 0.02f)), lowPass = 7000f,
                vibratoRate = last ? 12f : 0f, vibratoDepth = 0.3f, vibratoDelay = 0.02f,
            }, p.T(i * 0.055f));
        }
        return b;
    }

    /// <summary>One countdown beep (3, 2, 1 ...).</summary>
    private static SoundBuffer Countdown(EffectParameters p)
    {
        var b = Buffer(p, 0.2f);
        b.Add(new Tone { wave = Waveform.Square, frequency = p.F("A5"), duration = p.T(0.11f), envelope = new(0.002f, 0.05f, 0.7f, p.T(0.06f)), lowPass = 5000f });
        return b;
    }

    /// <summary>The final, higher and longer "go" beep.</summary>
    private static SoundBuffer CountdownGo(EffectParameters p)
    {
        var b = Buffer(p, 0.45f);
        var tone = new Tone { wave = Waveform.Square, frequency = p.F("A6"), duration = p.T(0.3f), envelope = new(0.002f, 0.08f, 0.6f, p.T(0.1f)), lowPass = 6000f };
        b.Add(tone, 0f, 0.7f);
        // A sine an octave below thickens the beep; the copy keeps the gate, envelope and filter,
        // so both layers end together.
        b.Add(tone with { wave = Waveform.Sine, frequency = p.F("A5") }, 0f, 0.5f);
        return b;
    }

    /// <summary>A short victory fanfare.</summary>
    private static SoundBuffer Fanfare(EffectParameters p)
    {
        var b = Buffer(p, 1.5f);
        (string note, float at, float hold)[] melody =
        {
            ("G4", 0f, 0.1f), ("C5", 0.12f, 0.1f), ("E5", 0.24f, 0.1f), ("G5", 0.36f, 0.22f), ("E5", 0.62f, 0.09f), ("G5", 0.74f, 0.5f),
        };
        foreach (var (note, at, hold) in melody)
        {
            // Picks out the final note by its start time: 0.74 passes, 0.62 does not. Retiming the
            // melody means checking this threshold too.
            bool last = at > 0.7f;
            var lead = new Tone
            {
                wave = Waveform.Square, duty = 0.25f, frequency = p.F(note), duration = p.T(hold),
                envelope = new(0.003f, 0.06f, 0.7f, p.T(last ? 0.2f : 0.04f)), lowPass = 6000f,
                vibratoRate = last ? 6f : 0f, vibratoDepth = 0.15f, vibratoDelay = p.T(0.15f),
            };
            b.Add(lead, p.T(at), 0.6f);
            // Halving the frequency puts this layer an octave down, and it stays steady under the
            // lead's final vibrato.
            b.Add(lead with { wave = Waveform.Triangle, frequency = p.F(note) / 2f, vibratoRate = 0f }, p.T(at), 0.5f);
        }
        // The chord enters with the last melody note, so its 0.74 s start must move with that
        // entry. Both end at 0.74 + 0.5 + 0.2 = 1.44 s, inside the 1.5 s buffer.
        foreach (var note in new[] { "C4", "E4", "G4" })
            b.Add(new Tone { wave = Waveform.Triangle, frequency = p.F(note), duration = p.T(0.5f), envelope = new(0.01f, 0.2f, 0.6f, p.T(0.2f)) }, p.T(0.74f), 0.3f);
        return b;
    }
}
