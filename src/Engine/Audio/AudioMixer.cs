using System.Numerics;

namespace Handheld.Engine.Audio;

/// <summary>
/// The software mixer: every playing voice of every <see cref="AudioSource"/> is resampled (linear
/// interpolation), filtered, attenuated, panned and summed into 48 kHz interleaved stereo floats, on the main
/// thread. The output backend pulls blocks through <see cref="Mix"/> at the end of every frame; without a
/// device the <see cref="NullAudioOutput"/> pulls as much as the frame lasted, so sources keep real time and
/// tests can read what would be heard.
/// <para>Pan law (2D pan and positional panning alike): linear balance, unity at the centre:
/// left gain = min(1, 1 - pan), right gain = min(1, 1 + pan). A centred source keeps its level on both
/// channels; a fully panned one keeps it on one side and is silent on the other. Positional panning leans
/// at most <see cref="SpatialPanAmount"/> toward a side, so a source beside the listener still reaches the far ear.</para>
/// <para>Voice limit: when more than <see cref="maxVoices"/> voices would be heard, the least important
/// (highest <see cref="AudioSource.priority"/> number) and then the quietest are not mixed for that block; they
/// keep their play position, so they come back in time when room frees up.</para>
/// <para>Volume changes ramp over one block to avoid clicks; the sum is clamped to [-1, 1]. Nothing here
/// allocates once the voice pool has grown to the number of voices in use.</para>
/// </summary>
public static class AudioMixer
{
    public const int SampleRate = 48000;
    public const int Channels = 2;
    public const int DefaultMaxVoices = 48;

    /// <summary>How far toward one side a source exactly beside the listener is panned.</summary>
    public const float SpatialPanAmount = 0.75f;

    private const byte Dead = 0, Held = 1, Silent = 2, Candidate = 3, Real = 4;

    private static readonly Stack<Voice> free = new();
    private static Voice[] active = new Voice[64];
    private static byte[] modes = new byte[64];
    private static int[] order = new int[64];
    private static int activeCount;
    private static readonly List<AudioListener> listeners = new();
    private static bool warnedListeners;
    private static IAudioOutput currentOutput = new NullAudioOutput();
    private static int registeredGeneration;
    private static readonly Action registerAction = Register;
    private static readonly Action endOfFrameAction = OnEndOfFrame;
    private static long stamp;
    private static int maxVoiceCount = DefaultMaxVoices;

    static AudioMixer()
    {
        for (int i = 0; i < 64; i++) free.Push(new Voice());
        Runtime.AddResetHandler(OnReset);
    }

    /// <summary>Most voices mixed at once (1 or more); the rest play virtually.</summary>
    public static int maxVoices
    {
        get => maxVoiceCount;
        set => maxVoiceCount = Math.Max(1, value);
    }

    /// <summary>The backend that pulls mixed audio: the device stream or the null output.</summary>
    public static IAudioOutput output => currentOutput;

    /// <summary>Frames mixed since start-up; <see cref="dspTime"/> in seconds.</summary>
    public static long mixedFrames { get; private set; }

    public static double dspTime => mixedFrames / (double)SampleRate;

    /// <summary>Largest absolute sample of the last <see cref="Mix"/> call (after clamping).</summary>
    public static float lastPeak { get; private set; }

    /// <summary>Root mean square of all samples (both channels) of the last <see cref="Mix"/> call.</summary>
    public static float lastRms { get; private set; }

    /// <summary>Voices playing, paused or waiting (main clips and one-shots).</summary>
    public static int voiceCount => activeCount;

    /// <summary>Voices mixed in the last block, and voices that would have been heard but were over the limit.</summary>
    public static int realVoiceCount { get; private set; }
    public static int virtualVoiceCount { get; private set; }

    // ---- hosting ----

