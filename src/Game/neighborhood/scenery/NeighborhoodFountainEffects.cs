/*
 * Switches a particle system on and off by the camera's distance. Start picks the camera and
 * checks once; Update repeats the check on a timer, and OnDisable leaves the system stopped and
 * empty.
 */
using Handheld.Engine.Rendering;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>The fountain's splashes, run only while the camera is near (checked twice a second).</summary>
public class NeighborhoodFountainEffects : Behaviour
{
    public ParticleSystem? splashes;
    public float splashDistance = 42f;
    public float distanceCheckInterval = 0.5f;
    [NonSerialized] public Camera? viewer;
    [NonSerialized] public float nextCheck;

    public ParticleSystem? Splashes => splashes;
    public float SplashDistance => splashDistance;

    public override void Start()
    {
        var rig = SceneObject.FindFirstObjectOfType<Cam>();
        viewer = rig && rig!.ovCamera ? rig.ovCamera : Camera.main;
        Check();
    }

    public override void Update()
    {
        // Unscaled time keeps the checks going while the game's time scale is zero.
        float now = Time.unscaledTime;
        if (now < nextCheck) return;
        nextCheck = now + distanceCheckInterval;
        if (!viewer) viewer = Camera.main;
        Check();
    }

    private void Check()
    {
        if (!splashes) return;
        // With no camera at all this is false, so the splashes stop.
        bool near = viewer && Vector3.Distance(viewer!.transform.position, transform.position) < splashDistance;
        if (near)
        {
            // Play is called only when the system is not already running, as this check repeats
            // while the camera stays near.
            if (!splashes!.isPlaying) splashes.Play(false);
        }
        else if (!splashes!.isStopped)
        {
            splashes.Stop(true, ParticleSystemStopBehavior.StopEmitting);
            // StopEmitting lets living particles finish, so they are cleared to make the water
            // vanish at once.
            splashes.Clear(true);
        }
    }

    public override void OnDisable()
    {
        if (!splashes) return;
        splashes!.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        splashes.Clear(true);
    }
}
