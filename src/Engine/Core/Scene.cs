namespace Handheld.Engine;

/// <summary>A set of root objects: the loaded scene, the persistent one, or the template space.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, bool templateSpace)
    {
        this.name = name;
        IsTemplateSpace = templateSpace;
    }

    public string name { get; }

    /// <summary>Objects here are templates: never active, no callbacks.</summary>
    public bool IsTemplateSpace { get; }

    public int rootCount => roots.Count;

    public void GetRootObjects(List<SceneObject> results)
    {
        results.Clear();
        results.AddRange(roots);
    }

    public SceneObject[] GetRootObjects() => roots.ToArray();

    public override string ToString() => name;
}
