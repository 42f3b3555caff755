using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>
/// What the interface needs from a camera: where it draws (pixel rectangle of its target, the target
/// texture if any), its depth order, its clip planes and the two projections. The engine camera implements
/// it; tests use a small stand-in.
/// </summary>
public interface IUiCamera
{
    Transform transform { get; }

    /// <summary>The drawn part of the target, in pixels with a bottom-left origin.</summary>
    Rect pixelRect { get; }

    /// <summary>Cameras draw by increasing depth; the higher one is on top.</summary>
    float depth { get; }

    bool orthographic { get; }
    float nearClipPlane { get; }
    float farClipPlane { get; }

    /// <summary>The texture the camera draws into, or null for the screen.</summary>
    Texture? targetTexture { get; }

    /// <summary>World to screen pixels (x, y) and distance along the view direction (z).</summary>
    Vector3 WorldToScreenPoint(Vector3 position);

    /// <summary>The ray from the camera through a screen point (pixels, bottom-left origin).</summary>
    Ray ScreenPointToRay(Vector3 position);
}
