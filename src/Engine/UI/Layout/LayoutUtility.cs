/*
 * Answers how much room the layout elements on one object ask for. The per-axis getters choose a
 * width or height getter, which hands a property and a default of 0 to GetLayoutProperty. That
 * method scans the object's components on each call and caches nothing, so results follow the
 * components' current values. IgnoresLayout makes a similar scan to tell whether groups should
 * skip the object.
 */
namespace Handheld.Engine.UI;

/// <summary>
/// Reads the layout sizes of a rectangle from the layout elements on its object: among elements with an
/// opinion (a value of 0 or more) the highest priority wins, ties taking the largest value.
/// Preferred sizes are never below the minimum ones.
/// </summary>
public static class LayoutUtility
{
    internal enum Property { MinWidth, PreferredWidth, FlexibleWidth, MinHeight, PreferredHeight, FlexibleHeight }

    /// <summary>
    /// Axis 0 means width; any other value means height.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0f);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0f);

    /// <summary>
    /// The two scans are independent, so minimum and preferred may come from different elements:
    /// minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, Property.PreferredWidth, 0f));

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0f);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0f);

    internal static float GetLayoutProperty(RectTransform rect, Property property, float defaultValue)
    {
        if (rect is null || rect.owner is null) return defaultValue;
        float result = defaultValue;
        // Starts at the lowest int so that no priority is turned away before a value has been
        // accepted.
        int best = int.MinValue;
        var comps = rect.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i].destroyed) continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            int priority = e.layoutPriority;
            if (priority < best) continue;
            float value = property switch
            {
                Property.MinWidth => e.minWidth,
                Property.PreferredWidth => e.preferredWidth,
                Property.FlexibleWidth => e.flexibleWidth,
                Property.MinHeight => e.minHeight,
                Property.PreferredHeight => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // Skipped before best is raised, so a high-priority element without an opinion does
            // not hide lower ones. Priority 2 with -1, priority 1 with 30 and 40, and priority 0
            // with 90 give 40.
            if (value < 0f) continue;
            if (priority > best) { best = priority; result = value; }
            else if (value > result) result = value;
        }
        return result;
    }

    /// <summary>True when a layout element on the object asks groups to skip it.</summary>
    internal static bool IgnoresLayout(RectTransform rect)
    {
        // Unlike GetLayoutProperty, this has no null check: rect must not be null.
        var comps = rect.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutIgnorer ig || comps[i].destroyed) continue;
            if (comps[i] is Behaviour b && !b.isActiveAndEnabled) continue;
            // One active ignorer is enough; priority plays no part.
            if (ig.ignoreLayout) return true;
        }
        return false;
    }
}
