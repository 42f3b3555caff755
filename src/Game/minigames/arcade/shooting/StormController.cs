using System.Collections;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The lane shooter's gun: steps one lane per press (wrapping past either end, the direction let go before the next
/// step, none while one is moving) and fires down its lane; enemies come down the lanes, faster in record runs.
/// </summary>
public class StormController : OVBehaviour
{
    public const float StepSeconds = 0.2f;
    public const float Tilt = -22.5f;
    public const string StepSound = "8bit_Lift";
    public const string ShootSound = "8bit_Shoot";

    public SceneObject? stormProjectile;
    public SceneObject? enemyObject;
    public List<Vector3> positionList = new();
    public int _index;
    public List<SceneObject?> enemySpawnPoints = new();
    public float enemySpawnDelay;

    [NonSerialized] public bool _directionPressed;
    [NonSerialized] public bool _cantBePressed;
    [NonSerialized] public int _nbEtity;
    [NonSerialized] private bool reported;

    public override void Start()
    {
        enemySpawnDelay = ArcadeHost.Positive(this, enemySpawnDelay, nameof(enemySpawnDelay), 1f);
        StartRoutine(Enemies());
    }

    /// <summary>The wait factor after <paramref name="spawned"/> enemies of a record run: 10 % shorter every five, down to 30 %.</summary>
    public static float RampFactor(int spawned) => 1f - Math.Clamp(spawned / 5, 0, 7) / 10f;

    private float Wait() => enemySpawnDelay * (ArcadeHost.IsRecordRun ? RampFactor(_nbEtity) : 1f);

    private IEnumerator Enemies()
    {
        yield return new WaitForSeconds(Wait());
        while (true)
        {
            var point = PickSpawnPoint();
            if (enemyObject && point) Instantiate(enemyObject!, point!.transform.position, point.transform.rotation, ArcadeHost.Root(this));
            _nbEtity++;
            yield return new WaitForSeconds(Wait());
        }
    }

    private SceneObject? PickSpawnPoint() => enemySpawnPoints.Count == 0 ? null : enemySpawnPoints[Random.Range(0, enemySpawnPoints.Count)];

    public void MoveLeft() => MoveController(1);

    public void MoveRight() => MoveController(-1);

    public void ReleaseMove() => _directionPressed = false;

    public void MoveController(int a)
    {
        if (_directionPressed || _cantBePressed) return;
        if (positionList.Count == 0)
        {
            if (!reported) Log.Error($"{ArcadeHost.TemplateName(this)}: StormController.positionList is empty; the gun stays in its lane.", this);
            reported = true;
            return;
        }
        _cantBePressed = true;
        Tweens.Kill(transform);
        ArcadeHost.Sound(StepSound, 1f, ArcadeHost.RandomPitch());
        _index += a;
        if (_index < 0) _index = positionList.Count - 1;
        else if (_index >= positionList.Count) _index = 0;
        transform.TweenLocalMove(positionList[_index], StepSeconds).SetLink(sceneObject);
        transform.TweenLocalRotate(new Vector3(a * Tilt, 0f, 0f), StepSeconds, RotateMode.LocalAxisAdd).SetLink(sceneObject)
            .OnComplete(() => _cantBePressed = false);
        _directionPressed = true;
    }

    public void Shoot()
    {
        ArcadeHost.Sound(ShootSound, 1f, ArcadeHost.RandomPitch());
        // Under the round's copy, so a stray shot never scores in the next round.
        if (stormProjectile) Instantiate(stormProjectile!, transform.position + new Vector3(0f, 0f, 1f), Quaternion.Identity, ArcadeHost.Root(this));
    }
}
