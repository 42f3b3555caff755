/*
 * Runs the pixel games inside a hosted scene, from plugging the cart to the end of the round.
 * PlugCart loads a game and leaves it inactive, Challenging or the inherited StartDuel and
 * StartRecordRun begin the round, and Step advances frames; the game takes over the console screen
 * on the first step of the round. When the round ends, the game is switched off and hands back the
 * screen and its camera target. The tests reach the running game through Loaded and check the
 * screen image, the scores, the redraw count and the input it accepts.
 */
using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Tests.Play;

namespace Handheld.Game.Tests.Pixel;

/// <summary>
/// The pixel games as the console round hosts them: the content's templates loaded by the character, the real
/// score hub and rival clock, the console screen image named "RawImage" under the console rig.
/// </summary>
public class PixelGameTests : PlayTest
{
    private readonly RawImage consoleScreen;
    /// <summary>
    /// A marker texture: tests compare it by reference to tell whether the screen shows its
    /// original picture again.
    /// </summary>
    private readonly Texture2D consoleFramebuffer = new(4, 4) { name = "Console framebuffer" };

    /// <summary>
    /// Template numbers, as PlugCart, StartDuel and the template path expect them.
    /// </summary>
    public const int Fishing = 34, Burger = 35, Rail = 36, Shield = 37, Mirrors = 38, Dedale = 39, Dragon = 40, Sprint = 41, Quiz = 42;

    public PixelGameTests()
    {
        // The object's name matters, because the game finds the screen by it; a test below renames
        // the object to hide the screen.
        var o = new SceneObject(PlugCart.ScreenName, Console.transform, typeof(RectTransform), typeof(RawImage));
        consoleScreen = o.GetComponent<RawImage>()!;
        consoleScreen.texture = consoleFramebuffer;
    }

    /// <summary>
    /// Looked up again on each use, so it follows the cart that is plugged in; it needs a loaded
    /// mini game.
    /// </summary>
    private PixelScreenGame Loaded => game.miniGame!.GetComponent<PixelScreenGame>()!;

    /// <summary>
    /// Gives the loaded template itself, not a copy. Callers that change it should instantiate it
    /// first.
    /// </summary>
    private MiniGame Entry(int number) => Resources.Load<SceneObject>(MiniGameTemplates.PathOf(number))!.GetComponent<MiniGame>()!;

    [Theory]
    [InlineData(Fishing, 256, 208, "Pixel Arcade 2x")]
    [InlineData(Dedale, 704, 576, "Dedale native 4x")]
    [InlineData(Dragon, 768, 512, "Dragon Tour pixels")]
    [InlineData(Sprint, 960, 640, "Sprint handheld 4x")]
    [InlineData(Quiz, 640, 512, "Monster quiz 4x")]
    public void The_round_binds_the_console_screen_and_gives_back_what_it_showed(int number, int w, int h, string name)
    {
        character._challengerTargeted = rival;
        character.PlugCart(number);
        // The ready frame ran the game once, active, and left nothing bound.
        Assert.Same(consoleFramebuffer, consoleScreen.texture);
        var pixel = Loaded;
        // The camera's target outside a round, remembered so the handover at the end can be
        // checked by reference.
        var standby = pixel.gameCamera!.targetTexture;
        Assert.NotNull(standby);
        Assert.Null(pixel.ownTarget);

        character.Challenging();
        // Challenging alone does not bind the screen; the game does so in the frame that follows.
        Step();
        var target = pixel.ownTarget!;
        Assert.Same(target, consoleScreen.texture);
        Assert.Same(target, pixel.gameCamera.targetTexture);
        Assert.Equal((w, h, 16, FilterMode.Point, name), (target.width, target.height, target.depth, target.filterMode, target.name));
        Assert.Same(pixel.display!.sprite!.texture, pixel.Frame.Texture);
        Assert.Equal(FilterMode.Point, pixel.Frame.Texture!.filterMode);
        Assert.Equal(pixel.Layout.cameraAspect, pixel.gameCamera.aspect, 5);
        Step(3);
        Assert.Same(target, pixel.ownTarget); // bound once

        // The game is deactivated and everything is handed back within this call, before another
        // frame runs.
        character.LooseBattle();
        Assert.False(pixel.isActiveAndEnabled);
        Assert.Same(consoleFramebuffer, consoleScreen.texture);
        Assert.Same(standby, pixel.gameCamera.targetTexture);
        Assert.Null(pixel.ownTarget);
        Assert.Null(pixel.display.sprite);
        // The render target outlives the handover and is gone after one more frame.
        Step();
        Assert.False(target.IsAlive);
    }

