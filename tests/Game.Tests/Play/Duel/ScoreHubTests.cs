/*
 * Tests the scoring of a running round: how the rival's interval follows its rank, who wins at
 * equal scores, and how record runs end. The interval is scaled on the round's own copy at its
 * first active frame, so the tests step once before they read it. After that the rival scores by
 * elapsed time and the player through AddPoint, until one side reaches the template's score. While
 * SalonRoom.Active holds a club session, points and results go to the club instead; the tests that
 * set it put it back to null.
 */
using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

public sealed class ScoreHubTests : PlayTest
{
    /// <summary>
    /// The order matters: each row of ScaledBits lists its results in this same order and is
    /// matched by index.
    /// </summary>
    private static readonly float[] Authored = [0.3f, 1f, 2.7f, 0.45f, 1.24f];

    // The results in single precision, bit for bit, of the rank's first step and then × 1.1 (rank 2 untouched),
    // for each authored value above: dividing by 1.5 and multiplying by 1 / 1.5 differ in the last bit.
    public static TheoryData<int, uint[]> ScaledBits => new()
    {
        { -1, [0x3EA8F5C3, 0x3F8CCCCD, 0x403E147B, 0x3EFD70A4, 0x3FAE978E] },
        { 0, [0x3EFD70A5, 0x3FD33334, 0x408E8F5D, 0x3F3E147A, 0x4002F1AA] },
        { 1, [0x3ED33334, 0x3FB00000, 0x406D999A, 0x3F1E6667, 0x3FDA3D71] },
        { 2, [0x3E99999A, 0x3F800000, 0x402CCCCD, 0x3EE66666, 0x3F9EB852] },
        { 3, [0x3E6147AF, 0x3F3BBBBC, 0x3FFD70A5, 0x3EA8F5C2, 0x3F68CA12] },
        { 4, [0x3E28F5C3, 0x3F0CCCCD, 0x3FBE147B, 0x3E7D70A4, 0x3F2E978E] },
        { 5, [0x3E162FCA, 0x3EFA4FA5, 0x3FA8F5C3, 0x3E6147AE, 0x3F1B3161] },
        { 6, [0x3E072B03, 0x3EE147AF, 0x3F981063, 0x3E4AC083, 0x3F0BAC71] },
        { 7, [0x3EA8F5C3, 0x3F8CCCCD, 0x403E147B, 0x3EFD70A4, 0x3FAE978E] },
        { 8, [0x3EA8F5C3, 0x3F8CCCCD, 0x403E147B, 0x3EFD70A4, 0x3FAE978E] },
        { 9, [0x3EA8F5C3, 0x3F8CCCCD, 0x403E147B, 0x3EFD70A4, 0x3FAE978E] },
    };

    [Theory]
    [MemberData(nameof(ScaledBits))]
    public void The_rivals_interval_scales_with_its_rank_to_the_bit(int rank, uint[] expected)
    {
        // Compares bits, since a tolerance would hide a different order of operations. Assert.True
        // is used for its message, which names the rank and the value that failed.
        for (int i = 0; i < Authored.Length; i++)
            Assert.True(expected[i] == BitConverter.SingleToUInt32Bits(MiniGame.ScaleByRank(Authored[i], rank)),
                $"rank {rank}, {Authored[i]}: {MiniGame.ScaleByRank(Authored[i], rank):R}");
    }

    [Fact]
    public void A_real_round_scales_its_copy_to_the_bit()
    {
        Template(4, 1.24f, 2.7f, 10);
        rival.rank = 3;
        StartDuel(4);
        Step();
        var mini = game.miniGame!;
        // These are the entries of rank 3 for 1.24 and 2.7 in the table above, so a real round
        // must give the same bits as a direct call to ScaleByRank.
        Assert.Equal(0x3F68CA12u, BitConverter.SingleToUInt32Bits(mini.minTime));
        Assert.Equal(0x3FFD70A5u, BitConverter.SingleToUInt32Bits(mini.maxTime));
    }

    [Fact]
    public void Rank_two_keeps_the_authored_values_exactly() =>
        Assert.Equal(0.3f, MiniGame.ScaleByRank(0.3f, 2));

    [Fact]
    public void The_copy_is_scaled_once_at_its_first_active_frame_by_the_duels_rival()
    {
        Template(4, 1f, 2f, 10);
        rival.rank = 0;
        StartDuel(4);
        var mini = game.miniGame!;
        Assert.Equal(1f, mini.minTime); // the copy's own fields change at its first frame
        Step();
        Assert.Equal(1.65f, mini.minTime, 4);
        Assert.Equal(3.3f, mini.maxTime, 4);
        // Scaling again on a later frame would give 1.65 × 1.65, about 2.72, so ten more steps
        // prove that it happens once.
        Step(10);
        Assert.Equal(1.65f, mini.minTime, 4);
    }

    [Theory]
    [InlineData(0, 1.65f)]
    [InlineData(2, 1f)]
    [InlineData(6, 0.44f)]
    public void Every_point_the_first_too_comes_after_the_rank_scaled_interval(int rank, float interval)
    {
        Template(4, 1f, 1f, 10); // a fixed interval: the draw is exact
        rival.rank = rank;
        StartDuel(4);
        for (int point = 1; point <= 3; point++)
        {
            // Checks 0.05 seconds before and after each due time. With 1.65 the stops are 1.60 and
            // 1.70, then 3.25 and 3.35. The later waits are 0.05 shorter because the previous pass
            // ended that much after its point.
            StepSeconds(interval - 0.05f - (point == 1 ? 0f : 0.05f));
            Assert.Equal(point - 1, game.challengerScore);
            StepSeconds(0.1f);
            Assert.Equal(point, game.challengerScore);
        }
    }

