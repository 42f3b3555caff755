/*
 * Supplies sizes to the layout passes of LayoutRebuilder and lets an object size itself, without
 * placing any children. LayoutElement holds sizes for groups and fitters to read, while
 * ContentSizeFitter and AspectRatioFitter write their own rectangle when a rebuild calls their
 * SetLayout methods. A changed property is stored and marks the layout through SetDirty, so the
 * rectangle follows at the next rebuild, not when the setter returns. Resizing during a rebuild
 * marks again, but LayoutRebuilder drops a mark whose root is the layout being rebuilt, so a
 * fitter does not queue itself without end.
 */
using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>Overrides the layout sizes of its object (negative values: no override) or takes it out of groups.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    private float minW = -1f, minH = -1f, prefW = -1f, prefH = -1f, flexW = -1f, flexH = -1f;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so on an object with both, a non-negative value
    /// here wins over the group's computed total.
    /// </summary>
    private int priority = 1;

    public bool ignoreLayout { get => ignore; set { if (ignore == value) return; ignore = value; SetDirty(); } }
    public float minWidth { get => minW; set => Set(ref minW, value); }
    public float minHeight { get => minH; set => Set(ref minH, value); }
    public float preferredWidth { get => prefW; set => Set(ref prefW, value); }
    public float preferredHeight { get => prefH; set => Set(ref prefH, value); }
    public float flexibleWidth { get => flexW; set => Set(ref flexW, value); }
    public float flexibleHeight { get => flexH; set => Set(ref flexH, value); }
    public int layoutPriority { get => priority; set { if (priority == value) return; priority = value; SetDirty(); } }

    /// <summary>
    /// Both passes are empty because the setters store the sizes directly and nothing has to be
    /// worked out before they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>
    /// Takes the backing field by reference so the six size setters share one path; writing the
    /// value already held returns early and costs no rebuild.
    /// </summary>
    private void Set(ref float field, float value)
    {
        if (field == value) return;
        field = value;
        SetDirty();
    }

    public override void OnEnable() => SetDirty();
    public override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        if (owner is null) return;
        // The group above reads these values; when switching off, mark it directly.
        var rt = (RectTransform)transform;
        LayoutRebuilder.MarkLayoutForRebuild(rt);
        if (rt.parent is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
    }
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of its layout elements, per axis.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode horizontal, vertical;

    public FitMode horizontalFit { get => horizontal; set { if (horizontal == value) return; horizontal = value; SetDirty(); } }
    public FitMode verticalFit { get => vertical; set { if (vertical == value) return; vertical = value; SetDirty(); } }

    public RectTransform rectTransform => (RectTransform)transform;

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        var mode = axis == 0 ? horizontal : vertical;
        if (mode == FitMode.Unconstrained) return;
        var rt = rectTransform;
        // The calculate pass for this axis has already run, so a group on this object has its
        // totals ready: with MinSize and a total minimum of 180, the rectangle becomes 180 long.
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on the enum numbering horizontal 0 and vertical 1, like the axis
        // arguments elsewhere in the layout code.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    public override void OnEnable() => SetDirty();
    /// <summary>
    /// Disabling restores no earlier size; the mark lets an active group on this object or above it
    /// lay out again.
    /// </summary>
    public override void OnDisable() => SetDirty();
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();

    private void SetDirty()
    {
        if (owner is null) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}

/// <summary>
/// Keeps its rectangle at <see cref="aspectRatio"/> (width over height): one side follows the other, or
/// the rectangle fits inside (or envelops) its parent, centred.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class AspectRatioFitter : UIBehaviour, ILayoutSelfController
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    private AspectMode mode = AspectMode.None;
    private float ratio = 1f;

    public AspectMode aspectMode { get => mode; set { if (mode == value) return; mode = value; SetDirty(); } }

    public float aspectRatio
    {
        get => ratio;
        set
        {
            // UpdateRect divides by the ratio, so 0 or -2 is stored as 0.001. Clamping before the
            // comparison means that setting 0 twice marks the layout once.
            value = MathF.Max(0.001f, value);
            if (ratio == value) return;
            ratio = value;
            SetDirty();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>
    /// Both passes recompute the rectangle because a parent group may set the driving side in
    /// either one: a height given in the vertical pass must still reach the width.
    /// </summary>
    public void SetLayoutHorizontal() => UpdateRect();
    public void SetLayoutVertical() => UpdateRect();

    private void UpdateRect()
    {
        if (!isActiveAndEnabled) return;
        var rt = rectTransform;
        switch (mode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, rt.rect.width / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, rt.rect.height * ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                // Without a rectangle as parent the size comes out as zero.
                var parentSize = rt.parent is RectTransform p ? p.rect.size : Vector2.Zero;
                var size = parentSize;
                bool fit = mode == AspectMode.FitInParent;
                // For a 200 by 100 parent and ratio 1, the test 100 < 200 is true: fitting takes
                // the width from the height (100 by 100), enveloping takes the height from the
                // width (200 by 200).
                if ((parentSize.Y * ratio < parentSize.X) == fit) size.X = parentSize.Y * ratio;
                else size.Y = parentSize.X / ratio;
                // The anchors span the parent, so the size is passed as a difference from it: 100
                // wide inside 200 gives -100.
                rt.SetLayout(Vector2.Zero, Vector2.One, Vector2.Zero, size - parentSize);
                break;
            }
        }
    }

    public override void OnEnable() => SetDirty();
    protected internal override void OnRectTransformDimensionsChange() => SetDirty();
    protected internal override void OnTransformParentChanged() => SetDirty();

    private void SetDirty()
    {
        // While disabled, a changed property is only stored; OnEnable marks the layout later.
        if (owner is null || !isActiveAndEnabled) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
