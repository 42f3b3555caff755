using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The pickups of the first neighbourhood: wrapped candies along the first streets and in the two parks next to
/// the spawn (walk into them), and three cartridges on little pedestals in the parks (aim at them and watch an
/// ad). Every pickup floats, turns and sparkles, and leaves a puff of stars when taken.
/// </summary>
public static class TownPickups
{
    public const string RootName = "Pickups";
    public const int CandyPerPickup = 10;

    /// <summary>The candies' spots (local, ground level), nudged off any obstacle when the map is built.</summary>
    public static readonly Vector3[] CandySpots =
    [
        new(0f, 0f, -37f), new(0f, 0f, -33f), new(4.75f, 0f, -50f), new(-4.75f, 0f, -24f),
        new(13f, 0f, -47f), new(35f, 0f, -47f), new(13f, 0f, -33f), new(35f, 0f, -33f),
        new(-14f, 0f, 0f), new(-34f, 0f, 0f), new(-24f, 0f, -4f), new(24f, 0f, -16f),
    ];

    /// <summary>The cartridges' spots and their mini-game numbers.</summary>
    public static readonly (Vector3 spot, int game)[] Cartridges =
    [
        (new Vector3(30f, 0f, -52f), 6), (new Vector3(-30f, 0f, 14f), 13), (new Vector3(64f, 0f, 96f), 21),
    ];

    private static readonly Color[] CandyColours = [Palette.Rose, Palette.Mint, Palette.Apricot, Color.FromBytes(200, 170, 255)];

    private static readonly Lazy<SceneObject> poof = new(() => TownContent.Template(BuildPoof));
    private static readonly Lazy<Material> sparkleMaterial = new(() =>
        new Material(Shader.Find(EffectShaders.AdditiveName)) { name = "Pickup sparkle", mainTexture = EffectShaders.SoftParticleTexture });
    private static readonly Lazy<Mesh[]> candyMeshes = new(() => CandyColours.Select((c, i) => CandyMesh(c, i)).ToArray());
    private static readonly Lazy<Mesh> pedestal = new(PedestalMesh);

    /// <summary>Adds every pickup under <paramref name="map"/>'s root.</summary>
    public static void AddTo(SceneObject map)
    {
        var root = new SceneObject(RootName, map.transform);
        for (int i = 0; i < CandySpots.Length; i++) Candy(root.transform, Clear(CandySpots[i]), i);
        foreach (var (spot, game) in Cartridges) Cartridge(root.transform, Clear(spot), game);
    }

    /// <summary>The spot itself when it is at least 1.2 units from every obstacle, else the nearest clear one around it.</summary>
    public static Vector3 Clear(Vector3 spot)
    {
        if (IsClear(spot)) return spot;
        for (float r = 0.5f; r <= 6f; r += 0.5f)
            for (int k = 0; k < 12; k++)
            {
                float a = k * MathF.PI / 6f;
                var p = spot + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (IsClear(p)) return p;
            }
        return spot;
    }

    /// <summary>Whether a ground spot is at least 1.2 units from every solid box of the town.</summary>
    public static bool IsClear(Vector3 p)
    {
        const float margin = 1.2f;
        foreach (var (centre, size) in TownSolids.Boxes)
            if (MathF.Abs(p.X - centre.X) < size.X * 0.5f + margin && MathF.Abs(p.Z - centre.Z) < size.Z * 0.5f + margin) return false;
        return true;
    }

