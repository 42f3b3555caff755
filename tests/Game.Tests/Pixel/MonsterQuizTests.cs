/*
 * Tests the monster quiz on three levels: the battle state alone, the frame that ties it to round,
 * cues and texture, and the frame driven by engine input. Tests set Monster directly so that the
 * wanted slot is known: monster 0 wants slot 1, 2 wants 2, 4 and 5 want 3, and 6 wants 4. An
 * accepted answer stays held until a release, and a right one is followed by 0.48 s of feedback
 * before the next monster. A test that answers twice must therefore release and let the feedback
 * run out.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class MonsterQuizTests
{
    [Fact]
    public void Monster_five_wants_slot_three_and_a_right_answer_brings_another_monster()
    {
        // The next monster is drawn at random, so many seeds are tried to show that the same one
        // does not come straight back.
        for (int seed = 1; seed <= 200; seed++)
        {
            var s = new MonsterBattleState(seed) { Monster = 5 };
            Assert.Equal(3, s.Target);
            Assert.True(s.Choose(3));
            Assert.True(s.Correct);
            Assert.Equal(1, s.Score);
            Assert.Equal(3, s.Selection);
            // 0.47 s is just short of the 0.48 s of feedback and 0.49 s just past it; the monster
            // and the selection change only when it ends.
            s.Tick(0.47f);
            Assert.Equal(5, s.Monster);
            s.Tick(0.02f);
            Assert.NotEqual(5, s.Monster);
            Assert.Equal(0, s.Selection);
        }
    }

    [Fact]
    public void Answers_are_refused_while_held_or_during_feedback()
    {
        var s = new MonsterBattleState(3) { Monster = 0 };
        // Slots run from 1 to 4. A slot outside them is refused without counting as held, or the
        // next answer would be refused too.
        Assert.False(s.Choose(0));
        Assert.False(s.Choose(5));
        Assert.True(s.Choose(2)); // wrong
        Assert.Equal(1, s.Misses);
        // Long enough for the feedback of a wrong answer to end, so the refusal below is due to
        // the held answer alone.
        s.Tick(0.36f);
        Assert.Equal(0, s.Monster); // a wrong answer keeps the monster
        Assert.False(s.Choose(1)); // still held since the wrong answer
        s.Release();
        Assert.True(s.Choose(1));
        // Now nothing is held, and the feedback of the right answer is the one reason left to
        // refuse.
        s.Release();
        Assert.False(s.Choose(1)); // during the 0.48 s of feedback
        Assert.Equal(1, s.Score);
    }

    /// <summary>
    /// Fractions count from the bottom left. The strip lies in the lowest quarter and has a small
    /// margin: x 0.03 and 0.97 still answer, while 0.01 and 0.98 do not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.1f, 3)]
    [InlineData(0.03f, 0.1f, 1)]
    [InlineData(0.97f, 0.1f, 4)]
    [InlineData(0.5f, 0.3f, 0)]  // the top three quarters answer nothing
    [InlineData(0.5f, 0.01f, 0)]
    [InlineData(0.01f, 0.1f, 0)]
    [InlineData(0.98f, 0.1f, 0)]
    [InlineData(0.27f, 0.2f, 2)]
    public void Taps_answer_by_their_place_on_the_answer_strip(float fx, float fy, int slot)
    {
        Assert.Equal(slot, MonsterFrame.SlotAt(fx, fy));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_wrong_answer_ends_a_record_run_and_costs_only_a_pause_in_a_duel(bool recordRun, int stops)
    {
        var round = new FakeRound { recordRun = recordRun };
        var cues = new FakeCues();
        var f = new MonsterFrame(round, cues);
        f.Enable();
        // Monster 0 wants slot 1, so slot 4 is wrong.
        f.State!.Monster = 0;
        f.Choose4();
        Assert.Equal(stops, round.stops);
        Assert.Equal(0, round.score);
        Assert.Equal(1, cues.Count(PixelCues.Incorrect));
        Assert.Equal(0.6f, cues.played[0].volume);
    }

    [Fact]
    public void A_right_answer_pays_one_point_without_cap()
    {
        // The score is already past the one to beat, so a cap at that number would show as a
        // missing point.
        var round = new FakeRound { scoreToBeat = 1, score = 5 };
        var cues = new FakeCues();
        var f = new MonsterFrame(round, cues);
        f.Enable();
        f.State!.Monster = 5;
        f.Choose3();
        Assert.Equal(6, round.score);
        Assert.Equal(new[] { (PixelCues.Correct, 0.65f) }, cues.played);
        // The verb is held until released.
        f.State.Tick(1f);
        f.State.Monster = 0;
        f.Choose1();
        Assert.Equal(6, round.score);
        f.ReleaseInput();
        f.Choose1();
        Assert.Equal(7, round.score);
    }

    [Fact]
    public void An_answer_that_ends_the_record_run_does_not_draw_into_the_switched_off_game()
    {
        var round = new FakeRound { recordRun = true };
        MonsterFrame? f = null;
        // Disables the frame from inside the round's stop, while the answer that caused it is
        // still being handled. The lambda captures the variable, which is why f is declared before
        // the frame exists.
        round.afterStop = _ => f!.Disable();
        f = new MonsterFrame(round, new FakeCues());
        f.Enable();
        var texture = f.Texture!;
        int redraws = f.Redraws;
        f.State!.Monster = 0;
        f.Choose2();
        Assert.Equal(1, round.stops);
        // The canvas went away in the middle of Choose2, so what follows the stop must not touch
        // it; the unchanged redraw count shows that it did not.
        Assert.Null(f.canvas);
        Assert.Equal(redraws, f.Redraws);
    }

    [Fact]
    public void Without_the_hero_texture_everything_else_is_drawn()
    {
        var textures = new Texture2D?[9];
        // Stops before index 8, which leaves the hero's texture null.
        for (int i = 0; i < 8; i++)
        {
            textures[i] = new Texture2D(48, 48);
            textures[i]!.Pixels.Fill(new Color32(200, 0, 0, 255));
        }
        textures[3] = new Texture2D(40, 40); // wrong size: left empty
        var c = new MonsterBattleCanvas(textures);
        Assert.False(c.HasCreature(8));
        Assert.False(c.HasCreature(3));
        var s = new MonsterBattleState(1) { Monster = 1 };
        c.Draw(s);
        // The monster's 48 by 48 picture has its corner at (97, 9) and the hero's at (17, 45); the
        // offsets pick a pixel inside each.
        Assert.Equal(new Color32(200, 0, 0, 255), c.PixelAt(97 + 20, 9 + 40)); // the monster
        Assert.NotEqual(new Color32(200, 0, 0, 255), c.PixelAt(17 + 20, 45 + 20)); // no hero
        Assert.Equal(MonsterBattleCanvas.Ink, c.PixelAt(2, 99)); // the answer panel
    }

    [Fact]
    public void The_ready_frame_has_the_shape_of_the_play_picture()
    {
        var q = PixelScreen.Monster;
        Assert.Equal((float)q.canvasWidth / q.canvasHeight, (float)q.readyWidth / q.readyHeight, 5);
        Assert.Equal(q.cameraAspect, (float)q.readyWidth / q.readyHeight, 5);
        // The quiz must also match the target size; the games in the loop below are checked for
        // the camera's aspect alone.
        Assert.Equal((q.targetWidth, q.targetHeight), (q.readyWidth, q.readyHeight));
        foreach (var g in new[] { PixelScreen.Arcade, PixelScreen.Dedale, PixelScreen.DragonTour, PixelScreen.Sprint })
            Assert.Equal(g.cameraAspect, (float)g.readyWidth / g.readyHeight, 5);
    }
}

/// <summary>The quiz read through the engine's input: keys and the pointer strip, in one frame.</summary>
public class MonsterQuizInputTests : EngineTest
{
    /// <summary>
    /// Puts the frame into the engine's loop, so that each Step reads the input once, as in play.
    /// </summary>
    private sealed class Host : Behaviour
    {
        public MonsterFrame frame = null!;
        public override void Update() => frame.Update(Time.deltaTime, Time.unscaledTime);
    }

    /// <summary>
    /// A scripted pointer whose events last for one reading, like a press or release seen in a
    /// single frame.
    /// </summary>
    private sealed class Pointer : IPixelPointer
    {
        public Vector2? press;
        public bool up;

        public bool Pressed(out Vector2 fraction)
        {
            fraction = press ?? default;
            bool p = press.HasValue;
            // Cleared after the copy into fraction, so a press set by a test is reported once and
            // does not repeat on the next frame.
            press = null;
            return p;
        }

        /// <summary>
        /// Reading this property resets it, so a second read in the same frame would miss the
        /// release.
        /// </summary>
        public bool Released { get { bool u = up; up = false; return u; } }
    }

    private (MonsterFrame frame, FakeRound round, ScriptedInput input, Pointer pointer) Make()
    {
        var round = new FakeRound();
        var pointer = new Pointer();
        var frame = new MonsterFrame(round, new FakeCues(), pointer: pointer);
        frame.Enable();
        var host = new SceneObject("Quiz").AddComponent<Host>();
        // Must be set before the first Step, or Update would run on a null frame.
        host.frame = frame;
        return (frame, round, new ScriptedInput(), pointer);
    }

    [Fact]
    public void Two_digit_keys_in_one_frame_answer_only_the_first_in_slot_order()
    {
        var (frame, round, input, _) = Make();
        frame.State!.Monster = 2; // wants slot 2
        // Pressed as 3 and then 2, yet slot 2 answers, because the keys are looked at in slot
        // order. The 3 is then refused as held, so it does not count as a miss.
        input.Press(Key.Alpha3).Press(Key.Alpha2);
        Step();
        Assert.Equal(1, round.score);
        Assert.Equal(2, frame.State.Selection);
        Assert.Equal(0, frame.State.Misses);
    }

    [Theory]
    [InlineData(Key.Alpha1, 0)]   // monster 0 wants slot 1
    [InlineData(Key.Keypad1, 0)]
    [InlineData(Key.Keypad2, 2)]
    [InlineData(Key.Keypad3, 4)]
    [InlineData(Key.Keypad4, 6)]
    public void A_digit_key_or_its_keypad_twin_answers_its_slot_and_its_release_frees_the_next(Key key, int monster)
    {
        var (frame, round, input, _) = Make();
        frame.State!.Monster = monster;
        input.Press(key);
        Step();
        Assert.Equal(1, round.score);
        Assert.True(frame.State.Held);
        input.Release(key);
        Step();
        Assert.False(frame.State.Held);
    }

    [Fact]
    public void Releasing_a_digit_key_or_the_pointer_frees_the_next_answer()
    {
        var (frame, round, input, pointer) = Make();
        frame.State!.Monster = 6; // wants slot 4
        input.Press(Key.Alpha4);
        Step();
        Assert.Equal(1, round.score);
        Assert.True(frame.State.Held);
        input.Release(Key.Alpha4);
        Step();
        Assert.False(frame.State.Held);
        // Lets the 0.48 s of feedback end before the monster is set, or the change at its end
        // would replace monster 4.
        StepSeconds(0.5f);
        frame.State.Monster = 4; // wants slot 3
        // This point lies on slot 3 in the tap table above.
        pointer.press = new Vector2(0.5f, 0.1f);
        Step();
        Assert.Equal(2, round.score);
        pointer.up = true;
        Step();
        Assert.False(frame.State.Held);
    }

    [Fact]
    public void While_not_accepting_the_quiz_releases_and_stands_still()
    {
        var (frame, round, input, _) = Make();
        frame.State!.Monster = 0;
        // Answers without a key, so there is no key release that could clear the hold; it has to
        // come from the frame itself.
        frame.Choose(1);
        Assert.True(frame.State.Held);
        round.accepting = false;
        float feedback = frame.State.Feedback;
        // Five frames would shorten the feedback if time still ran, so an equal value shows that
        // the state is not ticked.
        Step(5);
        Assert.False(frame.State.Held);
        Assert.False(frame.directionHeld);
        Assert.Equal(feedback, frame.State.Feedback);
        input.Press(Key.Alpha1);
        Step();
        // The one point is from the answer given before accepting went off.
        Assert.Equal(1, round.score);
    }
}
