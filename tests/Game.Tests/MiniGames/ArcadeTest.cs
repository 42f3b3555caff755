using Orvane.Tests.Play;

namespace Orvane.Tests.MiniGames;

/// <summary>
/// A game ready for console rounds over the content's own arcade templates: plug a game for a duel or a record
/// run, press the console events its template binds, and step frames.
/// </summary>
public abstract class ArcadeTest : PlayTest
{
    internal MiniGame Mini => game.miniGame!;

    internal T Part<T>() where T : class => Mini.sceneObject.GetComponentInChildren<T>(true)!;

    internal List<T> Parts<T>() where T : class => Mini.sceneObject.GetComponentsInChildren<T>(true).ToList();

    /// <summary>Plugs game <paramref name="number"/> against the rival and starts the round; the spawners stay off unless asked.</summary>
    internal void Duel(int number, int rank = 2, bool spawners = false)
    {
        rival.rank = rank;
        StartDuel(number);
        if (!spawners) StopSpawners();
        Step();
    }

    internal void Record(int number, bool spawners = false)
    {
        StartRecordRun(number);
        if (!spawners) StopSpawners();
        Step();
    }

    // The round's copy is active but its first frame has not run: a disabled spawner never starts.
    private void StopSpawners()
    {
        foreach (var s in Parts<Spawner>()) s.enabled = false;
    }

    /// <summary>Places a copy of a spawner's entity as the spawner would, at a chosen local position.</summary>
    internal SceneObject SpawnAt(Vector3 localPosition, int spawner = 0)
    {
        var s = Parts<Spawner>()[spawner];
        var copy = EngineObject.Instantiate(s.objectToSpawn!, Mini.transform);
        copy.transform.localPosition = localPosition;
        return copy;
    }

    internal int Sounds(string name) => sound.Count(name);

    internal (string name, float volume, float pitch) LastSound(string name) => sound.played.Last(p => p.name == name);
}
