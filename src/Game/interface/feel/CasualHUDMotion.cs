using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Shows and hides one HUD group: its items fade, slide from their hidden offsets and pop from a smaller scale,
/// each after its own delay, and action buttons play their attention cue once they are in. Runs on unscaled
/// time. The first hide of a group is instant; a hide during a show reverses from wherever the items are.
/// </summary>
public sealed class CasualHUDMotion
{
    /// <summary>One item of a group: its rest pose, where it waits while hidden, and its delay.</summary>
    public sealed class Item
    {
        public readonly RectTransform rect;
        public readonly CanvasGroup group;
        public readonly Vector2 position;
        public readonly Vector3 scale;
        public readonly Vector2 offset;
        public readonly float delay;
        public readonly CasualActionCue? attention;

        public Item(RectTransform rect, Vector2 offset, float delay, bool attention = false)
        {
            this.rect = rect;
            group = rect.sceneObject.GetComponent<CanvasGroup>() ?? rect.sceneObject.AddComponent<CanvasGroup>();
            position = rect.anchoredPosition;
            scale = rect.localScale;
            this.offset = offset;
            this.delay = delay;
            if (attention)
            {
                var feedback = rect.sceneObject.GetComponent<CasualButtonFeedback>();
                if (feedback) this.attention = feedback!.BindAttention();
            }
        }

        internal void Rest()
        {
            rect.anchoredPosition = position;
            rect.localScale = scale;
            group.alpha = 1f;
            attention?.SetProgress(1f);
        }

        internal void HiddenPose(float hiddenScale)
        {
            rect.anchoredPosition = position + offset;
            rect.localScale = scale * hiddenScale;
            group.alpha = 0f;
        }

        internal bool Slides => offset.LengthSquared() >= 1e-10f;
    }

    public readonly SceneObject root;
    public readonly CanvasGroup input;
    public readonly Item[] items;
    public readonly CasualUITheme? theme;
    private Sequence? sequence;
    private bool requested;
    private bool initialized;

    public CasualHUDMotion(SceneObject root, params Item[] items)
    {
        this.root = root;
        this.items = items;
        theme = CasualUITheme.Current;
        input = root.GetComponent<CanvasGroup>() ?? root.AddComponent<CanvasGroup>();
    }

    /// <summary>The last requested visibility.</summary>
    public bool Requested => requested;

    /// <summary>A show or hide is under way.</summary>
    public bool IsAnimating => sequence is not null && sequence.IsActive();

    private float ShowSeconds => theme?.hudShowSeconds ?? 0.3f;
    private float HideSeconds => theme?.hudHideSeconds ?? 0.16f;
    private float HiddenScale => theme?.hudHiddenScale ?? 0.94f;
    private float CueSeconds => theme?.hudCueSeconds ?? 0.52f;

    public void SetVisible(bool visible)
    {
        if (!root) return;
        if (initialized && visible == requested && !(visible && !root.activeSelf)) return;
        bool earlier = initialized;
        requested = visible;
        initialized = true;
        sequence?.Kill();
        sequence = null;
        foreach (var item in items) item.attention?.SetProgress(1f);
        input.interactable = visible;
        input.blocksRaycasts = visible;

        float duration;
        if (visible)
        {
            if (!(root.activeSelf && earlier))
            {
                foreach (var item in items) item.HiddenPose(HiddenScale);
                root.SetActive(true);
            }
            duration = ShowSeconds;
        }
        else
        {
            if (!earlier || !root.activeInHierarchy)
            {
                root.SetActive(false);
                return;
            }
            duration = HideSeconds;
        }

        var s = Tween.Sequence().SetUpdate(true);
        foreach (var item in items)
        {
            float at = visible ? item.delay : 0f;
            s.Insert(at, item.group.TweenFade(visible ? 1f : 0f, duration).SetEase(Ease.OutQuad));
            if (item.Slides)
                s.Insert(at, visible
                    ? item.rect.TweenAnchorPos(item.position, duration).SetEase(Ease.OutCubic)
                    : item.rect.TweenAnchorPos(item.position + item.offset, duration).SetEase(Ease.InQuad));
            s.Insert(at, visible
                ? item.rect.TweenScale(item.scale, duration).SetEase(Ease.OutBack)
                : item.rect.TweenScale(item.scale * HiddenScale, duration).SetEase(Ease.InQuad));
            if (visible && item.attention is { } cue && CueSeconds > 0f)
                s.Insert(item.delay + 0.6f * duration, Tween.Float(0f, 1f, CueSeconds, cue.SetProgress).SetEase(Ease.Linear));
        }
        s.OnComplete(() =>
        {
            sequence = null;
            if (!requested && root) root.SetActive(false);
        });
        sequence = s;
    }

    /// <summary>Stops the motion and puts everything at rest; the next request counts as the first.</summary>
    public void Reset()
    {
        sequence?.Kill();
        sequence = null;
        if (initialized && root) root.SetActive(requested);
        foreach (var item in items) item.Rest();
        input.interactable = true;
        input.blocksRaycasts = true;
        initialized = false;
    }
}
