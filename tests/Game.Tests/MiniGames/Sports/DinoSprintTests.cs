/*
 * Races the dinosaur of game 9 by pressing one button at chosen intervals and stepping frames,
 * then reads speed, stamina, position and score. A press adds speed and costs stamina, a repeating
 * SlowDown takes speed away, and an empty bar locks the runner until it has refilled. Duels end at
 * a finish line, which the long stamina test removes, while record runs pay by position instead.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Dinosaur sprint: speed from presses, the floor while sprinting, stamina and exhaustion, the finish line, record points.</summary>
public sealed class DinoSprintTests : ArcadeTest
{
    private Dino Runner => Part<Dino>();

    // The rival's one point would end the race first.
    private void StopRival() => rival.CancelInvoke();

    [Fact]
    public void A_press_adds_speed_the_sprint_floor_lifts_it_and_with_no_press_it_slows_to_a_stand_and_never_backwards()
    {
        Duel(9);
        Assert.Equal(0f, Runner.Speed);
        Mini.One.Invoke();
        Assert.Equal(0.05f, Runner.Speed, 4);
        Step();
        // The press alone gave 0.05; the next frame lifts it to the floor of 0.25, which is why a
        // second press reaches 0.3.
        Assert.Equal(Dino.SprintFloor, Runner.Speed, 4);
        Mini.One.Invoke();
        Assert.Equal(0.3f, Runner.Speed, 4);
        StepSeconds(3f);
        Assert.Equal(0f, Runner.Speed);
        // The repeating call ends itself at zero, so it can't go on to push the speed below it.
        Assert.False(Runner.IsInvoking(nameof(Dino.SlowDown)));
        float x = Runner.transform.localPosition.X;
        StepSeconds(1f);
        Assert.Equal(x, Runner.transform.localPosition.X, 5);
    }

    [Fact]
    public void Sprinting_drains_the_bar_an_empty_bar_exhausts_the_runner_until_it_is_full_again()
    {
        Duel(9);
        StopRival();
        Part<End>().sceneObject.SetActive(false); // a long race
        float t = 0f;
        // Ten presses a second empty the bar in roughly 3.4 seconds; the limit of 6 keeps a bar
        // that never empties from hanging the test.
        while (!Runner.IsExhausted && t < 6f)
        {
            Mini.One.Invoke();
            StepSeconds(0.1f);
            t += 0.1f;
        }
        Assert.True(Runner.IsExhausted);
        Assert.InRange(t, 3.2f, 3.6f);
        Assert.True(Runner.danger!.activeSelf);
        float x = Runner.transform.localPosition.X;
        Mini.One.Invoke(); // ignored while exhausted
        StepSeconds(1.5f);
        Assert.True(Runner.IsExhausted);
        Assert.Equal(x, Runner.transform.localPosition.X, 5);
        // 2.1 seconds after exhaustion the bar is full again, while at 1.5 it was not. The runner
        // recovers at a stand, without the speed of the ignored press.
        StepSeconds(0.6f);
        Assert.False(Runner.IsExhausted);
        Assert.Equal(0f, Runner.Speed);
        Assert.False(Runner.danger.activeSelf);
    }

    [Fact]
    public void Crossing_the_finish_line_pays_one_point_and_stops_the_runner_for_good()
    {
        Duel(9);
        for (int i = 0; i < 200 && !Runner.IsFinished; i++)
        {
            if (i % 8 == 0) Mini.One.Invoke();
            Step();
        }
        Assert.True(Runner.IsFinished);
        Assert.Equal(1, player.score);
    }

    [Fact]
    public void Something_else_crossing_the_line_is_ignored()
    {
        Duel(9);
        // Has a collider but no Dino, so the line must look at what crossed it before paying.
        var stranger = new SceneObject("Stranger", Mini.transform, typeof(Handheld.Engine.Physics2D.BoxCollider2D));
        Part<End>().OnTriggerExit2D(stranger.GetComponent<Handheld.Engine.Physics2D.Collider2D>()!);
        Assert.Equal(0, player.score);
    }

    [Fact]
    public void A_record_run_has_no_finish_line_and_pays_a_point_every_half_unit()
    {
        Record(9);
        Assert.False(Part<End>().sceneObject.activeSelf);
        var cam = Mini.GetComponentInChildren<Handheld.Engine.Rendering.Camera>(true)!;
        float camStart = cam.transform.localPosition.X;
        float start = Runner.transform.localPosition.X;
        for (int i = 0; i < 60 * 12; i++)
        {
            // Presses are spaced out and held back at low stamina, because exhaustion would stop
            // the run and leave too little distance to check.
            if (i % 9 == 0 && Runner.Stamina > 0.4f && !Runner.IsExhausted) Mini.One.Invoke();
            Step();
        }
        float run = Runner.transform.localPosition.X - start;
        Assert.True(run > 2f, $"ran {run}");
        // Points follow the local position, not the distance run: the first comes at 0.5 and
        // another at each half unit. At 2.7, 2.2 / 0.5 = 4.4 is cut to 4, plus 1 makes 5.
        Assert.Equal((int)((Runner.transform.localPosition.X - 0.5f) / 0.5f) + 1, player.score);
        Assert.True(cam.transform.localPosition.X > camStart + 0.5f); // the camera follows
    }
}
