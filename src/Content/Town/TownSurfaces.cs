using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The footstep surface grid of the first neighbourhood, worked out from its layout: the roads, crossings and
/// sidewalks, the building plinths and the stone rims of fountains and ponds are paving; the lawn that covers
/// the rest of the town (parks, gardens, backyards) is grass. One byte per cell, row-major along local x.
/// </summary>
public static class TownSurfaces
{
    private static readonly Lazy<byte[]> grid = new(Build);

    /// <summary>The grid's bytes, computed once.</summary>
    public static byte[] Grid => grid.Value;

    /// <summary>The local centre of a grid cell.</summary>
    public static Vector3 CellCentre(int column, int row) => new(
        ((column + 0.5f) / NeighborhoodFootstepSurface.CellsPerUnit - NeighborhoodFootstepSurface.OriginX) * NeighborhoodFootstepSurface.DesignUnit,
        0f,
        ((row + 0.5f) / NeighborhoodFootstepSurface.CellsPerUnit - NeighborhoodFootstepSurface.OriginZ) * NeighborhoodFootstepSurface.DesignUnit);

    // Grass everywhere, then each hard area painted over the cells whose centres it covers: a few hundred
    // rectangles instead of testing every shape at every one of the 220,800 cells.
    private static byte[] Build()
    {
        const int w = NeighborhoodFootstepSurface.Width, h = NeighborhoodFootstepSurface.Height;
        var cells = new byte[w * h];
        Array.Fill(cells, NeighborhoodFootstepSurface.Grass);
        var layout = TownLayout.Current;
        float xMin = TownLayout.XLimits.X - TownLayout.HedgeOffset, xMax = TownLayout.XLimits.Y + TownLayout.HedgeOffset;
        float zMin = TownLayout.ZLimits.X - TownLayout.HedgeOffset, zMax = TownLayout.ZLimits.Y + TownLayout.HedgeOffset;
        foreach (var (x0, z0, x1, z1) in HardAreas(layout))
            Paint(cells, Math.Max(x0, xMin), Math.Min(x1, xMax), Math.Max(z0, zMin), Math.Min(z1, zMax), null);
        foreach (var b in layout.buildings)
        {
            var size = TownSolids.Turned(new Vector3(b.size.X + 0.4f, 0f, b.size.Z + 0.4f), b.yaw);
            Paint(cells, b.position.X - size.X * 0.5f, b.position.X + size.X * 0.5f, b.position.Z - size.Z * 0.5f, b.position.Z + size.Z * 0.5f, null);
        }
        foreach (var prop in layout.props)
        {
            if (prop.kind != "fountain" && prop.kind != "pond") continue;
            float rx = prop.kind == "fountain" ? 3f : 3.4f * 1.4f, rz = prop.kind == "fountain" ? 3f : 3.4f;
            var c = prop.position;
            Paint(cells, c.X - rx, c.X + rx, c.Z - rz, c.Z + rz, p => IsPaving(layout, p));
        }
        return cells;
    }

    /// <summary>The rectangles of hard ground: every road piece and crossing with its sidewalks, and the paved zones (the pitch is grass).</summary>
    public static IEnumerable<(float x0, float z0, float x1, float z1)> HardAreas(TownLayout layout)
    {
        const float h = TownLayout.StreetHalf;
        foreach (var r in layout.roads)
        {
            float half = r.length * 0.5f;
            yield return r.alongZ ? (r.centre.X - h, r.centre.Z - half, r.centre.X + h, r.centre.Z + half) : (r.centre.X - half, r.centre.Z - h, r.centre.X + half, r.centre.Z + h);
        }
        foreach (var c in layout.crossings) yield return (c.X - h, c.Z - h, c.X + h, c.Z + h);
        foreach (var (zone, slot, _) in TownGeometry.PavedZones())
            if (slot != TownMaterials.Slot.Turf) yield return (zone.x0, zone.z0, zone.x1, zone.z1);
    }

    private static void Paint(byte[] cells, float x0, float x1, float z0, float z1, Func<Vector3, bool>? inside)
    {
        int c0 = Math.Max(0, NeighborhoodFootstepSurface.Cell(x0, NeighborhoodFootstepSurface.OriginX));
        int c1 = Math.Min(NeighborhoodFootstepSurface.Width - 1, NeighborhoodFootstepSurface.Cell(x1, NeighborhoodFootstepSurface.OriginX));
        int r0 = Math.Max(0, NeighborhoodFootstepSurface.Cell(z0, NeighborhoodFootstepSurface.OriginZ));
        int r1 = Math.Min(NeighborhoodFootstepSurface.Height - 1, NeighborhoodFootstepSurface.Cell(z1, NeighborhoodFootstepSurface.OriginZ));
        for (int row = r0; row <= r1; row++)
            for (int column = c0; column <= c1; column++)
            {
                var p = CellCentre(column, row);
                if (p.X < x0 || p.X > x1 || p.Z < z0 || p.Z > z1) continue;
                if (inside is null || inside(p)) cells[column + row * NeighborhoodFootstepSurface.Width] = 0;
            }
    }

    /// <summary>Whether a local point of the town lies on hard ground.</summary>
    public static bool IsPaving(TownLayout layout, Vector3 p)
    {
        float xMin = TownLayout.XLimits.X - TownLayout.HedgeOffset, xMax = TownLayout.XLimits.Y + TownLayout.HedgeOffset;
        float zMin = TownLayout.ZLimits.X - TownLayout.HedgeOffset, zMax = TownLayout.ZLimits.Y + TownLayout.HedgeOffset;
        bool inTown = p.X >= xMin && p.X <= xMax && p.Z >= zMin && p.Z <= zMax;
        if (!inTown) return false;
        foreach (var (x0, z0, x1, z1) in HardAreas(layout))
            if (p.X >= x0 && p.X <= x1 && p.Z >= z0 && p.Z <= z1) return true;
        foreach (var b in layout.buildings)
        {
            var size = TownSolids.Turned(new Vector3(b.size.X + 0.4f, 0f, b.size.Z + 0.4f), b.yaw);
            if (MathF.Abs(p.X - b.position.X) <= size.X * 0.5f && MathF.Abs(p.Z - b.position.Z) <= size.Z * 0.5f) return true;
        }
        foreach (var prop in layout.props)
        {
            float dx = p.X - prop.position.X, dz = p.Z - prop.position.Z;
            if (prop.kind == "fountain" && dx * dx + dz * dz <= 3f * 3f) return true;
            // The pond is an ellipse 1.4 times wider along x.
            if (prop.kind == "pond" && (dx / 1.4f) * (dx / 1.4f) + dz * dz <= 3.4f * 3.4f) return true;
        }
        return false;
    }
}
