/*
 * Drives buttons, toggles and sliders through simulated pointers and checks their values,
 * callbacks and tints. The constructor sets up the event system, the helpers build a control under
 * a given parent, and the tests then move the pointer with Tap or with pointer.Set followed by
 * Step. A pointer change takes effect in the next Step, so checks come after it. Positions passed
 * to At use the same centre-based offsets as the rectangles, so At(0, 0) hits a control placed at
 * zero.
 */
using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class ControlTests : UiTest
{
    /// <summary>A template-bound listener target.</summary>
    private sealed class Counter : Behaviour
    {
        public int count;
        public int lastAmount;
        public void Hit() => count++;
        public void Add(int amount) { count += amount; lastAmount = amount; }
    }

    /// <summary>
    /// The test framework creates a new instance of the class for each test, so each one starts
    /// with its own event system; without it the taps would reach no control.
    /// </summary>
    public ControlTests() => MakeEventSystem();

    private Button MakeButton(Transform parent, Vector2 at)
    {
        var rt = Rect("Button", parent, at, new Vector2(100, 60), typeof(Image), typeof(Button));
        return rt.GetComponent<Button>()!;
    }

    [Fact]
    public void A_click_runs_template_listeners_bound_inside_the_copy_and_code_listeners()
    {
        SceneObject template;
        // Objects made inside this scope belong to the template. The scope must close before
        // Instantiate, so that the copy is a live object that can be tapped.
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("Menu", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster), typeof(Counter));
            var button = MakeButton(template.transform, Vector2.Zero);
            // The listener is stored as a target, a method name and the argument 5. Its target
            // lies inside the template, so Instantiate has to redirect it to the matching Counter
            // in the copy; otherwise the count would go up on the template.
            button.onClick.AddPersistentListener(template.GetComponent<Counter>()!, nameof(Counter.Add), 5);
        }
        var menu = EngineObject.Instantiate(template);
        var copyButton = menu.GetComponentInChildren<Button>()!;
        int codeClicks = 0;
        copyButton.onClick.AddListener(() => codeClicks++);
        // The count stays at 1 after AddListener, because a listener added from code is not a
        // persistent one.
        Assert.Equal(1, copyButton.onClick.PersistentCount);
        Step();
        Tap(At(0, 0));

        Assert.Equal(5, menu.GetComponent<Counter>()!.count); // the copy's counter, not the template's
        Assert.Equal(0, template.GetComponent<Counter>()!.count);
        Assert.Equal(1, codeClicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_in_a_non_interactable_group_does_not_click()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, Vector2.Zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;
        Tap(At(0, 0));
        // The button is made interactable again so that the second tap is refused by the group
        // alone.
        button.interactable = true;
        var group = canvas.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Tap(At(0, 0));
        Assert.Equal(0, clicks);
        // The last tap proves that the first two were on target: with both switches on, the same
        // point does click.
        group.interactable = true;
        Tap(At(0, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_colour_tint_follows_the_pressed_and_disabled_states()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, Vector2.Zero);
        var colors = ColorBlock.defaultColorBlock;
        colors.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        colors.disabledColor = new Color(1f, 1f, 1f, 0.25f);
        // Without a fade the tint reaches its final colour at once, which allows exact comparisons
        // here.
        colors.fadeDuration = 0f;
        button.colors = colors;
        var image = button.GetComponent<Image>()!;
        pointer.Set(0, At(0, 0), true);
        Step();
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), image.canvasRenderer.GetColor());
        // Releasing and removing are separate steps: the first ends the press, the second takes
        // the pointer away, so that neither pressing nor hovering can decide the colour that is
        // checked next.
        pointer.Release();
        Step();
        pointer.Remove(0);
        Step();
        Assert.Equal(colors.selectedColor, image.canvasRenderer.GetColor()); // released, it stays the selected control
        // Clearing the selection and disabling the button change the tint immediately; no Step is
        // needed before the checks.
        EventSystem.current!.SetSelected(null);
        Assert.Equal(colors.normalColor, image.canvasRenderer.GetColor());
        button.interactable = false;
        Assert.Equal(0.25f, image.canvasRenderer.GetAlpha());
        Assert.Equal(Color.white, image.color); // the graphic's own colour is untouched
    }

    [Fact]
    public void A_fading_tint_reaches_its_colour_after_the_fade_duration_in_unscaled_time()
    {
        var canvas = MakeCanvas();
        var button = MakeButton(canvas.transform, Vector2.Zero);
        var image = button.GetComponent<Image>()!;
        Time.timeScale = 0f;
        // The last argument makes the fade ignore the time scale, which is zero here, so a fade in
        // scaled time would never move. After 0.25 of 0.5 seconds the alpha is near 0.5, and the
        // tolerance of 0.05 equals 0.025 seconds of fade. The second wait brings the total to 0.55
        // seconds, past the end, so the alpha is exactly 0.
        image.CrossFadeAlpha(0f, 0.5f, true);
        StepSeconds(0.25f);
        AssertNear(0.5f, image.canvasRenderer.GetAlpha(), 0.05f);
        StepSeconds(0.3f);
        Assert.Equal(0f, image.canvasRenderer.GetAlpha());
    }

    private Toggle MakeToggle(Transform parent, string name, Vector2 at, ToggleGroup? group)
    {
        var rt = Rect(name, parent, at, new Vector2(60, 60), typeof(Image), typeof(Toggle));
        var check = Rect("Check", rt, Vector2.Zero, new Vector2(40, 40), typeof(Image));
        var t = rt.GetComponent<Toggle>()!;
        // The toggle shows its state through the check mark's image, not its own, so the alpha of
        // this child tells whether the mark is visible.
        t.graphic = check.GetComponent<Image>();
        t.group = group;
        return t;
    }

    [Fact]
    public void Toggles_of_a_group_are_exclusive_and_one_stays_on_unless_switching_off_is_allowed()
    {
        var canvas = MakeCanvas();
        var group = canvas.sceneObject.AddComponent<ToggleGroup>();
        var a = MakeToggle(canvas.transform, "A", new Vector2(-100, 0), group);
        var b = MakeToggle(canvas.transform, "B", new Vector2(0, 0), group);
        var c = MakeToggle(canvas.transform, "C", new Vector2(100, 0), group);
        var changes = new List<string>();
        a.onValueChanged.AddListener(v => changes.Add("A" + v));
        b.onValueChanged.AddListener(v => changes.Add("B" + v));
        Step();
        Assert.True(a.isOn); // none was on: the group turned the first one on
        Assert.False(b.isOn || c.isOn);
        Assert.Equal(new[] { "ATrue" }, changes);
        changes.Clear();

        Tap(At(0, 0));
        Assert.True(b.isOn);
        Assert.False(a.isOn || c.isOn);
        // Both sides are sorted because the test does not fix whether the toggle going off or the
        // one going on reports first.
        Assert.Equal(new[] { "AFalse", "BTrue" }.OrderBy(x => x), changes.OrderBy(x => x));

        changes.Clear();
        Tap(At(0, 0)); // the one that is on: the group keeps it on, and nothing is reported
        Assert.True(b.isOn);
        Assert.Empty(changes);

        // With switching off allowed, the same tap that was ignored above now leaves the group
        // with none on.
        group.allowSwitchOff = true;
        Tap(At(0, 0));
        Assert.False(b.isOn);
        Assert.False(group.AnyTogglesOn());
        StepSeconds(0.2f); // the check mark fades out
        Assert.Equal(0f, b.graphic!.canvasRenderer.GetAlpha(), 0.001f);
    }

    private Slider MakeSlider(Transform parent, Slider.Direction direction)
    {
        var root = Rect("Slider", parent, Vector2.Zero, new Vector2(200, 40), typeof(Image), typeof(Slider));
        // The areas stretch over the whole 200-unit root, so the value range maps to x from -100
        // to 100 without padding.
        var fillArea = Stretch("FillArea", root);
        var fill = Stretch("Fill", fillArea, typeof(Image));
        var handleArea = Stretch("HandleArea", root);
        var handle = Rect("Handle", handleArea, Vector2.Zero, new Vector2(20, 40), typeof(Image));
        var s = root.GetComponent<Slider>()!;
        s.fillRect = fill;
        s.handleRect = handle;
        s.direction = direction;
        s.minValue = 0;
        s.maxValue = 10;
        return s;
    }

    /// <summary>
    /// The value is (x + 100) / 200 * 10. A press at -50 gives 2.5, the reversed direction gives 10
    /// - 2.5 = 7.5, and 33 gives 6.65 before rounding.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, false, -50f, 2.5f)]
    [InlineData(Slider.Direction.RightToLeft, false, -50f, 7.5f)]
    [InlineData(Slider.Direction.LeftToRight, true, 33f, 7f)] // 6.65 rounds to 7
    public void A_press_on_a_slider_sets_the_value_under_the_pointer(Slider.Direction direction, bool whole, float x, float expected)
    {
        var canvas = MakeCanvas();
        var s = MakeSlider(canvas.transform, direction);
        s.wholeNumbers = whole;
        // The start value lies outside the range 0 to 10, so a callback that never came would fail
        // the check.
        float reported = -1;
        s.onValueChanged.AddListener(v => reported = v);
        pointer.Set(0, At(x, 0), true);
        Step();
        AssertNear(expected, s.value);
        AssertNear(expected, reported);
        pointer.Release();
        Step();
    }

    [Fact]
    public void Dragging_a_slider_moves_the_value_the_fill_and_the_handle()
    {
        var canvas = MakeCanvas();
        var s = MakeSlider(canvas.transform, Slider.Direction.LeftToRight);
        pointer.Set(0, At(-100, 0), true);
        Step();
        Assert.Equal(0f, s.value);
        pointer.Set(0, At(50, 0), true);
        Step();
        AssertNear(7.5f, s.value);
        // The slider moves its parts through their anchors: x = 50 is 150 of 200 units from the
        // left end, so the fill ends at 0.75 and the handle sits there.
        AssertNear(0.75f, s.fillRect!.anchorMax.X);
        AssertNear(0.75f, s.handleRect!.anchorMin.X);
        pointer.Set(0, At(500, 0), true); // past the end: clamped
        Step();
        Assert.Equal(10f, s.value);
        pointer.Release();
        Step();
        // Normalized is the place within the range, here (2 - 0) / (10 - 0).
        s.SetValueWithoutNotify(2);
        AssertNear(0.2f, s.normalizedValue);
    }
}
