namespace Handheld.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? meshRef;
    [NonSerialized] private Mesh? ownCopy;

    /// <summary>The mesh, shared with whoever else uses it.</summary>
    public Mesh? sharedMesh
    {
        get => meshRef;
        set => meshRef = value;
    }

    /// <summary>The mesh, copied for this filter on first access (later reads return the same copy).</summary>
    public Mesh? mesh
    {
        get
        {
            if (meshRef is null) return null;
            if (ReferenceEquals(meshRef, ownCopy)) return meshRef;
            var copy = meshRef.Copy();
            copy.name = meshRef.name + " Instance";
            ownCopy = copy;
            meshRef = copy;
            return copy;
        }
        set => meshRef = value;
    }
}
