/*
 * Tests a round from plugging a cartridge to its result, and which object in front of the avatar
 * can be targeted. PlugCart loads an inactive copy of the game's template, then tutorial and
 * insertion follow in an order that depends on how the cartridge arrived, and the countdown leads
 * to Challenging. Points, LooseBattle or StopHighscore end the round, and StopChallenging clears
 * it away. The fixtures share the character, player, hud and rival of PlayTest, and TestSlot lets
 * a test decide when an insertion ends.
 */
using Handheld.Engine.UI;
namespace Orvane.Tests.Play;

/// <summary>A cartridge slot whose drawn insertion the tests control; insertions end when the test says so.</summary>
internal sealed class TestSlot : PlugCart
{
    public bool drawn;
    public readonly List<int> insertions = new();

    public override bool HasDrawnInsertion => drawn;

    /// <summary>
    /// Records the game and starts no real insertion, so nothing finishes until the test calls
    /// OnCartridgeInserted. Clearing drawn makes the flag good for one insertion; a test sets it
    /// again for another.
    /// </summary>
    public override void InitCart(int id)
    {
        drawn = false;
        insertions.Add(id);
    }
}

public sealed class RoundFlowTests : PlayTest
{
    private readonly TestSlot slot;

    /// <summary>
    /// Intervals of 100 seconds keep the rival from scoring during these tests, and the 3 is the
    /// score that wins a duel. That is why three AddPoint calls end a round below.
    /// </summary>
    public RoundFlowTests()
    {
        Template(4, 100f, 100f, 3);
        Template(9, 100f, 100f, 3);
        // The character's slot is replaced by one whose insertion the test completes.
        EngineObject.DestroyImmediate(character.sceneObject.GetComponent<PlugCart>());
        slot = character.sceneObject.AddComponent<TestSlot>();
        character._plugCart = slot;
        var popup = new SceneObject("Popup", hud.transform, typeof(MenuPopup));
        hud.menuPopup = popup.GetComponent<MenuPopup>();
        // A new object is active, and the tests read activeSelf as "the tutorial is shown", so the
        // popup has to start hidden.
        popup.SetActive(false);
    }

    private MenuPopup Popup => hud.menuPopup!;

    /// <summary>
    /// With a drawn insertion the order is insertion, tutorial, countdown. Accepting the card must
    /// not insert again, so the list still holds one 4 at the end.
    /// </summary>
    [Fact]
    public void A_drawn_cartridge_shows_the_tutorial_after_its_insertion()
    {
        character._challengerTargeted = rival;
        slot.drawn = true;
        character.PlugCart(4);
        Assert.Equal(new[] { 4 }, slot.insertions);
        Assert.False(Popup.sceneObject.activeSelf);
        character.OnCartridgeInserted();
        Assert.True(Popup.sceneObject.activeSelf);
        Assert.Equal(4, Popup.miniGameId);
        Assert.Equal(0, hud.countdowns);
        character.AcceptMiniGameTutorial(4);
        Assert.Equal(1, hud.countdowns);
        Assert.Equal(new[] { 4 }, slot.insertions);
    }

    /// <summary>
    /// Here the order is tutorial, insertion, countdown. Acceptance starts the insertion, and the
    /// countdown waits for OnCartridgeInserted.
    /// </summary>
    [Fact]
    public void Other_rounds_show_the_tutorial_first_and_insert_on_acceptance()
    {
        character.isHighscoring = true;
        character.PlugCart(4);
        Assert.True(Popup.sceneObject.activeSelf);
        Assert.Empty(slot.insertions);
        character.AcceptMiniGameTutorial(4);
        Assert.Equal(new[] { 4 }, slot.insertions);
        Assert.Equal(0, hud.countdowns);
        character.OnCartridgeInserted();
        Assert.Equal(1, hud.countdowns);
    }

    [Fact]
    public void Lowering_the_console_drops_a_pending_tutorial_hand_off()
    {
        character._challengerTargeted = rival;
        slot.drawn = true;
        character.PlugCart(4);
        character.OnCartridgeInserted();
        // Hiding the console forgets that game 4 is already inserted. The acceptance that follows
        // is handled like one for a fresh cartridge, which explains the second 4 in the list.
        character.HideController(true, null);
        character.AcceptMiniGameTutorial(4); // starts a new insertion instead of the countdown
        Assert.Equal(0, hud.countdowns);
        Assert.Equal(new[] { 4, 4 }, slot.insertions);
    }

