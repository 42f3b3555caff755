/*
 * Runs the tween shortcuts of images, canvas groups, rectangles and texts, and checks values
 * halfway, past the end and with a destroyed target. The first five tweens start together with
 * linear easing, so progress is elapsed time over duration and one StepSeconds call moves them
 * all.
 */
using System.Numerics;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class UiTweenTests : UiTest
{
    [Fact]
    public void Interface_shortcuts_reach_their_end_values_and_stop_with_their_target()
    {
        var canvas = MakeCanvas();
        var rt = Rect("Panel", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(Image), typeof(CanvasGroup));
        var image = rt.GetComponent<Image>()!;
        var group = rt.GetComponent<CanvasGroup>()!;
        image.type = Image.Type.Filled;
        image.fillAmount = 0f;

        image.TweenFade(0.25f, 0.5f).SetEase(Ease.Linear);
        image.TweenFillAmount(1f, 0.5f).SetEase(Ease.Linear);
        group.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        rt.TweenAnchorPos(new Vector2(30, -40), 0.5f).SetEase(Ease.Linear);
        rt.TweenSizeDelta(new Vector2(200, 50), 0.5f).SetEase(Ease.Linear);
        StepSeconds(0.25f);
        // Halfway through 0.5 s, alpha has gone from 1 towards 0.25 by half of 0.75, which gives
        // 0.625; the tolerance allows for time passing in whole frames.
        AssertNear(0.625f, image.color.a, 0.05f);
        AssertNear(0.5f, image.fillAmount, 0.05f);
        // The total of 0.55 s passes the end at 0.5 s, so the values must stop at their targets
        // and not overshoot.
        StepSeconds(0.3f);
        AssertNear(0.25f, image.color.a);
        Assert.Equal(1f, image.fillAmount);
        Assert.Equal(0f, group.alpha);
        AssertNear(new Vector2(30, -40), rt.anchoredPosition);
        AssertNear(new Vector2(200, 50), rt.rect.size);

        var text = Rect("Label", canvas.transform, Vector2.Zero, new Vector2(100, 100), typeof(Text)).GetComponent<Text>()!;
        text.TweenColor(Color.red, 1f);
        Step();
        EngineObject.Destroy(text.sceneObject);
        StepSeconds(1.2f); // the tween stops quietly once its text is gone
    }
}
