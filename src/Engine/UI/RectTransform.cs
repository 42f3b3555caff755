using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>
/// A transform that places its object as a rectangle inside its parent's rectangle: anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position (from the anchor reference point to the
/// pivot) and a size delta (size minus the anchored span). The local position follows: whenever the parent's
/// rectangle changes, children move so their anchored positions stay. Setting the local position directly
/// moves the anchored position with it.
/// </summary>
public class RectTransform : Transform, ICloneCallback
{
    public enum Edge { Left, Right, Top, Bottom }

    public enum Axis { Horizontal, Vertical }

    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 sizeDeltaValue = new(100f, 100f);
    // The point of the parent's rectangle the anchored position is measured from, as last applied.
    private Vector2 anchorReference;
    [NonSerialized] private Rect rectValue = new(-50f, -50f, 100f, 100f);
    [NonSerialized] private Transform? lastParent;

    /// <summary>Bumped whenever the rectangle (size or pivot) changes.</summary>
    [NonSerialized] internal int rectVersion;

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { if (anchorMinValue == value) return; anchorMinValue = value; Reanchor(); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { if (anchorMaxValue == value) return; anchorMaxValue = value; Reanchor(); }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { if (pivotValue == value) return; pivotValue = value; Reanchor(); }
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { if (sizeDeltaValue == value) return; sizeDeltaValue = value; Reanchor(); }
    }

    public Vector2 anchoredPosition
    {
        get { var p = localPosition; return new Vector2(p.X - anchorReference.X, p.Y - anchorReference.Y); }
        set
        {
            var p = localPosition;
            var target = new Vector3(anchorReference.X + value.X, anchorReference.Y + value.Y, p.Z);
            if (target != p) localPosition = target;
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set => localPosition = new Vector3(anchorReference.X + value.X, anchorReference.Y + value.Y, value.Z);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var offset = value - offsetMin;
            var pos = anchoredPosition;
            sizeDeltaValue -= offset;
            anchorReference = ComputeAnchorReference();
            anchoredPosition = pos + offset * (Vector2.One - pivotValue);
            RecomputeRect();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var offset = value - offsetMax;
            var pos = anchoredPosition;
            sizeDeltaValue += offset;
            anchorReference = ComputeAnchorReference();
            anchoredPosition = pos + offset * pivotValue;
            RecomputeRect();
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect => rectValue;

    /// <summary>The parent's rectangle when the parent is a rect transform, else a zero one.</summary>
    private Rect ParentRect => parent is RectTransform p ? p.rectValue : default;

    private Vector2 ComputeAnchorReference()
    {
        var pr = ParentRect;
        var a = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
    }

    private Rect ComputeRect()
    {
        var pr = ParentRect;
        var span = anchorMaxValue - anchorMinValue;
        var size = new Vector2(pr.width * span.X + sizeDeltaValue.X, pr.height * span.Y + sizeDeltaValue.Y);
        return new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Anchors, pivot or size changed: keep the anchored position, move to the new reference.</summary>
    private void Reanchor()
    {
        var pos = anchoredPosition;
        anchorReference = ComputeAnchorReference();
        anchoredPosition = pos;
        RecomputeRect();
    }

    /// <summary>The parent's rectangle changed.</summary>
    private void ParentRectChanged()
    {
        var pos = anchoredPosition;
        anchorReference = ComputeAnchorReference();
        anchoredPosition = pos;
        RecomputeRect();
    }

    private void RecomputeRect()
    {
        var r = ComputeRect();
        if (r == rectValue) return;
        rectValue = r;
        rectVersion++;
        for (int i = 0; i < children.Count; i++)
            if (children[i] is RectTransform c) c.ParentRectChanged();
        if (owner is null) return;
        UIBehaviour.Broadcast(owner, UiNotice.Dimensions);
        LayoutRebuilder.NotifySizeChanged(this);
    }

    internal override void OnAttached()
    {
        lastParent = parent;
        anchorReference = ComputeAnchorReference();
        rectValue = ComputeRect();
        if (parent is RectTransform p) LayoutRebuilder.NotifyChildrenChanged(p);
    }

    /// <summary>A copy gets its fields after it was attached: its rectangle is computed again from them.</summary>
    void ICloneCallback.OnCloned(Component source)
    {
        lastParent = parent;
        rectValue = ComputeRect();
        rectVersion++;
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        var old = lastParent;
        lastParent = parent;
        if (worldPositionStays)
        {
            // The transform kept the world pose: the anchored position follows from the new reference.
            anchorReference = ComputeAnchorReference();
            RecomputeRect();
        }
        else ParentRectChanged();
        if (owner is null) return;
        UIBehaviour.Broadcast(owner, UiNotice.Parent);
        UiSystem.NotifyHierarchyChanged(this);
        if (old is RectTransform o && o.IsAlive) LayoutRebuilder.NotifyChildrenChanged(o);
        if (parent is RectTransform n) LayoutRebuilder.NotifyChildrenChanged(n);
    }

    protected override void OnChildrenReordered()
    {
        if (owner is not null) UIBehaviour.Broadcast(owner, UiNotice.Children);
        LayoutRebuilder.NotifyChildrenChanged(this);
    }

    internal override void OnOwnerActivation(bool active)
    {
        if (parent is RectTransform p) LayoutRebuilder.NotifyChildrenChanged(p);
    }

    internal override void OnObjectDestroyed()
    {
        if (lastParent is RectTransform p && p.IsAlive) LayoutRebuilder.NotifyChildrenChanged(p);
    }

    // ---- sizing helpers ----

    /// <summary>Makes the rectangle <paramref name="size"/> long on an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var pr = ParentRect;
        float parentSize = i == 0 ? pr.width : pr.height;
        float span = i == 0 ? anchorMaxValue.X - anchorMinValue.X : anchorMaxValue.Y - anchorMinValue.Y;
        var sd = sizeDeltaValue;
        if (i == 0) sd.X = size - parentSize * span; else sd.Y = size - parentSize * span;
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of the parent, <paramref name="inset"/> from it and <paramref name="size"/> long.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var pos = anchoredPosition;
        var sd = sizeDeltaValue;
        var amin = anchorMinValue;
        var amax = anchorMaxValue;
        float pv = axis == 0 ? pivotValue.X : pivotValue.Y;
        float p = end ? -inset - size * (1f - pv) : inset + size * pv;
        if (axis == 0) { amin.X = amax.X = anchor; sd.X = size; pos.X = p; }
        else { amin.Y = amax.Y = anchor; sd.Y = size; pos.Y = p; }
        anchorMinValue = amin;
        anchorMaxValue = amax;
        sizeDeltaValue = sd;
        anchorReference = ComputeAnchorReference();
        anchoredPosition = pos;
        RecomputeRect();
    }

    /// <summary>Sets anchors, pivot, position and size at once (layout groups place children with it).</summary>
    internal void SetLayout(Vector2 aMin, Vector2 aMax, Vector2 anchored, Vector2 size)
    {
        anchorMinValue = aMin;
        anchorMaxValue = aMax;
        sizeDeltaValue = size;
        anchorReference = ComputeAnchorReference();
        anchoredPosition = anchored;
        RecomputeRect();
    }

    // ---- corners ----

    /// <summary>The corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rectValue;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    public void GetLocalCorners(Vector3[] corners) => GetLocalCorners(corners.AsSpan());

    /// <summary>The corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Re-reads the parent's rectangle (after the parent was resized outside the usual setters).</summary>
    public void ForceUpdateRectTransforms() => ParentRectChanged();
}
