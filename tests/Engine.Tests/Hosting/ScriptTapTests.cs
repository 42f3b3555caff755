using System.Numerics;
using Handheld.App.Scripting;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>The scripted finger's taps on a real button, through the host's input and the event system.</summary>
public sealed class ScriptTapTests : EngineTest
{
    private enum Stage { Tapping, Done, Failed }

    /// <summary>
    /// Taps the button whenever it may (through <c>TapButton</c>, or straight at its centre), and moves it first on the
    /// frames it is told to.
    /// </summary>
    private sealed class Prober(ScriptedInput input, Button button, Func<int, Vector2?> moveAt, bool direct = false)
        : ScriptBase<Stage>(input, null, () => { }, Stage.Tapping, Stage.Done, Stage.Failed, "tap probe")
    {
        public readonly List<int> tappedAt = new();
        protected override IReadOnlyList<string> Shots => [];
        protected override string Final => "none";

        protected override void Step()
        {
            if (moveAt(frame) is { } to) ((RectTransform)button.transform).anchoredPosition = to;
            bool tapped = direct ? ScreenPoints.TryButton(button, out var at) && Tap(at) : TapButton(button);
            if (tapped) tappedAt.Add(frame);
        }
    }

    private static Button MakeButton()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        new SceneObject("EventSystem", typeof(EventSystem));
        var o = new SceneObject("Button", canvas.transform, typeof(RectTransform), typeof(Image), typeof(Button));
        ((RectTransform)o.transform).sizeDelta = new Vector2(200f, 80f);
        return o.GetComponent<Button>()!;
    }

    /// <summary>A button on a canvas, a prober tapping it for <paramref name="frames"/> frames, and what came of it.</summary>
    private static (List<int> tappedAt, int clicks) Probe(Func<int, Vector2?> moveAt, bool direct, int frames)
    {
        using var host = new HeadlessHost();
        var button = MakeButton();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var script = new Prober(host.Script, button, moveAt, direct);
        script.Attach();
        host.Step(frames);
        return (script.tappedAt, clicks);
    }

    private static void AssertEveryTapClicks(List<int> tappedAt, int clicks)
    {
        // A finger that lifts and presses again in one frame would hold one long touch: no tap after the first would click.
        Assert.True(tappedAt.Count >= 3, $"only {tappedAt.Count} taps");
        Assert.All(tappedAt.Zip(tappedAt.Skip(1)), pair => Assert.True(pair.Second - pair.First > ScriptBase<Stage>.TapFrames));
        Assert.InRange(clicks, tappedAt.Count - 1, tappedAt.Count); // the last one may still be down
    }

    [Fact]
    public void Taps_one_after_another_each_lift_before_the_next_press()
    {
        var (tappedAt, clicks) = Probe(_ => null, direct: true, frames: 40);
        AssertEveryTapClicks(tappedAt, clicks);
    }

    [Fact]
    public void A_button_sliding_in_is_tapped_once_it_stands_still()
    {
        // It slides 30 px a frame for its first 20 frames: faster than a tap's three frames can follow.
        var (tappedAt, clicks) = Probe(f => f <= 20 ? new Vector2(0f, -600f + 30f * f) : null, direct: false, frames: 90);
        Assert.NotEmpty(tappedAt);
        Assert.True(tappedAt[0] > 20, $"tapped at frame {tappedAt[0]}, while the button still moved");
        AssertEveryTapClicks(tappedAt, clicks);
    }
}