    [Fact]
    public void A_card_for_another_game_does_not_start_the_countdown()
    {
        character._challengerTargeted = rival;
        slot.drawn = true;
        character.PlugCart(4);
        character.OnCartridgeInserted();
        // The hand-off is tied to the inserted game: 4 is waiting, so accepting 9 must not start
        // its countdown.
        character.AcceptMiniGameTutorial(9);
        Assert.Equal(0, hud.countdowns);
    }

    /// <summary>
    /// The version goes up by one for each loaded template, so a caller that remembers the number
    /// can tell that the round has changed.
    /// </summary>
    [Fact]
    public void Loading_a_template_raises_the_round_version_and_replaces_the_copy()
    {
        character.PlugCart(4);
        var first = game.miniGame!;
        int version = character.consoleRoundVersion;
        Assert.False(first.sceneObject.activeSelf); // the copy waits, inactive, for the round
        Assert.Same(game.map!.miniGamePos, first.transform.parent);
        character.PlugCart(9);
        Assert.Equal(version + 1, character.consoleRoundVersion);
        Assert.Equal(9, character.currentGameNum);
        Assert.Equal(9, game.miniGame!.id);
        // The replaced copy is destroyed at the end of a frame, so one step has to pass. An engine
        // object converts to false once it is destroyed, although the C# reference is not null.
        Step();
        Assert.False(first);
    }

    /// <summary>
    /// Plugging takes the trial copy away unless a cartridge duel has begun. IsGameTested stays
    /// true in both rows, so having tried a game is remembered apart from owning it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_trial_copy_is_used_up_when_plugged_outside_a_cartridge_duel(bool duelActive, bool stillOwned)
    {
        var data = scene.dataManager;
        data.AddGames(9, testGame: true);
        if (duelActive)
        {
            character._challengerTargeted = rival;
            CartridgeDuel.For(character).Begin();
        }
        character.PlugCart(9);
        Assert.Equal(stillOwned, data.HasGame(9));
        Assert.True(data.IsGameTested(9));
    }

    [Fact]
    public void A_duel_start_opens_the_bookkeeping_once()
    {
        rival.rank = 3;
        StartDuel(4);
        Assert.True(character.isPlaying);
        Assert.Same(rival, character.challengerFought);
        Assert.Equal(3, character.analyticsDuelRank);
        // Duel counters form a block with one entry per rank, so a rival of rank 3 counts at
        // DuelStartedFirstRank + 3.
        Assert.Equal(1, Counted(CustomEvents.DuelStartedFirstRank + 3));
        Assert.NotNull(character.friendshipAttempt);
        Assert.True(Hub.HasGameStarted);
        Assert.False(player.consolebuttonLocked);
        Assert.True(player.movementLocked);
        Assert.False(player.IsControllable);
        Assert.True(game.miniGame!.sceneObject.activeSelf);

        // isPlaying guards the start; without it a repeated call would count the duel twice.
        character.Challenging(); // a second start while playing does nothing
        Assert.Equal(1, Counted(CustomEvents.DuelStartedFirstRank + 3));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(6, true)]
    public void A_win_counts_once_advances_the_level_and_opens_record_mode_from_rank_two(int rank, bool recordMode)
    {
        rival.rank = rank;
        var data = scene.dataManager;
        StartDuel(4);
        // The template's winning score is 3, so the third point ends the round without a direct
        // call to WinBattle.
        for (int i = 0; i < 3; i++) player.AddPoint();
        Assert.False(character.isPlaying);
        Assert.Equal(2, data.GetLevel());
        Assert.Equal(1, data.GetChallenge()); // the challenge rises when the result closes
        Assert.Equal(recordMode, data.IskMinigameHighscoreUnlocked(4));
        Assert.Equal(1, Counted(CustomEvents.DuelWonFirstRank + rank));
        Assert.Equal(1, Counted(CustomEvents.FirstMiniGameVictory));
        Assert.Null(character.friendshipAttempt);
        Assert.True(rival.isDefeat);
        Assert.False(Hub.HasGameStarted);
        Assert.False(game.miniGame!.sceneObject.activeSelf);
        Assert.True(player.consolebuttonLocked);

        // The first result clears isPlaying, and a later result is then ignored. Without that
        // order one round could count as both won and lost.
        character.LooseBattle(); // the rival's win in the same moment finds the round over
        Assert.Equal(0, Counted(CustomEvents.DuelLostFirstRank + rank));
    }

