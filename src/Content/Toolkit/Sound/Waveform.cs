namespace Handheld.Content.Toolkit;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    Sine,

    /// <summary>Pulse wave; the tone's duty sets the high part (0.5 = square, 0.125 = thin and nasal).</summary>
    Square,

    Triangle,
    Saw,

    /// <summary>White noise from a seeded generator; the frequency sets how often it picks a new value.</summary>
    Noise,
}
