/*
 * Checks the club's screens by pressing their buttons and reading back what they show.
 * ClubScreenTest has the ClubTest fixture build a ClubRoom instead of the plain SalonRoom, and
 * Find looks up a visible button by its object name, so these names are part of what the tests
 * rely on. Most tests open the picker or call StartRound, act through a button or the room, and
 * then inspect the view for that phase. The others feed numbers to the static layout helpers of
 * SalonRoom, or take a view away to see the session end cleanly.
 */
using Handheld.Content.Rivals.Club;
using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals.Club;

/// <summary>A club room with the town's screens.</summary>
public abstract class ClubScreenTest : ClubTest
{
    /// <summary>
    /// Hands the room type to the fixture, which adds it as a component; this is what makes the
    /// cast in Club valid.
    /// </summary>
    protected ClubScreenTest() : base(typeof(ClubRoom)) { }

    internal ClubRoom Club => (ClubRoom)room;

    /// <summary>An active button of the club's screens by its object name.</summary>
    internal static Button? Find(string name) =>
        SceneObject.FindObjectsOfType<Button>().FirstOrDefault(b => b.sceneObject.name == name && b.sceneObject.activeInHierarchy);
}

public sealed class ClubScreenTests : ClubScreenTest
{
    /// <summary>
    /// Goes through the screens in the order a player meets them. The five points equal the goal of
    /// the fixture's game 4, so the last one wins the round and brings up the result buttons.
    /// </summary>
    [Fact]
    public void The_screens_lead_from_the_picker_through_a_win_to_the_result_buttons()
    {
        room.OpenInvitations();
        Assert.NotNull(Find("Invite club-rival-0"));
        Assert.True(Find("Random")!.interactable);
        Find("Play")!.onClick.Invoke();
        Assert.Equal(SalonRoom.Phase.Arrival, room.CurrentPhase);
        Find("Skip")!.onClick.Invoke();
        // Skip leaves a short countdown to run, and 0.7 s is enough to get past it into the round.
        StepSeconds(0.7f);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
        Find("Pause")!.onClick.Invoke();
        Assert.NotNull(Find("Quit"));
        Find("Resume")!.onClick.Invoke();
        Step();
        Assert.Null(Find("Resume"));
        for (int i = 0; i < 5; i++) player.AddPoint();
        Assert.Equal(new[] { true, true, true, false },
            new[] { Find("Replay"), Find("Change rival"), Find("Exit"), Find("Dismiss") }.Select(b => b is not null));
        Find("Exit")!.onClick.Invoke();
        Assert.Null(SalonRoom.Active);
        Step();
        Assert.Null(Find("Exit"));
    }

    /// <summary>
    /// Finish sets the outcome directly, without scoring. The offered names are joined in the order
    /// of the array in the test, not in their order on screen, and the title is checked by its
    /// localization key, so the language in use does not matter.
    /// </summary>
    [Theory]
    [InlineData(true, "Replay,Change rival,Exit", "Salon.Victory")]
    [InlineData(false, "Dismiss", "Salon.WellPlayed")]
    public void The_result_offers_what_follows_a_win_or_a_loss(bool won, string offered, string title)
    {
        StartRound();
        room.Finish(won);
        var shown = new[] { "Replay", "Change rival", "Exit", "Dismiss" }.Where(n => Find(n) is not null);
        Assert.Equal(offered, string.Join(",", shown));
        var card = SceneObject.FindObjectsOfType<CasualClubResultView>().Single();
        Assert.Equal(title, card.title!.GetComponent<GameLocalizedLabel>()!.key);
    }

    [Fact]
    public void A_lost_round_offers_only_dismiss_which_ends_the_session()
    {
        StartRound();
        room.Finish(false);
        Assert.Null(Find("Replay"));
        Find("Dismiss")!.onClick.Invoke();
        Assert.Null(SalonRoom.Active);
        Assert.True(player.IsControllable);
    }

