/*
 * Runs a neighbourhood map's look and limits on global render state that worlds share through
 * static fields. Start counts the world in, with the first one saving the globals, then prepares
 * camera, budget and avatar, and finally sets ready and applies the night state. LateUpdate then
 * follows the sky's sun angles and returns an avatar that has left the bounds to its last good
 * position. SetNight may come at any time but only records until ready is set. OnDestroy counts
 * the world out, and the last one restores what was saved.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Services;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The map's world controller: while a map lives it sets the rendering budget, runs a private copy of the sky,
/// drives the sun, ambient light and night, sets up the main camera and its post effect, places the avatar at the
/// spawn and keeps it inside the town. The first world to start saves the global state; the last one destroyed
/// puts it back.
/// </summary>
public class NeighborhoodWorld : Behaviour
{
    public const string SkyShaderName = "Cobaltyard/Neighborhood Sky";
    public const string SkyCopySuffix = " (district runtime)";
    public const string EnvironmentName = "Neighborhood environment";
    public const float ExploringPitch = -6f;
    public const float LowCostMemoryMegabytes = 1500f;

    public static readonly int GroundShadeId = Shader.PropertyToID("_NeighborhoodGroundShade");
    public static readonly int ShadeEnabledId = Shader.PropertyToID("_NeighborhoodShadeEnabled");
    public static readonly int NightId = Shader.PropertyToID("_NeighborhoodNight");
    public static readonly int SunMismatchId = Shader.PropertyToID("_NeighborhoodSunMismatch");

    public static readonly Color DaySunColor = new(1f, 0.975f, 0.92f, 1f);
    public static readonly Color NightSunColor = new(0.55f, 0.65f, 1f, 1f);
    public static readonly Color DayAmbient = new(0.78f, 0.76f, 0.74f, 1f);
    public const float DaySunIntensity = 1.05f;
    public const float NightSunIntensity = 0.3f;

    /// <summary>
    /// The spawn is also the first safe position, so it must lie within the limits below and above
    /// the -0.5 floor used by KeepInside.
    /// </summary>
    public Vector3 spawn = new(0f, 0.95f, -42.5f);
    /// <summary>
    /// X is the lower and Y the upper bound, for both limit vectors; zLimits bounds the world Z
    /// axis.
    /// </summary>
    public Vector2 xLimits = new(-148f, 148f);
    public Vector2 zLimits = new(-135f, 148f);
    public Material? postMaterial;
    public Texture2D? groundShade;
    public NeighborhoodSurfaceLighting? surfaceLighting;
    public Light? sun;
    public bool lowCost;
    public float shadowDistance = 72f;
    public float reducedShadowDistance = 45f;
    public float shadowStrength = 0.85f;
    public bool bloom;
    public Color nightAmbient = new(0.35f, 0.42f, 0.56f, 1f);

    [NonSerialized] public Player? player;
    [NonSerialized] public NeighborhoodPost? post;
    /// <summary>
    /// Last position seen inside the limits; KeepInside sends the body back here.
    /// </summary>
    [NonSerialized] public Vector3 safe;
    /// <summary>
    /// Set near the end of Start; until then SetNight only records, and OnDestroy skips clearing
    /// the surface lighting.
    /// </summary>
    [NonSerialized] public bool ready;
    [NonSerialized] public bool night;
    /// <summary>
    /// NaN differs from every number, so the first SkyDirection with a sky copy and a sun always
    /// applies the angles.
    /// </summary>
    [NonSerialized] public float appliedElevation = float.NaN, appliedAzimuth = float.NaN;

    // This world's share of the owner count, held from start-up to destruction whatever happened in between.
    [NonSerialized] private bool counted;

    /// <summary>
    /// Incremented in Start and decremented in OnDestroy; the step from 0 to 1 saves the globals
    /// and the step back to 0 restores them.
    /// </summary>
    private static int owners;
    /// <summary>
    /// The saved values below are static because the world that restores them need not be the one
    /// that saved them.
    /// </summary>
    private static ShadowQuality oldShadows;
    private static ShadowResolution oldResolution;
    private static float oldDistance;
    private static int oldCascades, oldAA, oldFPS;
    private static bool oldReflections;
    private static Material? skyInstance, previousSky;
    private static Light? skySun, previousRenderSun;
    private static Quaternion previousSunRotation;
    private static Color previousSunColor, previousAmbient;
    private static float previousSunIntensity, previousSunShadowStrength;
    private static LightShadows previousSunShadows;

    static NeighborhoodWorld() => Runtime.AddResetHandler(ResetStatics);

    /// <summary>The run-time copy of the sky material, or none.</summary>
    public static Material? SkyMaterial => skyInstance;

    /// <summary>Worlds started and not yet destroyed.</summary>
    public static int Owners => owners;

    /// <summary>
    /// Forgets the shared references without restoring anything. The saved plain values can stay,
    /// since a count of 0 makes the next Start save them again.
    /// </summary>
    private static void ResetStatics()
    {
        owners = 0;
        skyInstance = previousSky = null;
        skySun = previousRenderSun = null;
    }

    public override void Start()
    {
        player = SceneObject.FindFirstObjectOfType<Player>();
        if (GetComponent<NeighborhoodAmbience>() is null) sceneObject.AddComponent<NeighborhoodAmbience>();
        Shader.SetGlobalTexture(GroundShadeId, groundShade);
        Shader.SetGlobalFloat(ShadeEnabledId, groundShade ? 1f : 0f);
        // Must be settled before SaveGlobals, which records this light's state as the one to
        // restore.
        if (!sun) sun = FirstDirectionalLight();

        // Saving has to precede the camera, budget and night steps, because those overwrite the
        // very settings being saved.
        if (owners++ == 0) SaveGlobals();
        counted = true;

        var device = Services.Device;
        int vram = device.GraphicsMemoryMegabytes;
        // A reported size below 1 does not count as low memory: on mobile 1499 turns low cost on,
        // while 0 and 1500 leave the field as it was set.
        if (device.IsMobile && vram >= 1 && vram < LowCostMemoryMegabytes) lowCost = true;

        // The camera comes first so that post exists when the budget sets its bloom.
        SetUpCamera();
        ApplyRenderingBudget();
        BindSurfaceLighting();

        if (player && player!.character)
        {
            var character = player.character;
            character.transform.SetPositionAndRotation(spawn, Quaternion.Identity);
            var body = character.GetComponent<Rigidbody>();
            // The body gets the same pose as the transform, and its old velocity is cleared so
            // that it does not carry on moving from the spawn.
            if (body)
            {
                body!.position = spawn;
                body.rotation = Quaternion.Identity;
                body.velocity = Vector3.Zero;
                body.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            }
            safe = spawn;
        }
        ReleaseStaticMeshCopies(Environment);
        // SetNight returns early while ready is false, so the flag must be raised before the call
        // below. With a Map present its flag wins over a state recorded here earlier.
        ready = true;
        var map = GetComponent<Map>();
        SetNight(map ? map!.isNight : night);
    }

    /// <summary>The environment child, or none.</summary>
    public Transform? Environment => transform.Find(EnvironmentName);

    // A bake that no longer matches the town must not stop the town: it is left unbound and said once.
    private void BindSurfaceLighting()
    {
        if (!surfaceLighting) return;
        // Only InvalidOperationException is absorbed; another exception would leave Start before
        // the avatar is placed and ready is set.
        try
        {
            surfaceLighting!.Apply(Environment);
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message, this);
        }
    }

    private static Light? FirstDirectionalLight()
    {
        foreach (var light in SceneObject.FindObjectsOfType<Light>())
            if (light.type == LightType.Directional) return light;
        return null;
    }

    private void SaveGlobals()
    {
        oldShadows = QualitySettings.shadows;
        oldResolution = QualitySettings.shadowResolution;
        oldDistance = QualitySettings.shadowDistance;
        oldCascades = QualitySettings.shadowCascades;
        oldAA = QualitySettings.antiAliasing;
        oldFPS = Application.targetFrameRate;
        oldReflections = QualitySettings.realtimeReflectionProbes;
        previousSky = RenderSettings.skybox;
        previousAmbient = RenderSettings.ambientLight;
        previousRenderSun = RenderSettings.sun;
        skySun = sun;
        if (skySun)
        {
            previousSunRotation = skySun!.transform.rotation;
            previousSunColor = skySun.color;
            previousSunIntensity = skySun.intensity;
            previousSunShadowStrength = skySun.shadowStrength;
            previousSunShadows = skySun.shadows;
        }
        // Only a sky using the expected shader is copied, so later writes such as _Night land on
        // the copy and not on the material found here. With another sky skyInstance stays null and
        // the day constants are used instead.
        if (previousSky && previousSky!.shader?.name == SkyShaderName)
        {
            skyInstance = new Material(previousSky) { name = previousSky.name + SkyCopySuffix };
            RenderSettings.skybox = skyInstance;
        }
    }

    private void SetUpCamera()
    {
        var rig = SceneObject.FindFirstObjectOfType<Cam>();
        var camera = rig ? rig!.ovCamera : null;
        if (!camera) return;
        camera!.transform.localRotation = Rotation.Euler(ExploringPitch, 0f, 0f);
        camera.allowHDR = false;
        camera.allowMSAA = true;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 600f;
        // Reuses a post component already on the camera, so a later world does not add a second
        // one.
        post = camera.GetComponent<NeighborhoodPost>() ?? camera.sceneObject.AddComponent<NeighborhoodPost>();
        post.composite = postMaterial;
        post.bloom = bloom && !lowCost;
        post.enabled = true;
    }

    /// <summary>Applies the low-cost or the normal rendering budget.</summary>
    public void ApplyRenderingBudget()
    {
        if (skyInstance)
        {
            // The material can ask for the cheap sky by itself: a _LowCost above 0.5 enables the
            // keyword even under the normal budget.
            if (lowCost || skyInstance!.GetFloat("_LowCost") > 0.5f) skyInstance!.EnableKeyword("_SKY_LOW_COST");
            else skyInstance!.DisableKeyword("_SKY_LOW_COST");
        }
        QualitySettings.shadows = lowCost ? ShadowQuality.HardOnly : ShadowQuality.All;
        QualitySettings.shadowResolution = lowCost ? ShadowResolution.Medium : ShadowResolution.High;
        QualitySettings.shadowDistance = lowCost ? reducedShadowDistance : shadowDistance;
        QualitySettings.shadowCascades = lowCost ? 1 : 2;
        QualitySettings.antiAliasing = 2;
        QualitySettings.realtimeReflectionProbes = false;
        Application.targetFrameRate = lowCost ? 30 : 60;
        if (sun)
        {
            sun!.shadows = lowCost ? LightShadows.Hard : LightShadows.Soft;
            sun.shadowStrength = shadowStrength;
        }
        if (post) post!.bloom = !lowCost && bloom;
    }

    /// <summary>
    /// Uploads the environment's render-only meshes and drops their CPU copies; meshes that colliders use stay
    /// readable. Returns how many were released.
    /// </summary>
    public static int ReleaseStaticMeshCopies(Transform? environment)
    {
        if (environment is null) return 0;
        var colliders = new List<MeshCollider>();
        environment.GetComponentsInChildren(colliders, true);
        // Collected before anything is released, because a mesh may be shared by a filter and a
        // collider, even one on an inactive object.
        var kept = new HashSet<Mesh>();
        foreach (var c in colliders) if (c.sharedMesh) kept.Add(c.sharedMesh!);
        var filters = new List<MeshFilter>();
        environment.GetComponentsInChildren(filters, true);
        var seen = new HashSet<Mesh>();
        int released = 0;
        foreach (var f in filters)
        {
            var mesh = f.sharedMesh;
            // Each mesh counts once: three filters sharing mesh A and one using mesh B, which a
            // collider also uses, release A only and return 1.
            if (!mesh || !mesh!.isReadable || kept.Contains(mesh) || !seen.Add(mesh)) continue;
            mesh.UploadMeshData(true);
            released++;
        }
        return released;
    }

    /// <summary>Records the night state; once started, applies it at once.</summary>
    public void SetNight(bool night)
    {
        this.night = night;
        if (!ready) return;
        float value = night ? 1f : 0f;
        Shader.SetGlobalFloat(NightId, value);
        if (skyInstance) skyInstance!.SetFloat("_Night", value);
        if (sun)
        {
            // By day the sky copy supplies intensity, colour and ambient light, with the constants
            // as fallback; by night the sky is not consulted.
            sun!.intensity = night ? NightSunIntensity : skyInstance ? skyInstance!.GetFloat("_DayLightIntensity") : DaySunIntensity;
            sun.color = night ? NightSunColor : skyInstance ? skyInstance!.GetColor("_DayLightColor") : DaySunColor;
        }
        RenderSettings.ambientLight = night ? nightAmbient : skyInstance ? skyInstance!.GetColor("_DayAmbient") : DayAmbient;
        // Forced because the ground shade depends on the night flag, which can change while the
        // sun's angles stay the same.
        SkyDirection(force: true);
    }

    public override void LateUpdate()
    {
        SkyDirection(force: false);
        KeepInside();
    }

    // The sun follows the sky's angles; it is touched only when they changed.
    private void SkyDirection(bool force)
    {
        if (skyInstance && sun)
        {
            float e = skyInstance!.GetFloat("_SunElevation"), a = skyInstance.GetFloat("_SunAzimuth");
            if (e != appliedElevation || a != appliedAzimuth)
            {
                appliedElevation = e;
                appliedAzimuth = a;
                // The light points away from the sun's azimuth, hence the half turn: elevation 40
                // and azimuth 30 give pitch 40 and yaw 210.
                sun!.transform.rotation = Rotation.Euler(e, a + 180f, 0f);
                RenderSettings.sun = sun;
                BakedSunCheck();
                // The check reads the sun's rotation, so it runs after the turn; returning here
                // avoids a second check when forced.
                return;
            }
        }
        if (force) BakedSunCheck();
    }

    /// <summary>Whether the live sun is a degree or more off the sun the bake assumed.</summary>
    public bool SunMismatch()
    {
        // With no bake or no sun there is nothing to compare, which counts as a match.
        if (!surfaceLighting || !sun) return false;
        var baked = Rotation.Euler(surfaceLighting!.sunAngles.X, surfaceLighting.sunAngles.Y, 0f);
        return Rotation.Angle(sun!.transform.rotation, baked) >= 1f;
    }

    private void BakedSunCheck()
    {
        bool mismatch = SunMismatch();
        Shader.SetGlobalFloat(SunMismatchId, mismatch ? 1f : 0f);
        // Baked ground shade shows only by day, with a texture set and the live sun matching the
        // bake. This replaces the simpler value Start wrote.
        Shader.SetGlobalFloat(ShadeEnabledId, mismatch || night || !groundShade ? 0f : 1f);
    }

    private void KeepInside()
    {
        if (!player || !player!.character) return;
        var character = player.character;
        // While the avatar is playing or the salon is active, the post effect is off and the
        // bounds are not enforced, so safe keeps its last value.
        bool busy = character.isPlaying || SalonRoom.Active;
        if (post) post!.enabled = !busy;
        if (busy) return;
        var p = character.transform.position;
        // The comparisons are strict, so a position exactly on a limit is outside. With the
        // default limits X = 150 fails against 148, and falling to Y = -0.5 fails too.
        if (p.X > xLimits.X && p.X < xLimits.Y && p.Z > zLimits.X && p.Z < zLimits.Y && p.Y > -0.5f)
        {
            safe = p;
            return;
        }
        var body = character.GetComponent<Rigidbody>();
        if (!body) return;
        // Clearing the velocity keeps the body from being carried straight out again by the same
        // motion.
        body!.position = safe;
        body.velocity = Vector3.Zero;
    }

    public override void OnDestroy()
    {
        // Done for each world that got ready, before the count is looked at, since the lighting
        // belongs to this world's own environment.
        if (ready && surfaceLighting) surfaceLighting!.Clear(Environment);
        // A world destroyed before Start counted it must not lower the count held by the others.
        if (!counted) return;
        counted = false;
        // With two worlds the first destruction leaves 1 and stops here; the second reaches 0 and
        // goes on to restore.
        if (--owners > 0) return;
        if (skyInstance)
        {
            // The old sky returns only if the copy is still in use, so a skybox set by other code
            // meanwhile is kept.
            if (ReferenceEquals(RenderSettings.skybox, skyInstance)) RenderSettings.skybox = previousSky;
            Destroy(skyInstance);
            skyInstance = null;
        }
        if (skySun)
        {
            skySun!.transform.rotation = previousSunRotation;
            skySun.color = previousSunColor;
            skySun.intensity = previousSunIntensity;
            skySun.shadowStrength = previousSunShadowStrength;
            skySun.shadows = previousSunShadows;
        }
        RenderSettings.sun = previousRenderSun;
        RenderSettings.ambientLight = previousAmbient;
        previousSky = null;
        skySun = null;
        if (post) post!.enabled = false;
        // Shader globals outlast the map, so they are reset to zero here and do not affect what is
        // drawn afterwards.
        Shader.SetGlobalFloat(ShadeEnabledId, 0f);
        Shader.SetGlobalFloat(NightId, 0f);
        Shader.SetGlobalFloat(SunMismatchId, 0f);
        // No map is left to shade the ground.
        Shader.SetGlobalTexture(GroundShadeId, null);
        QualitySettings.shadows = oldShadows;
        QualitySettings.shadowResolution = oldResolution;
        QualitySettings.shadowDistance = oldDistance;
        QualitySettings.shadowCascades = oldCascades;
        QualitySettings.antiAliasing = oldAA;
        QualitySettings.realtimeReflectionProbes = oldReflections;
        Application.targetFrameRate = oldFPS;
    }
}
