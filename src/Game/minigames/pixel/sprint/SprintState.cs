namespace Orvane;

/// <summary>
/// The tap runner's rules: taps build momentum and speed but also effort; at 88 percent effort the runner is
/// exhausted, walks, and must rest before taps help again. Every 50 metres is a point. Nothing is random.
/// The rules step at most 1/240 s at a time so taps, decay and exhaustion behave alike at any frame rate.
/// </summary>
public sealed class SprintState
{
    public const float MarkerMetres = 50f;
    public const float MaxSpeed = 31.5f;
    public const float ExhaustionThreshold = 0.88f;
    public const float MaxStep = 1f / 240f;
    public const float MinTapGap = 0.075f;
    public const float WalkSpeed = 0.8f;
    public const float RecoveryAge = 2.4f, RecoveryEffort = 0.32f;

    // The exponent as the original single-precision constant, widened.
    private const double SpeedCurve = (double)0.65f;

    public float Time { get; private set; }
    public float Distance { get; private set; }
    public float Speed { get; private set; }
    public float Momentum { get; internal set; }
    public float Impulse { get; internal set; }
    public float Effort { get; internal set; }
    public float EffortVelocity { get; private set; }
    public float ExhaustedAge { get; private set; }
    public float PointFlash { get; private set; }
    public float TapFlash { get; private set; }
    public bool Exhausted { get; private set; }
    public bool Held { get; private set; }
    public int Score { get; private set; }
    public int Taps { get; private set; }
    public int Exhaustions { get; private set; }
    private float lastTap = -100f;

    /// <summary>The share of the remaining gap a first-order follower closes in dt with that time constant.</summary>
    public static float Response(float dt, float seconds) => 1f - MathF.Exp(-dt / seconds);

    /// <summary>A tap; true when it counted (a held button taps once, and taps closer than 0.075 s are ignored).</summary>
    public bool Press()
    {
        if (Held) return false;
        Held = true;
        if (Time - lastTap < MinTapGap) return false;
        lastTap = Time;
        Taps++;
        TapFlash = 0.09f;
        if (Exhausted) Effort = MathF.Min(1f, Effort + 0.035f);
        else
        {
            Impulse = MathF.Min(1.3f, Impulse + 0.42f);
            Momentum = MathF.Min(1f, Momentum + 0.07f);
        }
        return true;
    }

    public void Release() => Held = false;

    /// <summary>
    /// Advances the run by <paramref name="delta"/> seconds in steps of exactly 1/240 s; what is left of a frame
    /// waits for the next. Every frame rate then runs the very same steps, and a tap made at the same moment lands
    /// between the same two steps, so the same taps give the same run at 30 or 144 frames a second.
    /// </summary>
    public void Tick(float delta)
    {
        if (delta <= 0f) return;
        carry += delta;
        // A hair of slack so a frame that should end on a step boundary is not left a rounding error short.
        while (carry >= MaxStepExact - 1e-9)
        {
            Step(MaxStep);
            carry -= MaxStepExact;
        }
    }

    private const double MaxStepExact = 1.0 / 240.0;
    private double carry;

    public void Step(float dt)
    {
        Time += dt;
        PointFlash = MathF.Max(0f, PointFlash - dt);
        TapFlash = MathF.Max(0f, TapFlash - dt);
        Impulse *= MathF.Exp(-2.2f * dt);

        float target, constant;
        if (Exhausted)
        {
            ExhaustedAge += dt;
            Effort = MathF.Max(0f, Effort - 0.26f * dt);
            Momentum = 0f;
            EffortVelocity = 0f;
            if (ExhaustedAge >= RecoveryAge && Effort <= RecoveryEffort)
            {
                Exhausted = false;
                Momentum = 0.08f;
                target = WalkSpeed;
                constant = 0.5f;
            }
            else
            {
                target = WalkSpeed;
                constant = 0.1f;
            }
        }
        else
        {
            float i = Impulse, m = Momentum;
            Momentum = Clamp01(m + (i * (0.7f * m + 0.48f) - 0.12f - 0.2f * m) * dt);
            EffortVelocity += Response(dt, 0.12f) * ((0.12f * Momentum + 0.52f * i - 0.28f) - EffortVelocity);
            Effort = Clamp01(Effort + EffortVelocity * dt);
            if (Effort >= ExhaustionThreshold)
            {
                Exhausted = true;
                ExhaustedAge = 0f;
                Exhaustions++;
                Impulse = 0f;
                Effort = 1f;
                target = WalkSpeed;
                constant = 0.1f;
            }
            else
            {
                target = MaxSpeed * (float)Math.Pow(Momentum, SpeedCurve);
                constant = 0.5f;
            }
        }

        float v = Speed;
        Speed = v + (target - v) * Response(dt, constant);
        Distance += (v + Speed) / 2f * dt;
        int s = (int)MathF.Floor(Distance / MarkerMetres);
        if (s > Score)
        {
            Score = s;
            PointFlash = 0.65f;
        }
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
