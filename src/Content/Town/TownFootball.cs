using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Pickups;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The football pitch's playable part: the "Football pitch" node whose own space holds the goal mouths and the
/// bounds the ball's rules use, the two goal frames built round those mouths (posts, bar, net and their
/// colliders), and the ball with its body, sphere, mesh, trail, dust, confetti, sound and the synthesised kick.
/// </summary>
public static class TownFootball
{
    public const string NodeName = "Football pitch";
    public const string BallName = "Football";
    public const string KickPath = "Sounds/Neighborhood/Football/Kick";

    /// <summary>
    /// The pitch node: its space runs goal to goal along local x (x = -22 and 14) with the mouths round local
    /// z = -35. Turned 90 degrees so that local x runs south along the town's z, scaled 0.85 so the 36 units
    /// between the goal lines fit the pitch's 32 m of turf, and placed so the pitch's middle (-4, 0, -35) lands
    /// on the turf's centre (73, 0, -88): the west mouth is the north goal at z -72.7, the east one the south
    /// goal at z -103.3, each 3.5 m wide and 0.17 to 1.83 m high.
    /// </summary>
    public const float NodeScale = 0.85f;
    public const float NodeYaw = 90f;
    public static readonly Vector3 PitchMiddle = new(-4f, 0f, -35f);
    public static readonly Vector3 NodePosition = TownLayout.Pitch.Centre - Vector3.Transform(PitchMiddle * NodeScale, Rotation.Euler(0f, NodeYaw, 0f));

    public const float BallRadius = 0.3f;

    /// <summary>The ball's spot: the kick-off point in the middle of the pitch, resting on the turf.</summary>
    public static readonly Vector3 BallSpot = TownLayout.Pitch.Centre + new Vector3(0f, BallRadius + 0.05f, 0f);

    private const float Post = 0.09f;
    private const float NetDepth = 1.5f;

