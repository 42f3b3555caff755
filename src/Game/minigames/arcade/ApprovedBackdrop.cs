/*
 * Records the camera's and panels' world positions in Awake, then in each LateUpdate places every
 * panel at its recorded position plus the camera's total movement.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>Keeps background panels locked to the game camera, so they move rigidly with it, camera kicks included.</summary>
[ExecutionOrder(230)]
public class ApprovedBackdrop : Behaviour
{
    public Camera? gameCamera;
    public List<SceneObject?> panels = new();

    [NonSerialized] public Vector3 cameraStart;
    [NonSerialized] public readonly List<Vector3> positions = new();

    public override void Awake()
    {
        if (gameCamera) cameraStart = gameCamera!.transform.position;
        positions.Clear();
        // A missing panel still adds an entry, keeping both lists aligned by index.
        for (int i = 0; i < panels.Count; i++) positions.Add(panels[i] ? panels[i]!.transform.position : Vector3.Zero);
    }

    public override void LateUpdate()
    {
        if (!gameCamera) return;
        // Measured from the start, not the last frame, so no error builds up.
        var moved = gameCamera!.transform.position - cameraStart;
        for (int i = 0; i < panels.Count && i < positions.Count; i++)
            if (panels[i]) panels[i]!.transform.position = positions[i] + moved;
    }
}
