/*
 * Checks how a surface lighting bake is bound to the renderers of an environment, and the size
 * rule of the bloom buffers. The constructor builds a small environment for each test, Bake makes
 * a bake with textures of known sizes, and Apply matches its surfaces to the scene by child path
 * and mesh. Results are read back from the renderers' property blocks through Read. The texture
 * sizes and vertex counts all show up in the expected vectors, so they have to change together.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Orvane.Tests.Neighborhood;

public sealed class SurfaceLightingTests : EngineTest
{
    private readonly SceneObject environment;
    /// <summary>
    /// The two meshes differ in vertex count, 5 and 3, so the count in a renderer's info vector
    /// shows which mesh it was bound for.
    /// </summary>
    private readonly Mesh rootMesh = new() { name = "Root", vertices = new Vector3[5] };
    private readonly Mesh glassMesh = new() { name = "Glass", vertices = new Vector3[3] };
    private readonly MeshRenderer rootRenderer, glassRenderer;
    private readonly Material glazed;

    /// <summary>
    /// The order of creation fixes the paths used below: child 0 is a plain node without a mesh,
    /// child 1 is the window. Path [1] therefore reaches the glass, and an empty path means the
    /// environment itself.
    /// </summary>
    public SurfaceLightingTests()
    {
        // Built after the base's fresh runtime.
        environment = new SceneObject("Environment", typeof(MeshFilter), typeof(MeshRenderer));
        glazed = new Material(Shader.Find("Toon/Lit"));
        environment.GetComponent<MeshFilter>()!.sharedMesh = rootMesh;
        rootRenderer = environment.GetComponent<MeshRenderer>()!;
        new SceneObject("Other", environment.transform);
        var window = new SceneObject("Window", environment.transform, typeof(MeshFilter), typeof(MeshRenderer));
        window.GetComponent<MeshFilter>()!.sharedMesh = glassMesh;
        glassRenderer = window.GetComponent<MeshRenderer>()!;
        // This property is what makes the window count as glazed; the root has no such material
        // and must get no glass values.
        glazed.SetFloat("_GlazingStyle", 1f);
        glassRenderer.sharedMaterial = glazed;
    }

    private NeighborhoodSurfaceLighting Bake(params NeighborhoodSurfaceLighting.Surface[] surfaces) => new()
    {
        vertices = new Texture2D(16, 4),
        ground = new Texture2D(2, 2),
        glassCoordinates = new Texture2D(8, 1),
        surfaces = surfaces,
    };

    /// <summary>
    /// A value that was never set reads as zero, which the tests use to tell that nothing was
    /// bound.
    /// </summary>
    private static Vector4 Read(MeshRenderer r, int id)
    {
        var block = new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        return block.GetVector(id);
    }

    [Fact]
    public void An_empty_path_binds_the_root_and_the_info_tells_offset_count_and_size()
    {
        // For the root the info is offset 7, 5 vertices and the 16 by 4 vertex texture, giving (7,
        // 5, 16, 4). For the window's glass it is offset 2, 3 vertices and the 8 by 1 glass
        // texture, giving (2, 3, 8, 1).
        var bake = Bake(
            new() { hierarchy = [], mesh = rootMesh, offset = 7 },
            new() { hierarchy = [1], mesh = glassMesh, offset = 12, glassOffset = 2 });
        // Apply returns the number of surfaces it bound.
        Assert.Equal(2, bake.Apply(environment.transform));
        Assert.Equal(new Vector4(7, 5, 16, 4), Read(rootRenderer, NeighborhoodSurfaceLighting.BakeInfoId));
        Assert.Equal(new Vector4(0.65f, 0.65f, 0.12f, 1f), Read(rootRenderer, NeighborhoodSurfaceLighting.BakeStrengthId));
        Assert.Equal(new Vector4(2, 3, 8, 1), Read(glassRenderer, NeighborhoodSurfaceLighting.GlassInfoId));
        Assert.Equal(Vector4.Zero, Read(rootRenderer, NeighborhoodSurfaceLighting.GlassInfoId)); // not glazed

        // Clearing only zeroes the strength, which turns the bake off; the offset, count and size
        // stay in the block.
        bake.Clear(environment.transform);
        Assert.Equal(Vector4.Zero, Read(glassRenderer, NeighborhoodSurfaceLighting.BakeStrengthId));
        Assert.Equal(new Vector4(12, 3, 16, 4), Read(glassRenderer, NeighborhoodSurfaceLighting.BakeInfoId));
    }

    [Fact]
    public void A_glazed_surface_without_a_glass_offset_gets_no_glass_values()
    {
        // A glass offset of -1 means the bake holds no glass data for the surface, and it wins
        // over the glazed material.
        Bake(new NeighborhoodSurfaceLighting.Surface { hierarchy = [1], mesh = glassMesh, glassOffset = -1 }).Apply(environment.transform);
        Assert.Equal(Vector4.Zero, Read(glassRenderer, NeighborhoodSurfaceLighting.GlassInfoId));
    }

    /// <summary>
    /// The environment has two children, so the valid indices are 0 and 1; 3 and -1 fall outside on
    /// either side. Index 0 exists but has no mesh to compare, which gives the other message.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3 }, NeighborhoodSurfaceLighting.HierarchyChanged)] // the child count itself
    [InlineData(new[] { -1 }, NeighborhoodSurfaceLighting.HierarchyChanged)]
    [InlineData(new[] { 0 }, NeighborhoodSurfaceLighting.MeshChanged)] // a node without a mesh
    public void A_bake_that_no_longer_matches_is_refused_before_anything_is_bound(int[] path, string message)
    {
        // The valid root comes first on purpose: had Apply bound surfaces while still checking,
        // the root would already carry a block when the second one failed.
        var bake = Bake(new() { hierarchy = [], mesh = rootMesh }, new() { hierarchy = path, mesh = glassMesh });
        var e = Assert.Throws<InvalidOperationException>(() => bake.Apply(environment.transform));
        Assert.Equal(message, e.Message);
        Assert.False(rootRenderer.HasPropertyBlock());
    }

    [Fact]
    public void A_bake_without_its_textures_or_environment_is_not_authored()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new NeighborhoodSurfaceLighting().Apply(environment.transform));
        Assert.Equal(NeighborhoodSurfaceLighting.NotAuthored, e.Message);
        // Here the textures are present and only the environment is missing, so each of the two
        // conditions is tested alone.
        Assert.Throws<InvalidOperationException>(() => Bake().Apply(null));
    }

    [Fact]
    public void A_legacy_patch_renderer_is_switched_off_by_the_bake()
    {
        var patch = new Material(Shader.Find("Toon/Lit"));
        patch.SetFloat("_LegacyReflectionPatch", 1f);
        rootRenderer.sharedMaterial = patch;
        // The surface matches and the bake succeeds, yet the renderer ends up disabled because its
        // material is marked as a patch.
        Bake(new NeighborhoodSurfaceLighting.Surface { hierarchy = [], mesh = rootMesh }).Apply(environment.transform);
        Assert.False(rootRenderer.enabled);
    }

    /// <summary>
    /// The division drops the remainder: 7 / 4 gives 1 and 8 / 4 gives 2, while 3 / 4 would give 0
    /// and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(3, 1)]
    [InlineData(1080, 270)]
    public void Bloom_buffers_are_a_quarter_of_the_source_and_at_least_a_pixel(int width, int expected)
    {
        Assert.Equal(expected, NeighborhoodPost.BloomSize(width, width).width);
    }
}
