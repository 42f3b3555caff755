/*
 * Runs the helmet crossing from two directions: button handlers move the worker through
 * SetCharacter, while a routine begun in Start keeps spawning tools. Each tool gets this
 * controller through SetDrop and calls OnDie when its frames run out while index equals its ID. A
 * step onto the last slot leads to OnWin instead. Both outcomes clear _canMove, which blocks steps
 * and further deaths, and timed callbacks lead back to Respawn, except after a death in a record
 * run.
 */
using System.Collections;

namespace Orvane;

/// <summary>
/// The helmet crossing's controller: a worker steps slot by slot (one step per press) from the start to the
/// exit under falling tools. Getting through is a point; a tool landing on the worker's slot knocks them down
/// (ending a record run), and the worker starts again from slot 0.
/// </summary>
public class HelmetCharacter : OVBehaviour
{
    public const float StepDelay = 0.1f;
    public const float DropFrameSeconds = 0.3f;
    public const float WinSeconds = 0.5f;
    public const float FallSeconds = 0.2f;
    public const float BlinkSeconds = 0.3f;
    public const string WorkerChild = "New worker";

    public List<SceneObject?> helmetObjectPrefabs = new();

    /// <summary>The worker drawn at each slot; entry 0 is the start, the last entry the exit.</summary>
    public List<SceneObject?> characterList = new();
    public SceneObject? deadSprite;

    /// <summary>The worker's slot.</summary>
    public int index;

    public SecondGamePresentation? presentation;
    [NonSerialized] public bool _canMove = true;
    [NonSerialized] public bool _hasReleased = true;
    [NonSerialized] public bool _moveDelay;
    [NonSerialized] public bool _hasDied;
    public float objectSpawnDelay;
    public SceneObject? helmetObjectParent;

    public bool HasDied => _hasDied;

    /// <summary>The worker shown at the current slot, or null.</summary>
    public SceneObject? CurrentCharacter => index >= 0 && index < characterList.Count ? characterList[index] : null;

    public override void Start()
    {
        objectSpawnDelay = ArcadeHost.Positive(this, objectSpawnDelay, nameof(objectSpawnDelay), 1f);
        StartRoutine(SpawnObject());
    }

    public IEnumerator SpawnObject()
    {
        // Built once from objectSpawnDelay, so Start must settle that value first and later
        // changes to it don't alter the pace.
        var wait = new WaitForSeconds(objectSpawnDelay);
        while (true)
        {
            if (helmetObjectPrefabs.Count > 0 && helmetObjectParent)
            {
                var prefab = helmetObjectPrefabs[Random.Range(0, helmetObjectPrefabs.Count)];
                if (prefab)
                {
                    var copy = Instantiate(prefab!, helmetObjectParent!.transform.position, Quaternion.Identity, helmetObjectParent.transform);
                    var tool = copy.GetComponent<HelmetObstacle>();
                    if (tool) tool!.SetDrop(DropFrameSeconds, this);
                }
            }
            // Reached even when nothing could be spawned, so the endless loop yields on every
            // pass.
            yield return wait;
        }
    }

    public void MoveLeft() => SetCharacter(-1);

    public void MoveRight() => SetCharacter(1);

    public void ReleaseButton() => _hasReleased = true;

    /// <summary>
    /// Takes -1 or 1. A press against either end shows no new slot but still starts the delay and
    /// needs a release before the next one.
    /// </summary>
    public void SetCharacter(int a)
    {
        if (!_canMove || !_hasReleased || _moveDelay) return;
        _moveDelay = true;
        if (a == -1 && index > 0) Show(index - 1);
        else if (a == 1 && index + 1 < characterList.Count)
        {
            Show(index + 1);
            // With 5 entries the exit is slot 4: stepping from 3 makes index 4, which is above 3,
            // and wins.
            if (index > characterList.Count - 2) OnWin();
        }
        InvokeCallback(StepDelay, () => _moveDelay = false);
        _hasReleased = false;
    }

    private void Show(int slot)
    {
        // Must come before index changes, because CurrentCharacter is looked up through index;
        // otherwise the old worker would stay visible.
        Set(CurrentCharacter, false);
        index = slot;
        Set(CurrentCharacter, true);
        if (presentation) presentation!.Step();
    }

    public void OnWin()
    {
        _canMove = false;
        if (presentation) presentation!.Respond(true, "Exit");
        InvokeCallback(WinSeconds, () =>
        {
            Respawn();
            ArcadeHost.AddPoint();
        });
    }

    public void Respawn()
    {
        index = 0;
        Set(characterList.Count > 0 ? characterList[0] : null, true);
        // With a single entry the last worker is also the first, and hiding it would undo the line
        // above.
        if (characterList.Count > 1) Set(characterList[^1], false);
        _canMove = true;
    }

    public void OnDie()
    {
        if (_hasDied || !_canMove) return;
        _hasDied = true;
        var worker = CurrentCharacter;
        var live = worker ? worker!.transform.Find(WorkerChild) : null;
        var dead = deadSprite ? deadSprite!.transform.Find(WorkerChild) : null;
        if (live && dead)
        {
            // Only X is taken from the live worker, so the fallen one appears in the same column
            // at its own height and depth.
            var p = dead!.position;
            dead.position = new Vector3(live!.position.X, p.Y, p.Z);
        }
        _canMove = false;
        if (presentation) presentation!.Respond(false, "Oops");
        if (CAM) CAM.CamShakeMini();
        InvokeCallback(FallSeconds, () =>
        {
            Set(CurrentCharacter, false);
            Set(deadSprite, true);
            if (ArcadeHost.IsRecordRun)
            {
                // Leaves _canMove false and _hasDied true, so the worker stays down and takes no
                // more steps or hits.
                ArcadeHost.FatalMiss();
                return;
            }
            // Outside record runs the fallen worker shows at 0.2 s after the hit, hides at 0.5,
            // shows at 0.8, and at 1.1 hides for good as play resumes.
            InvokeCallback(BlinkSeconds, () =>
            {
                Set(deadSprite, false);
                InvokeCallback(BlinkSeconds, () =>
                {
                    Set(deadSprite, true);
                    InvokeCallback(BlinkSeconds, () =>
                    {
                        Set(deadSprite, false);
                        Respawn();
                        _hasDied = false;
                    });
                });
            });
        });
    }

    private static void Set(SceneObject? o, bool on)
    {
        if (o) o!.SetActive(on);
    }
}
