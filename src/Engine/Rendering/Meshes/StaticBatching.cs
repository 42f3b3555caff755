/*
 * Bakes many small meshes into shared ones so that fewer draws are needed. Combine gathers the
 * renderers under a root, sorts their sub-meshes into groups by GroupKey, and feeds each group
 * through one reused Builder. When the next part would pass the vertex limit, Emit turns the
 * Builder's contents into a new child object and the Builder is reset. The originals are disabled
 * only at the end.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>What <see cref="StaticBatching.Combine"/> did.</summary>
public sealed class StaticBatchResult
{
    /// <summary>The renderers drawing the merged meshes (children of the root).</summary>
    public List<MeshRenderer> combined { get; } = new();

    /// <summary>The renderers that were merged and are now disabled.</summary>
    public List<MeshRenderer> sources { get; } = new();

    /// <summary>
    /// Summed by Emit over the merged meshes. A source vertex used by two sub-meshes counts twice,
    /// because each part is appended separately.
    /// </summary>
    public int vertexCount { get; internal set; }
}

/// <summary>
/// Merges the static meshes under a root into few large meshes, one set per material, layer, shadow settings
/// and ground cell (so the camera can still cull the merged pieces), each under 65,536 vertices (16-bit indices).
/// The merged meshes live in the root's local space on new children of the root, so moving the root moves
/// them; the originals' renderers are disabled (their objects, colliders and scripts stay).
/// Skipped: inactive or disabled renderers, those with <see cref="Renderer.allowStaticBatching"/> off, with a
/// property block, or with transparent materials (they must stay sortable).
/// </summary>
public static class StaticBatching
{
    public const int MaxVertices = 65535;

    /// <summary>
    /// Parts merge only when all these values match, since one merged renderer can carry just one
    /// of each; Emit copies them back onto it.
    /// </summary>
    private readonly record struct GroupKey(Material material, int layer, ShadowCastingMode shadows, bool receive, int cellX, int cellZ);

    private struct Part
    {
        public MeshRenderer renderer;
        public Mesh mesh;
        public int subMesh;
        public Matrix4x4 matrix;
    }

    public static StaticBatchResult Combine(SceneObject root, float cellSize = 48f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var result = new StaticBatchResult();
        var found = new List<MeshRenderer>();
        root.GetComponentsInChildren(found);
        var groups = new Dictionary<GroupKey, List<Part>>();
        var order = new List<GroupKey>();
        var toRoot = root.transform.worldToLocalMatrix;

        foreach (var r in found)
        {
            if (!r.enabled || !r.allowStaticBatching || r.HasPropertyBlock()) continue;
            var mesh = r.GetMesh();
            var mats = r.MaterialsInternal;
            if (mesh is null || mesh.vertexCount == 0 || mats.Length == 0) continue;
            // One transparent material rules out the whole renderer, because merging ends by
            // disabling the renderer and not single sub-meshes.
            bool transparent = false;
            foreach (var m in mats) if (m is not null && m.renderQueue > RenderQueue.GeometryLast) transparent = true;
            if (transparent) continue;

            // Vectors multiply from the left here, so this goes from mesh space to world space and
            // then to the root's local space; the order matters.
            var matrix = r.localToWorldMatrix * toRoot;
            var centre = Vector3.Transform(mesh.bounds.center, matrix);
            // Floor keeps cells equal in size across zero: with cellSize 48, X = -10 gives cell
            // -1, where a plain cast would give 0. A cellSize of zero or less puts everything in
            // one cell.
            int cx = cellSize > 0 ? (int)MathF.Floor(centre.X / cellSize) : 0;
            int cz = cellSize > 0 ? (int)MathF.Floor(centre.Z / cellSize) : 0;
            int subCount = mesh.subMeshCount;
            bool any = false;
            for (int i = 0; i < mats.Length; i++)
            {
                var mat = mats[i];
                if (mat is null) continue;
                // Extra materials reuse the last sub-mesh, as in normal drawing: with two
                // sub-meshes, material 2 takes sub-mesh 1.
                int sub = Math.Min(i, subCount - 1);
                if (mesh.GetIndexCount(sub) == 0) continue;
                var key = new GroupKey(mat, r.sceneObject.layer, r.shadowCastingMode, r.receiveShadows, cx, cz);
                if (!groups.TryGetValue(key, out var parts))
                {
                    groups[key] = parts = new List<Part>();
                    order.Add(key);
                }
                parts.Add(new Part { renderer = r, mesh = mesh, subMesh = sub, matrix = matrix });
                any = true;
            }
            if (any) result.sources.Add(r);
        }

        var builder = new Builder();
        foreach (var key in order)
        {
            int piece = 0;
            builder.Reset();
            foreach (var part in groups[key])
            {
                int needed = CountUsed(part.mesh, part.subMesh, builder);
                // Splits fall between parts, never inside one. With 60,000 vertices held and 6,000
                // needed, the sum of 66,000 is over the limit, so the held ones are emitted and
                // this part starts the next piece.
                if (builder.vertexCount > 0 && builder.vertexCount + needed > MaxVertices)
                {
                    Emit(root, key, piece++, builder, result);
                    builder.Reset();
                }
                builder.Append(part.mesh, part.subMesh, part.matrix);
            }
            if (builder.vertexCount > 0) Emit(root, key, piece, builder, result);
        }

        // Done last, so an exception while merging leaves the originals enabled.
        foreach (var r in result.sources) r.enabled = false;
        return result;
    }

    /// <summary>
    /// Counts distinct vertices, not indices: 0, 1, 2, 0, 2, 3 gives 4. It overwrites the builder's
    /// marks but not its collected geometry.
    /// </summary>
    private static int CountUsed(Mesh mesh, int subMesh, Builder scratch)
    {
        var tris = mesh.GetTrianglesSpan(subMesh);
        scratch.MarkReset(mesh.vertexCount);
        int n = 0;
        foreach (var i in tris) if (scratch.Mark(i)) n++;
        return n;
    }

    private static void Emit(SceneObject root, GroupKey key, int piece, Builder b, StaticBatchResult result)
    {
        var mesh = b.ToMesh($"Static batch {key.material.name} {key.cellX},{key.cellZ} #{piece}");
        var so = new SceneObject(mesh.name, root.transform, typeof(MeshFilter), typeof(MeshRenderer)) { layer = key.layer };
        so.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var mr = so.GetComponent<MeshRenderer>()!;
        mr.sharedMaterial = key.material;
        mr.shadowCastingMode = key.shadows;
        mr.receiveShadows = key.receive;
        // Keeps a later Combine on the same root from merging this mesh again.
        mr.allowStaticBatching = false;
        result.combined.Add(mr);
        result.vertexCount += mesh.vertexCount;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> verts = new();
        private readonly List<Vector3> norms = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> cols = new();
        private readonly List<int> tris = new();
        private int[] remap = [];
        private int[] stamp = [];
        private int stampValue;

        public int vertexCount => verts.Count;

        public void Reset()
        {
            verts.Clear(); norms.Clear(); uvs.Clear(); cols.Clear(); tris.Clear();
        }

        /// <summary>
        /// Starts a new marking pass without clearing the array: raising stampValue makes older
        /// stamps stale. It is at least 1 after this call, so the zeros of a new array never count
        /// as marked. Call it before the first Mark of a mesh.
        /// </summary>
        public void MarkReset(int count)
        {
            if (stamp.Length < count) { stamp = new int[count]; remap = new int[count]; stampValue = 0; }
            stampValue++;
        }

        public bool Mark(int i)
        {
            if (stamp[i] == stampValue) return false;
            stamp[i] = stampValue;
            return true;
        }

        public void Append(Mesh mesh, int subMesh, in Matrix4x4 m)
        {
            var tri = mesh.GetTrianglesSpan(subMesh);
            var v = mesh.VerticesSpan;
            var n = mesh.NormalsSpan;
            var uv = mesh.UvSpan;
            var c = mesh.ColorsSpan;
            // The inverse transpose keeps normals perpendicular to their surface under uneven
            // scale: with scale (2, 1, 1), normal (1, 1, 0) becomes (0.5, 1, 0) before
            // normalizing.
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = RenderMath.IsMirrored(m);
            MarkReset(mesh.vertexCount);
            int t0 = tris.Count;
            foreach (var i in tri)
            {
                if (Mark(i))
                {
                    remap[i] = verts.Count;
                    verts.Add(Vector3.Transform(v[i], m));
                    var nn = i < n.Length ? Vector3.TransformNormal(n[i], normalMatrix) : Vector3.UnitY;
                    // If the matrix has no inverse, the normals come out as NaN, which fails this
                    // comparison and so falls back to up, as a near-zero normal does.
                    norms.Add(nn.LengthSquared() > 1e-20f ? Vector3.Normalize(nn) : Vector3.UnitY);
                    // Missing UVs and colours get defaults, so the lists stay equal in length even
                    // when only some sources have them.
                    uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
                    cols.Add(i < c.Length ? c[i] : Color.white);
                }
                tris.Add(remap[i]);
            }
            // Mirroring reverses the winding, so the last two indices of each triangle are swapped
            // back, such as 5, 6, 7 to 5, 7, 6. Starting at t0 leaves earlier parts alone.
            if (mirrored)
                for (int k = t0; k + 2 < tris.Count; k += 3) (tris[k + 1], tris[k + 2]) = (tris[k + 2], tris[k + 1]);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name)
            {
                vertices = verts.ToArray(),
                normals = norms.ToArray(),
                uv = uvs.ToArray(),
                colors = cols.ToArray(),
            };
            mesh.triangles = tris.ToArray();
            return mesh;
        }
    }
}
