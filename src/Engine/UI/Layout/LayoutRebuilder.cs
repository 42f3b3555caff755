namespace Handheld.Engine.UI;

/// <summary>
/// Rebuilds layouts lazily: a change marks the outermost layout group above the changed rectangle (or the
/// rectangle itself when it controls its own size), and marked layouts are rebuilt before events are
/// handled and before canvases are drawn, or at once with <see cref="ForceRebuildLayoutImmediate"/>.
/// A rebuild runs four passes over the layout: horizontal inputs (children first), horizontal sizes
/// (parents first, self-controllers before groups), then the same two vertically, so heights may depend on widths.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> queue = new();
    private static readonly List<RectTransform> batch = new();
    private static int rebuildDepth;
    private static RectTransform? currentRoot;

    /// <summary>True while a rebuild is setting rectangles (their changes then mark nothing).</summary>
    internal static bool rebuilding => rebuildDepth > 0;

    internal static int pendingCount => queue.Count;

    internal static void Clear() => queue.Clear();

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for a rebuild before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !rect.IsAlive || rect.owner is null) return;
        if (!rect.sceneObject.activeInHierarchy) return;
        var root = rect;
        for (var p = rect.parent as RectTransform; p is not null && HasActive<ILayoutGroup>(p); p = p.parent as RectTransform) root = p;
        // Changes made by the rebuild of this very layout are its own doing; other layouts they touch rebuild after it.
        if (ReferenceEquals(root, currentRoot)) return;
        if (!HasActive<ILayoutController>(root)) return;
        if (!queue.Contains(root)) queue.Add(root);
        UiSystem.Ensure();
    }

    /// <summary>Lays out the subtree of <paramref name="layoutRoot"/> now (and the layouts its changes touched).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        if (layoutRoot is null || !layoutRoot.IsAlive) return;
        queue.Remove(layoutRoot);
        Rebuild(layoutRoot);
        if (!rebuilding) RebuildPending();
    }

    /// <summary>Rebuilds every marked layout (changes made by a rebuild's callbacks are handled in the same call).</summary>
    internal static void RebuildPending()
    {
        int guard = 0;
        while (queue.Count > 0 && guard++ < 8)
        {
            batch.Clear();
            batch.AddRange(queue);
            queue.Clear();
            // Outer layouts first, so inner ones see their final size.
            batch.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
            for (int i = 0; i < batch.Count; i++)
            {
                var r = batch[i];
                if (r.IsAlive && r.owner is not null && r.sceneObject.activeInHierarchy) Rebuild(r);
            }
        }
        batch.Clear();
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.parent; p is not null; p = p.parent) d++;
        return d;
    }

    private static void Rebuild(RectTransform root)
    {
        rebuildDepth++;
        var outer = currentRoot;
        currentRoot = root;
        try
        {
            Calculate(root, false);
            Control(root, false);
            Calculate(root, true);
            Control(root, true);
        }
        catch (Exception e) { Log.Exception(e, root); }
        finally
        {
            currentRoot = outer;
            rebuildDepth--;
        }
    }

    private static void Calculate(RectTransform rect, bool vertical)
    {
        if (!rect.sceneObject.activeInHierarchy) return;
        if (HasActive<ILayoutGroup>(rect))
        {
            for (int i = 0; i < rect.childCount; i++)
                if (rect.GetChild(i) is RectTransform c) Calculate(c, vertical);
        }
        var comps = rect.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !IsLive(comps[i])) continue;
            if (vertical) e.CalculateLayoutInputVertical();
            else e.CalculateLayoutInputHorizontal();
        }
    }

    private static void Control(RectTransform rect, bool vertical)
    {
        if (!rect.sceneObject.activeInHierarchy) return;
        var comps = rect.sceneObject.components;
        bool any = false;
        // Self-controllers first: a group lays its children out in the size its own fitter chose.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !IsLive(comps[i])) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (vertical) c.SetLayoutVertical();
                else c.SetLayoutHorizontal();
            }
        if (!any) return;
        for (int i = 0; i < rect.childCount; i++)
            if (rect.GetChild(i) is RectTransform child) Control(child, vertical);
    }

    private static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    internal static bool HasActive<T>(RectTransform rect) where T : class
    {
        if (rect.owner is null) return false;
        var comps = rect.sceneObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    /// <summary>A rectangle's size changed outside layout: its own layout and the groups above may depend on it.</summary>
    internal static void NotifySizeChanged(RectTransform rect)
    {
        if (rect.owner is null || !rect.sceneObject.activeInHierarchy) return;
        if (HasActive<ILayoutController>(rect) || rect.parent is RectTransform p && HasActive<ILayoutGroup>(p)) MarkLayoutForRebuild(rect);
    }

    /// <summary>A rectangle's children were added, removed, re-ordered, shown or hidden.</summary>
    internal static void NotifyChildrenChanged(RectTransform parent)
    {
        if (parent.owner is null || !parent.IsAlive) return;
        UiSystem.hierarchyVersion++;
        if (!parent.sceneObject.activeInHierarchy) return;
        UIBehaviour.Broadcast(parent.sceneObject, UiNotice.Children);
        if (HasActive<ILayoutGroup>(parent)) MarkLayoutForRebuild(parent);
    }
}
