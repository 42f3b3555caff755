namespace Handheld.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    [NonSerialized] private MeshFilter? filter;

    protected internal override Mesh? GetMesh()
    {
        if (filter is null || filter.destroyed)
        {
            filter = owner?.GetComponent<MeshFilter>();
            if (filter is null) return null;
        }
        return filter.sharedMesh;
    }
}
