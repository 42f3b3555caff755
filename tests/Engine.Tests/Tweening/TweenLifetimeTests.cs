/*
 * Checks what ends, pauses or silences a tween from outside: kills by id or target, links to scene
 * objects, destroyed targets, engine resets and exceptions in user code. The tests start tweens on
 * transforms or on captured local variables, advance frames with Step, interfere midway, and then
 * compare values, callback counts and the totals kept by Tweens. The first frame shows time zero,
 * so two quarter-second steps leave a one-second linear tween at 0.25.
 */
using System.Numerics;
using Handheld.Engine.Tweening;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Tweening;

/// <summary>Kills by target, links to scene objects, dead targets, resets and failing callbacks.</summary>
public sealed class TweenLifetimeTests : EngineTest
{
    private const float Quarter = 0.25f;

    /// <summary>
    /// An empty component that serves as a tween target distinct from the object and its transform.
    /// </summary>
    private sealed class Probe : Behaviour { }

    [Fact]
    public void Kill_by_target_kills_only_that_targets_tweens()
    {
        var a = new SceneObject("a").transform;
        var b = new SceneObject("b").transform;
        a.TweenLocalMoveX(1f, 1f);
        a.TweenScale(2f, 1f);
        b.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear);
        Step(2, Quarter);
        Assert.True(a.IsTweening());
        // KillTweens returns how many tweens it killed: the move and the scale on a, but not the
        // move on b.
        Assert.Equal(2, a.KillTweens());
        Assert.False(a.IsTweening());
        float ax = a.localPosition.X;
        Step(2, Quarter);
        Assert.Equal(ax, a.localPosition.X);
        // Four frames in total reach 0.75 s, so b's tween ran on undisturbed.
        Assert.Equal(0.75f, b.localPosition.X, 4);
        Assert.Equal(1, Tweens.TotalActive);
    }

    [Fact]
    public void Ids_and_targets_both_match_and_kill_can_complete()
    {
        float x = 0f, y = 0f;
        int completes = 0;
        Tween.To(() => x, v => x = v, 1f, 1f).SetId("pulse").OnComplete(() => completes++);
        var owner = new object();
        Tween.To(() => y, v => y = v, 1f, 1f).SetTarget(owner);
        Step(2, Quarter);
        Assert.True(Tweens.IsTweening("pulse"));
        // With complete set, the kill first writes the end value and runs the completion callback;
        // a plain kill would leave x midway.
        Assert.Equal(1, Tweens.Kill("pulse", complete: true));
        Assert.Equal((1f, 1), (x, completes));
        Assert.Equal(1, Tweens.Complete(owner));
        Assert.Equal(1f, y);
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Killing_an_object_covers_its_components_and_children_with_the_children_call()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.transform);
        var probe = root.AddComponent<Probe>();
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetTarget(probe);
        root.transform.TweenScale(2f, 1f);
        child.transform.TweenScale(2f, 1f);
        // The two are the tween aimed at the probe component and the one on root's own transform.
        // The child's tween needs the call that includes children.
        Assert.Equal(2, root.KillTweens());
        Assert.True(child.transform.IsTweening());
        Assert.Equal(1, root.KillTweensInChildren());
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Killing_a_target_silences_its_tween_inside_a_sequence_without_stopping_the_sequence()
    {
        var a = new SceneObject("a").transform;
        float y = 0f;
        var s = Tween.Sequence()
            .Append(a.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear))
            .Join(Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        // Half a second in, both values are at 0.5. After the kill, a must stay there while y goes
        // on to 1, and the sequence still ends on time.
        Step(3, Quarter);
        Assert.True(Tweens.IsTweening(a));
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        Step(2, Quarter);
        Assert.Equal(0.5f, a.localPosition.X, 4);
        Assert.Equal(1f, y, 4);
        Assert.False(s.IsActive());
    }

    [Fact]
    public void A_linked_tween_stops_when_its_object_is_destroyed()
    {
        var obj = new SceneObject("hud");
        int writes = 0, kills = 0;
        float x = 0f;
        var t = Tween.To(() => x, v => { x = v; writes++; }, 1f, 2f).SetLink(obj).OnKill(() => kills++);
        Step(3, Quarter);
        EngineObject.Destroy(obj);
        Step(1, Quarter); // the object lives until the end of this frame
        Assert.False(obj.IsAlive);
        // Read after the frame in which the object died, since the tween may still write during
        // that frame. From here on the count must not change.
        int before = writes;
        Step(3, Quarter);
        Assert.Equal(before, writes);
        Assert.False(t.IsActive());
        Assert.Equal(1, kills);
    }

    [Fact]
    public void A_shortcut_on_a_destroyed_object_stops_without_touching_it()
    {
        var obj = new SceneObject("ball");
        var tr = obj.transform;
        int completes = 0;
        tr.TweenScale(0.05f, 1f).OnComplete(() => completes++);
        Step(2, Quarter);
        EngineObject.DestroyImmediate(obj);
        // The transform's values can still be read after destruction, so a snapshot shows whether
        // the tween writes again. Zero completions show that it was stopped rather than finished
        // early.
        var scale = tr.localScale;
        Step(6, Quarter);
        Assert.Equal(scale, tr.localScale);
        Assert.Equal(0, completes);
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void A_tween_inside_a_sequence_whose_target_dies_goes_quiet_while_the_rest_runs()
    {
        var doomed = new SceneObject("doomed");
        var tr = doomed.transform;
        float y = 0f;
        Tween.Sequence()
            .Append(tr.TweenLocalMoveX(1f, 1f))
            .Join(Tween.To(() => y, v => y = v, 1f, 1f).SetEase(Ease.Linear));
        Step(2, Quarter);
        EngineObject.DestroyImmediate(doomed);
        var pos = tr.localPosition;
        // Reaches 1.25 s in total, enough for the surviving y tween to finish although its
        // sibling's target is gone.
        Step(4, Quarter);
        Assert.Equal(pos, tr.localPosition);
        Assert.Equal(1f, y, 4);
    }

    [Fact]
    public void Kill_on_disable_kills_at_the_first_update_after_deactivation()
    {
        var hud = new SceneObject("hud");
        int kills = 0;
        var s = Tween.Sequence().AppendInterval(5f).SetLink(hud, LinkBehaviour.KillOnDisable).OnKill(() => kills++);
        Step(2, Quarter);
        hud.SetActive(false);
        Step(1, Quarter);
        // Activating the object again must not bring the sequence back: the frame in between has
        // already killed it.
        hud.SetActive(true);
        Step(1, Quarter);
        Assert.False(s.IsActive());
        Assert.Equal(1, kills);
    }

    /// <summary>
    /// The tween runs 0.25 s, then the object is inactive for 0.5 s and active for another 0.5 s.
    /// Resuming on enable gives 0.25 + 0.5 = 0.75, staying paused leaves 0.25, and a link that
    /// reacts just to destruction lets the tween run through to 1.
    /// </summary>
    [Theory]
    [InlineData(LinkBehaviour.PauseOnDisablePlayOnEnable, 0.75f)]
    [InlineData(LinkBehaviour.PauseOnDisable, 0.25f)]
    [InlineData(LinkBehaviour.KillOnDestroy, 1f)]
    public void Link_behaviours_while_the_object_is_inactive(LinkBehaviour behaviour, float valueAfter)
    {
        var obj = new SceneObject("o");
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLink(obj, behaviour);
        Step(2, Quarter);
        obj.SetActive(false);
        Step(2, Quarter);
        obj.SetActive(true);
        Step(2, Quarter);
        Assert.Equal(valueAfter, x, 4);
    }

    [Fact]
    public void Complete_on_disable_lands_on_the_end()
    {
        var obj = new SceneObject("o");
        float x = 0f;
        int completes = 0;
        Tween.To(() => x, v => x = v, 1f, 1f).SetLink(obj, LinkBehaviour.CompleteOnDisable).OnComplete(() => completes++);
        Step(2, Quarter);
        obj.SetActive(false);
        // The link takes effect in the next update, not inside SetActive, so a frame has to run
        // first.
        Step(1, Quarter);
        Assert.Equal((1f, 1), (x, completes));
    }

    [Fact]
    public void A_tween_killed_from_its_own_completion_reports_the_kill_once()
    {
        // The power-on pattern: on completion forget and kill the tween; on any kill restore the screen.
        float x = 0f;
        int kills = 0;
        Tweener<float>? t = null;
        // The lambda captures the variable t, which is assigned by the time the callback runs. A
        // finished tween is killed anyway, so the explicit kill here must not raise OnKill a
        // second time.
        t = Tween.To(() => x, v => x = v, 1f, 0.5f).SetUpdate(true).OnComplete(() => t!.Kill()).OnKill(() => kills++);
        Step(4, Quarter);
        Assert.Equal((1f, 1), (x, kills));
    }

    [Fact]
    public void Pause_and_play_by_target()
    {
        float x = 0f;
        Tween.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetId(7);
        Step(2, Quarter);
        Assert.Equal(1, Tweens.Pause(7));
        Step(2, Quarter);
        Assert.Equal(0.25f, x, 5);
        Assert.Equal(1, Tweens.Play(7));
        // One frame adds a quarter to the 0.25 held during the pause, so the paused time is not
        // caught up.
        Step(1, Quarter);
        Assert.Equal(0.5f, x, 5);
    }

    [Fact]
    public void A_reset_kills_everything_silently()
    {
        float x = 0f;
        int kills = 0, completes = 0;
        var t = Tween.To(() => x, v => x = v, 1f, 1f).OnKill(() => kills++).OnComplete(() => completes++);
        Step(2, Quarter);
        Runtime.Reset();
        Assert.False(t.IsActive());
        Assert.Equal(0, Tweens.TotalActive);
        float after = x;
        Step(6, Quarter);
        Assert.Equal(after, x);
        // Unlike a kill, a reset drops tweens without running OnKill or OnComplete.
        Assert.Equal((0, 0), (kills, completes));
        // The runner registers again for the new world.
        Tween.To(() => x, v => x = v, 5f, 0.25f);
        Step(2, Quarter);
        Assert.Equal(5f, x);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_tween_still_completes_and_dies()
    {
        // Announces the one error that the throwing callback will log.
        ExpectErrors(1);
        float x = 0f, y = 0f;
        int kills = 0;
        Tween.To(() => x, v => x = v, 1f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom")).OnKill(() => kills++);
        Tween.To(() => y, v => y = v, 1f, 1f);
        Step(6, Quarter);
        Assert.Equal((1f, 1f), (x, y));
        // The exception in OnComplete must not skip the steps after it: the tween is still killed
        // and leaves the count.
        Assert.Equal(1, kills);
        Assert.Equal(0, Tweens.TotalActive);
    }

    /// <summary>
    /// The throwing setter costs its own tween its life, and that kill is reported once. The other
    /// tween, updated in the same frames, still reaches its end.
    /// </summary>
    [Fact]
    public void A_failing_setter_breaks_only_its_own_tween()
    {
        ExpectErrors(1);
        float y = 0f;
        int kills = 0;
        Tween.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f).OnKill(() => kills++);
        Tween.To(() => y, v => y = v, 1f, 1f);
        Step(6, Quarter);
        Assert.Equal(1f, y);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Counts_and_playing_checks()
    {
        float x = 0f;
        var a = Tween.To(() => x, v => x = v, 1f, 1f).SetTarget("a");
        Tween.To(() => x, v => x = v, 1f, 1f);
        Tween.Sequence().Append(Tween.To(() => x, v => x = v, 1f, 1f));
        a.Pause();
        // The first two tweens and the sequence make three; the tween inside the sequence is not
        // counted. Pausing a takes it out of the playing count but not out of the active one.
        Assert.Equal(3, Tweens.TotalActive);
        Assert.Equal(2, Tweens.PlayingCount);
        Assert.True(Tweens.IsTweening("a"));
        Assert.False(Tweens.IsTweening("a", alsoCheckIfPlaying: true));
        Assert.Equal(3, Tweens.KillAll());
        Assert.Equal(0, Tweens.TotalActive);
    }

    [Fact]
    public void Settings_that_shape_the_timeline_are_refused_after_the_start()
    {
        float x = 0f;
        var t = Tween.To(() => x, v => x = v, 1f, 1f);
        // This first update starts the tween, and from then on settings that would move its start,
        // end or length throw.
        Step(1, Quarter);
        Assert.Throws<InvalidOperationException>(() => t.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => t.SetLoops(2));
        Assert.Throws<InvalidOperationException>(() => t.From());
        Assert.Throws<InvalidOperationException>(() => t.SetRelative());
        t.SetEase(Ease.InQuad); // eases may change at any time
        Step(1, Quarter);
        // The new ease applies to the whole elapsed time: 0.25 squared is 0.0625.
        Assert.Equal(0.0625f, x, 5);
    }

    [Fact]
    public void Vector_and_colour_values_tween_component_wise()
    {
        var v2 = Vector2.Zero;
        var v4 = Vector4.Zero;
        var c = new Color(0f, 0f, 0f, 0f);
        Tween.To(() => v2, v => v2 = v, new Vector2(2f, -2f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v4, v => v4 = v, new Vector4(4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => c, v => c = v, new Color(1f, 0.5f, 0f, 1f), 1f).SetEase(Ease.Linear);
        // Half a second in, so each component is halfway between its start and end, including
        // negative ones and the colour's alpha.
        Step(3, Quarter);
        Assert.Equal(new Vector2(1f, -1f), v2);
        Assert.Equal(new Vector4(2f), v4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), c);
    }
}
