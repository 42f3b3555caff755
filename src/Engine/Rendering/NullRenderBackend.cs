using System.Numerics;

namespace Handheld.Engine.Rendering;

public enum RenderRecordKind { SetTarget, Clear, Draw, Sky, Blit, ShadowMap, ShadowCaster, ShadowLayerKept, ShadowMapResumed }

/// <summary>One command the null backend received.</summary>
public readonly struct RenderRecord
{
    public RenderRecordKind kind { get; init; }
    /// <summary>The camera whose view was set when the command came (null for blits and command buffers).</summary>
    public Camera? camera { get; init; }
    /// <summary>The target drawn into (null: the screen).</summary>
    public RenderTexture? target { get; init; }
    public PixelRect viewport { get; init; }
    public Renderer? renderer { get; init; }
    public Mesh? mesh { get; init; }
    public int subMesh { get; init; }
    /// <summary>The sub-meshes from <see cref="subMesh"/> on that the one draw covered.</summary>
    public int subMeshSpan { get; init; }
    public Material? material { get; init; }
    public int pass { get; init; }
    public MaterialPropertyBlock? properties { get; init; }
    public Matrix4x4 matrix { get; init; }
    public bool clearColor { get; init; }
    public bool clearDepth { get; init; }
    public Color color { get; init; }
    public Texture? source { get; init; }
    public int lightMask { get; init; }
    public bool shadowsOn { get; init; }

    public override string ToString() => kind switch
    {
        RenderRecordKind.Draw => $"Draw {renderer?.name ?? mesh?.name} with {material?.name} by {camera?.name} into {target?.name ?? "screen"}",
        RenderRecordKind.Clear => $"Clear color:{clearColor} depth:{clearDepth} {color} in {target?.name ?? "screen"}",
        _ => $"{kind} {target?.name ?? "screen"}",
    };
}

