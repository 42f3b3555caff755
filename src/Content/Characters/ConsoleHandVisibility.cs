using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Characters;

/// <summary>
/// Shows a console hand only while the rig's console model is out: a lowered console is put away, and the hands,
/// left at their rest pose, would otherwise hang in view with nothing to hold.
/// </summary>
[ExecutionOrder(210)]
public sealed class ConsoleHandVisibility : Behaviour
{
    public ConsoleRigLayout? rig;

    [NonSerialized] private Renderer[] renderers = [];
    [NonSerialized] private bool shown = true;

    public override void Awake() => renderers = sceneObject.GetComponentsInChildren<Renderer>(true);

    public override void LateUpdate()
    {
        var model = rig ? rig!.Presentation : null;
        bool show = model && model!.sceneObject.activeInHierarchy;
        if (show == shown) return;
        shown = show;
        foreach (var r in renderers) r.enabled = show;
    }
}
