/*
 * Runs one endless routine that makes a fly, then waits a random time, so the first fly appears as
 * soon as the spawner starts.
 */
using System.Collections;

namespace Orvane;

/// <summary>Makes a fly at its own place every so often for the whole round.</summary>
public class FlySpawner : OVBehaviour
{
    public SceneObject? flyPrefab;
    public float SPAWN_MINDELAY;
    public float SPAWN_MAXDELAY;

    public override void Start()
    {
        SPAWN_MAXDELAY = ArcadeHost.Positive(this, SPAWN_MAXDELAY, nameof(SPAWN_MAXDELAY), 1.5f);
        // Needs the maximum settled first: the minimum is held between 0 and it, which keeps the
        // random range in order.
        SPAWN_MINDELAY = Math.Clamp(SPAWN_MINDELAY, 0f, SPAWN_MAXDELAY);
        StartRoutine(FlySpawn());
    }

    public IEnumerator FlySpawn()
    {
        while (true)
        {
            if (flyPrefab)
            {
                var fly = Instantiate(flyPrefab!, transform);
                fly.transform.localPosition = Vector3.Zero;
                fly.transform.localRotation = Quaternion.Identity;
            }
            // Drawn anew on every pass, and reached even without a prefab, so the loop always
            // yields.
            yield return new WaitForSeconds(Random.Range(SPAWN_MINDELAY, SPAWN_MAXDELAY));
        }
    }
}
