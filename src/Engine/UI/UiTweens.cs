using System.Numerics;
using Handheld.Engine.Tweening;

namespace Handheld.Engine.UI;

/// <summary>
/// Tween shortcuts for the interface: fades and colours of graphics and canvas groups, anchored position,
/// size and fill amount. Each targets the component it animates (so <c>component.KillTweens()</c> finds it)
/// and stops by itself once that component is destroyed.
/// </summary>
public static class UiTweens
{
    // ---- graphics ----

    /// <summary>Fades the graphic's own colour alpha (not the transition tint).</summary>
    public static Tweener<float> TweenFade(this Graphic g, float endAlpha, float duration) =>
        Tween.ToAlpha(() => g.color, c => g.color = c, endAlpha, duration).SetTarget(g);

    public static Tweener<Color> TweenColor(this Graphic g, Color endValue, float duration) =>
        Tween.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);

    public static Tweener<float> TweenFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.fillAmount, v => image.fillAmount = v, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    // ---- groups ----

    public static Tweener<float> TweenFade(this CanvasGroup group, float endAlpha, float duration) =>
        Tween.To(() => group.alpha, v => group.alpha = v, endAlpha, duration).SetTarget(group);

    // ---- rectangles ----

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition, v => rt.anchoredPosition = v, endValue, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition.X, v => { var p = rt.anchoredPosition; p.X = v; rt.anchoredPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener<float> TweenAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Tween.To(() => rt.anchoredPosition.Y, v => { var p = rt.anchoredPosition; p.Y = v; rt.anchoredPosition = p; }, endValue, duration).SetTarget(rt);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.sizeDelta, v => rt.sizeDelta = v, endValue, duration).SetTarget(rt);
}
