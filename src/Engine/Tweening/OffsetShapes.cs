using System.Numerics;

namespace Handheld.Engine.Tweening;

/// <summary>An offset from the start value over progress [0, 1], zero at both ends (punches and shakes).</summary>
internal abstract class OffsetShape
{
    /// <summary>Called once when the tween starts (shakes draw their path here).</summary>
    public virtual void Prepare() { }

    public abstract Vector3 Offset(float p);
}

/// <summary>
/// A punch: the value swings toward the punch, then back past the start by <c>elasticity</c> of the swing,
/// and so on for <c>vibrato</c> swings back, each smaller than the last, ending at the start.
/// </summary>
internal sealed class PunchShape : OffsetShape
{
    private readonly Vector3 amount;
    private readonly int halfWaves;
    private readonly float elasticity;

    public PunchShape(Vector3 amount, int vibrato, float elasticity)
    {
        this.amount = amount;
        halfWaves = Math.Max(0, vibrato) + 1;
        this.elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    public override Vector3 Offset(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        float u = p * halfWaves;
        int k = (int)u;
        if (k >= halfWaves) return Vector3.Zero;
        float s = MathF.Sin(MathF.PI * (u - k)) * (1f - k / (float)halfWaves);
        if ((k & 1) == 1) s *= -elasticity;
        return amount * s;
    }
}

/// <summary>
/// A shake: straight runs between random points around the start, each roughly opposite the previous
/// one (deviating by up to the randomness in degrees), about three per second per unit of vibrato,
/// shrinking toward the end when fading out, and always ending at the start.
/// </summary>
internal sealed class ShakeShape : OffsetShape
{
    private readonly float duration;
    private readonly Vector3 strength;
    private readonly int vibrato;
    private readonly float randomness;
    private readonly bool fadeOut;
    private readonly ShakeRandomnessMode mode;
    private Vector3[] points = [Vector3.Zero, Vector3.Zero];

    public ShakeShape(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, ShakeRandomnessMode mode)
    {
        this.duration = duration;
        this.strength = strength;
        this.vibrato = Math.Max(1, vibrato);
        this.randomness = Math.Clamp(randomness, 0f, 180f);
        this.fadeOut = fadeOut;
        this.mode = mode;
    }

    public override void Prepare()
    {
        int n = Math.Clamp((int)MathF.Round(vibrato * duration * 3f), 2, 1000);
        points = new Vector3[n + 1];
        float spread = mode == ShakeRandomnessMode.Full ? randomness : randomness * 0.25f;
        var dir = RandomDirection();
        for (int i = 1; i < n; i++)
        {
            if (i > 1) dir = Deviate(-dir, spread);
            float size = fadeOut ? 1f - i / (float)n : 1f;
            if (mode == ShakeRandomnessMode.Full) size *= Random.Range(0.5f, 1f);
            points[i] = dir * strength * size;
        }
    }

    public override Vector3 Offset(float p)
    {
        int n = points.Length - 1;
        float u = Math.Clamp(p, 0f, 1f) * n;
        int i = (int)u;
        if (i >= n) return points[n];
        return Vector3.Lerp(points[i], points[i + 1], u - i);
    }

    // Axes with no strength get no share of the direction, so a flat shake keeps its full size.
    private Vector3 Mask(Vector3 v) => new(strength.X == 0f ? 0f : v.X, strength.Y == 0f ? 0f : v.Y, strength.Z == 0f ? 0f : v.Z);

    private Vector3 RandomDirection()
    {
        for (int tries = 0; tries < 8; tries++)
        {
            var v = Mask(Random.onUnitSphere);
            float len = v.Length();
            if (len > 1e-3f) return v / len;
        }
        var m = Mask(Vector3.One);
        return m.LengthSquared() > 0f ? Vector3.Normalize(m) : Vector3.Zero;
    }

    private Vector3 Deviate(Vector3 d, float maxDegrees)
    {
        if (d == Vector3.Zero || maxDegrees <= 0f) return d;
        float angle = Random.Range(-maxDegrees, maxDegrees) * (MathF.PI / 180f);
        for (int tries = 0; tries < 8; tries++)
        {
            var r = Mask(Random.onUnitSphere);
            var perp = r - d * Vector3.Dot(r, d);
            float len = perp.Length();
            if (len < 1e-3f) continue;
            var v = Mask(d * MathF.Cos(angle) + perp / len * MathF.Sin(angle));
            float vl = v.Length();
            if (vl > 1e-3f) return v / vl;
        }
        return d;
    }
}
