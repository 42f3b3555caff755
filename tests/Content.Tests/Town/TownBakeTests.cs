/*
 * Checks that the town's nav mesh and merged geometry survive a round trip through the bake cache,
 * and that the cache key follows the layout and the code version. The two round-trip tests pass
 * their baked data to TwoStarts, which loads it twice from a temporary folder, then compare the
 * read-back copy with the baked one. Nav meshes are compared by the answers they give to queries,
 * geometry by its contents. Those queries go through the static NavMesh, so the helpers install
 * one data set at a time and remove it afterwards.
 */
using System.Numerics;
using Handheld.Content.Town;
using Handheld.Engine.Navigation;
using Handheld.Engine.Rendering;
using Handheld.Engine.Storage;
using Handheld.Tests;

namespace Handheld.Content.Tests.Town;

/// <summary>The town's bakes through the data folder's cache: the same nav mesh and geometry whether baked or read back.</summary>
public sealed class TownBakeTests : EngineTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own folder and the
    /// first load in TwoStarts finds no earlier bake.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "handheld-bakes-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // The key test never loads through the cache, so the folder may not exist; that case is
        // swallowed so that base.Dispose still runs.
        try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
        base.Dispose();
    }

    private static BakeKey Key(string name) => TownBakes.Key(name, TownBakes.LayoutFingerprint(TownLayout.Current), TownBakes.CodeVersion);

    /// <summary>
    /// Loads the same bake twice, as two starts of the game would, and returns what the second load
    /// read. The counter shows where each result came from: the first load calls the factory and
    /// reports Written with 1, the second reports Cached with the count still at 1.
    /// </summary>
    private T TwoStarts<T>(string name, T baked, Action<BinaryWriter, T> write, Func<BinaryReader, T> read)
    {
        int builds = 0;
        _ = BakeCache.Load(folder, name, Key(name), () => { builds++; return baked; }, write, read, out var source);
        Assert.Equal((BakeSource.Written, 1), (source, builds));
        var second = BakeCache.Load(folder, name, Key(name), () => { builds++; return baked; }, write, read, out source);
        Assert.Equal((BakeSource.Cached, 1), (source, builds));
        return second;
    }

    [Fact]
    public void The_towns_nav_mesh_read_back_finds_the_same_paths_and_places()
    {
        var baked = TownSolids.NavData;
        var cached = TwoStarts(TownBakes.NavName, baked, (w, d) => d.WriteBake(w), NavMeshData.ReadBake);
        // Were the cached object the baked one itself, the comparisons below would pass without
        // testing the reader.
        Assert.NotSame(baked, cached);
        Assert.Equal((baked.nodeCount, baked.islandCount, baked.sourceBounds, baked.buildSettings), (cached.nodeCount, cached.islandCount, cached.sourceBounds, cached.buildSettings));

        // Across the town: from the spawn to every rival, and a point off the walkable ground pulled back onto it.
        var from = TownLayout.Spawn with { Y = 0f };
        foreach (var spot in TownLayout.Rivals)
            Assert.Equal(Corners(baked, from, spot.position), Corners(cached, from, spot.position));
        Assert.Equal(Nearest(baked, new Vector3(500f, 0f, 0f)), Nearest(cached, new Vector3(500f, 0f, 0f)));
        Assert.Equal(Nearest(baked, new Vector3(3.3f, 0f, 7.7f)), Nearest(cached, new Vector3(3.3f, 0f, 7.7f)));
    }

    /// <summary>
    /// The status is appended as one more vector, so a single array comparison covers both route
    /// and outcome: a status numbered 1 adds (1, 1, 1) after the corners. Clearing first keeps a
    /// previously installed mesh from answering in place of this one.
    /// </summary>
    private static Vector3[] Corners(NavMeshData data, Vector3 from, Vector3 to)
    {
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(data);
        var path = new NavMeshPath();
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path);
        NavMesh.RemoveAllNavMeshData();
        return [.. path.corners, new Vector3((float)path.status)];
    }

    /// <summary>
    /// The flag travels with the position, so a hit on one mesh and a miss on the other cannot
    /// compare equal.
    /// </summary>
    private static (bool, Vector3) Nearest(NavMeshData data, Vector3 p)
    {
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(data);
        bool found = NavMesh.SamplePosition(p, out var hit, 400f, NavMesh.AllAreas);
        NavMesh.RemoveAllNavMeshData();
        return (found, hit.position);
    }

    [Fact]
    public void The_towns_merged_geometry_read_back_is_the_same_mesh_for_mesh()
    {
        (Mesh ground, IReadOnlyList<TownGeometry.Piece> pieces) baked = (TownGeometry.Ground, TownGeometry.Pieces);
        var cached = TwoStarts(TownBakes.GeometryName, baked, TownBakes.WriteGeometry, TownBakes.ReadGeometry);
        // Compared before the loop, so a lost or extra piece fails here and both lists can share
        // the index.
        Assert.Equal(baked.pieces.Count, cached.pieces.Count);
        AssertSameMesh(baked.ground, cached.ground);
        for (int i = 0; i < baked.pieces.Count; i++)
        {
            Assert.Equal(baked.pieces[i].name, cached.pieces[i].name);
            AssertSameMesh(baked.pieces[i].mesh, cached.pieces[i].mesh);
        }
    }

    private static void AssertSameMesh(Mesh expected, Mesh actual)
    {
        Assert.NotSame(expected, actual);
        Assert.Equal(expected.name, actual.name);
        Assert.True(expected.VerticesSpan.SequenceEqual(actual.VerticesSpan), expected.name + " vertices");
        Assert.True(expected.NormalsSpan.SequenceEqual(actual.NormalsSpan), expected.name + " normals");
        Assert.True(expected.UvSpan.SequenceEqual(actual.UvSpan), expected.name + " uvs");
        Assert.True(expected.ColorsSpan.SequenceEqual(actual.ColorsSpan), expected.name + " colours");
        Assert.Equal(expected.subMeshCount, actual.subMeshCount);
        for (int s = 0; s < expected.subMeshCount; s++)
            Assert.True(expected.GetTrianglesSpan(s).SequenceEqual(actual.GetTrianglesSpan(s)), $"{expected.name} sub-mesh {s}");
        Assert.Equal(expected.bounds, actual.bounds);
    }

    /// <summary>
    /// Each string but the last must match a case in the test's switch. A misspelt one would change
    /// nothing, leaving before equal to after, and fail because same is false.
    /// </summary>
    public static TheoryData<string> LayoutChanges => ["a house moved", "a house recoloured", "a tree taken out", "a prop added", "the same layout"];

    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void The_key_follows_the_layout_so_moving_anything_rebuilds_the_cache(string change)
    {
        // The switch edits this layout's lists in place, so the test builds its own instance
        // instead of altering TownLayout.Current.
        var layout = (TownLayout)Activator.CreateInstance(typeof(TownLayout), nonPublic: true)!;
        string before = TownBakes.LayoutFingerprint(layout);
        Assert.Equal(TownBakes.LayoutFingerprint(TownLayout.Current), before);
        switch (change)
        {
            case "a house moved": layout.buildings[3] = layout.buildings[3] with { position = layout.buildings[3].position + new Vector3(0.01f, 0f, 0f) }; break;
            case "a house recoloured": layout.buildings[0] = layout.buildings[0] with { wall = Handheld.Engine.Color.FromBytes(1, 2, 3) }; break;
            case "a tree taken out": layout.trees.RemoveAt(layout.trees.Count - 1); break;
            case "a prop added": layout.props.Add(new TownLayout.Prop(new Vector3(1f, 0f, 2f), 0f, "bench")); break;
        }
        string after = TownBakes.LayoutFingerprint(layout);
        bool same = change == "the same layout";
        Assert.Equal(same, before == after);
        foreach (var name in new[] { TownBakes.NavName, TownBakes.GeometryName, TownBakes.LookName })
            Assert.Equal(same, TownBakes.Key(name, before, TownBakes.CodeVersion).ToString() == TownBakes.Key(name, after, TownBakes.CodeVersion).ToString());
        // Another build of the code is another key for the same layout.
        Assert.NotEqual(TownBakes.Key(TownBakes.NavName, before, TownBakes.CodeVersion).ToString(), TownBakes.Key(TownBakes.NavName, before, "another build").ToString());
        // The statics of the layout (courts, zones, roads) are in it too.
        Assert.Contains("Court=", before);
        Assert.Contains("Avenues=", before);
    }
}
