/*
 * Checks how a rival scores, pauses, wins, loses and cools down during a duel, and how it walks
 * the map outside one. The duel tests set up a template, start a duel and step the clock to just
 * before and just after each expected event. The wander tests build their own walkers and, where
 * movement is wanted, a navigation floor first.
 */
namespace Orvane.Tests.Play;

public sealed class ChallengerTests : PlayTest
{
    /// <summary>
    /// Equal middle values give a steady tick each second. The score of 10 is out of reach here, so
    /// rounds do not end by themselves.
    /// </summary>
    public ChallengerTests() => Template(4, 1f, 1f, 10);

    /// <summary>
    /// With an 8 s interval the pause runs from 1 s to 6 s, and the new chain ticks at 6, 14, 22
    /// and 30 s. A leftover chain would add points at 8, 16 and 24 s, pushing the total past 4.
    /// </summary>
    [Fact]
    public void A_spell_pause_leaves_a_single_scoring_chain()
    {
        Template(6, 8f, 8f, 10); // the pending tick falls after the pause
        StartDuel(6);
        StepSeconds(1f);
        rival.AttackId(1);
        StepSeconds(5.02f); // the pause ends at 6 s with a tick at once, the next one due at 14 s
        Assert.Equal(1, game.challengerScore);
        StepSeconds(2f);    // the tick once due at 8 s was cancelled with the pause
        Assert.Equal(1, game.challengerScore);
        StepSeconds(6f);
        Assert.Equal(2, game.challengerScore);
        StepSeconds(16.5f); // 22 and 30 s
        Assert.Equal(4, game.challengerScore);
    }

    /// <summary>
    /// The attack lands at 1.02 s, so the pause ends near 6.02 s. The score is read at 5.92 s and
    /// again at 6.02 s, when scoring resumes with an immediate point.
    /// </summary>
    [Fact]
    public void A_spell_pause_stops_the_points_for_five_seconds()
    {
        StartDuel(4);
        StepSeconds(1.02f);
        Assert.Equal(1, game.challengerScore);
        rival.AttackId(3);
        Assert.False(rival.IsScoring);
        StepSeconds(4.9f);
        Assert.Equal(1, game.challengerScore);
        StepSeconds(0.1f);
        Assert.Equal(2, game.challengerScore);
        Assert.True(rival.IsScoring);
    }

    /// <summary>
    /// One point minus two gives -1: the score is not clamped at zero, and the scoring chain keeps
    /// running.
    /// </summary>
    [Fact]
    public void Spell_two_takes_two_points_even_below_zero()
    {
        StartDuel(4);
        StepSeconds(1.02f);
        rival.AttackId(2);
        Assert.Equal(-1, game.challengerScore);
        Assert.True(rival.IsScoring);
    }

    [Fact]
    public void A_quit_stops_the_clock_for_good()
    {
        StartDuel(4);
        StepSeconds(1.02f);
        character.LooseBattle();
        StepSeconds(3f);
        Assert.Equal(1, game.challengerScore);
        Assert.False(rival.IsInvoking());
    }

    [Fact]
    public void A_beaten_rival_stays_defeated_for_sixty_seconds()
    {
        StartDuel(4);
        rival.Lose();
        Assert.True(rival.isDefeat);
        StepSeconds(59.9f);
        Assert.True(rival.isDefeat);
        StepSeconds(0.2f);
        Assert.False(rival.isDefeat);
    }

    /// <summary>
    /// A score to beat of 1 makes the first tick, at 1 s, the winning one. Adding 4 s and 60 s puts
    /// the recovery at 65 s, bracketed by the checks at 64.75 s and 65.35 s.
    /// </summary>
    [Fact]
    public void A_winning_rival_dances_four_seconds_then_cools_down_for_sixty()
    {
        Template(5, 1f, 1f, 1);
        StartDuel(5);
        StepSeconds(1.25f);
        Assert.False(character.isPlaying);
        Assert.True(rival.isDefeat);
        StepSeconds(63.5f);
        Assert.True(rival.isDefeat);
        StepSeconds(0.6f);
        Assert.False(rival.isDefeat);
    }

    /// <summary>
    /// Both the end of the spell pause and the end of the defeat are pending here. Waiting 70 s
    /// outlasts the 5 s and 60 s delays, and the score stays 0 because the attack came before the
    /// first tick.
    /// </summary>
    [Fact]
    public void Readying_for_a_rematch_drops_every_pending_step_at_once()
    {
        StartDuel(4);
        StepSeconds(0.5f);
        rival.AttackId(1);
        rival.Lose();
        rival.ReadyForCartridgeRematch();
        Assert.False(rival.isDefeat);
        Assert.False(rival.IsScoring);
        Assert.False(rival.IsInvoking());
        StepSeconds(70f);
        Assert.Equal(0, game.challengerScore);
        Assert.False(rival.isDefeat);
    }