    [Theory]
    [InlineData(Fishing, 256, 208, 2)]
    [InlineData(Dedale, 704, 576, 2)]
    [InlineData(Dragon, 768, 512, 2)]
    [InlineData(Sprint, 960, 640, 2)]
    [InlineData(Quiz, 640, 512, 1)] // the quiz shows the frame it drew when enabled
    public void The_console_shows_the_ready_frame_then_the_game_then_its_last_picture(int number, int w, int h, int draws)
    {
        var port = character.plugCart!;
        // Gives the port the console to show its preview on. In the test above, which makes no
        // such call, the screen still shows the framebuffer after PlugCart.
        port.SetController(Console);
        character._challengerTargeted = rival;
        character.PlugCart(number);
        var pixel = Loaded;
        var ready = port.previewFrame!;
        Assert.Same(ready, consoleScreen.texture);
        Assert.Equal((PlugCart.ReadyFrameName, w, h), (ready.name, ready.width, ready.height));
        // Enabling draws once and the ready frame draws again, which makes two; the quiz stays at
        // one.
        Assert.Equal(draws, pixel.Frame.Redraws);
        Assert.False(pixel.isActiveAndEnabled);

        character.Challenging();
        Step();
        Assert.Same(pixel.ownTarget, consoleScreen.texture);

        character.LooseBattle();
        // The console froze the last picture; the game leaves it there and takes its camera back.
        Assert.Equal(PlugCart.FinalFrameName, consoleScreen.texture!.name);
        Assert.Equal((w, h), (consoleScreen.texture.width, consoleScreen.texture.height));
        Assert.Equal(Handheld.Content.Pixel.PixelTemplates.StandbyName, pixel.gameCamera!.targetTexture!.name);
        // Hiding the preview brings back the framebuffer, the picture from before both the ready
        // frame and the final frame.
        port.HidePreview();
        Assert.Same(consoleFramebuffer, consoleScreen.texture);
    }

