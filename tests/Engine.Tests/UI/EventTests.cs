/*
 * Checks which object receives a pointer event, in what order the events arrive, and when a press
 * still counts as a click. The tests place Box rectangles that carry a Recorder, drive pointers
 * through Tap, pointer.Set or a scripted input, and compare the shared log with the expected
 * sequence. The log is static and shared by the recorders in the scene, so the constructor empties
 * it before each test. Pointer changes are delivered by the next Step.
 */
using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class EventTests : UiTest
{
    /// <summary>Writes every pointer event it gets into a shared log as "name:event".</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
    {
        public static readonly List<string> log = new();
        /// <summary>
        /// Holds one entry for each press a recorder receives, in order of arrival, with null when
        /// nothing was selected at that moment. The index is therefore the number of the press, not
        /// of the object.
        /// </summary>
        public static readonly List<SceneObject?> selectedAtDown = new();
        private void Add(string e) => log.Add(name + ":" + e);
        public void OnPointerDown(PointerEventData d) { Add("down"); selectedAtDown.Add(EventSystem.current?.currentSelected); }
        public void OnPointerUp(PointerEventData d) => Add("up");
        public void OnPointerClick(PointerEventData d) => Add("click");
        public void OnPointerEnter(PointerEventData d) => Add("enter");
        public void OnPointerExit(PointerEventData d) => Add("exit");
        public void OnBeginDrag(PointerEventData d) => Add("begin");
        public void OnDrag(PointerEventData d) => Add("drag");
        public void OnEndDrag(PointerEventData d) => Add("end");
        public void OnScroll(PointerEventData d) => Add("scroll");
    }

    /// <summary>Only a click handler: it becomes the pressed object without handling the press.</summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int clicks;
        public void OnPointerClick(PointerEventData d) => clicks++;
    }

    /// <summary>Accepts hits only in its left half.</summary>
    private sealed class LeftHalf : Behaviour, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, IUiCamera? eventCamera)
        {
            // The local point is measured from the rectangle's pivot, so a negative X means the
            // left half when the pivot is in the centre.
            RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)transform, screenPoint, eventCamera, out var local);
            return local.X < 0f;
        }
    }

    public EventTests()
    {
        // Static lists outlive the test instance, so events of an earlier test would otherwise
        // show up in this one.
        Recorder.log.Clear();
        Recorder.selectedAtDown.Clear();
        MakeEventSystem();
    }

    /// <summary>
    /// Image makes the box a target for raycasts and Recorder logs what arrives. Extra components
    /// are added after these two.
    /// </summary>
    private static RectTransform Box(string name, Transform parent, Vector2 at, Vector2 size, params Type[] extra)
    {
        var types = new List<Type> { typeof(Image), typeof(Recorder) };
        types.AddRange(extra);
        return Rect(name, parent, at, size, types.ToArray());
    }

    private static string Log() => string.Join(" ", Recorder.log);

    [Fact]
    public void The_topmost_target_gets_the_press_and_a_target_that_is_not_a_raycast_target_lets_it_through()
    {
        var canvas = MakeCanvas();
        Box("Back", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        // A later sibling lies on top, so Front covers the middle of Back. Back logs nothing in
        // the first tap, not even an enter, because it is a sibling and not a parent of Front.
        var front = Box("Front", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        Tap(At(0, 0));
        Assert.Equal("Front:enter Front:down Front:up Front:click Front:exit", Log());

        Recorder.log.Clear();
        front.GetComponent<Image>()!.raycastTarget = false;
        Tap(At(0, 0));
        Assert.Equal("Back:enter Back:down Back:up Back:click Back:exit", Log());
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_hit_first_and_one_without_a_raycaster_not_at_all()
    {
        var low = MakeCanvas("Low", sortingOrder: 0);
        var high = MakeCanvas("High", sortingOrder: 3);
        var hud = MakeCanvas("Hud", sortingOrder: 9, raycaster: false);
        // The box on High is made before the one on Low, so creation order cannot explain the
        // result. Hud has the highest order of all, yet it lets the tap through because it has no
        // raycaster.
        Box("OnHigh", high.transform, Vector2.Zero, new Vector2(100, 100));
        Box("OnLow", low.transform, Vector2.Zero, new Vector2(100, 100));
        Box("OnHud", hud.transform, Vector2.Zero, new Vector2(100, 100));
        Tap(At(0, 0));
        Assert.Contains("OnHigh:click", Recorder.log);
        Assert.DoesNotContain(Recorder.log, e => e.StartsWith("OnLow") || e.StartsWith("OnHud"));
    }

    [Theory]
    [InlineData(true, "Cover")]
    [InlineData(false, "Button")]
    public void A_canvas_group_that_blocks_raycasts_hides_what_is_under_it(bool blocks, string expectedPressed)
    {
        var canvas = MakeCanvas();
        Box("Button", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        // Cover is the later sibling and larger than the button, so it would take the tap at (10,
        // 10) by default. With blocking off, its group also removes its own image from the raycast
        // and the press falls through to Button.
        var cover = Box("Cover", canvas.transform, Vector2.Zero, new Vector2(300, 300), typeof(CanvasGroup));
        cover.GetComponent<CanvasGroup>()!.blocksRaycasts = blocks;
        Tap(At(10, 10));
        Assert.Contains(expectedPressed + ":down", Recorder.log);
        Assert.Single(Recorder.log, e => e.EndsWith(":down"));
    }

    [Fact]
    public void A_group_that_ignores_parent_groups_takes_hits_inside_a_non_blocking_group()
    {
        var canvas = MakeCanvas();
        var outer = Rect("Outer", canvas.transform, Vector2.Zero, new Vector2(400, 400), typeof(CanvasGroup));
        outer.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        var inner = Box("Inner", outer, Vector2.Zero, new Vector2(100, 100), typeof(CanvasGroup));
        // This cuts Inner off from the outer group, so only its own group decides, and that one
        // blocks by default. Inner spans -50 to 50 and Blocked 125 to 175, so the two taps test
        // them separately.
        inner.GetComponent<CanvasGroup>()!.ignoreParentGroups = true;
        Box("Blocked", outer, new Vector2(150, 0), new Vector2(50, 50));
        Tap(At(0, 0));
        Tap(At(150, 0));
        Assert.Contains("Inner:down", Recorder.log);
        Assert.DoesNotContain("Blocked:down", Recorder.log);
    }

    [Fact]
    public void Raycast_filters_and_rect_masks_refuse_points()
    {
        var canvas = MakeCanvas();
        // Half spans x from -50 to 50, and its filter accepts the tap at -20 and refuses the one
        // at 20.
        Box("Half", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(LeftHalf));
        var mask = Rect("Mask", canvas.transform, new Vector2(0, 300), new Vector2(100, 100), typeof(RectMask2D));
        // Big reaches from -200 to 200 but the mask shows -50 to 50 of it. The tap at 30 is inside
        // both, and the one at 150 hits the child's rectangle but not the mask.
        Box("Big", mask, Vector2.Zero, new Vector2(400, 100));
        Tap(At(-20, 0));
        Tap(At(20, 0));
        Tap(At(30, 300)); // inside the mask
        Tap(At(150, 300)); // on the child, outside the mask
        Assert.Equal(new[] { "Half:down", "Big:down" }, Recorder.log.Where(e => e.EndsWith(":down")).ToArray());
    }

    [Fact]
    public void A_press_bubbles_up_to_the_nearest_handler_and_a_click_handler_alone_becomes_the_pressed_object()
    {
        var canvas = MakeCanvas();
        var parent = Box("Parent", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        // Child takes the raycast but has no handler, so the events go up to Parent, and the log
        // reads as if Parent itself had been hit.
        Rect("Child", parent, Vector2.Zero, new Vector2(50, 50), typeof(Image));
        var clickOnly = Rect("ClickOnly", canvas.transform, new Vector2(0, 300), new Vector2(50, 50), typeof(Image), typeof(ClickOnly)).GetComponent<ClickOnly>()!;
        Tap(At(0, 0));
        Assert.Equal("Parent:enter Parent:down Parent:up Parent:click Parent:exit", Log());
        // The object has no press handler, so the click can arrive only if the click handler alone
        // is enough to make it the pressed object.
        Tap(At(0, 300));
        Assert.Equal(1, clickOnly.clicks);
    }

    [Fact]
    public void A_drag_past_the_threshold_cancels_the_click_and_sends_drag_events()
    {
        var canvas = MakeCanvas();
        Box("Thing", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        var es = EventSystem.current!;
        float threshold = es.dragThreshold;
        // On the 1080-pixel-wide test screen this is 20 pixels, so the moves below go to 19, 25
        // and 50.
        Assert.Equal(10f * ScreenW / 540f, threshold); // 10 px at the 540 px reference, scaled with the screen

        pointer.Set(0, At(0, 0), true);
        Step();
        pointer.Set(0, At(threshold - 1, 0), true); // not yet a drag
        Step();
        Assert.DoesNotContain("Thing:begin", Recorder.log);
        // Crossing the threshold sends the begin and the first drag in the same step; the next
        // move adds the second drag. The box reaches 200 units to either side, so the pointer
        // stays on it and the click is lost to the drag, not to leaving the box.
        pointer.Set(0, At(threshold + 5, 0), true);
        Step();
        pointer.Set(0, At(threshold + 30, 0), true);
        Step();
        pointer.Release();
        Step();
        // The up comes before the end of the drag. An exit is stripped from the log because the
        // pointer is released but not removed, and this test leaves open whether one is reported.
        Assert.Equal("Thing:enter Thing:down Thing:begin Thing:drag Thing:drag Thing:up Thing:end", Log().Replace(" Thing:exit", ""));
        Assert.DoesNotContain("Thing:click", Recorder.log);
    }

    [Fact]
    public void A_drag_owned_by_a_parent_ends_the_press_of_the_child_at_once()
    {
        var canvas = MakeCanvas();
        var scroller = Rect("Scroller", canvas.transform, Vector2.Zero, new Vector2(400, 400), typeof(Image), typeof(ScrollRect));
        scroller.GetComponent<ScrollRect>()!.content = Rect("Content", scroller, Vector2.Zero, new Vector2(400, 1000));
        // The button is a child of the scroller, not of its content, so it stays in place while
        // the content scrolls. It handles presses but not drags, which go to the ScrollRect above
        // it.
        var button = Rect("Button", scroller, Vector2.Zero, new Vector2(100, 100), typeof(Image), typeof(Button)).GetComponent<Button>()!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        pointer.Set(0, At(0, 0), true);
        Step();
        Assert.Same(button.sceneObject, EventSystem.current!.GetPointerData(0)!.pointerPress);
        // A move of 100 is well past the threshold, so the ScrollRect takes the drag and the
        // button loses its press in this same step.
        pointer.Set(0, At(0, 100), true);
        Step();
        Assert.Null(EventSystem.current!.GetPointerData(0)!.pointerPress);
        // The pointer returns to the button before the release. A click decided just by where the
        // pointer ends up would fire here; the lost press prevents it.
        pointer.Set(0, At(0, 0), true);
        Step();
        pointer.Release();
        Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Enter_and_exit_follow_a_hovering_mouse_through_the_hierarchy()
    {
        var canvas = MakeCanvas();
        var panel = Box("Panel", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        Box("A", panel, new Vector2(-100, 0), new Vector2(100, 100));
        Box("B", panel, new Vector2(100, 0), new Vector2(100, 100));
        // Moves the pointer without pressing and steps at once, so each stop produces its own
        // enter and exit events.
        void MoveTo(float x) { pointer.Set(0, At(x, 0), false, hovers: true); Step(); }
        MoveTo(-100);
        MoveTo(0);
        MoveTo(100);
        MoveTo(1000);
        // The stops are A, the bare panel between the boxes, B, and a point outside. Entering and
        // leaving both run from the child to the parent, and Panel is entered once and left once
        // because moving among its children does not leave it.
        Assert.Equal("A:enter Panel:enter A:exit B:enter B:exit Panel:exit", Log());
    }

    [Fact]
    public void A_synthetic_pointer_up_reaches_the_handlers_of_an_object()
    {
        var canvas = MakeCanvas();
        var box = Box("Pad", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        Assert.True(ExecuteEvents.Execute(box.sceneObject, data, ExecuteEvents.pointerUpHandler));
        Assert.Equal("Pad:up", Log());
        // The result tells whether a handler ran. The canvas has none of its own, and the call
        // does not look for one in its children, so Pad is not reached.
        Assert.False(ExecuteEvents.Execute(canvas.sceneObject, data, ExecuteEvents.pointerUpHandler));
        // A disabled handler gets nothing.
        box.GetComponent<Recorder>()!.enabled = false;
        Assert.False(ExecuteEvents.Execute(box.sceneObject, data, ExecuteEvents.pointerUpHandler));
    }

    [Fact]
    public void A_pressed_control_is_selected_before_its_press_handlers_run()
    {
        var canvas = MakeCanvas();
        // The recorder comes before the button on the object, so the button's own press comes second.
        var pad = Rect("Pad", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(Image), typeof(Recorder), typeof(Button));
        var other = Rect("Other", canvas.transform, new Vector2(300, 0), new Vector2(100, 100), typeof(Image), typeof(Recorder));
        Tap(At(0, 0));
        // Recorder handles the press before Button does. If the button selected itself in its own
        // press handler, this entry would still be null, so the selection has to be made before
        // any handler runs.
        Assert.Same(pad.sceneObject, Recorder.selectedAtDown[0]);
        Assert.Same(pad.sceneObject, EventSystem.current!.currentSelected);
        Tap(At(300, 0));
        // Other has no selectable control, so pressing it clears the selection, again before its
        // handler is called.
        Assert.Null(Recorder.selectedAtDown[1]);
        Assert.Null(EventSystem.current!.currentSelected);
        Assert.NotNull(other);
    }

    [Fact]
    public void Two_touches_press_two_objects_independently()
    {
        var canvas = MakeCanvas();
        Box("Left", canvas.transform, new Vector2(-200, 0), new Vector2(100, 100));
        Box("Right", canvas.transform, new Vector2(200, 0), new Vector2(100, 100));
        pointer.Set(1, At(-200, 0), true);
        pointer.Set(2, At(200, 0), true);
        Step();
        // The first touch ends with a release and is removed a step later; the second is removed
        // while still held. Both must give an up and a click, and ending the first must leave the
        // second pressed.
        pointer.Release(1);
        Step();
        pointer.Remove(1);
        pointer.Remove(2); // vanished while held: released where it was
        Step();
        Assert.Equal(new[] { "Left:down", "Right:down", "Left:up", "Left:click", "Right:up", "Right:click" },
            Recorder.log.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")).ToArray());
    }

    [Fact]
    public void Pointers_come_from_the_input_system_by_default_and_a_cancelled_touch_does_not_click()
    {
        var canvas = MakeCanvas();
        Box("Target", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        // This replaces the test pointer with the source that reads the input system, so the
        // script below has to drive the events.
        EventSystem.pointerSource = InputPointerSource.Instance;
        Handheld.Engine.Input.InputFeed.SetScreenSize(ScreenW, ScreenH);
        var script = new Handheld.Engine.Input.ScriptedInput();
        // Script positions count from the top left, but the centre is the same point from either
        // origin, so no conversion is needed.
        var centreTopLeft = new Vector2(ScreenW / 2f, ScreenH / 2f);
        script.PointerDown(centreTopLeft).Next(2).PointerUp().Next(2);
        // Losing the focus ends the press with an up so the target is not left pressed, but sends
        // no click. The waits in the script add up to eight, and Step(10) runs past them.
        script.PointerDown(centreTopLeft).Next(2).FocusLost().Next(2);
        Step(10);
        Assert.Equal(new[] { "Target:down", "Target:up", "Target:click", "Target:down", "Target:up" },
            Recorder.log.Where(e => !e.EndsWith("enter") && !e.EndsWith("exit")).ToArray());
    }

    [Fact]
    public void Wheel_scrolls_reach_the_hovered_scroll_handler()
    {
        var canvas = MakeCanvas();
        Box("List", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        // The wheel goes to whatever lies under the pointer, so a hovering pointer without a press
        // is enough.
        pointer.Set(0, At(0, 0), false, hovers: true);
        pointer.scrollDelta = new Vector2(0, 1);
        Step();
        // The delta is read in each step, so it is set back to zero; the second step must then
        // send no further scroll.
        pointer.scrollDelta = Vector2.Zero;
        Step();
        Assert.Single(Recorder.log, "List:scroll");
    }
}
