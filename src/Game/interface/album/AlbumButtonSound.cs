using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The album buttons' pop: a press or a submit of a live button plays "UI_ButtonPop" at a slightly varied pitch.</summary>
public class AlbumButtonSound : OVBehaviour, IPointerDownHandler, ISubmitHandler
{
    public const string Sound = "UI_ButtonPop";
    public const float Volume = 0.75f;

    [NonSerialized] public Selectable? control;

    public override void Awake()
    {
        base.Awake();
        control = sceneObject.GetComponent<Selectable>();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Play();
    }

    public void OnSubmit(BaseEventData eventData) => Play();

    private void Play()
    {
        if (!control || !control!.isActiveAndEnabled || !control.IsInteractable()) return;
        var sound = OVMANAGER ? OVMANAGER.soundManager : null;
        if (sound) sound!.PlayEffect(Sound, Volume, Random.Range(0.9f, 1.1f), "", 0f);
    }
}
