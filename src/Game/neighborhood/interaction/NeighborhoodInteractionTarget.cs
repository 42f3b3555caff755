using Handheld.Engine.Rendering;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A prop the character can use from the context button: its reach, its icon and its use.</summary>
public abstract class NeighborhoodInteractionTarget : Behaviour
{
    public const string DefaultLabelKey = "Neighborhood.Interact";

    /// <summary>Where the prop is used from; the prop itself when none.</summary>
    public Transform? interactionPoint;

    /// <summary>Largest 3D distance from the character.</summary>
    public float interactionDistance = 8f;

    /// <summary>Largest vertical distance from the character.</summary>
    public float maximumHeightDifference = 4f;

    /// <summary>Icon of the primary button; the command's default when none.</summary>
    public Sprite? primaryIcon;

    public Vector3 InteractionPosition => interactionPoint ? interactionPoint!.position : transform.position;

    public virtual Sprite? SecondaryIcon => null;

    public virtual string PrimaryLabelKey => DefaultLabelKey;

    public virtual bool HasSecondaryAction => false;

    public virtual bool IsAvailable => isActiveAndEnabled;

    public abstract void Interact();

    public virtual void InteractSecondary() { }
}