    /// <summary>Makes <paramref name="newOutput"/> (null: a <see cref="NullAudioOutput"/>) the backend; the previous one is disposed.</summary>
    public static void UseOutput(IAudioOutput? newOutput)
    {
        var old = currentOutput;
        currentOutput = newOutput ?? new NullAudioOutput();
        if (!ReferenceEquals(old, currentOutput)) old.Dispose();
        EnsureRegistered();
    }

    /// <summary>
    /// Opens the audio device through Raylib, or the null output when there is none. True when a device plays.
    /// A device already in use is kept (opening a second one would close the device under the first).
    /// </summary>
    public static bool UseDeviceOutput(int bufferFrames = RaylibAudioOutput.DefaultBufferFrames)
    {
        if (currentOutput.isDevice) return true;
        UseOutput(RaylibAudioOutput.CreateOrFallback(bufferFrames));
        return currentOutput.isDevice;
    }

    /// <summary>Closes the backend (the device, if one is open) and goes back to the null output.</summary>
    public static void Shutdown()
    {
        var old = currentOutput;
        currentOutput = new NullAudioOutput();
        old.Dispose();
    }

    internal static void EnsureRegistered() => Runtime.EnsureSystem(ref registeredGeneration, registerAction);

    private static void Register() => Runtime.AddPhaseHandler(FramePhase.EndOfFrame, 0, endOfFrameAction);

    private static void OnEndOfFrame() => currentOutput.Pump(Time.unscaledDeltaTime);

    private static void OnReset()
    {
        // Sources were destroyed without callbacks; drop whatever they left behind.
        for (int i = 0; i < activeCount; i++)
        {
            var v = active[i];
            active[i] = null!;
            v.source.voices = null;
            v.source.mainVoice = null;
            Return(v);
        }
        activeCount = 0;
        listeners.Clear();
        warnedListeners = false;
        AudioListener.ResetStatics();
        lastPeak = lastRms = 0f;
        realVoiceCount = virtualVoiceCount = 0;
        if (currentOutput.isDevice) EnsureRegistered();
    }

    // ---- listeners ----

    internal static void AddListener(AudioListener l)
    {
        EnsureRegistered();
        listeners.Remove(l);
        listeners.Add(l);
        if (listeners.Count > 1 && !warnedListeners)
        {
            warnedListeners = true;
            Log.Warning("More than one audio listener is active; the last one enabled is used.", l);
        }
    }

    internal static void RemoveListener(AudioListener l) => listeners.Remove(l);

