namespace Orvane.Tests.MiniGames;

/// <summary>Whack-a-mole: the wrapping maps and the latch, smash and hit, stale timers, a full grid, the record ramp.</summary>
public sealed class WhackAMoleTests : ArcadeTest
{
    private Hammer Hammer => Part<Hammer>();

    // Moles come only when a test raises them.
    private void Quiet() => Hammer.StopAllRoutines();

    [Theory]
    [InlineData(2, "RightArrow", 0)]
    [InlineData(1, "UpArrow", 7)]
    [InlineData(0, "LeftArrow", 2)]
    [InlineData(7, "DownArrow", 1)]
    [InlineData(4, "UpArrow", 1)]
    [InlineData(5, "RightArrow", 3)]
    public void Each_press_moves_one_hole_wrapping_round_the_grid(int from, string press, int to)
    {
        Duel(26);
        Quiet();
        Hammer._index = from;
        Handheld.Content.Play.MiniGameTable.EventOf(Mini, press).Invoke();
        Assert.Equal(to, Hammer._index);
        Assert.Equal(Hammer.moleList[to]!.transform.position, Hammer.transform.position);
    }

    [Fact]
    public void A_held_direction_moves_once_until_released_and_not_during_a_smash()
    {
        Duel(26);
        Quiet();
        Mini.RightArrow.Invoke();
        Mini.RightArrow.Invoke();
        Assert.Equal(1, Hammer._index);
        Mini.ArrowRelease.Invoke();
        Mini.One.Invoke();
        Mini.RightArrow.Invoke(); // within the 0.2 s smash
        Assert.Equal(1, Hammer._index);
        StepSeconds(0.25f);
        Mini.RightArrow.Invoke();
        Assert.Equal(2, Hammer._index);
        Assert.Equal(2, Sounds(Hammer.MoveSound));
    }

    [Fact]
    public void A_smash_on_a_mole_that_is_up_scores_once_and_one_going_back_only_shakes()
    {
        Duel(26);
        Quiet();
        var mole = Hammer.moleList[0]!;
        Hammer.activeMoles.Add(mole);
        mole.Emerge(1f);
        Mini.One.Invoke(); // hittable from the emergence on
        Assert.Equal(1, player.score);
        Assert.Same(mole.hit, mole.spriteRenderer!.sprite);
        StepSeconds(0.12f);
        Assert.Same(mole.hitBack, mole.spriteRenderer!.sprite); // the emergence's idle picture does not cover the bonk
        StepSeconds(0.3f);
        Assert.DoesNotContain(mole, Hammer.activeMoles);

        Hammer.activeMoles.Add(mole);
        mole.Emerge(0.2f);
        StepSeconds(0.35f); // going back: still listed, no longer hittable
        Assert.Contains(mole, Hammer.activeMoles);
        Mini.One.Invoke();
        Assert.Equal(1, player.score);
        Assert.Equal(2, Sounds(Hammer.HitSound)); // the explosion plays for the listed mole
        Mini.RightArrow.Invoke(); // refused: smashing
        StepSeconds(0.3f);
        Mini.ArrowRelease.Invoke();
        Mini.RightArrow.Invoke();
        Mini.One.Invoke(); // an empty hole: no explosion
        Assert.Equal(2, Sounds(Hammer.HitSound));
        Assert.Equal(1, player.score);
    }

    [Fact]
    public void A_timer_left_from_an_earlier_emergence_does_not_send_the_next_mole_back()
    {
        Duel(26);
        Quiet();
        var mole = Hammer.moleList[4]!;
        Hammer._index = 4;
        Hammer.activeMoles.Add(mole);
        mole.Emerge(0.5f); // its go-back is due at 0.6 s
        Mini.One.Invoke();
        StepSeconds(0.3f);
        Hammer.activeMoles.Add(mole);
        mole.Emerge(2f); // up again before the old timer fires
        StepSeconds(0.5f); // past the old go-back and the old hit's return
        Assert.Contains(mole, Hammer.activeMoles);
        Assert.Same(mole.idle, mole.spriteRenderer!.sprite);
        StepSeconds(0.3f);
        Mini.One.Invoke();
        Assert.Equal(2, player.score);
    }

    [Fact]
    public void With_all_nine_moles_up_an_emergence_is_skipped_and_the_next_waits_its_interval()
    {
        Duel(26);
        Quiet();
        Hammer.activeMoles.Clear();
        foreach (var m in Hammer.moleList) Hammer.activeMoles.Add(m!);
        Hammer.StartRoutine(typeof(Hammer).GetMethod("SpawnMole", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(Hammer, null) as System.Collections.IEnumerator
            ?? throw new InvalidOperationException());
        Step();
        int count = Hammer._moleCount;
        Assert.Equal(1, Hammer.Skipped);
        Assert.Equal(9, Hammer.activeMoles.Count);
        var freed = Hammer.moleList[0]!;
        Hammer.activeMoles.Remove(freed);
        StepSeconds(Hammer.maxMoleSpawnDelay + 0.05f);
        Assert.Equal(count + 1, Hammer._moleCount); // the next interval's emergence took the freed hole
        Assert.Contains(freed, Hammer.activeMoles);
        Assert.True(character.isPlaying);
    }

    [Theory]
    [InlineData(false, 40, 1f)]
    [InlineData(true, 2, 1f)]
    [InlineData(true, 3, 0.9f)]
    [InlineData(true, 9, 0.7f)]
    [InlineData(true, 15, 0.5f)]
    [InlineData(true, 60, 0.5f)]
    public void Record_runs_bring_the_moles_faster_down_to_half(bool record, int count, float factor)
    {
        if (record) Record(26); else Duel(26);
        Hammer._moleCount = count;
        Assert.Equal(factor, Hammer.Factor(), 4);
    }
}
