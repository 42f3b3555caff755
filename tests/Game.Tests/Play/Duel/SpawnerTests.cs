/*
 * Tests for how a Spawner times its copies and when it makes them faster. NewSpawner builds an
 * entity template and a configured spawner under the mini-game, and each test then advances the
 * game clock and reads SpawnedCount or the copies that Spawned finds below the mini-game. Three
 * switches decide the speed-up: a record run, the mini-game's canSpeedUp and the spawner's own
 * canSpeedUp, and the tests turn them off one at a time. Because the mini-game is the parent of
 * the copies, their order there serves as spawn order.
 */
namespace Orvane.Tests.Play;

/// <summary>A spawned mover with a template speed.</summary>
internal sealed class TestMover : OVBehaviour, IMinigameMovingEntity
{
    /// <summary>
    /// Base for the speeds checked below: one step adds a tenth of it, so 2 becomes 2.2, then 2.4,
    /// and 3.8 after nine steps.
    /// </summary>
    public float _speed = 2f;
    public float born;
    public float speed { get => _speed; set => _speed = value; }
    /// <summary>
    /// Stamps the game time at which the copy wakes, so the difference between two neighbours is
    /// the real spawn interval.
    /// </summary>
    public override void Awake() { base.Awake(); born = Time.time; }
}

public sealed class SpawnerTests : PlayTest
{
    private readonly MiniGame mini;

    public SpawnerTests()
    {
        mini = new SceneObject("MiniGame50", typeof(MiniGame)).GetComponent<MiniGame>()!;
        game.miniGame = mini;
    }

    /// <summary>
    /// The defaults give a fixed schedule outside record runs, with both speed-up switches on, so a
    /// test names only what it changes.
    /// </summary>
    private Spawner NewSpawner(float delay, float randomPlus = -1f, bool wall = false, bool ownSpeedUp = true, bool record = false, bool templateSpeedUp = true)
    {
        character.isHighscoring = record;
        mini.canSpeedUp = templateSpeedUp;
        SceneObject entity;
        // The template gets no parent, so Spawned, which searches below the mini-game, does not
        // count it among the copies.
        using (Runtime.BeginTemplate())
        {
            entity = new SceneObject("Entity", typeof(TestMover));
            if (wall) entity.AddComponent<WallStarship>();
        }
        var o = new SceneObject("Spawner", mini.transform);
        // Kept inactive until all fields are set, so that the spawner first runs with its
        // template, delay and bounds in place.
        o.SetActive(false);
        o.transform.position = new Vector3(1, 2, 3);
        var s = o.AddComponent<Spawner>();
        s.objectToSpawn = entity;
        s.delay = delay;
        s.delayRandomPlus = randomPlus;
        s.minPos = new Vector3(-1, 0, 0);
        s.maxPos = new Vector3(1, 0, 0);
        s.canSpeedUp = ownSpeedUp;
        o.SetActive(true);
        return s;
    }

    private List<TestMover> Spawned() => mini.sceneObject.GetComponentsInChildren<TestMover>(true).ToList();

    [Fact]
    public void Outside_record_runs_a_fixed_spawner_repeats_and_never_speeds_up()
    {
        var s = NewSpawner(1f);
        Step();
        Assert.Equal(1, s.SpawnedCount);
        StepSeconds(0.9f);
        Assert.Equal(1, s.SpawnedCount);
        StepSeconds(0.2f);
        Assert.Equal(2, s.SpawnedCount);
        StepSeconds(1f);
        Assert.Equal(3, s.SpawnedCount);
        Assert.All(Spawned(), m =>
        {
            Assert.Equal(2f, m.speed);
            // The bounds are offsets from the spawner at (1, 2, 3): X runs from 1 - 1 = 0 to 1 + 1
            // = 2, while Y stays 2.
            Assert.InRange(m.transform.position.X, 0f, 2f);
            Assert.Equal(2f, m.transform.position.Y);
            Assert.Same(mini.transform, m.transform.parent);
        });
    }