    [Fact]
    public void A_win_after_the_round_ended_does_nothing()
    {
        StartDuel(4);
        character.LooseBattle();
        // Counted after the quit, so any losing sound the quit plays is not mistaken for one from
        // Win.
        int losses = sound.Count("8bit_Lose");
        rival.Win();
        Assert.False(rival.isDefeat);
        Assert.Equal(losses, sound.Count("8bit_Lose"));
    }
}

public sealed class ChallengerWanderTests : PlayTest
{
    /// <summary>
    /// An 80 by 80 quad centred on the origin, wound so its normals point up. The zero minimum
    /// region area keeps the build from discarding regions for being small.
    /// </summary>
    private static void Floor()
    {
        var quad = new Handheld.Engine.Rendering.Mesh("floor")
        {
            vertices = [new(-40, 0, -40), new(-40, 0, 40), new(40, 0, 40), new(40, 0, -40)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var settings = Handheld.Engine.Navigation.NavMeshBuildSettings.Default with { minRegionArea = 0f };
        Handheld.Engine.Navigation.NavMesh.AddNavMeshData(Handheld.Engine.Navigation.NavMeshBuilder.BuildNavMeshData(settings,
            [Handheld.Engine.Navigation.NavMeshBuildSource.FromMesh(quad, Matrix4x4.Identity)]));
    }

    /// <summary>
    /// The object stays inactive until its position, range and champion flag are set, so its
    /// start-up code runs with the final values.
    /// </summary>
    private static Challenger Walker(Vector3 at, bool champion = false)
    {
        var o = new SceneObject("Walker");
        o.SetActive(false);
        o.transform.position = at;
        o.AddComponent<Handheld.Engine.Navigation.NavMeshAgent>();
        var c = o.AddComponent<Challenger>();
        c._min = -5f;
        c._max = 5f;
        c.isChampion = champion;
        o.SetActive(true);
        return c;
    }

    /// <summary>
    /// A range of -5 to 5 around the start at 10 bounds the destination to 5 to 15 on both axes.
    /// After half a second the walker has either moved within the last 0.12 s or already arrived.
    /// Stopping resets the moving time to -1, and the 0.3 tolerance allows a little drift.
    /// </summary>
    [Fact]
    public void A_rival_wanders_around_its_start_and_counts_as_walking_while_it_moves()
    {
        Floor();
        var walker = Walker(new Vector3(10, 0, 10));
        Step();
        var target = walker._agent!.destination;
        Assert.InRange(target.X, 5f, 15f);
        Assert.InRange(target.Z, 5f, 15f);
        Assert.InRange(walker._destinationRange, 1f, 9f);
        StepSeconds(0.5f);
        Assert.True(Time.time - walker._lastMovingTime < 0.12f || Vector3.Distance(walker.transform.position, target) < walker._destinationRange);

        walker.StopAgent(true);
        Assert.True(walker._agent.isStopped);
        Assert.Equal(-1f, walker._lastMovingTime);
        var at = walker.transform.position;
        StepSeconds(1f);
        Assert.True(Vector3.Distance(at, walker.transform.position) < 0.3f);
    }

    /// <summary>
    /// A single spot makes the destination predictable, and -20 lies beyond the ordinary 5 unit
    /// wander range, so only the spot can explain it.
    /// </summary>
    [Fact]
    public void Champions_walk_between_the_champion_spots()
    {
        Floor();
        var spot = new SceneObject("Spot", game.map!.transform);
        spot.transform.position = new Vector3(-20, 0, 5);
        game.map.travelChampionPoses.Add(spot.transform);
        var walker = Walker(new Vector3(0, 0, 0), champion: true);
        Step();
        Assert.Equal(-20f, walker._agent!.destination.X, 1);
        Assert.Equal(5f, walker._agent.destination.Z, 1);
    }

    /// <summary>
    /// Floor is deliberately not called, so the agent has no mesh to stand on and the moving time
    /// keeps its -1 value.
    /// </summary>
    [Fact]
    public void A_rival_without_a_navigation_mesh_never_walks()
    {
        var walker = Walker(new Vector3(3, 0, 3));
        StepSeconds(0.5f);
        Assert.Equal(-1f, walker._lastMovingTime);
        Assert.Equal(new Vector3(3, 0, 3), walker.transform.position);
    }

    /// <summary>
    /// The walker subscribes by the first step and must be gone from the count one step after
    /// destruction, or the event would keep calling into a dead object.
    /// </summary>
    [Fact]
    public void Rivals_unsubscribe_from_language_changes_when_destroyed()
    {
        var onChange = Hub.i18nManager.onChange;
        int before = onChange.RuntimeCount;
        var walker = Walker(Vector3.Zero);
        Step();
        Assert.Equal(before + 1, onChange.RuntimeCount);
        EngineObject.Destroy(walker.sceneObject);
        Step();
        Assert.Equal(before, onChange.RuntimeCount);
        onChange.Invoke(); // a later language change reaches no destroyed rival
    }
}
