/*
 * Does the value arithmetic for tweens over seven types, with no state of its own. Each generic
 * method tests T against the supported types, reinterprets its arguments as the matching type,
 * computes, and reinterprets the result back to T; a type that matches no branch ends in an
 * exception. Sub and AddScaled work as a pair for incremental loops: the change one returns is
 * what the other applies k times. Rotations opt out of that pair in both methods, so the two
 * branches have to stay in agreement.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Handheld.Engine.Tweening;

/// <summary>
/// Arithmetic on the tweenable value types. The type tests fold away when the JIT compiles each
/// value type on its own, so a tween's update costs one direct computation and no boxing.
/// </summary>
internal static class TweenMath
{
    /// <summary>
    /// Has to list the same types as the branches of Lerp, Add, AddScaled and Sub; a type accepted
    /// here without a branch there would throw on first use.
    /// </summary>
    public static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(Vector2) ||
        typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4) || typeof(T) == typeof(Quaternion) ||
        typeof(T) == typeof(Color);

    /// <summary>The value at <paramref name="t"/> between a and b (t may leave [0, 1] for back and elastic eases).</summary>
    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        if (typeof(T) == typeof(float)) { float x = F(a); return Out<float, T>(x + (F(b) - x) * t); }
        if (typeof(T) == typeof(int))
        {
            // The difference is taken in double, so distant endpoints cannot overflow int.
            // Math.Round sends halves to the even neighbour: 0 to 5 at t = 0.5 gives 2, while 0 to
            // 7 gives 4.
            int x = Unsafe.As<T, int>(ref a), y = Unsafe.As<T, int>(ref b);
            return Out<int, T>((int)Math.Round(x + ((double)y - x) * t));
        }
        if (typeof(T) == typeof(Vector2)) return Out<Vector2, T>(Vector2.Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), t));
        if (typeof(T) == typeof(Vector3)) return Out<Vector3, T>(Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), t));
        if (typeof(T) == typeof(Vector4)) return Out<Vector4, T>(Vector4.Lerp(Unsafe.As<T, Vector4>(ref a), Unsafe.As<T, Vector4>(ref b), t));
        if (typeof(T) == typeof(Quaternion)) return Out<Quaternion, T>(SlerpUnclamped(Unsafe.As<T, Quaternion>(ref a), Unsafe.As<T, Quaternion>(ref b), t));
        if (typeof(T) == typeof(Color)) return Out<Color, T>(Color.LerpUnclamped(Unsafe.As<T, Color>(ref a), Unsafe.As<T, Color>(ref b), t));
        throw Unsupported<T>();
    }

    /// <summary>a followed by b: a sum, or for rotations b applied after a about a's own axes.</summary>
    public static T Add<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) return Out<float, T>(F(a) + F(b));
        if (typeof(T) == typeof(int)) return Out<int, T>(Unsafe.As<T, int>(ref a) + Unsafe.As<T, int>(ref b));
        if (typeof(T) == typeof(Vector2)) return Out<Vector2, T>(Unsafe.As<T, Vector2>(ref a) + Unsafe.As<T, Vector2>(ref b));
        if (typeof(T) == typeof(Vector3)) return Out<Vector3, T>(Unsafe.As<T, Vector3>(ref a) + Unsafe.As<T, Vector3>(ref b));
        if (typeof(T) == typeof(Vector4)) return Out<Vector4, T>(Unsafe.As<T, Vector4>(ref a) + Unsafe.As<T, Vector4>(ref b));
        // Order matters, since quaternion products do not commute: a * b turns about a's own axes.
        // Normalizing stops rounding error from building up over repeated products.
        if (typeof(T) == typeof(Quaternion)) return Out<Quaternion, T>(Quaternion.Normalize(Unsafe.As<T, Quaternion>(ref a) * Unsafe.As<T, Quaternion>(ref b)));
        if (typeof(T) == typeof(Color)) return Out<Color, T>(Unsafe.As<T, Color>(ref a) + Unsafe.As<T, Color>(ref b));
        throw Unsupported<T>();
    }

    /// <summary>a shifted by k times the change (incremental loops). Rotations do not accumulate.</summary>
    public static T AddScaled<T>(T a, T change, int k) where T : struct
    {
        // With a = 5, change = 10 and k = 3 this gives 35; k = 0 leaves a as it is.
        if (typeof(T) == typeof(float)) return Out<float, T>(F(a) + F(change) * k);
        if (typeof(T) == typeof(int)) return Out<int, T>(Unsafe.As<T, int>(ref a) + Unsafe.As<T, int>(ref change) * k);
        if (typeof(T) == typeof(Vector2)) return Out<Vector2, T>(Unsafe.As<T, Vector2>(ref a) + Unsafe.As<T, Vector2>(ref change) * k);
        if (typeof(T) == typeof(Vector3)) return Out<Vector3, T>(Unsafe.As<T, Vector3>(ref a) + Unsafe.As<T, Vector3>(ref change) * k);
        if (typeof(T) == typeof(Vector4)) return Out<Vector4, T>(Unsafe.As<T, Vector4>(ref a) + Unsafe.As<T, Vector4>(ref change) * k);
        // The change is ignored because Sub hands back an all-zero quaternion, which is not a
        // rotation and would wipe out a if multiplied in.
        if (typeof(T) == typeof(Quaternion)) return a;
        if (typeof(T) == typeof(Color)) return Out<Color, T>(Unsafe.As<T, Color>(ref a) + Unsafe.As<T, Color>(ref change) * k);
        throw Unsupported<T>();
    }

    /// <summary>b minus a (the change of a loop). Zero for rotations.</summary>
    public static T Sub<T>(T b, T a) where T : struct
    {
        if (typeof(T) == typeof(float)) return Out<float, T>(F(b) - F(a));
        if (typeof(T) == typeof(int)) return Out<int, T>(Unsafe.As<T, int>(ref b) - Unsafe.As<T, int>(ref a));
        if (typeof(T) == typeof(Vector2)) return Out<Vector2, T>(Unsafe.As<T, Vector2>(ref b) - Unsafe.As<T, Vector2>(ref a));
        if (typeof(T) == typeof(Vector3)) return Out<Vector3, T>(Unsafe.As<T, Vector3>(ref b) - Unsafe.As<T, Vector3>(ref a));
        if (typeof(T) == typeof(Vector4)) return Out<Vector4, T>(Unsafe.As<T, Vector4>(ref b) - Unsafe.As<T, Vector4>(ref a));
        if (typeof(T) == typeof(Quaternion)) return default;
        if (typeof(T) == typeof(Color))
        {
            // Subtracts channel by channel, alpha included, so a falling channel yields a negative
            // change: 0.2 minus 0.8 is -0.6.
            var x = Unsafe.As<T, Color>(ref b); var y = Unsafe.As<T, Color>(ref a);
            return Out<Color, T>(new Color(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a));
        }
        throw Unsupported<T>();
    }

    /// <summary>Spherical interpolation along the shorter arc, continued past both ends for t outside [0, 1].</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float cos = Quaternion.Dot(a, b);
        // q and -q are the same rotation, so a negative dot means b's other sign lies nearer;
        // flipping it selects the shorter arc and leaves cos at zero or above.
        if (cos < 0f) { b = -b; cos = -cos; }
        // Below about 0.03 radians sin(theta) is too small to divide by reliably, so a normalized
        // straight line stands in. This also catches a cos rounded slightly above 1, for which
        // Acos would return NaN.
        if (cos > 0.9995f) return Quaternion.Normalize(a + (b - a) * t);
        float theta = MathF.Acos(cos);
        float sin = MathF.Sin(theta);
        // At theta = 90 degrees, t = 0.5 weights both ends 0.707, while t = 1.5 gives -0.707 and
        // 0.707, which carries the turn on past b.
        float wa = MathF.Sin((1f - t) * theta) / sin;
        float wb = MathF.Sin(t * theta) / sin;
        return Quaternion.Normalize(a * wa + b * wb);
    }

    /// <summary>
    /// Reinterprets the bits without converting, so it is valid only behind a check that T is
    /// float.
    /// </summary>
    private static float F<T>(T v) => Unsafe.As<T, float>(ref v);

    /// <summary>
    /// TIn and TOut must be the same type at run time, which the caller's type test ensures; a
    /// larger TOut would read past v.
    /// </summary>
    private static TOut Out<TIn, TOut>(TIn v) => Unsafe.As<TIn, TOut>(ref v);

    private static NotSupportedException Unsupported<T>() => new($"Values of type {typeof(T).Name} cannot be tweened.");
}
