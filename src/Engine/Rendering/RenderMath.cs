using System.Numerics;
using System.Runtime.CompilerServices;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// The one place where the engine's left-handed, Y-up world meets GL's right-handed clip space.
/// <para>Views are built in the engine's convention (camera looks down +Z) and then mirrored in Z, so camera
/// space looks down -Z as GL expects. The picture on screen is unchanged by the mirror, so triangles that are
/// clockwise on screen are the front faces: the backend culls the faces GL calls front (counter-clockwise).</para>
/// <para>All matrices are System.Numerics row-vector matrices: clip = p * model * view * projection.</para>
/// </summary>
public static class RenderMath
{
    /// <summary>Mirrors Z: engine camera space (+Z forward) to GL camera space (-Z forward).</summary>
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to GL camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/> (scale ignored).</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
    {
        var engineView = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));
        return engineView * FlipZ;
    }

    /// <summary>GL perspective projection (depth -1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        if (aspect <= 0f) aspect = 1f;
        float range = near - far;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, -1,
            0, 0, 2f * far * near / range, 0);
    }

    /// <summary>GL orthographic projection (depth -1..1) of a box halfWidth x halfHeight around the view axis.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        OrthographicOffCenter(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);

    public static Matrix4x4 OrthographicOffCenter(float left, float right, float bottom, float top, float near, float far)
    {
        float rl = right - left, tb = top - bottom, fn = far - near;
        return new Matrix4x4(
            2f / rl, 0, 0, 0,
            0, 2f / tb, 0, 0,
            0, 0, -2f / fn, 0,
            -(right + left) / rl, -(top + bottom) / tb, -(far + near) / fn, 1);
    }

    /// <summary>
    /// True when a triangle whose corners are given in clip space faces the viewer under the engine's convention
    /// (clockwise on screen). The backend's culling keeps exactly these triangles.
    /// </summary>
    public static bool IsFrontFacing(Vector4 clipA, Vector4 clipB, Vector4 clipC)
    {
        var a = new Vector2(clipA.X, clipA.Y) / clipA.W;
        var b = new Vector2(clipB.X, clipB.Y) / clipB.W;
        var c = new Vector2(clipC.X, clipC.Y) / clipC.W;
        float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
        return signedArea < 0f; // negative: clockwise with y up
    }

    /// <summary>
    /// Which faces GL must drop for a pass's cull mode: true for GL's front faces (counter-clockwise on screen),
    /// false for GL's back faces, null for none. The engine's front faces are clockwise on screen, so culling
    /// the engine's back faces means culling GL's front faces; a mirroring matrix swaps the two.
    /// </summary>
    public static bool? CullGlFrontFaces(CullMode cull, bool mirrored)
    {
        if (cull == CullMode.Off) return null;
        bool cullEngineBack = cull == CullMode.Back;
        return mirrored ? !cullEngineBack : cullEngineBack;
    }

    /// <summary>True when GL counts a triangle (corners in clip space) as front-facing: counter-clockwise on screen.</summary>
    public static bool IsGlFrontFacing(Vector4 clipA, Vector4 clipB, Vector4 clipC) => !IsFrontFacing(clipA, clipB, clipC);

    /// <summary>True when a matrix mirrors space (negative scale): its triangles wind the other way.</summary>
    public static bool IsMirrored(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        return Vector3.Dot(Vector3.Cross(x, y), z) < 0f;
    }

    /// <summary>The world box around a local box moved by a matrix.</summary>
    public static Bounds TransformBounds(Bounds local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }

    /// <summary>The six planes (xyz normal pointing inside, w distance) of the volume a view-projection matrix sees.</summary>
    public static void FrustumPlanes(in Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c4 + c3);
        planes[5] = Normalize(c4 - c3);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-20f ? p / len : p;
    }

    /// <summary>True when a box is at least partly inside the planes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Intersects(ReadOnlySpan<Vector4> planes, in Bounds box)
    {
        var c = box.center;
        var e = box.extents;
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
            float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
            if (d + r < 0f) return false;
        }
        return true;
    }
}

/// <summary>A rectangle in whole pixels, origin bottom-left.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool IsEmpty => width <= 0 || height <= 0;
}
