using System.Numerics;
using Handheld.Engine.Mathematics;
using Plane = Handheld.Engine.Mathematics.Plane;

namespace Handheld.Engine.UI;

/// <summary>
/// Conversions between screen points (pixels, bottom-left origin) and rectangles. A null camera means a
/// screen-space overlay canvas, whose world space is the screen itself.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The ray a screen point casts: from the camera, or straight into an overlay canvas.</summary>
    public static Ray ScreenPointToRay(IUiCamera? cam, Vector2 screenPoint)
    {
        if (cam is not null) return cam.ScreenPointToRay(new Vector3(screenPoint, 0f));
        return new Ray(new Vector3(screenPoint.X, screenPoint.Y, -100f), Vector3.UnitZ);
    }

    /// <summary>Where a screen point falls on the plane of <paramref name="rect"/>, in world space.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        var ray = ScreenPointToRay(cam, screenPoint);
        var normal = Vector3.Transform(-Vector3.UnitZ, rect.rotation);
        var plane = new Plane(normal, rect.position);
        float along = Vector3.Dot(ray.direction, plane.normal);
        if (MathF.Abs(along) < 1e-7f) return false;
        float enter = -plane.GetDistanceToPoint(ray.origin) / along;
        // A flat overlay ray starts in front of the canvas and may meet it behind its origin; cameras may not.
        if (cam is not null && enter <= 0f) return false;
        worldPoint = ray.GetPoint(enter);
        return true;
    }

    /// <summary>Where a screen point falls in the local space of <paramref name="rect"/> (pivot at the origin).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IUiCamera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle (left and bottom edges in, right and top out).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, IUiCamera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        return rect.rect.Contains(local);
    }

    public static Vector2 WorldToScreenPoint(IUiCamera? cam, Vector3 worldPoint)
    {
        if (cam is null) return new Vector2(worldPoint.X, worldPoint.Y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The rectangle as drawn; there is no pixel snapping, so it is the rectangle itself.</summary>
    public static Rect PixelAdjustRect(RectTransform rect, Canvas? canvas) => rect.rect;

    public static Vector2 PixelAdjustPoint(Vector2 point, Transform elementTransform, Canvas? canvas) => point;

    /// <summary>The bounds of <paramref name="child"/> and every rectangle below it, in the local space of <paramref name="root"/>.</summary>
    public static Bounds CalculateRelativeRectTransformBounds(Transform root, Transform child)
    {
        var toLocal = root.worldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[4];
        Accumulate(child, toLocal, corners, ref min, ref max);
        if (min.X > max.X) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public static Bounds CalculateRelativeRectTransformBounds(Transform trans) => CalculateRelativeRectTransformBounds(trans, trans);

    private static void Accumulate(Transform t, Matrix4x4 toLocal, Span<Vector3> corners, ref Vector3 min, ref Vector3 max)
    {
        if (t is RectTransform rt)
        {
            rt.GetWorldCorners(corners);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(corners[i], toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.sceneObject.activeInHierarchy) Accumulate(c, toLocal, corners, ref min, ref max);
        }
    }
}
