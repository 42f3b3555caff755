namespace Handheld.Engine.Navigation;

/// <summary>
/// How walkable geometry becomes a nav mesh: the grid's cell size and the agent it is made for.
/// The defaults suit a human-sized character in a town (0.25-unit cells, 0.5 radius, 2 high).
/// </summary>
[Serializable]
public struct NavMeshBuildSettings
{
    /// <summary>Side of one grid cell in units. Smaller finds narrower gaps and costs memory and search time.</summary>
    public float cellSize;

    /// <summary>Walkable cells closer than this to an edge or obstacle are removed, so agent centres keep clear.</summary>
    public float agentRadius;

    /// <summary>Free space needed above a walkable surface.</summary>
    public float agentHeight;

    /// <summary>Steepest walkable surface, in degrees from horizontal.</summary>
    public float agentSlope;

    /// <summary>Highest step the agent climbs between neighbouring cells.</summary>
    public float agentClimb;

    /// <summary>Connected walkable patches smaller than this area (square units) are dropped (table tops, roofs).</summary>
    public float minRegionArea;

    /// <summary>Baking stops with an error past this many grid cells (a typo in a size should not eat the memory).</summary>
    public int maxCells;

    public static NavMeshBuildSettings Default => new()
    {
        cellSize = 0.25f,
        agentRadius = 0.5f,
        agentHeight = 2f,
        agentSlope = 45f,
        agentClimb = 0.4f,
        minRegionArea = 0f,
        maxCells = 4_000_000,
    };
}
