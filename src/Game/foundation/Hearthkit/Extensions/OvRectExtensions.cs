/*
 * Each setter rewrites one component of offsetMin or offsetMax and keeps the other, so the four
 * edges can be set in any order.
 */
using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>Insets of a rectangle's edges from its anchors.</summary>
public static class OvRectExtensions
{
    public static void SetLeft(this RectTransform rect, float left) => rect.offsetMin = new Vector2(left, rect.offsetMin.Y);

    /// <summary>
    /// Negated because offsetMax grows outward: an inset of 10 stores -10.
    /// </summary>
    public static void SetRight(this RectTransform rect, float right) => rect.offsetMax = new Vector2(-right, rect.offsetMax.Y);

    public static void SetTop(this RectTransform rect, float top) => rect.offsetMax = new Vector2(rect.offsetMax.X, -top);

    public static void SetBottom(this RectTransform rect, float bottom) => rect.offsetMin = new Vector2(rect.offsetMin.X, bottom);
}
