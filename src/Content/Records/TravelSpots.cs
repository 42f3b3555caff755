using Handheld.Content.Toolkit;
using Handheld.Content.Town;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Records;

/// <summary>
/// The travel spots of the first neighbourhood: a bus stop near the start that carries a player of a high enough
/// level to the town's far north-east corner, and a stop there that brings them back at any level. Each spot is a
/// round pad with a sign under a trigger; the destination lands beside the other stop, outside its trigger.
/// </summary>
public static class TravelSpots
{
    public readonly record struct Spot(string name, Vector3 position, float yaw, bool isExit, int goal, Vector3 destination, float destinationYaw);

    /// <summary>The level the outward stop asks for.</summary>
    public const int OutwardGoal = 3;

    public const float TriggerRadius = 1.8f;

    public static readonly Spot[] Spots =
    [
        new("Bus stop", new Vector3(12f, 0f, -16f), 0f, false, OutwardGoal, new Vector3(46f, 0f, 122f), 315f),
        new("Bus stop north", new Vector3(40f, 0f, 128f), 180f, true, 0, new Vector3(16f, 0f, -21f), 180f),
    ];

    private static readonly Lazy<Mesh> marker = new(BuildMarker);

    /// <summary>Adds the spots under <paramref name="mapRoot"/>, on the layer ray casts skip so they never hide a rival from the aim.</summary>
    public static void AddTo(SceneObject mapRoot)
    {
        var group = new SceneObject("Travelers", mapRoot.transform);
        foreach (var spot in Spots)
        {
            var o = new SceneObject(spot.name, group.transform, typeof(Traveler), typeof(BoxCollider));
            o.layer = 2;
            o.transform.localPosition = spot.position;
            o.transform.localEulerAngles = new Vector3(0f, spot.yaw, 0f);
            var box = o.GetComponent<BoxCollider>()!;
            box.isTrigger = true;
            box.center = new Vector3(0f, 1.2f, 0f);
            box.size = new Vector3(2f * TriggerRadius, 2.4f, 2f * TriggerRadius);
            var traveler = o.GetComponent<Traveler>()!;
            traveler.isExit = spot.isExit;
            traveler.goal = spot.goal;
            var destination = new SceneObject(spot.name + " arrival", group.transform);
            destination.transform.localPosition = spot.destination;
            destination.transform.localEulerAngles = new Vector3(0f, spot.destinationYaw, 0f);
            traveler.goPos = destination.transform;

            var look = new SceneObject("Marker", o.transform, typeof(MeshFilter), typeof(MeshRenderer));
            look.GetComponent<MeshFilter>()!.sharedMesh = marker.Value;
            look.GetComponent<MeshRenderer>()!.sharedMaterial = TownGeometry.SharedMaterial;
        }
    }

    // A low apricot pad ringed in cream, with a bus-stop sign: a pole, a round mint board and an ink arrow.
    private static Mesh BuildMarker()
    {
        var b = new MeshBuilder { color = Palette.Cream };
        using (b.Part(new Vector3(0f, 0.03f, 0f), Palette.Cream)) b.AddCylinder(TriggerRadius, 0.06f, 28);
        using (b.Part(new Vector3(0f, 0.07f, 0f), Palette.Apricot)) b.AddCylinder(TriggerRadius - 0.25f, 0.06f, 28);
        using (b.Part(new Vector3(TriggerRadius - 0.4f, 1.2f, 0f), Palette.Ink)) b.AddCylinder(0.07f, 2.4f, 10);
        using (b.Part(new Vector3(TriggerRadius - 0.4f, 2.45f, 0f), new Vector3(90f, 0f, 0f), Palette.Mint)) b.AddCylinder(0.42f, 0.1f, 20);
        using (b.Part(new Vector3(TriggerRadius - 0.4f, 2.45f, -0.06f), Palette.Ink))
            b.AddExtrusion(Outline.Star(5, 0.2f, 0.09f), 0.04f, 0.01f);
        return b.ToMesh("Travel spot");
    }
}
