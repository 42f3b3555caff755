namespace Orvane;

/// <summary>The console's touch controls. Minimal for now: the release the round flow asks for at a result.</summary>
public class ButtonManager : OVBehaviour
{
    /// <summary>Forces every held control up.</summary>
    public virtual void ReleasePresentationInput() { }
}