    /// <summary>
    /// Runs the question twice. Cancel takes the round straight back to play rather than to the
    /// pause card, so Pause has to be pressed again before Quit and Confirm; time must then run at
    /// full speed.
    /// </summary>
    [Fact]
    public void Quit_asks_first_and_only_confirm_ends_the_round()
    {
        StartRound();
        Find("Pause")!.onClick.Invoke();
        Find("Quit")!.onClick.Invoke();
        Assert.Null(Find("Resume"));
        Find("Cancel")!.onClick.Invoke();
        Assert.False(room.IsPaused);
        Find("Pause")!.onClick.Invoke();
        Find("Quit")!.onClick.Invoke();
        Find("Confirm")!.onClick.Invoke();
        Assert.Null(SalonRoom.Active);
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The inset is given in design units. With 1200 of the 1560 units taken at the top, 360 remain
    /// and the card gets 0.82 of them, 295.2; with no inset it has its full 390.
    /// </summary>
    [Theory]
    [InlineData(0f, 390f)]
    [InlineData(1200f, 0.82f * 360f)]
    public void The_pause_card_keeps_to_the_safe_area(float topInset, float height)
    {
        // 540 × 1170 pixels show the 720 × 1560 design at 0.75.
        Screen.SetSafeAreaInsets(0f, 0f, topInset * 0.75f, 0f);
        StartRound();
        Find("Pause")!.onClick.Invoke();
        var card = SceneObject.FindObjectsOfType<CasualClubPauseView>().Single().card!;
        Assert.Equal(height, card.sizeDelta.Y, 1);
    }

    /// <summary>
    /// Two points without a frame between them count as 2 of 5, a fill of 0.4, but give one pulse.
    /// After 0.25 s the next point may pulse again.
    /// </summary>
    [Fact]
    public void Scores_fill_their_bars_and_a_quick_second_point_pulses_once()
    {
        StartRound();
        var view = Club.GameplayView!;
        player.AddPoint();
        player.AddPoint();
        Assert.Equal("2", view.playerScore!.text);
        Assert.Equal(2f / 5f, ((RectTransform)view.playerFill!.transform).anchorMax.X, 4);
        Assert.Equal(1, Club.ScorePulses);
        StepSeconds(0.25f);
        player.AddPoint();
        Assert.Equal(2, Club.ScorePulses);
    }

    /// <summary>
    /// The fill is the score's share of the goal, held between 0 and 1: 5 of 10 gives 0.5 and 15 of
    /// 10 stays at 1. A goal of 0 has to give 1 at one point instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1f)]
    [InlineData(1, 1, 1f)]
    [InlineData(5, 10, 0.5f)]
    [InlineData(15, 10, 1f)]
    [InlineData(0, 10, 0f)]
    public void A_bar_never_overfills_and_a_goal_of_one_or_none_fills_at_one_point(int score, int goal, float fill) =>
        Assert.Equal(fill, SalonRoom.BarFill(score, goal), 4);

    /// <summary>
    /// The insets are pixels of a 1170 pixel high screen, top third and bottom fourth. The safe
    /// area must then span from 150/1170, about 0.128, to 1 - 90/1170, about 0.923. The picture
    /// keeps its top anchor while its bottom anchor moves, which shows a new layout and not just a
    /// resized parent.
    /// </summary>
    [Fact]
    public void The_round_relayouts_when_the_safe_area_changes()
    {
        StartRound();
        var picture = Club.GameplayView!.viewport!;
        float top = picture.anchorMax.Y, bottom = picture.anchorMin.Y;
        var safe = Club.Safe!;
        Screen.SetSafeAreaInsets(0f, 0f, 90f, 150f);
        Step();
        Assert.Equal(150f / 1170f, safe.anchorMin.Y, 4);
        Assert.Equal(1f - 90f / 1170f, safe.anchorMax.Y, 4);
        Assert.Equal(top, picture.anchorMax.Y, 4);
        Assert.NotEqual(bottom, picture.anchorMin.Y, 4);
    }

    /// <summary>
    /// One material serves both pictures: the sprite of the highlighted rival's game while
    /// choosing, and the room's live Display in the round.
    /// </summary>
    [Fact]
    public void The_picker_previews_the_highlighted_rival_and_the_round_shows_the_live_picture_whole()
    {
        var material = new Material(Shader.Find("Toon/Lit")) { name = "Screen" };
        room.displayMaterial = material;
        room.OpenInvitations();
        var sprite = OVBehaviour.RESOURCESMANAGER.GetGameSprite(4);
        Assert.NotNull(room.guest);
        Assert.Equal(room.transform.TransformPoint(SalonRoom.PreviewPoint), room.guest!.transform.position);
        Assert.NotNull(sprite);
        Assert.Same(sprite!.texture, material.mainTexture);
        Assert.Equal(SalonRoom.PreviewTiling(sprite.rect, sprite.texture.width, sprite.texture.height).tiling, material.mainTextureScale);
        room.SelectInvite(Invite());
        room.SkipIntro();
        StepSeconds(0.7f);
        Assert.Same(room.Display, material.mainTexture);
        // The sprite's tiling and offset have to be undone here, or the live picture would be
        // cropped to the same part of its texture.
        Assert.Equal(Vector2.One, material.mainTextureScale);
        Assert.Equal(Vector2.Zero, material.mainTextureOffset);
        Assert.Same(room.Display, Club.GameplayView!.surface!.texture);
    }

    /// <summary>
    /// Tiling is the rectangle's size over the texture's size, and offset is its corner over the
    /// same size. In the first row 128/256 gives 0.5 and 64/256 gives 0.25; in the last, width
    /// 50/200 gives 0.25 and x 100/200 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(64f, 0f, 128f, 128f, 256, 256, 0.5f, 0.5f, 0.25f, 0f)]
    [InlineData(0f, 0f, 256f, 256f, 256, 256, 1f, 1f, 0f, 0f)]
    [InlineData(100f, 50f, 50f, 25f, 200, 100, 0.25f, 0.25f, 0.5f, 0.5f)]
    public void A_packed_game_picture_is_cut_out_by_tiling_and_offset(float x, float y, float w, float h, int tw, int th,
        float sx, float sy, float ox, float oy)
    {
        var (tiling, offset) = SalonRoom.PreviewTiling(new Rect(x, y, w, h), tw, th);
        Assert.Equal(new Vector2(sx, sy), tiling);
        Assert.Equal(new Vector2(ox, oy), offset);
    }

    /// <summary>
    /// Each press must leave the current rival. Six presses in a row make it unlikely that a random
    /// choice which may repeat itself would pass.
    /// </summary>
    [Fact]
    public void Random_with_two_rivals_always_switches_and_the_rows_follow_the_highlight()
    {
        room.OpenInvitations();
        var mint = CasualUITheme.Current!.mint;
        for (int i = 0; i < 6; i++)
        {
            var before = room.selectedInvite;
            Find("Random")!.onClick.Invoke();
            Assert.NotSame(before, room.selectedInvite);
            // Single also proves that exactly one visible row is marked, so the former row has
            // lost its marker.
            var highlighted = SceneObject.FindObjectsOfType<CasualClubRivalRow>()
                .Where(r => r.sceneObject.activeInHierarchy && r.marker!.enabled).Single();
            Assert.Equal("Invite " + room.selectedInvite!.identity, highlighted.sceneObject.name);
            Assert.Equal(mint, highlighted.background!.color);
        }
    }

    /// <summary>
    /// Row heights are computed from the viewport's height, so they must be worked out again when
    /// the safe area shrinks the list.
    /// </summary>
    [Fact]
    public void The_rows_fit_three_to_the_list_and_follow_a_smaller_safe_area_and_the_pick_scrolls_to_the_top()
    {
        room.OpenInvitations();
        var view = Club.InvitationView!;
        var viewport = view.scroll!.viewport!;
        var rows = view.scroll.content!.GetComponentsInChildren<CasualClubRivalRow>().ToList();
        Assert.Equal(SalonProgress.RequiredWins, rows.Count);
        float tall = viewport.rect.height;
        Assert.All(rows, r => Assert.Equal(SalonRoom.InvitationRows(tall).height, r.layout!.preferredHeight, 3));

        Screen.SetSafeAreaInsets(0f, 0f, 400f, 0f);
        Step();
        float shorter = viewport.rect.height;
        Assert.True(shorter < tall);
        Assert.All(rows, r => Assert.Equal(SalonRoom.InvitationRows(shorter).height, r.layout!.preferredHeight, 3));

        room.Highlight(Invite(3));
        Club.ScrollToRival(view.scroll, 3);
        float expected = SalonRoom.ScrollPositionFor(view.scroll.content.rect.height, viewport.rect.height, rows[0].layout!.preferredHeight, true, 3);
        Assert.Equal(expected, view.scroll.verticalNormalizedPosition, 3);
        // A normalized position of 1 is the top of the list, so a value below it proves that the
        // list really scrolled.
        Assert.True(expected < 1f);
    }

    /// <summary>
    /// Points one stored record at game 39 and registers that game's template as null. Only this
    /// rival may drop out; the one after it stays on offer.
    /// </summary>
    [Fact]
    public void A_record_whose_game_has_no_template_is_not_offered()
    {
        var records = SalonProgress.Read();
        records[1].gameId = 39;
        ADataManager.SetObject(SalonProgress.Key, records);
        Resources.Register("MiniGames/MiniGame39", () => null);
        room.OpenInvitations();
        Assert.Null(Find("Invite club-rival-1"));
        Assert.NotNull(Find("Invite club-rival-2"));
    }

    /// <summary>
    /// Calls the pointer handlers directly. Leaving the button and releasing it both have to
    /// restore the scale, so each is tried after a press of its own.
    /// </summary>
    [Theory]
    [InlineData(true, 0.96f)]
    [InlineData(false, 1f)]
    public void A_club_button_shrinks_while_pressed_only_when_it_can_be_pressed(bool interactable, float pressed)
    {
        room.OpenInvitations();
        var play = Find("Play")!;
        play.interactable = interactable;
        var feedback = play.GetComponent<SalonButtonFeedback>()!;
        var data = new PointerEventData(null) { button = PointerEventData.InputButton.Left };
        feedback.OnPointerDown(data);
        Assert.Equal(pressed, play.transform.localScale.X, 4);
        feedback.OnPointerExit(data);
        Assert.Equal(1f, play.transform.localScale.X, 4);
        feedback.OnPointerDown(data);
        feedback.OnPointerUp(data);
        Assert.Equal(1f, play.transform.localScale.X, 4);
    }

    /// <summary>
    /// The expected speed of 3.6 belongs to a room scaled to 2. The cap of 16 particles leaves
    /// space for the burst of 12.
    /// </summary>
    [Fact]
    public void A_puff_is_one_burst_of_twelve_that_cleans_itself_up()
    {
        room.transform.localScale = new Vector3(2f);
        room.Puff(new Vector3(1f, 2f, 3f), Color.red);
        var puff = room.transientFx.Single();
        Assert.Equal("Salon cartoon puff", puff.name);
        var system = puff.GetComponent<ParticleSystem>()!;
        Assert.False(system.main.loop);
        Assert.Equal(3.6f, system.main.startSpeed.constant, 4);
        Assert.Equal(16, system.main.maxParticles);
        Step();
        Assert.Equal(12, system.particleCount);
        StepSeconds(1.6f);
        // A destroyed object converts to false. The next puff must then be alone in transientFx,
        // so the dead one may not linger in the list.
        Assert.False(puff);
        room.Puff(Vector3.Zero, Color.red);
        Assert.Single(room.transientFx);
    }

    /// <summary>
    /// Registers one view as null and walks on towards the round. Depending on the view, the
    /// session ends at a different step, so each further step is taken only while this room is
    /// still the active one.
    /// </summary>
    [Theory]
    [InlineData(nameof(CasualClubShell))]
    [InlineData(nameof(CasualClubInvitationView))]
    [InlineData(nameof(CasualClubIntroView))]
    [InlineData(nameof(CasualClubGameplayView))]
    public void A_missing_view_is_reported_and_the_club_closes_with_the_player_restored(string view)
    {
        Resources.Register(SalonRoom.ViewFolder + view, () => null);
        ExpectErrors();
        room.OpenInvitations();
        if (SalonRoom.Active == room)
        {
            room.SelectInvite(Invite());
            if (SalonRoom.Active == room)
            {
                room.SkipIntro();
                StepSeconds(0.7f);
            }
        }
        Assert.Null(SalonRoom.Active);
        // The message has to name the view, so that the log tells which one is missing.
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.ToString().Contains(SalonRoom.MissingViewError + view));
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.True(otherCanvas.enabled);
        Assert.Equal(0, player.score);
    }
}