    [Fact]
    public void A_loss_counts_once_and_leaves_the_level()
    {
        rival.rank = 4;
        StartDuel(4);
        // The second loss and the win arrive after the round is over, so one counter, one sound
        // and no level change remain.
        character.LooseBattle();
        character.LooseBattle();
        character.WinBattle();
        Assert.Equal(1, Counted(CustomEvents.DuelLostFirstRank + 4));
        Assert.Equal(0, Counted(CustomEvents.DuelWonFirstRank + 4));
        Assert.Equal(1, scene.dataManager.GetLevel());
        Assert.Equal(1, sound.Count("8bit_Lose"));
        Assert.Equal(0, sound.Count("8bit_Win"));
    }

    /// <summary>
    /// Rank 9 lies outside the counted ranks, and adding it to a counter's base would reach past
    /// the block of that counter. The win still raises the level, but the first-victory event is
    /// skipped as well.
    /// </summary>
    [Fact]
    public void A_rival_outside_the_ranks_plays_without_duel_analytics()
    {
        rival.rank = 9;
        StartDuel(4);
        for (int i = 0; i < 3; i++) player.AddPoint();
        Assert.Equal(2, scene.dataManager.GetLevel());
        Assert.Equal(0, Counted(CustomEvents.FirstMiniGameVictory));
        for (int k = 0; k < CustomEvents.RankCount; k++)
        {
            Assert.Equal(0, Counted(CustomEvents.DuelStartedFirstRank + k));
            Assert.Equal(0, Counted(CustomEvents.DuelWonFirstRank + k));
        }
    }

    /// <summary>
    /// A best of -1 stands for no stored score. A tie such as 5 against 5 keeps the value and is
    /// not counted as a new record; 3 against 5 is.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 5)]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 5)]
    [InlineData(8, 5, 8)]
    public void A_record_result_stores_a_better_score_at_once(int best, int score, int stored)
    {
        var data = scene.dataManager;
        if (best >= 0) data.SetHighscore(4, best);
        StartRecordRun(4);
        Assert.Equal(1, Counted(CustomEvents.HighscoreStarted));
        Assert.Equal(-1, character.analyticsDuelRank);
        for (int i = 0; i < score; i++) player.AddPoint();
        // Taken just before the stop, so the check measures what the result itself adds to the
        // counter.
        int newRecords = Counted(CustomEvents.NewHighscore);
        player.StopHighscore();
        player.StopHighscore(); // the timer after a fatal miss: one result
        Assert.False(character.isPlaying);
        Assert.Equal(stored, data.GetHighscore(4));
        Assert.Equal(best < score ? newRecords + 1 : newRecords, Counted(CustomEvents.NewHighscore));
        Assert.Equal(1, data.GetLevel());
        Assert.Null(character.friendshipAttempt);
    }

    /// <summary>
    /// The rival's score is hidden because a record run has no opponent. The timer depends on
    /// isTimeBased; the test sets no timeBeforeEnd, and the display then starts at 30.
    /// </summary>
    [Fact]
    public void A_record_run_hides_the_rivals_score_and_shows_the_timer_only_for_timed_games()
    {
        Template(7, 1f, 2f, 10, m => m.isTimeBased = true);
        StartRecordRun(4);
        Assert.False(hud.enemyScore!.activeSelf);
        Assert.False(hud.timerContainer!.activeSelf);
        player.StopHighscore();
        StartRecordRun(7);
        Assert.True(hud.timerContainer.activeSelf);
        Assert.Equal(30f, hud.lastTimer);
    }

    [Fact]
    public void Ending_a_round_destroys_the_copy_and_counts_the_challenge()
    {
        StartDuel(4);
        var copy = game.miniGame!;
        character.LooseBattle();
        // The result alone leaves the copy in place, as LooseBattle only ends the play.
        // StopChallenging drops the copy, resets both scores, raises the challenge from 1 to 2 and
        // gives movement back.
        character.StopChallenging();
        Assert.Null(game.miniGame);
        Assert.Equal(2, scene.dataManager.GetChallenge());
        Assert.Equal(0, player.score);
        Assert.Equal(0, game.challengerScore);
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.True(player.consolebuttonLocked);
        // The field is null at once, but the object itself goes at the end of the frame.
        Step();
        Assert.False(copy);
    }

