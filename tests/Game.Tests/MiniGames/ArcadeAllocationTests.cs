namespace Orvane.Tests.MiniGames;

public sealed class ArcadeAllocationTests : ArcadeTest
{
    /// <summary>
    /// Steady frames of a starter game allocate nothing: spawners waiting, bodies sliding and falling, the figure's
    /// squash, score pops rising. Each window follows a press (made outside it); the least of several windows counts,
    /// so one spawn or a runtime allocation inside a window cannot fail the test, a per-frame allocation does.
    /// </summary>
    [Theory]
    [InlineData(0, "One")]
    [InlineData(2, "One")]
    [InlineData(3, "RightArrow")]
    [InlineData(5, "One")]
    [InlineData(7, "One")]
    [InlineData(8, "LeftArrow")]
    [InlineData(10, "UpArrow")]
    [InlineData(1, "One")]
    public void Steady_frames_of_a_starter_game_allocate_nothing(int number, string press)
    {
        Random.InitState(9);
        character._challengerTargeted = rival;
        character.HideController(false, null);
        character.PlugCart(number);
        Mini.minTime = Mini.maxTime = 1000f; // no rival point inside the measured frames
        character.Challenging();
        var e = Handheld.Content.Play.MiniGameTable.EventOf(Mini, press);
        Step(90);
        long least = long.MaxValue;
        for (int w = 0; w < 5; w++)
        {
            e.Invoke();
            player.AddPoint(); // a pop for the catch game too
            Step(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(20);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Step(15);
        }
        Assert.True(character.isPlaying);
        Assert.Equal(0, least);
    }

    /// <summary>
    /// The later games, measured the same way after the press has played out (the jetpack's flame runs 0.4 s):
    /// the least of many windows counts. The fly splash makes a drop and a splash every 0.1 s by design, so its
    /// stream is stopped first and the windows measure the tilt, the flies and the drops' flight.
    /// </summary>
    [Theory]
    [InlineData(11, "UpArrow", 2, 20)]
    [InlineData(12, "RightArrow", 2, 20)]
    [InlineData(14, "RightArrow", 2, 20)]
    [InlineData(15, "One", 30, 20)]
    [InlineData(6, "UpArrow", 2, 10)]   // a shot every 21 frames by design
    [InlineData(13, "UpArrow", 2, 5)]   // eight shots a second by design
    [InlineData(25, "One", 2, 20)]
    [InlineData(4, "RightArrow", 2, 20)]
    [InlineData(16, "RightArrow", 2, 20)]
    [InlineData(17, "RightArrow", 2, 20)]
    [InlineData(18, "LeftArrow", 2, 20)]
    [InlineData(20, "UpArrow", 2, 20)]
    [InlineData(21, "UpArrow", 2, 20)]
    [InlineData(24, "One", 30, 20)]
    [InlineData(32, "LeftArrow", 2, 20)]
    [InlineData(19, "One", 30, 20)]
    [InlineData(23, "One", 30, 20)]
    [InlineData(26, "RightArrow", 30, 20)]
    [InlineData(22, "RightArrow", 30, 4)] // between the tools that come every 0.45 s
    [InlineData(28, "RightArrow", 2, 20)]
    [InlineData(31, "One", 30, 20)]
    [InlineData(33, "Two", 2, 20)]
    [InlineData(27, "RightArrow", 2, 20)]
    [InlineData(29, "RightArrow", 30, 20)]
    [InlineData(30, "Two", 2, 20)] // the tongue would catch enough flies to end the round
    public void Steady_frames_of_a_later_game_allocate_nothing(int number, string press, int settle, int window)
    {
        Random.InitState(9);
        character._challengerTargeted = rival;
        character.HideController(false, null);
        character.PlugCart(number);
        Mini.minTime = Mini.maxTime = 1000f;
        character.Challenging();
        var e = Handheld.Content.Play.MiniGameTable.EventOf(Mini, press);
        Step(90);
        var sprayer = Mini.sceneObject.GetComponentInChildren<Guy>(true);
        if (sprayer)
        {
            sprayer!.CancelInvoke();
            Step(90);
        }
        long least = long.MaxValue;
        for (int w = 0; w < 12; w++)
        {
            e.Invoke();
            if (w < 4) player.AddPoint(); // pops, short of a win
            Step(settle);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(window);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            Step(w % 3 + 1);
        }
        Assert.True(character.isPlaying);
        Assert.Equal(0, least);
    }

    /// <summary>The dinosaur sprint's steady frames while sprinting, in a record run (a duel ends at the line).</summary>
    [Fact]
    public void Steady_frames_of_the_sprint_allocate_nothing()
    {
        Random.InitState(9);
        Record(9);
        Step(30);
        long least = long.MaxValue;
        for (int w = 0; w < 6; w++)
        {
            Mini.One.Invoke();
            Step(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(8);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(character.isPlaying);
        Assert.Equal(0, least);
    }
}