    [Fact]
    public void Steady_frames_of_a_pixel_round_allocate_nothing()
    {
        foreach (int number in new[] { Mirrors, Dragon, Sprint, Quiz, Dedale })
        {
            // A record run has no winning score that could end the round in the middle of a
            // measurement.
            StartRecordRun(number);
            var pixel = Loaded;
            int n = 0;
            void Run(int frames)
            {
                for (int i = 0; i < frames; i++)
                {
                    Poke(pixel, n++);
                    Step();
                }
            }
            // Four seconds of warm-up at 60 frames a second, so that first-use allocations and
            // compilation fall outside the measured windows.
            Run(240);
            // Takes the smallest of three windows. A steady leak shows in all of them, say 64, 64,
            // 64, and fails, while a stray allocation such as 0, 512, 0 leaves a minimum of 0.
            long least = long.MaxValue;
            for (int window = 0; window < 3; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                Run(60);
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.True(least == 0, $"game {number}: {least} bytes a second");
            // Closes the record run before the next game in the list is plugged in.
            player.StopHighscore();
            character.isHighscoring = false;
            character.StopChallenging();
        }
    }

    // Verbs on a steady rhythm (the scripted players plan with lists and would count themselves).
    private static void Poke(PixelScreenGame g, int i)
    {
        switch (g)
        {
            case PixelArcadeGame a:
                // Press and direction start on frames 0, 20, 40 and so on, and are let go ten
                // frames later. The direction cycles through 0 to 3, so frame 60 gives 3 and frame
                // 80 gives 0 again.
                if (i % 20 == 0) { a.Press(); a.Direction(i / 20 % 4); }
                if (i % 20 == 10) { a.ReleaseButton(); a.ReleaseDirection(); }
                break;
            case DedaleGame d:
                if (i % 30 == 0) { d.ReleaseDirection(); d.Direction(i / 30 % 4); }
                break;
            case DragonTourGame d:
                if (i % 2 == 0) d.Press(); else d.ReleaseButton();
                // Aims right on frames 0, 100, 200 and left on 50, 150, 250.
                if (i % 50 == 0) { d.ReleaseDirection(); if (i % 100 == 0) d.Right(); else d.Left(); }
                break;
            case SprintGame s:
                if (i % 8 == 0) s.Press(); else s.ReleaseButton();
                break;
            case MonsterGame m:
                // Gives the right answer, since a wrong one would end the record run and leave
                // nothing to measure.
                if (i % 40 == 0) m.Direction(m.State!.Target);
                if (i % 40 == 5) m.ReleaseInput();
                break;
        }
    }

    /// <summary>
    /// The cases fit four equal slots counted from 1: a tap at 0.5 of the width is at the start of
    /// the third quarter, and one at 0.9 is in the fourth. Slot 0 means that nothing was selected.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 3)]
    [InlineData(0.1f, 0.1f, 1)]
    [InlineData(0.9f, 0.2f, 4)]
    [InlineData(0.5f, 0.6f, 0)] // above the answer strip: no answer
    public void A_tap_on_the_answer_strip_of_the_screen_answers_that_slot(float fx, float fy, int slot)
    {
        // The quiz reads taps on the last image named "RawImage" under the console: here one on an overlay canvas.
        var canvasObject = new SceneObject("Overlay", Console.transform, typeof(RectTransform), typeof(Canvas));
        canvasObject.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceOverlay;
        var image = new SceneObject(PlugCart.ScreenName, canvasObject.transform, typeof(RectTransform), typeof(RawImage));
        var rect = (RectTransform)image.transform;
        // With both anchors on one point, sizeDelta is the full size of the image. 400 by 320 has
        // the same proportions as the quiz's 640 by 512 picture.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(400f, 320f);
        // The duel starts after the overlay image exists, so the quiz can pick it as its input
        // surface.
        StartDuel(Quiz);
        Step();
        var quiz = (MonsterGame)Loaded;
        Assert.Same(image.GetComponent<RawImage>(), quiz.inputSurface);
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners); // overlay: world is screen pixels, bottom left first
        var at = new Vector2(corners[0].X + fx * 400f, corners[0].Y + fy * 320f);
        // Read before the tap, because the answer may bring up a new question with another target.
        int right = quiz.State!.Target;
        // The tap is given in window pixels of this screen: the input turns it back with the size it was last fed,
        // which an earlier test's host may have left different.
        InputFeed.SetScreenSize(Screen.width, Screen.height);
        // The corners count y from the bottom while the pointer input counts from the top, hence
        // the subtraction.
        new ScriptedInput().PointerDown(new Vector2(at.X, Screen.height - at.Y)).Next().PointerUp();
        Step(2);
        Assert.Equal(slot, quiz.State.Selection);
        Assert.Equal(slot == right ? 1 : 0, player.score);
    }

    [Fact]
    public void Without_a_console_screen_the_game_plays_on_and_binds_once_one_appears()
    {
        // Renaming the object hides the screen from the lookup by name without destroying it.
        consoleScreen.sceneObject.name = "Not the screen";
        StartRecordRun(Sprint);
        var sprint = (SprintGame)Loaded;
        sprint.Press();
        Step(30);
        Assert.Null(sprint.ownTarget);
        Assert.Equal(1, sprint.State!.Taps);
        Assert.True(sprint.State.Distance > 0f);
        consoleScreen.sceneObject.name = PlugCart.ScreenName;
        // The search for a screen goes on during play, so one frame after the name is back the
        // game is bound.
        Step();
        Assert.Same(sprint.ownTarget, consoleScreen.texture);
    }

