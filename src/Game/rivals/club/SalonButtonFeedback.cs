using Handheld.Engine.UI;

namespace Orvane;

/// <summary>Shrinks a club button a little while it is pressed, when it can be pressed.</summary>
public class SalonButtonFeedback : OVBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float PressedScale = 0.96f;

    public void OnPointerDown(PointerEventData eventData)
    {
        var button = GetComponent<Button>();
        if (button && button!.IsInteractable()) transform.localScale = new Vector3(PressedScale);
    }

    public void OnPointerUp(PointerEventData eventData) => transform.localScale = Vector3.One;

    public void OnPointerExit(PointerEventData eventData) => transform.localScale = Vector3.One;

    public override void OnDisable() => transform.localScale = Vector3.One;
}
