namespace Handheld.Engine.Tweening;

/// <summary>
/// The ease functions: progress t in [0, 1] to eased progress, 0 at 0 and 1 at 1 (back and elastic
/// eases leave [0, 1] in between). Back eases take an overshoot (default <see cref="DefaultOvershoot"/>);
/// elastic eases an amplitude (default <see cref="DefaultElasticAmplitude"/>, values below 1 count as 1)
/// and a period (default <see cref="DefaultElasticPeriod"/>, as a fraction of the duration).
/// </summary>
public static class Eases
{
    /// <summary>The usual back overshoot: about a 10% swing past the end.</summary>
    public const float DefaultOvershoot = 1.70158f;

    public const float DefaultElasticAmplitude = 1f;

    public const float DefaultElasticPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Evaluates <paramref name="ease"/> at <paramref name="t"/> with the default parameters.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>
    /// Evaluates <paramref name="ease"/> at <paramref name="t"/>. <paramref name="overshootOrAmplitude"/> is the
    /// back overshoot or the elastic amplitude, <paramref name="period"/> the elastic period; NaN (or a period
    /// of zero or less) picks the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad:
                if (t < 0.5f) return 2f * t * t;
                t = -2f * t + 2f;
                return 1f - t * t * 0.5f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic:
                if (t < 0.5f) return 4f * t * t * t;
                { float u = -2f * t + 2f; return 1f - u * u * u * 0.5f; }

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart:
                if (t < 0.5f) return 8f * t * t * t * t;
                { float u = -2f * t + 2f; return 1f - u * u * u * u * 0.5f; }

            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return u * u * u * u * u + 1f; }
            case Ease.InOutQuint:
                if (t < 0.5f) return 16f * t * t * t * t * t;
                { float u = -2f * t + 2f; return 1f - u * u * u * u * u * 0.5f; }

            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                if (t < 0.5f) return 0.5f * MathF.Pow(2f, 20f * t - 10f);
                return 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);

            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                if (t < 0.5f) return 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)));
                { float u = -2f * t + 2f; return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f); }

            case Ease.InBack: { float s = Overshoot(overshootOrAmplitude); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = Overshoot(overshootOrAmplitude); float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
                {
                    // The classic scale of the overshoot so that each half swings as far as a plain back ease.
                    float s = Overshoot(overshootOrAmplitude) * 1.525f;
                    float u = t * 2f;
                    if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                    u -= 2f;
                    return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
                }

            case Ease.InElastic:
                {
                    if (t <= 0f) return 0f;
                    if (t >= 1f) return 1f;
                    Elastic(overshootOrAmplitude, period, out float a, out float p, out float phase);
                    float u = t - 1f;
                    return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - phase) * TwoPi / p));
                }
            case Ease.OutElastic:
                {
                    if (t <= 0f) return 0f;
                    if (t >= 1f) return 1f;
                    Elastic(overshootOrAmplitude, period, out float a, out float p, out float phase);
                    return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - phase) * TwoPi / p) + 1f;
                }
            case Ease.InOutElastic:
                {
                    if (t <= 0f) return 0f;
                    if (t >= 1f) return 1f;
                    Elastic(overshootOrAmplitude, period, out float a, out float p, out float phase);
                    float u = 2f * t - 1f;
                    if (u < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - phase) * TwoPi / p));
                    return 0.5f * a * MathF.Pow(2f, -10f * u) * MathF.Sin((u - phase) * TwoPi / p) + 1f;
                }

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                if (t < 0.5f) return 0.5f * (1f - OutBounce(1f - 2f * t));
                return 0.5f * OutBounce(2f * t - 1f) + 0.5f;

            default: return t;
        }
    }

    private static float Overshoot(float s) => float.IsNaN(s) ? DefaultOvershoot : s;

    private static void Elastic(float amplitude, float period, out float a, out float p, out float phase)
    {
        p = float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod : period;
        a = float.IsNaN(amplitude) ? DefaultElasticAmplitude : amplitude;
        if (a < 1f) { a = 1f; phase = p / 4f; }
        else phase = p / TwoPi * MathF.Asin(1f / a);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