    [Theory]
    [InlineData(Dragon, true)]
    [InlineData(Sprint, true)]
    [InlineData(Shield, false)] // the arcade keeps its held button
    public void Losing_the_window_focus_releases_what_the_game_lets_go_of(int number, bool released)
    {
        StartDuel(number);
        Step();
        var pixel = Loaded;
        // Reads the state at each call, so the same delegate serves before and after the focus
        // change.
        Func<bool> held;
        switch (pixel)
        {
            case DragonTourGame d: d.Press(); held = () => d.State!.Held; break;
            case SprintGame s: s.Press(); held = () => s.State!.Held; break;
            default: var a = (PixelArcadeGame)pixel; a.Press(); held = () => a.State!.ButtonHeld; break;
        }
        // Makes sure the button really was held; otherwise the cases that expect a release would
        // pass without one.
        Assert.True(held());
        Runtime.SendFocus(false);
        Assert.Equal(!released, held());
    }

    [Fact]
    public void A_screen_given_another_picture_meanwhile_keeps_it()
    {
        StartDuel(Dedale);
        Step();
        var other = new Texture2D(2, 2) { name = "Final frame" };
        // Replaces the bound target behind the game's back. The game may restore the old picture
        // only while the screen still shows its own target.
        consoleScreen.texture = other;
        character.LooseBattle();
        Assert.Same(other, consoleScreen.texture);
    }

    [Fact]
    public void The_picture_is_framed_upright_and_unmirrored()
    {
        foreach (int number in new[] { Fishing, Dedale, Dragon, Sprint, Quiz })
        {
            // Works on a copy, since the aspect set below would otherwise stay on the shared
            // template.
            var copy = EngineObject.Instantiate(Entry(number).sceneObject);
            var pixel = copy.GetComponent<PixelScreenGame>()!;
            var cam = pixel.gameCamera!;
            var display = pixel.display!;
            Assert.False(display.flipX || display.flipY);
            Assert.True(cam.orthographic);
            Assert.Equal(1 << Handheld.Content.Pixel.PixelTemplates.Layer, cam.cullingMask);
            Assert.Equal(Handheld.Content.Pixel.PixelTemplates.Layer, display.sceneObject.layer);
            // No round is running to apply the layout's aspect, so the test sets it before
            // projecting any corners.
            cam.aspect = pixel.Layout.cameraAspect;
            // The canvas's top-left pixel is the sprite's top-left corner (its texture's last row): the viewport's top left.
            var half = display.sprite!.size / 2f;
            var topLeft = cam.WorldToViewportPoint(display.transform.TransformPoint(new Vector3(-half.X, half.Y, 0f)));
            var bottomRight = cam.WorldToViewportPoint(display.transform.TransformPoint(new Vector3(half.X, -half.Y, 0f)));
            Assert.Equal(0f, topLeft.X, 3);
            Assert.Equal(1f, topLeft.Y, 3);
            Assert.Equal(1f, bottomRight.X, 3);
            Assert.Equal(0f, bottomRight.Y, 3);
            Assert.True(topLeft.Z > 0f);
            EngineObject.DestroyImmediate(copy);
        }
    }

    [Fact]
    public void A_jump_past_the_score_to_beat_pays_only_the_winning_point_and_the_frame_stops_at_the_win()
    {
        StartDuel(Mirrors);
        Step();
        var arcade = (PixelArcadeGame)Loaded;
        int goal = game.miniGame!.scoreToBeat;
        // Paid straight to the player, past the game, so these points play no cue and the single
        // Correct below belongs to the winning point.
        for (int i = 0; i < goal - 1; i++) player.AddPoint();
        // Held from before the win, because the canvas has to be inspected after the game has been
        // switched off.
        var canvas = arcade.canvas!;
        int uploads = canvas.Texture.version;
        arcade.State!.Score = 3;
        Step();
        Assert.Equal(goal, player.score);
        Assert.False(character.isPlaying); // the winning point ended the duel
        Assert.True(rival.isDefeat);
        Assert.True(canvas.IsDisposed);
        Assert.Equal(uploads, canvas.Texture.version); // nothing was drawn into the disposed canvas
        Assert.Equal(1, sound.Count(PixelCues.Correct));
    }

