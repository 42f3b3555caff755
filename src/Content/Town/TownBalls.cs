using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The parts the town's balls share: the object with its visible mesh, a continuous-detection body and a sphere,
/// a speed trail that starts switched off, a half-spatial sound source, and the box colliders of goals and hoops.
/// </summary>
internal static class TownBalls
{
    /// <summary>The ball object under <paramref name="parent"/>, its mesh on a "Ball mesh" child, its body and sphere.</summary>
    public static (SceneObject ball, Transform visual, Rigidbody body) Build(string name, Transform parent, Mesh mesh, float radius, float mass, float drag, float angularDrag, PhysicMaterial material)
    {
        var o = new SceneObject(name, parent);
        var visual = new SceneObject("Ball mesh", o.transform, typeof(MeshFilter), typeof(MeshRenderer));
        visual.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        visual.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(TownMaterials.Slot.White);
        var body = o.AddComponent<Rigidbody>();
        body.mass = mass;
        body.drag = drag;
        body.angularDrag = angularDrag;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.sharedMaterial = material;
        return (o, visual.transform, body);
    }

    /// <summary>A ribbon behind the ball, as wide as the ball at its start, fading to nothing; it starts off.</summary>
    public static TrailRenderer Trail(SceneObject ball, string name, float width, float seconds, float spacing, Color start, Color end)
    {
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = seconds;
        trail.minVertexDistance = spacing;
        trail.startWidth = width;
        trail.endWidth = 0f;
        trail.startColor = start;
        trail.endColor = end;
        trail.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = name };
        trail.shadowCastingMode = ShadowCastingMode.Off;
        trail.emitting = false;
        return trail;
    }

    /// <summary>The ball's own sound source: half spatial, heard up to 45 m away.</summary>
    public static AudioSource Source(SceneObject ball)
    {
        var source = ball.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 0.5f;
        source.rolloffMode = AudioRolloffMode.Linear;
        source.minDistance = 8f;
        source.maxDistance = 45f;
        return source;
    }

    public static void Box(SceneObject o, Vector3 centre, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
    }
}
