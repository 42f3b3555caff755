using System.Collections;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Whack-a-mole: a hammer over a 3 × 3 grid of holes, one hole per press (the grid wraps at its edges); moles
/// pop up at random free holes and A smashes the hole under the hammer. Record runs bring the moles faster.
/// </summary>
public class Hammer : OVBehaviour
{
    public const float SmashSeconds = 0.2f;
    public const string MoveSound = "8bit_Lift";
    public const string SmashSound = "8bit_HitBaseball";
    public const string HitSound = "8bit_Explosion";

    public List<Mole?> moleList = new();
    public List<Mole> activeMoles = new();
    [NonSerialized] public bool _hasReleased = true;
    [NonSerialized] public bool _canMove = true;
    [NonSerialized] public int _index;
    public float minMoleSpawnDelay;
    public float maxMoleSpawnDelay;
    public float minGoBackDelay;
    public float maxGoBackDelay;
    public SpriteRenderer? spriteRenderer;
    public Sprite? hammerIdle;
    public Sprite? hammerSmash;
    [NonSerialized] public int _moleCount;

    public static readonly int[] _upMap = [6, 7, 8, 0, 1, 2, 3, 4, 5];
    public static readonly int[] _downMap = [3, 4, 5, 6, 7, 8, 0, 1, 2];
    public static readonly int[] _leftMap = [2, 0, 1, 5, 3, 4, 8, 6, 7];
    public static readonly int[] _rightMap = [1, 2, 0, 4, 5, 3, 7, 8, 6];

    [NonSerialized] private readonly List<Mole> free = new();

    /// <summary>Emergences skipped because every hole was taken (tests and tools).</summary>
    public int Skipped { get; private set; }

    public override void Start()
    {
        minMoleSpawnDelay = ArcadeHost.Positive(this, minMoleSpawnDelay, nameof(minMoleSpawnDelay), 0.5f);
        maxMoleSpawnDelay = Math.Max(maxMoleSpawnDelay, minMoleSpawnDelay);
        minGoBackDelay = ArcadeHost.Positive(this, minGoBackDelay, nameof(minGoBackDelay), 0.5f);
        maxGoBackDelay = Math.Max(maxGoBackDelay, minGoBackDelay);
        StartRoutine(SpawnMole());
    }

    /// <summary>The record ramp: 1 for emergences 1 to 3, 0.9 for 4 to 6 and so on, down to 0.5; always 1 in a duel.</summary>
    public float Factor() => ArcadeHost.IsRecordRun ? 1f - Math.Clamp(_moleCount / 3, 0, 5) / 10f : 1f;

    private IEnumerator SpawnMole()
    {
        while (true)
        {
            float f = Factor();
            free.Clear();
            foreach (var m in moleList)
                if (m && !activeMoles.Contains(m!)) free.Add(m!);
            if (free.Count > 0)
            {
                var mole = free[Random.Range(0, free.Count)];
                activeMoles.Add(mole);
                mole.Emerge(f * Random.Range(minGoBackDelay, maxGoBackDelay));
                _moleCount++;
            }
            else Skipped++; // every hole is taken: this emergence is skipped, the next comes after the interval
            yield return new WaitForSeconds(f * Random.Range(minMoleSpawnDelay, maxMoleSpawnDelay));
        }
    }

    public void GoUp() => GoToSpot(_upMap[_index]);

    public void GoDown() => GoToSpot(_downMap[_index]);

    public void GoLeft() => GoToSpot(_leftMap[_index]);

    public void GoRight() => GoToSpot(_rightMap[_index]);

    public void DirectionRelease() => _hasReleased = true;

    public void GoToSpot(int a)
    {
        if (!_hasReleased || !_canMove || a < 0 || a >= moleList.Count) return;
        _index = a;
        var mole = moleList[a];
        if (mole) transform.position = mole!.transform.position;
        _hasReleased = false;
        ArcadeHost.Sound(MoveSound, 1f, ArcadeHost.RandomPitch());
    }

    public void Smash()
    {
        _canMove = false;
        if (spriteRenderer) spriteRenderer!.sprite = hammerSmash;
        ArcadeHost.Sound(SmashSound, 1f, ArcadeHost.RandomPitch());
        InvokeCallback(SmashSeconds, () =>
        {
            _canMove = true;
            if (spriteRenderer) spriteRenderer!.sprite = hammerIdle;
        });
        CheckIfEnemy();
    }

    public void CheckIfEnemy()
    {
        if (_index < 0 || _index >= moleList.Count) return;
        var mole = moleList[_index];
        if (!mole || !activeMoles.Contains(mole!)) return;
        mole!.Hit();
        if (CAM) CAM.CamShakeNano();
        ArcadeHost.Sound(HitSound, 1f, ArcadeHost.RandomPitch());
    }

    public void RemoveActiveMole(Mole mol) => activeMoles.Remove(mol);
}