    [Fact]
    public void A_record_run_pays_every_point_past_the_score_to_beat()
    {
        StartRecordRun(Mirrors);
        Step();
        var arcade = (PixelArcadeGame)Loaded;
        int goal = game.miniGame!.scoreToBeat;
        // Jumps four points past the goal in one tick; all of them are paid and the run goes on.
        arcade.State!.Score = goal + 4;
        Step();
        Assert.Equal(goal + 4, player.score);
        Assert.True(character.isPlaying);
    }

    [Fact]
    public void A_wrong_answer_ends_a_record_run_and_the_quiz_leaves_its_canvas_alone()
    {
        StartRecordRun(Quiz);
        Step();
        var quiz = (MonsterGame)Loaded;
        var canvas = quiz.canvas!;
        // Picks another slot within 1 to 4: target 1 gives 2, and target 4 wraps round to 1.
        int wrong = quiz.State!.Target % 4 + 1;
        // The answer is judged inside this call, so the run has ended and the canvas is disposed
        // before the next frame.
        quiz.Direction(wrong);
        Assert.False(character.isPlaying);
        Assert.True(canvas.IsDisposed);
        Step();
        Assert.Equal(1, sound.Count(PixelCues.Incorrect));
    }

    [Theory]
    [InlineData(60, 30)]
    [InlineData(144, 29)]
    [InlineData(20, 20)]
    public void The_picture_is_redrawn_at_most_thirty_times_a_second_of_unscaled_time(int fps, int expected)
    {
        StartDuel(Sprint);
        // One frame of the tested length gets the screen binding out of the way before the count
        // starts.
        Step(1, 1f / fps);
        var pixel = Loaded;
        // If redraws followed scaled time, 60 frames would cover half a second and give about 15
        // redraws instead of 30.
        Time.timeScale = 0.5f; // a slowed game still redraws by the wall clock
        int before = pixel.Frame.Redraws;
        Step(fps, 1f / fps);
        // One redraw fewer is accepted, because the count can start at any point between two
        // redraws.
        Assert.InRange(pixel.Frame.Redraws - before, expected - 1, expected);
    }

    [Fact]
    public void Outside_a_round_the_game_neither_ticks_nor_takes_input()
    {
        character._challengerTargeted = rival;
        character.PlugCart(Sprint);
        var sprint = (SprintGame)Loaded;
        sprint.sceneObject.SetActive(true); // live, but the console is still locked
        sprint.Press();
        Step(30);
        Assert.Equal(0, sprint.State!.Taps);
        Assert.Equal(0f, sprint.State.Time);
        Assert.Null(sprint.ownTarget);
    }

    [Fact]
    public void In_the_club_input_follows_its_playing_flag_and_nothing_is_bound()
    {
        var club = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>()!;
        character._challengerTargeted = rival;
        character.PlugCart(Sprint);
        // With a club active, its phase decides whether input counts. The first press comes before
        // the Playing phase and is ignored.
        SalonRoom.Active = club;
        var sprint = (SprintGame)Loaded;
        sprint.sceneObject.SetActive(true);
        Step();
        sprint.Press();
        Assert.Equal(0, sprint.State!.Taps);
        club.CurrentPhase = SalonRoom.Phase.Playing;
        sprint.Press();
        Step();
        Assert.Equal(1, sprint.State.Taps);
        Assert.Null(sprint.ownTarget);
        // The active club is static, so it is cleared for the tests that follow.
        SalonRoom.Active = null;
    }

