/*
 * Checks how in-world ad placements and their surroundings look before, with and without an ad,
 * and what they report to analytics. Scene installs the fakes and, unless told otherwise, an
 * InWorldAdsManager; Board builds a billboard whose Look sums up its state as text. Tests queue
 * load results on the fake and step frames until the placements have received them. The fakes must
 * be installed before the manager is created, and the last test takes them from a PublisherHub
 * instead.
 */
using Handheld.Engine.Rendering;
using Handheld.Engine.Services;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class InWorldAdsTests : PublisherTest
{
    /// <summary>A billboard: a surface with its placement, a frame as its parent display, and the no-ad rule on the root.</summary>
    private sealed class Board
    {
        public readonly ReplaceTextureIfNoAds rule;
        public readonly MeshRenderer surface, frame;
        public readonly InWorldAdPlacement3D placement;
        public readonly Texture2D authored = new(2, 2) { name = "Authored" };
        public readonly Texture2D fallback = new(2, 2) { name = "Fallback" };

        /// <summary>
        /// The root stays inactive while the parts are added, so the rule and placement have their
        /// fields set before they wake. The surface hangs under the frame, and the frame is also
        /// the rule's gParent.
        /// </summary>
        public Board(bool startHidden, bool hideIfNoAd, bool withFallback)
        {
            var root = new SceneObject("Board");
            root.SetActive(false);
            var frameObject = new SceneObject("Frame", root.transform, typeof(MeshRenderer));
            frame = frameObject.GetComponent<MeshRenderer>()!;
            var surfaceObject = new SceneObject("Surface", frameObject.transform, typeof(MeshRenderer));
            surface = surfaceObject.GetComponent<MeshRenderer>()!;
            surface.sharedMaterial = new Material(Shader.Find(BuiltinShaders.ToonLitName)) { mainTexture = authored };
            placement = surfaceObject.AddComponent<InWorldAdPlacement3D>();
            placement.placementId = "board";
            rule = root.AddComponent<ReplaceTextureIfNoAds>();
            rule.startHidden = startHidden;
            rule.hideIfNoAd = hideIfNoAd;
            // With null there is no replacement, and the surface keeps its authored texture.
            rule.newTexure = withFallback ? fallback : null;
            rule.gParent = frameObject;
            root.SetActive(true);
        }

        /// <summary>
        /// Gives for example "shown Fallback" or "hidden Authored no frame". The suffix appears
        /// only when the frame's renderer is disabled, so an expected "hidden Fallback" also
        /// requires that renderer to be enabled.
        /// </summary>
        public string Look => (surface.enabled ? "shown " : "hidden ") + surface.material!.mainTexture!.name + (frame.enabled ? "" : " no frame");
    }

    private FakeServices fakes = null!;

    private void Scene(bool withManager = true)
    {
        fakes = Services.UseFakes();
        if (withManager) new SceneObject("InWorldAds", typeof(InWorldAdsManager));
    }

    /// <summary>
    /// startHidden has an effect only together with hideIfNoAd: true with false still shows the
    /// surface. hideIfNoAd alone shows it at start and hides it once loading has failed.
    /// </summary>
    public static TheoryData<bool, bool, bool, string, string> Looks => new()
    {
        // startHidden, hideIfNoAd, fallback: the look at start, then after a failed registration
        { false, false, true, "shown Fallback", "shown Fallback" },
        { false, false, false, "shown Authored", "shown Authored" },
        { true, false, true, "shown Fallback", "shown Fallback" },
        { false, true, true, "shown Fallback", "hidden Fallback" },
        { true, true, true, "hidden Fallback", "hidden Fallback" },
        { true, true, false, "hidden Authored", "hidden Authored" },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_surface_shows_its_fallback_or_nothing_until_its_ad_and_after_a_failure(bool startHidden, bool hideIfNoAd, bool withFallback, string atStart, string afterFailure)
    {
        Scene();
        var filled = new Board(startHidden, hideIfNoAd, withFallback);
        var failing = new Board(startHidden, hideIfNoAd, withFallback);
        Step();
        Assert.Equal(atStart, filled.Look);
        Assert.Equal(atStart, failing.Look);
        // Queued after the first look is checked, so that look is the one with no result yet.
        // Results are used in order: null fills the first board and "no fill" fails the second.
        fakes.InWorldAds.QueueLoad(null).QueueLoad("no fill");
        Step(3);
        Assert.Equal("shown Fake creative", filled.Look);       // an ad shows the surface and its frame
        Assert.Equal(afterFailure, failing.Look);
    }

    [Fact]
    public void The_worldads_sample_starts_nothing_and_keeps_the_authored_look()
    {
        fakes = Services.UseFakes();
        // The sample has to be saved before StartGame, so that the game comes up already in it.
        ADataManager.SetString(OVDataManager.PLAYER_SAMPLE, "1-worldads");
        StartGame();
        new SceneObject("InWorldAds", typeof(InWorldAdsManager));
        // With these same flags a board normally starts as "hidden Fallback", so "shown Authored"
        // below proves that the rule left it alone.
        var board = new Board(startHidden: true, hideIfNoAd: true, withFallback: true);
        Step(4);
        Assert.True(OVBehaviour.GAME.ABWorldAds());
        Assert.DoesNotContain("Initialize", fakes.InWorldAds.Calls);
        Assert.Empty(fakes.InWorldAds.Placements);
        Assert.Equal("shown Authored", board.Look);
    }

    [Fact]
    public void Without_a_manager_the_placements_and_their_frames_put_themselves_away()
    {
        Scene(withManager: false);
        var board = new Board(false, false, true);
        var panel = new SceneObject("Panel", typeof(RectTransform), typeof(ReplaceUIUnit));
        var frame = new SceneObject("Frame", typeof(RectTransform), typeof(Image));
        panel.GetComponent<ReplaceUIUnit>()!.gParent = frame;
        Step();
        // Both objects must be inactive for this to pass; disabling the renderers alone would not
        // do.
        Assert.False(board.rule.sceneObject.activeSelf || board.frame.sceneObject.activeSelf);
        Assert.False(panel.activeSelf || frame.activeSelf);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("no fill")]
    public void An_interface_panel_shows_with_its_frame_only_while_it_has_an_ad(string? outcome)
    {
        Scene();
        var frame = new SceneObject("Frame", typeof(RectTransform), typeof(Image));
        var unit = new SceneObject("Unit", frame.transform, typeof(RectTransform), typeof(RawImage), typeof(InWorldAdPlacementUI));
        var rule = frame.AddComponent<ReplaceUIUnit>();
        rule.gParent = frame;
        fakes.InWorldAds.QueueLoad(outcome);
        Step(3);
        // A null outcome is a successful load and a text is the failure reason, so one flag
        // decides the image, its frame and the texture.
        bool shown = outcome is null;
        Assert.Equal(shown, unit.GetComponent<RawImage>()!.enabled);
        Assert.Equal(shown, frame.GetComponent<Image>()!.enabled);
        Assert.Equal(shown ? "Fake creative" : null, unit.GetComponent<RawImage>()!.texture?.name);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        Scene();
        var first = InWorldAdsManager.Instance;
        var second = new SceneObject("Another", typeof(InWorldAdsManager));
        // The second manager is gone only after a frame. Its component is removed, the first stays
        // as Instance, and the SDK was initialized once in total.
        Step();
        Assert.Same(first, InWorldAdsManager.Instance);
        Assert.Null(second.GetComponent<InWorldAdsManager>());
        Assert.Single(fakes.InWorldAds.Calls, c => c == "Initialize");
    }

    [Theory]
    [InlineData(true, "FR")]
    [InlineData(false, "")]
    public void Paid_impressions_and_clicks_reach_the_session_with_the_mediations_country_or_none(bool mediationUp, string country)
    {
        var hub = PublisherHub.Create(withAds: mediationUp);
        fakes = hub.fakes;
        // Set in both cases, yet without an AdsManager the impression carries an empty country:
        // the value has to come through the running mediation.
        fakes.Ads.CountryCode = "FR";
        new SceneObject("InWorldAds", typeof(InWorldAdsManager));
        Step(2);
        var settings = fakes.InWorldAds.Settings!;
        Assert.Null(settings.ConsentGiven);                     // nothing asked, so nothing claimed
        Assert.False(settings.ShowImpressionVisualisation);
        // The test calls the callbacks the manager handed to the SDK, in place of real impressions
        // and clicks.
        settings.OnAdPaid!(0.0042);
        settings.OnAdPaid(0.001);
        settings.OnBrowserOpened!();
        var session = hub.analytics.GetSession();
        Assert.Equal(2, session.ads_inapp.Count);
        var ad = session.ads_inapp[0];
        Assert.Equal((0.0042f, country, "USD"), (ad.revenue, ad.country_code, ad.currency));
        // Two paid impressions count as two shows, and one opened browser as one click.
        Assert.Equal(2, session.events["inapp_show"]);
        Assert.Equal(1, session.events["inapp_click"]);
    }
}
