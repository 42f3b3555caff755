/*
 * Follows the screen's texture, uv rectangle and material while a cartridge is plugged, powered
 * on, played and ended. The character's PlugCart puts up the ready frame, AcceptMiniGameTutorial,
 * Challenging or StartHighscore leads on into play, and EndConsoleGameplay leaves the final frame.
 * Tests of the preview and the power-on also call the port directly. Tests of the score strip run
 * a Step after changing the round, because the strip takes up its state as frames pass. The
 * constructor registers both cartridges before a test can plug one.
 */
using Handheld.Engine.Rendering;
using Rect = Handheld.Engine.Mathematics.Rect;

namespace Orvane.Tests.Consoles;

/// <summary>The console screen through a round: ready frame, power-on, final frame, and the score strip.</summary>
public class ConsoleScreenTests : ConsoleTest
{
    private const int Number = 8;
    private const int Timed = 9;

    public ConsoleScreenTests()
    {
        // This camera has no target texture, so the ready frame of this cartridge comes out at the
        // fallback size of 512 x 512.
        Template(Number, 1000f, 1000f, 30, m => new SceneObject("Camera", m.transform, typeof(Camera)));
        Template(Timed, 1000f, 1000f, 30, m =>
        {
            m.isTimeBased = true;
            var cam = new SceneObject("Camera", m.transform, typeof(Camera)).GetComponent<Camera>()!;
            // The size differs from the 512 x 512 fallback, so a ready frame of 300 x 200 must
            // have taken it from this camera.
            cam.targetTexture = new RenderTexture(300, 200, 16) { filterMode = FilterMode.Point };
        });
    }

    /// <summary>
    /// The search includes inactive objects, so the strip is found even while it is hidden.
    /// </summary>
    private ConsoleScreenHUD Strip => Model.GetComponentInChildren<ConsoleScreenHUD>(true)!;

    [Fact]
    public void Loading_a_game_shows_its_ready_frame_and_the_insertion_brings_the_framebuffer_back()
    {
        // Held so that the same object can be recognised later: the insertion must put this
        // texture back, not an equal one.
        var framebuffer = Port.consoleFramebuffer;
        Assert.NotNull(framebuffer);
        character.PlugCart(Number);
        Assert.True(Port.previewVisible);
        Assert.Same(Port.previewFrame, Port.screen!.texture);
        Assert.Equal(PlugCart.ReadyFrameName, Port.previewFrame!.name);
        Assert.Equal((512, 512), (Port.previewFrame.width, Port.previewFrame.height));
        Assert.False(character.screenOverlay!.activeSelf);
        character.AcceptMiniGameTutorial(Number);
        Assert.False(Port.previewVisible);
        Assert.Same(framebuffer, Port.screen.texture);
        Assert.True(character.screenOverlay.activeSelf);
    }

    [Fact]
    public void The_ready_frame_takes_the_camera_target_size_and_filter_and_leaves_the_camera_as_it_was()
    {
        character.PlugCart(Timed);
        var frame = Port.previewFrame!;
        Assert.Equal((300, 200), (frame.width, frame.height));
        Assert.Equal(FilterMode.Point, frame.filterMode);
        var cam = game.miniGame!.GetComponentInChildren<Camera>(true)!;
        Assert.Equal(300, cam.targetTexture!.width);
        // The ready frame is a texture of its own, and making it must not leave the camera drawing
        // into it.
        Assert.NotSame(frame, cam.targetTexture);
    }

    [Fact]
    public void Showing_the_preview_twice_keeps_what_was_remembered_the_first_time()
    {
        var framebuffer = Port.screen!.texture;
        character.PlugCart(Number);
        // PlugCart has already put up the preview. If this second call remembered the texture now
        // on the screen, it would store the ready frame, and HidePreview could not bring the
        // framebuffer back.
        Port.ShowPreview();
        Assert.Same(framebuffer, Port.gameplayTexture);
        Port.HidePreview();
        Assert.Same(framebuffer, Port.screen.texture);
    }

    [Fact]
    public void CartPlug_during_a_power_on_does_nothing_and_without_a_preview_calls_at_once()
    {
        int ready = 0;
        // No preview is up, so there is nothing to power on and the callback runs inside the call.
        Port.CartPlug(() => ready++);
        Assert.Equal(1, ready);
        character.PlugCart(Number);
        Port.CartPlug(() => ready++);
        Assert.True(Port.IsPoweringOn);
        var material = Port.screen!.material!;
        Assert.Equal(PlugCart.PowerOnMaterialName, material.name);
        // Adds 10 so that a callback slipping through would show: ready must go from 1 to 2, by
        // the earlier call alone.
        Port.CartPlug(() => ready += 10);
        StepSeconds(0.35f);
        Assert.Equal(2, ready);
        Assert.NotSame(material, Port.screen.material);
        Assert.Equal(1, sound.Count("UI_ButtonPop"));
    }

    [Fact]
    public void The_power_on_completes_while_the_game_is_paused()
    {
        int ready = 0;
        character.PlugCart(Number);
        Port.CartPlug(() => ready++);
        // With the game clock at zero the callback can only come if the power-on runs on unscaled
        // time. The scale is static and goes back to 1 before the assertion, so a failure does not
        // leave it at zero.
        Time.timeScale = 0f;
        StepSeconds(0.35f);
        Time.timeScale = 1f;
        Assert.Equal(1, ready);
    }

