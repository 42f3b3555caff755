using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Mathematics;

internal static class MathAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        if (Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        if (Vector2.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual} (tolerance {tolerance}).");
    }

    /// <summary>Same rotation (q and −q are the same), within <paramref name="degrees"/>.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = AngleBetween(expected, actual);
        if (angle > degrees)
            throw new Xunit.Sdk.XunitException($"Expected rotation {expected}, got {actual}: {angle}° apart.");
    }

    // Independent of Rotation.Angle so the tests do not check that helper against itself; atan2 of the cross and
    // dot products in double keeps small angles exact (acos of a float dot cannot resolve below ~0.02°).
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        double worst = 0;
        foreach (var v in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var pa = Vector3.Transform(v, a);
            var pb = Vector3.Transform(v, b);
            double cx = (double)pa.Y * pb.Z - (double)pa.Z * pb.Y;
            double cy = (double)pa.Z * pb.X - (double)pa.X * pb.Z;
            double cz = (double)pa.X * pb.Y - (double)pa.Y * pb.X;
            double dot = (double)pa.X * pb.X + (double)pa.Y * pb.Y + (double)pa.Z * pb.Z;
            worst = Math.Max(worst, Math.Atan2(Math.Sqrt(cx * cx + cy * cy + cz * cz), dot) * 180 / Math.PI);
        }
        return (float)worst;
    }
}
