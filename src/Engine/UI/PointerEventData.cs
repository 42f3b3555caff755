using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>Data of an interface event; a handler may mark it used.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => currentInputModule = eventSystem;

    /// <summary>The event system that sent the event (null for a hand-made one).</summary>
    public EventSystem? currentInputModule { get; }

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public SceneObject? selectedObject
    {
        get => currentInputModule?.currentSelected;
        set => currentInputModule?.SetSelected(value, this);
    }
}

/// <summary>What was hit by an interface raycast.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public Graphic? graphic;
    public BaseRaycaster? module;
    public float distance;
    /// <summary>Position in the order of drawing: higher is on top.</summary>
    public int depth;
    public int sortingOrder;
    /// <summary>Where the ray met the graphic, in world space, and the screen point it came from.</summary>
    public Vector3 worldPosition;
    public Vector2 screenPosition;
    public int index;

    public readonly bool isValid => sceneObject is not null && module is not null;

    public void Clear() => this = default;

    public override readonly string ToString() => sceneObject is null ? "(none)" : $"{sceneObject.name} (depth {depth}, order {sortingOrder})";
}

/// <summary>A pointer's state as the event system tracks it, passed to every pointer event.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int pointerId;
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 position;
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public InputButton button;
    public int clickCount;
    public float clickTime;
    public bool eligibleForClick;
    public bool dragging;
    public bool useDragThreshold = true;

    /// <summary>The object that received the press (its handler of the down or click event).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object hit at the press, whatever handled it.</summary>
    public SceneObject? rawPointerPress;
    public SceneObject? lastPress;
    public SceneObject? pointerDrag;
    public SceneObject? pointerEnter;
    public RaycastResult pointerCurrentRaycast;
    public RaycastResult pointerPressRaycast;
    /// <summary>Objects that received an enter and no exit yet, innermost first.</summary>
    public readonly List<SceneObject> hovered = new();

    /// <summary>True when the pointer is down this frame (tracked by the event system).</summary>
    public bool pressed { get; internal set; }

    /// <summary>The camera of the canvas hit at the press (null for overlay canvases).</summary>
    public IUiCamera? pressEventCamera => pointerPressRaycast.module?.eventCamera;

    /// <summary>The camera of the canvas under the pointer now.</summary>
    public IUiCamera? enterEventCamera => pointerCurrentRaycast.module?.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} (press {pointerPress?.name ?? "-"}, drag {pointerDrag?.name ?? "-"}, enter {pointerEnter?.name ?? "-"})";
}
