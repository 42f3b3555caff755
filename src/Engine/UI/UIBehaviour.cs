namespace Handheld.Engine.UI;

/// <summary>
/// Base of the interface's behaviours: hooks the interface calls when the rectangle, the parent,
/// the canvas or a canvas group above changes.
/// </summary>
public abstract class UIBehaviour : Behaviour
{

    /// <summary>True while active in the hierarchy and enabled.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The rectangle's size or pivot changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    /// <summary>The object was moved under another parent.</summary>
    protected internal virtual void OnTransformParentChanged() { }

    /// <summary>The object's direct children were added, removed, re-ordered, shown or hidden.</summary>
    protected internal virtual void OnTransformChildrenChanged() { }

    /// <summary>A canvas group on this object or above changed.</summary>
    protected internal virtual void OnCanvasGroupChanged() { }

    /// <summary>A canvas above was enabled or disabled, or the object changed canvas.</summary>
    protected internal virtual void OnCanvasHierarchyChanged() { }

    internal static void Broadcast(SceneObject o, UiNotice notice)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not UIBehaviour b || b.destroyed || !b.isActiveAndEnabled) continue;
            try
            {
                switch (notice)
                {
                    case UiNotice.Dimensions: b.OnRectTransformDimensionsChange(); break;
                    case UiNotice.Parent: b.OnTransformParentChanged(); break;
                    case UiNotice.Children: b.OnTransformChildrenChanged(); break;
                    case UiNotice.CanvasGroup: b.OnCanvasGroupChanged(); break;
                    case UiNotice.CanvasHierarchy: b.OnCanvasHierarchyChanged(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, b); }
        }
    }
}

internal enum UiNotice { Dimensions, Parent, Children, CanvasGroup, CanvasHierarchy }
