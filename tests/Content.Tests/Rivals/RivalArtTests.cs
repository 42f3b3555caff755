/*
 * Samples single pixels of the painted rival badges and the tutorial finger to check their shape
 * and colours. The constructor refills the resource registry, because the discovery mark is also
 * loaded by its path and must be the same sprite as the one the art class returns.
 */
using Handheld.Content.Rivals;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Rivals;

public sealed class RivalArtTests : EngineTest
{
    public RivalArtTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    public static TheoryData<string> Pictures => new() { "exclamation", "dot", "unknown", "pal", "star", "finger" };

    /// <summary>
    /// The finger is the default arm, so a name added to the list above needs its own arm here or
    /// it would test the finger instead.
    /// </summary>
    private static Sprite Picture(string name) => name switch
    {
        "exclamation" => RivalBadgeArt.Exclamation,
        "dot" => RivalBadgeArt.Dot,
        "unknown" => RivalBadgeArt.Unknown,
        "pal" => RivalBadgeArt.Pal,
        "star" => RivalBadgeArt.Star,
        _ => TutorialContent.FingerSprite,
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_badge_picture_is_a_shape_on_a_clear_ground(string name)
    {
        var texture = (Texture2D)Picture(name).texture;
        int w = texture.width, h = texture.height;
        // The four corners must be fully transparent, so the shape never fills its whole
        // rectangle.
        foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
            Assert.Equal(0f, texture.GetPixel(x, y).a);
        Assert.True(texture.GetPixel(w / 2, h / 2).a > 0.9f);
    }

    [Fact]
    public void The_discovery_mark_is_registered_as_a_warm_bubble_with_a_white_mark()
    {
        var sprite = Resources.Load<Sprite>(RivalRankBadge.DiscoverySpritePath);
        Assert.Same(RivalBadgeArt.Exclamation, sprite);
        var texture = (Texture2D)sprite!.texture;
        Assert.Equal(RivalBadgeArt.ExclamationWidth, texture.width);
        Assert.Equal(RivalBadgeArt.ExclamationHeight, texture.height);
        // Rows are stored bottom up: the mark's bar sits in the upper half, the body around it.
        var bar = texture.GetPixel(texture.width / 2, texture.height - 1 - 45);
        Assert.True(bar.r > 0.95f && bar.g > 0.95f && bar.b > 0.9f);
        // Counts 62 rows down from the top, at column 28, to land beside the mark on the bubble
        // itself.
        var body = texture.GetPixel(28, texture.height - 1 - 62);
        // Warm means strong red with little blue, and the body must be practically opaque.
        Assert.True(body.a > 0.99f && body.r > 0.95f && body.b < 0.4f);
    }
}