    /// <summary>The listener that hears (the last enabled one still active), or null.</summary>
    public static AudioListener? activeListener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
                if (listeners[i].IsAlive && listeners[i].isActiveAndEnabled) return listeners[i];
            return null;
        }
    }

    // ---- voices ----

    internal static Voice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double start, long delay)
    {
        EnsureRegistered();
        var v = free.Count > 0 ? free.Pop() : new Voice();
        v.source = source;
        v.clip = clip;
        v.oneShot = oneShot;
        v.volumeScale = volumeScale;
        v.position = start;
        v.delay = delay;
        v.nextInSource = source.voices;
        source.voices = v;
        if (activeCount == active.Length)
        {
            Array.Resize(ref active, active.Length * 2);
            Array.Resize(ref modes, active.Length);
            Array.Resize(ref order, active.Length);
        }
        active[activeCount++] = v;
        return v;
    }

    /// <summary>Stops a voice now (from the source's Stop, Play or clip change).</summary>
    internal static void ReleaseVoice(Voice v)
    {
        Unlink(v);
        int i = Array.IndexOf(active, v, 0, activeCount);
        if (i >= 0)
        {
            Array.Copy(active, i + 1, active, i, activeCount - i - 1);
            active[--activeCount] = null!;
        }
        Return(v);
    }

    private static void Unlink(Voice v)
    {
        var s = v.source;
        if (ReferenceEquals(s.mainVoice, v)) s.mainVoice = null;
        if (ReferenceEquals(s.voices, v)) s.voices = v.nextInSource;
        else
        {
            for (var p = s.voices; p is not null; p = p.nextInSource)
                if (ReferenceEquals(p.nextInSource, v)) { p.nextInSource = v.nextInSource; break; }
        }
    }

    private static void Return(Voice v)
    {
        v.Reset();
        free.Push(v);
    }

    // ---- mixing ----

    /// <summary>
    /// Mixes the next <c>interleaved.Length / 2</c> frames of every playing voice into <paramref name="interleaved"/>
    /// (overwritten), advancing their play positions. Returns the number of frames.
    /// </summary>
    public static int Mix(Span<float> interleaved)
    {
        int frames = interleaved.Length / Channels;
        var buffer = interleaved[..(frames * Channels)];
        buffer.Clear();
        mixedFrames += frames;
        if (activeCount == 0 || frames == 0)
        {
            lastPeak = lastRms = 0f;
            realVoiceCount = virtualVoiceCount = 0;
            return frames;
        }
        stamp++;
        Vector3 listenerPosition = Vector3.Zero, listenerRight = Vector3.UnitX;
        var listener = activeListener;
        if (listener is not null)
        {
            listenerPosition = listener.transform.position;
            listenerRight = listener.transform.right;
        }
        bool listenerPaused = AudioListener.pause;

        int candidates = Prepare(frames, listenerPosition, listenerRight, listenerPaused);
        int virtuals = 0;
        if (candidates > maxVoiceCount) virtuals = Virtualise(candidates);
        realVoiceCount = candidates - virtuals;
        virtualVoiceCount = virtuals;

        int kept = 0;
        for (int i = 0; i < activeCount; i++)
        {
            var v = active[i];
            byte mode = modes[i];
            bool finished = mode == Dead;
            if (!finished && mode != Held) finished = Run(v, buffer, frames, mode == Real);
            if (finished)
            {
                Unlink(v);
                Return(v);
                continue;
            }
            active[kept++] = v;
        }
        for (int i = kept; i < activeCount; i++) active[i] = null!;
        activeCount = kept;

        float peak = 0f;
        double sum = 0.0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float s = buffer[i];
            if (s > 1f) s = buffer[i] = 1f;
            else if (s < -1f) s = buffer[i] = -1f;
            float a = MathF.Abs(s);
            if (a > peak) peak = a;
            sum += s * s;
        }
        lastPeak = peak;
        lastRms = (float)Math.Sqrt(sum / buffer.Length);
        return frames;
    }

    /// <summary>Decides what each voice does this block and computes its target gains; returns how many want mixing.</summary>
    private static int Prepare(int frames, Vector3 listenerPosition, Vector3 listenerRight, bool listenerPaused)
    {
        int candidates = 0;
        for (int i = 0; i < activeCount; i++)
        {
            var v = active[i];
            var s = v.source;
            if (s.destroyed || !s.isActiveAndEnabled || v.clip.destroyed || v.clip.samples == 0)
            {
                modes[i] = Dead;
                continue;
            }
            v.isVirtual = false;
            if (v.paused || (listenerPaused && !s.ignoreListenerPause))
            {
                modes[i] = Held;
                continue;
            }
            if (s.blockStamp != stamp) PrepareSource(s, listenerPosition, listenerRight);
            if (!ReferenceEquals(v.lowFilter, s.blockLow)) { v.lowFilter = s.blockLow; v.lowState.Clear(); }
            if (!ReferenceEquals(v.highFilter, s.blockHigh)) { v.highFilter = s.blockHigh; v.highState.Clear(); }
            v.targetL = s.blockGainL * v.volumeScale;
            v.targetR = s.blockGainR * v.volumeScale;
            // A voice fading to silence is still mixed for the block that ramps it down; one still waiting
            // out its delay takes no voice yet.
            bool heard = v.targetL + v.targetR > 0f || (v.primed && v.gainL + v.gainR > 0f);
            if (heard && v.delay < frames)
            {
                modes[i] = Candidate;
                candidates++;
            }
            else modes[i] = Silent;
        }
        if (candidates <= maxVoiceCount)
            for (int i = 0; i < activeCount; i++)
                if (modes[i] == Candidate) modes[i] = Real;
        return candidates;
    }

    private static void PrepareSource(AudioSource s, Vector3 listenerPosition, Vector3 listenerRight)
    {
        s.blockStamp = stamp;
        float gain = s.mute ? 0f : s.volume;
        if (!s.ignoreListenerVolume) gain *= AudioListener.volume;
        float pan = s.panStereo;
        float blend = s.spatialBlend;
        if (blend > 0f && gain > 0f)
        {
            var d = s.transform.position - listenerPosition;
            float distance = d.Length();
            float attenuation = s.Attenuation(distance);
            float side = distance > 1e-4f ? Vector3.Dot(d, listenerRight) / distance * SpatialPanAmount : 0f;
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (side - pan) * blend;
        }
        s.blockGainL = gain * MathF.Min(1f, 1f - pan);
        s.blockGainR = gain * MathF.Min(1f, 1f + pan);
        var owner = s.sceneObject;
        var low = owner.GetComponent<AudioLowPassFilter>();
        var high = owner.GetComponent<AudioHighPassFilter>();
        s.blockLow = low is not null && low.isActiveAndEnabled ? low : null;
        s.blockHigh = high is not null && high.isActiveAndEnabled ? high : null;
    }

    /// <summary>Keeps the most important, loudest candidates real and marks the rest virtual; returns how many went virtual.</summary>
    private static int Virtualise(int candidates)
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
            if (modes[i] == Candidate) order[n++] = i;
        // Stable insertion sort (older voices win ties): priority number ascending, then loudness descending.
        for (int i = 1; i < n; i++)
        {
            int x = order[i];
            int j = i - 1;
            while (j >= 0 && Before(x, order[j])) { order[j + 1] = order[j]; j--; }
            order[j + 1] = x;
        }
        for (int k = 0; k < n; k++)
        {
            int i = order[k];
            if (k < maxVoiceCount) modes[i] = Real;
            else
            {
                modes[i] = Silent;
                var v = active[i];
                v.isVirtual = true;
                // Comes back with fresh filter memory (and, through Advance, a ramp from silence).
                v.lowState.Clear();
                v.highState.Clear();
            }
        }
        return n - Math.Min(n, maxVoiceCount);
    }

    private static bool Before(int a, int b)
    {
        var va = active[a];
        var vb = active[b];
        int pa = va.source.priority, pb = vb.source.priority;
        if (pa != pb) return pa < pb;
        return MathF.Max(va.targetL, va.targetR) > MathF.Max(vb.targetL, vb.targetR);
    }

    /// <summary>Plays one block of a voice (mixed or only timed); returns true when a non-looping voice reached its end.</summary>
    private static bool Run(Voice v, Span<float> buffer, int frames, bool mixed)
    {
        int offset = 0;
        if (v.delay > 0)
        {
            if (v.delay >= frames)
            {
                v.delay -= frames;
                return false;
            }
            offset = (int)v.delay;
            v.delay = 0;
        }
        int count = frames - offset;
        if (!mixed)
        {
            v.primed = true;
            return Advance(v, count);
        }
        return VoiceRenderer.Render(v, buffer.Slice(offset * Channels, count * Channels), count, Step(v));
    }

    private static bool Advance(Voice v, int count)
    {
        var clip = v.clip;
        double len = clip.samples;
        double pos = v.position + Step(v) * count;
        if (pos >= len)
        {
            if (v.oneShot || !v.source.loop)
            {
                v.position = len;
                return true;
            }
            pos %= len;
        }
        v.position = pos;
        // Not heard this block: when it is mixed again it ramps up from silence.
        v.gainL = v.gainR = 0f;
        return false;
    }

    private static double Step(Voice v) => v.clip.frequency * (double)v.source.pitch / SampleRate;
}
