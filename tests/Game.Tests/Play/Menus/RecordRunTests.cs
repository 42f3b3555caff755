/*
 * Tests for starting, refusing, leaving and finishing a record run from the records screen. A run
 * begins with Play on a row, StartMinigame or, for a cartridge not owned, StartTrial; an
 * interstitial may hold it back, and the console must come up before the game is plugged. The game
 * can move on during either wait, so the tests change its state in between and check that nothing
 * starts late or stays behind.
 */
namespace Orvane.Tests.Records;

public sealed class RecordRunTests : RecordsTest
{
    public RecordRunTests()
    {
        Own(0, 2);
        // Game 2 can be played for a record, game 0 is owned but locked, and any other game is not
        // owned: the three cases the tests draw on.
        Data.UnlockMinigameHighscore(2);
        records.Display();
    }

    private void PressPlay(int id) => Row(id).bPlay!.onClick.Invoke();

    [Fact]
    public void Play_on_an_unlocked_row_starts_a_record_run_when_the_interstitial_closes()
    {
        ads.showInterstitials = true;
        PressPlay(2);
        Assert.Single(ads.interstitials);
        // While the interstitial is open nothing has begun: no run, and the records screen is
        // still up.
        Assert.False(character.isHighscoring);
        Assert.True(records.sceneObject.activeSelf);

        ads.CloseInterstitial();
        Assert.True(character.isHighscoring);
        Assert.False(player.IsControllable);
        Assert.Equal(new[] { true }, hud.exploringControlsHidden);
        Assert.Equal(1, sound.Count(MenuHighscore.SelectSound));
        Assert.False(records.sceneObject.activeSelf);
        // The console came up (at once: the fixture's avatar has no hands to tween), then the game was plugged.
        Assert.Equal(2, character.currentGameNum);
        Assert.Equal(2, game.miniGame!.id);
    }

    [Theory]
    [InlineData("left exploring")]
    [InlineData("duel round")]
    [InlineData("cartridge duel")]
    [InlineData("second press")]
    public void A_run_asked_before_an_interstitial_does_not_start_when_the_game_moved_on_meanwhile(string meanwhile)
    {
        ads.showInterstitials = true;
        PressPlay(2);
        switch (meanwhile)
        {
            // Each case makes the waiting request stale in its own way before the interstitial
            // closes.
            case "left exploring": game.state = Game.States.Home; break;
            case "duel round": StartDuel(0); break;
            case "cartridge duel":
                character._challengerTargeted = rival;
                CartridgeDuel.For(character).Begin();
                Assert.True(CartridgeDuel.For(character).Active);
                break;
            case "second press":
                // Two requests are now waiting. Closing the first starts the run, so the second
                // has to find it under way and do nothing.
                PressPlay(2);
                ads.interstitials[0]!(); // the first closes and starts the run
                break;
        }
        // Taken after the switch, because some cases already have a run or a game by now; the late
        // close must leave exactly that unchanged.
        bool highscoringBefore = character.isHighscoring;
        var miniBefore = game.miniGame;
        int plugs = sound.Count("CardGame");

        ads.CloseInterstitial();
        Assert.Equal(highscoringBefore, character.isHighscoring);
        Assert.Same(miniBefore, game.miniGame);
        Assert.Equal(plugs, sound.Count("CardGame"));
        if (meanwhile == "cartridge duel") CartridgeDuel.For(character).End();
    }

    [Theory]
    [InlineData(5, false)] // not owned
    [InlineData(0, false)] // owned, record mode locked
    [InlineData(2, true)]
    public void StartMinigame_needs_an_owned_game_with_record_mode_unlocked(int id, bool starts)
    {
        // Called directly, without a row or an interstitial, so the method itself has to refuse.
        records.StartMinigame(id);
        Assert.Equal(starts, character.isHighscoring);
        Assert.Equal(starts, game.miniGame is not null);
    }

    [Fact]
    public void A_trial_of_a_cartridge_not_owned_plays_it_once_and_drops_the_copy_when_plugged()
    {
        Assert.True(records.StartTrial(4));
        Assert.True(character.isHighscoring);
        Assert.Equal(4, game.miniGame!.id);
        // The trial needs a copy only until the game is plugged; after that the saved list is back
        // to 0 and 2 while the game plays on.
        Assert.False(Data.HasGame(4));
        Assert.Equal(new[] { 0, 2 }, Data.GetGames());
    }

    [Theory]
    [InlineData("home")]
    [InlineData("duel round")]
    [InlineData("owned game")]
    public void A_refused_trial_returns_false_and_adds_no_trial_copy(string situation)
    {
        int id = 4;
        switch (situation)
        {
            case "home": game.state = Game.States.Home; break;
            case "duel round": StartDuel(0); break;
            // Game 2 could start a normal run, so owning it is the only reason for this refusal.
            case "owned game": id = 2; break;
        }
        // Read after the situation is set up, since the duel case has already plugged a game.
        var before = Data.GetGames();
        var miniBefore = game.miniGame;
        Assert.False(records.StartTrial(id));
        Assert.Equal(before, Data.GetGames());
        Assert.False(Data.IsGameTested(id));
        Assert.Same(miniBefore, game.miniGame);
    }

    [Fact]
    public void The_end_of_a_record_run_shows_the_records_screen_again_with_the_new_best()
    {
        records.StartMinigame(2);
        player.StartHighscore();
        // No best was saved for game 2, so nine points become the new one.
        for (int i = 0; i < 9; i++) player.AddPoint();
        player.StopHighscore();
        Banner.view!.victoryButton!.onClick.Invoke();
        Assert.True(records.sceneObject.activeSelf);
        Assert.Equal("Best: 9", Row(2).tState!.text);
        Assert.False(character.isHighscoring);
        // Exploring again: a new run may start.
        Assert.True(MenuHighscore.CanStartSession());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_left_while_the_console_comes_up_is_undone_and_plugs_nothing(bool trial)
    {
        // Without hands the console is up at once and the game would be plugged before the test
        // could leave.
        character._hand = new SceneObject("Hands", character.transform); // the console now takes half a second
        if (trial) Assert.True(records.StartTrial(4));
        else records.StartMinigame(2);
        Assert.True(character.isHighscoring);
        game.state = Game.States.Home;
        // Goes past the half second the console needs, so a plug still pending would have happened
        // by now.
        StepSeconds(0.7f);
        Assert.Null(game.miniGame);
        Assert.False(character.isHighscoring);
        Assert.True(player.IsControllable);
        // The controls are hidden once at the start and shown once when the run is undone.
        Assert.Equal(new[] { true, false }, hud.exploringControlsHidden);
        Assert.Equal(new[] { 0, 2 }, Data.GetGames()); // the trial copy went with the run
        Assert.False(Data.IsGameTested(4));

        // Back in the playing state a session may start again, so the abandoned run left nothing
        // that blocks the next.
        game.state = Game.States.Playing;
        Assert.True(MenuHighscore.CanStartSession());
    }
}
