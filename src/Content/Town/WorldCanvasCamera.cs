using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Handheld.Content.Town;

/// <summary>A world-space canvas in a template cannot know the scene's camera: it takes the main one when it wakes.</summary>
public sealed class WorldCanvasCamera : Behaviour
{
    public override void Start()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.worldCamera is null) canvas.worldCamera = Camera.main;
    }
}
