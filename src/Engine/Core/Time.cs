namespace Handheld.Engine;

/// <summary>
/// Frame timing. Game time follows <see cref="timeScale"/>; unscaled and real time do not.
/// Pause, ads and reward presentations freeze time through <see cref="Freeze"/> / <see cref="Unfreeze"/>,
/// a counted request, so two features never overwrite each other's saved scale.
/// </summary>
public static class Time
{
    private static readonly HashSet<object> freezes = new(ReferenceEqualityComparer.Instance);
    private static float baseScale = 1f;

    public static float deltaTime { get; internal set; }
    public static float unscaledDeltaTime { get; internal set; }
    public static float time { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedTime { get; internal set; }
    public static float fixedUnscaledTime { get; internal set; }
    public static float timeSinceLevelLoad => time - levelLoadTime;
    public static int frameCount { get; internal set; }
    public static bool inFixedTimeStep { get; internal set; }
    internal static float levelLoadTime;

    /// <summary>Seconds of host clock since start-up (the manual clock in tests).</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;
    public static double realtimeSinceStartupAsDouble => Runtime.Clock();

    /// <summary>Seconds since the process started: the host clock plus what ran before it (the manual clock alone in tests).</summary>
    public static double sinceProcessStart => Runtime.ProcessLead + Runtime.Clock();

    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest game-time step one frame may take (spikes are clamped).</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The effective scale: 0 while any freeze is held, else the set scale.</summary>
    public static float timeScale
    {
        get => freezes.Count > 0 ? 0f : baseScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale is zero or more.");
            baseScale = value;
        }
    }

    /// <summary>The scale that applies once every freeze is released.</summary>
    public static float baseTimeScale => baseScale;

    public static bool IsFrozen => freezes.Count > 0;

    /// <summary>Holds game time at zero on behalf of <paramref name="owner"/> (idempotent per owner).</summary>
    public static void Freeze(object owner) => freezes.Add(owner);

    /// <summary>Releases the owner's freeze; time runs again when no freeze is left.</summary>
    public static void Unfreeze(object owner) => freezes.Remove(owner);

    public static bool IsFrozenBy(object owner) => freezes.Contains(owner);

    internal static void Reset()
    {
        freezes.Clear();
        baseScale = 1f;
        deltaTime = unscaledDeltaTime = time = unscaledTime = fixedTime = fixedUnscaledTime = 0f;
        frameCount = 0;
        levelLoadTime = 0f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
