/*
 * Moves a content rectangle within a view in answer to drag and wheel events, and carries its
 * motion on frame by frame. The pointer handlers write the anchored position at once, while
 * LateUpdate adds spring-back and glide, measures drag speed and raises the change event. Both
 * rely on UpdateBounds, which expresses view and content in the view's local space, and on
 * CalculateOffset, which reads those boxes. The boxes must match the current anchored position
 * before an offset is taken, so code that moves the content refreshes them. Normalized positions
 * are derived from the same boxes, not stored.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>
/// Scrolls <see cref="content"/> inside <see cref="viewport"/> by dragging and by the wheel. Past the edges
/// content either springs back (elastic: stretched with a rubber-band resistance while dragged, then eased
/// back over about <see cref="elasticity"/> seconds), stops (clamped) or goes on (unrestricted). Released
/// with speed it glides on, slowing by <see cref="decelerationRate"/> per second. Runs on unscaled time.
/// <see cref="normalizedPosition"/> is 0 at the left/bottom edge and 1 at the right/top.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    public float elasticity = 0.1f;
    public bool inertia = true;
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public RectTransform? viewport;
    public PersistentEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// In anchored-position units per second. Drags feed it in LateUpdate, which also spends it on
    /// the glide after release.
    /// </summary>
    [NonSerialized] private Vector2 velocityValue;
    [NonSerialized] private bool draggingValue;
    /// <summary>
    /// Set by a wheel event and cleared at the end of LateUpdate, so it softens the spring only in
    /// the frame that scrolled.
    /// </summary>
    [NonSerialized] private bool scrolling;
    [NonSerialized] private Vector2 pointerStartLocalCursor;
    [NonSerialized] private Vector2 contentStartPosition;
    /// <summary>
    /// Both current boxes are in the view's local space; the prev pair holds what the last change
    /// event was based on.
    /// </summary>
    [NonSerialized] private Box viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    [NonSerialized] private Vector2 prevPosition;
    /// <summary>
    /// Scratch space shared by all instances: UpdateBounds fills it and reads it straight away, so
    /// nothing may rely on its contents later.
    /// </summary>
    [NonSerialized] private static readonly Vector3[] corners = new Vector3[4];

    private struct Box : IEquatable<Box>
    {
        public Vector2 min, max;
        public readonly Vector2 size => max - min;
        public readonly Vector2 center => (min + max) * 0.5f;
        public static Box FromCenter(Vector2 c, Vector2 s) => new() { min = c - s * 0.5f, max = c + s * 0.5f };
        /// <summary>
        /// Compares exactly, with no tolerance, so even a tiny change of bounds makes LateUpdate
        /// raise the event.
        /// </summary>
        public readonly bool Equals(Box o) => min == o.min && max == o.max;
        public override readonly bool Equals(object? obj) => obj is Box b && Equals(b);
        public override readonly int GetHashCode() => HashCode.Combine(min, max);
    }

    public RectTransform viewRect => viewport is { } v && v.IsAlive ? v : (RectTransform)transform;

    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    /// <summary>True while a drag moves the content.</summary>
    public bool dragging => draggingValue;

    public void StopMovement() => velocityValue = Vector2.Zero;

    // ---- pointer ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Pressing halts a running glide even if no drag follows.
        velocityValue = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        UpdateBounds();
        // If the pointer can't be mapped into the view, draggingValue stays false and OnDrag
        // ignores the rest of the gesture.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocalCursor)) return;
        contentStartPosition = content.anchoredPosition;
        draggingValue = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left as it is, so the next LateUpdate can glide on from it.
        draggingValue = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!draggingValue || eventData.button != PointerEventData.InputButton.Left || !IsActive() || content is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var localCursor)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than from the last event, so the resistance
        // applied below does not build up from one event to the next.
        var position = contentStartPosition + (localCursor - pointerStartLocalCursor);
        // The bounds describe the content where it is now, so the offset is asked for the step
        // from there, not from the drag's start.
        var offset = CalculateOffset(position - content.anchoredPosition);
        // This puts the content exactly on the edge; the elastic case then gives back part of the
        // overshoot. In a view 100 wide, 20 units too far right gives an offset of -20 and a
        // RubberDelta of about -9.9, so content ends 9.9 past the edge.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewBounds.size.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewBounds.size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || content is null) return;
        UpdateBounds();
        var delta = data.scrollDelta;
        // A wheel turned away from the user shows what is above: content moves down.
        delta.Y *= -1f;
        if (vertical && !horizontal)
        {
            // With one scroll axis, the stronger wheel direction drives it: (3, -1) scrolls a
            // vertical list by 3.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0f;
        }
        if (data.IsScrolling()) scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        // Only clamped content is held at the edge here; elastic content may overshoot and is
        // pulled back by LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---- motion ----

    public override void LateUpdate()
    {
        if (content is null || !content.IsAlive) return;
        // Pending layout has to run first, or the bounds would be measured from an outdated
        // content size.
        LayoutRebuilder.RebuildPending();
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so spring and glide wait until it ends. A zero dt, as when
        // time stands still, skips the step.
        if (dt > 0f && !draggingValue && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float vel = axis == 0 ? velocityValue.X : velocityValue.Y;
                float pos = axis == 0 ? position.X : position.Y;
                if (movementType == MovementType.Elastic && off != 0f)
                {
                    float smooth = scrolling ? elasticity * 3f : elasticity;
                    // The spring starts from the current velocity, so content released at speed
                    // runs into the edge smoothly instead of jerking back.
                    pos = Mathf.SmoothDamp(pos, pos + off, ref vel, smooth, float.PositiveInfinity, dt);
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 is down to 135 after one second, however many frames
                    // that took.
                    vel *= MathF.Pow(decelerationRate, dt);
                    // The decay alone would never reach zero, so speeds below 1 unit per second
                    // are cut off and the motion can end.
                    if (MathF.Abs(vel) < 1f) vel = 0f;
                    pos += vel * dt;
                }
                else vel = 0f;
                if (axis == 0) { position.X = pos; velocityValue.X = vel; }
                else { position.Y = pos; velocityValue.Y = vel; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (draggingValue && inertia && dt > 0f)
        {
            // prevPosition is where the content stood at the last LateUpdate, so this covers all
            // drag events since then. It must be read before UpdatePrevData below.
            var newVelocity = (content.anchoredPosition - prevPosition) / dt;
            // Smooths out uneven pointer input: at 60 frames per second each frame moves about a
            // sixth of the way to the new speed, and from 0.1 seconds per frame on it is taken
            // over whole.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!viewBounds.Equals(prevViewBounds) || !contentBounds.Equals(prevContentBounds) || content.anchoredPosition != prevPosition)
        {
            // Stored before the event is raised, so if a listener moves the content, the next
            // LateUpdate sees that as a new change.
            UpdatePrevData();
            onValueChanged.Invoke(normalizedPosition);
        }
        scrolling = false;
    }

    private void UpdatePrevData()
    {
        prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
    }

    public override void OnEnable()
    {
        UpdateBounds();
        // Makes the present state the baseline, so enabling alone does not raise onValueChanged.
        UpdatePrevData();
    }

    public override void OnDisable()
    {
        // Without this a control disabled in mid-drag would come back still dragging, or gliding
        // on.
        draggingValue = false;
        velocityValue = Vector2.Zero;
    }

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        // A locked axis keeps its current coordinate, whatever the caller worked out.
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position == current) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns an overshoot into the part of it that is shown, with the same sign. It grows ever more
    /// slowly and stays below the view size: in a view of 100, an overshoot of 20 shows 9.9 and one
    /// of 100 shows about 35.5. The lower bound on the divisor prevents division by zero in an
    /// empty view.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(1e-6f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    // ---- bounds ----

    protected void UpdateBounds()
    {
        var vr = viewRect.rect;
        viewBounds = Box.FromCenter(vr.center, vr.size);
        if (content is null || !content.IsAlive) { contentBounds = default; return; }
        content.GetWorldCorners(corners);
        var toLocal = viewRect.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Taking the minimum and maximum over all four corners gives an enclosing upright box
            // even when content is scaled or rotated against the view.
            var p = Vector3.Transform(corners[i], toLocal);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        var size = max - min;
        var center = (min + max) * 0.5f;
        // Content smaller than the view sits in the view by its pivot (top-left content stays at the top-left).
        var excess = viewBounds.size - size;
        var pivot = content.pivot;
        // Widens the box to the view, so content is never smaller than the view in later sums.
        // With pivot 0, content at 0..40 in a view of 0..100 has its center moved from 20 to 50,
        // giving 0..100: the left edge stays put.
        if (excess.X > 0f) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.size.X; }
        if (excess.Y > 0f) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.size.Y; }
        contentBounds = Box.FromCenter(center, size);
    }

    /// <summary>How far content moved by <paramref name="delta"/> would have to move back to stay inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min;
        var max = contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // UpdateBounds makes content at least as large as the view, so a gap opens on one side
            // at a time. Content at 0..300 moved by 20 in a view of 0..100 gives -20.
            if (min.X > viewBounds.min.X) offset.X = viewBounds.min.X - min.X;
            else if (max.X < viewBounds.max.X) offset.X = viewBounds.max.X - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < viewBounds.max.Y) offset.Y = viewBounds.max.Y - max.Y;
            else if (min.Y > viewBounds.min.Y) offset.Y = viewBounds.min.Y - min.Y;
        }
        return offset;
    }

    // ---- normalized position ----

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = contentBounds.size.X - viewBounds.size.X;
            // Nothing to scroll, so the division is avoided and the answer is one end or the
            // other.
            if (hidden <= 0.0001f) return viewBounds.min.X > contentBounds.min.X ? 1f : 0f;
            // Content at -50..250 behind a view of 0..100 hides 200 and gives 50 / 200 = 0.25.
            // Stretched past an edge, the result falls outside 0..1.
            return (viewBounds.min.X - contentBounds.min.X) / hidden;
        }
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            float hidden = contentBounds.size.Y - viewBounds.size.Y;
            if (hidden <= 0.0001f) return viewBounds.min.Y > contentBounds.min.Y ? 1f : 0f;
            return (viewBounds.min.Y - contentBounds.min.Y) / hidden;
        }
        set => SetNormalizedPosition(value, 1);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        LayoutRebuilder.RebuildPending();
        UpdateBounds();
        float hidden = axis == 0 ? contentBounds.size.X - viewBounds.size.X : contentBounds.size.Y - viewBounds.size.Y;
        float viewMin = axis == 0 ? viewBounds.min.X : viewBounds.min.Y;
        float contentMin = axis == 0 ? contentBounds.min.X : contentBounds.min.Y;
        // Inverts the getter: with 200 hidden and a view starting at 0, a value of 0.25 puts the
        // content's lower edge at -50. The value is not clamped.
        float targetMin = viewMin - value * hidden;
        var pos = content.anchoredPosition;
        float current = axis == 0 ? pos.X : pos.Y;
        float next = current + targetMin - contentMin;
        // Differences this small count as already there, and then the velocity is kept too.
        if (MathF.Abs(next - current) <= 0.01f) return;
        if (axis == 0) pos.X = next; else pos.Y = next;
        // Written directly, so an axis locked for dragging can still be placed from code.
        // Listeners hear of it from the next LateUpdate.
        content.anchoredPosition = pos;
        // Otherwise a running glide would carry the content away from the position just set.
        if (axis == 0) velocityValue.X = 0f; else velocityValue.Y = 0f;
        UpdateBounds();
    }
}
