/*
 * Copies a scene object tree in two passes. CreateShells first makes a bare counterpart for each
 * object and live component and records the pairs in a map; CopyFields then fills the copies, and
 * CopyValue uses the map to redirect references. The passes stay separate because a field may
 * point to an object that comes later in the tree. Both Instantiate overloads start from
 * CloneTree, hand the root to Runtime.MoveIntoWorld and return the counterpart of what was passed
 * in.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Handheld.Engine;

/// <summary>
/// Copies scene objects and templates. Every field of every component is copied except [NonSerialized]
/// ones and delegates; references to objects and components inside the copied tree are remapped to
/// their copies, references outside it (assets, other objects) are kept. [Serializable] classes and
/// lists/arrays are copied deeply so the copy owns them.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException("The object to instantiate has been destroyed.");
        var (root, map) = CloneTree(original);
        var clone = root.transform;
        if (parent is not null)
        {
            // Keeping the world pose takes three steps: enter the world without a parent, take the
            // source's world position and rotation, then attach with SetParent. Templates go
            // straight under the parent.
            if (worldPositionStays && !original_isTemplate(original))
            {
                var src = SourceRoot(original).transform;
                Runtime.MoveIntoWorld(root, null);
                clone.SetPositionAndRotation(src.position, src.rotation);
                clone.SetParent(parent, true);
            }
            else Runtime.MoveIntoWorld(root, parent);
        }
        else Runtime.MoveIntoWorld(root, null);
        return Result(original, root, map);
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var (root, map) = CloneTree(original);
        // Place before activation so Awake sees the final pose (and the final parent).
        if (parent is not null)
        {
            // The caller gives a world pose, but the transform is set in local terms. Under an
            // unrotated, unscaled parent at (5,0,0), position (7,0,0) becomes local (2,0,0).
            root.transform.localPosition = parent.InverseTransformPoint(position);
            root.transform.localRotation = Quaternion.Inverse(parent.rotation) * rotation;
        }
        else
        {
            root.transform.localPosition = position;
            root.transform.localRotation = rotation;
        }
        Runtime.MoveIntoWorld(root, parent);
        return Result(original, root, map);
    }

    private static bool original_isTemplate(EngineObject o) => SourceRoot(o).isTemplate;

    /// <summary>
    /// A component stands for its whole scene object, so cloning one also copies its live siblings
    /// and the child objects.
    /// </summary>
    private static SceneObject SourceRoot(EngineObject original) => original switch
    {
        SceneObject so => so,
        Component c => c.sceneObject,
        _ => throw new NotSupportedException($"{original.GetType().Name} cannot be instantiated."),
    };

    private static T Result<T>(T original, SceneObject root, Dictionary<object, object> map) where T : EngineObject
    {
        if (original is SceneObject) return (T)(EngineObject)root;
        return (T)map[original];
    }

    /// <summary>Builds the copy in the template space (inactive, no callbacks) and returns it with the map.</summary>
    private static (SceneObject root, Dictionary<object, object> map) CloneTree(EngineObject original)
    {
        if (original is not SceneObject && original is not Component)
        {
            if (original is ICloneableAsset asset)
                throw new NotSupportedException("Use the asset's own copy method.");
            throw new NotSupportedException($"{original.GetType().Name} cannot be instantiated.");
        }
        var src = SourceRoot(original);
        // Keys are compared by identity, so two distinct objects that count as equal still get
        // separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        SceneObject root;
        using (Runtime.BeginTemplate())
        {
            root = CreateShells(src.transform, null, map);
        }
        root.name = src.name + "(Clone)";
        CopyFields(src.transform, map);
        return (root, map);
    }

    private static SceneObject CreateShells(Transform src, Transform? parent, Dictionary<object, object> map)
    {
        var so = src.sceneObject;
        // The transform comes with the new object, so the loop below skips transforms and the pair
        // is mapped by hand.
        var copy = new SceneObject(so.name, parent, src.GetType() == typeof(Transform) ? Type.EmptyTypes : [src.GetType()]);
        copy.tag = so.tag;
        copy.layer = so.layer;
        copy.activeFlag = so.activeFlag;
        map[so] = copy;
        map[src] = copy.transform;
        copy.transform.CopyLocalFrom(src);
        foreach (var c in so.components)
        {
            // Destroyed components get no copy, so CopyFields has to skip them as well or its map
            // lookup would throw.
            if (c is Transform || c.destroyed) continue;
            // Needs a public parameterless constructor. It runs while owner is still null, so
            // sceneObject throws inside it.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.owner = copy;
            cc.serial = Runtime.NextSerial();
            copy.components.Add(cc);
            copy.ComponentsChanged();
            // The owner is set by now, but the source's field values are not: the component still
            // holds what its constructor left.
            cc.OnAttached();
            map[c] = cc;
        }
        for (int i = 0; i < src.children.Count; i++) CreateShells(src.children[i], copy.transform, map);
        return copy;
    }

    private static void CopyFields(Transform src, Dictionary<object, object> map)
    {
        var so = src.sceneObject;
        foreach (var c in so.components)
        {
            if (c.destroyed) continue;
            var dst = (Component)map[c];
            foreach (var f in Fields(c.GetType()))
                f.SetValue(dst, CopyValue(f.GetValue(c), map));
            // Fields stops short of Behaviour, so the enabled state has to be carried over
            // separately.
            if (c is Behaviour b) ((Behaviour)dst).enabled = b.enabled;
            // This component's fields are complete here, while those of later components and of
            // child objects may still hold constructor values.
            if (dst is ICloneCallback cb) cb.OnCloned(c);
        }
        for (int i = 0; i < src.children.Count; i++) CopyFields(src.children[i], map);
    }

    /// <summary>The copyable fields of a type: every instance field below the engine base classes, except [NonSerialized] and delegates.</summary>
    internal static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs one class at a time with DeclaredOnly, since GetFields on a derived type leaves
        // out private fields of its bases.
        for (var x = t; x is not null && x != typeof(object) && x != typeof(EngineObject) && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                // A readonly field keeps whatever the copy's own constructor put there.
                if (f.IsInitOnly) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference to a child in the tree becomes the child's copy; one to an object
            // without a map entry stays as it is.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            // Fields filters by declared type only; this catches a delegate held in an object
            // field or a list.
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Two fields sharing one list share one copied list too. Each branch below enters its copy
        // in the map before filling it, which also ends cycles.
        if (map.TryGetValue(value, out var done)) return done;
        if (value is Array arr)
        {
            var et = type.GetElementType()!;
            var copy = Array.CreateInstance(et, arr.Length);
            map[value] = copy;
            if (et.IsValueType) Array.Copy(arr, copy, arr.Length);
            else for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type, ((ICollection)value).Count)!;
            map[value] = list;
            foreach (var item in (IList)value) list.Add(CopyValue(item, map));
            return list;
        }
        // The attribute must be on the class itself, not on a base. Other collections, such as
        // dictionaries, fall through and stay shared; a class with no namespace passes, as null !=
        // true holds.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(ICollection).IsAssignableFrom(type) && type.Namespace?.StartsWith("System") != true)
        {
            object copy;
            // Private constructors are accepted. Without a parameterless one the object is created
            // raw: no field initializer runs, and fields not copied stay at their defaults.
            try { copy = Activator.CreateInstance(type, true)!; }
            catch (MissingMethodException) { copy = RuntimeHelpers.GetUninitializedObject(type); }
            map[value] = copy;
            foreach (var f in Fields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value; // shared (assets, plain objects)
    }
}

/// <summary>Components that must fix something up after being cloned (caches, native handles).</summary>
public interface ICloneCallback
{
    void OnCloned(Component source);
}

/// <summary>Assets that copy themselves (materials).</summary>
public interface ICloneableAsset
{
}
