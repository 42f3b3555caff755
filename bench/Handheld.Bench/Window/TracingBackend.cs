/*
 * Wraps a render backend and turns the calls of a recorded frame into a text report, forwarding
 * each call whether or not it records. Setting a render target or starting or resuming a shadow
 * map opens a pass, which first closes the one before it; draws add to the open pass's counters
 * and groups, and closing writes them out with the elapsed time. Clears, views, skies and blits
 * are written at once, so their lines stand above the summary of the pass they happened in. The
 * caller switches recording on and off and collects the report with Take, which also empties it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Color = Handheld.Engine.Color;

namespace Handheld.Bench.Window;

/// <summary>
/// Passes every call on to the real backend and, while <see cref="recording"/>, writes what one frame asks of the
/// GPU: each target with its viewport, the draws into it grouped by renderer and material, blits and the shadow
/// pass, with the wall time spent in each target. With <see cref="finish"/> it waits for the GPU at every target
/// change, so software GL's deferred raster lands in the pass that caused it.
/// </summary>
internal sealed class TracingBackend(IRenderBackend inner) : IRenderBackend
{
    public bool recording;
    public bool finish;
    private readonly StringBuilder text = new();
    /// <summary>
    /// Belongs to the open pass: Count fills it, and Close prints and clears it.
    /// </summary>
    private readonly Dictionary<string, (int draws, int tris)> groups = new();
    private readonly Stopwatch clock = new();
    private string pass = "";
    private int passDraws, passTris;

    /// <summary>
    /// The library is looked up at the first call, so it is only needed when finish is set.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    public string name => inner.name;
    public int screenWidth => inner.screenWidth;
    public int screenHeight => inner.screenHeight;
    public bool screenMultisampled => inner.screenMultisampled;

    /// <summary>
    /// Closes the pass still open, so its figures make it into the report even if recording has
    /// just been switched off.
    /// </summary>
    public string Take()
    {
        Close();
        string s = text.ToString();
        text.Clear();
        return s;
    }

    private void Open(string what)
    {
        Close();
        // Close returns early when no pass is open, so this wait drains work issued before the
        // first pass, which would otherwise count towards the new one.
        if (finish) { Raylib_cs.Rlgl.DrawRenderBatchActive(); glFinish(); }
        pass = what;
        passDraws = passTris = 0;
        clock.Restart();
    }

    private void Close()
    {
        // An empty name means no pass is open, which makes a second Close harmless.
        if (pass.Length == 0) return;
        // Read before the wait, so the difference from the total is the time spent waiting. With 3
        // ms here and 10 ms afterwards, the line shows 3 submitting and 7 waiting.
        double submitted = clock.Elapsed.TotalMilliseconds;
        // Raylib holds batched vertices on its own side, so they are sent to GL first; glFinish
        // alone would not wait for them.
        if (finish) { Raylib_cs.Rlgl.DrawRenderBatchActive(); glFinish(); }
        double total = clock.Elapsed.TotalMilliseconds;
        text.AppendLine(finish
            ? $"  {pass}: {passDraws} draws, {passTris} tris, {total:F2} ms ({submitted:F2} submitting, {total - submitted:F2} waiting for the raster)"
            : $"  {pass}: {passDraws} draws, {passTris} tris, {total:F2} ms");
        // Only the 40 groups with the most triangles are listed, but the pass line above still
        // totals all draws.
        foreach (var (key, (d, t)) in groups.OrderByDescending(g => g.Value.tris).Take(40))
            text.AppendLine($"      {d,4} x {t,7} tris  {key}");
        groups.Clear();
        pass = "";
    }

    private void Count(in DrawCommand d)
    {
        int tris = 0;
        // A span of 0 counts as 1, and the range stops at the mesh's last sub-mesh: starting at 1
        // with a span of 3 in a mesh of 3 counts sub-meshes 1 and 2.
        for (int k = 0; k < Math.Max(1, d.subMeshSpan) && d.subMesh + k < d.mesh.subMeshCount; k++) tris += d.mesh.GetIndexCount(d.subMesh + k) / 3;
        passDraws++;
        passTris += tris;
        string who = d.renderer is { } r ? Root(r.sceneObject.GetPath()) : "(queued)";
        string key = $"{who} | {d.mesh.name} | {d.material.shader.name}";
        groups[key] = groups.TryGetValue(key, out var g) ? (g.draws + 1, g.tris + tris) : (1, tris);
    }

    // The first three levels of a path: enough to tell the town's parts apart.
    private static string Root(string path)
    {
        // Cuts before the fourth slash, so "/A/B/C/D" gives "/A/B/C", while "/A/B" has too few
        // slashes and comes back whole.
        int cut = 0;
        for (int i = 0, n = 0; i < path.Length; i++)
            if (path[i] == '/' && ++n == 4) { cut = i; break; }
        return cut > 0 ? path[..cut] : path;
    }

    public void BeginFrame() => inner.BeginFrame();
    /// <summary>
    /// Closed before the inner call, so the time spent ending the frame is not charged to the last
    /// pass.
    /// </summary>
    public void EndFrame() { if (recording) Close(); inner.EndFrame(); }

    public void SetRenderTarget(RenderTexture? target, PixelRect viewport)
    {
        // Opened before the inner call, so switching the target counts towards the new pass.
        if (recording) Open($"target {(target is null ? "screen" : target.name + " " + target.width + "x" + target.height)} viewport {viewport.width}x{viewport.height}");
        inner.SetRenderTarget(target, viewport);
    }

    public void Clear(bool color, bool depth, Color background)
    {
        if (recording) text.AppendLine($"    clear color={color} depth={depth}");
        inner.Clear(color, depth, background);
    }

    public void SetView(in ViewData view)
    {
        if (recording && view.camera is { } c) text.AppendLine($"    view of camera {c.sceneObject.GetPath()} effects [{string.Join(", ", c.sceneObject.GetComponents<ImageEffect>().Select(e => e.GetType().Name + (e.isActiveAndEnabled ? "" : " (off)")))}]");
        inner.SetView(view);
    }

    public void SetLighting(in LightingData lighting) => inner.SetLighting(lighting);

    public void Draw(in DrawCommand draw)
    {
        if (recording) Count(draw);
        inner.Draw(draw);
    }

    public void DrawSky(Material? skybox, in SkyData sky)
    {
        if (recording) text.AppendLine($"    sky {skybox?.shader.name ?? "gradient"}");
        inner.DrawSky(skybox, sky);
    }

    public void Blit(Texture? source, Material material, int pass)
    {
        // A blit opens no pass of its own, so its time falls to the pass that is open.
        if (recording) text.AppendLine($"    blit {material.shader.name} pass {pass} from {source?.name}");
        inner.Blit(source, material, pass);
    }

    public void BeginShadowMap(int size, in ViewData lightView)
    {
        if (recording) Open($"shadow map {size}");
        inner.BeginShadowMap(size, lightView);
    }

    public void DrawShadowCaster(in DrawCommand draw)
    {
        if (recording) Count(draw);
        inner.DrawShadowCaster(draw);
    }

    public void EndShadowMap()
    {
        if (recording) Close();
        inner.EndShadowMap();
    }

    public void KeepShadowLayer()
    {
        if (recording) text.AppendLine("    still layer kept");
        inner.KeepShadowLayer();
    }

    public bool ResumeShadowMap(int size, in ViewData lightView, ReadOnlySpan<PixelRect> restore)
    {
        if (recording)
        {
            // The pass is opened before the inner backend answers, so it appears in the report
            // whichever result is returned.
            Open($"shadow map {size} resumed, {restore.Length} rects put back ({Area(restore)} texels)");
        }
        return inner.ResumeShadowMap(size, lightView, restore);
    }

    private static long Area(ReadOnlySpan<PixelRect> rects)
    {
        long a = 0;
        // Widened before multiplying, so large rects cannot overflow an int; overlapping rects are
        // counted twice.
        foreach (var r in rects) a += (long)r.width * r.height;
        return a;
    }

    public void UploadMesh(Mesh mesh) => inner.UploadMesh(mesh);
    public void PrepareMaterial(Material material) => inner.PrepareMaterial(material);
    public void CreateRenderTexture(RenderTexture texture) => inner.CreateRenderTexture(texture);
    public void ReleaseRenderTexture(RenderTexture texture) => inner.ReleaseRenderTexture(texture);
    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into) => inner.ReadPixels(source, x, y, width, height, into);
}
