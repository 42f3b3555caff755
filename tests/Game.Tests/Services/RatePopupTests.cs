/*
 * Drives the star-rating popup inside a running game and checks its windows, stored flags, candy
 * payment and completion reports. A case begins with Popup(), which installs the fake services,
 * starts the game, puts an instance of the popup template into the scene and runs one frame. From
 * then on `urls` and `completions` record what the popup does to the outside. Taps are simulated
 * by invoking a button's onClick, so no pointer input is involved.
 */
using Handheld.Content.Publisher;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class RatePopupTests : PublisherTest
{
    private Handheld.Engine.Services.FakeUrlOpener urls = null!;
    private readonly List<bool> completions = new();

    /// <summary>
    /// Call this before reading `urls`, which stays null until the fakes are installed here. The
    /// fakes go in before StartGame so that startup already runs against them.
    /// </summary>
    private OVRatePopup Popup()
    {
        urls = Handheld.Engine.Services.Services.UseFakes().Urls;
        var scene = StartGame();
        var template = Handheld.Engine.Assets.Resources.Load<SceneObject>(ShopViews.RatePopupPath)!;
        var popup = EngineObject.Instantiate(template, scene.root.transform).GetComponentInChildren<OVRatePopup>(true)!;
        scene.game.ratePopup = popup;                        // before the game's first frame, as the scene sets it
        popup.onComplete.AddListener(completions.Add);
        Step();
        return popup;
    }

    private static void Click(Button? b) => b!.onClick.Invoke();

    private static int Candy => OVBehaviour.DATAMANAGER.GetCandy();

    private static int FullStars(OVRatePopup p) => p._bStars.Count(s => s.image!.sprite == p._iStar);

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void A_rating_at_the_threshold_opens_the_store_page_and_a_lower_one_asks_what_to_improve(int star, bool redirects)
    {
        var popup = Popup();
        popup.Show(-1);
        // `star` is a zero-based index: 2 taps the third star and stays in the popup, 3 taps the
        // fourth and leaves for the store.
        Click(popup._bStars[star].button);
        Assert.Equal(redirects, !popup.sceneObject.activeSelf);
        Assert.Equal(!redirects, popup._improvementWindow!.activeSelf);
        if (!redirects)
        {
            Assert.Empty(completions);
            Assert.False(OVRatePopup.GetRatePopupDone());
            Click(popup._bImprovementSubmit);
            Assert.False(popup.sceneObject.activeSelf);
        }
        // Both paths end in a single `true`; on the low-rating path it arrives only with the
        // submit click.
        Assert.Equal([true], completions);
        Assert.True(OVRatePopup.GetRatePopupDone());
        Assert.Equal(redirects ? 1 : 0, urls.Opened.Count(u => u.StartsWith("market://details?id=")));
        Assert.Equal(Game.RatePopupCandy, Candy);
    }

    [Theory]
    [InlineData(-1, 5)]
    [InlineData(2, 3)]
    [InlineData(0, 1)]
    public void Show_preselects_the_configured_or_the_given_stars(int initial, int full)
    {
        var popup = Popup();
        popup.Show(initial);
        Assert.True(popup._starsWindow!.activeSelf);
        // A given index fills the stars up to and including it, so 2 fills three and 0 fills one;
        // -1 falls back to the configured count, here five.
        Assert.Equal(full, FullStars(popup));
        Assert.True(OVRatePopup.GetRatePopupShown());
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 2)]
    public void Closing_pays_once_and_reopens_only_without_show_once(bool showOnce, int openings)
    {
        var popup = Popup();
        popup.showOnce = showOnce;
        for (int i = 0; i < 2; i++)
        {
            // With showOnce the second Show leaves the popup inactive, so only the unguarded click
            // runs and nothing more is paid: one `false`, one payment. Without it both rounds open
            // and the totals are two.
            popup.Show(-1);
            if (popup.sceneObject.activeSelf) Click(popup._bStarClose);
            Click(popup._bStarClose);                         // a second tap on a closed popup changes nothing
        }
        Assert.Equal(Enumerable.Repeat(false, openings), completions);
        Assert.Equal(openings * Game.RatePopupCandy, Candy);
        Assert.False(OVRatePopup.GetRatePopupDone());
    }

    [Fact]
    public void After_an_answer_show_changes_nothing()
    {
        var popup = Popup();
        popup.showOnce = false;
        // The stored answer outranks showOnce = false, and a refused Show does not set the shown
        // flag either.
        OVRatePopup.SetRatePopupDone(true);
        popup.Show(-1);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.False(OVRatePopup.GetRatePopupShown());
        Assert.Empty(completions);
    }
}