    private static readonly Lazy<AudioClip> kick = new(Kick, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip KickClip => kick.Value;

    public static void Register() => Resources.Register(KickPath, () => KickClip);

    public static void Prewarm() => Task.Run(() => _ = kick.Value);

    /// <summary>The pitch node under the map root with its goals, and the ball beside it.</summary>
    public static NeighborhoodFootball AddTo(SceneObject root)
    {
        var node = new SceneObject(NodeName, root.transform);
        node.transform.localPosition = NodePosition;
        node.transform.localEulerAngles = new Vector3(0f, NodeYaw, 0f);
        node.transform.localScale = new Vector3(NodeScale);
        Goal(node.transform, "West goal", NeighborhoodFootball.WestLine, -1f);
        Goal(node.transform, "East goal", NeighborhoodFootball.EastLine, 1f);
        return Ball(root.transform, node.transform);
    }

    // ---- goals ----

    private static readonly Color NetPaint = new(1f, 1f, 1f, 1f);

    // A frame whose posts' inner faces stand on the mouth's edges and whose bar's underside is the mouth's top,
    // with a net box behind the line on the goal's outer side (side = the way a goal is entered).
    private static void Goal(Transform pitch, string name, float line, float side)
    {
        var o = new SceneObject(name, pitch, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = new Vector3(line, 0f, NeighborhoodFootball.MouthCentreZ);
        float half = NeighborhoodFootball.MouthHalfWidth, top = NeighborhoodFootball.MouthTop;
        float postZ = half + Post, barY = top + Post;
        var b = new MeshBuilder { color = Palette.Cream };
        foreach (float s in new[] { -1f, 1f })
            using (b.Part(new Vector3(0f, barY * 0.5f, s * postZ))) b.AddCylinder(Post, barY, 10, true, Shading.Smooth);
        using (b.Part(new Vector3(0f, barY, 0f), Rotation.Euler(90f, 0f, 0f), Vector3.One)) b.AddCylinder(Post, 2f * postZ + 2f * Post, 10, true, Shading.Smooth);
        // The net's frame: back posts, a back bar and the ground bars, thinner.
        float back = side * NetDepth;
        const float rod = 0.035f;
        foreach (float s in new[] { -1f, 1f })
        {
            using (b.Part(new Vector3(back, barY * 0.4f, s * postZ))) b.AddCylinder(rod, barY * 0.8f, 6, true, Shading.Smooth);
            var slant = new Vector3(back, barY * 0.8f - barY, 0f);
            using (b.Part(new Vector3(back * 0.5f, barY * 0.9f, s * postZ), Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(slant)), Vector3.One))
                b.AddCylinder(rod, slant.Length(), 6, true, Shading.Smooth);
            using (b.Part(new Vector3(back * 0.5f, rod, s * postZ), Rotation.Euler(0f, 0f, 90f), Vector3.One)) b.AddCylinder(rod, NetDepth, 6, true, Shading.Smooth);
        }
        using (b.Part(new Vector3(back, barY * 0.8f, 0f), Rotation.Euler(90f, 0f, 0f), Vector3.One)) b.AddCylinder(rod, 2f * postZ, 6, true, Shading.Smooth);
        using (b.Part(new Vector3(back, rod, 0f), Rotation.Euler(90f, 0f, 0f), Vector3.One)) b.AddCylinder(rod, 2f * postZ, 6, true, Shading.Smooth);
        // The mesh of the net: cords across the back and the two sides.
        b.color = NetPaint;
        const float cord = 0.012f, gap = 0.3f;
        for (float z = -postZ; z <= postZ + 1e-3f; z += gap)
            using (b.Part(new Vector3(back, barY * 0.4f, z))) b.AddBox(new Vector3(cord, barY * 0.8f, cord));
        for (float y = gap; y < barY * 0.8f; y += gap)
            using (b.Part(new Vector3(back, y, 0f))) b.AddBox(new Vector3(cord, cord, 2f * postZ));
        foreach (float s in new[] { -1f, 1f })
        {
            for (float x = gap; x < NetDepth; x += gap)
            {
                float h = barY - (barY * 0.2f) * (x / NetDepth);
                using (b.Part(new Vector3(side * x, h * 0.5f, s * postZ))) b.AddBox(new Vector3(cord, h, cord));
            }
            for (float y = gap; y < barY * 0.8f; y += gap)
                using (b.Part(new Vector3(back * 0.5f, y, s * postZ))) b.AddBox(new Vector3(NetDepth, cord, cord));
        }
        // The roof of the net.
        for (float z = -postZ; z <= postZ + 1e-3f; z += gap)
        {
            var slope = new Vector3(back, -barY * 0.2f, 0f);
            using (b.Part(new Vector3(back * 0.5f, barY * 0.9f, z), Rotation.FromToRotation(Vector3.UnitX, Vector3.Normalize(slope)), Vector3.One))
                b.AddBox(new Vector3(slope.Length(), cord, cord));
        }
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(TownMaterials.Slot.White);

        // Posts and bar stop the ball; the net's back, sides and roof keep it in.
        var solids = new SceneObject("Goal colliders", o.transform);
        foreach (float s in new[] { -1f, 1f })
        {
            TownBalls.Box(solids, new Vector3(0f, barY * 0.5f, s * postZ), new Vector3(2f * Post, barY, 2f * Post));
            TownBalls.Box(solids, new Vector3(back * 0.5f, barY * 0.5f, s * (postZ + 0.05f)), new Vector3(NetDepth, barY, 0.1f));
        }
        TownBalls.Box(solids, new Vector3(0f, barY, 0f), new Vector3(2f * Post, 2f * Post, 2f * postZ));
        TownBalls.Box(solids, new Vector3(back + side * 0.05f, barY * 0.5f, 0f), new Vector3(0.1f, barY, 2f * postZ));
        TownBalls.Box(solids, new Vector3(back * 0.5f, barY + 0.05f, 0f), new Vector3(NetDepth, 0.1f, 2f * postZ));
    }


    // ---- ball ----

    private static readonly Color Leather = Color.FromBytes(252, 252, 255);
    private static readonly Color Patch = Palette.Ink;

    private static NeighborhoodFootball Ball(Transform parent, Transform pitch)
    {
        var (o, visual, _) = TownBalls.Build(BallName, parent, BallMesh.Value, BallRadius, mass: 0.45f, drag: 0.25f, angularDrag: 0.8f,
            new PhysicMaterial("Football") { bounciness = 0.55f, dynamicFriction = 0.45f, staticFriction = 0.55f });
        o.transform.localPosition = BallSpot;
        var trail = TownBalls.Trail(o, "Football trail", BallRadius * 1.5f, 0.28f, 0.1f, new Color(1f, 1f, 0.92f, 0.55f), new Color(0.75f, 0.95f, 0.85f, 0f));
        var source = TownBalls.Source(o);

        var feedback = o.AddComponent<NeighborhoodFootballFeedback>();
        feedback.visual = visual;
        feedback.trail = trail;
        feedback.kickDust = Dust(o.transform);
        feedback.goalConfetti = Confetti(o.transform);
        feedback.kickAudio = source;
        feedback.kickClip = KickClip;

        var ball = o.AddComponent<NeighborhoodFootball>();
        ball.pitch = pitch;
        ball.feedback = feedback;
        return ball;
    }

    // World-space particles that the feedback emits one by one.
    private static ParticleSystem Particles(Transform ball, string name, int limit, float gravity, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, ball, typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        var ps = o.GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.loop = true;
        main.playOnAwake = false;
        main.maxParticles = limit;
        main.startSpeed = 0f;
        main.startRotation3D = true;
        main.gravityModifier = gravity;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.cullingMode = ParticleSystemCullingMode.AlwaysSimulate;
        ps.emission.enabled = false;
        ps.shape.enabled = false;
        var r = o.GetComponent<ParticleSystemRenderer>()!;
        r.renderMode = ParticleSystemRenderMode.Mesh;
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.shadowCastingMode = ShadowCastingMode.Off;
        r.receiveShadows = false;
        return ps;
    }

    private static ParticleSystem Dust(Transform ball)
    {
        var ps = Particles(ball, "Kick dust", 48, 0.05f, Orvane.CharacterMovementPuffs.BuildPuffMesh(), new Material(PuffShader.Get()) { name = "Football dust" });
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)));
        return ps;
    }

    private static ParticleSystem Confetti(Transform ball)
    {
        var ps = Particles(ball, "Goal confetti", 96, 0.45f, ConfettiMesh.Value, new Material(Shader.Find("Sprites/Default")) { name = "Football confetti" });
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.7f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.color = fade;
        return ps;
    }

    // A paper chip, one unit across, white so the particle's colour shows.
    private static readonly Lazy<Mesh> ConfettiMesh = new(() =>
    {
        var b = new MeshBuilder { color = Color.white };
        b.AddBox(new Vector3(1f, 0.08f, 0.6f));
        return b.ToMesh("Confetti chip");
    });

    // A white ball with twelve dark five-sided patches, one over each corner of an icosahedron.
    private static readonly Lazy<Mesh> BallMesh = new(() =>
    {
        var b = new MeshBuilder { color = Leather };
        b.AddSphere(BallRadius, 20, 12, Shading.Smooth);
        b.color = Patch;
        float g = (1f + MathF.Sqrt(5f)) * 0.5f;
        var corners = new List<Vector3>();
        foreach (float s in new[] { -1f, 1f })
            foreach (float t in new[] { -1f, 1f })
            {
                corners.Add(new Vector3(0f, s, t * g));
                corners.Add(new Vector3(s, t * g, 0f));
                corners.Add(new Vector3(t * g, 0f, s));
            }
        foreach (var c in corners)
        {
            var n = Vector3.Normalize(c);
            using (b.Part(n * (BallRadius * 0.985f), Rotation.FromToRotation(Vector3.UnitY, n), Vector3.One))
                b.AddCylinder(BallRadius * 0.3f, BallRadius * 0.06f, 5, true, Shading.Flat);
        }
        return b.ToMesh("Football");
    });

    // ---- sound ----

    private const int Rate = 24000;

    // A leathery thump: a deep falling knock, a papery slap and a short hollow ring of the ball.
    private static AudioClip Kick()
    {
        var buffer = SoundBuffer.Seconds(0.35f, Rate);
        buffer.Add(new Tone { wave = Waveform.Sine, frequency = 120f, slideTo = 55f, slideTime = 0.1f, duration = 0.14f, envelope = Envelope.Percussive(0.12f) }, 0f, 0.95f);
        buffer.Add(new Tone { wave = Waveform.Noise, frequency = 8000f, duration = 0.035f, envelope = Envelope.Percussive(0.04f), lowPass = 2600f, highPass = 300f, seed = 21 }, 0f, 0.55f);
        buffer.Add(new Tone { wave = Waveform.Triangle, frequency = 420f, slideTo = 300f, slideTime = 0.06f, duration = 0.09f, envelope = Envelope.Percussive(0.08f) }, 0.004f, 0.22f);
        return buffer.ToClip("FootballKick", -3f, 0.001f, 0.05f);
    }
}
