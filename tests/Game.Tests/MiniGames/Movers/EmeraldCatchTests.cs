/*
 * Exercises emerald catch, game 3, from the arrows that choose the shown wizard to the timed catch
 * and the spawners that feed the field. Most tests drop an emerald at a known height over one hoop
 * and step until it is caught, lost or removed. A catch is settled only after a delay, so the side
 * shown during that wait matters as much as the first touch. The second class checks how spawned
 * copies behave on a long first frame and whom they belong to.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Emerald catch: the shown side, the delayed catch and its loss, the gems' fall, the missed gems' bound.</summary>
public sealed class EmeraldCatchTests : ArcadeTest
{
    private WizardGame Wizards => Part<WizardGame>();

    /// <summary>An emerald just above the hoop of the wizard on <paramref name="side"/> (-1 left, 1 right).</summary>
    private Emerald GemOver(int side, float height = 0.1f)
    {
        // The hoop's height is measured from the wizard's own, so the spawn point adds both and
        // then the gap asked for.
        var hoop = new Vector3(side * EmeraldCatch.SideX, EmeraldCatch.WizardY + EmeraldCatch.HoopY + height, 0f);
        return SpawnAt(hoop).GetComponent<Emerald>()!;
    }

    [Fact]
    public void The_arrows_show_one_wizard_at_a_time()
    {
        Duel(3);
        // The left wizard is the one shown at the start, so tests that press nothing catch on side
        // -1.
        Assert.True(Wizards.wizardLeft!.activeSelf);
        Assert.False(Wizards.wizardRight!.activeSelf);
        Mini.RightArrow.Invoke();
        Assert.True(Wizards.wizardRight!.activeSelf);
        Assert.False(Wizards.wizardLeft!.activeSelf);
        Mini.RightArrow.Invoke(); // a held direction repeats: nothing changes
        Assert.True(Wizards.wizardRight!.activeSelf);
        Mini.LeftArrow.Invoke();
        Assert.True(Wizards.wizardLeft!.activeSelf);
        Assert.False(Wizards.wizardRight!.activeSelf);
    }

    [Fact]
    public void An_emerald_in_the_shown_wizards_hoop_scores_015_seconds_later_and_is_gone()
    {
        Duel(3);
        var gem = GemOver(-1, 0.02f);
        var wizard = Wizards.wizardLeft!;
        int frames = 0;
        while (player.score == 0 && frames++ < 60) Step();
        Assert.Equal(1, player.score);
        Assert.InRange(frames, 9, 14); // the catch waits 0.15 s after the touch
        Assert.Equal(0.25f, LastSound(Orvane.Wizard.CatchSound).volume);
        // The bounce rises and falls back within a few frames, so the largest scale is kept
        // instead of one sample.
        float peak = 0f;
        for (int i = 0; i < 12; i++)
        {
            Step();
            peak = MathF.Max(peak, wizard.transform.localScale.X);
        }
        Assert.False(gem);
        Assert.InRange(peak, 1.05f, 1.1f); // the little bounce
        StepSeconds(0.3f);
        Assert.Equal(Vector3.One, wizard.transform.localScale);
        Assert.Equal(1, player.score);
    }

    [Fact]
    public void Switching_sides_within_the_catch_delay_loses_the_point_and_leaves_the_emerald_in_play()
    {
        Duel(3);
        var gem = GemOver(-1, 0.02f);
        // Four frames are fewer than the nine a catch needs at least, so the switch lands while
        // the catch is still pending.
        Step(4); // in the hoop, the catch pending
        Mini.RightArrow.Invoke();
        StepSeconds(0.5f);
        Assert.Equal(0, player.score);
        Assert.True(gem);
    }

    [Fact]
    public void An_emerald_on_the_hidden_side_falls_past_and_the_bound_removes_it()
    {
        Duel(3);
        var gem = GemOver(1, 0.1f);
        gem.GetComponent<Rigidbody2D>()!.velocity = new Vector2(0f, -1.5f);
        StepSeconds(2f);
        Assert.False(gem);
        Assert.Equal(0, player.score);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void An_emeralds_gravity_is_drawn_from_its_speed(float speed)
    {
        Duel(3);
        // A fixed seed makes the twenty random gravities the same on each run.
        Random.InitState(5);
        for (int i = 0; i < 20; i++)
        {
            var copy = SpawnAt(new Vector3(0f, 3f, 0f));
            // The copy is switched off while its speed changes, so the speed is in place before
            // its first frame. At speed 1.5 the gravity must lie between 0.015 and 0.075.
            copy.SetActive(false);
            copy.GetComponent<Emerald>()!.speed = speed;
            copy.SetActive(true);
            Step();
            Assert.InRange(copy.GetComponent<Rigidbody2D>()!.gravityScale, 0.01f * speed, 0.05f * speed);
            EngineObject.Destroy(copy);
        }
    }

    [Fact]
    public void In_a_record_run_the_spawners_speed_up_the_emeralds_from_their_tenth_on()
    {
        StartRecordRun(3);
        foreach (var s in Parts<Spawner>())
        {
            s.delay = 0.25f;
            s.delayRandomPlus = 0.3f;
        }
        Step();
        StepSeconds(4f);
        var spawners = Parts<Spawner>();
        Assert.All(spawners, s => Assert.InRange(s.SpawnedCount, 12, 20));
        // Rounding merges float noise before Distinct, leaving one entry per real speed. Finding
        // both 1 and 1.1 means emeralds from before and after the tenth are still on the field.
        var speeds = Parts<Emerald>().Select(e => MathF.Round(e.speed, 3)).Distinct().Order().ToList();
        Assert.Equal([1f, 1.1f], speeds);
        Assert.All(Parts<Emerald>(), e => Assert.InRange(e.rb!.gravityScale, 0.01f * e.speed, 0.05f * e.speed));
    }

    [Fact]
    public void Outside_record_runs_every_emerald_keeps_its_template_speed()
    {
        Duel(3);
        foreach (var s in Parts<Spawner>())
        {
            s.delay = 0.25f;
            s.delayRandomPlus = 0.3f;
            s.enabled = true;
        }
        StepSeconds(4f);
        // At least twelve spawns take each spawner past the tenth, where a record run would have
        // sped up, so the unchanged speed below means something.
        Assert.All(Parts<Spawner>(), s => Assert.True(s.SpawnedCount >= 12));
        Assert.All(Parts<Emerald>(), e => Assert.Equal(1f, e.speed));
    }
}

/// <summary>Spawned entities belong to the template that spawned them, wherever it is hosted.</summary>
public sealed class SpawnedParentTests : ArcadeTest
{
    [Fact]
    public void A_new_emerald_does_not_drop_during_a_long_first_frame()
    {
        Duel(3);
        var gem = SpawnAt(new Vector3(-0.5f, 0.8f, 0f));
        // One frame of 0.25 s lets physics run before the gem has had its own first frame; it must
        // still hold its height of 0.8.
        Step(1, 0.25f); // several physics steps before the gem's first frame
        Assert.True(gem.transform.localPosition.Y > 0.79f);
    }

    [Fact]
    public void Without_a_loaded_game_the_spawner_parents_its_copies_to_its_own_template()
    {
        StartDuel(3);
        var copy = Mini;
        // With no current game to ask, the spawner has to find the parent from its own place in
        // the hierarchy.
        game.miniGame = null; // hosted by something other than the console round
        Step(3);
        var spawned = copy.sceneObject.GetComponentsInChildren<Emerald>(true);
        Assert.Equal(2, spawned.Length);
        // Destroying the template must take its copies with it; the search after the next step
        // includes inactive objects, so a hidden leftover would show.
        EngineObject.Destroy(copy.sceneObject);
        Step();
        Assert.Empty(SceneObject.FindObjectsOfType<Emerald>(true));
    }
}
