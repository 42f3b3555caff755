using Handheld.Content.Publisher;
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Content.Tests.Publisher;

public class PublisherPicturesTests : EngineTest
{
    // Each ad surface owns its poster (an ad that fills one replaces only that one), though a size is painted once.
    [Theory]
    [InlineData(PublisherPictures.Picture.PosterCandy, 256, 155)]
    [InlineData(PublisherPictures.Picture.PosterCandy, 256, 373)]
    [InlineData(PublisherPictures.Picture.PosterConsole, 256, 155)]
    public void Every_poster_is_a_texture_of_its_own_with_the_same_picture(PublisherPictures.Picture picture, int width, int height)
    {
        PublisherPictures.PrewarmPoster(picture, width, height);
        var first = PublisherPictures.Poster(picture, width, height);
        var second = PublisherPictures.Poster(picture, width, height);

        Assert.NotSame(first, second);
        Assert.Equal((width, height), (first.width, first.height));
        Assert.Equal(picture.ToString(), first.name);
        Assert.Equal(FilterMode.Bilinear, first.filterMode);
        var pixels = first.GetPixels32();
        Assert.Equal(pixels, second.GetPixels32());
        // A painted picture: the ink frame, the sky and the scene, not a blank.
        Assert.True(pixels.Distinct().Count() > 50);
        Assert.All(pixels, p => Assert.Equal(255, p.a));

        first.SetPixels32(new Color32[width * height]);
        Assert.Equal(pixels, second.GetPixels32());
        Assert.Equal(pixels, PublisherPictures.Poster(picture, width, height).GetPixels32());
    }
}
