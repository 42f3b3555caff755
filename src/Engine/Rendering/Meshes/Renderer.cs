using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Base of everything the cameras draw. A renderer is drawn while it is enabled and its object is active in
/// the hierarchy, by every camera whose culling mask holds its layer and whose view its world bounds touch.
/// Sub-mesh i of <see cref="GetMesh"/> is drawn with material i; extra materials draw the last sub-mesh again.
/// <para>Derived renderers (sprites, lines, particles) supply a mesh and a matrix; they may rebuild their mesh
/// in <see cref="OnWillRender"/>, which runs for each camera that is about to draw them.</para>
/// </summary>
public abstract class Renderer : Component
{
    private bool enabledFlag = true;
    private Material?[] materialList = [];

    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public bool receiveShadows = true;

    /// <summary>Order among transparent renderers of a sorting layer (higher draws later, over lower; -2048 to 2047).</summary>
    public int sortingOrder;

    /// <summary>Transparent renderers draw layer by layer, lower first (0 to 63).</summary>
    public int sortingLayerID;

    /// <summary>False keeps this renderer out of <see cref="StaticBatching.Combine"/>.</summary>
    public bool allowStaticBatching = true;

    [NonSerialized] private MaterialPropertyBlock? block;
    [NonSerialized] private Material?[]? instances;
    [NonSerialized] internal int registryIndex = -1;
    [NonSerialized] internal int visibleSerial;
    [NonSerialized] private Bounds worldBounds;
    [NonSerialized] private int boundsTransformVersion = int.MinValue;
    [NonSerialized] private Mesh? boundsMesh;
    [NonSerialized] private int boundsMeshVersion;
    [NonSerialized] private bool boundsDirty = true;
    [NonSerialized] private Bounds? customLocalBounds;

    internal override void OnAttached() => RenderSystem.EnsureRegistered();

    internal override void OnOwnerActivation(bool active) => UpdateRegistration();

