/*
 * Gives controls their interactive state and the look that goes with it. Pointer, selection and
 * canvas-group events only update flags or drop a cached answer; currentSelectionState then
 * derives one state from them, and DoStateTransition shows it as a tint or a sprite. Whether
 * groups above permit interaction is found by walking up the hierarchy and cached against global
 * version counters. Subclasses that override the event or lifecycle methods need to call the base
 * versions, or the flags and the look fall out of step.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>The tint of a control in each of its states, and how fast it changes.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    /// <summary>
    /// The starting point for custom blocks: a zeroed struct would have a colorMultiplier of 0,
    /// which scales the tints away.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.FromBytes(255, 255, 255),
        highlightedColor = Color.FromBytes(245, 245, 245),
        pressedColor = Color.FromBytes(200, 200, 200),
        selectedColor = Color.FromBytes(245, 245, 245),
        disabledColor = Color.FromBytes(200, 200, 200, 128),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };

    public readonly bool Equals(ColorBlock o) =>
        normalColor == o.normalColor && highlightedColor == o.highlightedColor && pressedColor == o.pressedColor &&
        selectedColor == o.selectedColor && disabledColor == o.disabledColor && colorMultiplier == o.colorMultiplier && fadeDuration == o.fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock c && Equals(c);
    /// <summary>
    /// Uses only some of the compared fields. Equal blocks still hash alike; blocks that differ
    /// only in the others merely collide.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(normalColor, pressedColor, disabledColor, fadeDuration);
}

/// <summary>Sprites a sprite-swap control shows in its states (null: the image's own sprite).</summary>
[Serializable]
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? selectedSprite;
    public Sprite? disabledSprite;
}

/// <summary>How a control takes part in keyboard navigation; only its mode matters here (None: never selected).</summary>
[Serializable]
public struct Navigation
{
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    public Mode mode;

    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}

/// <summary>
/// Base of the controls: interactable (also off when a canvas group above is not interactable), a state
/// (normal, highlighted, pressed, selected, disabled) driven by pointer and selection events, and a
/// transition that tints <see cref="targetGraphic"/> or swaps the sprite of its image.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap, Animation }

    protected enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    private bool interactableValue = true;
    private Transition transitionValue = Transition.ColorTint;
    private ColorBlock colorsValue = ColorBlock.defaultColorBlock;
    private SpriteState spriteStateValue;
    private Graphic? targetGraphicValue;
    private Navigation navigationValue = Navigation.defaultNavigation;

    /// <summary>
    /// Raw input flags, kept even while the control is not interactable; currentSelectionState
    /// decides which of them shows.
    /// </summary>
    [NonSerialized] private bool pointerInside, pointerDown, hasSelection;
    /// <summary>
    /// The version stamp groupsAllow was worked out for; -1 marks it as stale.
    /// </summary>
    [NonSerialized] private int groupCacheVersion = -1;
    [NonSerialized] private bool groupsAllow = true;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            // Setting the same value again has no effect, so subclasses get OnInteractableChanged
            // only for real changes.
            if (interactableValue == value) return;
            interactableValue = value;
            // A control switched off gives up the selection if it holds it; a selection held by
            // another object is left alone.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelected, owner)) es.SetSelected(null);
            // The hook runs after the value is stored and before the look changes, so an override
            // already reads the new value.
            OnInteractableChanged();
            DoStateTransition(currentSelectionState, false);
        }
    }

    public Transition transition
    {
        get => transitionValue;
        // Changes to the appearance settings apply at once, without a fade.
        set { if (transitionValue == value) return; transitionValue = value; DoStateTransition(currentSelectionState, true); }
    }

    public ColorBlock colors
    {
        get => colorsValue;
        set { colorsValue = value; DoStateTransition(currentSelectionState, true); }
    }

    public SpriteState spriteState
    {
        get => spriteStateValue;
        set { spriteStateValue = value; DoStateTransition(currentSelectionState, true); }
    }

    public Navigation navigation
    {
        get => navigationValue;
        set => navigationValue = value;
    }

    public Graphic? targetGraphic
    {
        get => targetGraphicValue;
        // Reapplies the current state so that a newly assigned graphic does not wait for the next
        // event to get its look.
        set { targetGraphicValue = value; DoStateTransition(currentSelectionState, true); }
    }

    /// <summary>The target graphic as an image (for sprite swaps), if it is one.</summary>
    public Image? image
    {
        get => targetGraphicValue as Image;
        // Goes through targetGraphic so the new image takes on the current state's look.
        set => targetGraphic = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    protected bool isPointerInside => pointerInside;
    protected bool isPointerDown => pointerDown;

    /// <summary>Interactable itself and allowed by every canvas group above.</summary>
    public virtual bool IsInteractable() => interactableValue && GroupsAllowInteraction();

    private bool GroupsAllowInteraction()
    {
        // The stamp combines both counters, so a change to a group's settings or to the hierarchy
        // leads to a new walk. With group version 3 and hierarchy version 2 it is 3 + 2 * 7919 =
        // 15841.
        if (groupCacheVersion == UiSystem.groupVersion + UiSystem.hierarchyVersion * 7919) return groupsAllow;
        groupCacheVersion = UiSystem.groupVersion + UiSystem.hierarchyVersion * 7919;
        groupsAllow = true;
        // Starts at the control itself, so a group on the same object counts as well.
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var g = t.sceneObject.GetComponent<CanvasGroup>();
            // A disabled group neither blocks nor shields from the groups above it.
            if (g is null || !g.isActiveAndEnabled) continue;
            // Tested before ignoreParentGroups: a group that ignores its parents can still block
            // by its own setting.
            if (!g.interactable) { groupsAllow = false; break; }
            if (g.ignoreParentGroups) break;
        }
        return groupsAllow;
    }

    /// <summary>
    /// The order of the tests is the priority. After a click with the pointer still over the
    /// control, Selected wins over Highlighted; with the button held, Pressed remains even when the
    /// pointer slides off, because leaving clears only pointerInside.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public override void Awake()
    {
        // Only fills a gap: a target that was already assigned is kept.
        targetGraphicValue ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        // OnDisable cleared the flag without touching the event system, so the selection is read
        // back from there.
        if (EventSystem.current is { } es && ReferenceEquals(es.currentSelected, owner)) hasSelection = true;
        DoStateTransition(currentSelectionState, true);
    }

    public override void OnDisable()
    {
        pointerInside = pointerDown = hasSelection = false;
        // Back to the normal look at once, so a control shown again does not start pressed.
        if (transitionValue == Transition.ColorTint && targetGraphicValue is { } g && g.IsAlive) g.CrossFadeColor(Color.white, 0f, true, true);
        if (transitionValue == Transition.SpriteSwap && image is { } img && img.IsAlive) img.overrideSprite = null;
    }

    protected internal override void OnCanvasGroupChanged()
    {
        // Forces a fresh walk up the groups before the state is derived on the next line.
        groupCacheVersion = -1;
        DoStateTransition(currentSelectionState, false);
    }

    protected virtual void OnInteractableChanged() { }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // Setters may run before the control is attached or while it is inactive; the look is then
        // left alone, and OnEnable applies the current state later.
        if (owner is null || !isActiveAndEnabled) return;
        switch (transitionValue)
        {
            case Transition.ColorTint:
            {
                var c = state switch
                {
                    SelectionState.Highlighted => colorsValue.highlightedColor,
                    SelectionState.Pressed => colorsValue.pressedColor,
                    SelectionState.Selected => colorsValue.selectedColor,
                    SelectionState.Disabled => colorsValue.disabledColor,
                    _ => colorsValue.normalColor,
                };
                // The target can be destroyed separately from the control, so it is checked before
                // each use.
                if (targetGraphicValue is { } g && g.IsAlive)
                    g.CrossFadeColor(c * colorsValue.colorMultiplier, instant ? 0f : colorsValue.fadeDuration, true, true);
                break;
            }
            case Transition.SpriteSwap:
            {
                if (image is not { } img || !img.IsAlive) break;
                // Null brings back the image's own sprite, which covers both the normal state and
                // states with no sprite assigned.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteStateValue.highlightedSprite,
                    SelectionState.Pressed => spriteStateValue.pressedSprite,
                    SelectionState.Selected => spriteStateValue.selectedSprite,
                    SelectionState.Disabled => spriteStateValue.disabledSprite,
                    _ => null,
                };
                break;
            }
        }
    }

    private void Evaluate() => DoStateTransition(currentSelectionState, false);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection comes before the pressed flag, so if selecting triggers a transition of its
        // own, the Pressed look still comes last.
        if (IsInteractable() && navigationValue.mode != Navigation.Mode.None && EventSystem.current is { } es) es.SetSelected(owner, eventData);
        // Recorded even when the control is not interactable: it shows Disabled for now, but turns
        // Pressed if it is enabled while the button is held.
        pointerDown = true;
        Evaluate();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The look falls back to Selected, Highlighted or Normal, depending on the remaining
        // flags.
        pointerDown = false;
        Evaluate();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        Evaluate();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        Evaluate();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        // Mirrors the event system's selection so the state can be derived without asking it each
        // time.
        hasSelection = true;
        Evaluate();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        Evaluate();
    }

    /// <summary>Selects this control through the current event system.</summary>
    public virtual void Select()
    {
        // Does nothing without an event system, or while a selection change is already under way,
        // so a call from a selection handler does not start a nested one.
        if (EventSystem.current is not { } es || es.alreadySelecting) return;
        es.SetSelected(owner);
    }

    /// <summary>True while the control is pressed (for subclasses and feedback effects).</summary>
    protected bool IsPressed() => isActiveAndEnabled && pointerDown;
}
