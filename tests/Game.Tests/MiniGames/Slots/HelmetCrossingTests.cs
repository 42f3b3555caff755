/*
 * Walks the worker of game 22 along its slots with button presses and drops tools by hand. Two
 * separate locks guard a move, a latch opened by the release and a delay that runs out with time,
 * and a third flag, _canMove, blocks moves while a crossing is being paid. Tests start the round,
 * then call Quiet, and only then press or drop, so that the outcome depends on their own tools.
 */
namespace Orvane.Tests.MiniGames;

/// <summary>Helmet crossing: one step per press with its 0.1 s delay, the crossing's point, tools that land, record runs.</summary>
public sealed class HelmetCrossingTests : ArcadeTest
{
    private HelmetCharacter Helmet => Part<HelmetCharacter>();

    /// <summary>
    /// Belongs right after the start of the round: later it would also stop routines that a press
    /// or a landing has started.
    /// </summary>
    private void Quiet() => Helmet.StopAllRoutines();

    /// <summary>
    /// Opens both locks before it returns: the release frees the latch, and 0.12 seconds outlast
    /// the 0.1 second delay. Without either, the next call would be refused.
    /// </summary>
    private void StepRight()
    {
        Mini.RightArrow.Invoke();
        Mini.ArrowRelease.Invoke();
        StepSeconds(0.12f);
    }

    [Fact]
    public void A_press_moves_one_slot_and_the_next_needs_a_release_and_01_second()
    {
        Duel(22);
        Quiet();
        Mini.RightArrow.Invoke();
        Mini.RightArrow.Invoke(); // held
        Assert.Equal(1, Helmet.index);
        Mini.ArrowRelease.Invoke();
        // The latch is open again here, so only the delay can refuse this press.
        Mini.RightArrow.Invoke(); // within 0.1 s
        Assert.Equal(1, Helmet.index);
        StepSeconds(0.12f);
        Mini.RightArrow.Invoke();
        Assert.Equal(2, Helmet.index);
        Assert.Single(Helmet.characterList, c => c!.activeSelf);
        Assert.Same(Helmet.CurrentCharacter, Helmet.characterList[2]);
    }

    [Fact]
    public void Left_at_slot_0_moves_nothing_but_uses_up_the_latch_and_the_delay()
    {
        Duel(22);
        Quiet();
        Mini.LeftArrow.Invoke();
        Assert.Equal(0, Helmet.index);
        Assert.False(Helmet._hasReleased);
        Assert.True(Helmet._moveDelay);
        Mini.ArrowRelease.Invoke();
        // Refused although the latch was released, because no time has passed since the press at
        // the edge.
        Mini.RightArrow.Invoke();
        Assert.Equal(0, Helmet.index);
    }

    [Fact]
    public void Reaching_the_last_slot_scores_05_seconds_later_back_at_the_start_and_moves_wait_meanwhile()
    {
        Duel(22);
        Quiet();
        // One step fewer than there are slots, as the walk starts on slot 0. The last step already
        // spends 0.12 of the 0.5 seconds, so the 0.45 below brings the total to 0.57.
        for (int i = 0; i < Helmet.characterList.Count - 1; i++) StepRight();
        Assert.False(Helmet._canMove);
        Assert.Equal(0, player.score);
        Assert.Equal(1, Part<SecondGamePresentation>().SuccessCount);
        StepSeconds(0.45f);
        Assert.Equal(1, player.score);
        Assert.Equal(0, Helmet.index);
        Assert.True(Helmet.characterList[0]!.activeSelf);
        Assert.False(Helmet.characterList[^1]!.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tool_landing_on_the_workers_slot_knocks_them_down_and_ends_only_a_record_run(bool record)
    {
        if (record) Record(22); else Duel(22);
        Quiet();
        // Moves the worker to slot 1, the slot the first tool prefab lands on.
        StepRight();
        var tool = EngineObject.Instantiate(Helmet.helmetObjectPrefabs[0]!, Helmet.helmetObjectParent!.transform).GetComponent<HelmetObstacle>()!;
        Assert.Equal(1, tool.ID);
        tool.SetDrop(HelmetCharacter.DropFrameSeconds, Helmet);
        Assert.Contains(tool, Part<SecondGamePresentation>().falling);
        // A tool spends one interval on each picture in its list before it lands; 0.05 seconds are
        // added as margin.
        StepSeconds(tool.objectList.Count * HelmetCharacter.DropFrameSeconds + 0.05f);
        Assert.True(Helmet.HasDied);
        Assert.False(tool);
        Assert.DoesNotContain(tool, Part<SecondGamePresentation>().falling);
        StepSeconds(0.25f);
        Assert.True(Helmet.deadSprite!.activeSelf);
        Assert.Equal(!record, character.isPlaying);
        // A record run has ended by now, so only a duel goes on to the worker's return to the
        // start.
        if (record) return;
        StepSeconds(1f);
        Assert.False(Helmet.HasDied);
        Assert.Equal(0, Helmet.index);
        Assert.True(Helmet.characterList[0]!.activeSelf);
    }

    [Fact]
    public void A_tool_landing_during_a_crossing_or_on_another_slot_harms_nobody()
    {
        Duel(22);
        Quiet();
        var other = EngineObject.Instantiate(Helmet.helmetObjectPrefabs[2]!, Helmet.helmetObjectParent!.transform).GetComponent<HelmetObstacle>()!;
        other.SetDrop(0.05f, Helmet);
        StepSeconds(0.3f);
        Assert.False(Helmet.HasDied);
        // Sets the crossing state by hand and calls OnDie directly, so the refusal must come from
        // OnDie itself.
        Helmet._canMove = false; // crossing back after a win
        Helmet.index = 1;
        Helmet.OnDie();
        Assert.False(Helmet.HasDied);
    }
}
