using Handheld.Engine.Rendering;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// Light baked for the environment's meshes: per-vertex light and ground contact packed in textures, and the
/// meshes it was computed for. Bound to every listed renderer through its property block at world start and
/// switched off at world end; it refuses to bind an environment that no longer matches the bake.
/// </summary>
public sealed class NeighborhoodSurfaceLighting : EngineObject
{
    public const string NotAuthored = "Neighborhood surface bake is not authored.";
    public const string HierarchyChanged = "Neighborhood hierarchy changed: rebake surface lighting.";
    public const string MeshChanged = "Neighborhood mesh binding changed: rebake surface lighting.";

    public static readonly int SurfaceBakeId = Shader.PropertyToID("_DistrictSurfaceBake");
    public static readonly int GroundBakeId = Shader.PropertyToID("_DistrictGroundBake");
    public static readonly int BakeInfoId = Shader.PropertyToID("_DistrictBakeInfo");
    public static readonly int BakeStrengthId = Shader.PropertyToID("_DistrictBakeStrength");
    public static readonly int GlassCoordinatesId = Shader.PropertyToID("_DistrictGlassCoordinates");
    public static readonly int GlassInfoId = Shader.PropertyToID("_DistrictGlassInfo");

    /// <summary>One baked mesh: the child indices from the environment down to its node, and where its vertices start.</summary>
    public sealed class Surface
    {
        public int[] hierarchy = [];
        public Mesh? mesh;
        public int offset;
        public int glassOffset = -1;
    }

    public Texture2D? vertices;
    public Texture2D? ground;
    public Texture2D? glassCoordinates;
    public Surface[] surfaces = [];
    public float indirectStrength = 0.65f;
    public float groundContactStrength = 0.65f;
    public float bounceStrength = 0.12f;
    public int hemisphereSamples = 12;
    public float contactRadius = 2.8f;
    public float bounceDistance = 18f;
    /// <summary>The sun the bake assumed, as Euler (x, y, 0) in degrees.</summary>
    public Vector2 sunAngles = new(48f, 328f);

    private readonly MaterialPropertyBlock block = new();

    /// <summary>
    /// Binds the bake to every surface and returns how many were bound. Every surface is checked before any is
    /// bound, so a bake that no longer matches leaves the whole town unbound rather than half lit.
    /// </summary>
    /// <exception cref="InvalidOperationException">The bake is missing or does not match the environment.</exception>
    public int Apply(Transform? environment)
    {
        if (environment is null || !vertices || !ground) throw new InvalidOperationException(NotAuthored);
        var renderers = new MeshRenderer[surfaces.Length];
        for (int i = 0; i < surfaces.Length; i++) renderers[i] = Resolve(environment, surfaces[i]);
        var strength = new Vector4(indirectStrength, groundContactStrength, bounceStrength, 1f);
        for (int i = 0; i < surfaces.Length; i++)
        {
            var surface = surfaces[i];
            var renderer = renderers[i];
            int count = surface.mesh!.vertexCount;
            renderer.GetPropertyBlock(block);
            block.SetTexture(SurfaceBakeId, vertices);
            block.SetTexture(GroundBakeId, ground);
            block.SetVector(BakeInfoId, new Vector4(surface.offset, count, vertices!.width, vertices.height));
            block.SetVector(BakeStrengthId, strength);
            var material = renderer.sharedMaterial;
            if (glassCoordinates && surface.glassOffset >= 0 && material && material!.GetFloat("_GlazingStyle") > 0.5f)
            {
                block.SetTexture(GlassCoordinatesId, glassCoordinates);
                block.SetVector(GlassInfoId, new Vector4(surface.glassOffset, count, glassCoordinates!.width, glassCoordinates.height));
            }
            renderer.SetPropertyBlock(block);
            if (material && material!.GetFloat("_LegacyReflectionPatch") > 0.5f) renderer.enabled = false;
        }
        return surfaces.Length;
    }

    private static MeshRenderer Resolve(Transform environment, Surface surface)
    {
        var node = environment;
        foreach (int index in surface.hierarchy)
        {
            if (index < 0 || index >= node.childCount) throw new InvalidOperationException(HierarchyChanged);
            node = node.GetChild(index);
        }
        var filter = node.GetComponent<MeshFilter>();
        var renderer = node.GetComponent<MeshRenderer>();
        if (!filter || !renderer || !surface.mesh || !ReferenceEquals(filter!.sharedMesh, surface.mesh)) throw new InvalidOperationException(MeshChanged);
        return renderer!;
    }

    /// <summary>Switches the bake off below the environment, keeping every other property.</summary>
    public void Clear(Transform? environment)
    {
        if (environment is null) return;
        var renderers = new List<MeshRenderer>();
        environment.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers)
        {
            r.GetPropertyBlock(block);
            block.SetVector(BakeStrengthId, Vector4.Zero);
            r.SetPropertyBlock(block);
        }
    }
}
