/*
 * Measures horizontal movement once per frame and turns it into bursts of particles emitted by
 * hand. LateUpdate compares the position with the one stored the frame before, filters the step,
 * adds it to a running distance and, at each threshold, works out a direction and a foot side for
 * three calls to Emit. The particle system, mesh and material are built on the first burst, so a
 * walker that never moves creates none. Enabling resets the measurement, disabling clears live
 * puffs, and destruction releases the mesh and material.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Dust puffs under a walking character: every <see cref="distanceBetweenPuffs"/> of ground walked, three small
/// soft spheres rise behind the walker, alternating feet. Puffs are emitted one by one into one capped particle
/// system per walker; a teleport or a walker that is not walking raises none and restarts the count.
/// </summary>
public class CharacterMovementPuffs : Behaviour
{
    public const string ShaderName = "MovementPuff";
    public const string SystemName = "Movement smoke";
    public const string MaterialName = "Movement smoke (runtime)";
    public const string MeshName = "Movement puff sphere";
    /// <summary>
    /// Room for twelve trios. With the default lifetime and spacing, a walker would have to exceed
    /// about 13.75 units per second (12 x 0.55 / 0.48) to fill it.
    /// </summary>
    public const int MaxPuffs = 36;
    public const float FootSide = 0.09f;

    public float distanceBetweenPuffs = 0.55f;
    public float puffLifetime = 0.48f;
    public float puffSize = 0.23f;
    public float behindDistance = 0.28f;
    public float riseSpeed = 0.3f;
    public float minimumSpeed = 0.12f;
    public Color smokeColor = new(0.94f, 0.92f, 0.86f, 1f);

    [NonSerialized] public ParticleSystem? puffs;
    [NonSerialized] public Mesh? puffMesh;
    [NonSerialized] public Material? puffMaterial;
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public float travelled;
    [NonSerialized] public bool alternateFoot;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public int walkParameter = Animator.StringToHash("Walk");

    /// <summary>Adds the puffs to <paramref name="character"/>'s object unless it has them already.</summary>
    public static CharacterMovementPuffs? Attach(Component? character)
    {
        if (character is null || !character.IsAlive) return null;
        var existing = character.sceneObject.GetComponent<CharacterMovementPuffs>();
        return existing ?? character.sceneObject.AddComponent<CharacterMovementPuffs>();
    }

    public override void Awake() => animator = sceneObject.GetComponentInChildren<Animator>();

    /// <summary>
    /// Starts measuring from the current spot, so ground covered while disabled doesn't count as a
    /// step. On the first enable the system doesn't exist yet, hence the test.
    /// </summary>
    public override void OnEnable()
    {
        lastPosition = transform.position;
        travelled = 0f;
        if (puffs) puffs!.Play();
    }

    public override void OnDisable()
    {
        travelled = 0f;
        if (!puffs) return;
        puffs!.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        puffs.Clear();
    }

    /// <summary>
    /// The mesh and material are created at run time by MakeSystem and owned by this component, so
    /// they are destroyed explicitly here.
    /// </summary>
    public override void OnDestroy()
    {
        if (puffMesh) Destroy(puffMesh);
        if (puffMaterial) Destroy(puffMaterial);
        puffMesh = null;
        puffMaterial = null;
    }

    public override void LateUpdate()
    {
        var position = transform.position;
        var previous = lastPosition;
        // Stored before the filter below can return, so a rejected jump is judged once and the
        // next frame measures from the new place.
        lastPosition = position;

        float dt = Time.deltaTime;
        float dx = position.X - previous.X, dz = position.Z - previous.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        // The distance limit grows with frame time but never falls below 1 unit: at 1/60 s it is
        // 1, at 0.1 s it is 2. Height is ignored, so purely vertical movement counts as standing.
        // With a non-negative minimumSpeed, passing this test also means d is above zero, which
        // the division by d below relies on.
        if (!(dt > 0f) || d <= dt * minimumSpeed || d > MathF.Max(20f * dt, 1f) || !IsWalking())
        {
            travelled = 0f;
            return;
        }
        travelled += d;
        if (travelled < distanceBetweenPuffs) return;
        // Keeps the remainder so spacing stays even: 0.5 plus a step of 0.2 gives 0.7, which
        // raises a trio and carries 0.15 over. A step spanning several intervals still raises one
        // trio. The 0.05 floor avoids a remainder by zero, which would be NaN.
        travelled %= MathF.Max(distanceBetweenPuffs, 0.05f);
        if (!puffs && !MakeSystem()) return;

        // Taken from the movement, not from the way the character faces, so puffs trail correctly
        // when it walks backwards.
        var forward = new Vector3(dx / d, 0f, dz / d);
        var right = Vector3.Cross(Vector3.UnitY, forward);
        float side = alternateFoot ? FootSide : -FootSide;
        alternateFoot = !alternateFoot;
        var basePoint = position - forward * behindDistance + Vector3.UnitY * (0.28f * puffSize) + right * side;
        for (int k = -1; k <= 1; k++) Emit(basePoint, forward, right, k);
    }

    /// <summary>
    /// Without an animator or controller there is no walk flag to read, so movement alone decides.
    /// </summary>
    private bool IsWalking()
    {
        if (!animator || animator!.runtimeAnimatorController is null) return true;
        return animator.GetBool(walkParameter);
    }

    /// <summary>
    /// k runs from -1 to 1 across the walking direction. With puffSize 0.23 the outer puffs sit
    /// 0.064 to each side at 0.1725 in size, while the middle one is full size and 0.046 higher.
    /// Backward speed (0.12, 0.145, 0.17) and rotation also vary with k, so the three don't move or
    /// look alike.
    /// </summary>
    private void Emit(Vector3 basePoint, Vector3 forward, Vector3 right, int k)
    {
        bool middle = k == 0;
        var emit = new ParticleSystem.EmitParams
        {
            position = basePoint + right * (0.28f * puffSize * k) + (middle ? Vector3.UnitY * (0.2f * puffSize) : Vector3.Zero),
            velocity = right * (0.1f * k) + Vector3.UnitY * riseSpeed - forward * (0.12f + 0.025f * (k + 1)),
            startSize = middle ? puffSize : 0.75f * puffSize,
            startLifetime = middle ? puffLifetime : 0.85f * puffLifetime,
            startColor = smokeColor,
            rotation3D = new Vector3(37f, 73f, 19f) * (k + 1),
        };
        puffs!.Emit(emit, 1);
    }

    /// <summary>
    /// Returns false when the shader is missing, after disabling the component so the load and the
    /// error don't repeat at each later threshold.
    /// </summary>
    private bool MakeSystem()
    {
        var shader = Resources.Load<Shader>(ShaderName);
        if (shader is null)
        {
            Log.Error("Missing MovementPuff shader.", this);
            enabled = false;
            return false;
        }
        var o = new SceneObject(SystemName, transform);
        // Kept inactive until every setting is in place, then activated and played below.
        o.SetActive(false);
        o.layer = sceneObject.layer;
        o.transform.localPosition = Vector3.Zero;
        o.transform.localRotation = Quaternion.Identity;
        o.transform.localScale = Vector3.One;
        var system = o.AddComponent<ParticleSystem>();
        var main = system.main;
        main.playOnAwake = false;
        main.loop = true;
        main.duration = 1f;
        main.maxParticles = MaxPuffs;
        // Emit passes world positions and velocities, and puffs must stay where they were raised
        // while the parent walks on.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        main.scalingMode = ParticleSystemScalingMode.Shape;
        main.startSpeed = 0f;
        main.startRotation3D = true;
        main.cullingMode = ParticleSystemCullingMode.AlwaysSimulate;
        // Automatic emission is off, so particles come only from the Emit calls.
        system.emission.enabled = false;
        system.shape.enabled = false;
        var size = system.sizeOverLifetime;
        size.enabled = true;
        // Each puff swells from 45% to full size in the first fifth of its life, then shrinks to
        // nothing, so it vanishes by size and not by fading.
        size.size = new ParticleSystem.MinMaxCurve(1f,
            new AnimationCurve(new Keyframe(0f, 0.45f), new Keyframe(0.2f, 1f), new Keyframe(0.55f, 0.8f), new Keyframe(1f, 0f)));

        puffMesh = BuildPuffMesh();
        puffMaterial = new Material(shader) { name = MaterialName };
        var renderer = o.GetComponent<ParticleSystemRenderer>()!;
        renderer.renderMode = ParticleSystemRenderMode.Mesh;
        renderer.mesh = puffMesh;
        renderer.sharedMaterial = puffMaterial;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
        o.SetActive(true);
        puffs = system;
        system.Play();
        return true;
    }

    /// <summary>A sphere of radius 0.5: 6 rings of 9 vertices (the ninth repeats the first), 80 triangles.</summary>
    public static Mesh BuildPuffMesh()
    {
        PuffSphere(out var vertices, out var normals, out var triangles);
        var mesh = new Mesh(MeshName) { vertices = vertices, normals = normals, triangles = triangles };
        mesh.RecalculateBounds();
        mesh.UploadMeshData(true);
        return mesh;
    }

    /// <summary>The puff sphere's data: ring i at polar angle i x pi / 5, vertex j at azimuth j x 2 pi / 8.</summary>
    public static void PuffSphere(out Vector3[] vertices, out Vector3[] normals, out int[] triangles)
    {
        const int rings = 6, perRing = 9;
        vertices = new Vector3[rings * perRing];
        normals = new Vector3[vertices.Length];
        for (int i = 0; i < rings; i++)
        {
            float theta = i * MathF.PI / 5f;
            for (int j = 0; j < perRing; j++)
            {
                float phi = j * 2f * MathF.PI / 8f;
                // At the first and last ring the sine is zero or nearly so, and all nine vertices
                // fall together at a pole.
                var v = 0.5f * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                vertices[i * perRing + j] = v;
                float length = v.Length();
                normals[i * perRing + j] = length > 0f ? v / length : Vector3.Zero;
            }
        }
        triangles = new int[(rings - 1) * (perRing - 1) * 6];
        int t = 0;
        for (int i = 0; i < rings - 1; i++)
            for (int j = 0; j < perRing - 1; j++)
            {
                // Splits the quad between two rings into two triangles with the same outward
                // winding; v = 0 gives 0, 1, 9 and 1, 10, 9. The repeated ninth vertex closes the
                // ring without wrapping the index. In the quads at the poles, one of the two
                // triangles has practically no area.
                int v = perRing * i + j;
                triangles[t++] = v;
                triangles[t++] = v + 1;
                triangles[t++] = v + perRing;
                triangles[t++] = v + 1;
                triangles[t++] = v + perRing + 1;
                triangles[t++] = v + perRing;
            }
    }
}
