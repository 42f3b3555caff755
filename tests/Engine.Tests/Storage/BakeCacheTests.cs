/*
 * Exercises BakeCache, which stores a built result in a folder under a key and reads it back while
 * that key still matches. Most tests go through Nav, which supplies the builder, writer and reader
 * for a navigation mesh and counts real builds, so the reported BakeSource can be checked against
 * what actually ran. The damage tests edit the stored bytes between two loads, and the mesh test
 * calls the writer and reader directly, without the cache. Log warnings are part of the contract:
 * a changed key is silent, while a damaged file or a failed write warns once.
 */
using System.Numerics;
using Handheld.Engine.Navigation;
using Handheld.Engine.Rendering;
using Handheld.Engine.Storage;
using Handheld.Engine.Tests.Navigation;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Storage;

public sealed class BakeCacheTests : EngineTest
{
    private readonly TempFolder dir = new();
    /// <summary>
    /// Goes up only inside a builder callback, so an unchanged count proves that the data came from
    /// the file. xUnit makes a new instance for each test case, so it starts at 0.
    /// </summary>
    private int builds;

    public override void Dispose()
    {
        dir.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The layout and the version are separate key parts, so a change in either one makes the
    /// stored bake stale.
    /// </summary>
    private static BakeKey Key(string layout, string version) => new BakeKey().Add("nav").Add(layout).Add(version);

    /// <summary>
    /// Loads through the cache under the fixed name "nav", so repeated calls in one test share a
    /// single file. The builder runs only if the cache cannot use that file.
    /// </summary>
    private NavMeshData Nav(BakeKey key, out BakeSource source) =>
        BakeCache.Load(dir.Path, "nav", key, () => { builds++; return NavWorld.FloorWithCrate(); },
            (w, d) => d.WriteBake(w), NavMeshData.ReadBake, out source);

    /// <summary>
    /// Compares field by field, down to the arrays, so a value that the writer or reader drops or
    /// swaps shows up as a named mismatch.
    /// </summary>
    private static void AssertSameNav(NavMeshData expected, NavMeshData actual)
    {
        Assert.Equal(expected.name, actual.name);
        Assert.Equal(expected.settings, actual.settings);
        Assert.Equal((expected.cellSize, expected.originX, expected.originZ, expected.width, expected.depth, expected.regionCount),
            (actual.cellSize, actual.originX, actual.originZ, actual.width, actual.depth, actual.regionCount));
        Assert.Equal((expected.position, expected.rotation, expected.sourceBounds), (actual.position, actual.rotation, actual.sourceBounds));
        Assert.Equal(expected.columnStart, actual.columnStart);
        Assert.Equal(expected.nodeColumn, actual.nodeColumn);
        Assert.Equal(expected.height, actual.height);
        Assert.Equal(expected.area, actual.area);
        Assert.Equal(expected.region, actual.region);
        Assert.Equal(expected.link, actual.link);
    }

    private static Vector3[] PathAround(NavMeshData data)
    {
        // NavMesh holds its data globally. Clearing it first ensures that only the given data
        // answers the query, and clearing it again afterwards keeps it out of later queries.
        NavMesh.RemoveAllNavMeshData();
        NavMesh.AddNavMeshData(data);
        var path = new NavMeshPath();
        // Start and end lie on opposite sides of the origin in x and differ slightly in z.
        Assert.True(NavMesh.CalculatePath(new Vector3(-6, 0, 0.3f), new Vector3(6, 0, -0.2f), NavMesh.AllAreas, path));
        var corners = path.corners;
        NavMesh.RemoveAllNavMeshData();
        return corners;
    }

    [Fact]
    public void A_bake_is_read_back_while_its_key_matches_and_baked_again_when_the_layout_or_the_code_changes()
    {
        // Built directly, without the cache, so it neither raises the build count nor touches the
        // folder.
        var fresh = NavWorld.FloorWithCrate();
        var steps = new (string layout, string version, BakeSource expected, int builds)[]
        {
            ("crate at 0,0", "build 1", BakeSource.Written, 1),
            ("crate at 0,0", "build 1", BakeSource.Cached, 1),
            ("crate at 0,0", "build 1", BakeSource.Cached, 1),
            ("crate at 3,0", "build 1", BakeSource.Stale, 2),
            ("crate at 3,0", "build 1", BakeSource.Cached, 2),
            ("crate at 3,0", "build 2", BakeSource.Stale, 3),
            ("crate at 3,0", "build 2", BakeSource.Cached, 3),
            // Going back is a change too: the file holds only the last key.
            ("crate at 0,0", "build 1", BakeSource.Stale, 4),
        };
        // The steps share one file and must run in this order, since each expectation depends on
        // the key the previous step left behind. For example, step 4 changes the layout, is Stale
        // and makes build 2; step 5 repeats that key, so it is Cached and the count stays at 2.
        foreach (var (layout, version, expected, count) in steps)
        {
            var data = Nav(Key(layout, version), out var source);
            Assert.Equal((expected, count), (source, builds));
            AssertSameNav(fresh, data);
        }
        // The last step wrote this key, so the second mesh comes from the file. Equal corners show
        // that it also answers path queries like a fresh one, beyond having equal arrays.
        Assert.Equal(PathAround(fresh), PathAround(Nav(Key("crate at 0,0", "build 1"), out _)));
        // One file, no temporary left behind, and no warning for a plain change of key.
        Assert.Equal(["nav" + BakeCache.Extension], dir.Names());
        Assert.Equal(0, Log.WarningCount);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below; a name without an arm throws
    /// ArgumentException there.
    /// </summary>
    public static TheoryData<string> Damages => ["flipped payload byte", "flipped checksum byte", "cut short", "cut to the header", "empty", "not a bake", "bytes appended", "huge array length"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_baked_again_with_a_warning_and_repaired(string damage)
    {
        var key = Key("town", "build 1");
        // This first load writes the intact file and accounts for build 1.
        var fresh = Nav(key, out _);
        string path = dir.File("nav" + BakeCache.Extension);
        // The offsets below count from the file's start, with the payload at 52, or from its end,
        // where the checksum fills the last 32 bytes. Length - 5 therefore hits the checksum, and
        // dropping 40 bytes removes all of it plus the last 8 payload bytes. Appending three bytes
        // leaves the earlier ones untouched, so only the extra length gives that damage away.
        var bytes = File.ReadAllBytes(path);
        // Header: 8 magic, 4 format, 32 key, 8 length; then the payload, then its 32-byte checksum.
        const int payload = 8 + 4 + 32 + 8;
        byte[] damaged = damage switch
        {
            "flipped payload byte" => Flip(bytes, payload + (bytes.Length - payload - 32) / 2),
            "flipped checksum byte" => Flip(bytes, bytes.Length - 5),
            "cut short" => bytes[..(bytes.Length - 40)],
            "cut to the header" => bytes[..payload],
            "empty" => [],
            "not a bake" => "{\"coins\":5}"u8.ToArray(),
            "bytes appended" => [.. bytes, 1, 2, 3],
            // The settings' count, just after the name (one length byte, then its text).
            "huge array length" => Rechecked(SetInt(bytes, payload + 1 + System.Text.Encoding.UTF8.GetByteCount(fresh.name), int.MaxValue)),
            _ => throw new ArgumentException(damage),
        };
        // The file keeps its name and the next load uses the same key, so a rebuild can only be
        // caused by the damage.
        File.WriteAllBytes(path, damaged);

        var rebuilt = Nav(key, out var source);

        Assert.Equal(BakeSource.Damaged, source);
        // One build made the file and one replaced it; reading the damaged bytes must not throw or
        // return partial data.
        Assert.Equal(2, builds);
        Assert.Equal(1, Log.WarningCount);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("\"nav\"") && e.Message.Contains("damaged"));
        AssertSameNav(fresh, rebuilt);
        // Written over: the next start reads it without a word.
        Nav(key, out source);
        // Build and warning counts stay where they were, which shows that the rebuild was saved
        // and not just returned.
        Assert.Equal((BakeSource.Cached, 2, 1), (source, builds, Log.WarningCount));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero mask changes the byte whatever its value was, so the damage is real
        // in every file; 0x00 becomes 0x5A, for instance.
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] SetInt(byte[] bytes, int at, int value)
    {
        // Works on a copy, so the caller's array stays intact.
        var copy = (byte[])bytes.Clone();
        // Overwrites four bytes in place, so the file's size and the payload length in its header
        // still agree. BitConverter uses the machine's byte order, which on little-endian machines
        // is the one BinaryReader expects.
        BitConverter.TryWriteBytes(copy.AsSpan(at, 4), value);
        return copy;
    }

    // A payload whose checksum was updated with it: only the reader's own checks stand between it and a crash.
    private static byte[] Rechecked(byte[] bytes)
    {
        const int header = 8 + 4 + 32 + 8;
        // Hashes just the payload: it skips the 52 header bytes and stops before the 32 checksum
        // bytes.
        var hash = System.Security.Cryptography.SHA256.HashData(bytes.AsSpan(header, bytes.Length - header - 32));
        // Changes the array it was given, which here is the copy made by SetInt.
        hash.CopyTo(bytes, bytes.Length - 32);
        return bytes;
    }

    [Fact]
    public void Meshes_come_back_the_same_with_every_stream_and_sub_mesh()
    {
        // The two UV sets hold different values, so a reader that swapped them would be caught.
        var mesh = new Mesh("piece 3,4")
        {
            vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), new(2, 0, 1)],
            normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0), new(0.5f, 0.5f)],
            uv2 = [new(0.1f, 0), new(0.2f, 1), new(0.3f, 1), new(0.4f, 0), new(0.5f, 0.25f)],
            colors = [Color.white, Color.black, new Color(0.2f, 0.4f, 0.6f, 0.8f), Color.clear, Color.white],
            subMeshCount = 3,
        };
        // Sub-mesh 1 gets no triangles, so an empty one must survive between neighbours of 3 and 6
        // indices.
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([0, 2, 3, 3, 2, 4], 2);
        var stream = new MemoryStream();
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for reading
        // back.
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) mesh.WriteBake(w);
        stream.Position = 0;
        var back = Mesh.ReadBake(new BinaryReader(stream));

        Assert.Equal(mesh.name, back.name);
        Assert.Equal(mesh.vertices, back.vertices);
        Assert.Equal(mesh.normals, back.normals);
        Assert.Equal(mesh.uv, back.uv);
        Assert.Equal(mesh.uv2, back.uv2);
        Assert.Equal(mesh.colors, back.colors);
        Assert.Equal(mesh.subMeshCount, back.subMeshCount);
        for (int s = 0; s < mesh.subMeshCount; s++) Assert.Equal(mesh.GetTriangles(s), back.GetTriangles(s));
        Assert.Equal(mesh.bounds, back.bounds);
        // The reader must consume exactly what was written; stopping short or running on would
        // misplace whatever follows in a stream.
        Assert.Equal(stream.Length, stream.Position);
    }

    [Fact]
    public void Without_a_folder_the_bake_is_only_built_and_the_preferences_folder_is_never_opened_for_it()
    {
        Preferences.OpenInMemory();
        // In-memory preferences have no folder on disk, so there is no default place for bakes
        // either.
        Assert.Null(BakeCache.DefaultFolder);
        // With a null folder the builder runs and the source is Built, not Written, because
        // nothing is stored.
        var data = BakeCache.Load(BakeCache.DefaultFolder, "nav", Key("a", "b"), () => { builds++; return NavWorld.FloorWithCrate(); },
            (w, d) => d.WriteBake(w), NavMeshData.ReadBake, out var source);
        Assert.Equal((BakeSource.Built, 1), (source, builds));
        Assert.True(data.nodeCount > 0);

        Preferences.Open(dir.Path);
        Assert.Equal(Path.Combine(dir.Path, BakeCache.FolderName), BakeCache.DefaultFolder);
        // Puts the global preferences back in memory before Dispose removes the folder they were
        // opened on.
        Preferences.OpenInMemory();
    }

    [Fact]
    public void Writing_a_bake_leaves_everything_else_in_the_folder_alone_and_a_failed_write_only_warns()
    {
        File.WriteAllText(dir.File("prefs.json"), "{\"coins\":5}");
        File.WriteAllText(dir.File("other" + BakeCache.Extension), "someone else's");
        // Two different keys cover both the first write and the replacement of an existing bake.
        Nav(Key("town", "1"), out _);
        Nav(Key("town", "2"), out _);
        Assert.Equal(["nav" + BakeCache.Extension, "other" + BakeCache.Extension, "prefs.json"], dir.Names());
        Assert.Equal("{\"coins\":5}", File.ReadAllText(dir.File("prefs.json")));
        Assert.Equal("someone else's", File.ReadAllText(dir.File("other" + BakeCache.Extension)));

        // A folder that cannot be made (a file stands in its place): the bake still comes, with a warning.
        string blocked = dir.File("blocked");
        File.WriteAllText(blocked, "a file");
        var data = BakeCache.Load(blocked, "nav", Key("town", "1"), NavWorld.FloorWithCrate, (w, d) => d.WriteBake(w), NavMeshData.ReadBake, out var source);
        Assert.Equal(BakeSource.Built, source);
        Assert.True(data.nodeCount > 0);
        // The two successful loads above add no warning; the blocked folder accounts for the only
        // one.
        Assert.Equal(1, Log.WarningCount);
        Assert.Equal("a file", File.ReadAllText(blocked));
    }

    [Fact]
    public void Keys_differ_whenever_any_part_differs_even_where_the_joined_text_is_the_same()
    {
        // The first four rows all join to "abc", so a key that merely concatenated its parts would
        // confuse them. The fifth has the parts of the first in another order, and the last
        // changes a single part.
        string[][] parts = [["ab", "c"], ["a", "bc"], ["abc"], ["abc", ""], ["c", "ab"], ["ab", "d"]];
        var keys = parts.Select(p => p.Aggregate(new BakeKey(), (k, s) => k.Add(s)).ToString()).ToArray();
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // Equal parts must give equal text, or a stored bake would never match again.
        Assert.Equal(keys[0], new BakeKey().Add("ab").Add("c").ToString());
    }
}