    private static void Candy(Transform parent, Vector3 at, int index)
    {
        var o = new SceneObject("Candy " + index, parent);
        o.transform.localPosition = at;
        // Rays pass through: a candy never hides a rival from the aim.
        o.layer = 2;
        var visual = new SceneObject("Candy", o.transform, typeof(MeshFilter), typeof(MeshRenderer));
        visual.layer = 2;
        visual.transform.localPosition = new Vector3(0f, 0.75f, 0f);
        visual.GetComponent<MeshFilter>()!.sharedMesh = candyMeshes.Value[index % CandyColours.Length];
        visual.GetComponent<MeshRenderer>()!.sharedMaterial = TownGeometry.SharedMaterial;
        Sparkles(o.transform, 0.75f, 0.6f);
        var trigger = o.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 0.8f, 0f);
        trigger.radius = 0.8f;
        o.AddComponent<PickupFloat>();
        var candy = o.AddComponent<CollectableCandy>();
        candy.nbCandy = CandyPerPickup;
        candy._fxDestroy = poof.Value;
    }

    private static void Cartridge(Transform parent, Vector3 at, int game)
    {
        var o = new SceneObject("Cartridge " + game, parent);
        o.transform.localPosition = at;
        // The cartridge model comes under this first child when the pickup starts.
        var holder = new SceneObject("Cartridge", o.transform);
        holder.transform.localPosition = new Vector3(0f, 1.35f, 0f);
        holder.transform.localScale = new Vector3(0.55f, 0.55f, 0.55f);
        var stand = new SceneObject("Pedestal", o.transform, typeof(MeshFilter), typeof(MeshRenderer));
        stand.GetComponent<MeshFilter>()!.sharedMesh = pedestal.Value;
        stand.GetComponent<MeshRenderer>()!.sharedMaterial = TownGeometry.SharedMaterial;
        Sparkles(o.transform, 1.35f, 0.9f);
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.9f, 0f);
        box.size = new Vector3(1.1f, 1.8f, 1.1f);
        o.AddComponent<PickupFloat>();
        var cart = o.AddComponent<CollectableCart>();
        cart.nbGame = game;
        cart._fxDestroy = poof.Value;
    }

    // A few warm glints drifting up around the pickup.
    private static void Sparkles(Transform parent, float height, float radius)
    {
        var o = new SceneObject("Sparkles", parent, typeof(ParticleSystem));
        o.transform.localPosition = new Vector3(0f, height, 0f);
        var system = o.GetComponent<ParticleSystem>()!;
        var main = system.main;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.9f, 1.4f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.1f, 0.35f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.35f, 0.6f);
        main.maxParticles = 8;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var emission = system.emission;
        emission.rateOverTime = 5f;
        var shape = system.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = radius;
        system.colorOverLifetime.enabled = true;
        var velocity = system.velocityOverLifetime;
        velocity.enabled = true;
        velocity.y = 0.25f;
        o.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = sparkleMaterial.Value;
    }

    // The puff of stars a taken pickup leaves: one burst, gone within a second.
    private static SceneObject BuildPoof()
    {
        var o = new SceneObject("Pickup poof", typeof(ParticleSystem));
        var system = o.GetComponent<ParticleSystem>()!;
        var main = system.main;
        main.loop = false;
        main.duration = 0.5f;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.35f, 0.7f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(1.5f, 3.5f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.15f, 0.35f);
        main.startColor = new ParticleSystem.MinMaxGradient(Palette.Apricot, Palette.Cream);
        main.gravityModifier = 0.4f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        var emission = system.emission;
        emission.rateOverTime = 0f;
        emission.SetBursts([new ParticleSystem.Burst(0f, 16)]);
        var shape = system.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = 0.3f;
        var size = system.sizeOverLifetime;
        size.enabled = true;
        size.size = new ParticleSystem.MinMaxCurve(1f, Handheld.Engine.Mathematics.AnimationCurve.Linear(0f, 1f, 1f, 0f));
        o.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = sparkleMaterial.Value;
        return o;
    }

    // ---- shapes ----

    private static Mesh CandyMesh(Color colour, int index)
    {
        var b = new MeshBuilder { color = colour };
        b.AddSphere(0.3f, 14, 8);
        b.color = Palette.Cream;
        using (b.Part(Vector3.Zero, Quaternion.Identity, new Vector3(1.02f, 0.25f, 1.02f))) b.AddSphere(0.3f, 14, 4);
        b.color = colour;
        foreach (float side in new[] { -1f, 1f })
            using (b.Part(new Vector3(side * 0.42f, 0f, 0f), new Vector3(0f, 0f, side * 90f)))
                b.AddCone(0.2f, 0.26f, 10);
        return b.ToMesh("Candy " + index);
    }

    private static Mesh PedestalMesh()
    {
        var b = new MeshBuilder { color = Palette.Cream };
        using (b.Part(new Vector3(0f, 0.2f, 0f))) b.AddCylinder(0.55f, 0.4f, 18);
        b.color = Palette.Mint;
        using (b.Part(new Vector3(0f, 0.45f, 0f))) b.AddCylinder(0.45f, 0.1f, 18);
        return b.ToMesh("Pickup pedestal");
    }
}

/// <summary>A pickup's look floats up and down and turns slowly, so it reads as something to take.</summary>
public sealed class PickupFloat : Behaviour
{
    public float turnSpeed = 70f;
    public float bobHeight = 0.08f;
    public float bobSpeed = 2.2f;

    private Transform? look;
    private Vector3 rest;
    private float phase;

    public override void Start()
    {
        if (transform.childCount == 0) return;
        look = transform.GetChild(0);
        rest = look.localPosition;
        phase = transform.position.X * 0.37f + transform.position.Z * 0.21f;
    }

    public override void Update()
    {
        if (look is null || !look.IsAlive) return;
        look.localPosition = rest + new Vector3(0f, MathF.Sin(Time.time * bobSpeed + phase) * bobHeight, 0f);
        look.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Time.time * turnSpeed * MathF.PI / 180f);
    }
}
