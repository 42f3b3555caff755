using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Handheld.Engine.Audio;

/// <summary>
/// The inner loop of the mixer: reads one voice's clip at its pitch step (linear interpolation), runs its
/// filters and adds it, with a gain ramp, into the output block. The loop is compiled once per layout (mono or
/// stereo, which filters) so the per-sample path has no decisions, and positions are 32.32 fixed point so runs
/// that stay clear of the clip's end need no bounds or wrap tests; the last sample of a clip, where the next
/// one comes from the loop start (or is silence), goes through a checked path.
/// </summary>
internal static class VoiceRenderer
{
    private const double FixedOne = 4294967296.0;
    private const float FractionScale = 1f / 4294967296f;

    private interface IFlag { static abstract bool On { get; } }
    private struct Yes : IFlag { public static bool On => true; }
    private struct No : IFlag { public static bool On => false; }

    private struct State
    {
        public long position, step;
        public int length;
        public bool loop;
        public float gainL, gainR, deltaL, deltaR;
        public Biquad low, high;
        public BiquadState lowState, highState;
        public double guard;
    }

    /// <summary>Converts a pitch-scaled step in clip frames per output frame to the fixed-point step.</summary>
    public static long FixedStep(double step) => (long)Math.Round(step * FixedOne);

    /// <summary>Mixes <paramref name="count"/> frames of <paramref name="v"/>; returns true when a non-looping voice passed its end.</summary>
    public static bool Render(Voice v, Span<float> output, int count, double step)
    {
        var clip = v.clip;
        var st = new State
        {
            position = (long)(v.position * FixedOne),
            step = FixedStep(step),
            length = clip.samples,
            loop = !v.oneShot && v.source.loop,
            gainL = v.primed ? v.gainL : v.targetL,
            gainR = v.primed ? v.gainR : v.targetR,
            lowState = v.lowState,
            highState = v.highState,
            guard = 1e-20,
        };
        st.deltaL = (v.targetL - st.gainL) / count;
        st.deltaR = (v.targetR - st.gainR) / count;
        if (v.lowFilter is not null) st.low = v.lowFilter.Coefficients;
        if (v.highFilter is not null) st.high = v.highFilter.Coefficients;
        Debug.Assert(st.position >= 0 && st.position < (long)st.length << 32);
        Debug.Assert(output.Length >= count * AudioMixer.Channels);

        var data = clip.Data;
        bool stereo = clip.channels == 2, low = v.lowFilter is not null, high = v.highFilter is not null;
        bool finished = (stereo, low, high) switch
        {
            (false, false, false) => Run<No, No, No>(ref st, data, output, count),
            (false, true, false) => Run<No, Yes, No>(ref st, data, output, count),
            (false, false, true) => Run<No, No, Yes>(ref st, data, output, count),
            (false, true, true) => Run<No, Yes, Yes>(ref st, data, output, count),
            (true, false, false) => Run<Yes, No, No>(ref st, data, output, count),
            (true, true, false) => Run<Yes, Yes, No>(ref st, data, output, count),
            (true, false, true) => Run<Yes, No, Yes>(ref st, data, output, count),
            (true, true, true) => Run<Yes, Yes, Yes>(ref st, data, output, count),
        };
        v.position = finished ? clip.samples : st.position / FixedOne;
        v.gainL = v.targetL;
        v.gainR = v.targetR;
        v.primed = true;
        v.lowState = st.lowState;
        v.highState = st.highState;
        return finished;
    }

