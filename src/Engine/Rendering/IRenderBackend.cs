namespace Handheld.Engine.Rendering;

/// <summary>
/// The GPU side of rendering. The render system decides what to draw (cameras, culling, sorting, lights,
/// shadows, post passes) and hands the backend one command at a time; the backend keeps the GPU copies of
/// meshes, textures, render targets and programs. <see cref="NullRenderBackend"/> records instead of drawing.
/// </summary>
public interface IRenderBackend
{
    string name { get; }

    /// <summary>Size of the screen's drawable area in pixels.</summary>
    int screenWidth { get; }
    int screenHeight { get; }

    /// <summary>
    /// The screen rasterises every pixel several times (multisampling, for the interface's edges). Cameras that
    /// paint their whole view then draw it into a single-sample buffer and copy it over, which costs far less.
    /// </summary>
    bool screenMultisampled => false;

    /// <summary>Start of a batch of rendering (the frame's render phase or a one-off render).</summary>
    void BeginFrame();

    /// <summary>End of the batch: the state is put back for whoever draws next (overlays, the host).</summary>
    void EndFrame();

    /// <summary>Selects the target (null: the screen) and the viewport in its pixels for what follows.</summary>
    void SetRenderTarget(RenderTexture? target, PixelRect viewport);

    /// <summary>Clears the viewport of the current target.</summary>
    void Clear(bool color, bool depth, Color background);

    void SetView(in ViewData view);
    void SetLighting(in LightingData lighting);

    void Draw(in DrawCommand draw);

    /// <summary>Draws the sky behind everything already drawn (a material, or the built-in gradient when null).</summary>
    void DrawSky(Material? skybox, in SkyData sky);

    /// <summary>Draws a material over the whole viewport with <paramref name="source"/> as "_MainTex".</summary>
    void Blit(Texture? source, Material material, int pass);

    /// <summary>Starts drawing depth into the shadow map of <paramref name="size"/> texels seen by <paramref name="lightView"/>.</summary>
    void BeginShadowMap(int size, in ViewData lightView);
    void DrawShadowCaster(in DrawCommand draw);
    void EndShadowMap();

    /// <summary>
    /// Copies the shadow map as drawn so far (between <see cref="BeginShadowMap"/> and <see cref="EndShadowMap"/>)
    /// aside as the kept layer; drawing then goes on into the map.
    /// </summary>
    void KeepShadowLayer() { }

    /// <summary>
    /// Opens the map of <paramref name="size"/> texels without clearing it and puts the kept layer back inside
    /// <paramref name="restore"/> (texel rectangles), for more casters to be drawn over it. False when no layer
    /// of that size is kept: then nothing was opened.
    /// </summary>
    bool ResumeShadowMap(int size, in ViewData lightView, ReadOnlySpan<PixelRect> restore) => false;

    void UploadMesh(Mesh mesh);

    /// <summary>Makes a material ready to draw with (its passes' programs and its textures), drawing nothing.</summary>
    void PrepareMaterial(Material material) { }
    void CreateRenderTexture(RenderTexture texture);
    void ReleaseRenderTexture(RenderTexture texture);

    /// <summary>Reads pixels (origin bottom-left) of a target (null: the screen).</summary>
    void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into);
}
