namespace Orvane;

/// <summary>
/// The shared timed spawner of the arcade games: copies its template at a random offset around itself under the
/// mini-game's root, on a fixed or random interval. In record runs of templates that allow it, every
/// <see cref="nbEntityToSpeedUp"/> spawns make the spawned entities 10 % faster and the interval 10 % shorter,
/// up to <see cref="maxClamp"/> steps.
/// </summary>
public class Spawner : OVBehaviour
{
    public SceneObject? objectToSpawn;

    /// <summary>Base interval; also the lower bound of a random interval.</summary>
    public float delay;

    /// <summary>Upper bound of a random interval; -1 means a fixed interval.</summary>
    public float delayRandomPlus = -1f;

    public Vector3 minPos;
    public Vector3 maxPos;
    public int nbEntityToSpeedUp = 10;
    public int maxClamp = 9;
    public bool canSpeedUp = true;

    private int _spawnedEntity;
    private float _curDelay;
    private float _curDelayRandomPlus;

    /// <summary>Spawns made so far.</summary>
    public int SpawnedCount => _spawnedEntity;

    private static bool RecordSpeedUp
    {
        get
        {
            var character = PLAYER ? PLAYER.character : null;
            var mini = GAME ? GAME.miniGame : null;
            return character && character!.isHighscoring && mini && mini!.canSpeedUp;
        }
    }

    /// <summary>The shortest interval between spawns: a template's zero interval would spawn once, or every frame.</summary>
    public const float MinDelay = 0.1f;

    // The round's first active frame.
    public override void Start()
    {
        // An interval of 0 or less would spawn on every frame: refused with one error, and a floor used.
        bool waitsDelay = delayRandomPlus == -1f || RecordSpeedUp || (delayRandomPlus > -1f && delayRandomPlus <= 0f);
        if (waitsDelay && delay <= 0f) delay = ArcadeHost.Positive(this, delay, nameof(delay), 1f);
        // A random interval from the floor to nothing would also come every frame.
        if (delayRandomPlus > -1f && delayRandomPlus < delay) delayRandomPlus = delay;
        _curDelay = delay;
        _curDelayRandomPlus = delayRandomPlus;
        if (RecordSpeedUp || delayRandomPlus != -1f) Invoke(nameof(Spawn), 0f);
        else InvokeRepeating(nameof(Spawn), 0f, delay);
    }

    /// <summary>One spawn, then the next one scheduled (except on the fixed repeating schedule).</summary>
    public void Spawn()
    {
        float x = Random.Range(minPos.X, maxPos.X);
        float y = Random.Range(minPos.Y, maxPos.Y);
        float z = Random.Range(minPos.Z, maxPos.Z);
        bool speedUp = RecordSpeedUp;
        if (objectToSpawn)
        {
            var parent = ArcadeHost.Root(this);
            var copy = Instantiate(objectToSpawn!, transform.position + new Vector3(x, y, z), transform.rotation, parent);
            if (speedUp && canSpeedUp) SetupObject(copy);
        }
        _spawnedEntity++;
        if (delayRandomPlus > -1f) Invoke(nameof(Spawn), Positive(Random.Range(_curDelay, _curDelayRandomPlus)));
        else if (speedUp) Invoke(nameof(Spawn), Positive(_curDelay));
    }

    private static float Positive(float seconds) => seconds > 0f ? seconds : MinDelay;

    /// <summary>Applies the record speed-up of the current step to a new entity and shortens the interval.</summary>
    public void SetupObject(SceneObject g)
    {
        int steps = nbEntityToSpeedUp == 0 ? 0 : Math.Clamp(_spawnedEntity / nbEntityToSpeedUp, 0, maxClamp);
        var entity = g.GetComponent<IMinigameMovingEntity>();
        if (entity is not null)
        {
            entity.speed = entity.speed + entity.speed * steps / 10f;
            var wall = g.GetComponent<WallStarship>();
            if (wall) wall!.isCircle = _spawnedEntity % 2 == 0;
        }
        _curDelay = delay + delay * steps / -10f;
        _curDelayRandomPlus = delayRandomPlus + delayRandomPlus * steps / -10f;
    }
}
