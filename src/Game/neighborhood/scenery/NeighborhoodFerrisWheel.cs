/*
 * Turns the wheel about its own z axis, then sets each living cabin to the rotation of the wheel's
 * parent, undoing the tilt a child cabin takes from the turn.
 */
namespace Cobaltyard.ArcadeDistrict;

/// <summary>A turning wheel whose cabins hang level whatever its angle.</summary>
public class NeighborhoodFerrisWheel : Behaviour
{
    public Transform?[] cabins = [];
    public float degreesPerSecond = 6f;

    public override void Update()
    {
        transform.localRotation *= Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, degreesPerSecond * Time.deltaTime);
        var level = transform.parent is { } p ? p.rotation : Quaternion.Identity;
        foreach (var cabin in cabins)
            if (cabin is not null && cabin.IsAlive()) cabin.rotation = level;
    }
}
