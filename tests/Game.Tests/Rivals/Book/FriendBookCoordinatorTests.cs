/*
 * Exercises the friend book from the player's side: opening it from the HUD, turning spreads and
 * rival pages by button, tap or drag, and the notices that make it open by itself. The constructor
 * builds the casual interface with the book inside it, and the tests drive the book and step time
 * until its animations end. Finished duels queue friendship notices in RivalFriendshipProgress;
 * CheckForNotice takes them up, celebrates a new stage with a stamp, pulses for a further win, or
 * drops them. TryPeek shows whether a notice is still queued.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Rivals.FriendBook;
using Handheld.Engine.Assets;
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Orvane.Tests.Explore;

namespace Orvane.Tests.Rivals;

/// <summary>
/// An exploring game with the casual interface's controller and the friend book dressed as the HUD dresses it,
///. The fixture's rival is map0-rival-01; tests add others to the map.
/// </summary>
public sealed class FriendBookCoordinatorTests : ExploreTest
{
    private readonly CasualUIController ui;
    private readonly FriendBookCoordinator book;

    public FriendBookCoordinatorTests()
    {
        var canvas = HudKit.OverlayCanvas("Casual canvas", 10);
        var root = HudKit.Stretch("CasualUI", canvas.transform);
        // The root stays inactive while the controller and the book are wired together, so neither
        // wakes up before its owner, entry button and screen parts are set.
        root.sceneObject.SetActive(false);
        ui = root.sceneObject.AddComponent<CasualUIController>();
        ui.owner = game;
        var host2 = HudKit.Stretch("FriendBook", root);
        book = host2.sceneObject.AddComponent<FriendBookCoordinator>();
        book.entry = ExploreTest.ButtonOn("Friends", root.sceneObject);
        ui.friendBook = book;
        FriendBookScreenContent.Dress(book, ui, root);
        root.sceneObject.SetActive(true);
        Step(2);
    }

    private Challenger AddRival(string identity, float x = 30f)
    {
        var r = NewRival(identity, 0, new Vector3(x, 0f, 30f));
        // The roster is made of rivals under the map, so a rival has to be parented there to get a
        // card. The world position is kept.
        r.transform.SetParent(game.map!.transform, true);
        return r;
    }

    /// <summary>
    /// Records a finished duel without playing it, which updates the friendship and queues its
    /// notice.
    /// </summary>
    private static void Duel(Challenger rival, int game, bool won) =>
        RivalFriendshipProgress.Complete(RivalFriendshipProgress.Begin(rival, game, GameCount), won);

    /// <summary>
    /// Gives the k-th game of the rival's own deck; the friendship tests win with these.
    /// </summary>
    private static int Deck(Challenger rival, int k) => RivalCartridgeDeck.InspectGames(rival, GameCount)[k];

    /// <summary>
    /// One second outlasts the opening (0.61) and a turn of a page (0.52 and 0.18), so the book is
    /// at rest afterwards unless it is celebrating.
    /// </summary>
    private void Settle(float seconds = 1f) => StepSeconds(seconds);

    [Fact]
    public void The_book_opens_from_the_hud_on_an_index_spread_and_closes()
    {
        book.entry!.onClick.Invoke();
        Assert.True(book.IsOpen);
        Assert.False(book.IsSettled);
        Assert.Contains(book.viewport!.sceneObject, ui.openScreens);
        Assert.False(player.IsControllable); // modal while the book is open
        Settle();
        Assert.True(book.IsSettled);
        Assert.Null(book.Detail);
        // The single rival fits on one spread, so there is nowhere to turn and both arrows are
        // off.
        Assert.Equal(1, book.SpreadCount);
        Assert.False(book.previous!.interactable);
        Assert.False(book.next!.interactable);
        Assert.False(book.back!.interactable);
        Assert.True(book.close!.interactable);
        Assert.True(book.Stage!.IsReady);

        book.close.onClick.Invoke();
        Settle();
        Assert.False(book.IsOpen);
        Assert.False(book.viewport.sceneObject.activeSelf);
        Assert.True(player.IsControllable);
        // The stage exists only while the book is open, so tests have to fetch it anew after each
        // opening.
        Assert.Null(book.Stage);
    }

    [Fact]
    public void A_roster_of_nine_walks_rival_by_rival_on_detail_pages_and_back_to_its_spread()
    {
        for (int i = 2; i <= 9; i++) AddRival("map0-rival-0" + i, 10f * i);
        book.OpenManual();
        Settle();
        Assert.Equal(9, book.Roster.Count);
        // A spread holds eight cards, so the ninth rival needs a second one: cards 0 to 7 on the
        // first, card 8 on the second.
        Assert.Equal(2, book.SpreadCount);
        Assert.True(book.next!.interactable);
        Assert.False(book.previous!.interactable);
        Assert.Equal("map0-rival-01", RivalCartridgeDeck.Identity(book.Roster[0])); // sorted by identity
        // A tap on the last card of the first spread opens its rival's page.
        var uv = FriendBookPages.CardRect(7).center;
        // Turns the card's centre into a screen point by the way the page is drawn: from page
        // coordinates to the paper, then to the world, then through the stage's camera.
        var stage = book.Stage!;
        var screen = stage.PresentationCamera!.WorldToScreenPoint(stage.book!.TransformPoint(FriendBookStage.PaperPosition(uv)));
        var tap = new Vector2(screen.X, screen.Y);
        book.pointer!.Down(0, tap);
        book.pointer.Up(tap + new Vector2(3f, -2f)); // a tap that moved less than the slop
        Settle();
        Assert.Same(book.Roster[7], book.Detail);
        Assert.True(book.next!.interactable);
        book.next.onClick.Invoke();
        Settle();
        Assert.Same(book.Roster[8], book.Detail);
        // Going on from rival 7 to rival 8 also moves the index to the spread that holds rival 8,
        // so back returns there and not to where the tap was made.
        Assert.Equal(1, book.Spread);
        Assert.False(book.next.interactable);
        book.back!.onClick.Invoke();
        Settle();
        Assert.Null(book.Detail);
        Assert.Equal(1, book.Spread);
        // With no rival page open, back goes to the first spread instead.
        book.back.onClick.Invoke();
        Settle();
        Assert.Equal(0, book.Spread);
        // Reopened later, the book shows the spread it showed last.
        book.previous!.onClick.Invoke();
        Settle();
        book.next.onClick.Invoke();
        Settle();
        book.CloseManual();
        Settle();
        book.OpenManual();
        Settle();
        Assert.Equal(1, book.Spread);
    }

    [Fact]
    public void An_empty_roster_opens_on_one_empty_spread()
    {
        // With its identity changed, the fixture's one rival drops out of the roster. The book
        // still opens, with one spread and each card hidden, so the number of spreads does not
        // fall to zero.
        rival.GetComponent<SalonOpponent>()!.identity = "";
        book.OpenManual();
        Settle();
        Assert.Empty(book.Roster);
        Assert.Equal(1, book.SpreadCount);
        Assert.False(book.previous!.interactable);
        Assert.False(book.next!.interactable);
        Assert.All(book.Pages!.cards, c => Assert.False(c.root!.activeSelf));
    }

    [Fact]
    public void A_new_stage_is_celebrated_once_with_a_stamp_then_the_book_closes()
    {
        Duel(rival, Deck(rival, 0), won: true); // the first deck win against an unknown rival
        Assert.True(RivalFriendshipProgress.TryPeek(out var head));
        Assert.Equal(RivalFriendshipStage.Friend, head!.Stage);
        book.CheckForNotice();
        Step();
        Assert.True(book.IsCelebrating);
        Assert.Equal(0, book.Spread);
        // Escape and the close button do nothing while the book celebrates.
        Assert.False(book.close!.sceneObject.activeSelf);
        book.CloseManual();
        Assert.True(book.IsOpen);
        int stamps = 0;
        // Subscribed after the book has opened, since the stage is not there before, and well
        // ahead of the stamp, which comes after the page has been turned.
        book.Stage!.Stamped += () => stamps++;
        Settle(1.3f); // open 0.61, turn 0.52 + hand 0.18
        Assert.Same(rival, book.Detail);
        Settle(1f);
        Assert.Equal(1, stamps);
        Assert.True(book.StampVisible);
        // The notice leaves the queue at the stamp and not at the opening, so a celebration cut
        // short before it can be shown again.
        Assert.False(RivalFriendshipProgress.TryPeek(out _)); // acknowledged at the stamp
        Settle(2f);
        Assert.False(book.IsOpen);
        Assert.Equal(1, sound.Count("FriendBook_Stamp"));
        Assert.Equal(1, sound.Count("FriendBook_Open"));
        Assert.Equal(1, sound.Count("FriendBook_Close"));
        Settle(1f);
        Assert.False(book.IsOpen); // nothing repeats
    }

    [Fact]
    public void A_second_win_pulses_instead_of_opening_the_book()
    {
        Duel(rival, Deck(rival, 0), won: true);
        RivalFriendshipProgress.TryPeek(out var first);
        // The first win's notice is acknowledged by hand, which leaves only the second win in the
        // queue. That win keeps the stage at Friend, so it gets the progress sound and no
        // celebration.
        RivalFriendshipProgress.Acknowledge(first);
        Duel(rival, Deck(rival, 1), won: true);
        book.CheckForNotice();
        Step(2);
        Assert.False(book.IsOpen);
        Assert.Equal(1, sound.Count("FriendBook_Progress"));
        Assert.False(RivalFriendshipProgress.TryPeek(out _));
    }

    [Fact]
    public void A_stale_notice_is_dropped_silently_and_the_next_one_looked_at()
    {
        Duel(rival, Deck(rival, 0), won: true); // Friend, 1 win: now stale
        Duel(rival, Deck(rival, 1), won: true); // Friend, 2 wins
        // The first notice speaks of one win while the friendship already counts two, so it no
        // longer matches and is dropped. Its new stage is dropped with it, which is why the book
        // stays closed, and the same check goes on to the second notice.
        book.CheckForNotice();
        Settle(0.5f);
        Assert.False(book.IsOpen);
        Assert.Equal(1, sound.Count("FriendBook_Progress")); // the second win's pulse only
        Assert.False(RivalFriendshipProgress.TryPeek(out _));
    }

    [Fact]
    public void Notices_of_another_map_are_dropped_and_kept_while_the_roster_is_empty()
    {
        var stranger = NewRival("elsewhere", 0, new Vector3(200f, 0f, 0f));
        // Taken out of the map, the stranger cannot be in the roster, though its win still queues
        // a notice.
        stranger.transform.SetParent(null, true);
        Duel(stranger, Deck(stranger, 0), won: true);
        rival.GetComponent<SalonOpponent>()!.identity = "";
        book.CheckForNotice();
        Step(2);
        // The roster is empty here, and in that case the notice is left for a later check. The
        // next test has the same stranger with a rival in the roster, and there it is dropped.
        Assert.True(RivalFriendshipProgress.TryPeek(out _)); // no roster: kept
    }

    [Fact]
    public void Another_map_drops_the_notice_of_a_rival_it_does_not_hold()
    {
        var stranger = NewRival("elsewhere", 0, new Vector3(200f, 0f, 0f));
        stranger.transform.SetParent(null, true);
        Duel(stranger, Deck(stranger, 0), won: true);
        book.CheckForNotice();
        Step(2);
        Assert.False(book.IsOpen);
        Assert.False(RivalFriendshipProgress.TryPeek(out _));
    }

    [Fact]
    public void A_champion_still_a_mystery_is_acknowledged_with_the_progress_sound_and_no_page()
    {
        // The win is a new stage, as for an ordinary rival, but a rival still hidden from the
        // player has no page to celebrate on. The notice is used up all the same, so it does not
        // return once the mystery ends.
        rival.isChampion = true; // level 1: a mystery until level 50
        Duel(rival, Deck(rival, 0), won: true);
        book.CheckForNotice();
        Step(2);
        Assert.False(book.IsOpen);
        Assert.Equal(1, sound.Count("FriendBook_Progress"));
        Assert.False(RivalFriendshipProgress.TryPeek(out _));
    }

    [Fact]
    public void A_screen_above_the_book_closes_it_and_the_celebration_starts_again_later()
    {
        Duel(rival, Deck(rival, 0), won: true);
        book.CheckForNotice();
        Step();
        Assert.True(book.IsCelebrating);
        var other = new SceneObject("Other screen", ui.transform, typeof(RectTransform));
        // Any screen reported as opened above the book closes it, even during a celebration that
        // CloseManual cannot interrupt. When the screen goes, the book takes the queued notice up
        // again without another call to CheckForNotice.
        ui.ScreenChanged(other, true);
        Step();
        Assert.False(book.IsOpen);
        Assert.True(RivalFriendshipProgress.TryPeek(out _)); // not stamped: still queued
        ui.ScreenChanged(other, false);
        Settle(0.3f);
        Assert.True(book.IsCelebrating);
    }

    [Fact]
    public void A_celebration_that_never_stamps_twice_lets_its_step_go_with_a_warning()
    {
        Duel(rival, Deck(rival, 0), won: true);
        book.stageTemplate!.stampSeconds = -1f; // a stamp that never reaches the paper
        try
        {
            book.CheckForNotice();
            Step();
            Assert.True(book.IsCelebrating);
            // Runs until the first attempt has closed the book, for at most 400 frames, so the
            // checks that follow see the state between the two attempts.
            for (int i = 0; i < 400 && sound.Count("FriendBook_Close") == 0; i++) Step();
            Assert.True(RivalFriendshipProgress.TryPeek(out _)); // the first failure keeps it
            Assert.DoesNotContain(Log.Recent, e => e.Message == FriendBookCoordinator.UncelebratedWarning);
            // Five seconds leave room for the second attempt. When that one does not stamp either,
            // the notice is acknowledged with a warning, so it cannot open the book over and over.
            Settle(5f);
            Assert.False(RivalFriendshipProgress.TryPeek(out _));
            Assert.Contains(Log.Recent, e => e.Message == FriendBookCoordinator.UncelebratedWarning);
            Assert.False(book.IsOpen);
        }
        finally { book.stageTemplate.stampSeconds = 0.6f; }
    }

    [Fact]
    public void Missing_templates_log_and_leave_the_book_closed()
    {
        ExpectErrors();
        // Without a stage to build, opening has to fail as a whole: an error in the log, no
        // half-open book and no notice left pending.
        book.stageTemplate = null;
        book.OpenManual();
        Assert.False(book.IsOpen);
        Assert.Contains(Log.Recent, e => e.Message == FriendBookCoordinator.MissingPartsError);
        Assert.False(book.PendingNotice);
    }

    /// <summary>
    /// A slow drag completes somewhere between 0.3 and 0.36 of travel. A fast one needs far less,
    /// 0.065 at a speed of 900, but not nothing: 0.06 falls back even at 5000, so a twitch does not
    /// turn a page. At 500 the speed is too low to count as a flick.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0f, false)]
    [InlineData(0.36f, 0f, true)]
    [InlineData(0.065f, 900f, true)]
    [InlineData(0.06f, 5000f, false)]
    [InlineData(0.2f, 500f, false)]
    public void A_released_drag_completes_far_enough_or_flicked(float travel, float speed, bool complete) =>
        Assert.Equal(complete, FriendBookCoordinator.DragCompletes(travel, speed, 1000f));

    [Fact]
    public void A_swipe_left_drags_the_next_spread_in_and_a_short_slow_one_falls_back()
    {
        for (int i = 2; i <= 9; i++) AddRival("map0-rival-0" + i, 10f * i);
        book.OpenManual();
        Settle();
        var cam = book.Stage!.PresentationCamera!;
        var at = cam.WorldToScreenPoint(book.Stage.book!.TransformPoint(FriendBookStage.PaperPosition(new Vector2(0.8f, 0.5f))));
        var start = new Vector2(at.X, at.Y);
        var p = book.pointer!;
        // Mostly vertical: no drag.
        p.Down(0, start);
        p.UpdateMotion(start + new Vector2(-20f, -60f));
        // The finger moved 60 down and 20 across, so the movement is not taken as a turn and the
        // page stays put.
        Assert.Equal(0, p.Direction);
        p.Up(start + new Vector2(-20f, -60f));
        Assert.Equal(0, book.Spread);
        // A short slow swipe falls back.
        p.Down(0, start);
        p.UpdateMotion(start + new Vector2(-40f, 0f));
        Assert.Equal(1, p.Direction);
        // Holding still before the release lets the speed die away, so that this swipe is judged
        // by its short travel and not as a flick.
        Settle(0.3f);
        p.Up(start + new Vector2(-40f, 0f));
        Settle();
        Assert.Equal(0, book.Spread);
        // A long one turns forward.
        p.Down(0, start);
        // The finger moves 60 pixels a frame with a Step after each move, so the drag is spread
        // over time as a real one is.
        for (int i = 1; i <= 10; i++)
        {
            p.UpdateMotion(start + new Vector2(-60f * i, 0f));
            Step();
        }
        p.Up(start + new Vector2(-600f, 0f));
        Settle();
        Assert.Equal(1, book.Spread);
        // Close during a drag: the page falls back, then the book closes.
        p.Down(0, start);
        p.UpdateMotion(start + new Vector2(-200f, 0f));
        // Closing comes while the finger is still down, with no Up, and the book must still reach
        // its closed state.
        book.CloseManual();
        Settle();
        Assert.False(book.IsOpen);
    }

    [Fact]
    public void Escape_closes_a_settled_book()
    {
        book.OpenManual();
        Settle();
        var keys = new ScriptedInput();
        keys.Hold(Key.Escape, 1).Next();
        // One frame lets the book see the key; the closing then plays out in Settle.
        Step();
        Settle();
        Assert.False(book.IsOpen);
    }
}