/// <summary>
/// A backend without a GPU: it records every command of the current frame (cleared when the next frame's
/// rendering starts) so tests can check what each camera drew, into which target, with which material and
/// property block. Clears and blits are tracked as one flat colour per target for <see cref="ReadPixels"/>.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    private readonly List<RenderRecord> records = new();
    private readonly Dictionary<RenderTexture, Color> fills = new(ReferenceEqualityComparer.Instance);
    private Color screenFill = Color.black;
    private RenderTexture? target;
    private PixelRect viewport;
    private Camera? viewCamera;
    private bool shadows;
    private int recordedFrame = -1;

    private int? width, height;

    public string name => "null";

    /// <summary>Records as a multisampled screen would be drawn to (tests of the single-sample buffer).</summary>
    public bool screenMultisampled { get; set; }

    /// <summary>The screen's size: the host's <see cref="Hosting.Screen"/> unless set here.</summary>
    public int screenWidth
    {
        get => width ?? Hosting.Screen.width;
        set => width = value;
    }

    public int screenHeight
    {
        get => height ?? Hosting.Screen.height;
        set => height = value;
    }

    /// <summary>Off: nothing is recorded (benchmarks of the engine side).</summary>
    public bool recording { get; set; } = true;

    /// <summary>The commands since the last frame finished rendering (one-off renders in between included).</summary>
    public IReadOnlyList<RenderRecord> Records => records;

    public int CreatedTargets { get; private set; }
    public int ReleasedTargets { get; private set; }
    public int UploadedMeshes { get; private set; }

    public void BeginFrame()
    {
        // One-off renders before a frame's render phase belong to that frame.
        if (RenderSystem.CompletedFrames != recordedFrame)
        {
            records.Clear();
            recordedFrame = RenderSystem.CompletedFrames;
        }
    }

    public void EndFrame() { }

    public void SetRenderTarget(RenderTexture? rt, PixelRect vp)
    {
        target = rt;
        viewport = vp;
        Add(new RenderRecord { kind = RenderRecordKind.SetTarget, target = rt, viewport = vp, camera = viewCamera });
    }

    public void Clear(bool color, bool depth, Color background)
    {
        if (color) SetFill(target, background);
        Add(new RenderRecord { kind = RenderRecordKind.Clear, target = target, viewport = viewport, clearColor = color, clearDepth = depth, color = background, camera = viewCamera });
    }

    public void SetView(in ViewData view) => viewCamera = view.camera;

    public void SetLighting(in LightingData lighting) => shadows = lighting.shadows;

    public void Draw(in DrawCommand d) => Add(new RenderRecord
    {
        kind = RenderRecordKind.Draw, camera = viewCamera, target = target, viewport = viewport, renderer = d.renderer,
        mesh = d.mesh, subMesh = d.subMesh, subMeshSpan = Math.Max(1, d.subMeshSpan), material = d.material, pass = d.pass, properties = d.properties,
        matrix = d.matrix, lightMask = d.lightMask, shadowsOn = shadows && d.receiveShadows,
    });

    public void DrawSky(Material? skybox, in SkyData sky) =>
        Add(new RenderRecord { kind = RenderRecordKind.Sky, camera = viewCamera, target = target, viewport = viewport, material = skybox, color = new Color(sky.top.X, sky.top.Y, sky.top.Z) });

    public void Blit(Texture? source, Material material, int pass)
    {
        var c = source is RenderTexture rt ? Fill(rt) : source is Texture2D t ? (Color)t.GetPixel(0, 0) : Color.black;
        SetFill(target, c);
        Add(new RenderRecord { kind = RenderRecordKind.Blit, target = target, viewport = viewport, source = source, material = material, pass = pass, camera = viewCamera });
    }

    public void BeginShadowMap(int size, in ViewData lightView)
    {
        // A map of another size is a new map: the layer kept from the old one is gone, as on a GPU.
        if (size != mapSize) keptLayerSize = 0;
        mapSize = size;
        Add(new RenderRecord { kind = RenderRecordKind.ShadowMap, viewport = new PixelRect(0, 0, size, size), matrix = lightView.viewProjection });
    }

    public void DrawShadowCaster(in DrawCommand d) =>
        Add(new RenderRecord { kind = RenderRecordKind.ShadowCaster, renderer = d.renderer, mesh = d.mesh, subMesh = d.subMesh, subMeshSpan = Math.Max(1, d.subMeshSpan), material = d.material, matrix = d.matrix });

    public void EndShadowMap() { }

    private int mapSize, keptLayerSize;

    public void KeepShadowLayer()
    {
        keptLayerSize = mapSize;
        Add(new RenderRecord { kind = RenderRecordKind.ShadowLayerKept, viewport = new PixelRect(0, 0, mapSize, mapSize) });
    }

    private readonly List<PixelRect> restored = new();

    /// <summary>The texel rectangles the last resumed shadow map put the kept layer back in.</summary>
    public IReadOnlyList<PixelRect> RestoredRects => restored;

    public bool ResumeShadowMap(int size, in ViewData lightView, ReadOnlySpan<PixelRect> restore)
    {
        if (keptLayerSize != size || size == 0) return false;
        mapSize = size;
        restored.Clear();
        foreach (var r in restore) restored.Add(r);
        Add(new RenderRecord { kind = RenderRecordKind.ShadowMapResumed, viewport = new PixelRect(0, 0, size, size), matrix = lightView.viewProjection });
        return true;
    }

    public void UploadMesh(Mesh mesh) => UploadedMeshes++;

    /// <summary>The materials made ready ahead of their first draw, in order.</summary>
    public readonly List<Material> PreparedMaterials = new();
    public void PrepareMaterial(Material material) => PreparedMaterials.Add(material);

    public void CreateRenderTexture(RenderTexture texture) => CreatedTargets++;

    public void ReleaseRenderTexture(RenderTexture texture)
    {
        ReleasedTargets++;
        fills.Remove(texture);
    }

    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into) =>
        into[..Math.Min(into.Length, width * height)].Fill(source is null ? screenFill : Fill(source));

    /// <summary>The flat colour a target holds after the recorded clears and blits.</summary>
    public Color Fill(RenderTexture? rt) => rt is null ? screenFill : fills.TryGetValue(rt, out var c) ? c : Color.clear;

    private void SetFill(RenderTexture? rt, Color c)
    {
        if (rt is null) screenFill = c;
        else fills[rt] = c;
    }

    private void Add(in RenderRecord r)
    {
        if (recording) records.Add(r);
    }

    // ---- queries for tests ----

    public IEnumerable<RenderRecord> Draws => records.Where(r => r.kind == RenderRecordKind.Draw);

    /// <summary>The renderers a camera drew, in draw order.</summary>
    public List<Renderer> DrawnBy(Camera camera) =>
        records.Where(r => r.kind == RenderRecordKind.Draw && ReferenceEquals(r.camera, camera) && r.renderer is not null).Select(r => r.renderer!).ToList();

    /// <summary>The cameras in the order they first drew or cleared.</summary>
    public List<Camera> CameraOrder()
    {
        var order = new List<Camera>();
        foreach (var r in records)
            if (r.camera is { } c && (r.kind is RenderRecordKind.Draw or RenderRecordKind.Clear or RenderRecordKind.Sky) && !order.Contains(c)) order.Add(c);
        return order;
    }
}
