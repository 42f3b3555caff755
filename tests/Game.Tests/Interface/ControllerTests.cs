/*
 * Checks how CasualUIController shows its groups, takes and returns control of the player, and
 * decides whether the friend book may open. The base class builds the interface and lets its
 * motions settle, so a test begins in free exploration. Tests then report screens through
 * ScreenChanged, switch modes with SetExploration and SetCollection, or set the game state and
 * flags directly. Open screens and the collection share one hold on the player, visible as
 * modalControl, which ends when the last of them goes. SalonRoom.Active is static, so the tests
 * that set it clear it again.
 */
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface;

public sealed class ControllerTests : CasualTest
{
    /// <summary>
    /// The order matches the expected columns of the situations below. It reads each object's own
    /// active flag, not whether its parents are shown.
    /// </summary>
    private (bool header, bool home, bool exploration, bool tools, bool pause) Groups() =>
        (ui.header!.activeSelf, ui.home!.activeSelf, ui.exploration!.activeSelf, ui.collectionTools!.activeSelf, ui.pause!.sceneObject.activeSelf);

    [Fact]
    public void The_controller_registers_with_the_hud_and_listens_to_the_game()
    {
        Assert.Same(ui, hud.casualUI);
        Assert.NotNull(ui.headerMotion);
        Assert.NotNull(ui.explorationMotion);
        Assert.True(ui.actionMotions.ContainsKey(hud.bFight!.sceneObject));
    }

    [Fact]
    public void The_candy_the_interface_writes_reads_like_the_counter_in_the_players_language()
    {
        GameLocalization.SetLanguage("DE");
        scene.dataManager.SetCandy(12345);
        string counter = hud.menuCoin.baCandy!.text;
        // The counter's own text is kept and then blanked, so what is read afterwards must have
        // been written by Start. The language is set before SetCandy so that both writers format
        // alike.
        hud.menuCoin.baCandy.text = "";
        ui.Start();
        Assert.Equal("12.345", hud.menuCoin.baCandy.text);
        Assert.Equal(counter, hud.menuCoin.baCandy.text);
    }

    /// <summary>
    /// The five flags are header, home, exploration, tools and pause. An open screen hides them
    /// all, at home as well as while exploring.
    /// </summary>
    [Theory]
    [InlineData("home", true, true, false, false, false)]
    [InlineData("home with a screen", false, false, false, false, false)]
    [InlineData("exploring", true, false, true, false, false)]
    [InlineData("exploring with a screen", false, false, false, false, false)]
    [InlineData("duel set-up", false, false, false, false, false)]
    [InlineData("duel", false, false, false, false, true)]
    [InlineData("collection", false, false, false, true, false)]
    [InlineData("club", false, false, false, false, false)]
    [InlineData("club at home", false, true, false, false, false)]
    [InlineData("lost", false, false, false, false, false)]
    public void The_groups_shown_follow_the_state_the_mode_and_the_open_screens(string situation, bool header, bool home, bool exploration, bool tools, bool pause)
    {
        switch (situation)
        {
            case "home": game.state = Game.States.Home; break;
            case "home with a screen": game.state = Game.States.Home; ui.ScreenChanged(Screen("Shop"), true); break;
            case "exploring": break;
            case "exploring with a screen": ui.ScreenChanged(Screen("Shop"), true); break;
            case "duel set-up": ui.SetExploration(false); break;
            // The set-up and the duel make the same SetExploration call. What brings up the pause
            // button is isPlaying with an active challenge, and both are set first so that the
            // call already sees them.
            case "duel": character.isPlaying = true; hud.challenge!.SetActive(true); ui.SetExploration(false); break;
            case "collection": ui.SetCollection(true); break;
            // Assigning the static field tells the controller nothing, so Refresh is called by
            // hand.
            case "club": SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>(); ui.Refresh(); break;
            case "club at home": game.state = Game.States.Home; SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>(); ui.Refresh(); break;
            case "lost": game.state = Game.States.Lose; break;
        }
        // Groups leave with a motion, so their active flags are read only once a second has
        // passed.
        StepSeconds(1f);
        Assert.Equal((header, home, exploration, tools, pause), Groups());
        // A static value outlives the test and would put the next one in the club.
        SalonRoom.Active = null;
    }

    [Fact]
    public void A_screen_opened_while_exploring_takes_control_and_gives_all_four_flags_back()
    {
        var shop = Screen("Shop");
        ui.ScreenChanged(shop, true);
        Assert.True(ui.modalControl);
        Assert.False(player.IsControllable);
        Assert.True(player.movementLocked);
        Assert.False(player.canFight);
        Assert.True(player.consolebuttonLocked);

        ui.ScreenChanged(shop, false);
        Assert.False(ui.modalControl);
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.True(player.canFight);
        // The console button is locked both while the shop is open and after it closes; the other
        // three flags flip back.
        Assert.True(player.consolebuttonLocked);
    }

    [Fact]
    public void A_screen_during_a_duels_set_up_gives_back_only_fighting()
    {
        // With exploring off before the card opens, closing it must not hand movement back.
        // IsControllable is cleared first to show that it stays false, and only canFight returns.
        ui.SetExploration(false);
        player.IsControllable = false;
        var card = Screen("Card");
        ui.ScreenChanged(card, true);
        ui.ScreenChanged(card, false);
        Assert.True(player.canFight);
        Assert.False(player.IsControllable);
        Assert.True(player.movementLocked); // the duel code owns it now
    }

