using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

public static class OvSceneObjectExtensions
{
    private static void Missing(SceneObject obj, string what) => Log.Error(obj.name + " do not have object " + what, obj);

    /// <summary>The first direct child named <paramref name="n"/>, in child order.</summary>
    public static SceneObject? GetChildObjectByName(this SceneObject obj, string n, bool assert = false)
    {
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.name == n) return child;
        }
        if (assert) Missing(obj, n);
        return null;
    }

    /// <summary>The first descendant named <paramref name="n"/>, depth first in pre-order (a child before its own children).</summary>
    public static SceneObject? GetChildObjectByNameRec(this SceneObject obj, string n, bool assert = false)
    {
        var found = FindRec(obj.transform, n);
        if (found is null && assert) Missing(obj, n);
        return found;
    }

    private static SceneObject? FindRec(Transform t, string n)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.sceneObject.name == n) return child.sceneObject;
            var deeper = FindRec(child, n);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>The first direct child whose name starts with <paramref name="n"/>.</summary>
    public static SceneObject? GetChildObjectByNameStart(this SceneObject obj, string n, bool assert = false)
    {
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.name.StartsWith(n, StringComparison.Ordinal)) return child;
        }
        if (assert) Missing(obj, n);
        return null;
    }

    /// <summary>Every descendant named <paramref name="n"/>, in pre-order.</summary>
    public static SceneObject[] GetChildObjectsByNameRec(this SceneObject obj, string n, bool assert = false)
    {
        var list = new List<SceneObject>();
        CollectRec(obj.transform, n, list);
        return list.ToArray();
    }

    private static void CollectRec(Transform t, string n, List<SceneObject> into)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.sceneObject.name == n) into.Add(child.sceneObject);
            CollectRec(child, n, into);
        }
    }

    /// <summary>A new empty child named <paramref name="n"/>.</summary>
    public static SceneObject AddSceneObject(this SceneObject obj, string n) => new(n, obj.transform);

    /// <summary>A new child with a new <typeparamref name="T"/>, named after the type when <paramref name="n"/> is empty.</summary>
    public static T AddSceneObject<T>(this SceneObject obj, string n = "") where T : Component
    {
        var child = new SceneObject(string.IsNullOrEmpty(n) ? typeof(T).Name : n, obj.transform);
        return child.AddComponent<T>();
    }

    /// <summary>A new interface child named <paramref name="n"/>: rectangle of size (x, y), local position zero, scale one.</summary>
    public static SceneObject AddSceneObjectRect(this SceneObject obj, string n, float x, float y)
    {
        var child = new SceneObject(n, obj.transform, typeof(RectTransform));
        var rect = (RectTransform)child.transform;
        rect.localPosition = Vector3.Zero;
        rect.localScale = Vector3.One;
        rect.sizeDelta = new Vector2(x, y);
        return child;
    }

    public static T AddSceneObjectRect<T>(this SceneObject obj, string n, float x, float y) where T : Component =>
        obj.AddSceneObjectRect(string.IsNullOrEmpty(n) ? typeof(T).Name : n, x, y).AddComponent<T>();

    public static T? GetComponentAssert<T>(this SceneObject obj) where T : class
    {
        var c = obj.GetComponent<T>();
        if (c is null) Missing(obj, typeof(T).Name);
        return c;
    }

    public static T? GetComponentInChildrenAssert<T>(this SceneObject obj, bool includeInactive = false) where T : class
    {
        var c = obj.GetComponentInChildren<T>(includeInactive);
        if (c is null) Missing(obj, typeof(T).Name);
        return c;
    }

    public static T? GetComponentInParentAssert<T>(this SceneObject obj) where T : class
    {
        var c = obj.GetComponentInParent<T>();
        if (c is null) Missing(obj, typeof(T).Name);
        return c;
    }

    /// <summary>The layer of the object and of all its descendants.</summary>
    public static void SetLayerRec(this SceneObject obj, int layer)
    {
        obj.layer = layer;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).sceneObject.SetLayerRec(layer);
    }

    /// <summary>Every material slot of the object's own renderer, then of every active renderer among it and its children, holds <paramref name="material"/>.</summary>
    public static void ChangeAllMaterial(this SceneObject obj, Material material)
    {
        if (obj.GetComponent<Renderer>() is { } own) own.ChangeAllMaterial(material);
        foreach (var r in obj.GetComponentsInChildren<Renderer>()) r.ChangeAllMaterial(material);
    }

    /// <summary>Stops their fades and fades to <paramref name="fade"/> over <paramref name="time"/> seconds: the object's own image and text, then every image and text among it and its active children.</summary>
    public static void FadeAll(this SceneObject obj, float fade, float time)
    {
        if (obj.GetComponent<Image>() is { } image) Fade(image, fade, time);
        if (obj.GetComponent<Text>() is { } text) Fade(text, fade, time);
        foreach (var i in obj.GetComponentsInChildren<Image>()) Fade(i, fade, time);
        foreach (var t in obj.GetComponentsInChildren<Text>()) Fade(t, fade, time);
    }

    private static void Fade(Graphic g, float fade, float time)
    {
        g.KillTweens();
        g.TweenFade(fade, time);
    }
}
