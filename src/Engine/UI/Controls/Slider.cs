/*
 * Turns a left press or drag into a number and shows that number through the anchors of a fill and
 * a handle. Pointer handlers pass through UpdateDrag, which measures a 0 to 1 position and assigns
 * normalizedValue; that goes on through value to Set, where the number is clamped, stored, drawn
 * and reported. The range and whole-number setters reuse Set, so a changed limit can also raise
 * onValueChanged. A press must come before its drags, because it decides the grab offset they
 * subtract.
 */
using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> (whole numbers if asked) chosen by
/// pressing or dragging along the slider: the fill rectangle's anchors (or a filled image's amount) and
/// the handle's anchors follow the normalized value. Pressing on the handle keeps the grab offset, so the
/// handle does not jump.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private RectTransform? fillRectValue;
    private RectTransform? handleRectValue;
    private Direction directionValue = Direction.LeftToRight;
    private float minValueField;
    private float maxValueField = 1f;
    private bool wholeNumbersValue;
    private float valueField;

    public PersistentEvent<float> onValueChanged = new();

    /// <summary>
    /// Local offset from the handle's centre to the grab point, rewritten by each accepted press
    /// and read by the drags that follow.
    /// </summary>
    [NonSerialized] private Vector2 grabOffset;

    public RectTransform? fillRect { get => fillRectValue; set { fillRectValue = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => handleRectValue; set { handleRectValue = value; UpdateVisuals(); } }

    public Direction direction
    {
        get => directionValue;
        set { if (directionValue == value) return; directionValue = value; UpdateVisuals(); }
    }

    public float minValue
    {
        get => minValueField;
        // Set returns early when the value still fits, yet its normalized place has moved, hence
        // the extra UpdateVisuals. With value 0.5 in 0 to 1, lowering the minimum to -1 moves the
        // normalized value from 0.5 to 0.75.
        set { if (minValueField == value) return; minValueField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public float maxValue
    {
        get => maxValueField;
        set { if (maxValueField == value) return; maxValueField = value; Set(valueField, true); UpdateVisuals(); }
    }

    public bool wholeNumbers
    {
        get => wholeNumbersValue;
        // Switching this on rounds the stored value, say 2.7 to 3, and notifies; switching it off
        // does not bring the fraction back.
        set { if (wholeNumbersValue == value) return; wholeNumbersValue = value; Set(valueField, true); UpdateVisuals(); }
    }

    public virtual float value
    {
        get => wholeNumbersValue ? MathF.Round(valueField) : valueField;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Swapped limits work too: from 10 to 0,
        // a value of 7.5 gives -2.5 / -10 = 0.25.
        get => maxValueField == minValueField ? 0f : Math.Clamp((value - minValueField) / (maxValueField - minValueField), 0f, 1f);
        set => this.value = minValueField + (maxValueField - minValueField) * value;
    }

    private float ClampValue(float input)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the limits are ordered
        // first.
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        float v = Math.Clamp(input, lo, hi);
        return wholeNumbersValue ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = ClampValue(input);
        if (valueField == v) return;
        valueField = v;
        // Drawn before the callback, so listeners find the fill and handle already placed.
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    private int axis => directionValue is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reverseValue => directionValue is Direction.RightToLeft or Direction.TopToBottom;

    public override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into range without notifying.
        Set(valueField, false);
        UpdateVisuals();
    }

    protected internal override void OnRectTransformDimensionsChange() => UpdateVisuals();

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        if (owner is null) return;
        int a = axis;
        float n = normalizedValue;
        if (fillRectValue is { } fill && fill.IsAlive)
        {
            // At 0.25 the fill spans 0 to 0.25 along the axis, or 0.75 to 1 when reversed. A
            // filled image keeps the full anchors and shows the amount itself.
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (fill.sceneObject.GetComponent<Image>() is { type: Image.Type.Filled } img)
                img.fillAmount = n;
            else if (reverseValue) SetAxis(ref aMin, a, 1f - n);
            else SetAxis(ref aMax, a, n);
            fill.anchorMin = aMin;
            fill.anchorMax = aMax;
        }
        if (handleRectValue is { } handle && handle.IsAlive)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            // Both handle anchors get this one point along the axis, and span 0 to 1 across it.
            float p = reverseValue ? 1f - n : n;
            SetAxis(ref aMin, a, p);
            SetAxis(ref aMax, a, p);
            handle.anchorMin = aMin;
            handle.anchorMax = aMax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The rectangle the pointer position is measured in: the handle's parent, else the fill's, else the slider.</summary>
    private RectTransform ClickRect =>
        handleRectValue?.parent as RectTransform ?? fillRectValue?.parent as RectTransform ?? rectTransform;

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    private void UpdateDrag(PointerEventData e, IUiCamera? cam)
    {
        var clickRect = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.position, cam, out var local)) return;
        var r = clickRect.rect;
        float size = Get(r.size, axis);
        if (size <= 0f) return;
        // Distance from the rectangle's minimum edge, less the grab offset, over its length: (60 -
        // 10) / 200 gives 0.25.
        float t = Math.Clamp((Get(local - r.position - grabOffset, axis)) / size, 0f, 1f);
        normalizedValue = reverseValue ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Cleared so that a press off the handle does not inherit the previous grab.
        grabOffset = Vector2.Zero;
        var cam = eventData.pressEventCamera;
        // A press on the handle only records the offset; the value waits for a drag. Elsewhere the
        // value jumps to the pointer at once.
        if (handleRectValue is { } h && h.IsAlive && RectTransformUtility.RectangleContainsScreenPoint(h, eventData.position, cam))
        {
            // Grabbed on the handle: keep the point of the handle under the finger.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(h, eventData.position, cam, out var inHandle))
                grabOffset = inHandle - h.rect.center;
        }
        else UpdateDrag(eventData, cam);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>
    /// The event system sets this flag to true on each press before calling here, so clearing it
    /// lets the drag begin without the minimum travel.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
