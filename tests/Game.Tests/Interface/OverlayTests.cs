/*
 * Checks the overlays that point at a rival: the profile card with its badge, the matchmaking
 * marker and the matching of tutorial hints to controls. The profile tests put a rival in the
 * player's sights, show the Fight button and step frames, after which the card picks up the target
 * by itself and suppresses that rival's badge. The marker tests use their own canvas and camera,
 * and read either the pure Pose function or the position set by Follow. The hint tests need no
 * scene.
 */
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

public sealed class OverlayTests : CasualTest
{
    private readonly CasualRivalProfileView profile;
    private readonly RivalRankBadge badge;

    public OverlayTests()
    {
        var holder = Node("RivalCard", ui.sceneObject);
        // The holder stays inactive while the view is wired, so the view first becomes active with
        // its bindings, panel and labels in place.
        holder.SetActive(false);
        profile = holder.AddComponent<CasualRivalProfileView>();
        profile.bindings = bindings;
        var panel = Node("Panel", holder);
        panel.AddComponent<CanvasGroup>();
        profile.panel = (RectTransform)panel.transform;
        profile.nameLabel = TextOn("Name", panel);
        profile.rankLabel = TextOn("Rank", panel);
        profile.unknownMark = Node("Unknown", panel);
        profile.factLabels = [TextOn("Fact 1", panel), TextOn("Fact 2", panel), TextOn("Fact 3", panel), TextOn("Fact 4", panel)];
        holder.SetActive(true);
        badge = new SceneObject("Badge", rival.transform, typeof(RivalRankBadge)).GetComponent<RivalRankBadge>()!;
        // Near enough ahead to be in the sights.
        rival.transform.position = new Vector3(0f, 0f, 6f);
        character._challengerTargeted = rival;
        Step(3);
        Assert.Same(rival, character.challengerTargeted);
        // The card depends on the Fight button as well as on the target, so the button has to be
        // visible before the final step.
        hud.bFight!.sceneObject.SetActive(true);
        Step();
    }

    private int FactsShown() => profile.factLabels.Count(f => f.sceneObject.activeSelf);

    /// <summary>
    /// A duel counts only through the pair Begin and Complete: the attempt returned by the first
    /// must be handed to the second with the outcome.
    /// </summary>
    private void Duel(int game, bool won)
    {
        var attempt = RivalFriendshipProgress.Begin(rival, game, GameCount);
        RivalFriendshipProgress.Complete(attempt, won);
    }

    [Fact]
    public void An_unknown_rival_shows_question_marks_and_hides_its_badge_while_the_card_shows()
    {
        Assert.True(profile.IsShowing);
        Assert.Same(rival, profile.SelectedRival);
        Assert.Equal("???", profile.nameLabel!.text);
        Assert.Equal(0, FactsShown());
        Assert.True(profile.unknownMark!.activeSelf);
        Assert.True(badge.profileSuppressed);
        // The card counts as showing at once, while its alpha needs up to 0.3 s to reach 1.
        StepSeconds(0.3f);
        Assert.Equal(1f, profile.visibility!.alpha, 3);

        // The Fight button goes: the profile hides and the badge comes back.
        hud.bFight!.interactable = false;
        // One step ends the showing state and releases the badge, but the panel object stays
        // active until its fade is over. Code that asks whether the card is up should use
        // IsShowing, not the panel's activity.
        Step();
        Assert.False(profile.IsShowing);
        Assert.False(badge.profileSuppressed);
        StepSeconds(0.3f);
        Assert.False(profile.panel!.sceneObject.activeSelf);
    }

    [Fact]
    public void Friendship_reveals_the_name_then_as_many_facts_as_it_has_revealed()
    {
        var deck = RivalCartridgeDeck.InspectGames(rival, GameCount);
        // One lost duel is enough to reveal the name, but no facts.
        Duel(deck[0], won: false);
        Step();
        Assert.Equal(GameLocalization.Get("Rival.Name.map0-rival-01"), profile.nameLabel!.text);
        Assert.False(profile.unknownMark!.activeSelf);
        Assert.Equal(0, FactsShown());

        foreach (int game in deck) Duel(game, won: true);
        Step();
        var snapshot = RivalFriendshipProgress.Get(rival, GameCount);
        Assert.True(snapshot.RevealedTraits > 0);
        // At most three facts are shown although there are four labels, so the fourth keeps an
        // empty text. Fact keys count from 1, so label 0 shows fact 1.
        Assert.Equal(Math.Min(snapshot.RevealedTraits, 3), FactsShown());
        Assert.Equal(GameLocalization.Get(CasualRivalProfileView.FactKey("map0-rival-01", 1)), profile.factLabels[0].text);
        Assert.Equal("", profile.factLabels[3].text);

        // A steady profile does not rebuild its content.
        int builds = profile.contentBuilds;
        Step(5);
        Assert.Equal(builds, profile.contentBuilds);
    }

    [Fact]
    public void A_new_target_gives_the_old_badge_back()
    {
        // The old rival moves 30 units to the side, out of the sights, and the new one stands
        // straight ahead. The card must then release the first badge and suppress the second.
        rival.transform.position = new Vector3(30f, 0f, 6f);
        var other = NewRival("map0-rival-02", 1, new Vector3(0f, 0f, 7f));
        var otherBadge = new SceneObject("Badge", other.transform, typeof(RivalRankBadge)).GetComponent<RivalRankBadge>()!;
        Step(3);
        Assert.Same(other, character.challengerTargeted);
        Assert.Same(other, profile.SelectedRival);
        Assert.False(badge.profileSuppressed);
        Assert.True(otherBadge.profileSuppressed);
        // Disabling the view has to release the badge immediately, with no step in between;
        // otherwise it would stay hidden with no card to replace it.
        profile.enabled = false;
        Assert.False(otherBadge.profileSuppressed);
    }
}

