/*
 * Checks the layout helpers for sliced surfaces and for aspect ratios. Map converts a point on a
 * source image to its place on the stretched surface, and Refresh uses the same nine-slice
 * geometry to shift content onto the visible face. The aspect tests cover rejected values and the
 * wait for a parent with a size.
 */
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

public sealed class LayoutTests : GameTest
{
    /// <summary>
    /// Borders keep their size and the middle takes the rest. For point 50 with borders of 20, (50
    /// − 20) / 60 is half of the middle, so 20 + 0.5 × 160 = 100. At a destination of 20 both
    /// borders shrink to 10 and the middle vanishes, leaving 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 100f, 20f, 20f, 200f, 1f, 10f)]      // in the first border: kept at its size
    [InlineData(95f, 100f, 20f, 20f, 200f, 1f, 195f)]     // in the last border
    [InlineData(50f, 100f, 20f, 20f, 200f, 1f, 100f)]     // the middle stretches
    [InlineData(50f, 100f, 20f, 20f, 20f, 1f, 10f)]       // borders shrink together when they do not fit
    [InlineData(10f, 100f, 20f, 20f, 200f, 2f, 5f)]       // twice the pixels per unit: half-size borders
    [InlineData(50f, 0f, 20f, 20f, 200f, 1f, 100f)]       // no source: the middle
    [InlineData(50f, 100f, 0f, 0f, 300f, 1f, 150f)]
    public void Map_follows_the_nine_slice_rule(float point, float source, float first, float last, float destination, float ppu, float expected) =>
        Assert.Equal(expected, CasualSurfaceContent.Map(point, source, first, last, destination, ppu), 3);

    /// <summary>
    /// In the second case the face ends at 0.8 × 100 = 80, where the last border starts, and maps
    /// to 300 − 20 = 280. Its centre is 140 against the surface's 150, hence −10. The first case
    /// maps to 10 and 290, which is centred.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.9f, 0f)]
    [InlineData(0f, 0.8f, -10f)]
    public void Content_stays_centred_on_the_surfaces_face(float left, float right, float dx)
    {
        var o = new SceneObject("Surface", typeof(RectTransform), typeof(Image));
        var rect = (RectTransform)o.transform;
        rect.sizeDelta = new Vector2(300f, 100f);
        var texture = new Handheld.Engine.Rendering.Texture2D(100, 100);
        var image = o.GetComponent<Image>()!;
        image.sprite = Handheld.Engine.Rendering.Sprite.Create(texture, 100f, new Vector4(20f, 20f, 20f, 20f));
        image.type = Image.Type.Sliced;
        var content = (RectTransform)new SceneObject("Content", o.transform, typeof(RectTransform)).transform;
        content.anchorMin = Vector2.Zero;
        content.anchorMax = Vector2.One;
        var surface = o.AddComponent<CasualSurfaceContent>();
        surface.faceBounds = new Vector4(left, 0f, right, 1f);
        surface.content = content;
        surface.Refresh();
        Assert.Equal(dx, content.anchoredPosition.X, 2);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// Zero, negative, NaN and infinite ratios are all refused with an exception that names the
    /// parameter, so a bad value cannot reach the fitter.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_aspect_ratio_is_an_argument_error(float value)
    {
        var fit = new SceneObject("Fit", typeof(RectTransform), typeof(CasualAspectFit)).GetComponent<CasualAspectFit>()!;
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => fit.SetAspect(value));
        Assert.Equal("value", e.ParamName);
    }

    [Fact]
    public void The_aspect_is_applied_once_the_parent_has_a_size()
    {
        var parent = new SceneObject("Parent", typeof(RectTransform));
        ((RectTransform)parent.transform).sizeDelta = Vector2.Zero;
        var child = new SceneObject("Child", parent.transform, typeof(RectTransform), typeof(AspectRatioFitter));
        var fitter = child.GetComponent<AspectRatioFitter>()!;
        fitter.enabled = false;
        // The parent is inactive while the component is added, so the fitter is assigned before
        // the component first becomes active.
        parent.SetActive(false);
        var fit = parent.AddComponent<CasualAspectFit>();
        fit.fitter = fitter;
        parent.SetActive(true);
        fit.Apply();
        Assert.False(fitter.enabled); // no size yet
        ((RectTransform)parent.transform).sizeDelta = new Vector2(300f, 200f);
        // SetAspect both stores the ratio and applies it: now that the parent measures 300 × 200,
        // the fitter is switched on without another call to Apply.
        fit.SetAspect(2f);
        Assert.True(fitter.enabled);
        Assert.Equal(2f, fitter.aspectRatio);
    }
}