    internal override void OnObjectDestroyed() => RenderSystem.Unregister(this);

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            UpdateRegistration();
        }
    }

    internal void UpdateRegistration()
    {
        bool live = enabledFlag && !destroyed && owner is { } o && o.activeInHierarchy;
        if (live) RenderSystem.Register(this);
        else RenderSystem.Unregister(this);
    }

    /// <summary>True while the renderer is enabled and its object active.</summary>
    public bool isActiveAndEnabled => registryIndex >= 0;

    /// <summary>True when a camera drew this renderer in the last rendered frame.</summary>
    public bool isVisible => visibleSerial != 0 && visibleSerial >= RenderSystem.VisibleSerialFloor;

    // ---- materials ----

    internal Material?[] MaterialsInternal => materialList;

    // The shadow pass's view of this caster (pose, mesh, casting) and the frame it last changed.
    internal ulong shadowSignature;
    internal int shadowChangedAt;

    // Runs of sub-meshes in a row whose opaque materials draw alike: a merged mesh then costs one draw per run.
    // Worked out again only when a material, its values or the sub-mesh count change.
    private Material?[] runMaterials = [];
    private int[] runVersions = [], runQueues = [], runs = [];
    private int runSubMeshes = -1;

    /// <summary>
    /// Per material slot: how many sub-meshes from its own on one draw covers, or 0 when an earlier slot's draw
    /// already covers it.
    /// </summary>
    internal ReadOnlySpan<int> DrawRuns(int subMeshCount)
    {
        var mats = materialList;
        if (!RunsHold(mats, subMeshCount))
        {
            int n = mats.Length;
            if (runs.Length != n)
            {
                runMaterials = new Material?[n];
                runVersions = new int[n];
                runQueues = new int[n];
                runs = new int[n];
            }
            for (int i = 0; i < n; i++)
            {
                runMaterials[i] = mats[i];
                runVersions[i] = mats[i] is { } m ? m.version : 0;
                runQueues[i] = mats[i] is { } q ? q.renderQueue : 0;
            }
            runSubMeshes = subMeshCount;
            for (int i = 0; i < n;)
            {
                int span = 1;
                if (mats[i] is { } first && first.renderQueue <= RenderQueue.GeometryLast)
                    while (i + span < n && i + span < subMeshCount && mats[i + span] is { } next && next.DrawsLike(first)) span++;
                runs[i] = span;
                for (int k = 1; k < span; k++) runs[i + k] = 0;
                i += span;
            }
        }
        return runs;
    }

    private bool RunsHold(Material?[] mats, int subMeshCount)
    {
        if (subMeshCount != runSubMeshes || mats.Length != runs.Length) return false;
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (!ReferenceEquals(m, runMaterials[i])) return false;
            if (m is not null && (m.version != runVersions[i] || m.renderQueue != runQueues[i])) return false;
        }
        return true;
    }

    public Material? sharedMaterial
    {
        get => materialList.Length > 0 ? materialList[0] : null;
        set
        {
            if (materialList.Length == 0) materialList = [value];
            else materialList[0] = value;
        }
    }

    /// <summary>A copy of the material list; assign a whole array to change it.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])materialList.Clone();
        set => materialList = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first material, copied for this renderer on first access (later reads return the same copy).</summary>
    public Material? material
    {
        get => Instance(0);
        set => sharedMaterial = value;
    }

    /// <summary>Every material, each copied for this renderer on first access.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < materialList.Length; i++) Instance(i);
            return (Material?[])materialList.Clone();
        }
        set => sharedMaterials = value;
    }

    private Material? Instance(int i)
    {
        if (i >= materialList.Length || materialList[i] is not { } shared) return null;
        if (instances is not null && i < instances.Length && ReferenceEquals(instances[i], shared)) return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        if (instances is null || instances.Length < materialList.Length) Array.Resize(ref instances, materialList.Length);
        instances[i] = copy;
        materialList[i] = copy;
        return copy;
    }

    // ---- property blocks ----

    /// <summary>Copies the block's values into this renderer (null or empty removes them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null || properties.isEmpty) { block = null; return; }
        block ??= new MaterialPropertyBlock();
        block.CopyFrom(properties);
    }

    /// <summary>Copies this renderer's values into <paramref name="dest"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        ArgumentNullException.ThrowIfNull(dest);
        if (block is null) dest.Clear();
        else dest.CopyFrom(block);
    }

    public bool HasPropertyBlock() => block is not null;

    /// <summary>The values drawn with: this renderer's block, or a derived renderer's own merge (a sprite's texture).</summary>
    internal virtual MaterialPropertyBlock? PropertiesInternal => block;

    // ---- geometry ----

    /// <summary>The mesh drawn this frame (null: nothing to draw).</summary>
    protected internal abstract Mesh? GetMesh();

    /// <summary>Where the mesh is drawn; the transform's matrix unless a renderer draws in world space.</summary>
    protected internal virtual Matrix4x4 GetRenderMatrix() => transform.localToWorldMatrix;

    /// <summary>Called for each camera that is about to draw this renderer (billboards, dynamic meshes).</summary>
    protected internal virtual void OnWillRender(Camera camera) { }

    /// <summary>Tells the renderer its bounds changed in a way the transform and mesh versions do not show.</summary>
    protected void MarkBoundsDirty() => boundsDirty = true;

    /// <summary>The bounds in the renderer's own space: the mesh's unless set.</summary>
    public Bounds localBounds
    {
        get => customLocalBounds ?? GetMesh()?.bounds ?? default;
        set { customLocalBounds = value; boundsDirty = true; }
    }

    public void ResetLocalBounds() { customLocalBounds = null; boundsDirty = true; }

    /// <summary>The world axis-aligned box around what is drawn.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = GetMesh();
            var t = transform;
            int mv = mesh?.version ?? 0;
            if (boundsDirty || t.version != boundsTransformVersion || !ReferenceEquals(mesh, boundsMesh) || mv != boundsMeshVersion)
            {
                worldBounds = RenderMath.TransformBounds(localBounds, GetRenderMatrix());
                boundsTransformVersion = t.version;
                boundsMesh = mesh;
                boundsMeshVersion = mv;
                boundsDirty = false;
            }
            return worldBounds;
        }
    }

    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;
    public Matrix4x4 worldToLocalMatrix => transform.worldToLocalMatrix;
}
