namespace Handheld.Engine;

/// <summary>
/// A part of a scene object. Plain components (renderers, colliders, transforms) have no callbacks;
/// scripted ones derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal SceneObject? owner;
    [NonSerialized] internal long serial;

    /// <summary>The scene object this component is on.</summary>
    public SceneObject sceneObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform transform => sceneObject.transform;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner is not null) owner.name = value; }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public void GetComponents<T>(List<T> results) where T : class => sceneObject.GetComponents(results);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren(results, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Called when the owner becomes active in the hierarchy or stops being so (for non-behaviour components).</summary>
    internal virtual void OnOwnerActivation(bool active) { }

    /// <summary>Called right after the component was added to its object (before any callback).</summary>
    internal virtual void OnAttached() { }

    public override string ToString() => GetType().Name + " on " + (owner is null ? "?" : owner.GetPath());
}
