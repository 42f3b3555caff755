/*
 * Arranges the children of a rectangle in a row or column and reports the space they need to
 * layouts further up. LayoutRebuilder drives it in a fixed order: horizontal inputs, horizontal
 * placement, vertical inputs, vertical placement. The horizontal input pass collects the children
 * into a list that the other three reuse, and each input pass stores totals that the placement
 * pass of the same axis reads. HorizontalOrVerticalLayoutGroup does the arithmetic for both
 * directions, and the two sealed classes pick the direction by the flag they pass. Property
 * changes go through SetDirty and take effect at the next rebuild.
 */
using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>Space kept inside a rectangle's edges, in canvas units.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}

/// <summary>
/// Base of the components that place their children: the children considered are the active ones whose
/// layout elements do not ask to be ignored, in sibling order. A group is itself a layout element whose
/// sizes are the totals its children need.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{
    private RectOffset paddingValue = new();
    private TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>
    /// Valid from one horizontal input pass to the next; a child added in between is not placed
    /// until that pass runs again.
    /// </summary>
    [NonSerialized] private readonly List<RectTransform> children = new();
    /// <summary>
    /// X holds the horizontal totals and Y the vertical ones. The minimum and preferred totals
    /// computed by the row and column groups include the padding.
    /// </summary>
    [NonSerialized] private Vector2 totalMin, totalPreferred, totalFlexible;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Setting it (or a new offset) re-lays the group out; edit a copy and assign it back.</summary>
    public RectOffset padding
    {
        get => paddingValue;
        // There is no equality test, so assigning the same offset object after editing its fields
        // still marks the layout. Null becomes zero padding, which lets the layout code read the
        // fields unchecked.
        set { paddingValue = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor childAlignment
    {
        get => alignment;
        set { if (alignment == value) return; alignment = value; SetDirty(); }
    }

    /// <summary>The children being laid out (refreshed by the horizontal input pass).</summary>
    protected List<RectTransform> rectChildren => children;

    /// <summary>
    /// Rebuilds the child list from scratch. An override has to call this before it computes
    /// totals, or it would measure the children of the previous layout.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var t = rectTransform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.sceneObject.activeInHierarchy) continue;
            if (LayoutUtility.IgnoresLayout(c)) continue;
            children.Add(c);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => totalMin.X;
    public virtual float preferredWidth => totalPreferred.X;
    public virtual float flexibleWidth => totalFlexible.X;
    public virtual float minHeight => totalMin.Y;
    public virtual float preferredHeight => totalPreferred.Y;
    public virtual float flexibleHeight => totalFlexible.Y;
    /// <summary>
    /// The lowest priority in use here: a LayoutElement on the same object starts at 1 and so
    /// overrides these totals wherever it holds a non-negative value.
    /// </summary>
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>Where a block needing <paramref name="requiredSpaceWithoutPadding"/> starts along an axis (from the left or the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With width 200, padding 10 on both sides and a block of 100, the surplus is 80: left
        // alignment starts at 10, middle at 50 and right at 90. If the block is too large the
        // surplus is negative, and middle or right alignment moves the start back past the
        // padding.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? paddingValue.horizontal : paddingValue.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? paddingValue.left : paddingValue.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>0 for left or top alignment, 0.5 for the middle, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        // Relies on the enum running left to right, then top to bottom, in rows of three. Value 5
        // gives 5 % 3 = 2, so 1 across (right), and 5 / 3 = 1, so 0.5 down (middle).
        int a = (int)alignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left or top edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        if (rect is null) return;
        float size = axis == 0 ? rect.sizeDelta.X : rect.sizeDelta.Y;
        SetChildAlongAxis(rect, axis, pos, size);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left or top edge with a size (anchored top-left).</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        if (rect is null) return;
        // All four values are read first and only the components of one axis are changed, so the
        // horizontal pass keeps the vertical placement and the reverse.
        var aMin = rect.anchorMin;
        var aMax = rect.anchorMax;
        var sd = rect.sizeDelta;
        var ap = rect.anchoredPosition;
        var pivot = rect.pivot;
        if (axis == 0)
        {
            aMin.X = aMax.X = 0f;
            sd.X = size;
            // The anchored position points at the pivot, not the edge: pos 10, size 40 and pivot
            // 0.5 give 30.
            ap.X = pos + size * pivot.X;
        }
        else
        {
            aMin.Y = aMax.Y = 1f;
            sd.Y = size;
            // Positions count down from the top while Y grows upwards, hence the minus signs, and
            // the pivot is measured from the bottom, hence 1 - pivot. Pos 10, size 40 and pivot
            // 0.25 give -10 - 30 = -40.
            ap.Y = -pos - size * (1f - pivot.Y);
        }
        rect.SetLayout(aMin, aMax, ap, sd);
    }

    public override void OnEnable() => SetDirty();

    public override void OnDisable()
    {
        // The parent group may have counted this group's sizes.
        if (rectTransform.parent is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    /// <summary>
    /// Placing children can resize nested groups and bring them here in the middle of a rebuild;
    /// those marks lead to the root being rebuilt and are dropped.
    /// </summary>
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();

    protected internal override void OnTransformChildrenChanged() => SetDirty();

    protected void SetDirty()
    {
        // A disabled group keeps the new property value without marking anything; OnEnable marks
        // the layout afterwards.
        if (owner is null || !isActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    /// <summary>
    /// Shared by setters of different types, so it compares through the default comparer; an
    /// unchanged value causes no rebuild.
    /// </summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }
}

/// <summary>Places children in one row (or column): sizes between their minimum and preferred ones, extra space to the flexible ones.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    /// <summary>
    /// With both defaults on, the group sets its children's sizes and gives every child a share of
    /// the spare space.
    /// </summary>
    private bool forceWidth = true, forceHeight = true;
    private bool controlWidth = true, controlHeight = true;
    private bool scaleWidth, scaleHeight;
    private bool reverse;

    public float spacing { get => spacingValue; set => SetProperty(ref spacingValue, value); }
    public bool childForceExpandWidth { get => forceWidth; set => SetProperty(ref forceWidth, value); }
    public bool childForceExpandHeight { get => forceHeight; set => SetProperty(ref forceHeight, value); }
    /// <summary>When on, the group sets the children's widths; else it only positions them at their own width.</summary>
    public bool childControlWidth { get => controlWidth; set => SetProperty(ref controlWidth, value); }
    public bool childControlHeight { get => controlHeight; set => SetProperty(ref controlHeight, value); }
    public bool childScaleWidth { get => scaleWidth; set => SetProperty(ref scaleWidth, value); }
    public bool childScaleHeight { get => scaleHeight; set => SetProperty(ref scaleHeight, value); }
    /// <summary>Lays children out from the last to the first.</summary>
    public bool reverseArrangement { get => reverse; set => SetProperty(ref reverse, value); }

    /// <summary>
    /// Adds up what the children need on one axis. The isVertical flag is the direction of the
    /// group, not of the axis, and stays the same for both axes.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? controlWidth : controlHeight;
        bool useScale = axis == 0 ? scaleWidth : scaleHeight;
        bool force = axis == 0 ? forceWidth : forceHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the group: a row (false) on axis 1, or a column (true) on
        // axis 0. Across, the largest child decides; along, the children add up.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var list = rectChildren;
        for (int i = 0; i < list.Count; i++)
        {
            var child = list[i];
            GetChildSizes(child, axis, control, force, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                // Scaled here so that the totals match the space SetChildrenAlongAxis steps over
                // for each child.
                float s = axis == 0 ? child.localScale.X : child.localScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
        }
        // The loop adds a spacing after every child, including the last, so one is taken off
        // again. Padding 20, spacing 5 and three children of 50 give 20 + 165 - 5 = 180. An empty
        // group has added none and reports its padding alone.
        if (!alongOtherAxis && list.Count > 0)
        {
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        // A negative scale can turn the order round (10 and 20 become -10 and -20), so the
        // preferred total is lifted to the minimum again.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children on one axis from the totals CalcAlongAxis stored for it, so that method
    /// must have run first for the same axis and direction.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool control = axis == 0 ? controlWidth : controlHeight;
        bool useScale = axis == 0 ? scaleWidth : scaleHeight;
        bool force = axis == 0 ? forceWidth : forceHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        var list = rectChildren;
        // The end is exclusive both ways: three children run 0, 1, 2 up to 3, or 2, 1, 0 down to
        // -1. With no children start equals end, and the loops do nothing.
        int start = reverse ? list.Count - 1 : 0, end = reverse ? -1 : list.Count, step = reverse ? -1 : 1;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = start; i != end; i += step)
            {
                var child = list[i];
                GetChildSizes(child, axis, control, force, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
                // In a group 100 wide with 80 inside the padding, a child with minimum 20 and
                // preferred 50 gets 50 when it is not flexible and 80 when it is.
                float required = Math.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                float startOffset = GetStartOffset(axis, required * scale);
                if (control) SetChildAlongAxisScaled(child, axis, startOffset, required, scale);
                else
                {
                    float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                    // The child keeps its own size and is aligned inside the cell: a 50 wide child
                    // in a cell of 80 moves by 15 when centred.
                    float offsetInCell = (required - own) * alignmentOnAxis;
                    SetChildAlongAxisScaled(child, axis, startOffset + offsetInCell, own, scale);
                }
            }
            return;
        }
        float pos = axis == 0 ? padding.left : padding.top;
        float itemFlexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the whole block is aligned instead. The stored
            // total already contains the padding, which GetStartOffset adds itself, so it is
            // subtracted here.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // How far children move from minimum to preferred size: totals of 100 and 200 in a size of
        // 150 give 0.5. Below the minimum it stays 0 and the children run past the end. Equal
        // totals are skipped to avoid dividing by zero.
        float minMaxLerp = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (int i = start; i != end; i += step)
        {
            var child = list[i];
            GetChildSizes(child, axis, control, force, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.localScale.X : child.localScale.Y) : 1f;
            // The flexible part is non-zero only when the size exceeds the preferred total, so
            // children reach their preferred size before any of them grows beyond it.
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxisScaled(child, axis, pos, childSize, scale);
            else
            {
                float own = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
                float offsetInCell = (childSize - own) * alignmentOnAxis;
                SetChildAlongAxisScaled(child, axis, pos + offsetInCell, own, scale);
            }
            // Steps by the cell, not by the child's own size, so uncontrolled children stay in
            // evenly computed slots. A cell of 50 at scale 2 with spacing 5 moves on by 105.
            pos += childSize * scale + spacingValue;
        }
    }

    private void SetChildAlongAxisScaled(RectTransform child, int axis, float pos, float size, float scale)
    {
        if (scale == 1f) { SetChildAlongAxis(child, axis, pos, size); return; }
        // A scaled child occupies size * scale; its anchored position is measured to its pivot.
        var aMin = child.anchorMin;
        var aMax = child.anchorMax;
        var sd = child.sizeDelta;
        var ap = child.anchoredPosition;
        // The size is stored unscaled and only the pivot distance is scaled: pos 10, size 40,
        // pivot 0.5 and scale 2 give 50, so the child covers 10 to 90.
        if (axis == 0) { aMin.X = aMax.X = 0f; sd.X = size; ap.X = pos + size * child.pivot.X * scale; }
        else { aMin.Y = aMax.Y = 1f; sd.Y = size; ap.Y = -pos - size * (1f - child.pivot.Y) * scale; }
        child.SetLayout(aMin, aMax, ap, sd);
    }

    /// <summary>
    /// Both CalcAlongAxis and SetChildrenAlongAxis measure through this method, which keeps the
    /// totals and the placement in agreement.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool control, bool force, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // it never shrinks to fit.
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            // Preferred must not fall below the minimum, because it can be the upper bound of
            // Math.Clamp, which throws when the bounds are reversed.
            preferred = MathF.Max(min, LayoutUtility.GetPreferredSize(child, axis));
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Raises flexibility to at least 1: 0 becomes 1, while 3 stays 3. For an uncontrolled
        // child this widens the cell and leaves the child's size alone.
        if (force) flexible = MathF.Max(flexible, 1f);
    }
}

/// <summary>Places its children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Fills the child list that CalcAlongAxis and the three later passes read, so it has to
        // come first.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    /// <summary>
    /// The height of a row is that of its tallest child plus padding. It is computed after the
    /// widths are set, so a child's height may depend on its width.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Across a column the widest child decides: preferred widths of 40, 70 and 50 with padding
        // 20 give 90.
        CalcAlongAxis(0, true);
    }

    /// <summary>
    /// Here the heights add up with the spacing, over the child list collected in the horizontal
    /// pass.
    /// </summary>
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}
