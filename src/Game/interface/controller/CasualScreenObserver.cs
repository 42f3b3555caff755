namespace Orvane;

/// <summary>Reports its screen open to the casual interface while it is enabled, and closed when it is disabled.</summary>
public class CasualScreenObserver : OVBehaviour
{
    public CasualUIController? owner;

    /// <summary>Sets the owner; an already visible screen reports itself open at once.</summary>
    public void Bind(CasualUIController? controller)
    {
        owner = controller;
        if (isActiveAndEnabled && owner) owner!.ScreenChanged(sceneObject, true);
    }

    public override void OnEnable()
    {
        if (owner) owner!.ScreenChanged(sceneObject, true);
    }

    public override void OnDisable()
    {
        if (owner) owner!.ScreenChanged(sceneObject, false);
    }
}