    private static bool Run<TStereo, TLow, THigh>(ref State st, ReadOnlySpan<float> data, Span<float> output, int count)
        where TStereo : struct, IFlag where TLow : struct, IFlag where THigh : struct, IFlag
    {
        long lastStart = (long)(st.length - 1) << 32; // below this, the next sample is inside the clip
        long end = (long)st.length << 32;
        int done = 0;
        while (done < count)
        {
            int n = count - done;
            if (st.position < lastStart)
            {
                if (st.step > 0)
                {
                    long clear = (lastStart - st.position + st.step - 1) / st.step;
                    if (clear < n) n = (int)clear;
                }
                Frames<TStereo, TLow, THigh, No>(ref st, data, output, done, n);
            }
            else
            {
                n = 1;
                Frames<TStereo, TLow, THigh, Yes>(ref st, data, output, done, 1);
            }
            done += n;
            if (st.position >= end)
            {
                if (!st.loop) return true;
                st.position -= end;
                if (st.position >= end) st.position %= end;
            }
        }
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Frames<TStereo, TLow, THigh, TEdge>(ref State st, ReadOnlySpan<float> data, Span<float> output, int offset, int n)
        where TStereo : struct, IFlag where TLow : struct, IFlag where THigh : struct, IFlag where TEdge : struct, IFlag
    {
        ref float d = ref MemoryMarshal.GetReference(data);
        ref float o = ref Unsafe.Add(ref MemoryMarshal.GetReference(output), offset * 2);
        long p = st.position, step = st.step;
        float gl = st.gainL, gr = st.gainR, dl = st.deltaL, dr = st.deltaR;
        var lc = st.low;
        var hc = st.high;
        var ls = st.lowState;
        var hs = st.highState;
        double guard = st.guard;
        bool loop = st.loop;
        for (int i = 0; i < n; i++)
        {
            int idx = (int)(p >> 32);
            float frac = (p & 0xFFFFFFFFL) * FractionScale;
            double l, r = 0.0;
            if (TStereo.On)
            {
                ref float a = ref Unsafe.Add(ref d, idx * 2);
                float al = a, ar = Unsafe.Add(ref a, 1), bl, br;
                if (!TEdge.On) { bl = Unsafe.Add(ref a, 2); br = Unsafe.Add(ref a, 3); }
                else if (loop) { bl = d; br = Unsafe.Add(ref d, 1); }
                else { bl = 0f; br = 0f; }
                l = al + (bl - al) * frac;
                r = ar + (br - ar) * frac;
            }
            else
            {
                ref float a = ref Unsafe.Add(ref d, idx);
                float av = a;
                float bv = !TEdge.On ? Unsafe.Add(ref a, 1) : loop ? d : 0f;
                l = av + (bv - av) * frac;
            }
            // A tiny offset alternating with zero keeps the filter memory out of denormal range in silences
            // (its DC half survives the low-pass, its Nyquist half the high-pass); far below audibility.
            if (TLow.On)
            {
                double x = l + guard;
                double y = lc.b0 * x + ls.l1;
                ls.l1 = lc.b1 * x - lc.a1 * y + ls.l2;
                ls.l2 = lc.b2 * x - lc.a2 * y;
                l = y;
                if (TStereo.On)
                {
                    x = r + guard;
                    y = lc.b0 * x + ls.r1;
                    ls.r1 = lc.b1 * x - lc.a1 * y + ls.r2;
                    ls.r2 = lc.b2 * x - lc.a2 * y;
                    r = y;
                }
            }
            if (THigh.On)
            {
                double x = l + guard;
                double y = hc.b0 * x + hs.l1;
                hs.l1 = hc.b1 * x - hc.a1 * y + hs.l2;
                hs.l2 = hc.b2 * x - hc.a2 * y;
                l = y;
                if (TStereo.On)
                {
                    x = r + guard;
                    y = hc.b0 * x + hs.r1;
                    hs.r1 = hc.b1 * x - hc.a1 * y + hs.r2;
                    hs.r2 = hc.b2 * x - hc.a2 * y;
                    r = y;
                }
            }
            if (TLow.On || THigh.On) guard = 1e-20 - guard;
            if (!TStereo.On) r = l;
            // Step first, so the block's last frame lands exactly on the target gain.
            gl += dl;
            gr += dr;
            ref float outL = ref Unsafe.Add(ref o, i * 2);
            outL += (float)l * gl;
            Unsafe.Add(ref outL, 1) += (float)r * gr;
            p += step;
        }
        st.position = p;
        st.gainL = gl;
        st.gainR = gr;
        st.lowState = ls;
        st.highState = hs;
        st.guard = guard;
    }
}
