using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The result card floating above the console's screen: victory, defeat or a record run's score, with one
/// Continue button. Every wait carries a version; a click, an ad's return or a continuation of an older wait
/// (or one arriving after the card was disabled) does nothing, and one wait accepts exactly one click.
/// </summary>
public sealed class ConsoleResultBanner : OVBehaviour
{
    public const string ViewPath = "GameUI/Views/ConsoleResult";

    /// <summary>The card's canvas; enabled only while a result panel is up.</summary>
    public Canvas? resultCanvas;

    /// <summary>The card's rectangle, placed every frame.</summary>
    public RectTransform? placement;

    public Controller? controller;
    public CasualSecondaryResultView? view;

    /// <summary>Raised by every wait and when the card is disabled.</summary>
    public int version;

    /// <summary>From a wait until its first accepted click or until disabled.</summary>
    public bool awaitingContinue;

    private static readonly Vector3[] screenCorners = new Vector3[4];

    public RectTransform? Placement => placement;

    /// <summary>Builds the card once and makes its panels the console's win and lose screens.</summary>
    public void Initialize(Controller owner)
    {
        if (resultCanvas) return;
        controller = owner;
        if (owner.winScreen) owner.winScreen!.SetActive(false);
        if (owner.looseScreen) owner.looseScreen!.SetActive(false);
        var template = Resources.Load<SceneObject>(ViewPath);
        view = template ? Instantiate(template!).GetComponent<CasualSecondaryResultView>() : null;
        if (view is null)
        {
            Log.Error("Missing console result view \"" + ViewPath + "\".", this);
            return;
        }
        resultCanvas = view.canvas;
        placement = view.placement;
        owner.winScreen = view.victory;
        owner.looseScreen = view.defeat;
        if (resultCanvas) resultCanvas!.enabled = false;
    }

    public void AwaitVictory(Action? onContinue)
    {
        if (view is null) return;
        Bind(view.victoryLabel, "Album.Won");
        Bind(view.victoryDetail, "Album.Score", PLAYER ? PLAYER.score : 0);
        Show(view.recordBest, false);
        Await(view.victory, view.victoryButton, onContinue, showAd: false);
    }

    /// <summary>The defeat card: its Continue offers an interstitial before it continues.</summary>
    public void AwaitDefeat(Action? onContinue)
    {
        if (view is null) return;
        Bind(view.defeatTitle, "Album.Lost");
        Bind(view.defeatDetail, "Album.Score", PLAYER ? PLAYER.score : 0);
        Bind(view.defeatLabel, "Album.Continue");
        Await(view.defeat, view.defeatButton, onContinue, showAd: true);
    }

    /// <summary>The record card; <paramref name="best"/> is already the larger of the old best and the score.</summary>
    public void AwaitRecord(int score, int best, Action? onContinue)
    {
        if (view is null) return;
        Bind(view.victoryLabel, "UI.Records");
        Bind(view.victoryDetail, "Album.Score", score);
        Bind(view.recordBest, "Album.Best", best);
        Show(view.recordBest, true);
        Await(view.victory, view.victoryButton, onContinue, showAd: false);
    }

