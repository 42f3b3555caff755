namespace Handheld.Engine.Rendering;

/// <summary>Counters of one rendered frame (all cameras, shadows, post passes and one-off renders in it).</summary>
public struct RenderStats
{
    public int cameras;
    public int drawCalls;
    public int triangles;
    public int vertices;
    /// <summary>Runs of consecutive draws sharing material and pass (each run is one program/uniform set-up).</summary>
    public int batches;
    public int visibleRenderers;
    public int culledRenderers;
    public int shadowCasters;
    public int shadowDrawCalls;
    /// <summary>Shadow maps cleared and drawn, and those kept from an earlier frame because nothing in them moved.</summary>
    public int shadowMapsDrawn;
    public int shadowMapsKept;
    /// <summary>Shadow maps that put the kept layer of still casters back and drew only the moving casters.</summary>
    public int shadowMapsResumed;
    /// <summary>Times the still casters were copied aside as the kept layer.</summary>
    public int shadowLayersKept;
    public int blits;
    /// <summary>Camera renders into a texture (its own target or the buffer its post passes read).</summary>
    public int targetPasses;

    public override readonly string ToString() =>
        $"cameras {cameras}, draws {drawCalls}, batches {batches}, tris {triangles}, visible {visibleRenderers}, culled {culledRenderers}, shadow draws {shadowDrawCalls}, shadow maps {shadowMapsDrawn} drawn {shadowMapsKept} kept {shadowMapsResumed} resumed, blits {blits}, texture passes {targetPasses}";
}
