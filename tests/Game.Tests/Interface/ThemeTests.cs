/*
 * Tests how design units are derived from a canvas and how the shared UI theme is loaded, cached
 * and searched for icons. CanvasWith builds the canvases for the scaling cases. The theme is a
 * static cache over a registered resource, so a test that replaces the resource must also reset
 * the cache before reading the theme again. The last test follows a missing theme into the shadow
 * and the action cue that depend on it.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

public sealed class ThemeTests : GameTest
{
    private static Canvas CanvasWith(CanvasScaler.ScaleMode mode, Vector2 reference, float match, RenderMode render = RenderMode.ScreenSpaceOverlay)
    {
        var o = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var canvas = o.GetComponent<Canvas>()!;
        canvas.renderMode = render;
        var scaler = o.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = mode;
        scaler.referenceResolution = reference;
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>
    /// A match of 0 uses width and 1 uses height: 1440 / 720 = 2, but 1560 / 1560 = 1. When both
    /// ratios agree, as in 1080 / 720 = 2340 / 1560 = 1.5, the match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(720f, 1560f, 0f, 1f)]
    [InlineData(720f, 1560f, 0.5f, 1f)]
    [InlineData(720f, 1560f, 1f, 1f)]
    [InlineData(1080f, 2340f, 0.5f, 1.5f)]
    [InlineData(1440f, 1560f, 0f, 2f)]
    [InlineData(1440f, 1560f, 1f, 1f)]
    public void Design_units_follow_the_scalers_reference_against_the_720_by_1560_design(float x, float y, float match, float expected)
    {
        var canvas = CanvasWith(CanvasScaler.ScaleMode.ScaleWithScreenSize, new Vector2(x, y), match);
        Assert.Equal(expected, CasualUIReference.DesignUnits(canvas), 4);
    }

    [Fact]
    public void Design_units_are_one_without_a_canvas_in_world_space_or_without_a_screen_size_scaler()
    {
        Assert.Equal(1f, CasualUIReference.DesignUnits(null));
        // The reference of 1440 by 3120 would give 2 under a scaler that counted, so a result of 1
        // shows that the render mode, and below it the scale mode, rules it out.
        Assert.Equal(1f, CasualUIReference.DesignUnits(CanvasWith(CanvasScaler.ScaleMode.ScaleWithScreenSize, new Vector2(1440f, 3120f), 0.5f, RenderMode.WorldSpace)));
        Assert.Equal(1f, CasualUIReference.DesignUnits(CanvasWith(CanvasScaler.ScaleMode.ConstantPixelSize, new Vector2(1440f, 3120f), 0.5f)));
        // A nested canvas reads its root's scaler.
        var root = CanvasWith(CanvasScaler.ScaleMode.ScaleWithScreenSize, new Vector2(1080f, 2340f), 0.5f);
        // The child has no scaler of its own, so 1.5 can only come from the root.
        var child = new SceneObject("Child", root.transform, typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        Assert.Equal(1.5f, CasualUIReference.DesignUnits(child), 4);
    }

    [Fact]
    public void The_current_theme_is_the_authored_asset_cached_until_destroyed_with_its_defaults_and_named_icons()
    {
        var theme = CasualUITheme.Current;
        Assert.NotNull(theme);
        Assert.Same(theme, CasualUITheme.Current);
        Assert.Equal(0.3f, theme!.hudShowSeconds);
        Assert.Equal(new Vector2(0f, -7f), theme.buttonShadowOffset);
        Assert.Equal(new Color(54 / 255f, 48 / 255f, 105 / 255f, 1f), theme.ink);
        Assert.NotNull(theme.buttonShadowMaterial);
        Assert.NotNull(theme.surface);
        foreach (var (name, _) in Handheld.Content.Interface.CasualThemeContent.IconNames) Assert.NotNull(theme.Icon(name));

        // Destroying the cached theme must invalidate the cache; otherwise Current would go on
        // returning a dead object.
        EngineObject.DestroyImmediate(theme);
        var again = CasualUITheme.Current;
        Assert.NotNull(again);
        Assert.NotSame(theme, again);
    }

    [Fact]
    public void Icon_takes_the_first_entry_of_a_name_and_an_unknown_name_is_an_argument_error()
    {
        var first = Sprite.Create(Texture2D.whiteTexture);
        var second = Sprite.Create(Texture2D.whiteTexture);
        // Two entries share the name "Star" with different sprites, which makes the order of the
        // list decide the result.
        var theme = new CasualUITheme { icons = [new("Star", first), new("Star", second), new("star", second)] };
        Assert.Same(first, theme.Icon("Star"));
        var e = Assert.Throws<ArgumentException>(() => theme.Icon("Moon"));
        Assert.Equal("icon", e.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to its
        // message.
        Assert.StartsWith("Unknown casual UI icon: Moon", e.Message);
    }

    [Fact]
    public void A_missing_theme_logs_one_error_and_a_shadow_then_draws_nothing()
    {
        // The loader now yields null, and resetting the cache makes the next read use it instead
        // of a theme loaded earlier.
        Resources.Register(CasualUITheme.Path, () => null);
        CasualUITheme.ResetCache();
        ExpectErrors(1);
        Assert.Null(CasualUITheme.Current);
        // The second read must not log again: the failed load is remembered, which keeps code that
        // reads the theme repeatedly from flooding the log.
        Assert.Null(CasualUITheme.Current);

        var canvas = CanvasWith(CanvasScaler.ScaleMode.ScaleWithScreenSize, new Vector2(720f, 1560f), 0.5f);
        var shadow = new SceneObject("Shadow", canvas.transform, typeof(RectTransform), typeof(CasualButtonShadow)).GetComponent<CasualButtonShadow>()!;
        ((RectTransform)shadow.transform).sizeDelta = new Vector2(100f, 50f);
        // The shadow has a real size of 100 by 50, so an empty mesh is due to the missing theme
        // and not to an empty rectangle.
        using var vh = new VertexHelper();
        shadow.GetMesh(vh);
        Assert.Equal(0, vh.currentVertCount);
        Assert.Null(CasualActionCue.Create((RectTransform)shadow.transform, null));
    }
}
