/*
 * Turns live particles into world-space geometry in two steps that share one dynamic mesh. GetMesh
 * comes first: it asks the particle system for current draw data, caps the count, reserves buffer
 * room and publishes the bounds. OnWillRender then fills those buffers for the camera about to
 * draw, through Build, which sorts if asked and writes either camera-dependent quads or copies of
 * the source mesh. BakeMesh runs the same two steps on demand and copies the result out. Because
 * the geometry is shared, each build overwrites the one before it.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Draws the <see cref="ParticleSystem"/> on the same object: one quad per particle built in world space for
/// each camera (turned to it, stretched along the velocity, lying flat or standing up), or a copy of
/// <see cref="mesh"/> per particle, all in one reused mesh, with the particle's colour as vertex colour. The
/// default material is alpha-blended with a soft round texture; use "Particles/Additive" for glowing sparks.
/// Particles are drawn in the system's order unless <see cref="sortMode"/> sorts them per camera.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    public ParticleSystemRenderMode renderMode = ParticleSystemRenderMode.Billboard;

    /// <summary>The mesh each particle draws in <see cref="ParticleSystemRenderMode.Mesh"/> mode.</summary>
    public Mesh? mesh;

    public ParticleSystemSortMode sortMode = ParticleSystemSortMode.None;

    /// <summary>What billboards face.</summary>
    public ParticleSystemRenderSpace alignment = ParticleSystemRenderSpace.View;

    /// <summary>Stretched particles: length in particle sizes, plus <see cref="velocityScale"/> x speed.</summary>
    public float lengthScale = 2f;
    public float velocityScale;

    /// <summary>Moves each quad from the particle's position, in particle sizes (x right, y up).</summary>
    public Vector3 pivot;

    /// <summary>Kept for templates: sizes are not limited by the screen.</summary>
    public float minParticleSize;
    public float maxParticleSize = 0.5f;
    public float sortingFudge;

    /// <summary>
    /// Cached by the System property, which looks it up again once the component is destroyed; read
    /// the property rather than this field.
    /// </summary>
    [NonSerialized] private ParticleSystem? system;
    [NonSerialized] private DynamicMesh? geometry;
    /// <summary>
    /// Sort scratch: keys[i] belongs to the particle index in order[i]. Both arrays grow together
    /// and are kept between builds to avoid allocating per camera.
    /// </summary>
    [NonSerialized] private float[] keys = [];
    [NonSerialized] private int[] order = [];
    /// <summary>
    /// The bounds last given to the mesh; GetMesh compares against them and both builders pass them
    /// to Commit.
    /// </summary>
    [NonSerialized] private Bounds drawBounds;
    [NonSerialized] private bool warnedTooMany;

    public ParticleSystemRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        // Fills in the default only when no material is set, so one assigned earlier survives.
        if (MaterialsInternal.Length == 0) sharedMaterial = EffectShaders.DefaultParticleMaterial;
    }

    internal override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        // The generated mesh belongs to this renderer, so it goes when the object does.
        geometry?.Destroy();
    }

    private ParticleSystem? System
    {
        get
        {
            if (system is null || system.destroyed) system = owner?.GetComponent<ParticleSystem>();
            return system;
        }
    }

    /// <summary>Particles drawn in one mesh: as many as fit 16-bit indices.</summary>
    private int DrawLimit(int live)
    {
        int per = VerticesPerParticle();
        // Render mode None, or Mesh mode without a live mesh that has vertices, yields zero here;
        // this also guards the division below.
        if (per <= 0) return 0;
        int limit = DynamicMesh.MaxVertices / per;
        // The flag limits the warning to once per renderer, since this runs several times a frame
        // while a system is over its limit.
        if (live > limit && !warnedTooMany)
        {
            warnedTooMany = true;
            Log.Warning($"Particle system \"{name}\" has {live} particles; only {limit} are drawn.", this);
        }
        return Math.Min(live, limit);
    }

    private int VerticesPerParticle() => renderMode switch
    {
        ParticleSystemRenderMode.None => 0,
        ParticleSystemRenderMode.Mesh => mesh is { } m && m.IsAlive ? m.vertexCount : 0,
        _ => 4,
    };

    /// <summary>
    /// Must match what the builders write: two triangles for a quad, or the sum over all sub-meshes
    /// for a mesh copy, as those are merged into one index list.
    /// </summary>
    private int IndicesPerParticle()
    {
        if (renderMode != ParticleSystemRenderMode.Mesh) return 6;
        if (mesh is not { } m || !m.IsAlive) return 0;
        int total = 0;
        for (int s = 0; s < m.subMeshCount; s++) total += m.GetIndexCount(s);
        return total;
    }

    protected internal override Mesh? GetMesh()
    {
        var ps = System;
        if (ps is null || !ps.EnsureDrawData(out var b)) return null;
        int n = DrawLimit(ps.particleCount);
        if (n == 0) return null;
        geometry ??= new DynamicMesh("Particles");
        // Build writes through spans without growing them, so room for all n particles has to be
        // reserved here first.
        geometry.Reserve(n * VerticesPerParticle(), n * IndicesPerParticle());
        // Bounds are pushed and marked dirty only when they differ, which spares that work while
        // the particles' extent stays the same.
        if (b != drawBounds)
        {
            drawBounds = b;
            geometry.mesh.bounds = b;
            MarkBoundsDirty();
        }
        return geometry.mesh;
    }

    /// <summary>
    /// Vertices are already in world space; the object's own matrix would move them a second time.
    /// </summary>
    protected internal override Matrix4x4 GetRenderMatrix() => Matrix4x4.Identity;

    /// <summary>
    /// Runs per camera because facing, stretching and distance sorting depend on the viewpoint. It
    /// does nothing until GetMesh has created the geometry.
    /// </summary>
    protected internal override void OnWillRender(Camera camera)
    {
        var ps = System;
        if (ps is null || geometry is null || !ps.EnsureDrawData(out _)) return;
        Build(ps, camera);
    }

    /// <summary>Fills <paramref name="target"/> with the particles as <paramref name="camera"/> (else the main camera) would see them, in world space.</summary>
    public void BakeMesh(Mesh target, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        camera ??= Camera.main;
        // GetMesh is called for its side effects, sizing the buffers and refreshing the bounds
        // before Build. With nothing to draw or no camera, the target ends up empty instead of
        // keeping old contents.
        if (GetMesh() is null || camera is null || System is not { } ps) { target.Clear(); return; }
        Build(ps, camera);
        geometry!.CopyTo(target);
    }

    private void Build(ParticleSystem ps, Camera camera)
    {
        var live = ps.Live;
        int n = DrawLimit(live.Length);
        var dyn = geometry!;
        if (n == 0) { dyn.MarkEmpty(); return; }
        CameraBasis.Axes(camera, out var camPos, out var camRight, out var camUp, out var camFwd);
        // Has to run before either builder, since both read particles through the order array
        // unless sorting is off.
        Sort(live, n, camPos);

        if (renderMode == ParticleSystemRenderMode.Mesh)
        {
            BuildMeshes(ps, live, n, dyn);
            return;
        }

        var pos = dyn.Positions;
        var nor = dyn.Normals;
        var uv = dyn.Uvs;
        var col = dyn.Colors;
        var idx = dyn.Indices;
        var frame = ps.FrameRotation;
        // At least one tile each way, because WriteQuad divides by both numbers.
        int tilesX = Math.Max(1, ps.textureSheetAnimation.numTilesX), tilesY = Math.Max(1, ps.textureSheetAnimation.numTilesY);
        bool ortho = camera.orthographic;
        int v = 0, k = 0;
        for (int j = 0; j < n; j++)
        {
            ref readonly var p = ref live[sortMode == ParticleSystemSortMode.None ? j : order[j]];
            var c = p.drawPosition;
            float w = p.drawSize.X, h = p.drawSize.Y;
            Vector3 r, u, normal;
            // Orthographic view rays are parallel, so one direction serves all particles. In
            // perspective it differs per particle, falling back to the camera's reverse direction
            // for one sitting at the camera itself.
            var toCamera = ortho ? -camFwd : Normalized(camPos - c, -camFwd);
            switch (renderMode)
            {
                case ParticleSystemRenderMode.HorizontalBillboard:
                    r = Vector3.UnitX; u = Vector3.UnitZ; normal = Vector3.UnitY;
                    break;
                case ParticleSystemRenderMode.VerticalBillboard:
                {
                    // Dropping Y keeps the quad upright. A particle directly above or below the
                    // camera leaves nothing, so the camera's own heading is used instead.
                    var flat = new Vector3(toCamera.X, 0f, toCamera.Z);
                    normal = Normalized(flat, new Vector3(-camFwd.X, 0f, -camFwd.Z));
                    // Looking straight up or down, the heading vanishes as well; any fixed
                    // horizontal direction then keeps the quad from collapsing.
                    if (normal.LengthSquared() < 1e-12f) normal = -Vector3.UnitZ;
                    u = Vector3.UnitY;
                    r = Vector3.Cross(u, -normal);
                    break;
                }
                case ParticleSystemRenderMode.Stretch:
                {
                    // A particle at rest has no direction, so it stretches along the camera's up;
                    // one flying straight along the view line has no sideways axis, so it takes
                    // the camera's right.
                    var along = Normalized(p.drawVelocity, camUp);
                    var side = Normalized(Vector3.Cross(along, toCamera), camRight);
                    float length = w * lengthScale + p.drawVelocity.Length() * velocityScale;
                    // The head leads the particle by half its size and the rest trails behind.
                    // With size 0.5, lengthScale 2, speed 3 and velocityScale 0.1, the length is
                    // 1.3: the head is 0.25 ahead and the tail 1.05 behind.
                    var head = c + along * (w * 0.5f);
                    var tail = head - along * length;
                    float hw = h * 0.5f;
                    pos[v] = tail - side * hw; pos[v + 1] = tail + side * hw; pos[v + 2] = head + side * hw; pos[v + 3] = head - side * hw;
                    WriteQuad(nor, uv, col, idx, ref v, ref k, toCamera, p.drawColor, p.drawFrame, tilesX, tilesY);
                    // Skips the shared code below, so neither rotation nor pivot affects stretched
                    // quads.
                    continue;
                }
                default:
                    switch (alignment)
                    {
                        case ParticleSystemRenderSpace.World:
                            // The normal is the reverse of r cross u, here X cross Y = Z, hence
                            // -Z; the other fixed and computed axes follow the same handedness.
                            r = Vector3.UnitX; u = Vector3.UnitY; normal = -Vector3.UnitZ;
                            break;
                        case ParticleSystemRenderSpace.Local:
                            r = Vector3.Transform(Vector3.UnitX, frame); u = Vector3.Transform(Vector3.UnitY, frame); normal = -Vector3.Transform(Vector3.UnitZ, frame);
                            break;
                        case ParticleSystemRenderSpace.Facing:
                            normal = toCamera;
                            r = Normalized(Vector3.Cross(camUp, -normal), camRight);
                            u = Vector3.Cross(-normal, r);
                            break;
                        default:
                            r = camRight; u = camUp; normal = -camFwd;
                            break;
                    }
                    break;
            }
            float angle = p.rotation3D.Z * Mathf.Deg2Rad;
            if (angle != 0f)
            {
                // Positive angles turn clockwise as the viewer sees the quad.
                float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
                // Held in r2 because the next line still needs the unrotated r. At 90 degrees r
                // becomes -u and u becomes the old r, so the top edge swings to the right.
                var r2 = r * cs - u * sn;
                u = u * cs + r * sn;
                r = r2;
            }
            // Uses the rotated axes, so the offset turns with the quad. A pivot x of 0.5 on a quad
            // 2 wide shifts it 1 unit along r; positive z pushes it away from the side it faces.
            if (pivot != Vector3.Zero) c += r * (pivot.X * w) + u * (pivot.Y * h) - normal * (pivot.Z * w);
            var hr = r * (w * 0.5f);
            var hu = u * (h * 0.5f);
            // Corners go bottom left, bottom right, top right, top left; WriteQuad assigns texture
            // coordinates in that order.
            pos[v] = c - hr - hu; pos[v + 1] = c + hr - hu; pos[v + 2] = c + hr + hu; pos[v + 3] = c - hr + hu;
            WriteQuad(nor, uv, col, idx, ref v, ref k, normal, p.drawColor, p.drawFrame, tilesX, tilesY);
        }
        dyn.Commit(v, k, drawBounds);
    }

    /// <summary>
    /// Completes a quad whose four positions the caller has already written at v, then advances v
    /// by 4 and k by 6 for the next one.
    /// </summary>
    private static void WriteQuad(Span<Vector3> nor, Span<Vector2> uv, Span<Color> col, Span<int> idx, ref int v, ref int k,
        Vector3 normal, Color color, int frame, int tilesX, int tilesY)
    {
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
        // A negative frame means the whole texture. On a 4 by 2 sheet, frame 5 is column 1, row 1:
        // u runs 0.25 to 0.5 and v 0 to 0.5, since v counts from the bottom.
        if (frame >= 0)
        {
            // Tiles run left to right, top row first.
            int cx = frame % tilesX, cy = frame / tilesX;
            u0 = cx / (float)tilesX;
            u1 = (cx + 1) / (float)tilesX;
            v1 = 1f - cy / (float)tilesY;
            v0 = 1f - (cy + 1) / (float)tilesY;
        }
        nor[v] = nor[v + 1] = nor[v + 2] = nor[v + 3] = normal;
        uv[v] = new Vector2(u0, v0); uv[v + 1] = new Vector2(u1, v0); uv[v + 2] = new Vector2(u1, v1); uv[v + 3] = new Vector2(u0, v1);
        col[v] = col[v + 1] = col[v + 2] = col[v + 3] = color;
        idx[k++] = v; idx[k++] = v + 1; idx[k++] = v + 2;
        idx[k++] = v; idx[k++] = v + 2; idx[k++] = v + 3;
        v += 4;
    }

    private void BuildMeshes(ParticleSystem ps, ReadOnlySpan<ParticleSystem.Particle> live, int n, DynamicMesh dyn)
    {
        // Not null here: in Mesh mode DrawLimit gives a count above zero only for a live mesh.
        var m = mesh!;
        var mv = m.VerticesSpan;
        var mn = m.NormalsSpan;
        var mu = m.UvSpan;
        var mc = m.ColorsSpan;
        var pos = dyn.Positions;
        var nor = dyn.Normals;
        var uv = dyn.Uvs;
        var col = dyn.Colors;
        var idx = dyn.Indices;
        // Custom space counts as local too, so the system's rotation is applied on top of the
        // particle's own.
        bool local = ps.main.simulationSpace != ParticleSystemSimulationSpace.World;
        var frame = ps.FrameRotation;
        int v = 0, k = 0;
        for (int j = 0; j < n; j++)
        {
            ref readonly var p = ref live[sortMode == ParticleSystemSortMode.None ? j : order[j]];
            var q = Rotation.Euler(p.rotation3D);
            if (local) q = frame * q;
            // Vectors multiply from the left in System.Numerics, so this scales, then rotates,
            // then moves; another order would skew the copy or swing it about the origin.
            var matrix = Matrix4x4.CreateScale(p.drawSize) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p.drawPosition);
            int first = v;
            for (int i = 0; i < mv.Length; i++)
            {
                pos[v] = Vector3.Transform(mv[i], matrix);
                // Source normals, texture coordinates and colours may be missing or shorter than
                // the vertices; each then gets a default, which for colour is the particle's
                // alone.
                nor[v] = i < mn.Length ? Vector3.Transform(mn[i], q) : Vector3.UnitY;
                uv[v] = i < mu.Length ? mu[i] : Vector2.Zero;
                col[v] = i < mc.Length ? mc[i] * p.drawColor : p.drawColor;
                v++;
            }
            for (int s = 0; s < m.subMeshCount; s++)
            {
                var tris = m.GetTrianglesSpan(s);
                // Source indices count from the copy's own first vertex. With a 24-vertex mesh the
                // third copy starts at 48, so index 5 becomes 53.
                for (int i = 0; i < tris.Length; i++) idx[k++] = first + tris[i];
            }
        }
        dyn.Commit(v, k, drawBounds);
    }

    /// <summary>
    /// Orders only the first n particles; those past the draw limit are left out whatever their
    /// distance or age.
    /// </summary>
    private void Sort(ReadOnlySpan<ParticleSystem.Particle> live, int n, Vector3 camPos)
    {
        if (sortMode == ParticleSystemSortMode.None) return;
        if (keys.Length < n)
        {
            // Doubling keeps a slowly growing system from reallocating each time: 40 particles
            // allocate 40 slots, and the 41st raises that to 80. Old contents are not copied, as
            // the loop below refills both arrays.
            int cap = Math.Max(n, Math.Max(32, keys.Length * 2));
            keys = new float[cap];
            order = new int[cap];
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref live[i];
            float age = p.startLifetime - p.remainingLifetime;
            // Smaller keys draw earlier, and later draws land on top. Particles 3 and 5 units away
            // get -9 and -25, so the farther goes first; squared distance gives the same order
            // without a root.
            keys[i] = sortMode switch
            {
                // Far ones first, so near ones blend over them.
                ParticleSystemSortMode.Distance => -Vector3.DistanceSquared(p.drawPosition, camPos),
                ParticleSystemSortMode.OldestInFront => age,
                _ => -age,
            };
            order[i] = i;
        }
        // Sorts the keys and moves the indices along with them. Slicing to n keeps stale entries
        // out; particles with equal keys may come out in any order.
        keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
    }

    /// <summary>
    /// Avoids the NaN that normalising a zero vector gives. Anything up to about 1e-6 long counts
    /// as zero, and the fallback is returned as passed, without being normalised.
    /// </summary>
    private static Vector3 Normalized(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;

    /// <summary>
    /// Null until GetMesh first finds something to draw.
    /// </summary>
    internal DynamicMesh? Geometry => geometry;
}
