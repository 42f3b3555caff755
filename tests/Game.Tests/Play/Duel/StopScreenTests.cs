/*
 * Tests for the stop screen's timeline: the stop phase, the score phase a second later, then the
 * hide and the callback. Each test starts a session with Init, steps to just before or just after
 * an expected moment and reads the view, the active flag and the closes counter.
 */
namespace Orvane.Tests.Play;

public sealed class StopScreenTests : GameTest
{
    private readonly StopScreen screen;
    /// <summary>
    /// Callbacks that must not run add 100 instead of 1, so the total also tells which callback
    /// ran.
    /// </summary>
    private int closes;

    public StopScreenTests()
    {
        StartGame();
        var o = new SceneObject("StopScreen", typeof(Handheld.Engine.UI.RectTransform), typeof(StopScreen));
        // Added before Init, so it is child 0 when the first test looks for the hidden old
        // content.
        new SceneObject("OldStop", o.transform);
        screen = o.GetComponent<StopScreen>()!;
    }

    private CasualSecondaryStopView View => screen.view!;

    [Fact]
    public void A_score_below_the_best_keeps_the_best_and_closes_two_seconds_later()
    {
        screen.Init(4, 9, () => closes++);
        Assert.False(screen.transform.GetChild(0).sceneObject.activeSelf); // the old children are hidden
        Assert.True(View.stopPhase!.activeSelf);
        Assert.False(View.scorePhase!.activeSelf);
        StepSeconds(1.05f);
        Assert.True(View.scorePhase.activeSelf);
        Assert.Equal(new object[] { 4 }, View.score!.arguments);
        Assert.Equal(new object[] { 9 }, View.best!.arguments);
        // 1.95 s after Init the screen must still be up; the next step reaches 2.1 s.
        StepSeconds(0.9f);
        Assert.True(screen.sceneObject.activeSelf);
        StepSeconds(0.15f);
        Assert.False(screen.sceneObject.activeSelf);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_new_record_counts_the_best_up_then_closes_a_second_after()
    {
        screen.Init(12, 5, () => closes++);
        StepSeconds(1.05f);
        Assert.Equal(5, (int)View.best!.arguments[0]);
        StepSeconds(0.75f);
        // Out-quad has covered three quarters of the way at half time: 5 + 0.75 x 7 = 10.25.
        Assert.InRange((int)View.best.arguments[0], 7, 11); // out-quad: past the middle at half time
        StepSeconds(0.8f);
        Assert.Equal(12, (int)View.best.arguments[0]);
        Assert.True(screen.sceneObject.activeSelf);
        StepSeconds(1f);
        Assert.False(screen.sceneObject.activeSelf);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void A_new_session_makes_the_old_one_inert()
    {
        screen.Init(4, 9, () => closes += 100);
        StepSeconds(0.5f);
        screen.Init(3, 8, () => closes++);
        StepSeconds(0.6f); // the first session's switch to the score is dropped
        Assert.True(View.stopPhase!.activeSelf);
        // The second session is now 2.1 s old and has closed. The first would be 2.6 s old, so a
        // surviving close would have added 100.
        StepSeconds(1.5f);
        Assert.Equal(1, closes);
        Assert.Equal(new object[] { 3 }, View.score!.arguments);
    }

    [Fact]
    public void Closing_twice_schedules_one_hide()
    {
        screen.Init(1, 9, null);
        screen.Close(() => closes++);
        // The first Close keeps its callback and this one is dropped.
        screen.Close(() => closes += 100);
        StepSeconds(1.1f);
        Assert.Equal(1, closes);
    }
}
