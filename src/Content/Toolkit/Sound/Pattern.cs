namespace Handheld.Content.Toolkit;

/// <summary>One note of a pattern: its first step, how many steps it lasts, and its pitches (a chord has several).</summary>
public readonly record struct PatternNote(int step, int length, float[] frequencies);

/// <summary>
/// A step pattern written as text, one token per step, separated by spaces ('|' bar lines are ignored):
/// a note ("C5", "F#3", "Bb4"), a chord ("C4+E4+G4"), "x" for a hit at the instrument's own pitch,
/// "-", "." or "rest" for silence, "~" or "_" to hold the previous note one more step.
/// A token may end in "*n" to repeat it n times ("x*4", "-*8").
/// </summary>
public sealed class Pattern
{
    private Pattern(int steps, List<PatternNote> notes)
    {
        this.steps = steps;
        this.notes = notes;
    }

    public int steps { get; }
    public IReadOnlyList<PatternNote> notes { get; }

    public static Pattern Parse(string text, float hitFrequency = 261.63f)
    {
        ArgumentNullException.ThrowIfNull(text);
        var notes = new List<PatternNote>();
        int step = 0;
        bool sounding = false;
        foreach (var raw in text.Split(new[] { ' ', '\t', '\r', '\n', '|' }, StringSplitOptions.RemoveEmptyEntries))
        {
            var token = raw;
            int repeat = 1;
            int star = token.LastIndexOf('*');
            if (star > 0)
            {
                if (!int.TryParse(token.AsSpan(star + 1), out repeat) || repeat < 1)
                    throw new FormatException($"Bad repeat count in '{raw}'.");
                token = token[..star];
            }
            for (int r = 0; r < repeat; r++, step++)
            {
                switch (token.ToLowerInvariant())
                {
                    case "-":
                    case ".":
                    case "r":
                    case "rest":
                        sounding = false;
                        break;
                    case "~":
                    case "_":
                        if (sounding)
                        {
                            var last = notes[^1];
                            notes[^1] = last with { length = last.length + 1 };
                        }
                        break;
                    case "x":
                        notes.Add(new PatternNote(step, 1, new[] { hitFrequency }));
                        sounding = true;
                        break;
                    default:
                        var names = token.Split('+', StringSplitOptions.RemoveEmptyEntries);
                        var freqs = new float[names.Length];
                        for (int i = 0; i < names.Length; i++)
                            if (!Note.TryFrequency(names[i], out freqs[i]))
                                throw new FormatException($"'{raw}' at step {step} is not a note, chord, hit, rest or hold.");
                        notes.Add(new PatternNote(step, 1, freqs));
                        sounding = true;
                        break;
                }
            }
        }
        return new Pattern(step, notes);
    }
}
