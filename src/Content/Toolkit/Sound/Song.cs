using Handheld.Engine.Audio;

namespace Handheld.Content.Toolkit;

/// <summary>One layer of a song: an instrument playing a pattern at a volume and pan.</summary>
public sealed record SongTrack(string name, Instrument instrument, Pattern pattern, float volume, float pan);

/// <summary>A track as a loop's score writes it, before its pattern is parsed (see <see cref="Song.With"/>).</summary>
public readonly record struct SongPart(Instrument instrument, string pattern, float volume = 1f, float pan = 0f, string? name = null);

/// <summary>
/// A step sequencer for short chiptune loops: tracks of patterns at a tempo. The loop lasts exactly
/// steps × step duration; shorter patterns repeat to fill it, and notes ringing past the end continue at the
/// start, so the clip loops without a seam.
/// </summary>
public sealed class Song
{
    private readonly List<SongTrack> trackList = new();

    /// <param name="tempo">Beats per minute.</param>
    /// <param name="stepsPerBeat">4 = sixteenth-note steps.</param>
    public Song(float tempo = 120f, int stepsPerBeat = 4)
    {
        if (tempo <= 0f) throw new ArgumentOutOfRangeException(nameof(tempo));
        if (stepsPerBeat < 1) throw new ArgumentOutOfRangeException(nameof(stepsPerBeat));
        this.tempo = tempo;
        this.stepsPerBeat = stepsPerBeat;
    }

    public float tempo { get; }
    public int stepsPerBeat { get; }
    public int sampleRate { get; init; } = Synth.DefaultSampleRate;

    /// <summary>Render in stereo so track pans apply.</summary>
    public bool stereo { get; init; }

    public float peakDb { get; init; } = -1f;

    /// <summary>Seed mixed into every noise hit, so drum tracks are repeatable.</summary>
    public int seed { get; init; } = 1;

    /// <summary>Fixes the loop length in steps (0 = the longest pattern).</summary>
    public int length { get; init; }

    public IReadOnlyList<SongTrack> tracks => trackList;

    public double stepDuration => 60.0 / tempo / stepsPerBeat;

    public int steps
    {
        get
        {
            if (length > 0) return length;
            int n = 0;
            foreach (var t in trackList) n = Math.Max(n, t.pattern.steps);
            return n;
        }
    }

    public double duration => steps * stepDuration;

    /// <summary>Frames in the loop: the song's duration at its sample rate, rounded.</summary>
    public int frameCount => (int)Math.Round(duration * sampleRate);

    /// <summary>Adds a track playing <paramref name="pattern"/> (see <see cref="Pattern"/> for the notation).</summary>
    public SongTrack AddTrack(Instrument instrument, string pattern, float volume = 1f, float pan = 0f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(instrument);
        var track = new SongTrack(name ?? $"Track {trackList.Count + 1}", instrument, Pattern.Parse(pattern, instrument.hitFrequency), volume, pan);
        trackList.Add(track);
        return track;
    }

    /// <summary>Adds every part in order, so a loop is written as its score; returns this song.</summary>
    public Song With(params ReadOnlySpan<SongPart> parts)
    {
        foreach (var part in parts) AddTrack(part.instrument, part.pattern, part.volume, part.pan, part.name);
        return this;
    }

    /// <summary>Mixes every track into one loop buffer (not normalised).</summary>
    public SoundBuffer Render()
    {
        int total = steps;
        var buffer = new SoundBuffer(frameCount, sampleRate, stereo ? 2 : 1);
        if (total == 0 || buffer.frames == 0) return buffer;
        for (int ti = 0; ti < trackList.Count; ti++)
        {
            var track = trackList[ti];
            int patternSteps = track.pattern.steps;
            if (patternSteps == 0) continue;
            for (int offset = 0; offset < total; offset += patternSteps)
            {
                foreach (var note in track.pattern.notes)
                {
                    int step = offset + note.step;
                    if (step >= total) continue;
                    int start = (int)Math.Round(step * stepDuration * sampleRate);
                    float gate = (float)(note.length * stepDuration * track.instrument.gate);
                    // Not HashCode.Combine: that is salted per process, and songs must sound the same every run.
                    int noteSeed = unchecked(seed * 73856093 ^ (ti + 1) * 19349663 ^ (step + 1) * 83492791);
                    foreach (float f in note.frequencies)
                    {
                        var samples = Synth.Render(track.instrument.ToTone(f, gate, noteSeed), sampleRate);
                        buffer.Mix(samples, start, track.volume / note.frequencies.Length, track.pan, wrap: true);
                    }
                }
            }
        }
        return buffer;
    }

    /// <summary>The loop as a clip, its peak normalised to <see cref="peakDb"/>.</summary>
    public AudioClip ToClip(string name) => Render().ToLoopClip(name, peakDb);
}
