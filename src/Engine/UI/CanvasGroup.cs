namespace Handheld.Engine.UI;

/// <summary>
/// Fades, disables and hides from touches everything below it: <see cref="alpha"/> multiplies the
/// opacity of every graphic underneath, <see cref="interactable"/> false makes controls underneath
/// non-interactable, and <see cref="blocksRaycasts"/> false lets touches pass through its graphics.
/// A group with <see cref="ignoreParentGroups"/> stops the groups above it from applying.
/// </summary>
public sealed class CanvasGroup : UIBehaviour, ICanvasRaycastFilter
{
    private float alphaValue = 1f;
    private bool interactableValue = true;
    private bool blocksValue = true;
    private bool ignoreParents;

    public float alpha
    {
        get => alphaValue;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (alphaValue == value) return;
            alphaValue = value;
            Changed();
        }
    }

    public bool interactable
    {
        get => interactableValue;
        set { if (interactableValue == value) return; interactableValue = value; Changed(); }
    }

    public bool blocksRaycasts
    {
        get => blocksValue;
        set { if (blocksValue == value) return; blocksValue = value; Changed(); }
    }

    public bool ignoreParentGroups
    {
        get => ignoreParents;
        set { if (ignoreParents == value) return; ignoreParents = value; Changed(); }
    }

    public override void OnEnable() => Changed();
    public override void OnDisable() => Changed();

    private void Changed()
    {
        UiSystem.groupVersion++;
        if (owner is null || destroyed || !owner.activeInHierarchy) return;
        NotifyBelow(transform);
    }

    private static void NotifyBelow(Transform t)
    {
        UIBehaviour.Broadcast(t.sceneObject, UiNotice.CanvasGroup);
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.sceneObject.activeInHierarchy) NotifyBelow(c);
        }
    }

    /// <summary>Touches hit its graphics only while it blocks raycasts.</summary>
    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, IUiCamera? eventCamera) => blocksRaycasts;
}
