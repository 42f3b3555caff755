using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Characters;

/// <summary>
/// Points the object's mesh filter at its blend-shape deformer's own mesh. The deformed mesh is made per
/// copy, so a template cannot carry the reference; it is bound when the copy wakes.
/// </summary>
public sealed class DeformedMeshBinder : Behaviour
{
    public override void OnEnable() => Bind();

    private void Bind()
    {
        var filter = GetComponent<MeshFilter>();
        var deformer = GetComponent<SkinnedMeshDeformer>();
        if (filter is null || deformer is null) return;
        var mesh = deformer.mesh;
        if (!ReferenceEquals(filter.sharedMesh, mesh)) filter.sharedMesh = mesh;
    }
}
