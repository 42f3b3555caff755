/*
 * Tests how the guide picks a rival and how it walks the avatar there, in the world the base
 * fixture builds. The constructor swaps the guide's two data sources for a dictionary and a list
 * held here, so a test shapes the choice through Met and ProveRank and by placing rivals.
 * Selection tests then ask Choose for the result. Walking tests bring the fixture's rival back
 * into play, call BeginMatchmaking and step frames, some of them through RunGuide, which reports
 * how the walk ended.
 */
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;

namespace Orvane.Tests.Explore;

public sealed class AutoGuideTests : ExploreTest
{
    private const float Dt = 1f / 60f;
    private readonly Dictionary<Challenger, RivalFriendshipSnapshot> progress = new();
    private readonly List<SalonInvite> beaten = new();

    public AutoGuideTests()
    {
        var guide = player.matchmaking!;
        // A rival missing from the dictionary counts as unmet with no game won, so a new one needs
        // no setup. Both delegates read the live collections, which lets a test add entries after
        // construction.
        guide.progressOf = (r, n) => progress.TryGetValue(r, out var s) ? s : Snapshot(RivalFriendshipStage.Unknown, 0);
        guide.beatenRivals = () => beaten;
        rival.isDefeat = true; // the fixture's rival stays out of the choices unless a test wants it
    }

    private RivalMatchmaking Guide => player.matchmaking!;

    /// <summary>
    /// The deck has three entries, so the games left are 3 minus won: won 1 leaves 2, won 3 leaves
    /// none.
    /// </summary>
    private static RivalFriendshipSnapshot Snapshot(RivalFriendshipStage stage, int won) =>
        new("", stage) { Deck = [0, 2, 3], WonCount = won };

    private Challenger Met(Challenger r, int won)
    {
        progress[r] = Snapshot(RivalFriendshipStage.Pal, won);
        return r;
    }

    /// <summary>
    /// Searches directly, past the cached answer that HasMatchmakingRival gives, and raises
    /// refreshProgress first because tests change the progress between calls. Null means that no
    /// rival qualified.
    /// </summary>
    private Challenger? Choose()
    {
        Guide.refreshProgress = true;
        return Guide.FindCandidate(game.map!, character.MatchmakingPosition, GameCount, out var best) ? best : null;
    }

    private void ProveRank(int rank) => beaten.Add(new SalonInvite { identity = "beaten-" + rank, rank = rank });

    // Two rivals the same route length away, mirrored about the avatar's line of sight (at nav cell centres, so
    // both routes are straight lines).
    private (Challenger left, Challenger right) Pair(int leftRank, int rightRank) =>
        (NewRival("left", leftRank, new Vector3(-10.25f, 0f, 20.25f)), NewRival("right", rightRank, new Vector3(10.25f, 0f, 20.25f)));

    /// <summary>
    /// A proven rank of -1 adds no beaten rival, and the limit then sits at rank 1, as if rank 0
    /// had been beaten. With 3 beaten, rank 4 passes and rank 5 does not, while a low rank such as
    /// 0 stays open.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(-1, 1, true)]
    [InlineData(-1, 2, false)]
    [InlineData(3, 4, true)]
    [InlineData(3, 5, false)]
    [InlineData(3, 0, true)]
    public void Ranks_more_than_one_above_the_highest_beaten_are_never_proposed(int proven, int rank, bool proposed)
    {
        if (proven >= 0) ProveRank(proven);
        var r = NewRival("candidate", rank, new Vector3(0f, 0f, 15f));
        Assert.Equal(proposed ? r : null, Choose());
    }

    [Theory]
    [InlineData("every game won")]
    [InlineData("last played")]
    [InlineData("failed lately")]
    [InlineData("no identity")]
    [InlineData("defeated")]
    public void Some_rivals_are_never_proposed(string reason)
    {
        // Both rivals are unmet and of rank 0, so without the reason under test the one at 8 units
        // would win over the one at 40.
        var near = NewRival("near", 0, new Vector3(0f, 0f, 8f));
        var far = NewRival("far", 0, new Vector3(0f, 0f, 40f));
        switch (reason)
        {
            case "every game won": Met(near, 3); break;
            case "last played": player.RecordMatchmakingDuel(near); break;
            case "failed lately": Guide.failedTarget = near; Guide.retryFailedTargetAt = Time.time + 8f; break;
            case "no identity": near.sceneObject.GetComponent<SalonOpponent>()!.identity = ""; break;
            case "defeated": near.isDefeat = true; break;
        }
        Assert.Same(far, Choose());
        if (reason != "failed lately") return;
        StepSeconds(8.1f);
        Assert.Same(near, Choose()); // the bar lasts 8 s
    }

