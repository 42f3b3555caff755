using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The album buttons' press and idle motion: a held button shrinks to 94 %, an attention button breathes once it
/// has been shown for a second. Unscaled time, so it keeps moving while the game is paused.
/// </summary>
public class AlbumMotion : OVBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float PressedScale = 0.94f;
    public const float PulseAmount = 0.018f;
    public const float PulseRate = 2.4f;
    public const float PulseDelay = 1f;
    public const float Sharpness = 20f;

    /// <summary>Idle pulse.</summary>
    public bool attention;

    /// <summary>The transform that scales; its own when not set.</summary>
    public Transform? visual;

    [NonSerialized] public Selectable? control;
    [NonSerialized] public Vector3 rest = Vector3.One;
    [NonSerialized] public bool pressed;
    [NonSerialized] public bool initialized;
    [NonSerialized] public float enabledAt;

    public override void Awake()
    {
        base.Awake();
        control = sceneObject.GetComponent<Selectable>();
    }

    public override void Start()
    {
        visual ??= transform;
        rest = visual.localScale;
        initialized = true;
    }

    public override void OnEnable()
    {
        pressed = false;
        enabledAt = Time.unscaledTime;
    }

    public override void OnDisable()
    {
        pressed = false;
        if (initialized && visual is not null) visual.localScale = rest;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    public void OnPointerExit(PointerEventData eventData) => pressed = false;

    public override void Update()
    {
        if (!initialized || visual is null) return;
        float factor = Factor(Time.unscaledTime - enabledAt);
        float blend = Math.Clamp(1f - MathF.Exp(-Sharpness * Time.unscaledDeltaTime), 0f, 1f);
        var target = rest * factor;
        var scale = visual.localScale;
        if (scale != target) visual.localScale = Vector3.Lerp(scale, target, blend);
    }

    /// <summary>The scale factor <paramref name="shownFor"/> seconds after the button was enabled.</summary>
    public float Factor(float shownFor)
    {
        bool interactable = control is null || !control || control.interactable;
        if (pressed && interactable) return PressedScale;
        if (attention && interactable && shownFor > PulseDelay) return 1f + PulseAmount * MathF.Sin(PulseRate * shownFor);
        return 1f;
    }
}
