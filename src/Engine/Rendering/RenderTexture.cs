namespace Handheld.Engine.Rendering;

public enum RenderTextureFormat { Default, ARGB32, ARGBHalf, RFloat, Depth }

/// <summary>
/// A GPU image cameras and blits draw into. Created on demand (first use as a target or texture) or by
/// <see cref="Create"/>; <see cref="Release"/> frees the GPU copy and keeps the settings, so it can be made again.
/// Its pixel rows go bottom to top like <see cref="Texture2D"/>, so engine UVs sample it the right way up.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int w, h, depthBits, samples = 1;
    private RenderTextureFormat fmt;
    private bool created;

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture is at least 1 x 1.");
        w = width;
        h = height;
        depthBits = NormalizeDepth(depth);
        fmt = format;
        name = "RenderTexture";
    }

    public override int width => w;
    public override int height => h;

    /// <summary>Changing the size of a created texture releases it; it is made again at its next use.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (width == w && height == h) return;
        if (created) Release();
        w = width;
        h = height;
    }

    /// <summary>Depth buffer bits: 0 (none), 16 or 24.</summary>
    public int depth
    {
        get => depthBits;
        set { if (created) Release(); depthBits = NormalizeDepth(value); }
    }

    public RenderTextureFormat format
    {
        get => fmt;
        set { if (created) Release(); fmt = value; }
    }

    /// <summary>Requested multisampling (1, 2, 4 or 8); the backend may render with fewer samples.</summary>
    public int antiAliasing
    {
        get => samples;
        set => samples = value is 2 or 4 or 8 ? value : 1;
    }

    public bool useMipMap { get; set; }

    /// <summary>The texture is only a scratch target of the frame (temporary pool).</summary>
    internal bool isTemporary;
    internal bool temporaryInUse;
    internal int temporaryLastUsedFrame;

    /// <summary>Bumped each time the backend makes a new GPU copy (its contents start undefined).</summary>
    internal int createCount;

    public bool IsCreated() => created;

    /// <summary>Makes the GPU copy now (true when it exists afterwards).</summary>
    public bool Create()
    {
        if (destroyed) return false;
        if (created) return true;
        RenderSystem.Backend.CreateRenderTexture(this);
        created = true;
        createCount++;
        version++;
        contentStamp++;
        return true;
    }

    /// <summary>Frees the GPU copy; the texture can be created again.</summary>
    public void Release()
    {
        if (!created) return;
        created = false;
        RenderSystem.Backend.ReleaseRenderTexture(this);
    }

    /// <summary>Marks the contents as no longer needed (a hint only).</summary>
    public void DiscardContents() { }

    internal void EnsureCreated()
    {
        if (!created) Create();
    }

    private static int NormalizeDepth(int bits) => bits <= 0 ? 0 : bits <= 16 ? 16 : 24;

    // ---- the active target (read by ReadPixels and GL-style clears) ----

    private static RenderTexture? activeTarget;

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads; null means the screen.</summary>
    public static RenderTexture? active
    {
        get => activeTarget is { } t && t.IsAlive ? t : null;
        set => activeTarget = value;
    }

    // ---- temporary pool ----

    private static readonly List<RenderTexture> pool = new();

    static RenderTexture()
    {
        Runtime.AddResetHandler(ResetStatics);
    }

    /// <summary>A scratch render texture from a pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        int d = NormalizeDepth(depthBuffer);
        for (int i = 0; i < pool.Count; i++)
        {
            var t = pool[i];
            if (t.temporaryInUse || !t.IsAlive || t.w != width || t.h != height || t.depthBits != d || t.fmt != format) continue;
            t.temporaryInUse = true;
            t.temporaryLastUsedFrame = Time.frameCount;
            t.filterMode = FilterMode.Bilinear;
            t.wrapMode = TextureWrapMode.Clamp;
            return t;
        }
        var rt = new RenderTexture(width, height, d, format) { name = "TempBuffer " + width + "x" + height, isTemporary = true, temporaryInUse = true, temporaryLastUsedFrame = Time.frameCount };
        pool.Add(rt);
        return rt;
    }

    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null || !texture.isTemporary) return;
        texture.temporaryInUse = false;
        texture.temporaryLastUsedFrame = Time.frameCount;
    }

    /// <summary>Frees pooled textures nobody used for a while (called once per rendered frame).</summary>
    internal static void TrimPool()
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var t = pool[i];
            if (t.temporaryInUse || Time.frameCount - t.temporaryLastUsedFrame < 120) continue;
            pool.RemoveAt(i);
            t.Release();
            t.destroyed = true;
        }
    }

    internal static int PoolCount => pool.Count;

    private static void ResetStatics()
    {
        foreach (var t in pool) { t.Release(); t.destroyed = true; }
        pool.Clear();
        activeTarget = null;
    }

    internal override void OnObjectDestroyed()
    {
        Release();
        if (ReferenceEquals(activeTarget, this)) activeTarget = null;
    }
}