    [Fact]
    public void The_final_frame_stays_until_the_next_hide_which_returns_the_console_framebuffer_with_its_own_uv()
    {
        var framebuffer = Port.screen!.texture;
        Port.consoleUv = new Rect(0f, 0f, 1f, 1f);
        character.PlugCart(Number);
        character.Challenging();
        // Two different rectangles tell the stages apart: the final frame keeps the one play was
        // using, and hiding it applies consoleUv.
        Port.screen.uvRect = new Rect(0.1f, 0.1f, 0.5f, 0.5f);
        character.EndConsoleGameplay();
        Assert.True(Port.previewVisible);
        Assert.Equal(PlugCart.FinalFrameName, Port.screen.texture!.name);
        Assert.Equal(new Rect(0.1f, 0.1f, 0.5f, 0.5f), Port.screen.uvRect);
        Port.HidePreview();
        Assert.Same(framebuffer, Port.screen.texture);
        Assert.Equal(new Rect(0f, 0f, 1f, 1f), Port.screen.uvRect);
    }

    [Fact]
    public void The_strip_shows_once_the_round_plays_and_pulses_only_when_the_score_grows()
    {
        var strip = Strip;
        character.PlugCart(Number);
        Step();
        // Plugging the cartridge is not enough: the strip stays transparent until Challenging
        // starts the round.
        Assert.Equal(0f, strip.visibility!.alpha);
        character.Challenging();
        Step();
        Assert.Equal(1f, strip.visibility.alpha);
        Assert.Same(strip, ConsoleScreenHUD.current);
        Assert.True(ConsoleScreenHUD.IsPresentingGame(game.miniGame));
        Assert.Equal("0", strip.playerScore!.text);
        Assert.Equal("30", strip.objectiveValue!.text);
        Assert.Equal("UI.ObjectiveLabel", strip.objective!.key);
        // A score shown for the first time does not pulse.
        Assert.Equal(0f, strip.pulseRemaining);
        player.AddPoint();
        Step();
        Assert.Equal("1", strip.playerScore.text);
        Assert.True(strip.pulseRemaining > 0f);
        // The pulse must be over within 0.3 seconds and leave the text at scale one, or the score
        // would stay resized.
        StepSeconds(0.3f);
        Assert.Equal(0f, strip.pulseRemaining);
        Assert.Equal(Vector3.One, strip.playerScore.transform.localScale);
        game.AddChallengerPoint(2);
        Step();
        Assert.Equal("2", strip.rivalScore!.text);
    }

    [Fact]
    public void The_strip_groups_its_numbers_like_the_hud_in_the_language_of_the_player()
    {
        // German groups thousands with a dot, so 1234 reads 1.234. The language is set before the
        // strip writes its first numbers.
        GameLocalization.SetLanguage("DE");
        var strip = Strip;
        character.PlugCart(Number);
        character.Challenging();
        game.miniGame!.scoreToBeat = 2500;
        player.score = 1234;
        game.AddChallengerPoint(12345);
        Step();
        Assert.Equal("1.234", strip.playerScore!.text);
        Assert.Equal("12.345", strip.rivalScore!.text);
        Assert.Equal("2.500", strip.objectiveValue!.text);
        // Comparing with the text AlbumDuelPresentation makes keeps the two displays from drifting
        // apart.
        Assert.Equal(AlbumDuelPresentation.Score(1234, 0, null, true), strip.playerScore.text);
    }

    [Fact]
    public void In_record_mode_the_strip_shows_the_records_label_the_best_and_the_timer()
    {
        var strip = Strip;
        // Record mode is set up before the cartridge goes in, with no rival targeted. The timed
        // cartridge is used because the timer group is checked too.
        character.isHighscoring = true;
        character._challengerTargeted = null;
        character.PlugCart(Timed);
        player.StartHighscore();
        Step();
        Assert.Equal("UI.Records", strip.objective!.key);
        Assert.Equal("", strip.objectiveValue!.text);
        Assert.False(strip.rivalGroup!.activeSelf);
        Assert.True(strip.bestGroup!.activeSelf);
        Assert.True(strip.timerGroup!.activeSelf);
        Assert.Equal("Album.Best", strip.best!.key);
        Assert.Equal(0, strip.lastBest);
    }

    /// <summary>
    /// One condition alone still gives the plain key: a rival without a SalonOpponent in a started
    /// round, or one with it before the round starts.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_rival_is_named_by_UI_Rival_until_a_friendship_is_known(bool clubIdentity, bool roundStarted)
    {
        var r = NewRival("map0-rival-07", 1);
        // Removed immediately, so the component is already gone when the key is asked for below.
        if (!clubIdentity) EngineObject.DestroyImmediate(r.GetComponent<SalonOpponent>()!);
        Assert.Equal("UI.Rival", ConsoleScreenHUD.RivalNameKey(r, roundStarted));
    }

    [Fact]
    public void The_strip_hides_without_a_game_and_during_a_club_session()
    {
        var strip = Strip;
        character.PlugCart(Number);
        character.Challenging();
        Step();
        Assert.True(ConsoleScreenHUD.IsPresenting);
        // An active club room takes the strip away although the round is still running. Active is
        // static, so the test clears it at the end.
        SalonRoom.Active = new SceneObject("Club", typeof(TestClubRoom)).GetComponent<TestClubRoom>();
        Step();
        Assert.False(ConsoleScreenHUD.IsPresenting);
        Assert.Equal(0f, strip.visibility!.alpha);
        SalonRoom.Active = null;
    }

    private sealed class TestClubRoom : SalonRoom { }
}
