using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in its rectangle's local space
/// (<see cref="OnPopulateMesh"/>), rebuilt only when marked dirty; the canvas batches the meshes in
/// hierarchy order. It is hit by touches when <see cref="raycastTarget"/> is on, the point lies in its
/// rectangle and every raycast filter on it and above it agrees.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : UIBehaviour
{
    private Color colorValue = Color.white;
    private bool raycastTargetValue = true;
    private Material? materialValue;

    [NonSerialized] private readonly CanvasRenderer rendererState = new();
    [NonSerialized] private Canvas? cachedCanvas;
    [NonSerialized] private int canvasCacheVersion = -1;
    [NonSerialized] internal int meshVersion = 1;
    [NonSerialized] internal int builtMeshVersion;
    [NonSerialized] internal readonly List<UIVertex> meshVertices = new();
    [NonSerialized] internal readonly List<int> meshIndices = new();
    [NonSerialized] private Tint? fade;
    [NonSerialized] internal bool warnedTooLarge;

    /// <summary>Position in the order of drawing of the last frame (-1: not drawn).</summary>
    [NonSerialized] internal int drawDepth = -1;

    private static readonly VertexHelper sharedHelper = new();
    private static readonly List<BaseMeshEffect> effectScratch = new();

    public RectTransform rectTransform => (RectTransform)transform;

    public CanvasRenderer canvasRenderer => rendererState;

    /// <summary>Position in the order of drawing (higher draws later, on top); -1 when not drawn.</summary>
    public int depth => drawDepth;

    public virtual Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            SetVerticesDirty();
        }
    }

    public bool raycastTarget
    {
        get => raycastTargetValue;
        set => raycastTargetValue = value;
    }

    /// <summary>The material the graphic draws with (null: the interface's default).</summary>
    public virtual Material? material
    {
        get => materialValue;
        set
        {
            if (ReferenceEquals(materialValue, value)) return;
            materialValue = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material used for drawing after modifiers; the same as <see cref="material"/> here.</summary>
    public virtual Material? materialForRendering => material;

    /// <summary>The texture the mesh samples (null: plain white).</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Font whose atlas a text graphic samples instead of <see cref="mainTexture"/>.</summary>
    internal virtual Font? atlasFont => null;

    /// <summary>The nearest enabled canvas on this object or above.</summary>
    public Canvas? canvas
    {
        get
        {
            int v = UiSystem.hierarchyVersion;
            if (canvasCacheVersion != v)
            {
                canvasCacheVersion = v;
                cachedCanvas = null;
                for (Transform? t = transform; t is not null; t = t.parent)
                {
                    var c = t.sceneObject.GetComponent<Canvas>();
                    if (c is not null && c.isActiveAndEnabled) { cachedCanvas = c; break; }
                }
            }
            return cachedCanvas;
        }
    }

    // ---- dirty state ----

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty() => meshVersion++;

    public virtual void SetMaterialDirty() => meshVersion++;

    public virtual void SetLayoutDirty()
    {
        if (owner is not null) LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    public override void OnEnable()
    {
        UiSystem.Ensure();
        SetAllDirty();
    }

    public override void OnDisable()
    {
        drawDepth = -1;
        SetLayoutDirty();
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnTransformParentChanged() => SetAllDirty();

    // ---- mesh ----

    /// <summary>Fills the mesh in local space; the default is one quad over the rectangle in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = rectTransform.rect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Rebuilds the cached mesh if it is dirty (before batching and when a test asks).</summary>
    internal void EnsureMesh()
    {
        if (builtMeshVersion == meshVersion) return;
        builtMeshVersion = meshVersion;
        var vh = sharedHelper;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
            effectScratch.Clear();
            var comps = sceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is BaseMeshEffect e && e.isActiveAndEnabled) effectScratch.Add(e);
            for (int i = 0; i < effectScratch.Count; i++) effectScratch[i].ModifyMesh(vh);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            vh.Clear();
        }
        effectScratch.Clear();
        meshVertices.Clear();
        meshIndices.Clear();
        meshVertices.AddRange(vh.Vertices);
        meshIndices.AddRange(vh.Indices);
        vh.Clear();
    }

    /// <summary>Fills <paramref name="into"/> with the graphic's current mesh (what the canvas will draw).</summary>
    public void GetMesh(VertexHelper into)
    {
        EnsureMesh();
        into.Clear();
        into.AddUIVertexStream(meshVertices, meshIndices);
    }

    // ---- sizing ----

    /// <summary>Sizes the rectangle to the graphic's natural size (its sprite or texture).</summary>
    public virtual void SetNativeSize() { }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    // ---- hits ----

    /// <summary>True when no raycast filter on this object or above refuses the point.</summary>
    public virtual bool Raycast(Vector2 screenPoint, IUiCamera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        bool groupsDone = false;
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            bool stopAfter = false;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.destroyed) continue;
                if (c is Canvas cv && cv.isActiveAndEnabled && cv.overrideSorting) stopAfter = true;
                if (c is not ICanvasRaycastFilter filter) continue;
                if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                if (c is CanvasGroup g)
                {
                    if (groupsDone) continue;
                    if (g.ignoreParentGroups) groupsDone = true;
                }
                else if (c is IClipRegion && this is MaskableGraphic { maskable: false }) continue;
                bool valid;
                try { valid = filter.IsRaycastLocationValid(screenPoint, eventCamera); }
                catch (Exception e) { Log.Exception(e, c); valid = false; }
                if (!valid) return false;
            }
            if (stopAfter) break;
        }
        return true;
    }

    // ---- cross fades (colour transitions) ----

    /// <summary>Fades the draw tint to <paramref name="targetColor"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB = true)
    {
        if (!useRGB && !useAlpha) return;
        var from = rendererState.GetColor();
        var to = targetColor;
        if (!useRGB) { to.r = from.r; to.g = from.g; to.b = from.b; }
        if (!useAlpha) to.a = from.a;
        if (duration <= 0f || !isActiveAndEnabled)
        {
            fade = null;
            rendererState.SetColor(to);
            return;
        }
        fade ??= new Tint();
        fade.from = from;
        fade.to = to;
        fade.duration = duration;
        fade.elapsed = 0f;
        fade.unscaled = ignoreTimeScale;
        UiSystem.AddFade(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var c = rendererState.GetColor();
        c.a = alpha;
        CrossFadeColor(c, duration, ignoreTimeScale, true, false);
    }

    /// <summary>Advances a running fade; false once it has finished.</summary>
    internal bool StepFade()
    {
        if (fade is null || destroyed) return false;
        float dt = fade.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
        fade.elapsed += dt;
        float t = Math.Clamp(fade.elapsed / fade.duration, 0f, 1f);
        rendererState.SetColor(Color.LerpUnclamped(fade.from, fade.to, t));
        if (t >= 1f) { fade = null; return false; }
        return true;
    }

    private sealed class Tint
    {
        public Color from, to;
        public float duration, elapsed;
        public bool unscaled;
    }
}
