/*
 * Builds a club room inside a running game and checks the session's rules: who may enter, how the
 * phases follow each other, what counts as a point and what is given back at the end. ClubTest
 * prepares the game, the stored rivals, the room and its guest look, and StartRound takes a test
 * straight into play. The tests then call the room's methods and move simulated time on with Step
 * and StepSeconds. SalonRoom.Active is static and shared by all rooms, so it is cleared after each
 * test. Ads stay open until a test closes them, which lets it check the state in between.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using Orvane.Tests.Play;

namespace Orvane.Tests.Rivals.Club;

/// <summary>A club room in a game at play, with five beaten rivals on record and game 4 playable.</summary>
public abstract class ClubTest : PlayTest
{
    /// <summary>
    /// An instance of the type given to the constructor, so a derived fixture can put its own kind
    /// of room here.
    /// </summary>
    internal readonly SalonRoom room;
    /// <summary>
    /// Stands for any canvas outside the club: a session has to switch it off and back on.
    /// </summary>
    internal readonly Canvas otherCanvas;
    /// <summary>
    /// Added to the character by the fixture, so tests can see its constraints frozen and restored.
    /// </summary>
    internal readonly Rigidbody body;
    internal readonly Animator animator;

    protected ClubTest() : this(typeof(SalonRoom)) { }

    protected ClubTest(Type roomType)
    {
        // The template sets rival point times of 0.02 to 0.05 and a score to beat of 5, so five
        // points win or lose a round.
        Template(4, 0.02f, 0.05f, 5, WithCamera);
        for (int i = 0; i < SalonProgress.RequiredWins; i++)
        {
            // The first rival has rank 2 and the others rank 3, which lets tests tell by rank
            // alone whose invitation is in force.
            var beaten = NewRival("club-rival-" + i, rank: i == 0 ? 2 : 3);
            // Must match the key of the catalog entry below; without a visual for it the guest has
            // no look and the arrival is left out.
            beaten.GetComponent<SalonOpponent>()!.visualKey = "look";
            SalonProgress.Record(beaten, 4);
        }
        body = character.sceneObject.AddComponent<Rigidbody>();
        animator = character.sceneObject.AddComponent<Animator>();
        otherCanvas = new SceneObject("Other canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        var building = new SceneObject("Club");
        room = (SalonRoom)building.AddComponent(roomType)!;
        room.entrance = new SceneObject("Entrance", building.transform).transform;
        room.screenView = new SceneObject("ScreenView", building.transform).transform;
        room.facade = new SceneObject("Facade", building.transform);
        room.cartridgeSlot = new SceneObject("Slot", building.transform).transform;
        room.guestSeat = new SceneObject("Seat", building.transform).transform;
        room.cartridgeSlot.position = new Vector3(0f, 0f, 3f);
        SceneObject look;
        // Only the guest look is created in the template scope; the room and its parts are
        // ordinary scene objects.
        using (Runtime.BeginTemplate()) look = new SceneObject("Guest", typeof(Animator));
        room.catalog = new SalonCatalog { entries = [new SalonCatalog.Entry { key = "player" }, new SalonCatalog.Entry { key = "look", visual = look }] };
        Step();
    }

    /// <summary>
    /// Gives the hosted game the camera that a session needs; without one the session ends before
    /// the round can be played.
    /// </summary>
    internal static void WithCamera(MiniGame mini) => new SceneObject("Camera", mini.transform, typeof(Camera));

    /// <summary>
    /// Reads the stored list afresh on each call. Index i is the rival "club-rival-i", in the order
    /// of recording.
    /// </summary>
    internal SalonInvite Invite(int index = 0) => SalonProgress.Read()[index];

    /// <summary>Opens the club, invites the first rival and skips to the round.</summary>
    internal void StartRound(int index = 0)
    {
        // The index picks the stored rival, 0 being the one with rank 2. The 0.7 s outlast the
        // countdown, so the round has already run for a moment on return, and tests that measure
        // time must allow for it.
        room.OpenInvitations();
        room.SelectInvite(Invite(index));
        room.SkipIntro();
        StepSeconds(0.7f);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
    }

    /// <summary>
    /// The active room is static and would outlive the test; the next one could then be refused
    /// entry as if another session were running.
    /// </summary>
    public override void Dispose()
    {
        SalonRoom.Active = null;
        base.Dispose();
    }
}

public sealed class ClubSessionTests : ClubTest
{
    /// <summary>
    /// Each case breaks a single condition of entry and leaves the rest as the fixture made them,
    /// so a refusal can be traced to that condition.
    /// </summary>
    [Theory]
    [InlineData("game loaded")]
    [InlineData("at home")]
    [InlineData("not controllable")]
    [InlineData("locked")]
    [InlineData("another session")]
    public void Enter_is_refused_without_a_phase_or_an_event(string why)
    {
        switch (why)
        {
            case "game loaded": game.miniGame = new SceneObject("Loaded", typeof(MiniGame)).GetComponent<MiniGame>(); break;
            case "at home": game.state = Game.States.Home; break;
            case "not controllable": player.IsControllable = false; break;
            // An empty list means no beaten rivals, fewer than the required wins, so the entrance
            // is locked.
            case "locked": ADataManager.SetObject(SalonProgress.Key, new List<SalonInvite>()); break;
            // Here the other club stays active, which is why the last check is that this room is
            // not the active one rather than that none is.
            case "another session": SalonRoom.Active = new SceneObject("Other club", typeof(SalonRoom)).GetComponent<SalonRoom>(); break;
        }
        room.OpenInvitations();
        Assert.Equal(SalonRoom.Phase.Idle, room.CurrentPhase);
        Assert.Equal(0, Counted(CustomEvents.SalonOpened));
        Assert.NotSame(room, SalonRoom.Active);
    }

    /// <summary>
    /// Uses unusual values, such as a field of view of 47 and FreezeRotationY, so that only a true
    /// restore passes and not a reset to defaults.
    /// </summary>
    [Fact]
    public void Closing_the_picker_gives_everything_back_as_it_was()
    {
        var camera = scene.cam.ovCamera!;
        camera.transform.position = new Vector3(1f, 2f, 3f);
        camera.fieldOfView = 47f;
        player.score = 3;
        game.challengerScore = 2;
        body.constraints = RigidbodyConstraints.FreezeRotationY;
        var before = (player.IsControllable, player.movementLocked, player.canFight, player.consolebuttonLocked,
            character.isPlaying, character.isHighscoring, character.enabled, hud.sceneObject.activeSelf,
            character.controllerParent!.sceneObject.activeSelf, animator.enabled, otherCanvas.enabled);

        room.OpenInvitations();
        Assert.Same(room, SalonRoom.Active);
        Assert.Equal(SalonRoom.Phase.Choosing, room.CurrentPhase);
        Assert.False(player.IsControllable);
        Assert.False(otherCanvas.enabled);
        Assert.False(hud.sceneObject.activeSelf);
        Assert.False(room.facade!.activeSelf);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.constraints);
        // The first rival is highlighted as soon as the picker opens, so the invited rank is
        // already 2 before anything is chosen.
        Assert.Equal(2, SalonRoom.InvitedRank);
        Assert.False(SalonRoom.IsPlaying);

        room.CancelSession();
        Assert.Null(SalonRoom.Active);
        Assert.Equal(SalonRoom.Phase.Idle, room.CurrentPhase);
        Assert.Equal(before, (player.IsControllable, player.movementLocked, player.canFight, player.consolebuttonLocked,
            character.isPlaying, character.isHighscoring, character.enabled, hud.sceneObject.activeSelf,
            character.controllerParent!.sceneObject.activeSelf, animator.enabled, otherCanvas.enabled));
        Assert.Equal(new Vector3(1f, 2f, 3f), camera.transform.position);
        Assert.Equal(47f, camera.fieldOfView);
        Assert.Equal((3, 2), (player.score, game.challengerScore));
        Assert.Equal(RigidbodyConstraints.FreezeRotationY, body.constraints);
        Assert.True(room.facade.activeSelf);
        Assert.Equal(1, Counted(CustomEvents.SalonOpened));
        // Leaving from the picker is not an abandoned round; that event is counted when a round
        // under way is cancelled.
        Assert.Equal(0, Counted(CustomEvents.SalonAbandoned));
    }

    /// <summary>
    /// The second cancel must change nothing: one event, and the scores of 7 and 6 are given back
    /// just once. Cancelling from the pause also has to release the frozen time.
    /// </summary>
    [Fact]
    public void Cancelling_a_paused_round_abandons_it_once_and_gives_time_scores_and_the_game_back()
    {
        player.score = 7;
        game.challengerScore = 6;
        StartRound();
        var hosted = room.sessionGame!;
        var display = room.display!;
        Assert.Equal(SalonRoom.DisplayName, display.name);
        Assert.Same(hosted, game.miniGame);
        Assert.True(SalonRoom.IsPlaying);
        room.ShowPause();
        Assert.False(SalonRoom.IsPlaying);
        Assert.Equal(0f, Time.timeScale);
        room.CancelSession();
        room.CancelSession();
        Step();
        Assert.Equal(1, Counted(CustomEvents.SalonAbandoned));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(hosted);
        Assert.Null(game.miniGame);
        Assert.Null(room.display);
        Assert.Equal((7, 6), (player.score, game.challengerScore));
    }

    /// <summary>
    /// A freeze belongs to the object that asked for it, and time stands still as long as one
    /// holder is left. Releasing the other freeze may therefore not end the pause, and resuming may
    /// not need it.
    /// </summary>
    [Fact]
    public void The_pause_holds_its_own_freeze_so_another_one_keeps_its_time()
    {
        StartRound();
        var other = new object();
        Time.Freeze(other);
        room.ShowPause();
        Time.Unfreeze(other);
        Assert.Equal(0f, Time.timeScale); // still paused
        room.ResumeSession();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_rival_scores_first_after_three_seconds_of_play_then_every_tenth_at_rank_two()
    {
        StartRound();
        var hosted = room.sessionGame!;
        // The template's own times lie below the floors of 0.08 and 0.1, so the floors set the
        // pace measured further down.
        Assert.Equal((0.08f, 0.1f), (MathF.Max(hosted.minTime, 0.08f), MathF.Max(hosted.maxTime, 0.1f)));
        // The 5 s of pause are longer than the 3 s wait, so the rival would score here if paused
        // time were counted.
        room.ShowPause();
        StepSeconds(5f);
        room.ResumeSession();
        StepSeconds(2.7f); // the round already ran for the rest of the quick countdown's last step
        Assert.Equal(0, game.challengerScore);
        // The first point falls between 2.7 and 2.9 s after the pause, so the round had run for
        // about 0.1 to 0.3 s before it.
        StepSeconds(0.2f);
        Assert.Equal(1, game.challengerScore);
        var times = new List<float>();
        // Three more points bring the rival to 4, one short of the goal, so the round is still
        // live for all the samples. Steps of 0.002 s keep the timing error within the 0.003 s
        // allowed.
        for (int seen = game.challengerScore; times.Count < 3 && room.CurrentPhase == SalonRoom.Phase.Playing;)
        {
            Step(1, 0.002f);
            if (game.challengerScore != seen) { seen = game.challengerScore; times.Add(Time.time); }
        }
        Assert.Equal(3, times.Count);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.08f - 0.003f, 0.1f + 0.003f);
    }

    /// <summary>
    /// Tries the same call in the countdown, in the pause and in live play; just the last may raise
    /// the score.
    /// </summary>
    [Fact]
    public void Points_count_only_while_the_round_is_live()
    {
        room.OpenInvitations();
        room.SelectInvite(Invite());
        room.SkipIntro();
        player.AddPoint(); // countdown
        Assert.Equal(0, player.score);
        StepSeconds(0.7f);
        room.ShowPause();
        player.AddPoint();
        Assert.Equal(0, player.score);
        room.ResumeSession();
        player.AddPoint();
        Assert.Equal(1, player.score);
    }

    /// <summary>
    /// The second Replay comes while the ad is still open and must not ask for another. The result
    /// stays up until the ad closes, and only then does the new round begin, counted as a second
    /// start.
    /// </summary>
    [Fact]
    public void A_win_records_a_victory_and_one_interstitial_covers_a_double_replay()
    {
        StartRound();
        for (int i = 0; i < 5; i++) player.AddPoint();
        Assert.Equal(SalonRoom.Phase.Reaction, room.CurrentPhase);
        Assert.Equal(1, Counted(CustomEvents.SalonWon));
        Assert.Equal(1, sound.Count("8bit_Win"));
        ads.showInterstitials = true;
        room.Replay();
        room.Replay();
        Assert.Single(ads.interstitials);
        Assert.Equal(SalonRoom.Phase.Reaction, room.CurrentPhase);
        ads.CloseInterstitial();
        Assert.Equal(SalonRoom.Phase.Seating, room.CurrentPhase);
        StepSeconds(0.7f);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
        Assert.Equal(2, Counted(CustomEvents.SalonStarted));
    }

    /// <summary>
    /// In 4 s without a point from the player the rival reaches 5, since it needs 3 s and then at
    /// most four gaps of 0.1 s. The loss is the round's result, so leaving after it does not count
    /// as abandoned.
    /// </summary>
    [Fact]
    public void Exit_after_a_loss_shows_one_interstitial_then_ends_the_session()
    {
        StartRound();
        StepSeconds(4f); // the rival runs away with it
        Assert.Equal(SalonRoom.Phase.Reaction, room.CurrentPhase);
        Assert.Equal(1, Counted(CustomEvents.SalonLost));
        ads.showInterstitials = true;
        room.ExitAfterResult();
        Assert.Same(room, SalonRoom.Active);
        ads.CloseInterstitial();
        Assert.Null(SalonRoom.Active);
        Assert.True(player.IsControllable);
        Assert.Equal(0, Counted(CustomEvents.SalonAbandoned));
    }

    /// <summary>
    /// The ad closes only after the room has been cancelled and opened again. Its callback belongs
    /// to the first session, yet finds the room active, so a check for an active room alone could
    /// not tell the two apart.
    /// </summary>
    [Fact]
    public void A_late_interstitial_callback_after_a_cancel_does_nothing()
    {
        StartRound();
        room.Finish(true);
        ads.showInterstitials = true;
        room.ChangeRival();
        room.CancelSession();
        room.OpenInvitations();
        ads.CloseInterstitial();
        Assert.Equal(SalonRoom.Phase.Choosing, room.CurrentPhase);
    }

    /// <summary>
    /// Starts with the second rival, since the first is highlighted by default and would prove
    /// nothing. The room allows this change after a loss too, although the loss card shows only
    /// Dismiss.
    /// </summary>
    [Fact]
    public void Change_rival_goes_back_to_the_picker_with_the_same_rival_highlighted()
    {
        StartRound(1);
        room.Finish(false);
        room.ChangeRival();
        Assert.Equal(SalonRoom.Phase.Choosing, room.CurrentPhase);
        Assert.Equal("club-rival-1", room.selectedInvite!.identity);
        Assert.Null(room.sessionGame);
    }

    /// <summary>
    /// Brings the room to the given phase by the shortest way, then sends the game home. The
    /// comparisons with Playing rely on the enum's order, in which Reaction comes after Playing.
    /// </summary>
    [Theory]
    [InlineData(SalonRoom.Phase.Choosing)]
    [InlineData(SalonRoom.Phase.Arrival)]
    [InlineData(SalonRoom.Phase.Inserting)]
    [InlineData(SalonRoom.Phase.Seating)]
    [InlineData(SalonRoom.Phase.Playing)]
    [InlineData(SalonRoom.Phase.Reaction)]
    public void Going_home_in_any_phase_ends_the_session_next_frame(SalonRoom.Phase phase)
    {
        room.OpenInvitations();
        if (phase != SalonRoom.Phase.Choosing) room.SelectInvite(Invite());
        // Inserting is part of the arrival and SkipIntro would jump over it, so it is reached by
        // stepping frame by frame, for at most 5 s.
        if (phase == SalonRoom.Phase.Inserting)
            for (float t = 0f; room.CurrentPhase != phase && t < 5f; t += Frame) Step();
        if (phase == SalonRoom.Phase.Seating || phase >= SalonRoom.Phase.Playing) room.SkipIntro();
        if (phase >= SalonRoom.Phase.Playing) StepSeconds(0.7f);
        if (phase == SalonRoom.Phase.Reaction) room.Finish(true);
        Assert.Equal(phase, room.CurrentPhase);
        game.state = Game.States.Home;
        Step();
        Assert.Null(SalonRoom.Active);
        Assert.Equal(SalonRoom.Phase.Idle, room.CurrentPhase);
        Assert.Null(room.guest);
        Assert.Null(room.cartridge);
        Assert.Null(room.sessionGame);
        Step();
        Assert.Equal(SalonRoom.Phase.Idle, room.CurrentPhase); // no routine of the session runs on
    }

    /// <summary>
    /// A full-screen ad can itself send the app to the background, so a pause during a result ad
    /// must leave the session alone until the ad closes. During an arrival the same call ends it at
    /// once, without a frame.
    /// </summary>
    [Fact]
    public void The_background_ends_an_arrival_but_not_a_result_ad()
    {
        room.OpenInvitations();
        room.SelectInvite(Invite());
        room.OnApplicationPause(true);
        Assert.Null(SalonRoom.Active);

        StartRound();
        room.Finish(true);
        ads.showInterstitials = true;
        room.ExitAfterResult();
        room.OnApplicationPause(true);
        Assert.Same(room, SalonRoom.Active);
        ads.CloseInterstitial();
        Assert.Null(SalonRoom.Active);
    }

    /// <summary>
    /// At rank 3 the template's 0.02 becomes 0.02 / 1.5 * 1.1, about 0.0147. This is the stored
    /// value, before the floor of 0.08 applies.
    /// </summary>
    [Fact]
    public void The_invited_rank_is_the_chosen_rival_and_scales_the_round()
    {
        StartRound(1); // rank 3
        Assert.Equal(3, SalonRoom.InvitedRank);
        Assert.Equal(0.02f / 1.5f * 1.1f, room.sessionGame!.minTime, 4);
    }

    /// <summary>
    /// Registers game 4 again without WithCamera, replacing the fixture's template, so the fault
    /// shows up only when the session tries to host the game.
    /// </summary>
    [Fact]
    public void A_game_without_a_camera_ends_the_session_and_restores_the_player()
    {
        Template(4, 0.02f, 0.05f, 5);
        ExpectErrors();
        room.OpenInvitations();
        room.SelectInvite(Invite());
        room.SkipIntro();
        StepSeconds(0.7f);
        Assert.Null(SalonRoom.Active);
        Assert.Null(game.miniGame);
        Assert.True(player.IsControllable);
        Assert.True(otherCanvas.enabled);
    }

    /// <summary>
    /// Guarded catches the exception, returns false and closes the session itself; the test makes
    /// no call to cancel.
    /// </summary>
    [Fact]
    public void A_failing_view_step_ends_the_session_instead_of_freezing_the_player()
    {
        ExpectErrors();
        room.OpenInvitations();
        Assert.False(room.Guarded(() => throw new InvalidOperationException("Missing authored club view: CasualClubIntroView"), "build the intro view"));
        Assert.Null(SalonRoom.Active);
        Assert.True(player.IsControllable);
        Assert.True(otherCanvas.enabled);
    }

    /// <summary>
    /// With an empty catalog there is no guest to walk in, so SelectInvite goes directly to
    /// Seating. SkipIntro is not called here, and 0.6 s of countdown lead into the round.
    /// </summary>
    [Fact]
    public void A_guest_look_without_a_visual_starts_as_the_quick_start()
    {
        room.catalog = new SalonCatalog();
        room.OpenInvitations();
        room.SelectInvite(Invite());
        Assert.Null(room.guest);
        Assert.Equal(SalonRoom.Phase.Seating, room.CurrentPhase);
        StepSeconds(0.6f);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
    }
}