    /// <summary>The shared one-click wait: a new wait invalidates every older one.</summary>
    public void Await(SceneObject? panel, Button? button, Action? onContinue, bool showAd)
    {
        int session = ++version;
        awaitingContinue = true;
        if (view is not null)
        {
            if (view.victory) view.victory!.SetActive(ReferenceEquals(view.victory, panel));
            if (view.defeat) view.defeat!.SetActive(ReferenceEquals(view.defeat, panel));
        }
        if (!button) return;
        button!.interactable = true;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => Click(session, panel, button, onContinue, showAd));
    }

    private void Click(int session, SceneObject? panel, Button button, Action? onContinue, bool showAd)
    {
        if (!awaitingContinue || session != version) return;
        awaitingContinue = false;
        button.interactable = false;
        void Continue()
        {
            if (!this || session != version || !panel || !panel!.activeInHierarchy) return;
            panel.SetActive(false);
            onContinue?.Invoke();
        }
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (showAd && ads) ads!.ShowInterstitial(Continue, -1f, false);
        else Continue();
    }

    // After every per-frame update: up while a result panel shows, placed over the console's screen.
    public override void LateUpdate()
    {
        if (!resultCanvas || !controller) return;
        bool result = IsActive(controller!.winScreen) || IsActive(controller.looseScreen);
        var camera = ResultCamera();
        bool show = result && camera is not null && !SalonRoom.Active;
        if (resultCanvas!.enabled != show) resultCanvas.enabled = show;
        if (show) PlaceAboveConsole(placement, resultCanvas, controller, camera);
    }

    private static bool IsActive(SceneObject? o) => o && o!.activeInHierarchy;

    private static IUiCamera? ResultCamera()
    {
        var character = PLAYER ? PLAYER.character : null;
        var rig = character ? character!.sceneObject.GetComponent<ConsoleRigLayout>() : null;
        var console = rig ? rig!.ConsoleCamera : null;
        if (console) return console;
        var main = CAM ? CAM.ovCamera : null;
        return main ? main : null;
    }

    /// <summary>
    /// Sizes <paramref name="card"/> to at most 560 design units (and the safe width) and places it just above the
    /// console's screen as <paramref name="camera"/> sees it, kept inside the safe area. Nothing moves when the
    /// screen is behind the camera or missing.
    /// </summary>
    public static void PlaceAboveConsole(RectTransform? card, Canvas? canvas, Controller? console, IUiCamera? camera)
    {
        if (card is null || !card || canvas is null || !canvas || console is null || !console || camera is null) return;
        var screen = console.sceneObject.GetComponentInChildren<ConsoleGameScreen>(true);
        var rect = screen ? screen!.screen : null;
        if (rect is null) return;
        rect.GetWorldCorners(screenCorners);
        var topLeft = camera.WorldToScreenPoint(screenCorners[1]);
        var topRight = camera.WorldToScreenPoint(screenCorners[2]);
        if (topLeft.Z <= 0f || topRight.Z <= 0f) return;

        float s = MathF.Max(canvas.scaleFactor, 0.01f);
        float u = CasualUIReference.DesignUnits(canvas);
        var safe = Screen.safeArea;
        float w = MathF.Min(u * 560f, (safe.width - 24f) / s);
        card.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, w);
        float h = card.rect.height;

        float y = MathF.Max(topLeft.Y, topRight.Y) + s * (u * 14f + h * 0.5f);
        y = MathF.Min(y, safe.yMin + safe.height - s * (h * 0.5f + 8f));
        float x = (topLeft.X + topRight.X) * 0.5f;
        float low = safe.xMin + s * w * 0.5f + 8f;
        float high = safe.xMin + safe.width - s * w * 0.5f - 8f;
        x = MathF.Max(low, MathF.Min(x, high));

        if (card.parent is not RectTransform parent) return;
        var eventCamera = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(x, y), eventCamera, out var local)) return;
        card.anchorMin = parent.pivot;
        card.anchorMax = parent.pivot;
        card.anchoredPosition = local;
    }

    public override void OnDisable()
    {
        awaitingContinue = false;
        version++;
        if (resultCanvas) resultCanvas!.enabled = false;
        if (controller)
        {
            if (controller!.winScreen) controller.winScreen!.SetActive(false);
            if (controller.looseScreen) controller.looseScreen!.SetActive(false);
        }
    }

    public override void OnDestroy()
    {
        if (resultCanvas) Destroy(resultCanvas!.sceneObject);
        base.OnDestroy();
    }

    private static void Bind(GameLocalizedLabel? label, string key, params object[] values)
    {
        if (label) label!.Bind(key, values);
    }

    private static void Show(Component? c, bool visible)
    {
        if (c) c!.sceneObject.SetActive(visible);
    }
}
