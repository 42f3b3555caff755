using Handheld.Engine.Rendering;

namespace Handheld.Content.Toolkit;

/// <summary>One piece of a merged mesh: a mesh, where it goes, and the colour its vertices are tinted with.</summary>
public readonly record struct MeshPart(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color color, int subMesh = 0)
{
    /// <summary>A part moved by <paramref name="position"/>, unrotated and unscaled.</summary>
    public MeshPart(Mesh mesh, Vector3 position, Color color, int subMesh = 0)
        : this(mesh, position, Quaternion.Identity, Vector3.One, color, subMesh) { }
}
