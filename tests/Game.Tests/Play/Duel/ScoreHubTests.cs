using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

public sealed class ScoreHubTests : PlayTest
{
    [Theory]
    [InlineData(0, 1.65f, 3.3f)]
    [InlineData(1, 1.375f, 2.75f)]
    [InlineData(2, 1f, 2f)]
    [InlineData(3, 0.73333f, 1.46667f)]
    [InlineData(4, 0.55f, 1.1f)]
    [InlineData(5, 0.48889f, 0.97778f)]
    [InlineData(6, 0.44f, 0.88f)]
    [InlineData(7, 1.1f, 2.2f)]
    [InlineData(-1, 1.1f, 2.2f)]
    public void The_rivals_interval_scales_with_its_rank(int rank, float min, float max)
    {
        Assert.Equal(min, MiniGame.ScaleByRank(1f, rank), 4);
        Assert.Equal(max, MiniGame.ScaleByRank(2f, rank), 4);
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
        Assert.Equal(1f, mini.minTime); // the rival's first interval is drawn before the copy's first frame
        Step();
        Assert.Equal(1.65f, mini.minTime, 4);
        Assert.Equal(3.3f, mini.maxTime, 4);
        Step(10);
        Assert.Equal(1.65f, mini.minTime, 4);
    }

    [Fact]
    public void The_first_point_comes_from_the_authored_interval_and_the_next_from_the_scaled_one()
    {
        Template(4, 1f, 1f, 10); // a fixed interval: the draw is exact
        rival.rank = 0;           // scaled to 1.65 s
        StartDuel(4);
        StepSeconds(0.95f);
        Assert.Equal(0, game.challengerScore);
        StepSeconds(0.1f);
        Assert.Equal(1, game.challengerScore);
        StepSeconds(1.55f);
        Assert.Equal(1, game.challengerScore);
        StepSeconds(0.15f);
        Assert.Equal(2, game.challengerScore);
    }

    [Fact]
    public void Record_runs_are_never_scaled_never_end_on_points_and_have_no_cap()
    {
        Template(4, 1f, 2f, 3);
        StartRecordRun(4);
        Step();
        Assert.Equal(1f, game.miniGame!.minTime);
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
        StepSeconds(3f);
        Assert.True(character.isPlaying);
        Time.Unfreeze(owner);
        StepSeconds(1.1f);
        Assert.False(character.isPlaying);
    }
}