    /// <summary>
    /// The number is read after the "MiniGame" prefix and a "(Clone)" ending is ignored. 0 is a
    /// real game number, not a sign of failure.
    /// </summary>
    [Theory]
    [InlineData("MiniGame12", 12)]
    [InlineData("MiniGame12(Clone)", 12)]
    [InlineData("MiniGame0", 0)]
    public void Template_names_give_their_number(string name, int number) =>
        Assert.Equal(number, Character.TemplateNumber(name));
}

public sealed class TargetingTests : PlayTest
{
    private readonly Challenger target;

    public TargetingTests()
    {
        Template(4, 100f, 100f, 3);
        hud.bFight = new SceneObject("Fight", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>();
        hud.bCollectible = new SceneObject("Collect", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>();
        hud.bCollectibleReward = new SceneObject("CollectReward", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>();
        // The avatar has a body of its own around the ray's origin.
        var body = character.sceneObject.AddComponent<Handheld.Engine.Physics.BoxCollider>();
        // The box encloses the point the ray starts from, so aiming has to pass over the avatar's
        // own collider or it would find nothing else.
        body.size = new Vector3(1f, 2f, 1f);
        body.center = new Vector3(0f, 1f, 0f);
        target = Solid<Challenger>("Rival", new Vector3(0, 1, 6));
    }

    /// <summary>
    /// The box is 2 high and centred on the given point, so a height of 1 makes it stand on the
    /// ground. Its near face lies 0.5 before the given z, for example at 5.5 for a rival at 6.
    /// </summary>
    private static T Solid<T>(string name, Vector3 at) where T : Component
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var box = o.AddComponent<Handheld.Engine.Physics.BoxCollider>();
        box.size = new Vector3(1f, 2f, 1f);
        return o.AddComponent<T>();
    }

    [Fact]
    public void A_rival_in_front_is_targeted_and_offered_to_fight()
    {
        Step(2);
        Assert.Same(target, character.challengerTargeted);
        Assert.True(hud.bFight!.sceneObject.activeSelf);
        Assert.False(hud.bCollectibleReward!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_wall_between_hides_the_rival()
    {
        // The wall stands at z 3, between the avatar and the rival at 6. It is neither a rival nor
        // a pickup, so the first solid hit ends the search without a target.
        Solid<BoxColliderHolder>("Wall", new Vector3(0, 1, 3));
        Step(2);
        Assert.Null(character.challengerTargeted);
        Assert.False(hud.bFight!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_defeated_or_distant_rival_is_not_targeted()
    {
        target.isDefeat = true;
        Step(2);
        Assert.Null(character.challengerTargeted);
        target.isDefeat = false;
        // At z 17 the rival is still straight ahead, so distance alone rules it out. The flag is
        // cleared first to keep the two reasons apart.
        target.transform.position = new Vector3(0, 1, 17);
        Step(2);
        Assert.Null(character.challengerTargeted);
    }

    [Fact]
    public void A_pickup_in_front_offers_the_reward_collect()
    {
        // Moved far to the side, so that the pickup is the only thing the ray can meet.
        target.transform.position = new Vector3(30, 1, 0);
        var pickup = Solid<AimedPickup>("Pickup", new Vector3(0, 1, 4));
        Step(2);
        Assert.Same(pickup, character.Collectable);
        Assert.True(hud.bCollectibleReward!.sceneObject.activeSelf);
        Assert.False(hud.bCollectibleReward.interactable); // no rewarded ad is ready
        Assert.False(hud.bFight!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_rival_of_a_round_stays_targeted_without_aim()
    {
        Step(2);
        StartDuel(4, target);
        // During a round the target is held, not searched for again; otherwise the rival would be
        // lost as soon as the aim left it. The fight button stays hidden because the fight is
        // already on.
        target.transform.position = new Vector3(30, 1, 0);
        Step(2);
        Assert.Same(target, character.challengerTargeted);
        Assert.False(hud.bFight!.sceneObject.activeSelf);
    }
}

/// <summary>A plain solid object.</summary>
internal sealed class BoxColliderHolder : Component { }

/// <summary>A pickup taken through the collect button.</summary>
internal sealed class AimedPickup : BaseCollectable
{
    /// <summary>
    /// Does nothing, because the tests check that the pickup is offered and not what taking it
    /// gives.
    /// </summary>
    public override void TakeIt() { }
}