    [Fact]
    public void A_random_spawner_draws_every_interval_between_its_bounds()
    {
        var s = NewSpawner(1f, 1.5f);
        Step();
        StepSeconds(0.95f);
        Assert.Equal(1, s.SpawnedCount);
        // Now 1.55 s after the first spawn, just past the longest interval of 1.5 s; the check
        // before it stood just under the shortest, 1 s.
        StepSeconds(0.6f);
        Assert.Equal(2, s.SpawnedCount);
        StepSeconds(30f);
        // Thirty seconds hold 20 intervals of 1.5 s or 30 of 1 s, so with one spawn of slack the
        // count lies between 21 and 33.
        Assert.InRange(s.SpawnedCount, 2 + 30 / 1.5f - 1, 2 + 30 / 1f + 1);
    }

    [Fact]
    public void Record_runs_speed_up_every_tenth_spawn_up_to_the_clamp()
    {
        var s = NewSpawner(1f, record: true);
        // The cap of 120 steps ends the loop if the spawner stalls; on schedule, 100 spawns take
        // about 10 + 9 + ... + 1 = 55 s.
        for (int i = 0; i < 120 && s.SpawnedCount < 100; i++) StepSeconds(1f);
        var speeds = Spawned().Select(m => m.speed).ToList();
        Assert.True(speeds.Count >= 100);
        Assert.All(speeds.Take(10), v => Assert.Equal(2f, v));
        // Indexes count from zero, so 10 is the eleventh copy and the first of the second group of
        // ten.
        Assert.Equal(2.2f, speeds[10], 4);
        Assert.Equal(2.2f, speeds[19], 4);
        Assert.Equal(2.4f, speeds[20], 4);
        Assert.Equal(3.8f, speeds[99], 4); // nine steps at most: 1.9 x
    }

    [Fact]
    public void Record_intervals_shorten_with_each_step_of_the_entity_just_spawned()
    {
        NewSpawner(1f, record: true);
        StepSeconds(70f);
        var born = Spawned().Select(m => m.born).ToList();
        float Interval(int k) => born[k + 1] - born[k];
        // Copy 9 is still at the base speed, so the wait after it is the full 1 s; copy 10 is one
        // step up and is followed by 0.9 s. The upper slack is there because a spawn can only land
        // on a frame.
        Assert.InRange(Interval(9), 0.999f, 1f + 1.5f * Frame);
        Assert.InRange(Interval(10), 0.899f, 0.9f + 1.5f * Frame);
        Assert.InRange(Interval(20), 0.799f, 0.8f + 1.5f * Frame);
        Assert.InRange(Interval(95), 0.099f, 0.1f + 1.5f * Frame); // never below 0.1 x the delay
    }

    [Fact]
    public void Walls_alternate_rings_only_when_sped_up()
    {
        NewSpawner(0.1f, wall: true, record: true);
        StepSeconds(0.45f);
        var walls = mini.sceneObject.GetComponentsInChildren<WallStarship>(true);
        Assert.True(walls.Length >= 4);
        for (int i = 0; i < walls.Length; i++) Assert.Equal(i % 2 == 0, walls[i].isCircle);
    }

    [Fact]
    public void A_template_without_speed_up_keeps_the_fixed_schedule_in_record_runs()
    {
        var s = NewSpawner(1f, wall: true, record: true, templateSpeedUp: false);
        StepSeconds(20.5f);
        // One spawn at the start and one at each of the seconds 1 to 20 make 21.
        Assert.Equal(21, s.SpawnedCount);
        Assert.All(Spawned(), m => Assert.Equal(2f, m.speed));
        Assert.All(mini.sceneObject.GetComponentsInChildren<WallStarship>(true), w => Assert.True(w.isCircle));
    }

    [Fact]
    public void A_spawner_switched_off_reschedules_at_its_base_delay_and_keeps_speeds()
    {
        // Here the mini-game allows the speed-up and only the spawner refuses it. With it, the
        // twenty-second copy would come at about 19.8 s, inside the time stepped.
        var s = NewSpawner(1f, record: true, ownSpeedUp: false);
        StepSeconds(20.5f);
        Assert.Equal(21, s.SpawnedCount);
        Assert.All(Spawned(), m => Assert.Equal(2f, m.speed));
    }

    [Fact]
    public void A_random_bound_below_minus_one_spawns_once()
    {
        // A bound of -1 means a fixed delay and 1.5 a random one, but -2 ends the schedule after
        // the first copy.
        var s = NewSpawner(1f, -2f);
        StepSeconds(5f);
        Assert.Equal(1, s.SpawnedCount);
    }
}
