/*
 * Builds a bare console aperture and checks how ConsoleGameScreen lays out, masks and hit-tests
 * its picture, and which frame size PlugCart picks for a cartridge. The layout tests get their
 * objects from Aperture, change a texture, a size or a fraction, and then call Refresh or let Step
 * run a frame, which shows that the screen also notices changes without being told. The hit test
 * and the frame sizes go through static calls and need no aperture. Tests that set neither the
 * radius nor the strip share rely on the component's defaults, 0.1 and 0.2.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Orvane.Tests.Consoles;

/// <summary>The console screen's aperture: picture fit, score strip, mask values, rounded hit test and ready-frame sizes.</summary>
public class ConsoleScreenLayoutTests : EngineTest
{
    /// <summary>
    /// PlugCart cannot refer to these private nested types, so it can only tell the kinds apart by
    /// name. Renaming one changes the size the tests get.
    /// </summary>
    private sealed class PixelArcadeGame : Behaviour { }
    private sealed class DragonTourGame : Behaviour { }
    private sealed class DedaleGame : Behaviour { }
    private sealed class SprintGame : Behaviour { }
    private sealed class MonsterGame : Behaviour { }

    private static (ConsoleGameScreen screen, RawImage picture, RectTransform strip) Aperture(float w, float h)
    {
        var canvas = new SceneObject("Screen canvas", typeof(RectTransform), typeof(Canvas));
        var o = new SceneObject("Aperture", canvas.transform, typeof(RectTransform), typeof(Image));
        // Kept inactive while it is put together, so the screen component first becomes active
        // when its size, mask material, picture and strip are in place.
        o.SetActive(false);
        ((RectTransform)o.transform).sizeDelta = new Vector2(w, h);
        o.GetComponent<Image>()!.material = new Material(Shader.Register("Test/ConsoleMask", null, "void main() {}")) { name = "Mask" };
        var picture = new SceneObject("RawImage", o.transform, typeof(RectTransform), typeof(RawImage)).GetComponent<RawImage>()!;
        var strip = (RectTransform)new SceneObject("Strip", o.transform, typeof(RectTransform)).transform;
        var screen = o.AddComponent<ConsoleGameScreen>();
        screen.display = picture;
        screen.hud = strip;
        o.SetActive(true);
        return (screen, picture, strip);
    }

    /// <summary>
    /// The corners cost 0.3 of the radius on each side, and the radius is a share of the shorter
    /// side. In the first row that is 0.3 x 0.1 x 300 = 9, and the strip takes 60, which leaves 382
    /// x 222 and a square picture of 222. In the last row the capped values are 105 for the strip
    /// and 45 per side, which leaves 310 x 105.
    /// </summary>
    [Theory]
    // aperture, radius, strip share, texture, uv height, expected picture size
    [InlineData(400f, 300f, 0.1f, 0.2f, 64, 64, 1f, 222f, 222f)]
    [InlineData(400f, 300f, 0.1f, 0.2f, 0, 0, 1f, 382f, 222f)]
    [InlineData(400f, 300f, 0f, 0f, 256, 208, 1f, 369.2308f, 300f)]
    [InlineData(400f, 300f, 0f, 0f, 100, 100, -1f, 300f, 300f)]
    [InlineData(300f, 400f, 0.1f, 0f, 100, 50, 1f, 282f, 141f)]
    // The strip takes at most 35 % and the radius at most half.
    [InlineData(400f, 300f, 0.9f, 0.5f, 0, 0, 1f, 310f, 105f)]
    public void The_picture_fits_the_room_left_by_the_corners_and_the_strip(float w, float h, float radius, float share,
        int tw, int th, float uvHeight, float fitW, float fitH)
    {
        var (screen, picture, strip) = Aperture(w, h);
        // Without a texture there is no shape to keep, and the picture fills the whole room.
        if (tw > 0) picture.texture = new Texture2D(tw, th);
        picture.uvRect = new Rect(0f, 0f, 1f, uvHeight);
        screen.cornerRadius = radius;
        screen.hudHeightFraction = share;
        screen.Refresh();
        var size = picture.rectTransform.sizeDelta;
        Assert.Equal(fitW, size.X, 3);
        Assert.Equal(fitH, size.Y, 3);
        // The picture is centred in what the strip leaves, so it moves down by half the strip's
        // height: 60 / 2 = 30 in the first row.
        Assert.Equal(-Math.Min(share, 0.35f) * h / 2f, picture.rectTransform.anchoredPosition.Y, 3);
        Assert.Equal(new Vector2(0.5f, 0.5f), picture.rectTransform.pivot);
    }

    [Fact]
    public void The_strip_sits_at_the_top_inside_the_corners_and_a_hidden_strip_frees_its_room()
    {
        var (screen, picture, strip) = Aperture(400f, 300f);
        picture.texture = new Texture2D(64, 64);
        screen.Refresh();
        Assert.Equal(new Vector2(0f, 0.8f), strip.anchorMin);
        Assert.Equal(Vector2.One, strip.anchorMax);
        // The offsets pull the strip in by the 9 units of the corners at the left, right and top,
        // but not at its lower edge.
        Assert.Equal(new Vector2(9f, 0f), strip.offsetMin);
        Assert.Equal(new Vector2(-9f, -9f), strip.offsetMax);
        Assert.Equal(-30f, picture.rectTransform.anchoredPosition.Y, 3);

        // Hiding the strip is noticed after the frame's updates.
        strip.sceneObject.SetActive(false);
        Step();
        Assert.Equal(0f, screen.ReservedHeight);
        Assert.Equal(282f, picture.rectTransform.sizeDelta.Y, 3);
        Assert.Equal(0f, picture.rectTransform.anchoredPosition.Y, 3);
    }

    [Fact]
    public void The_mask_draws_with_its_own_copy_given_the_radius_and_size_and_gets_its_material_back_when_disabled()
    {
        var (screen, _, _) = Aperture(400f, 300f);
        var image = screen.GetComponent<Image>()!;
        // Read after activation, so this is already the screen's copy and not the material
        // Aperture assigned.
        var copy = image.material!;
        Assert.Equal(ConsoleGameScreen.MaskInstanceName, copy.name);
        Assert.Equal(0.1f, copy.GetFloat("_Radius"), 5);
        Assert.Equal(new Vector4(400f, 300f, 0f, 0f), copy.GetVector("_RectSize"));
        screen.enabled = false;
        Assert.Equal("Mask", image.material!.name);
        Step();
        // A destroyed engine object reads as false. The step before gives the copy a frame in
        // which to go away.
        Assert.False(copy);
    }

    [Fact]
    public void A_new_texture_or_aperture_size_relays_out_after_the_frame()
    {
        var (screen, picture, _) = Aperture(400f, 300f);
        screen.hudHeightFraction = 0f;
        Step();
        Assert.Equal(new Vector2(382f, 282f), picture.rectTransform.sizeDelta);
        picture.texture = new Texture2D(10, 20);
        Step();
        // The texture is half as wide as it is high, so the full height of 282 gives a width of
        // 141.
        Assert.Equal(new Vector2(141f, 282f), picture.rectTransform.sizeDelta);
        ((RectTransform)screen.transform).sizeDelta = new Vector2(200f, 600f);
        Step();
        // The width is now the shorter side: the inset falls to 0.3 x 20 = 6 and 188 is left. The
        // matching height of 376 fits easily.
        Assert.Equal(188f, picture.rectTransform.sizeDelta.X, 3);
    }

    /// <summary>
    /// The point (-49.5, -29.5) lies about 7.8 from the arc's centre (-44, -24), beyond the radius
    /// of 6, while (-46, -26) lies about 2.8 away. The left edge belongs to the screen, but x = 50
    /// and y = 30 do not.
    /// </summary>
    [Theory]
    // rectangle 100 x 60 centred on the origin; radius 0.1 rounds the corners by 6 units
    [InlineData(0.1f, 0f, 0f, true)]
    [InlineData(0.1f, -50f, -30f, false)]
    [InlineData(0.1f, -49.5f, -29.5f, false)]
    [InlineData(0.1f, -46f, -26f, true)]
    [InlineData(0.1f, -50f, 0f, true)]
    [InlineData(0.1f, 50f, 0f, false)]
    [InlineData(0.1f, 0f, 30f, false)]
    [InlineData(0f, -50f, -30f, true)]
    [InlineData(0f, 49.99f, 29.99f, true)]
    public void Touches_outside_the_rounded_screen_fall_through(float radius, float x, float y, bool valid)
    {
        var r = new Rect(-50f, -30f, 100f, 60f);
        Assert.Equal(valid, ConsoleGameScreen.Inside(r, radius, new Vector2(x, y)));
    }

    /// <summary>
    /// A known kind wins over the camera target, as the last row shows. Without one the target's
    /// size counts, and a 0 x 0 target falls back to 512 x 512.
    /// </summary>
    [Theory]
    [InlineData(nameof(PixelArcadeGame), 0, 0, 256, 208)]
    [InlineData(nameof(DragonTourGame), 0, 0, 768, 512)]
    [InlineData(nameof(DedaleGame), 0, 0, 704, 576)]
    [InlineData(nameof(SprintGame), 0, 0, 960, 640)]
    [InlineData(nameof(MonsterGame), 0, 0, 640, 512)]
    [InlineData("", 300, 200, 300, 200)]
    [InlineData("", 0, 0, 512, 512)]
    [InlineData(nameof(MonsterGame), 300, 200, 640, 512)]
    public void Ready_frame_sizes_follow_the_game_kind_then_the_camera_target(string component, int targetW, int targetH, int w, int h)
    {
        var root = new SceneObject("MiniGame", typeof(MiniGame));
        var kinds = new Dictionary<string, Type>
        {
            [nameof(PixelArcadeGame)] = typeof(PixelArcadeGame),
            [nameof(DragonTourGame)] = typeof(DragonTourGame),
            [nameof(DedaleGame)] = typeof(DedaleGame),
            [nameof(SprintGame)] = typeof(SprintGame),
            [nameof(MonsterGame)] = typeof(MonsterGame),
        };
        if (component.Length > 0) root.AddComponent(kinds[component]);
        Assert.Equal((w, h), PlugCart.ReadyFrameSize(root.GetComponent<MiniGame>()!, targetW, targetH));
    }

    [Fact]
    public void The_first_game_kind_in_the_list_sets_the_size()
    {
        // The sprint game is attached first, yet the pixel arcade size comes out: PlugCart's own
        // order decides, not the order of the components.
        var root = new SceneObject("MiniGame", typeof(MiniGame), typeof(SprintGame), typeof(PixelArcadeGame));
        Assert.Equal((256, 208), PlugCart.ReadyFrameSize(root.GetComponent<MiniGame>()!, 0, 0));
    }
}