    [Theory]
    [InlineData(2, 1, "right")]  // met with 1 game left (−2.5) loses to met with 2 left (−5)
    [InlineData(1, 2, "left")]
    [InlineData(1, 1, "left")]   // a tie keeps the earlier rival
    public void More_games_left_to_win_bring_a_rival_nearer(int leftWon, int rightWon, string expected)
    {
        // Equal ranks and equal routes cancel out, leaving the games left to win at 2.5 units
        // each. Won 2 against 1 leaves 1 against 2, or −2.5 against −5, and the lower score wins.
        var (left, right) = Pair(0, 0);
        Met(left, leftWon);
        Met(right, rightWon);
        Assert.Equal(expected, Choose()!.sceneObject.GetComponent<SalonOpponent>()!.identity);
    }

    [Fact]
    public void An_unmet_rival_one_rank_above_ties_with_a_met_one_of_the_proven_rank()
    {
        // Being one rank above the proven 2 costs 8, being unmet gives 8 back, and each of three
        // games left takes off 2.5. Both rivals so end at −7.5 plus the same route.
        ProveRank(2);
        var (left, right) = Pair(3, 2); // unmet rank 3: 8 − 8 − 7.5; met rank 2 with 3 left: −7.5
        Met(right, 0);
        Assert.Same(left, Choose());
        left.transform.SetAsLastSibling(); // the list follows the scene order
        Assert.Same(right, Choose());
    }

    [Fact]
    public void An_unmet_rival_counts_eight_units_nearer()
    {
        // Both have three games left, so that term cancels. The unmet rival scores about 17 − 8 =
        // 9 against 10 and wins; moved to 19 it scores 11 and loses.
        var near = Met(NewRival("met", 0, new Vector3(0f, 0f, 10f)), 0);
        var unmet = NewRival("unmet", 0, new Vector3(0f, 0f, 17f));
        Assert.Same(unmet, Choose());
        unmet.transform.position = new Vector3(0f, 0f, 19f);
        Assert.Same(near, Choose());
    }

    [Fact]
    public void The_guide_button_searches_at_most_every_interval_and_at_once_after_a_duel_start()
    {
        var r = NewRival("late", 0, new Vector3(0f, 0f, 12f));
        r.isDefeat = true;
        Assert.False(player.HasMatchmakingRival());
        r.isDefeat = false;
        Assert.False(player.HasMatchmakingRival()); // the cached answer
        StepSeconds(0.85f);
        Assert.True(player.HasMatchmakingRival());
        player.RecordMatchmakingDuel(r); // the rival of the last duel is left out, at once
        Assert.False(player.HasMatchmakingRival());
    }

    /// <summary>Runs physics frames until the guide ends; returns the nearest approach and the facing error at its end.</summary>
    private (float nearest, float facingError, float seconds) RunGuide(Challenger target, float maxSeconds = 12f)
    {
        // Facing stays NaN when the guide outlasts maxSeconds, and NaN fails the InRange checks,
        // so a timeout can't pass as a good heading.
        float nearest = float.PositiveInfinity, facing = float.NaN, t = 0f;
        while (t < maxSeconds)
        {
            Step(1, Dt);
            t += Dt;
            var p = character.MatchmakingPosition;
            var q = target.transform.position;
            // Distance is taken on the ground plane, so a height difference between the two
            // origins doesn't count. Measuring before the end check includes the last frame.
            nearest = MathF.Min(nearest, new Vector2(q.X - p.X, q.Z - p.Z).Length());
            if (!player.IsGuidingToRival)
            {
                facing = Handheld.Engine.Mathematics.VectorMath.Angle(
                    Vector3.Transform(Vector3.UnitZ, character.MatchmakingRotation), RivalMatchmaking.Flat(q - p));
                break;
            }
        }
        return (nearest, facing, t);
    }

    [Fact]
    public void A_guide_walks_to_the_rival_stops_short_facing_it_and_starts_the_duel()
    {
        rival.isDefeat = false;
        // Starting a half turn away makes the small facing error at the end proof that the guide
        // turned the avatar.
        character.transform.rotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 180f, 0f); // facing away
        player.BeginMatchmaking();
        Assert.True(player.IsGuidingToRival);
        Assert.Same(rival, Guide.Target);
        Assert.Equal(1, Played(Player.LockSound));
        Assert.Equal(RigidbodyInterpolation.Interpolate, body.interpolation);

