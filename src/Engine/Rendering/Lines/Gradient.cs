namespace Handheld.Engine.Rendering;

public enum GradientMode { Blend, Fixed }

[Serializable]
public struct GradientColorKey
{
    public Color color;
    /// <summary>Where the key sits, 0 to 1.</summary>
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>
/// Colour over a 0..1 range from colour keys and separate alpha keys (each sorted by time, at most 8 of each
/// as usual). Before the first key and after the last the end keys hold. <see cref="Evaluate"/> never allocates.
/// </summary>
[Serializable]
public sealed class Gradient
{
    private GradientColorKey[] colors = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] alphas = [new(1f, 0f), new(1f, 1f)];

    /// <summary>Blend interpolates between keys; Fixed holds each key's value until the next key.</summary>
    public GradientMode mode = GradientMode.Blend;

    public Gradient() { }

    /// <summary>A two-key gradient from <paramref name="start"/> to <paramref name="end"/> (alpha included).</summary>
    public Gradient(Color start, Color end)
    {
        SetKeys([new(start, 0f), new(end, 1f)], [new(start.a, 0f), new(end.a, 1f)]);
    }

    /// <summary>A copy of the colour keys; assign to change them (they are sorted by time).</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = SortedColors(value);
    }

    /// <summary>A copy of the alpha keys; assign to change them (they are sorted by time).</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = SortedAlphas(value);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        colors = SortedColors(colorKeys);
        alphas = SortedAlphas(alphaKeys);
    }

    /// <summary>A constant gradient.</summary>
    public static Gradient Constant(Color c) => new(c, c);

    public Gradient Copy() => new() { colors = (GradientColorKey[])colors.Clone(), alphas = (GradientAlphaKey[])alphas.Clone(), mode = mode };

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var k = colors;
        if (k.Length == 0) return Color.white;
        if (t <= k[0].time || k.Length == 1) return k[0].color;
        if (t >= k[^1].time) return k[^1].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return t == k[i].time ? k[i].color : k[i - 1].color;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
        }
        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphas;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time || k.Length == 1) return k[0].alpha;
        if (t >= k[^1].time) return k[^1].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return t == k[i].time ? k[i].alpha : k[i - 1].alpha;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
        }
        return k[^1].alpha;
    }

    /// <summary>Sets the colour and alpha at one end (0: the first keys, 1: the last), keeping the keys between.</summary>
    internal void SetEnd(bool last, Color c)
    {
        if (colors.Length == 0) colors = [new(Color.white, 0f), new(Color.white, 1f)];
        if (colors.Length == 1) colors = [colors[0] with { time = 0f }, colors[0] with { time = 1f }];
        if (alphas.Length == 0) alphas = [new(1f, 0f), new(1f, 1f)];
        if (alphas.Length == 1) alphas = [alphas[0] with { time = 0f }, alphas[0] with { time = 1f }];
        int ci = last ? colors.Length - 1 : 0, ai = last ? alphas.Length - 1 : 0;
        colors[ci].color = new Color(c.r, c.g, c.b, 1f);
        alphas[ai].alpha = c.a;
    }

    private static GradientColorKey[] SortedColors(GradientColorKey[]? keys)
    {
        var k = keys is null ? [] : (GradientColorKey[])keys.Clone();
        for (int i = 0; i < k.Length; i++) k[i].time = Math.Clamp(k[i].time, 0f, 1f);
        // Insertion keeps keys of equal time in the order given (a hard step).
        for (int i = 1; i < k.Length; i++)
            for (int j = i; j > 0 && k[j - 1].time > k[j].time; j--) (k[j - 1], k[j]) = (k[j], k[j - 1]);
        return k;
    }

    private static GradientAlphaKey[] SortedAlphas(GradientAlphaKey[]? keys)
    {
        var k = keys is null ? [] : (GradientAlphaKey[])keys.Clone();
        for (int i = 0; i < k.Length; i++) k[i].time = Math.Clamp(k[i].time, 0f, 1f);
        for (int i = 1; i < k.Length; i++)
            for (int j = i; j > 0 && k[j - 1].time > k[j].time; j--) (k[j - 1], k[j]) = (k[j], k[j - 1]);
        return k;
    }
}
