/*
 * Holds small menu widgets that work independently of each other. PopUp picks a picture and starts
 * its button pulsing on each enable, while RouletteUi wires its buttons once in Awake and lets
 * callers show or hide them. BBurger opens its menu in Start, then each click runs Toggle, which
 * folds or unfolds the content with a height tween and turns the arrow.
 */
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>A promotional pop-up: a random picture and a button that breathes, with an optional breathing shine.</summary>
public class PopUp : OVBehaviour
{
    public const float PulseScale = 1.06f;
    public const float PulseSeconds = 0.7f;

    public Image? iShine;
    public Button? bPopUp;
    public Button? bClose;
    public Image? iPopUp;
    public List<Sprite> sprites = new();

    public override void OnEnable()
    {
        SetImage();
        SetButton();
    }

    public void SetImage()
    {
        // The upper bound is exclusive, so Count itself is never an index; an empty list keeps the
        // current picture.
        if (iPopUp && sprites.Count > 0) iPopUp!.sprite = sprites[Random.Range(0, sprites.Count)];
    }

    public void SetButton()
    {
        if (bPopUp) Pulse(bPopUp!.transform);
    }

    public void SetShine()
    {
        if (iShine) Pulse(iShine!.transform);
    }

    private static void Pulse(Transform t)
    {
        t.CompleteTweens();
        // The target is a multiple of the scale at the call, so 1 swells to 1.06 and returns, 0.7
        // s each way, without end. The link ties the tween to its object's lifetime.
        t.TweenScale(t.localScale * PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo).SetLink(t.sceneObject);
    }
}

/// <summary>The roulette's three buttons. Its retry shows a rewarded ad whose result nothing uses; no template carries it.</summary>
public class RouletteUi : OVBehaviour
{
    public Button? bValidate;
    public Button? bRetry;
    public Button? bStop;

    public override void Awake()
    {
        base.Awake();
        if (bValidate) bValidate!.onClick.AddListener(() => { });
        if (bStop) bStop!.onClick.AddListener(() => { });
        if (bRetry) bRetry!.onClick.AddListener(() =>
        {
            var ads = OVMANAGER ? OVMANAGER.adsManager : null;
            if (ads) ads!.ShowRewarded(_ => { });
        });
    }

    public void EnableStop(bool on)
    {
        if (bStop) bStop!.sceneObject.SetActive(on);
    }

    /// <summary>
    /// Retry and validate switch together; stop has its own switch in EnableStop.
    /// </summary>
    public void EnableBut(bool on)
    {
        if (bRetry) bRetry!.sceneObject.SetActive(on);
        if (bValidate) bValidate!.sceneObject.SetActive(on);
    }
}

/// <summary>A collapsible menu button: folds its menu's content away and back, turning its arrow.</summary>
public class BBurger : OVBehaviour
{
    public const float DeployedHeight = 740f;
    public const float Seconds = 0.25f;

    public RectTransform? layoutGroup;
    public SceneObject? notif;
    public SceneObject? arrow;
    public bool isDeployed = true;

    [NonSerialized] private Button? button;

    public override void Start()
    {
        if (layoutGroup) layoutGroup!.sizeDelta = new Vector2(layoutGroup.sizeDelta.X, DeployedHeight);
        if (notif) notif!.transform.localScale = Vector3.One;
        button = sceneObject.GetComponent<Button>();
        if (button) button!.onClick.AddListener(Toggle);
    }

    private void Toggle()
    {
        if (isDeployed) Conceal();
        else Deploy();
        // Only this line flips the state: Deploy and Conceal leave isDeployed alone, so code
        // calling them directly must keep it in step.
        isDeployed = !isDeployed;
    }

    public void Deploy()
    {
        if (!layoutGroup) return;
        layoutGroup!.CompleteTweens();
        Turn(90f, new Vector2(-5f, -5f));
        // Activation follows CompleteTweens because finishing a running fold can fire its
        // callback, which deactivates the content.
        layoutGroup.sceneObject.SetActive(true);
        layoutGroup.TweenSizeDelta(new Vector2(layoutGroup.sizeDelta.X, DeployedHeight), Seconds)
            .OnComplete(() => { if (notif) notif!.transform.localScale = Vector3.One; });
    }

    public void Conceal()
    {
        if (!layoutGroup) return;
        layoutGroup!.CompleteTweens();
        Turn(-90f, new Vector2(5f, 5f));
        // Hidden at once, and after CompleteTweens, since the unfold's callback sets this scale
        // back to one.
        if (notif) notif!.transform.localScale = Vector3.Zero;
        var content = layoutGroup;
        // Only the height shrinks; the content stays active until the tween ends so that the fold
        // is visible.
        content.TweenSizeDelta(new Vector2(content.sizeDelta.X, 0f), Seconds)
            .OnComplete(() => { if (content) content.sceneObject.SetActive(false); });
    }

    private void Turn(float degrees, Vector2 shadowDistance)
    {
        if (!arrow) return;
        // The angle is absolute, so repeated calls do not add up. The shadow offset flips with the
        // half turn to stay on one side: (-5, -5) turned by 90 and (5, 5) turned by -90 both give
        // (5, -5).
        arrow!.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
        var shadow = arrow.GetComponent<Shadow>();
        if (shadow) shadow!.effectDistance = shadowDistance;
    }
}

/// <summary>Marks where a shop opens from; no behaviour of its own.</summary>
public class ShopTrigger : OVBehaviour
{
}
