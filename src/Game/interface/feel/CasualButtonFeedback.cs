using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Eases a casual button's face down and smaller while it is held, and flattens its shadow with it. Runs on
/// unscaled time, so a paused game's buttons still press.
/// </summary>
public class CasualButtonFeedback : OVBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>The rectangle that moves: the button's face.</summary>
    public RectTransform? visual;

    public CasualButtonShadow? shadow;

    /// <summary>The button; found on the same object when not set.</summary>
    public Selectable? control;

    [NonSerialized] public bool pressed;
    [NonSerialized] public float pressAmount;
    [NonSerialized] public Vector2 restPosition;
    [NonSerialized] public Vector3 restScale = Vector3.One;
    [NonSerialized] public bool initialized;
    [NonSerialized] public CasualActionCue? attention;
    [NonSerialized] private bool shadowInteractable = true;
    [NonSerialized] private float shadowAmount;
    [NonSerialized] private bool atRest;

    public override void Awake()
    {
        base.Awake();
        control ??= sceneObject.GetComponent<Selectable>();
        TakeRest();
    }

    private void TakeRest()
    {
        if (initialized || visual is null || !visual) return;
        restPosition = visual.anchoredPosition;
        restScale = visual.localScale;
        initialized = true;
    }

    /// <summary>The button's attention cue, made on the first request.</summary>
    public CasualActionCue? BindAttention()
    {
        attention ??= CasualActionCue.Create(visual, CasualUITheme.Current);
        return attention;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    public void OnPointerExit(PointerEventData eventData) => pressed = false;

    private bool Interactable => control is null || !control || control.IsInteractable();

    public override void Update() => Step(Time.unscaledDeltaTime);

    /// <summary>One frame of the press easing over <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (visual is null || !visual) return;
        TakeRest();
        bool interactable = Interactable;
        // A button at rest with its shadow up to date costs nothing more.
        if (!pressed && pressAmount == 0f && interactable == shadowInteractable && atRest) return;
        var theme = CasualUITheme.Current;
        float speed = theme?.buttonFeedbackSpeed ?? 24f;
        float target = pressed && interactable ? 1f : 0f;
        pressAmount += (target - pressAmount) * Math.Clamp(1f - MathF.Exp(-speed * dt), 0f, 1f);
        // Close enough to rest: settle exactly there, so the next frames can skip.
        if (target == 0f && pressAmount < 1e-4f) pressAmount = 0f;
        atRest = pressAmount == 0f;
        float scale = theme?.buttonPressedScale ?? 0.98f;
        var offset = theme?.buttonPressOffset ?? new Vector2(0f, -3f);
        // Only a moving press writes the face, so a resting button costs nothing.
        var pose = restScale * (1f + Math.Clamp(pressAmount, 0f, 1f) * (scale - 1f));
        var position = restPosition + offset * pressAmount * CasualUIReference.DesignUnits(Canvas());
        if (visual.localScale != pose) visual.localScale = pose;
        if (visual.anchoredPosition != position) visual.anchoredPosition = position;
        if (shadow && (MathF.Abs(pressAmount - shadowAmount) >= CasualButtonShadow.MinimumStep || interactable != shadowInteractable))
        {
            shadowAmount = pressAmount;
            shadowInteractable = interactable;
            shadow!.SetPress(pressAmount, interactable);
        }
    }

    private Canvas? canvasCache;

    private Canvas? Canvas()
    {
        if (!canvasCache) canvasCache = visual!.sceneObject.GetComponentInParent<Canvas>();
        return canvasCache;
    }

    public override void OnDisable()
    {
        pressed = false;
        pressAmount = 0f;
        atRest = false;
        if (initialized && visual)
        {
            visual!.anchoredPosition = restPosition;
            visual.localScale = restScale;
        }
        if (shadow)
        {
            shadowAmount = 0f;
            shadowInteractable = true;
            shadow!.SetPress(0f, true);
        }
        attention?.SetProgress(1f);
    }

    public override void OnDestroy()
    {
        attention?.Dispose();
        attention = null;
        base.OnDestroy();
    }
}
