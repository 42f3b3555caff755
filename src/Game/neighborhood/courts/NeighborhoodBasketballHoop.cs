namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// One ring of the court. The ring lies in the hoop's local space at <see cref="rimCenter"/>, in front of the board
/// (local -z is the court side); a ball counts as in front once it stands past the ring by <see cref="frontClearance"/>.
/// </summary>
public class NeighborhoodBasketballHoop : Component
{
    public Vector3 rimCenter = new(0f, 2.85f, -0.48f);
    public float innerRadius = 0.2895f;
    public float frontClearance = 0.55f;

    public float Scale => transform.lossyScale.X;
    public Vector3 Center => transform.TransformPoint(rimCenter);
    public float InnerRadius => innerRadius * Scale;

    public bool IsInFront(Vector3 position) => transform.InverseTransformPoint(position).Z < rimCenter.Z - frontClearance;

    public bool Crossed(Vector3 previous, Vector3 current, float radius) =>
        NeighborhoodBasketballTrajectory.CrossesOpening(previous, current, Center, InnerRadius, radius);
}
