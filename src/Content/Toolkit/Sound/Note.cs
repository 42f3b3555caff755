namespace Handheld.Content.Toolkit;

/// <summary>Note names to pitches, equal temperament with A4 = 440 Hz ("C5", "F#3", "Bb4", "c-1").</summary>
public static class Note
{
    private static readonly int[] LetterSemitone = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>The MIDI number of a note name (C4 = 60, A4 = 69).</summary>
    public static int Midi(string name) =>
        TryMidi(name, out int midi) ? midi : throw new FormatException($"'{name}' is not a note name (like C5, F#3 or Bb4).");

    /// <summary>The pitch in Hz of a note name.</summary>
    public static float Frequency(string name) => FromMidi(Midi(name));

    public static float FromMidi(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static bool TryFrequency(string name, out float frequency)
    {
        frequency = 0f;
        if (!TryMidi(name, out int midi)) return false;
        frequency = FromMidi(midi);
        return true;
    }

    public static bool TryMidi(string? name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrWhiteSpace(name)) return false;
        var s = name.Trim();
        char letter = char.ToUpperInvariant(s[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = LetterSemitone[letter - 'A'];
        int i = 1;
        for (; i < s.Length; i++)
        {
            if (s[i] == '#') semitone++;
            else if (s[i] == 'b') semitone--;
            else break;
        }
        if (i >= s.Length || !int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            return false;
        if (octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}
