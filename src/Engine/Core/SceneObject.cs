/*
 * Ties one object of the scene tree to its components and, through its transform, to its parent
 * and children. The constructor builds the transform first, links it under a parent or the scene
 * roots, adds the other components and only then activates the object. SetActive and re-parenting
 * both go through HierarchyActivationChanged, which compares the earlier active state with a newly
 * computed one and hands the subtree to Runtime when they differ. Component queries scan the list
 * in order and skip destroyed entries; the child and parent variants walk the transform links.
 */
namespace Handheld.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer (0-31), an active flag, a transform and components.
/// Objects created while a template is being built live in the template space and run no callbacks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    [NonSerialized] internal readonly List<Component> components = new();
    /// <summary>
    /// ReplaceTransform can swap this for another instance, so a Transform reference kept from
    /// before the swap points at a component marked destroyed.
    /// </summary>
    [NonSerialized] internal Transform transformComponent = null!;
    [NonSerialized] internal Scene? sceneRef;
    [NonSerialized] internal bool activeFlag = true;
    /// <summary>
    /// The active state with ancestors counted in. It can be false while activeFlag is true, when
    /// an ancestor is off, and children read their parent's value instead of walking up to the
    /// root.
    /// </summary>
    [NonSerialized] internal bool activeCached;

    /// <summary>Told when a component is added to or removed from an object (engine systems that cache what an object carries).</summary>
    internal static Action<SceneObject>? componentsChanged;

    private int layerValue;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name, params Type[] componentTypes) : this(name, null, componentTypes) { }

    /// <summary>Creates an object under <paramref name="parent"/> (null: a root of the current creation space).</summary>
    public SceneObject(string name, Transform? parent, params Type[] componentTypes)
    {
        this.name = name;
        bool rect = false;
        // The first listed type that derives from Transform becomes the object's transform, so no
        // replacement is needed afterwards. The loop that adds components passes over such types.
        foreach (var t in componentTypes) if (typeof(Transform).IsAssignableFrom(t)) { rect = true; break; }
        Transform tr = rect ? (Transform)Activator.CreateInstance(Array.Find(componentTypes, t => typeof(Transform).IsAssignableFrom(t))!)! : new Transform();
        tr.owner = this;
        tr.serial = Runtime.NextSerial();
        transformComponent = tr;
        components.Add(tr);
        // Both branches must set sceneRef before activation is computed, because an object without
        // a scene counts as inactive. A child takes the scene of its parent, not the current
        // creation scene.
        if (parent is null)
        {
            sceneRef = Runtime.CreationScene;
            Runtime.AddRoot(this);
        }
        else
        {
            sceneRef = parent.sceneObject.sceneRef;
            tr.parentTransform = parent;
            parent.children.Add(tr);
        }
        tr.OnAttached();
        // Add everything first, then wake the object once, so Awake sees all its components.
        foreach (var t in componentTypes)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
        // False under an inactive parent or in the template space, in which case nothing is woken
        // here.
        if (ComputeActiveInHierarchy()) Runtime.ActivateSubtree(this);
    }

    public Transform transform => transformComponent;

    public string tag { get; set; } = "Untagged";

    public int layer
    {
        get => layerValue;
        set
        {
            // Checked before storing, so a rejected value such as 32 leaves the old layer in
            // place.
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is 0 to 31.");
            layerValue = value;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public bool activeSelf => activeFlag;

    public bool activeInHierarchy => activeCached && !destroyed;

    /// <summary>The scene this object lives in (null for template space).</summary>
    public Scene? scene => sceneRef;

    /// <summary>True while the object belongs to a template rather than the live world.</summary>
    public bool isTemplate => sceneRef is null || sceneRef.IsTemplateSpace;

    /// <summary>
    /// Changes the object's own flag, then lets the hierarchy decide whether anything follows.
    /// Turning on a child of an inactive parent sets activeFlag, but the computed state stays
    /// false, so no callbacks run until the parent is activated.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeFlag == value || destroyed) return;
        bool was = activeCached;
        activeFlag = value;
        HierarchyActivationChanged(was);
    }

    /// <summary>
    /// Looks one level up only and trusts the parent's cached state, so a parent's activeCached has
    /// to be up to date before its children are computed.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        if (!activeFlag || sceneRef is null || sceneRef.IsTemplateSpace) return false;
        var p = transformComponent.parentTransform;
        return p is null || p.sceneObject.activeCached;
    }

    /// <summary>Recomputes activeInHierarchy below this object after a flag or parent change and runs the callbacks.</summary>
    internal void HierarchyActivationChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActive)
        {
            // Children may still differ (e.g. re-parented under another active parent); nothing to do.
            return;
        }
        if (now) Runtime.ActivateSubtree(this);
        else Runtime.DeactivateSubtree(this);
    }

    /// <summary>
    /// Moves a whole subtree to another scene, because each object stores its own reference and
    /// isTemplate and the activation check read it directly.
    /// </summary>
    internal static void SetSceneRecursive(Transform t, Scene? s)
    {
        t.sceneObject.sceneRef = s;
        for (int i = 0; i < t.children.Count; i++) SetSceneRecursive(t.children[i], s);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>
    /// The order matters: the component gets its owner and serial, joins the list and is announced
    /// before OnAttached runs, and the components its type requires are applied before it is
    /// activated. On an inactive object the last step is skipped, leaving activation to a later
    /// pass over the subtree.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.Name} is not a concrete component type.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // An object has one transform, so asking for a type it already satisfies returns the
            // existing one; another Transform type takes its place.
            if (type.IsInstanceOfType(transformComponent)) return transformComponent;
            return ReplaceTransform(type);
        }
        var c = (Component)Activator.CreateInstance(type)!;
        c.owner = this;
        c.serial = Runtime.NextSerial();
        components.Add(c);
        ComponentsChanged();
        c.OnAttached();
        RequireComponentAttribute.Apply(this, type);
        if (activeCached) Runtime.ActivateComponent(c);
        return c;
    }

    internal void ComponentsChanged() => componentsChanged?.Invoke(this);

    /// <summary>
    /// Puts a new transform exactly where the old one was: same serial, same slot among the
    /// components, same sibling position, same children and local pose. Other objects in the tree
    /// therefore keep their order.
    /// </summary>
    private Transform ReplaceTransform(Type type)
    {
        var old = transformComponent;
        var t = (Transform)Activator.CreateInstance(type)!;
        t.owner = this;
        t.serial = old.serial;
        t.parentTransform = old.parentTransform;
        t.children.AddRange(old.children);
        // The children hold a direct link upwards, so each must be pointed at the new transform or
        // it would go on computing its world pose from the old one.
        foreach (var c in old.children) c.parentTransform = t;
        if (old.parentTransform is not null)
        {
            int i = old.parentTransform.children.IndexOf(old);
            old.parentTransform.children[i] = t;
        }
        // Runs after the children are linked, because the copy also marks them stale, and their
        // cached matrices came from the old transform.
        t.CopyLocalFrom(old);
        components[components.IndexOf(old)] = t;
        transformComponent = t;
        old.owner = null;
        old.destroyed = true;
        t.OnAttached();
        return t;
    }

    /// <summary>
    /// Returns the earliest added match. T may be an interface or a base class, since the test is
    /// on the instance and not on the exact type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        return null;
    }

    /// <summary>
    /// When this returns false the out value is null, although its type is not marked nullable.
    /// </summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>
    /// Clears the caller's list before filling it, so one list can be reused between calls without
    /// new allocations once it has grown.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Begins with this object itself and goes depth first, so a match in the first child's subtree
    /// wins over one on the second child.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => FindInChildren<T>(transformComponent, includeInactive);

    private static T? FindInChildren<T>(Transform t, bool includeInactive) where T : class
    {
        var o = t.sceneObject;
        // An inactive object ends the search of its branch, as nothing below it can be active
        // either.
        if (!includeInactive && !o.activeInHierarchy) return null;
        var c = o.GetComponent<T>();
        // A disabled Behaviour does not count unless inactive ones were asked for; the search then
        // moves on to the children.
        if (c is not null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        for (int i = 0; i < t.children.Count; i++)
        {
            var r = FindInChildren<T>(t.children[i], includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(transformComponent, results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(transformComponent, list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Collects parents before their children. Unlike FindInChildren it does not look at the
    /// enabled flag, so disabled behaviours on active objects are included.
    /// </summary>
    private static void CollectInChildren<T>(Transform t, List<T> results, bool includeInactive) where T : class
    {
        var o = t.sceneObject;
        if (!includeInactive && !o.activeInHierarchy) return;
        for (int i = 0; i < o.components.Count; i++)
            if (o.components[i] is T c && !o.components[i].destroyed) results.Add(c);
        for (int i = 0; i < t.children.Count; i++) CollectInChildren(t.children[i], results, includeInactive);
    }

    /// <summary>
    /// Begins with this object and climbs to the root, returning the nearest match.
    /// </summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transformComponent; t is not null; t = t.parentTransform)
        {
            // Skips the object but keeps climbing, because an ancestor can be active while the
            // objects below it are switched off.
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var c = t.sceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// Lists this object's matches first and the root's last.
    /// </summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = transformComponent; t is not null; t = t.parentTransform)
        {
            if (!includeInactive && !t.sceneObject.activeInHierarchy) continue;
            var o = t.sceneObject;
            for (int i = 0; i < o.components.Count; i++)
                if (o.components[i] is T c && !o.components[i].destroyed) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>All components, in the order they were added (the transform first).</summary>
    public IReadOnlyList<Component> Components => components;

    // ---- lookup ----

    /// <summary>The path from the root, names joined by "/".</summary>
    public string GetPath()
    {
        // Recurses up to the root and then appends names on the way back, building a new string at
        // each level, so a deep object costs several allocations.
        var t = transformComponent;
        if (t is null) return name;
        if (t.parentTransform is null) return name;
        return t.parentTransform.sceneObject.GetPath() + "/" + name;
    }

    /// <summary>Finds an active object by name, or by a path ("Root/Child") from a root.</summary>
    public static SceneObject? Find(string nameOrPath) => Runtime.Find(nameOrPath);

    public static SceneObject? FindWithTag(string tag) => Runtime.FindWithTag(tag);

    /// <summary>The first live component of a type in the loaded scenes (active objects only unless asked).</summary>
    public static T? FindFirstObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindFirstOfType<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindAllOfType<T>(includeInactive);

    public override string ToString() => GetPath();
}