    [Theory]
    [InlineData(Dragon, Key.Right, 1)]
    [InlineData(Mirrors, Key.Right, 1)]
    [InlineData(Quiz, Key.Left, 1)]
    public void A_console_key_reaches_the_game_once(int number, Key key, int expected)
    {
        EventSystem.pointerSource = new ManualPointerSource();
        new SceneObject("EventSystem", typeof(EventSystem));
        // Builds the console's controls, which turn keys into the button events a game receives.
        Handheld.Content.Consoles.ConsoleControls.Build(null);
        // Seeded before the duel starts, so the game's random setup is the same on each run.
        Handheld.Engine.Random.InitState(5);
        StartDuel(number);
        var pixel = Loaded;
        int before = Count(pixel);
        var keys = new ScriptedInput();
        keys.Press(key);
        // The key stays down for six frames and must still count as a single press.
        Step(6);
        keys.Release(key);
        Step(2);
        int moved = Count(pixel) - before;
        Assert.Equal(expected, moved);
    }

    // What one press changes: the aimed lane, the selected mirror, the quiz's answers.
    private static int Count(PixelScreenGame g) => g switch
    {
        DragonTourGame d => d.State!.Zone,
        PixelArcadeGame a => a.State!.Selected,
        MonsterGame m => m.State!.Score + m.State.Misses,
        _ => 0,
    };

    [Theory]
    [InlineData(Fishing)]
    [InlineData(Burger)]
    [InlineData(Rail)]
    [InlineData(Shield)]
    [InlineData(Mirrors)]
    [InlineData(Dedale)]
    [InlineData(Dragon)]
    [InlineData(Sprint)]
    [InlineData(Quiz)]
    public void A_scripted_player_wins_a_duel_against_a_slow_rival(int number)
    {
        // A fixed seed for each game makes the scripted match repeatable.
        Handheld.Engine.Random.InitState(number);
        var slow = NewRival("slow-rival-" + number, rank: 0);
        StartDuel(number, slow);
        var bot = PixelBot.Wrap(Loaded.Frame);
        int goal = game.miniGame!.scoreToBeat;
        // A time limit that scales with the goal, plus five seconds, so a match that never ends
        // fails the next assertion instead of hanging.
        float limit = goal * game.miniGame.maxTime + 5f;
        float start = Time.time;
        while (character.isPlaying && Time.time - start < limit)
        {
            // The bot acts before the step, so its input is in place when the frame runs.
            bot.Act(Time.time - start);
            Step();
        }
        Assert.False(character.isPlaying);
        Assert.Equal(goal, player.score);
        Assert.True(game.challengerScore < goal, $"the rival scored {game.challengerScore}");
        Assert.True(slow.isDefeat);
    }

    [Theory]
    [InlineData(Fishing)]
    [InlineData(Burger)]
    [InlineData(Rail)]
    [InlineData(Shield)]
    [InlineData(Mirrors)]
    [InlineData(Dedale)]
    [InlineData(Dragon)]
    [InlineData(Sprint)]
    [InlineData(Quiz)]
    public void The_same_player_loses_to_a_fast_rival(int number)
    {
        // Same seed and scripted player as in the winning test; the rival's rank is what changes,
        // from 0 to 6.
        Handheld.Engine.Random.InitState(number);
        var fast = NewRival("fast-rival-" + number, rank: 6);
        StartDuel(number, fast);
        var bot = PixelBot.Wrap(Loaded.Frame);
        int goal = game.miniGame!.scoreToBeat;
        float start = Time.time;
        while (character.isPlaying && Time.time - start < goal * game.miniGame.maxTime + 5f)
        {
            bot.Act(Time.time - start);
            Step();
        }
        Assert.False(character.isPlaying);
        // The rival reaching the goal shows that the duel was lost on points and not cut off by
        // the time limit.
        Assert.Equal(goal, game.challengerScore);
        Assert.True(player.score < goal, $"the player scored {player.score}");
    }
}
