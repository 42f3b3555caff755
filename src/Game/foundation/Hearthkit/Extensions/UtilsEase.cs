/*
 * Stateless curves in which each Out form equals 1 - In(1 - t), and each InOut form joins a scaled
 * In half to its mirror at t = 0.5, where both branches give 0.5.
 */
namespace Orvane.Hearthkit;

/// <summary>Standard polynomial eases of t in [0, 1] (f(0) = 0, f(1) = 1); inputs outside are not clamped.</summary>
public static class UtilsEase
{
    public static float InQuad(float t) => t * t;
    public static float OutQuad(float t) => t * (2f - t);
    public static float InOutQuad(float t) => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;

    public static float InCubic(float t) => t * t * t;
    public static float OutCubic(float t) { float u = t - 1f; return u * u * u + 1f; }
    /// <summary>
    /// The second branch equals 4(t - 1)^3 + 1, so 0.75 gives 0.9375.
    /// </summary>
    public static float InOutCubic(float t) => t < 0.5f ? 4f * t * t * t : (t - 1f) * (2f * t - 2f) * (2f * t - 2f) + 1f;

    public static float InQuart(float t) => t * t * t * t;
    /// <summary>
    /// An even power loses the sign of u, so it is subtracted here; the cubic and quintic forms add
    /// theirs.
    /// </summary>
    public static float OutQuart(float t) { float u = t - 1f; return 1f - u * u * u * u; }
    public static float InOutQuart(float t) { float u = t - 1f; return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * u * u * u * u; }

    public static float InQuint(float t) => t * t * t * t * t;
    public static float OutQuint(float t) { float u = t - 1f; return 1f + u * u * u * u * u; }
    public static float InOutQuint(float t) { float u = t - 1f; return t < 0.5f ? 16f * t * t * t * t * t : 1f + 16f * u * u * u * u * u; }
}
