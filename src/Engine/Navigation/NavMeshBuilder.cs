/*
 * Bakes source geometry into grid-based navigation data by passing flat arrays from stage to
 * stage. BuildNavMeshData turns the sources into triangles in the data's own frame, sizes the
 * grid, and has Rasterize push one span per triangle and touched column onto linked lists kept in
 * a shared pool. Merge then collapses each column's spans, and the tops that survive the slope,
 * area and headroom tests become the nodes of a Graph. The Graph works on node indices that change
 * whenever Keep removes nodes, so Link has to run again after every Keep and before anything that
 * follows links, namely Erode and Label. The finished arrays are handed to the NavMeshData without
 * copying.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Navigation;

/// <summary>
/// Bakes walkable geometry into <see cref="NavMeshData"/>. Every triangle is clipped against the grid's columns
/// (so walls and other vertical faces count too) and leaves a solid span of heights in each column it touches;
/// the top of a span is walkable when its triangle is flat enough, its area is walkable and the agent fits
/// under the next span. Cells then link to neighbours within the climb height, cells nearer an edge than the
/// agent's radius are removed, and islands smaller than the minimum area are dropped.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// One solid stretch of a column. Rasterize makes one per triangle and column, and Merge fuses
    /// those that touch.
    /// </summary>
    private struct RawSpan
    {
        /// <summary>
        /// The solid runs from ymin to ymax, while surface is the standing height at the cell's
        /// centre and lies within that range. On a ramp it is below ymax, which is the highest
        /// point of the piece inside the cell.
        /// </summary>
        public float ymin, ymax, surface;
        public byte area;
        /// <summary>
        /// Starts as the slope test alone; area and headroom are checked later, and Merge clears it
        /// where an obstacle wins.
        /// </summary>
        public bool walkable;
        /// <summary>
        /// Pool index of the next span in the same column, or -1 at the end of the list.
        /// </summary>
        public int next;
    }

    /// <summary>Bakes in the world frame (identity pose), over the bounds of the sources.</summary>
    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources) =>
        BuildNavMeshData(settings, sources, default, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Bakes the sources (world matrices) into data whose own frame sits at <paramref name="position"/> /
    /// <paramref name="rotation"/>. <paramref name="localBounds"/> (in that frame) limits the grid; a zero-size
    /// bounds means "around all sources".
    /// </summary>
    public static NavMeshData BuildNavMeshData(NavMeshBuildSettings settings, IReadOnlyList<NavMeshBuildSource> sources,
        Bounds localBounds, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(sources);
        // Written as a negated comparison so that NaN is rejected along with zero and negative
        // sizes.
        if (!(settings.cellSize > 0f)) throw new ArgumentException("The cell size must be positive.", nameof(settings));
        // The settings are a struct passed by value, so these corrections don't reach the caller,
        // but the corrected copy is what gets stored in the data. A cell limit of zero or less
        // falls back to the default.
        if (settings.maxCells <= 0) settings.maxCells = NavMeshBuildSettings.Default.maxCells;
        settings.agentRadius = MathF.Max(0f, settings.agentRadius);
        settings.agentHeight = MathF.Max(0f, settings.agentHeight);
        settings.agentClimb = MathF.Max(0f, settings.agentClimb);

        // With row vectors, rotation followed by translation takes a point from the data frame to
        // the world. The sources are in world space, so it is the inverse that they need.
        var toLocal = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(toLocal, out var worldToData);

        // Triangles in the data frame.
        var tris = new List<(Vector3 a, Vector3 b, Vector3 c, byte area)>();
        foreach (var s in sources) CollectTriangles(s, worldToData, tris);

        var bounds = localBounds;
        // Only X and Z decide whether bounds were given, so bounds with a flat Y are used as they
        // are.
        if (bounds.size.X <= 0f || bounds.size.Z <= 0f)
        {
            // Without triangles the bounds collapse to a point, and the minimum of one cell per
            // side below still gives a valid 1 by 1 grid with no nodes.
            if (tris.Count == 0) bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            else
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var t in tris)
                {
                    min = Vector3.Min(min, Vector3.Min(t.a, Vector3.Min(t.b, t.c)));
                    max = Vector3.Max(max, Vector3.Max(t.a, Vector3.Max(t.b, t.c)));
                }
                bounds = default;
                bounds.SetMinMax(min, max);
            }
        }

        float cs = settings.cellSize;
        var data = new NavMeshData
        {
            settings = settings,
            cellSize = cs,
            position = position,
            rotation = rotation,
            sourceBounds = bounds,
        };
        // Rounds up so the cells cover the bounds. The small subtraction keeps float noise from
        // adding a cell: 4.00001 cells stay 4, while a size of 1.1 with 0.25 cells gives 4.4 and
        // so 5.
        int width = Math.Max(1, (int)MathF.Ceiling(bounds.size.X / cs - 1e-4f));
        int depth = Math.Max(1, (int)MathF.Ceiling(bounds.size.Z / cs - 1e-4f));
        // Multiplied as long, because an int product could overflow and slip under the limit. The
        // check has to come before the per-column arrays are allocated.
        if ((long)width * depth > settings.maxCells)
            throw new ArgumentException($"The nav mesh grid would have {(long)width * depth} cells (limit {settings.maxCells}); use larger cells or smaller bounds.");
        data.width = width;
        data.depth = depth;
        // Centres the grid on the bounds, so the excess from rounding up is split between both
        // sides. Five 0.25 cells over a size of 1.1 reach 0.075 past each end.
        data.originX = bounds.center.X - width * cs * 0.5f;
        data.originZ = bounds.center.Z - depth * cs * 0.5f;
        // Widened by the agent's height so that geometry just above the bounds can still take
        // headroom from a floor inside them.
        float yMin = bounds.min.Y - settings.agentHeight, yMax = bounds.max.Y + settings.agentHeight;

        int columns = width * depth;
        // Each entry is the pool index of the column's newest span, -1 when empty. Lists threaded
        // through one pool spare a separate list object per column.
        var heads = new int[columns];
        Array.Fill(heads, -1);
        var pool = new List<RawSpan>(columns);
        // A face passes when the vertical part of its unit normal reaches this cosine; 45 degrees
        // gives about 0.707. The small allowance keeps a surface exactly at the limit walkable.
        float cosSlope = MathF.Cos(Math.Clamp(settings.agentSlope, 0f, 90f) * Mathf.Deg2Rad) - 1e-5f;
        foreach (var t in tris) Rasterize(t.a, t.b, t.c, t.area, data, cosSlope, yMin, yMax, heads, pool);

        // Merged spans → candidate walkable surfaces per column.
        var candStart = new int[columns + 1];
        var candHeight = new List<float>();
        var candArea = new List<byte>();
        var merged = new List<RawSpan>();
        var colSpans = new List<RawSpan>();
        for (int col = 0; col < columns; col++)
        {
            // Set before the empty-column check, so a column without nodes still has a valid
            // start, equal to that of the next column.
            candStart[col] = candHeight.Count;
            colSpans.Clear();
            for (int i = heads[col]; i >= 0; i = pool[i].next) colSpans.Add(pool[i]);
            if (colSpans.Count == 0) continue;
            // The lists come out newest first, and Merge needs them in order of their lower ends.
            colSpans.Sort(static (p, q) => p.ymin.CompareTo(q.ymin));
            Merge(colSpans, merged, settings.agentClimb);
            for (int i = 0; i < merged.Count; i++)
            {
                var s = merged[i];
                if (!s.walkable || s.area == NavMesh.NotWalkable) continue;
                // Headroom runs from the standing surface to the underside of the next solid,
                // whether or not that one is walkable. With height 2, a floor at 0 under a slab
                // starting at 1.5 is dropped. The topmost span has nothing above it and passes.
                if (i + 1 < merged.Count && merged[i + 1].ymin - s.surface < settings.agentHeight) continue;
                candHeight.Add(s.surface);
                candArea.Add(s.area);
            }
        }
        // The closing entry lets the last column's run be read as start[c] to start[c + 1], like
        // the others.
        candStart[columns] = candHeight.Count;

        var graph = new Graph(data, candStart, candHeight.ToArray(), candArea.ToArray());
        graph.Link(settings.agentClimb);
        if (settings.agentRadius > 0f)
        {
            // Erosion measures distance along the links, so it needs the first Link. Keep then
            // renumbers the nodes, which is why they are linked a second time.
            graph.Keep(graph.Erode(settings.agentRadius));
            graph.Link(settings.agentClimb);
        }
        int regions = graph.Label();
        if (settings.minRegionArea > 0f && regions > 0)
        {
            var count = new int[regions];
            foreach (var r in graph.region) count[r]++;
            var keep = new bool[graph.height.Length];
            // Area becomes a cell count: 2 square units with 0.25 cells is 2 / 0.0625 = 32 cells.
            // An island with exactly that many is kept.
            int minCells = (int)MathF.Ceiling(settings.minRegionArea / (cs * cs) - 1e-4f);
            for (int n = 0; n < keep.Length; n++) keep[n] = count[graph.region[n]] >= minCells;
            graph.Keep(keep);
            graph.Link(settings.agentClimb);
            // Labelling again closes the gaps in the numbering that the dropped islands leave, so
            // region numbers run from 0 to regions - 1.
            regions = graph.Label();
        }
        data.columnStart = graph.start;
        data.height = graph.height;
        data.area = graph.area;
        data.link = graph.link;
        data.region = graph.region;
        data.regionCount = regions;
        data.nodeColumn = graph.column;
        return data;
    }

    private static void CollectTriangles(NavMeshBuildSource s, Matrix4x4 worldToData, List<(Vector3, Vector3, Vector3, byte)> into)
    {
        // Row vectors apply the left matrix first: source to world, then world to the data frame.
        var m = s.transform * worldToData;
        byte area = (byte)Math.Clamp(s.area, 0, 31);
        if (s.shape == NavMeshBuildSourceShape.Box)
        {
            // The bits of the corner index choose the signs: bit 0 for X, bit 1 for Y, bit 2 for
            // Z. Corner 5 is therefore (+X, -Y, +Z), and the face table below relies on this
            // numbering.
            var h = s.size * 0.5f;
            Span<Vector3> c = stackalloc Vector3[8];
            for (int i = 0; i < 8; i++)
                c[i] = Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), m);
            ReadOnlySpan<int> faces = [0, 1, 3, 2, /*-z*/ 4, 6, 7, 5, /*+z*/ 0, 4, 5, 1, /*-y*/ 2, 3, 7, 6, /*+y*/ 0, 2, 6, 4, /*-x*/ 1, 5, 7, 3 /*+x*/];
            var center = Vector3.Transform(Vector3.Zero, m);
            for (int f = 0; f < 24; f += 4)
            {
                // The four indices go round the face's rim, so a, b, cc and a, cc, dd cover it
                // without overlap. Swapping b and dd reverses the winding of both, which also
                // handles mirroring matrices.
                Vector3 a = c[faces[f]], b = c[faces[f + 1]], cc = c[faces[f + 2]], dd = c[faces[f + 3]];
                // Outward winding (the mesh convention), which the rasterizer uses for faces on cell borders.
                if (Vector3.Dot(Vector3.Cross(b - a, cc - a), (a + cc) * 0.5f - center) < 0f) (b, dd) = (dd, b);
                into.Add((a, b, cc, area));
                into.Add((a, cc, dd, area));
            }
            return;
        }
        var mesh = s.sourceObject;
        if (mesh is null || !mesh.IsAlive) return;
        var v = mesh.VerticesSpan;
        var world = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) world[i] = Vector3.Transform(v[i], m);
        for (int sub = 0; sub < mesh.subMeshCount; sub++)
        {
            var t = mesh.GetTrianglesSpan(sub);
            // Indices left over after the last full triangle are ignored.
            for (int i = 0; i + 2 < t.Length; i += 3) into.Add((world[t[i]], world[t[i + 1]], world[t[i + 2]], area));
        }
    }

    /// <summary>
    /// Clips one triangle first into rows along Z, then each row into cells along X, and adds a
    /// span for every cell that keeps a piece of at least three corners. Parts outside the grid are
    /// dropped.
    /// </summary>
    private static void Rasterize(Vector3 a, Vector3 b, Vector3 c, byte area, NavMeshData d, float cosSlope, float yMin, float yMax,
        int[] heads, List<RawSpan> pool)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        // The cross product's length is twice the triangle's area. Slivers with practically none
        // have no usable normal to divide by below.
        if (len < 1e-12f) return;
        // The absolute value makes the slope test independent of winding, so a face pointing down
        // passes too; headroom and merging decide what becomes of it.
        bool walkable = MathF.Abs(n.Y) / len >= cosSlope;
        // True for anything not practically vertical, which makes n.Y usable as a divisor for the
        // plane height further down.
        bool flat = MathF.Abs(n.Y) > 1e-6f * len;
        float cs = d.cellSize;
        float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        // One cell more on the low sides: a face on a cell border may belong to the cell behind it.
        int x0 = Math.Max(0, (int)MathF.Floor((minX - d.originX) / cs) - 1);
        int x1 = Math.Min(d.width - 1, (int)MathF.Floor((maxX - d.originX) / cs));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - d.originZ) / cs) - 1);
        int z1 = Math.Min(d.depth - 1, (int)MathF.Floor((maxZ - d.originZ) / cs));
        if (x0 > x1 || z0 > z1) return;

        // A triangle cut by the four sides of a cell has at most 3 + 4 = 7 corners, so 12 leaves
        // room. Divide reads one buffer while writing two others, hence the separate ones and the
        // copying back.
        Span<Vector3> input = stackalloc Vector3[12];
        Span<Vector3> row = stackalloc Vector3[12];
        Span<Vector3> rest = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12];
        Span<Vector3> rowRest = stackalloc Vector3[12];
        Span<Vector3> tmp = stackalloc Vector3[12];
        input[0] = a; input[1] = b; input[2] = c;
        // Drop what lies before the first row.
        Divide(input, 3, tmp, rest, d.originZ + z0 * cs, 2, n.Z, out int restCount);
        rest[..restCount].CopyTo(input);
        int inCount = restCount;
        for (int z = z0; z <= z1 && inCount >= 3; z++)
        {
            float zEdge = d.originZ + (z + 1) * cs;
            // Takes off the part below this row's far edge and carries the remainder to the next
            // row, so each cut works only on what is left of the triangle.
            int rowCount = Divide(input, inCount, row, rest, zEdge, 2, n.Z, out restCount);
            rest[..restCount].CopyTo(input);
            inCount = restCount;
            if (rowCount < 3) continue;
            // Drop what lies before the first column.
            Divide(row, rowCount, tmp, rowRest, d.originX + x0 * cs, 0, n.X, out int rrCount);
            rowRest[..rrCount].CopyTo(row);
            rowCount = rrCount;
            for (int x = x0; x <= x1 && rowCount >= 3; x++)
            {
                float xEdge = d.originX + (x + 1) * cs;
                int cellCount = Divide(row, rowCount, cell, rowRest, xEdge, 0, n.X, out rrCount);
                rowRest[..rrCount].CopyTo(row);
                rowCount = rrCount;
                if (cellCount < 3) continue;
                float lo = float.MaxValue, hi = float.MinValue;
                for (int i = 0; i < cellCount; i++) { lo = MathF.Min(lo, cell[i].Y); hi = MathF.Max(hi, cell[i].Y); }
                if (hi < yMin || lo > yMax) continue;
                float surface = hi;
                if (flat)
                {
                    float cx = d.originX + (x + 0.5f) * cs, cz = d.originZ + (z + 0.5f) * cs;
                    // Solves the triangle's plane for Y at the cell centre. For a ramp through the
                    // origin with normal (-1, 1, 0), a centre at X 0.125 gives 0.125. The centre
                    // may lie outside the clipped piece, where the plane would run past the real
                    // geometry, so the result is clamped to the piece's own heights.
                    surface = Math.Clamp(a.Y - (n.X * (cx - a.X) + n.Z * (cz - a.Z)) / n.Y, lo, hi);
                }
                int col = z * d.width + x;
                // Pushes the span at the front of its column's list: it points to the old head,
                // then becomes the head.
                pool.Add(new RawSpan { ymin = lo, ymax = hi, surface = surface, area = area, walkable = walkable, next = heads[col] });
                heads[col] = pool.Count - 1;
            }
        }
    }

    /// <summary>
    /// Splits a convex polygon by the plane coordinate[axis] = value; points on the plane go to both sides. A face
    /// lying in the plane itself (a wall on a cell border) goes to the side behind it, inside the solid it bounds,
    /// so obstacles keep their true footprint instead of growing by a cell.
    /// </summary>
    private static int Divide(Span<Vector3> poly, int count, Span<Vector3> below, Span<Vector3> above, float value, int axis, float normal, out int aboveCount)
    {
        int nb = 0, na = 0;
        bool inPlane = true;
        for (int i = 0; i < count && inPlane; i++) inPlane = Coord(poly[i], axis) == value;
        // Only one side receives such a face; otherwise a wall on the border would leave spans in
        // two cells.
        if (inPlane && count > 0 && normal != 0f)
        {
            var side = normal > 0f ? below : above;
            poly[..count].CopyTo(side);
            aboveCount = normal > 0f ? 0 : count;
            return normal > 0f ? count : 0;
        }
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            float di = Coord(poly[i], axis) - value;
            float dj = Coord(poly[j], axis) - value;
            // Only an edge with its ends strictly on opposite sides gets a new corner; an end on
            // the plane is itself added to both sides below.
            if ((di < 0f && dj > 0f) || (di > 0f && dj < 0f))
            {
                // Fraction of the way from corner j to corner i. With distances dj = -1 and di = 3
                // it is -1 / -4 = 0.25, a quarter of the way.
                float t = dj / (dj - di);
                var p = poly[j] + (poly[i] - poly[j]) * t;
                if (nb < below.Length) below[nb++] = p;
                if (na < above.Length) above[na++] = p;
            }
            if (di <= 0f && nb < below.Length) below[nb++] = poly[i];
            if (di >= 0f && na < above.Length) above[na++] = poly[i];
        }
        aboveCount = na;
        return nb;
    }

    private static float Coord(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Fuses touching spans of one column into separate solids, written in ascending order. The
    /// input must be sorted by ymin and hold at least one span, which the caller ensures by
    /// skipping empty columns.
    /// </summary>
    private static void Merge(List<RawSpan> sorted, List<RawSpan> merged, float climb)
    {
        merged.Clear();
        var cur = sorted[0];
        const float touch = 1e-3f;
        for (int i = 1; i < sorted.Count; i++)
        {
            var s = sorted[i];
            if (s.ymin > cur.ymax + touch) { merged.Add(cur); cur = s; continue; }
            // When the new top is more than a step higher, it replaces the old one: a wall from 0
            // to 2 over a floor at 0 leaves the wall's unwalkable top. When it is more than a step
            // lower, it is buried and only the range is widened.
            if (s.ymax > cur.ymax + climb) TakeTop(ref cur, s);
            else if (cur.ymax <= s.ymax + climb)
            {
                // Tops within a step of each other: an obstacle wins, then a walkable surface, then the higher.
                bool blocked = cur.area == NavMesh.NotWalkable || s.area == NavMesh.NotWalkable;
                if (blocked) { if (s.area == NavMesh.NotWalkable) TakeTop(ref cur, s); cur.walkable = false; cur.area = NavMesh.NotWalkable; }
                else if (s.walkable && (!cur.walkable || s.surface > cur.surface)) TakeTop(ref cur, s);
            }
            cur.ymin = MathF.Min(cur.ymin, s.ymin);
            cur.ymax = MathF.Max(cur.ymax, s.ymax);
        }
        merged.Add(cur);
    }

    /// <summary>
    /// Surface, area and walkability describe the same top and so change together. The range is
    /// left alone because the caller widens it afterwards.
    /// </summary>
    private static void TakeTop(ref RawSpan cur, in RawSpan s)
    {
        cur.surface = s.surface;
        cur.area = s.area;
        cur.walkable = s.walkable;
    }

    /// <summary>The cells being built: per column a run of nodes sorted by height, their links and islands.</summary>
    private sealed class Graph
    {
        private readonly NavMeshData grid;
        /// <summary>
        /// The nodes of column c are start[c] up to but not including start[c + 1], in ascending
        /// height.
        /// </summary>
        public int[] start;
        public float[] height;
        public byte[] area;
        public int[] column;
        /// <summary>
        /// Eight entries per node, one per direction. Each holds the position within the
        /// neighbouring column's run rather than a node index, so that it fits in a byte.
        /// </summary>
        public byte[] link = [];
        public int[] region = [];

        public Graph(NavMeshData grid, int[] start, float[] height, byte[] area)
        {
            this.grid = grid;
            this.start = start;
            this.height = height;
            this.area = area;
            column = new int[height.Length];
            for (int c = 0; c + 1 < start.Length; c++)
                for (int n = start[c]; n < start[c + 1]; n++) column[n] = c;
        }

        /// <summary>
        /// Turns a stored layer back into a node index, or -1 without a link. It has no bounds
        /// check because Link only writes links that stay inside the grid.
        /// </summary>
        private int NeighborOf(int node, int dir)
        {
            byte layer = link[node * 8 + dir];
            if (layer == NavMeshData.NoLink) return -1;
            int c = column[node];
            int z = c / grid.width, x = c - z * grid.width;
            return start[(z + NavMeshData.DirZ[dir]) * grid.width + x + NavMeshData.DirX[dir]] + layer;
        }

        /// <summary>
        /// Rebuilds the links from scratch. Each node takes the nearest height in each adjoining
        /// column, if it lies within the climb; on a tie the later, higher one wins.
        /// </summary>
        public void Link(float climb)
        {
            int n = height.Length;
            link = new byte[n * 8];
            Array.Fill(link, NavMeshData.NoLink);
            int w = grid.width, dpt = grid.depth;
            for (int node = 0; node < n; node++)
            {
                int c = column[node];
                int z = c / w, x = c - z * w;
                for (int dir = 0; dir < 4; dir++)
                {
                    int nx = x + NavMeshData.DirX[dir], nz = z + NavMeshData.DirZ[dir];
                    if ((uint)nx >= (uint)w || (uint)nz >= (uint)dpt) continue;
                    int nc = nz * w + nx;
                    int best = -1;
                    float bestDy = climb + 1e-4f;
                    for (int m = start[nc]; m < start[nc + 1]; m++)
                    {
                        float dy = MathF.Abs(height[m] - height[node]);
                        if (dy <= bestDy) { bestDy = dy; best = m; }
                    }
                    // NoLink is reserved as the marker, so a layer number that reaches it is left
                    // unlinked.
                    if (best >= 0 && best - start[nc] < NavMeshData.NoLink) link[node * 8 + dir] = (byte)(best - start[nc]);
                }
            }
            // Diagonals only where both ways round the corner are open and meet in the same cell.
            for (int node = 0; node < n; node++)
            {
                // A second pass, since it follows the straight links of neighbouring nodes, which
                // must be complete by then. It relies on directions 0 and 2 being +X and -X, and 1
                // and 3 being +Z and -Z.
                for (int dir = 4; dir < 8; dir++)
                {
                    int ox = NavMeshData.DirX[dir] > 0 ? 0 : 2;
                    int oz = NavMeshData.DirZ[dir] > 0 ? 1 : 3;
                    int a = NeighborOf(node, ox);
                    int b = NeighborOf(node, oz);
                    if (a < 0 || b < 0) continue;
                    int viaA = NeighborOf(a, oz);
                    int viaB = NeighborOf(b, ox);
                    if (viaA < 0 || viaA != viaB) continue;
                    link[node * 8 + dir] = (byte)(viaA - start[column[viaA]]);
                }
            }
        }

        /// <summary>Which nodes are at least <paramref name="radius"/> from the nearest edge of the walkable area.</summary>
        public bool[] Erode(float radius)
        {
            int n = height.Length;
            var dist = new float[n];
            Array.Fill(dist, float.MaxValue);
            var queue = new PriorityQueue<int, float>();
            float cs = grid.cellSize;
            for (int node = 0; node < n; node++)
            {
                for (int dir = 0; dir < 4; dir++)
                {
                    // A missing straight link marks an edge, the grid's outer border included. The
                    // edge is half a cell from the node's centre, so that is its starting
                    // distance.
                    if (link[node * 8 + dir] != NavMeshData.NoLink) continue;
                    dist[node] = cs * 0.5f;
                    queue.Enqueue(node, dist[node]);
                    break;
                }
            }
            float diag = cs * MathF.Sqrt(2f);
            while (queue.TryDequeue(out int node, out float d))
            {
                // A node can be queued several times as shorter ways turn up; entries that are no
                // longer the shortest are skipped.
                if (d > dist[node]) continue;
                // Nodes beyond this one are farther still and stay anyway, so the search ends
                // here. Those never reached keep the maximum distance and survive.
                if (d >= radius) continue;
                for (int dir = 0; dir < 8; dir++)
                {
                    int m = NeighborOf(node, dir);
                    if (m < 0) continue;
                    float nd = d + (dir < 4 ? cs : diag);
                    if (nd < dist[m]) { dist[m] = nd; queue.Enqueue(m, nd); }
                }
            }
            var keep = new bool[n];
            // With 0.25 cells and radius 0.5, rows inward from a straight edge get 0.125, 0.375
            // and 0.625, so the first two go and the third stays.
            for (int i = 0; i < n; i++) keep[i] = dist[i] >= radius - 1e-3f;
            return keep;
        }

        /// <summary>
        /// Compacts the nodes to those marked, preserving their order within each column. The links
        /// and regions still refer to the old numbering until Link and Label are run.
        /// </summary>
        public void Keep(bool[] keep)
        {
            int columns = start.Length - 1;
            var ns = new int[columns + 1];
            var h = new List<float>(height.Length);
            var ar = new List<byte>(height.Length);
            var col = new List<int>(height.Length);
            for (int c = 0; c < columns; c++)
            {
                ns[c] = h.Count;
                for (int node = start[c]; node < start[c + 1]; node++)
                {
                    if (!keep[node]) continue;
                    h.Add(height[node]); ar.Add(area[node]); col.Add(c);
                }
            }
            ns[columns] = h.Count;
            start = ns;
            height = h.ToArray();
            area = ar.ToArray();
            column = col.ToArray();
        }

        /// <summary>Numbers the connected islands; returns how many there are.</summary>
        public int Label()
        {
            int n = height.Length;
            region = new int[n];
            Array.Fill(region, -1);
            var stack = new Stack<int>();
            int next = 0;
            for (int seed = 0; seed < n; seed++)
            {
                if (region[seed] >= 0) continue;
                region[seed] = next;
                stack.Push(seed);
                while (stack.Count > 0)
                {
                    int node = stack.Pop();
                    // Straight links are enough: a diagonal exists only where two straight steps
                    // reach the same node.
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int m = NeighborOf(node, dir);
                        if (m < 0 || region[m] >= 0) continue;
                        region[m] = next;
                        stack.Push(m);
                    }
                }
                next++;
            }
            return next;
        }
    }
}
