/*
 * Checks StaticBatching.Combine by building small maps of cubes under one root, combining them,
 * and inspecting both the returned result and the merged meshes. The tests cover which renderers
 * are merged, whether geometry survives the move into a batch's space, and how batches are split.
 * Expected vertex counts rest on the shared cube having 24 vertices. Only the first test goes on
 * to render a frame and read the backend's draws.
 */
using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering;

public sealed class StaticBatchingTests : RenderingTest
{
    /// <summary>
    /// The position is in world space, because it is set before parenting and the true argument
    /// keeps it there. Scale is applied last, as a local value under the root.
    /// </summary>
    private static MeshRenderer Child(SceneObject root, string name, Vector3 position, Material material, Vector3? scale = null, int layer = 0)
    {
        var r = MakeRenderer(name, position, material, layer);
        r.transform.SetParent(root.transform, true);
        if (scale is { } s) r.transform.localScale = s;
        return r;
    }

    [Fact]
    public void Static_meshes_merge_per_material_and_the_originals_are_disabled()
    {
        var root = new SceneObject("Map");
        root.transform.position = new Vector3(100, 0, 0);
        var brick = Lit("Brick");
        var roof = Lit("Roof");
        var sources = new List<MeshRenderer>();
        for (int i = 0; i < 10; i++) sources.Add(Child(root, "b" + i, new Vector3(100 + i * 2, 0, 0), brick));
        for (int i = 0; i < 4; i++) sources.Add(Child(root, "r" + i, new Vector3(100 + i * 2, 3, 0), roof));
        var glass = Child(root, "glass", new Vector3(100, 6, 0), new Material(Shader.Find("Sprites/Default")));
        // Shares the brick material, so only its property block sets it apart from the merged
        // bricks; the next renderer differs only by its opt-out flag.
        var tinted = Child(root, "tinted", new Vector3(102, 6, 0), brick);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        tinted.SetPropertyBlock(block);
        var moving = Child(root, "moving", new Vector3(104, 6, 0), brick);
        moving.allowStaticBatching = false;

        var result = StaticBatching.Combine(root);

        Assert.Equal(2, result.combined.Count);
        var brickBatch = result.combined.Single(c => c.sharedMaterial == brick);
        var roofBatch = result.combined.Single(c => c.sharedMaterial == roof);
        Assert.Equal(10 * 24, brickBatch.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        Assert.Equal(4 * 24, roofBatch.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        // Ten bricks and four roofs give 14 * 24 = 336 vertices; the three renderers left out add
        // nothing.
        Assert.Equal(14 * 24, result.vertexCount);
        Assert.All(sources, s => Assert.False(s.enabled));
        Assert.True(glass.enabled && tinted.enabled && moving.enabled);
        Assert.Same(root.transform, brickBatch.transform.parent);

        MakeCamera("cam", new Vector3(103, 3, -20), new Vector3(103, 3, 0));
        Step();
        // Three Brick draws are the batch, the tinted cube and the moving cube; Roof is one batch
        // and the sprite material draws alone. Names are sorted, so draw order is not tested.
        Assert.Equal(["Brick", "Brick", "Brick", "Roof", "Sprites/Default"], backend.Draws.Select(d => d.material!.name).OrderBy(n => n));
    }

    [Fact]
    public void Merged_vertices_keep_their_world_positions_and_mirrored_parts_keep_facing_out()
    {
        var root = new SceneObject("Map");
        root.transform.position = new Vector3(0, 1, 0);
        root.transform.eulerAngles = new Vector3(0, 30, 0);
        var mat = Lit("Stone");
        var normal = Child(root, "normal", new Vector3(3, 1, 2), mat, new Vector3(2, 1, 1));
        // A scale of -1 on one axis reverses triangle winding, so the merge has to flip the
        // indices of this part to keep it facing outward.
        var mirrored = Child(root, "mirrored", new Vector3(-3, 1, 2), mat, new Vector3(-1, 1, 1));
        // World positions are captured before combining. The later index-by-index comparison also
        // requires the merge to keep child order and the vertex order within each mesh.
        var expected = new List<Vector3>();
        foreach (var r in new[] { normal, mirrored })
            foreach (var v in CubeMesh.VerticesSpan) expected.Add(Vector3.Transform(v, r.localToWorldMatrix));

        var result = StaticBatching.Combine(root, cellSize: 0); // one piece whatever the cells
        var batch = Assert.Single(result.combined);
        var mesh = batch.GetComponent<MeshFilter>()!.sharedMesh!;
        var world = mesh.VerticesSpan.ToArray().Select(v => Vector3.Transform(v, batch.localToWorldMatrix)).ToList();
        Assert.Equal(expected.Count, world.Count);
        for (int i = 0; i < world.Count; i++) Assert.True(Vector3.Distance(expected[i], world[i]) < 1e-4f);

        // Every merged triangle still winds toward its normal.
        var tris = mesh.GetTrianglesSpan(0);
        var v3 = mesh.VerticesSpan;
        var n3 = mesh.NormalsSpan;
        for (int i = 0; i < tris.Length; i += 3)
        {
            // The cross product of two edges gives the side the winding faces; a positive dot
            // product with the first corner's normal means both agree.
            var face = Vector3.Cross(v3[tris[i + 1]] - v3[tris[i]], v3[tris[i + 2]] - v3[tris[i]]);
            Assert.True(Vector3.Dot(face, n3[tris[i]]) > 0, $"triangle {i / 3} is inside out");
        }
    }

    [Fact]
    public void Batches_stay_under_the_16_bit_vertex_limit_and_are_split_by_layer_and_ground_cell()
    {
        var root = new SceneObject("Map");
        var mat = Lit("Grass");
        int count = 3000; // 72,000 vertices in one cell
        // Fills a grid 50 wide and 60 deep at half-unit spacing, so x runs to 24.5 and z to 29.5.
        // At 24 vertices each, 72,000 exceed what 16-bit indices can address, forcing a second
        // batch.
        for (int i = 0; i < count; i++) Child(root, "g" + i, new Vector3(i % 50 * 0.5f, 0, i / 50 * 0.5f), mat);
        Child(root, "far", new Vector3(500, 0, 500), mat);
        // Lies within the grid's area and uses its material, so only the layer can keep it out of
        // those batches.
        Child(root, "ui", new Vector3(1, 0, 1), mat, layer: 5);

        var result = StaticBatching.Combine(root);

        Assert.All(result.combined, c => Assert.True(c.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount <= StaticBatching.MaxVertices));
        Assert.Equal((count + 2) * 24, result.vertexCount);
        Assert.Equal(4, result.combined.Count); // two for the big cell, one far cell, one other layer
        Assert.Single(result.combined, c => c.sceneObject.layer == 5);
        Assert.Equal(count + 2, result.sources.Count);
    }
}
