using Handheld.Engine.UI;

namespace Orvane;

/// <summary>Reports touches on an action button to the console rig, which presses the model's cap.</summary>
public class ConsolePressFeedback : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public ConsoleRigLayout? rig;

    /// <summary>1 = A, otherwise B.</summary>
    public int action = 1;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        var button = GetComponent<Button>();
        if (!button || !button!.IsInteractable()) return;
        if (rig) rig!.SetPressed(action, true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (rig) rig!.SetPressed(action, false);
    }

    public override void OnDisable()
    {
        if (rig) rig!.SetPressed(action, false);
    }

    public override void OnApplicationFocus(bool focus)
    {
        if (!focus && rig) rig!.SetPressed(action, false);
    }
}
