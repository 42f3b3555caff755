using System.Collections;
using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// Throws the coconuts up from its spawn points for the whole round, the first at once: the first three points
/// throw to the right, the others to the left. Record runs throw faster, down to half the wait after 50 coconuts.
/// </summary>
public class CoconutSpawner : OVBehaviour
{
    public const string ThrowSound = "8bit_Jump2";

    public SceneObject? coconutPrefab;
    public SceneObject? poofPrefab;
    public List<Transform?> coconutSpawnPoints = new();
    public float COCONUT_SPAWN_DELAY;

    [NonSerialized] public int _nbEtity;

    public override void Start()
    {
        COCONUT_SPAWN_DELAY = ArcadeHost.Positive(this, COCONUT_SPAWN_DELAY, nameof(COCONUT_SPAWN_DELAY), 2f);
        StartRoutine(Throwing());
    }

    /// <summary>The wait after the next throw: the base delay, shortened in record runs by a tenth per ten coconuts, at most by half.</summary>
    public float Factor() => ArcadeHost.IsRecordRun ? 1f - Math.Clamp(_nbEtity / 10, 0, 5) / 10f : 1f;

    private IEnumerator Throwing()
    {
        while (true)
        {
            float factor = Factor();
            Throw();
            yield return new WaitForSeconds(COCONUT_SPAWN_DELAY * factor);
        }
    }

    public void Throw()
    {
        if (coconutSpawnPoints.Count == 0 || !coconutPrefab) return;
        ArcadeHost.Sound(ThrowSound, 1f, ArcadeHost.RandomPitch());
        int index = Random.Range(0, coconutSpawnPoints.Count);
        var point = coconutSpawnPoints[index];
        if (!point) return;
        // Under the game's root: a coconut still in the air when the round ends goes with it.
        var root = ArcadeHost.Root(this);
        if (poofPrefab)
        {
            var poof = Instantiate(poofPrefab!, point!.position, Quaternion.Identity, root);
            poof.transform.localScale *= 3f;
        }
        var coconut = Instantiate(coconutPrefab!, point!.position, Quaternion.Identity, root);
        _nbEtity++;
        int a = Random.Range(2, 6);
        int y = Random.Range(3, 8);
        var rb = coconut.GetComponent<Rigidbody>();
        if (rb) rb!.AddForce(new Vector3(index <= 2 ? a : -a, y, 0f), ForceMode.VelocityChange);
    }
}