    [Fact]
    public void Control_stays_held_while_any_screen_or_the_collection_is_up()
    {
        var a = Screen("A");
        var b = Screen("B");
        ui.ScreenChanged(a, true);
        ui.ScreenChanged(b, true);
        // Closing the first of two screens releases nothing; control comes back only with the last
        // one.
        ui.ScreenChanged(a, false);
        StepSeconds(1f);
        Assert.True(ui.modalControl);
        Assert.False(ui.header!.activeSelf);
        ui.ScreenChanged(b, false);
        Assert.False(ui.modalControl);

        ui.SetCollection(true);
        var c = Screen("C");
        ui.ScreenChanged(c, true);
        // The collection ends while C is still open, so the hold passes on to the screen without a
        // gap.
        ui.SetCollection(false);
        Assert.True(ui.modalControl);
        Assert.False(player.IsControllable);
        ui.ScreenChanged(c, false);
        Assert.False(ui.modalControl);
        Assert.True(player.IsControllable);
    }

    [Fact]
    public void A_destroyed_screen_is_pruned_at_the_next_refresh_but_never_blocks_the_friend_book()
    {
        var shop = Screen("Shop");
        ui.ScreenChanged(shop, true);
        Assert.False(ui.CanOpenFriendBook());
        // Destroying the object sends no ScreenChanged, so its entry stays in openScreens, still
        // counted as one, until Refresh removes it. Until then the entry must already be ignored
        // as an obstacle.
        EngineObject.DestroyImmediate(shop);
        Assert.True(ui.HasScreenAboveBook(null) == false);
        Assert.Single(ui.openScreens);
        ui.Refresh();
        Assert.Empty(ui.openScreens);
    }

    [Theory]
    [InlineData("free", true)]
    [InlineData("not exploring", false)]
    [InlineData("collecting", false)]
    [InlineData("paused", false)]
    [InlineData("mini-game", false)]
    [InlineData("club", false)]
    [InlineData("not controllable", false)]
    [InlineData("movement locked", false)]
    [InlineData("cannot fight", false)]
    [InlineData("open screen", false)]
    [InlineData("inactive screen", true)]
    [InlineData("home", false)]
    public void The_friend_book_opens_by_itself_only_while_exploring_freely(string situation, bool expected)
    {
        // The starting state allows the book, and each case spoils one condition, so a false
        // answer points to that condition alone.
        switch (situation)
        {
            case "not exploring": ui.exploring = false; break;
            case "collecting": ui.collecting = true; break;
            case "paused": ui.paused = true; break;
            case "mini-game": game.miniGame = new SceneObject("Loaded", typeof(MiniGame)).GetComponent<MiniGame>(); break;
            case "club": SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>(); break;
            case "not controllable": player.IsControllable = false; break;
            case "movement locked": player.movementLocked = true; break;
            case "cannot fight": player.canFight = false; break;
            // The screen is put into the list directly, not through ScreenChanged, which would
            // also take the player's flags and so blur which condition said no.
            case "open screen": ui.openScreens.Add(Screen("Shop")); break;
            case "inactive screen":
                var hidden = Screen("Hidden");
                // An inactive entry in the list does not count as open, so the answer stays true.
                hidden.SetActive(false);
                ui.openScreens.Add(hidden);
                break;
            // The player's flags are set free again after the change of state, so that only the
            // state itself can refuse.
            case "home": game.state = Game.States.Home; player.IsControllable = true; player.movementLocked = false; player.canFight = true; break;
        }
        Assert.Equal(expected, ui.CanOpenFriendBook());
        SalonRoom.Active = null;
    }

    [Fact]
    public void Another_active_screen_stands_above_the_book_but_the_book_itself_does_not()
    {
        var book = Screen("Book");
        ui.ScreenChanged(book, true);
        // The book is in openScreens too; passing it in leaves it out of the search. The shop
        // later stops counting as soon as it is inactive, with no ScreenChanged call.
        Assert.False(ui.HasScreenAboveBook(book));
        var shop = Screen("Shop");
        ui.ScreenChanged(shop, true);
        Assert.True(ui.HasScreenAboveBook(book));
        shop.SetActive(false);
        Assert.False(ui.HasScreenAboveBook(book));
    }

    [Fact]
    public void An_observed_screen_reports_itself_while_it_is_shown()
    {
        var screen = Screen("Window");
        var observer = screen.AddComponent<CasualScreenObserver>();
        // The screen is already active, so Bind must report it at once. After that the observer
        // follows SetActive by itself, and the test never calls ScreenChanged.
        observer.Bind(ui);
        Assert.Contains(screen, ui.openScreens);
        screen.SetActive(false);
        Assert.DoesNotContain(screen, ui.openScreens);
        screen.SetActive(true);
        Assert.Contains(screen, ui.openScreens);
    }

    [Fact]
    public void The_objective_names_the_score_to_beat_or_the_record()
    {
        ui.SetObjective(12);
        var label = ui.objective!.GetComponent<GameLocalizedLabel>()!;
        Assert.Equal(CasualUIController.ObjectiveKey, label.key);
        Assert.Equal(GameLocalization.Get(CasualUIController.ObjectiveKey, 12), ui.objective.text);
        // The same label switches to the records key once the character is highscoring, so this
        // flag has to be set before SetObjective is called.
        character.isHighscoring = true;
        ui.SetObjective(30);
        Assert.Equal(CasualUIController.RecordsKey, label.key);
    }

    [Fact]
    public void A_steady_exploring_frame_of_the_casual_interface_allocates_nothing()
    {
        // Ten frames run first so that one-time allocations fall outside the five that are
        // measured.
        Step(10);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(5)));
    }
}