        var (nearest, facing, seconds) = RunGuide(rival);
        Assert.True(seconds < 12f, "the guide never arrived");
        Assert.True(nearest >= 4.9f - 0.05f, "came as near as " + nearest);
        Assert.InRange(facing, 0f, 5f);
        Assert.Equal(RigidbodyInterpolation.None, body.interpolation);
        Assert.Same(rival, character.challengerTargeted);
        Assert.False(player.IsControllable); // the duel gate passed
        Assert.Equal(1, Played("SelectChallenge"));
        Assert.Equal(1, Played(Player.BrakeSound));
    }

    [Fact]
    public void A_guide_goes_round_a_wall_in_its_way()
    {
        // The fixture's mesh knows no wall and would still offer the straight route, so it goes
        // before the new one is added.
        NavMesh.RemoveAllNavMeshData();
        var wallCenter = new Vector3(0f, 1.5f, 10f);
        var wallSize = new Vector3(16f, 3f, 1f);
        var wall = new SceneObject("Wall", typeof(BoxCollider));
        wall.transform.position = wallCenter;
        // The wall spans x −8 to 8 across the straight line to the rival at z 20. Collider and nav
        // obstacle share centre and size, so planned route and physics agree.
        wall.GetComponent<BoxCollider>()!.size = wallSize;
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default with { cellSize = 0.5f },
        [
            NavMeshBuildSource.FromBox(new Vector3(0f, -0.5f, 0f), new Vector3(2f * GroundHalf, 1f, 2f * GroundHalf)),
            NavMeshBuildSource.Obstacle(wallCenter, wallSize),
        ]));
        rival.isDefeat = false;
        player.BeginMatchmaking();
        Assert.True(Guide.corners.Count > 2); // round the wall, not through it
        var (_, facing, seconds) = RunGuide(rival, 20f);
        Assert.True(seconds < 20f, "the guide never arrived");
        Assert.InRange(facing, 0f, 5f);
        Assert.True(character.MatchmakingPosition.Z > 10f);
        Assert.Equal(1, Played("SelectChallenge"));
    }

    [Fact]
    public void A_guide_without_progress_is_abandoned_and_its_rival_barred_for_a_while()
    {
        rival.isDefeat = false;
        // A wall the nav mesh does not know blocks the way.
        var wall = new SceneObject("Invisible wall", typeof(BoxCollider));
        // Spanning x −15 to 15 at z 2, the collider stops the avatar soon after the start, while
        // the plan still runs straight through it.
        wall.transform.position = new Vector3(0f, 1.5f, 2f);
        wall.GetComponent<BoxCollider>()!.size = new Vector3(30f, 3f, 1f);
        player.BeginMatchmaking();
        var (_, _, seconds) = RunGuide(rival, 6f);
        // The guide has to give up by itself, well before the 6 s cap, yet not within the first
        // 2.5 s.
        Assert.InRange(seconds, 2.5f, 4f);
        Assert.Equal(0, Played("SelectChallenge"));
        Assert.Same(rival, Guide.failedTarget);
        Assert.Null(Choose());
    }

    [Theory]
    [InlineData("rival defeated")]
    [InlineData("map replaced")]
    [InlineData("time stopped")]
    [InlineData("bag open")]
    public void A_running_guide_is_cancelled_when_it_may_no_longer_run(string cause)
    {
        rival.isDefeat = false;
        player.BeginMatchmaking();
        StepSeconds(0.3f);
        switch (cause)
        {
            case "rival defeated": rival.isDefeat = true; break;
            case "map replaced": game.map = new SceneObject("Other map", typeof(Map)).GetComponent<Map>(); break;
            case "time stopped": Time.timeScale = 0f; break;
            case "bag open": player.canFight = false; break;
        }
        Step(2);
        Assert.False(player.IsGuidingToRival);
        // The body needs running time to move, so the clock restarts before the check that no
        // speed is left.
        Time.timeScale = 1f;
        Step(2);
        Assert.Equal(0f, body.velocity.Length(), 3);
    }

    [Fact]
    public void Steady_guiding_frames_allocate_nothing_even_while_re_planning()
    {
        rival.isDefeat = false;
        // The rival starts too far away for the walk to finish during the test. Its 150 steps of
        // 0.1 take it to x −35, still on the ground.
        rival.transform.position = new Vector3(-50f, 0f, 50f);
        player.BeginMatchmaking();
        // Warm up: the physics and nav buffers reach their sizes in the first re-plans.
        for (int i = 0; i < 90; i++) { rival.transform.position += new Vector3(0.1f, 0f, 0f); Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        int plans = 0;
        var planned = Guide.plannedTargetPosition;
        for (int i = 0; i < 60; i++)
        {
            rival.transform.position += new Vector3(0.1f, 0f, 0f);
            Step();
            // A changed planned position is the sign of a re-plan. Counting them guards the
            // result, since zero bytes over frames without planning would prove too little.
            if (Guide.plannedTargetPosition != planned) { planned = Guide.plannedTargetPosition; plans++; }
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(player.IsGuidingToRival);
        Assert.True(plans >= 2);
    }

    [Fact]
    public void A_walking_rival_is_re_planned_for_at_most_every_interval()
    {
        rival.isDefeat = false;
        rival.transform.position = new Vector3(0f, 0f, 40f);
        player.BeginMatchmaking();
        var plans = new List<float>();
        var planned = Guide.plannedTargetPosition;
        float t = 0f;
        while (t < 2f && player.IsGuidingToRival)
        {
            rival.transform.position += new Vector3(0.1f, 0f, 0f); // 6 units per second sideways
            Step(1, Dt);
            t += Dt;
            if (Guide.plannedTargetPosition != planned)
            {
                planned = Guide.plannedTargetPosition;
                plans.Add(t);
            }
        }
        Assert.True(plans.Count >= 3);
        // The 0.001 absorbs rounding in the summed frame times.
        for (int i = 1; i < plans.Count; i++) Assert.True(plans[i] - plans[i - 1] >= 0.35f - 0.001f);
    }
}
