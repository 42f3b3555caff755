using System.Numerics;

namespace Handheld.Engine.Navigation;

/// <summary>The result of a nav mesh query: where it found the mesh (or where a ray left it).</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    /// <summary>The area bit of the cell found (1 &lt;&lt; area).</summary>
    public int mask;
    public bool hit;
}

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the target.</summary>
    PathComplete = 0,
    /// <summary>The target cannot be reached; the path ends at the reachable point closest to it.</summary>
    PathPartial = 1,
    /// <summary>No path: the start is not on the mesh.</summary>
    PathInvalid = 2,
}

/// <summary>A handle to nav data placed in the world; remove it to take the walkable area away again.</summary>
public readonly struct NavMeshDataInstance : IEquatable<NavMeshDataInstance>
{
    internal readonly int id;

    internal NavMeshDataInstance(int id) => this.id = id;

    /// <summary>True while the data it names is in the world.</summary>
    public bool valid => id != 0 && NavMesh.IsLive(id);

    public void Remove() => NavMesh.RemoveNavMeshData(this);

    public bool Equals(NavMeshDataInstance other) => id == other.id;
    public override bool Equals(object? obj) => obj is NavMeshDataInstance o && Equals(o);
    public override int GetHashCode() => id;
    public static bool operator ==(NavMeshDataInstance a, NavMeshDataInstance b) => a.id == b.id;
    public static bool operator !=(NavMeshDataInstance a, NavMeshDataInstance b) => a.id != b.id;
}

/// <summary>
/// A path found by <see cref="NavMesh.CalculatePath"/> or followed by an agent: its corners from the start to the
/// end (both exact), after smoothing. Reuse one object for many queries: its buffer grows and is kept.
/// </summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocates; <see cref="GetCornersNonAlloc"/> and <see cref="Corners"/> do not).</summary>
    public Vector3[] corners => buffer.AsSpan(0, count).ToArray();

    public int cornerCount => count;

    public ReadOnlySpan<Vector3> Corners => buffer.AsSpan(0, count);

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, count);
        Array.Copy(buffer, results, n);
        return n;
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (buffer.Length < other.count) buffer = new Vector3[other.buffer.Length];
        Array.Copy(other.buffer, buffer, other.count);
        count = other.count;
        status = other.status;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        float sum = 0f;
        for (int i = 1; i < count; i++) sum += Vector3.Distance(buffer[i - 1], buffer[i]);
        return sum;
    }
}
