/*
 * Checks how a ScrollRect moves its content: by normalized position, by drags under three movement
 * types, by inertia after release and by the wheel. The constructor builds the event system,
 * canvas, view and content and runs one frame; each test then sets its options before any input.
 * Input goes through the shared scripted pointer: a test changes it, calls Step so that a frame
 * can act on it, and reads content.anchoredPosition.Y.
 */
using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

/// <summary>A 400 x 400 viewport with 1000 units of content hung from its top (600 hidden below).</summary>
public sealed class ScrollRectTests : UiTest
{
    private readonly ScrollRect scroll;
    private readonly RectTransform content;

    public ScrollRectTests()
    {
        MakeEventSystem();
        var canvas = MakeCanvas();
        var view = Rect("Scroll", canvas.transform, Vector2.Zero, new Vector2(400, 400), typeof(Image), typeof(RectMask2D), typeof(ScrollRect));
        content = Rect("Content", view, Vector2.Zero, new Vector2(0, 1000));
        // With both anchors on the view's top edge and the pivot at the content's top,
        // anchoredPosition.Y is the length scrolled: 0 shows the top and 1000 - 400 = 600 the
        // bottom.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.anchoredPosition = Vector2.Zero;
        scroll = view.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.horizontal = false;
        Step();
    }

    /// <summary>Presses in the viewport, moves past the drag threshold, then drags <paramref name="dy"/> more.</summary>
    private void Drag(float dy, bool release = true)
    {
        // The press is made on the side away from the movement, 150 from the centre and so inside
        // the view. The lead gets a frame of its own to start the drag and does not count as
        // scrolling: Drag(100) moves the content by 100.
        float start = dy > 0 ? -150 : 150;
        float lead = MathF.Sign(dy) * (EventSystem.current!.dragThreshold + 2);
        pointer.Set(0, At(0, start), true);
        Step();
        pointer.Set(0, At(0, start + lead), true);
        Step();
        pointer.Set(0, At(0, start + lead + dy), true);
        Step();
        if (!release) return;
        pointer.Release();
        Step();
        pointer.Remove(0);
    }

    /// <summary>
    /// The scale runs from 1 at the top to 0 at the bottom, so the offset is (1 - normalized) *
    /// 600, and 0.5 gives 300.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 300f)]
    [InlineData(0f, 600f)]
    public void Normalized_position_maps_to_the_hidden_length(float normalized, float anchoredY)
    {
        scroll.verticalNormalizedPosition = normalized;
        AssertNear(anchoredY, content.anchoredPosition.Y);
        AssertNear(normalized, scroll.verticalNormalizedPosition);
        AssertNear(normalized, scroll.normalizedPosition.Y);
    }

    [Fact]
    public void Clamped_content_never_leaves_the_view()
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;
        Drag(-100); // pulling the top down: nothing above to show
        AssertNear(0, content.anchoredPosition.Y);
        Drag(100);
        AssertNear(100, content.anchoredPosition.Y);
        Drag(2000);
        AssertNear(600, content.anchoredPosition.Y);
    }

    [Fact]
    public void Elastic_content_stretches_with_resistance_and_springs_back_after_release()
    {
        scroll.movementType = ScrollRect.MovementType.Elastic;
        scroll.inertia = false;
        Drag(-100, release: false);
        // 100 pulled past the edge of a 400 view gives (1 - 1 / (1 + 0.55 * 100 / 400)) * 400, about 48.4.
        AssertNear(-48.35f, content.anchoredPosition.Y, 0.05f);
        pointer.Release();
        Step();
        pointer.Remove(0);
        float last = content.anchoredPosition.Y;
        // Y climbs from about -48 towards 0, so no frame may end lower than the one before.
        for (int i = 0; i < 10; i++)
        {
            Step();
            Assert.True(content.anchoredPosition.Y >= last, "moves back towards the edge");
            last = content.anchoredPosition.Y;
        }
        StepSeconds(1f);
        AssertNear(0, content.anchoredPosition.Y, 0.5f);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Released_with_speed_the_content_glides_on_and_slows_down()
    {
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        Drag(60, release: false);
        // A further move in its own frame, still pressed, so that the content has speed when the
        // pointer lets go.
        pointer.Set(0, At(0, 60), true);
        Step();
        pointer.Release();
        Step();
        pointer.Remove(0);
        float v0 = scroll.velocity.Y;
        Assert.True(v0 > 100f, $"velocity {v0}");
        float y = content.anchoredPosition.Y;
        Step();
        Assert.True(content.anchoredPosition.Y > y);
        StepSeconds(0.5f);
        Assert.True(scroll.velocity.Y < v0 * 0.5f);
        StepSeconds(5f);
        // The equality is exact, so the slowing has to end at zero and not at a tiny remainder.
        Assert.Equal(0f, scroll.velocity.Y);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_changes_are_reported()
    {
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.scrollSensitivity = 50;
        var reported = new List<float>();
        scroll.onValueChanged.AddListener(p => reported.Add(p.Y));
        pointer.Set(0, At(0, 0), false, hovers: true);
        pointer.scrollDelta = new Vector2(0, -1); // towards the user: shows what is below
        Step();
        // The delta is cleared by hand, and the extra frame shows that an idle wheel adds no
        // second report. Scrolling by 50 leaves 1 - 50 / 600 = 550 / 600.
        pointer.scrollDelta = Vector2.Zero;
        Step();
        AssertNear(50, content.anchoredPosition.Y);
        AssertNear(550f / 600f, Assert.Single(reported));
    }
}
