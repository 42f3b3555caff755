using System.Numerics;

namespace Handheld.Engine.Navigation;

/// <summary>
/// Path search on a nav grid: A* over the cell links (octile distances, area costs), then string pulling by line
/// of sight (from each corner, the farthest later cell reachable in a straight walkable line becomes the next
/// corner). Scratch buffers are shared and kept, so steady queries do not allocate.
/// </summary>
internal static class NavMeshQuery
{
    private static float[] g = [];
    private static int[] parent = [];
    private static int[] stamp = [];
    private static int currentStamp;
    private static int[] heapNode = new int[256];
    private static float[] heapKey = new float[256];
    private static int heapCount;
    private static int[] route = new int[256];

    private static readonly int[] DiagonalDir = [6, 7, 5, 4]; // indexed by (sx > 0 ? 1 : 0) + (sz > 0 ? 2 : 0)

    private static void Ensure(int nodes)
    {
        if (g.Length >= nodes) return;
        int n = Math.Max(nodes, g.Length * 2);
        g = new float[n];
        parent = new int[n];
        stamp = new int[n];
        currentStamp = 0;
    }

    /// <summary>Fills <paramref name="path"/> with a path from a start cell to a world target; false when nothing can be found.</summary>
    public static bool FindPath(NavMesh.Instance inst, int startNode, Vector3 startLocal, Vector3 targetWorld, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        var d = inst.data;
        if ((uint)startNode >= (uint)d.nodeCount) return false;
        var target = inst.ToLocal(targetWorld);
        float snap = MathF.Max(d.settings.agentHeight, d.cellSize * 2f);

        bool complete = d.Nearest(target, snap, areaMask, out int goal, out var endPoint, out _)
            && d.region[goal] == d.region[startNode];
        if (!complete)
        {
            // Off the mesh or on another island: aim for the reachable cell closest to the target.
            goal = ClosestInRegion(d, d.region[startNode], target, areaMask, out endPoint);
            if (goal < 0) { goal = startNode; endPoint = startLocal; }
        }

        int count = Search(d, startNode, goal, target, areaMask, out bool reached);
        if (!reached)
        {
            complete = false;
            goal = route[count - 1];
            endPoint = ClampToCell(d, goal, target);
        }

        // String pulling.
        path.Add(inst.ToWorld(startLocal));
        int anchor = 0, last = count - 1;
        var costs = NavMesh.AreaCosts;
        while (anchor < last)
        {
            int j = anchor + 1;
            var from = PointOf(d, anchor, last, startLocal, endPoint);
            // A shortcut may not cross cells dearer than the ones the search chose for that stretch.
            float maxCost = MathF.Max(costs[d.area[route[anchor]]], costs[d.area[route[j]]]);
            while (j < last)
            {
                float cost = MathF.Max(maxCost, costs[d.area[route[j + 1]]]);
                if (!Walk(d, route[anchor], from, PointOf(d, j + 1, last, startLocal, endPoint), route[j + 1], areaMask, cost, out _, out _)) break;
                maxCost = cost;
                j++;
            }
            path.Add(inst.ToWorld(PointOf(d, j, last, startLocal, endPoint)));
            anchor = j;
        }
        if (count == 1) path.Add(inst.ToWorld(endPoint));
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    private static Vector3 PointOf(NavMeshData d, int i, int last, Vector3 start, Vector3 end) =>
        i == 0 ? start : i == last ? end : d.NodeCenter(route[i]);

    private static Vector3 ClampToCell(NavMeshData d, int node, Vector3 p)
    {
        d.CellCoords(d.nodeColumn[node], out int x, out int z);
        float x0 = d.originX + x * d.cellSize, z0 = d.originZ + z * d.cellSize;
        return new Vector3(Math.Clamp(p.X, x0, x0 + d.cellSize), d.height[node], Math.Clamp(p.Z, z0, z0 + d.cellSize));
    }

    private static int ClosestInRegion(NavMeshData d, int region, Vector3 target, int areaMask, out Vector3 point)
    {
        int best = -1;
        float bestD = float.MaxValue;
        point = default;
        for (int n = 0; n < d.nodeCount; n++)
        {
            if (d.region[n] != region || ((1 << d.area[n]) & areaMask) == 0) continue;
            var p = ClampToCell(d, n, target);
            float dist = Vector3.DistanceSquared(p, target);
            if (dist < bestD) { bestD = dist; best = n; point = p; }
        }
        return best;
    }

    /// <summary>
    /// A* from <paramref name="start"/> to <paramref name="goal"/>; leaves the cells in <see cref="route"/> and returns
    /// their count. When the goal cannot be reached the route ends at the searched cell closest to the target.
    /// </summary>
    private static int Search(NavMeshData d, int start, int goal, Vector3 target, int areaMask, out bool reached)
    {
        Ensure(d.nodeCount);
        if (++currentStamp == int.MaxValue) { Array.Clear(stamp); currentStamp = 1; }
        int s = currentStamp;
        var costs = NavMesh.AreaCosts;
        float minCost = float.MaxValue;
        for (int a = 0; a < 32; a++) if (((1 << a) & areaMask) != 0) minCost = MathF.Min(minCost, costs[a]);
        if (minCost == float.MaxValue) minCost = 1f;
        d.CellCoords(d.nodeColumn[goal], out int gx, out int gz);
        float cs = d.cellSize, diag = cs * 1.41421356f;
        int width = d.width;
        var link = d.link;
        var columnStart = d.columnStart;
        var height = d.height;
        var area = d.area;
        heapCount = 0;
        g[start] = 0f; parent[start] = -1; stamp[start] = s;
        // A hair over the true distance breaks the many ties of an open grid toward the goal.
        float hScale = minCost * cs * 1.001f;
        d.CellCoords(d.nodeColumn[start], out int sx, out int sz);
        Push(start, Octile(sx - gx, sz - gz) * hScale);
        int closest = start;
        float closestD = float.MaxValue;
        reached = false;
        while (heapCount > 0)
        {
            Pop(out int node, out float f);
            d.CellCoords(d.nodeColumn[node], out int x, out int z);
            float h = Octile(x - gx, z - gz) * hScale;
            if (f > g[node] + h + 1e-4f) continue; // stale entry
            if (node == goal) { reached = true; closest = goal; break; }
            float tx = d.originX + (x + 0.5f) * cs - target.X, ty = height[node] - target.Y, tz = d.originZ + (z + 0.5f) * cs - target.Z;
            float toTarget = tx * tx + ty * ty + tz * tz;
            if (toTarget < closestD) { closestD = toTarget; closest = node; }
            float gn = g[node], hn = height[node];
            int baseLink = node * 8;
            for (int dir = 0; dir < 8; dir++)
            {
                byte layer = link[baseLink + dir];
                if (layer == NavMeshData.NoLink) continue;
                int nx = x + NavMeshData.DirX[dir], nz = z + NavMeshData.DirZ[dir];
                int m = columnStart[nz * width + nx] + layer;
                if (((1 << area[m]) & areaMask) == 0) continue;
                float step = dir < 4 ? cs : diag;
                float dh = height[m] - hn;
                float len = dh == 0f ? step : MathF.Sqrt(step * step + dh * dh);
                float ng = gn + len * costs[area[m]];
                if (stamp[m] == s && ng >= g[m]) continue;
                stamp[m] = s; g[m] = ng; parent[m] = node;
                Push(m, ng + Octile(nx - gx, nz - gz) * hScale);
            }
        }
        int count = 0;
        for (int n = closest; n >= 0; n = parent[n]) count++;
        if (route.Length < count) route = new int[Math.Max(count, route.Length * 2)];
        int i = count;
        for (int n = closest; n >= 0; n = parent[n]) route[--i] = n;
        return count;
    }

    /// <summary>Octile distance in cells: the length of the shortest 8-way grid walk without obstacles.</summary>
    private static float Octile(int dx, int dz)
    {
        dx = Math.Abs(dx); dz = Math.Abs(dz);
        return dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
    }

    private static void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapNode[i] = heapNode[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heapNode[i] = node; heapKey[i] = key;
    }

    private static void Pop(out int node, out float key)
    {
        node = heapNode[0]; key = heapKey[0];
        int lastNode = heapNode[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount) break;
            if (c + 1 < heapCount && heapKey[c + 1] < heapKey[c]) c++;
            if (heapKey[c] >= lastKey) break;
            heapNode[i] = heapNode[c]; heapKey[i] = heapKey[c];
            i = c;
        }
        if (heapCount > 0) { heapNode[i] = lastNode; heapKey[i] = lastKey; }
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> (in cell <paramref name="fromNode"/>) to <paramref name="to"/>
    /// cell by cell along the links. True when it arrives (in <paramref name="toNode"/> when that is not -1); false with
    /// <paramref name="stop"/> at the edge where it left the mesh.
    /// </summary>
    public static bool Walk(NavMeshData d, int fromNode, Vector3 from, Vector3 to, int toNode, int areaMask, float maxCost, out Vector3 stop, out int lastNode)
    {
        var costs = NavMesh.AreaCosts;
        float cs = d.cellSize;
        d.CellCoords(d.nodeColumn[fromNode], out int ix, out int iz);
        float gx0 = (from.X - d.originX) / cs, gz0 = (from.Z - d.originZ) / cs;
        float gx1 = (to.X - d.originX) / cs, gz1 = (to.Z - d.originZ) / cs;
        int tx, tz;
        if (toNode >= 0) d.CellCoords(d.nodeColumn[toNode], out tx, out tz);
        else { tx = (int)MathF.Floor(gx1); tz = (int)MathF.Floor(gz1); }
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int sx = dx > 1e-7f ? 1 : dx < -1e-7f ? -1 : 0;
        int sz = dz > 1e-7f ? 1 : dz < -1e-7f ? -1 : 0;
        float tDeltaX = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (ix + 1 - gx0) / dx : sx < 0 ? (gx0 - ix) / -dx : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (iz + 1 - gz0) / dz : sz < 0 ? (gz0 - iz) / -dz : float.PositiveInfinity;
        tMaxX = MathF.Max(0f, tMaxX);
        tMaxZ = MathF.Max(0f, tMaxZ);
        int node = fromNode;
        int guard = Math.Abs(tx - ix) + Math.Abs(tz - iz) + 4;
        while (ix != tx || iz != tz)
        {
            if (guard-- <= 0) break;
            float t;
            int dir;
            if (sx != 0 && sz != 0 && MathF.Abs(tMaxX - tMaxZ) < 1e-5f)
            {
                t = tMaxX;
                dir = DiagonalDir[(sx > 0 ? 1 : 0) + (sz > 0 ? 2 : 0)];
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
                ix += sx; iz += sz;
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX; dir = sx > 0 ? 0 : 2;
                tMaxX += tDeltaX; ix += sx;
            }
            else
            {
                t = tMaxZ; dir = sz > 0 ? 1 : 3;
                tMaxZ += tDeltaZ; iz += sz;
            }
            if (t > 1f + 1e-4f) break;
            int next = d.Neighbor(node, dir);
            if (next < 0 || ((1 << d.area[next]) & areaMask) == 0 || costs[d.area[next]] > maxCost)
            {
                var p = from + (to - from) * Math.Clamp(t, 0f, 1f);
                stop = new Vector3(p.X, d.height[node], p.Z);
                lastNode = node;
                return false;
            }
            node = next;
        }
        lastNode = node;
        stop = to;
        if (ix != tx || iz != tz || (toNode >= 0 && node != toNode)) { stop = from; return false; }
        return true;
    }
}
