namespace Handheld.Engine.Audio;

/// <summary>
/// One playing instance of a clip: a source's main clip or one of its one-shots. Voices are pooled by the
/// mixer; a source links its own voices through <see cref="nextInSource"/>.
/// </summary>
internal sealed class Voice
{
    public AudioSource source = null!;
    public AudioClip clip = null!;
    public Voice? nextInSource;
    public bool oneShot;
    public float volumeScale = 1f;

    /// <summary>Read position in frames of the clip (fractional: pitch and resampling step through it).</summary>
    public double position;

    /// <summary>Output frames still to wait before the voice starts.</summary>
    public long delay;

    public bool paused;
    public bool isVirtual;

    /// <summary>False until the first mixed block, which starts at full gain instead of ramping up.</summary>
    public bool primed;

    /// <summary>Gains applied at the end of the last block; the next block ramps from them.</summary>
    public float gainL, gainR;

    // Set by the mixer's preparation pass for the current block.
    public float targetL, targetR;
    public bool audible;

    // Per-voice filter memory, cleared whenever the filter comes or goes.
    public BiquadState lowState, highState;
    public AudioLowPassFilter? lowFilter;
    public AudioHighPassFilter? highFilter;

    public void Reset()
    {
        source = null!;
        clip = null!;
        nextInSource = null;
        oneShot = false;
        volumeScale = 1f;
        position = 0.0;
        delay = 0;
        paused = false;
        isVirtual = false;
        primed = false;
        gainL = gainR = targetL = targetR = 0f;
        audible = false;
        lowState.Clear();
        highState.Clear();
        lowFilter = null;
        highFilter = null;
    }
}