public sealed class MarkerTests : GameTest
{
    private readonly MatchmakingTargetView marker;
    private readonly RectTransform viewport;
    private readonly Camera camera;

    public MarkerTests()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        canvas.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceOverlay;
        var layer = new SceneObject("Layer", canvas.transform, typeof(RectTransform));
        viewport = (RectTransform)layer.transform;
        // The layer is stretched over the whole canvas, so its rectangle is the viewport the
        // marker is kept in.
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        viewport.offsetMin = viewport.offsetMax = Vector2.Zero;
        var m = new SceneObject("Marker", layer.transform, typeof(RectTransform), typeof(Image), typeof(MatchmakingTargetView));
        ((RectTransform)m.transform).sizeDelta = new Vector2(100f, 100f);
        marker = m.GetComponent<MatchmakingTargetView>()!;
        // The marker starts inactive, and Follow is what switches it on.
        m.SetActive(false);
        camera = new SceneObject("Camera", typeof(Camera)).GetComponent<Camera>()!;
        Step();
    }

    /// <summary>
    /// Pose depends only on the time since the lock, so it can be sampled without frames. One blink
    /// lasts 1 / 2.6 ≈ 0.385 s and is dimmest at 0.192 s, which is why the alpha at 0.16 s is
    /// already down to 0.39.
    /// </summary>
    [Fact]
    public void The_lock_pops_and_then_blinks_between_full_and_dim()
    {
        marker.Pose(0f, out float alpha, out float scale, out float angle);
        Assert.Equal((1f, 1.48f, -16f), (alpha, scale, angle));
        marker.Pose(0.16f, out alpha, out scale, out angle);
        Assert.Equal(1.175f, scale, 2);
        Assert.Equal(-5.8f, angle, 1);
        Assert.Equal(0.39f, alpha, 2);
        marker.Pose(1f / (2f * 2.6f), out alpha, out _, out _);
        Assert.Equal(0.34f, alpha, 3); // dimmest half a blink in
        marker.Pose(1f / 2.6f, out alpha, out _, out _);
        Assert.Equal(1f, alpha, 3); // a whole blink: full again
    }

    /// <summary>
    /// The camera looks along positive Z from the origin, so Z = −10 is behind it. The sign of X
    /// then chooses the edge: −6 pins to the left and 6 to the right.
    /// </summary>
    [Fact]
    public void A_rival_behind_the_camera_pins_the_marker_to_its_side_at_mid_height_inside_the_viewport()
    {
        var rival = new SceneObject("Rival", typeof(Challenger)).GetComponent<Challenger>()!;
        rival.transform.position = new Vector3(-6f, 0f, -10f);
        marker.Follow(rival, camera);
        Assert.True(marker.sceneObject.activeSelf);
        var r = viewport.rect;
        var p = marker.transform.localPosition;
        // The margin is 0.58 of the marker's scaled size: 58 units at scale 1, and more during the
        // pop. It is computed again after the second wait because the scale has changed by then.
        float margin = 0.58f * marker.transform.localScale.X * 100f;
        Assert.Equal(r.xMin + margin, p.X, 2);
        Assert.Equal(r.center.Y, p.Y, 1);

        rival.transform.position = new Vector3(6f, 0f, -10f);
        // Follow is not called again; the marker tracks the moved rival in its own update.
        StepSeconds(1f);
        margin = 0.58f * marker.transform.localScale.X * 100f;
        Assert.Equal(r.xMax - margin, marker.transform.localPosition.X, 2);
    }

    [Fact]
    public void The_marker_clears_itself_when_its_rival_is_gone()
    {
        var rival = new SceneObject("Rival", typeof(Challenger)).GetComponent<Challenger>()!;
        rival.transform.position = new Vector3(0f, 0f, 10f);
        marker.Follow(rival, camera);
        Step();
        Assert.True(marker.sceneObject.activeSelf);
        EngineObject.Destroy(rival.sceneObject);
        Step(2);
        Assert.False(marker.sceneObject.activeSelf);
        // Assert.Null compares the reference, so the field itself must be cleared; a leftover
        // reference to a destroyed object would fail.
        Assert.Null(marker.rival);
    }
}

public sealed class HintTests
{
    /// <summary>
    /// The ids are separated by a bar and one match is enough. DPad also stands for the arrow
    /// controls, so LeftArrow satisfies it. Other ids must match whole and with the same case:
    /// "one" does not match "One", nor "Arrow" "UpArrow".
    /// </summary>
    [Theory]
    [InlineData("DPad|One", new[] { "LeftArrow", "RightArrow" }, true)]
    [InlineData("DPad", new[] { "DPad" }, true)]
    [InlineData("DPad", new[] { "One" }, false)]
    [InlineData("One", new[] { "One", "Two" }, true)]
    [InlineData("Two", new[] { "One" }, false)]
    [InlineData("BStart|BSelect", new[] { "BSelect" }, true)]
    [InlineData("one", new[] { "One" }, false)]
    [InlineData("Arrow", new[] { "UpArrow" }, false)]
    public void A_hint_shows_when_any_of_its_ids_matches_the_games_controls(string ids, string[] controls, bool shown) =>
        Assert.Equal(shown, CasualTutorialView.Matches(ids, controls));
}
