using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Characters;

/// <summary>
/// A piece of the character's body on a joint: the mesh to draw there (vertex-coloured). On the face the mesh
/// is its own deformer's deformed copy (found on the same object, so copies of a character each show their own
/// expression).
/// </summary>
public sealed class CharacterPart : Component
{
    private Mesh? pieceMesh;

    /// <summary>What the piece is ("torso", "head", "face", ...).</summary>
    public string role = "";

    public Mesh? mesh
    {
        get => GetComponent<SkinnedMeshDeformer>() is { } d ? d.mesh : pieceMesh;
        set => pieceMesh = value;
    }
}
