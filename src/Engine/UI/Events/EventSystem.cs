using Handheld.Engine.Hosting;
using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>
/// Turns pointers into interface events, once a frame before Update (phase BeforeUpdate). For each pointer:
/// a raycast over every enabled raycaster, topmost first (overlay canvases before camera canvases, then
/// higher camera depth, higher sorting order, later in draw order, nearer); enter and exit along the
/// hierarchy as the hovered object changes; on press, selection, then pointer-down bubbling to the nearest
/// handler (or the nearest click handler becomes the pressed object) and the potential drag; while held,
/// a move past <see cref="dragThreshold"/> begins a drag, which cancels the click (the pressed object gets
/// its pointer-up then when it is not the dragged one); on release, pointer-up to the pressed object, the
/// click when released over it and still eligible, drop and end of drag. The mouse is pointer 0 and hovers;
/// touches exist while down.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> systems = new();

    /// <summary>The event system that handles pointers (the last one enabled).</summary>
    public static EventSystem? current { get; set; }

    /// <summary>Where pointers come from: the input system unless replaced (tests); null means none.</summary>
    public static IPointerSource? pointerSource { get; set; } = InputPointerSource.Instance;

    /// <summary>Pixels a pointer must move before a drag begins, at the reference screen width (540 px).</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The reference width for the drag threshold: it grows with wider screens so it feels the same.</summary>
    public const float ReferenceScreenWidth = 540f;

    public bool sendNavigationEvents = true;

    /// <summary>Selected when the system starts.</summary>
    public SceneObject? firstSelected;

    [NonSerialized] private SceneObject? selected;
    [NonSerialized] private bool selecting;
    [NonSerialized] private readonly Dictionary<int, PointerEventData> pointerData = new();
    [NonSerialized] private readonly List<RaycastResult> raycastResults = new();
    [NonSerialized] private readonly List<int> vanished = new();
    [NonSerialized] private readonly HashSet<int> seenThisFrame = new();
    [NonSerialized] private PointerSample[] samples = new PointerSample[10];
    [NonSerialized] private int processedFrame = -1;

    /// <summary>The selected object (the control last pressed, or set by code).</summary>
    public SceneObject? currentSelected => selected is { } s && s.IsAlive ? s : null;

    public bool alreadySelecting => selecting;

    /// <summary>The drag threshold in pixels on the current screen.</summary>
    public float dragThreshold => pixelDragThreshold * MathF.Max(1f, Screen.width / ReferenceScreenWidth);

    internal static void ResetStatics()
    {
        systems.Clear();
        current = null;
        pointerSource = InputPointerSource.Instance;
        BaseRaycaster.ResetAll();
    }

    internal static void ProcessCurrent()
    {
        var es = current;
        if (es is not null && es.isActiveAndEnabled) es.Process();
    }

    public override void OnEnable()
    {
        UiSystem.Ensure();
        systems.Remove(this);
        systems.Add(this);
        current = this;
    }

    public override void OnDisable()
    {
        systems.Remove(this);
        // Let go of every pointer so no press or hover stays open on a disabled system.
        foreach (var data in pointerData.Values)
        {
            if (data.pressed) Release(data, null);
            EnterExit(data, null);
        }
        pointerData.Clear();
        if (ReferenceEquals(current, this)) current = systems.Count > 0 ? systems[^1] : null;
    }

    public override void Start()
    {
        if (firstSelected is not null) SetSelected(firstSelected);
    }

    // ---- selection ----

    /// <summary>Selects an object (deselecting the previous one); ignored while a selection is under way.</summary>
    public void SetSelected(SceneObject? target, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            Log.Warning("Attempting to select " + (target?.name ?? "nothing") + " while already selecting an object.", this);
            return;
        }
        if (ReferenceEquals(target, currentSelected)) return;
        selecting = true;
        try
        {
            var data = eventData ?? new BaseEventData(this);
            ExecuteEvents.Execute(currentSelected, data, ExecuteEvents.deselectHandler);
            selected = target;
            ExecuteEvents.Execute(target, data, ExecuteEvents.selectHandler);
        }
        finally { selecting = false; }
    }

    public void SetSelectedGameObject(SceneObject? target) => SetSelected(target);

    // ---- queries ----

    /// <summary>Every hit under the pointer, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var all = BaseRaycaster.All;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (!r.isActiveAndEnabled) continue;
            try { r.Raycast(eventData, raycastResults); }
            catch (Exception e) { Log.Exception(e, r); }
        }
        for (int i = 0; i < raycastResults.Count; i++)
        {
            var h = raycastResults[i];
            h.index = i;
            raycastResults[i] = h;
        }
        raycastResults.Sort(CompareHits);
    }

    private static int CompareHits(RaycastResult a, RaycastResult b)
    {
        var ca = a.module?.eventCamera;
        var cb = b.module?.eventCamera;
        // Overlays are on top of everything a camera draws.
        if ((ca is null) != (cb is null)) return ca is null ? -1 : 1;
        if (ca is not null && cb is not null && !ReferenceEquals(ca, cb) && ca.depth != cb.depth) return cb.depth.CompareTo(ca.depth);
        if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
        if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
        if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
        return a.index.CompareTo(b.index);
    }

    /// <summary>True when pointer <paramref name="pointerId"/> was over an interface object at the last event pass.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0) =>
        pointerData.TryGetValue(pointerId, out var d) && d.pointerCurrentRaycast.sceneObject is { } o && o.IsAlive;

    /// <summary>The tracked state of a pointer (null when unknown).</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointerData.TryGetValue(pointerId, out var d) ? d : null;

    // ---- the pass ----

    /// <summary>Handles this frame's pointers (once per frame; the frame loop calls it).</summary>
    public void Process()
    {
        if (processedFrame == Time.frameCount) return;
        processedFrame = Time.frameCount;
        UiSystem.UpdateCanvases();
        UiSystem.Walk();
        var source = pointerSource;
        int n = 0;
        if (source is not null)
        {
            while (true)
            {
                n = source.GetPointers(samples);
                if (n < samples.Length) break;
                Array.Resize(ref samples, samples.Length * 2);
            }
        }
        seenThisFrame.Clear();
        for (int i = 0; i < n; i++)
        {
            var s = samples[i];
            if (!seenThisFrame.Add(s.pointerId)) continue;
            ProcessPointer(s, source!);
        }
        // Pointers that disappeared while held are released where they were last seen.
        vanished.Clear();
        foreach (var kv in pointerData) if (!seenThisFrame.Contains(kv.Key)) vanished.Add(kv.Key);
        foreach (int id in vanished)
        {
            var data = pointerData[id];
            if (data.pressed) { data.pressed = false; Release(data, data.pointerCurrentRaycast.sceneObject); }
            EnterExit(data, null);
            pointerData.Remove(id);
        }
    }

    private void ProcessPointer(PointerSample s, IPointerSource source)
    {
        bool fresh = !pointerData.TryGetValue(s.pointerId, out var data);
        if (fresh)
        {
            data = new PointerEventData(this) { pointerId = s.pointerId, position = s.position };
            pointerData[s.pointerId] = data;
        }
        data!.Reset();
        bool wasPressed = data.pressed;
        data.delta = fresh ? Vector2.Zero : s.position - data.position;
        data.position = s.position;
        data.button = PointerEventData.InputButton.Left;
        data.scrollDelta = s.hovers || s.pointerId == 0 ? source.scrollDelta : Vector2.Zero;

        RaycastAll(data, raycastResults);
        data.pointerCurrentRaycast = raycastResults.Count > 0 ? raycastResults[0] : default;
        raycastResults.Clear();
        var hit = data.pointerCurrentRaycast.sceneObject;

        bool pressedNow = s.pressed && !wasPressed;
        bool releasedNow = !s.pressed && wasPressed;
        data.pressed = s.pressed;

        if (pressedNow)
        {
            EnterExit(data, hit);
            Press(data, hit);
        }
        else if (s.pressed)
        {
            Drag(data);
            EnterExit(data, hit);
        }
        else if (releasedNow)
        {
            if (s.canceled) data.eligibleForClick = false;
            Release(data, hit);
            EnterExit(data, s.hovers ? hit : null);
        }
        else EnterExit(data, s.hovers ? hit : null);

        if (data.scrollDelta.LengthSquared() > 0f && hit is not null)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(hit);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, data, ExecuteEvents.scrollHandler);
        }
    }

    private void Press(PointerEventData data, SceneObject? hit)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Selection first, so handlers of this press already see the pressed control selected.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectHandler is not null && selectHandler.GetComponent<Selectable>() is { } sel && sel.IsInteractable() && sel.navigation.mode != Navigation.Mode.None)
            SetSelected(selectHandler, data);
        else if (!ReferenceEquals(selectHandler, currentSelected))
            SetSelected(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler);
        pressed ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = Time.unscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.lastPress) && now - data.clickTime < 0.3f) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = hit;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag.IsAlive) return;
        if (!data.dragging)
        {
            float threshold = dragThreshold;
            bool past = !data.useDragThreshold || Vector2.DistanceSquared(data.pressPosition, data.position) >= threshold * threshold;
            if (!past) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            data.eligibleForClick = false;
            // A drag owned by another object ends the press of this one.
            if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.dragging && data.IsPointerMoving()) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private void Release(PointerEventData data, SceneObject? hit)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler) && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        if (data.dragging && hit is not null) ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.dropHandler);
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.lastPress = data.pointerPress;
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.dragging = false;
        data.pointerDrag = null;
    }

    /// <summary>Sends exits up from the old hovered object and enters up to the new one, stopping at their common parent.</summary>
    private static void EnterExit(PointerEventData data, SceneObject? target)
    {
        if (target is not null && !target.IsAlive) target = null;
        var old = data.pointerEnter;
        if (old is not null && !old.IsAlive) old = null;
        if (target is null || old is null)
        {
            // Exit everything, innermost first.
            for (var t = old?.transform; t is not null; t = t.parent)
                if (data.hovered.Remove(t.sceneObject)) ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerExitHandler);
            for (int i = 0; i < data.hovered.Count; i++) ExecuteEvents.Execute(data.hovered[i], data, ExecuteEvents.pointerExitHandler);
            data.hovered.Clear();
            if (target is null) { data.pointerEnter = null; return; }
            old = null;
        }
        if (ReferenceEquals(old, target) && data.hovered.Count > 0) return;
        var common = CommonRoot(old, target);
        if (old is not null)
        {
            for (var t = old.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.sceneObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t is not null && !ReferenceEquals(t, common); t = t.parent)
        {
            ExecuteEvents.Execute(t.sceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.sceneObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.transform; x is not null; x = x.parent)
            for (var y = b.transform; y is not null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }
}
