using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The console's record stop screen: STOP for a second, then the run's score and the best, which counts up
/// when the run beat it, then the screen closes. Each <see cref="Init"/> starts a session; delayed steps of an
/// older session, or after the screen was disabled, do nothing.
/// </summary>
public class StopScreen : OVBehaviour
{
    public const string ViewPath = "GameUI/Views/HighscoreStop";

    public Text? tScore;
    public Text? tBest;
    public SceneObject? stop;
    public SceneObject? score;
    public CasualSecondaryStopView? view;

    [NonSerialized] public Tween? bestTween;
    [NonSerialized] public int session;
    [NonSerialized] public bool closing;

    /// <summary>Builds the view once, over the whole screen.</summary>
    public void EnsureView()
    {
        if (view) return;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).sceneObject.SetActive(false);
        var animator = sceneObject.GetComponent<Animator>();
        if (animator) animator!.enabled = false;
        var template = Resources.Load<SceneObject>(ViewPath);
        view = template ? Instantiate(template!, transform).GetComponent<CasualSecondaryStopView>() : null;
        if (view is null)
        {
            Log.Error("Missing record stop view \"" + ViewPath + "\".", this);
            return;
        }
        if (view.transform is RectTransform rect)
        {
            rect.anchorMin = Vector2.Zero;
            rect.anchorMax = Vector2.One;
            rect.offsetMin = Vector2.Zero;
            rect.offsetMax = Vector2.Zero;
        }
    }

    /// <summary>Shows STOP, then after 1 s the score and best; closes 1 s after that, or after the best's count-up.</summary>
    public void Init(int score, int best, Action? onClose)
    {
        bestTween?.Kill();
        bestTween = null;
        closing = false;
        int s = ++session;
        EnsureView();
        sceneObject.SetActive(true);
        if (view is null) return;
        SetActive(view.stopPhase, true);
        SetActive(view.scorePhase, false);
        InvokeCallback(1f, () =>
        {
            if (s != session || !sceneObject.activeInHierarchy) return;
            SetActive(view.stopPhase, false);
            SetActive(view.scorePhase, true);
            Bind(view.score, "Album.Score", score);
            Bind(view.best, "Album.Best", best);
            if (score < best)
            {
                Close(onClose);
                return;
            }
            bestTween = Tween.Int(best, score, 1.5f, v => { if (s == session) Bind(view.best, "Album.Best", v); })
                .SetEase(Ease.OutQuad)
                .OnComplete(() => { if (s == session) Close(onClose); });
        });
    }

    /// <summary>Hides the screen 1 s later and runs <paramref name="onClose"/>; a second call while closing is ignored.</summary>
    public void Close(Action? onClose)
    {
        if (closing) return;
        closing = true;
        int s = session;
        InvokeCallback(1f, () =>
        {
            if (s != session || !sceneObject.activeInHierarchy) return;
            sceneObject.SetActive(false);
            onClose?.Invoke();
        });
    }

    public override void OnDisable()
    {
        closing = false;
        session++;
        bestTween?.Kill();
        bestTween = null;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (o) o!.SetActive(active);
    }

    private static void Bind(GameLocalizedLabel? label, string key, int value)
    {
        if (label) label!.Bind(key, value);
    }
}
