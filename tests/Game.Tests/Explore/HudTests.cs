using Handheld.Engine.Tweening;
using Orvane.Tests.Play;

namespace Orvane.Tests.Explore;

public sealed class HudTests : ExploreTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so this runs before every one of them and HUD
    /// changes kept on the instance do not carry over.
    /// </summary>
    public HudTests()
    {
        character._challengerTargeted = rival;
    }

    private CartridgeDuel Duel => CartridgeDuel.For(character);

    /// <summary>
    /// Each case spoils one condition of a fight that could otherwise begin, so a gate that stops
    /// being checked shows up under its own name.
    /// </summary>
    [Theory]
    [InlineData("hud hidden")]
    [InlineData("not playing")]
    [InlineData("mini-game loaded")]
    [InlineData("club session")]
    [InlineData("not controllable")]
    [InlineData("movement locked")]
    [InlineData("bag open")]
    [InlineData("console out of exploring")]
    [InlineData("guiding")]
    [InlineData("no rival")]
    [InlineData("rival inactive")]
    [InlineData("rival defeated")]
    [InlineData("another rival")]
    public void Fight_does_nothing_when_a_gate_fails(string gate)
    {
        Challenger? target = rival;
        switch (gate)
        {
            case "hud hidden": hud.enabled = false; break;
            // Control is given back after the state change, so that it is the state and not a lost
            // control that refuses the fight.
            case "not playing": game.state = Game.States.Home; player.IsControllable = true; break;
            case "mini-game loaded": game.miniGame = new SceneObject("Loaded", typeof(MiniGame)).GetComponent<MiniGame>(); break;
            case "club session": SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>(); break;
            case "not controllable": player.IsControllable = false; break;
            case "movement locked": player.movementLocked = true; break;
            // Only the flag is lowered here; the bag test below shows that opening the bag lowers
            // the same flag.
            case "bag open": player.canFight = false; break;
            case "console out of exploring": player.consolebuttonLocked = false; break;
            // Begin has to succeed, or the case would pass without any guiding under way.
            case "guiding": Assert.True(player.matchmaking!.Begin(game.map, character, GameCount)); break;
            case "no rival": target = null; break;
            case "rival inactive": rival.sceneObject.SetActive(false); break;
            case "rival defeated": rival.isDefeat = true; break;
            // This rival is active and undefeated, but it is not the one the constructor targeted.
            case "another rival": target = NewRival("map0-rival-02", 0, new Vector3(3f, 0f, 6f)); break;
        }
        // Read after the gate is set, because one case has already taken control away; a refused
        // fight must leave the value as it found it.
        bool controllable = player.IsControllable;
        hud.TryBeginChallenge(target);
        // Forty frames give a duel that starts late the time to show itself.
        Step(40);
        Assert.False(Duel.Active);
        Assert.Equal(0, Played("SelectChallenge"));
        Assert.Equal(controllable, player.IsControllable);
        // The active room is static and outlives this test instance, so it is cleared for the
        // tests that follow.
        SalonRoom.Active = null;
    }

    [Fact]
    public void Fight_starts_the_duel_once_and_locks_the_player_at_once()
    {
        Click(hud.bFight);
        // No frame has been stepped yet, so the lock, the sound and the hidden buttons all come
        // from the click itself.
        Assert.False(player.IsControllable);
        Assert.Equal(1, Played("SelectChallenge"));
        Assert.False(hud.bFight!.sceneObject.activeSelf);
        Assert.False(hud.explorationButtons!.activeSelf);
        Click(hud.bFight); // the same frame: gate 5 refuses
        Assert.Equal(1, Played("SelectChallenge"));
        Step();
        Assert.True(Duel.Active); // the console is up (no hands to raise): the draw has begun
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exploring_controls_hide_and_show_through_the_casual_interface_when_there_is_one(bool withCasual)
    {
        var casual = withCasual ? new SceneObject("Casual", typeof(RecordingCasualUI)).GetComponent<RecordingCasualUI>() : null;
        hud.casualUI = casual;
        hud.HideRaccourciShop(true);
        hud.HideRaccourciShop(false);
        hud.HideRaccourciShop(true);
        if (withCasual)
        {
            // The casual interface is told whether to show, the opposite of the hide argument:
            // true, false, true arrives as false, true, false.
            Assert.Equal(new[] { false, true, false }, casual!.explorations);
            Assert.True(hud.explorationButtons!.activeSelf); // left to the casual interface
        }
        else Assert.False(hud.explorationButtons!.activeSelf);
    }

    [Fact]
    public void Opening_the_bag_swaps_the_exploring_buttons_for_the_bag_controls_and_forbids_fights()
    {
        Click(hud.bBag);
        // This is the flag that the "bag open" gate reads, so an open bag refuses fights until it
        // is closed again.
        Assert.False(player.canFight);
        Assert.False(hud.bBag!.sceneObject.activeSelf);
        Assert.False(hud.bShopRaccourci!.sceneObject.activeSelf);
        Assert.True(hud.bCloseBag!.sceneObject.activeSelf);
        Assert.True(hud.bTurnPage!.sceneObject.activeSelf);
        Click(hud.bCloseBag);
        Assert.True(player.canFight);
        Assert.True(hud.bBag.sceneObject.activeSelf);
        Assert.False(hud.bCloseBag.sceneObject.activeSelf);
    }

    [Fact]
    public void A_second_page_turn_within_the_cooldown_is_ignored()
    {
        var bag = character.sceneObject.AddComponent<RecordingBag>();
        character.bag = bag;
        // Three clicks give two turns: the second comes 0.8 seconds after the first and counts,
        // the third only 0.1 seconds after the second and is dropped.
        Click(hud.bTurnDownPage);
        StepSeconds(0.8f);
        Click(hud.bTurnPage);
        StepSeconds(0.1f);
        Click(hud.bTurnPage);
        Assert.Equal(new[] { 1, 2 }, bag.turns);
    }

    [Theory]
    [InlineData("left playing", false)]
    [InlineData("hud hidden", false)]
    [InlineData("newer opening", false)]
    [InlineData("still playing", true)]
    public void Records_opened_from_the_3d_bag_wait_for_it_to_close_and_drop_a_stale_opening(string meanwhile, bool opens)
    {
        var bag = character.sceneObject.AddComponent<RecordingBag>();
        character.bag = bag;
        var casual = new SceneObject("Casual", typeof(RecordingCasualUI)).GetComponent<RecordingCasualUI>()!;
        hud.casualUI = casual;
        Click(hud.bBag);
        Click(hud.bHighscore);
        // The bag holds on to the closing callback instead of running it, so the test can change
        // the game between the click and the end of the closing.
        Assert.NotNull(bag.pendingClose);
        var close = bag.pendingClose!;
        switch (meanwhile)
        {
            case "left playing": game.state = Game.States.Home; break;
            // The HUD is visible again when the callback runs, so checking visibility alone would
            // wrongly open the records; hiding has to make the earlier opening stale.
            case "hud hidden": hud.Hide(); hud.Display(); break;
            // Raising the version stands for a later opening, which the waiting callback must
            // notice and give way to.
            case "newer opening": hud.collectionTransitionVersion++; break;
        }
        close();
        Assert.Equal(opens, hud.menuHighscore!.sceneObject.activeSelf);
        // LastOrDefault gives false for an empty list too, so a dropped opening passes whether the
        // casual interface was told to hide or told nothing.
        Assert.Equal(opens, casual.explorations.LastOrDefault());
    }

    /// <summary>
    /// Stepping past either end lands on the opposite end and is not a remainder: 3 + 6 = 9 gives
    /// 0, where 9 modulo 5 would give 4.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 4)]
    [InlineData(4, 1, 0)]
    [InlineData(3, 6, 0)]
    [InlineData(2, 1, 3)]
    public void The_controller_page_wraps_through_five_models(int from, int dir, int expected)
    {
        hud._currentController = from;
        hud.ChangeControllerLikePage(dir);
        Assert.Equal(expected, hud._currentController);
    }

    /// <summary>
    /// Seconds are padded to two digits but never folded into minutes, so 75.25 reads 75:25 and
    /// 125.5 grows to three digits.
    /// </summary>
    [Theory]
    [InlineData(9.5f, "09:50")]
    [InlineData(0f, "00:00")]
    [InlineData(75.25f, "75:25")]
    [InlineData(125.5f, "125:50")]
    public void The_record_timer_writes_seconds_and_hundredths(float timer, string expected)
    {
        hud.UpdateTimer(timer);
        Assert.Equal(expected, hud.tTimeMinigame!.text);
        hud.UpdateTimer(timer); // the kept text reads the same
        Assert.Equal(expected, hud.tTimeMinigame!.text);
    }

    [Fact]
    public void A_running_record_timer_allocates_nothing_once_its_texts_are_made()
    {
        float timer = 30f;
        // 120 steps of a sixtieth take the timer from 30 down to about 28, two seconds of play.
        void Run() { for (int i = 0; i < 120; i++) hud.UpdateTimer(timer -= 1f / 60f); }
        Run();
        timer = 30f;
        // The timer goes back to 30 inside the measured action, so each measured run passes over
        // values whose texts the first run already made.
        Assert.Equal(0, FewestAllocatedBytes(() => { timer = 30f; Run(); }));
    }

    [Fact]
    public void A_score_update_pulses_the_bubble_and_puts_it_back_to_rest()
    {
        var bubble = hud.playerScore!.transform.parent!;
        var rest = bubble.localScale;
        player.score = 3;
        hud.UpdateScore();
        StepSeconds(0.2f);
        Assert.True(bubble.localScale.X > rest.X);
        hud.UpdateScore(); // restarts from rest
        // Checked without a step: the update itself puts the scale back before pulsing. Otherwise
        // a second pulse would take the enlarged bubble for its rest size and leave it too big.
        Assert.Equal(rest, bubble.localScale);
        StepSeconds(0.6f);
        Assert.Equal(rest, bubble.localScale);
        Assert.Equal("3", hud.playerScore.text);
    }

    [Fact]
    public void A_candy_change_completes_the_running_punch_before_the_next()
    {
        var counter = hud.menuCoin.candyDisplay!;
        var rest = counter.localScale;
        scene.dataManager.SetCandy(12);
        StepSeconds(0.1f);
        Assert.True(counter.IsTweening());
        scene.dataManager.SetCandy(20);
        // One tween, not two: the first punch was completed when the second change came, so the
        // counter cannot settle at a scale caught halfway.
        Assert.Equal(1, Tweens.GetTweens(counter, new List<Tween>()));
        StepSeconds(0.4f);
        Assert.Equal(rest, counter.localScale);
        Assert.Equal("20", hud.menuCoin.baCandy!.text);
    }

    [Theory]
    [InlineData("EN", false, "1,234", "12,345", "20,000")]
    [InlineData("DE", false, "1.234", "12.345", "20.000")]
    [InlineData("DE", true, "1.234", "12.345", "20.000")]
    public void Scores_and_candy_are_grouped_in_the_language_of_the_player(string language, bool record, string player, string rivalText, string candy)
    {
        // The language is set before the scores and candy are written, since the separators are
        // chosen when the texts are made.
        GameLocalization.SetLanguage(language);
        character.isHighscoring = record;
        // The parameter named player is the expected text and hides the inherited player, hence
        // the this.
        this.player.score = 1234;
        game.challengerScore = 12345;
        hud.ResetScore();
        scene.dataManager.SetCandy(20000);
        Assert.Equal(player, hud.playerScore!.text);
        Assert.Equal(rivalText, hud.challengerScore!.text);
        Assert.Equal(candy, hud.menuCoin.baCandy!.text);
    }

    [Fact]
    public void The_home_play_button_unlocks_movement_and_enters_playing()
    {
        game.state = Game.States.Home;
        // Locked beforehand, so that the unlock seen after the click can only come from the
        // button.
        player.movementLocked = true;
        var home = new SceneObject("MenuHome", typeof(MenuHome)).GetComponent<MenuHome>()!;
        // The button is assigned before the step, so the menu already has it when its first frame
        // runs.
        home.bPlay = ButtonOn("Play", home.sceneObject);
        Step();
        Click(home.bPlay);
        Assert.False(player.movementLocked);
        Assert.Equal(Game.States.Playing, game.state);
    }
}
