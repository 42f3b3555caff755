/*
 * Checks when images receive the pictures that HudKit paints on worker threads. BuildImages builds
 * the HUD and a few rivals, notes through the static HudKit.requested hook which images ask for a
 * picture, and returns the images found in the built objects. Two tests read the sprites after
 * such a build has ended. The last one calls HudKit directly, with and without a Pictures batch,
 * to show that the end of the batch delivers the picture.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Town;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Handheld.Content.Tests.Avatar;

/// <summary>The HUD's and the badges' pictures, painted on worker threads while their templates are built.</summary>
public sealed class HudPictureTests : EngineTest
{
    public HudPictureTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    // The HUD and a few rivals built as their templates are, with the pictures they asked for.
    private static List<Image> BuildImages(out List<Image> asked)
    {
        var log = new List<Image>();
        // The hook is static, so the finally block clears it even when a build throws; otherwise
        // later builds would keep adding to this log.
        HudKit.requested = (image, _) => { if (image is not null) log.Add(image); };
        try
        {
            var images = new List<Image>();
            using (Runtime.BeginTemplate())
            {
                HudViews.Build().GetComponentsInChildren(images, true);
                var rivals = new SceneObject("Rivals");
                // The batch covers only the loop, so it has ended before the badges are collected.
                using (HudKit.Pictures())
                    foreach (var spot in TownLayout.Rivals.Take(3)) TownRivals.Build(spot, rivals.transform);
                var badges = new List<Image>();
                rivals.GetComponentsInChildren(badges, true);
                images.AddRange(badges);
            }
            asked = log;
            return images;
        }
        finally { HudKit.requested = null; }
    }

    [Fact]
    public void Pictures_painted_on_workers_reach_every_image_once_the_build_ends()
    {
        var images = BuildImages(out var asked);
        // Assert.All passes on an empty list, so this lower bound keeps the next check from
        // succeeding with nothing recorded.
        Assert.True(asked.Count >= 20, "the HUD asks for its panels and icons");
        // Every image that asked for a picture holds a live one once the build is over; shared looks share one.
        Assert.All(asked, i => Assert.True(i.sprite is not null && i.sprite.IsAlive, i.sceneObject.name + " has no picture"));
        // Distinct leaves one entry only if the rivals' badges share a sprite; separately painted
        // ones would leave several.
        var badgePictures = images.Where(i => i.sceneObject.name == "RankBackground").Select(i => i.sprite).Distinct().ToList();
        Assert.Single(badgePictures);
        Assert.True(badgePictures[0]!.texture.width > 0);
    }

    [Fact]
    public void A_second_build_reuses_the_painted_pictures()
    {
        var first = BuildImages(out _).Where(i => i.sprite is not null).Select(i => i.sprite!).ToHashSet();
        var second = BuildImages(out _).Where(i => i.sprite is not null).Select(i => i.sprite!).ToHashSet();
        // The first argument is the allowed superset: a sprite in the second build that the first
        // did not have makes this fail.
        Assert.Subset(first, second);
    }

    [Fact]
    public void Outside_a_batch_an_image_gets_its_picture_at_once()
    {
        using (Runtime.BeginTemplate())
        {
            var image = new SceneObject("Panel", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
            HudKit.SetPanel(image, new HudKit.PanelLook(Color.white, 12f, 2f, 0f));
            Assert.NotNull(image.sprite);
            Assert.Equal(Image.Type.Sliced, image.type);
            var icon = new SceneObject("Icon", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
            using (HudKit.Pictures())
            {
                HudKit.SetIcon(icon, Handheld.Content.Toolkit.Icon.Star, Color.white);
                Assert.Null(icon.sprite); // still painting
            }
            // No frame runs between the two checks, so leaving the batch must itself finish the
            // painting and assign the sprite.
            Assert.NotNull(icon.sprite);
        }
    }
}