    [Fact]
    public void Record_runs_are_never_scaled_never_end_on_points_and_have_no_cap()
    {
        Template(4, 1f, 2f, 3);
        StartRecordRun(4);
        Step();
        Assert.Equal(1f, game.miniGame!.minTime);
        // Six points pass the template's score of 3, which would have ended a duel.
        for (int i = 0; i < 6; i++) player.AddPoint();
        Assert.Equal(6, player.score);
        Assert.True(character.isPlaying);
    }

    [Theory]
    [InlineData(0, 1.65f)]
    [InlineData(6, 0.44f)]
    [InlineData(2, 1f)] // a club without an invitation
    public void A_club_session_scales_with_the_invited_rank(int invited, float factor)
    {
        var club = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>()!;
        club.invitedRank = invited;
        Template(4, 1f, 2f, 10);
        rival.rank = 3; // the targeted rival does not count in the club
        StartDuel(4);
        // Set after the start but before the first frame, the moment at which the rank for the
        // scaling is chosen. The targeted rival's rank 3 would give a factor below 1, so 1.65 can
        // come only from the invited rank 0.
        SalonRoom.Active = club;
        Step();
        Assert.Equal(factor, game.miniGame!.minTime, 4);
        Assert.Equal(2f * factor, game.miniGame.maxTime, 4);
        SalonRoom.Active = null;
    }

    [Fact]
    public void The_winning_point_is_the_one_reaching_the_score_while_the_rival_is_lower()
    {
        Template(4, 100f, 100f, 5);
        StartDuel(4);
        // The rival stands one point short of 5, so the player's fifth point wins at 5 to 4.
        game.challengerScore = 4;
        for (int i = 0; i < 4; i++) player.AddPoint();
        Assert.True(character.isPlaying); // both at 4
        player.AddPoint();
        Assert.False(character.isPlaying);
        Assert.Equal(2, scene.dataManager.GetLevel());
        Assert.Equal(1, sound.Count("8bit_Win"));
    }

    [Fact]
    public void Ties_go_to_the_rival_two_tenths_of_a_second_after_its_own_point()
    {
        Template(4, 1f, 1f, 5);
        StartDuel(4);
        for (int i = 0; i < 4; i++) player.AddPoint();
        game.challengerScore = 4;
        // The rival scores at 1.0 and its win falls due at 1.2. The steps reach 1.02, 1.12, 1.18
        // and 1.24, so the round is still open at the third stop and lost at the fourth.
        StepSeconds(1.02f); // the rival's fifth point: its win is pending
        Assert.Equal(5, game.challengerScore);
        StepSeconds(0.1f);
        player.AddPoint(); // level at 5: no win, and later points pass the score to beat
        player.AddPoint();
        Assert.True(character.isPlaying);
        StepSeconds(0.06f);
        Assert.True(character.isPlaying);
        StepSeconds(0.06f);
        Assert.False(character.isPlaying);
        Assert.Equal(1, scene.dataManager.GetLevel());
        Assert.Equal(1, sound.Count("8bit_Lose"));
        // The flag is set after a lost duel too, so it does not mean that the player won.
        Assert.True(rival.isDefeat);
    }

    [Fact]
    public void Points_while_the_buttons_are_locked_or_after_the_result_are_ignored()
    {
        Template(4, 100f, 100f, 5);
        character._challengerTargeted = rival;
        character.PlugCart(4);
        player.AddPoint(); // countdown: locked
        Assert.Equal(0, player.score);
        // Plugging the cartridge leaves the buttons locked; Challenging unlocks them, and the
        // result locks them again.
        character.Challenging();
        player.AddPoint();
        Assert.Equal(1, player.score);
        character.LooseBattle();
        player.AddPoint();
        Assert.Equal(1, player.score);
    }

    [Fact]
    public void Points_and_record_stops_go_to_the_club_while_its_session_runs()
    {
        var club = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>()!;
        SalonRoom.Active = club;
        player.AddPoint();
        player.StopHighscore();
        character.WinBattle();
        Assert.Equal(1, club.points);
        // The club is told the outcome as a bool: StopHighscore reports false and WinBattle
        // reports true, in the order of the calls.
        Assert.Equal(new[] { false, true }, club.finishes);
        Assert.Equal(0, player.score);
        SalonRoom.Active = null;
    }

    [Fact]
    public void A_timed_record_run_ends_once_when_its_timer_first_reaches_zero()
    {
        Template(7, 1f, 2f, 10, m => { m.isTimeBased = true; m.timeBeforeEnd = 2f; });
        StartRecordRun(7);
        Assert.Equal(2f, player._timerHighScore);
        StepSeconds(1f);
        Assert.True(character.isPlaying);
        Assert.InRange(hud.lastTimer, 0.9f, 1.1f);
        // The total is now 2.05 seconds, just past the limit of 2. The display stops at 0 instead
        // of showing the small negative rest, and a further second changes nothing.
        StepSeconds(1.05f);
        Assert.False(character.isPlaying);
        Assert.Equal(0f, hud.lastTimer);
        StepSeconds(1f);
        Assert.Equal(0f, hud.lastTimer);
    }

    [Fact]
    public void The_record_timer_stands_still_while_time_is_frozen()
    {
        Template(7, 1f, 2f, 10, m => { m.isTimeBased = true; m.timeBeforeEnd = 1f; });
        StartRecordRun(7);
        var owner = new object();
        Time.Freeze(owner);
        // Three frozen seconds are well over the limit of 1, so the run survives only if frozen
        // time is not counted. The same owner object has to lift the freeze.
        StepSeconds(3f);
        Assert.True(character.isPlaying);
        Time.Unfreeze(owner);
        StepSeconds(1.1f);
        Assert.False(character.isPlaying);
    }
}
