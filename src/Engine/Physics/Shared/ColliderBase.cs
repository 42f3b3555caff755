namespace Handheld.Engine.Physics;

/// <summary>
/// What the 3D and 2D colliders share: being switched on and off, the trigger flag, and the bookkeeping
/// their world keeps on them (the body they ride on, whether they are in the world, their list slots).
/// A change of any of these is queued with the collider's world through <see cref="MarkDirty"/>.
/// </summary>
public abstract class ColliderBase<TBody> : Component where TBody : Component
{
    private bool enabledValue = true;
    private bool triggerValue;

    [NonSerialized] internal TBody? attached;
    [NonSerialized] internal SceneObject? attachedOwner;
    [NonSerialized] internal int handlerFlags;
    [NonSerialized] internal bool ownsHost;
    [NonSerialized] internal bool inWorld;
    [NonSerialized] internal bool queued;
    [NonSerialized] internal bool shapeDirty;
    [NonSerialized] internal int listIndex = -1;
    [NonSerialized] internal int triggerIndex = -1;
    [NonSerialized] internal int syncedVersion;

    // Sealed to this assembly: only the engine's two worlds derive colliders from here.
    private protected ColliderBase() { }

    /// <summary>A disabled collider leaves the world; its contacts end with exit callbacks.</summary>
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            MarkDirty();
        }
    }

    /// <summary>A trigger (a sensor) reports overlaps (enter, stay, exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set
        {
            if (triggerValue == value) return;
            triggerValue = value;
            MarkShapeDirty();
        }
    }

    internal bool WantsWorld => enabledValue && !destroyed && owner is { } o && o.activeInHierarchy;

    /// <summary>Rebuilds the shape (size, centre, trigger flag or scale changed).</summary>
    protected void MarkShapeDirty()
    {
        shapeDirty = true;
        MarkDirty();
    }

    /// <summary>Queues the collider with its world, to be reconciled now or after the running callbacks.</summary>
    private protected abstract void MarkDirty();

    internal override void OnOwnerActivation(bool active) => MarkDirty();

    internal override void OnObjectDestroyed() => MarkDirty();
}
