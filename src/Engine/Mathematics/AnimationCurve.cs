namespace Handheld.Engine.Mathematics;

/// <summary>How a curve (or a clip) continues outside the range of its keys.</summary>
public enum WrapMode
{
    /// <summary>Same as <see cref="Clamp"/> for curves.</summary>
    Default = 0,
    /// <summary>Holds the first key's value before the first key and the last key's after the last.</summary>
    Clamp = 1,
    Once = 1,
    /// <summary>Repeats the keyed range.</summary>
    Loop = 2,
    /// <summary>Plays the keyed range forward, then backward, and so on.</summary>
    PingPong = 4,
    ClampForever = 8,
}

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per unit of time)
/// arriving at it and leaving it. An infinite tangent makes the segment it touches a step.
/// </summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString() => $"({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A float function of time made of keys joined by cubic Hermite segments. Used for audio roll-off,
/// particle values over lifetime and animation channels. Keys are kept sorted by time; evaluation
/// does not allocate.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    private Keyframe[] keyArray;

    public AnimationCurve() => keyArray = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        keyArray = (Keyframe[])keys.Clone();
        Sort(keyArray);
    }

    /// <summary>Before the first key.</summary>
    public WrapMode preWrapMode = WrapMode.Clamp;

    /// <summary>After the last key.</summary>
    public WrapMode postWrapMode = WrapMode.Clamp;

    /// <summary>A copy of the keys, sorted by time; assigning replaces them all (sorted on the way in).</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])keyArray.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            keyArray = (Keyframe[])value.Clone();
            Sort(keyArray);
        }
    }

    public int length => keyArray.Length;

    public Keyframe this[int index] => keyArray[index];

    /// <summary>A flat curve over [<paramref name="timeStart"/>, <paramref name="timeEnd"/>].</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        Linear(timeStart, value, timeEnd, value);

    /// <summary>A straight line between two keys (both tangents are the line's slope).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped move between two keys: flat tangents at both ends (smoothstep).</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>
    /// Adds a key with smooth tangents (the slope between its neighbours). Returns its index, or -1 when a key
    /// already sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value));
        if (index < 0) return index;
        float slope = SmoothSlope(index);
        keyArray[index].inTangent = slope;
        keyArray[index].outTangent = slope;
        return index;
    }

    /// <summary>Adds a key as given. Returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = SearchInsert(key.time);
        if (index < 0) return -1;
        var next = new Keyframe[keyArray.Length + 1];
        Array.Copy(keyArray, next, index);
        next[index] = key;
        Array.Copy(keyArray, index, next, index + 1, keyArray.Length - index);
        keyArray = next;
        return index;
    }

    /// <summary>Replaces key <paramref name="index"/>; returns the key's new index (-1 when another key holds that time).</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)keyArray.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var old = keyArray[index];
        RemoveKey(index);
        int at = AddKey(key);
        if (at < 0) AddKey(old);
        return at;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keyArray.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var next = new Keyframe[keyArray.Length - 1];
        Array.Copy(keyArray, next, index);
        Array.Copy(keyArray, index + 1, next, index, keyArray.Length - index - 1);
        keyArray = next;
    }

    public void ClearKeys() => keyArray = [];

    /// <summary>The curve's value at <paramref name="time"/> (0 for a curve without keys).</summary>
    public float Evaluate(float time)
    {
        var k = keyArray;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1) return k[0].value;
        float first = k[0].time, last = k[n - 1].time;
        if (time < first || time > last)
        {
            var mode = time < first ? preWrapMode : postWrapMode;
            float span = last - first;
            switch (mode)
            {
                case WrapMode.Loop when span > 0f:
                    time = first + Repeat(time - first, span);
                    break;
                case WrapMode.PingPong when span > 0f:
                    float t = Repeat(time - first, span * 2f);
                    time = first + (t > span ? span * 2f - t : t);
                    break;
                default:
                    return time < first ? k[0].value : k[n - 1].value;
            }
        }
        // The last key whose time is at or before `time`.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(in k[lo], in k[hi], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return time >= b.time ? b.value : a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private static float Repeat(float t, float span)
    {
        float r = t - MathF.Floor(t / span) * span;
        return r >= span ? 0f : r;
    }

    /// <summary>Index where a key at <paramref name="time"/> goes, or -1 when one is already there.</summary>
    private int SearchInsert(float time)
    {
        int lo = 0, hi = keyArray.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            float t = keyArray[mid].time;
            if (t == time) return -1;
            if (t < time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private float SmoothSlope(int i)
    {
        var k = keyArray;
        bool hasPrev = i > 0, hasNext = i < k.Length - 1;
        if (hasPrev && hasNext) return (k[i + 1].value - k[i - 1].value) / (k[i + 1].time - k[i - 1].time);
        if (hasPrev) return (k[i].value - k[i - 1].value) / (k[i].time - k[i - 1].time);
        if (hasNext) return (k[i + 1].value - k[i].value) / (k[i + 1].time - k[i].time);
        return 0f;
    }

    private static void Sort(Keyframe[] keys)
    {
        // Stable insertion sort: authored curves are short and usually already in order.
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].time > key.time) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = key;
        }
    }
}
