namespace Handheld.Engine.UI;

/// <summary>Draws the batched interface: the window's GPU backend, or nothing (headless).</summary>
internal interface IUiRenderBackend
{
    /// <summary>Makes sure the font's atlas holds every character asked for so far (before its texts are meshed).</summary>
    void PrepareFont(Font font);

    /// <summary>True when the font asked for characters its atlas does not hold yet.</summary>
    bool FontNeedsRebuild(Font font);

    /// <summary>Draws the entries, already in draw order.</summary>
    void Render(List<UiDrawEntry> entries);
}

/// <summary>The headless backend: no atlas, no drawing; it counts what would be drawn.</summary>
internal sealed class NullUiBackend : IUiRenderBackend
{
    public static readonly NullUiBackend Instance = new();

    public int framesRendered;

    public void PrepareFont(Font font) { }

    public bool FontNeedsRebuild(Font font) => false;

    public void Render(List<UiDrawEntry> entries) => framesRendered++;
}

/// <summary>Chooses how the interface is drawn.</summary>
public static class UiRenderer
{
    /// <summary>
    /// Draws the interface with Raylib from now on (call once the window exists). System fonts are
    /// enabled with it, so <see cref="Font.Default"/> becomes the bold rounded interface font.
    /// </summary>
    public static void UseRaylib()
    {
        FontLibrary.useSystemFonts = true;
        Font.ResetDefault();
        if (UiSystem.backend is not RaylibUiBackend) UiSystem.backend = new RaylibUiBackend();
    }

    /// <summary>Back to drawing nothing (frees the GPU resources of the Raylib backend).</summary>
    public static void UseHeadless()
    {
        if (UiSystem.backend is RaylibUiBackend r) r.Dispose();
        UiSystem.backend = NullUiBackend.Instance;
    }

    /// <summary>The GL texture of a texture the interface does not upload itself (render textures); 0 when unknown. Set by the renderer.</summary>
    public static Func<Handheld.Engine.Rendering.Texture, uint>? foreignTexture { get; set; }

    /// <summary>Starts drawing into a camera's render texture (false: it cannot); <see cref="endTarget"/> ends it. Set by the renderer.</summary>
    public static Func<Handheld.Engine.Rendering.Texture, bool>? beginTarget { get; set; }

    public static Action? endTarget { get; set; }

    /// <summary>Draw calls of the last interface frame.</summary>
    public static int lastDrawCalls => UiSystem.stats.drawCalls;

    /// <summary>Vertices of the last interface frame.</summary>
    public static int lastVertexCount => UiSystem.stats.vertices;
}
