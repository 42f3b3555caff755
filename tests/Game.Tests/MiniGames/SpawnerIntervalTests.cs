namespace Orvane.Tests.MiniGames;

/// <summary>A template's zero spawn interval: one clear error naming the template and field, then a steady floor.</summary>
public sealed class SpawnerIntervalTests : ArcadeTest
{
    private const int Number = 30;

    [Theory]
    [InlineData(0f, -1f)] // fixed: would spawn once and stop
    [InlineData(0f, 0f)]  // random between 0 and 0: would spawn every frame
    public void A_zero_interval_logs_once_and_spawns_once_a_second(float delay, float plus)
    {
        Template(Number, 1000f, 1000f, 10, m =>
        {
            var s = new SceneObject("Spawner", m.transform, typeof(Spawner)).GetComponent<Spawner>()!;
            s.objectToSpawn = new SceneObject("Thing");
            s.delay = delay;
            s.delayRandomPlus = plus;
        });
        ExpectErrors(1);
        StartDuel(Number);
        StepSeconds(3.05f);
        var spawner = Part<Spawner>();
        Assert.InRange(spawner.SpawnedCount, 3, 4);
        Assert.True(character.isPlaying);
    }
}
