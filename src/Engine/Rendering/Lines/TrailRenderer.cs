using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. While <see cref="emitting"/>, a point is laid down each time the
/// object has moved <see cref="minVertexDistance"/> from the last one, and the ribbon always reaches the
/// object itself; each point lives <see cref="time"/> seconds of game time, and the tail slides smoothly
/// along the oldest segment as it expires instead of jumping. Width and colour are read at each point's age
/// as a fraction of <see cref="time"/> (0 at the object, 1 at the tail), so a gradient fading to clear alpha
/// makes the trail fade out. Points are kept in a ring that only grows; steady frames never allocate.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Seconds each point lives.</summary>
    public float time = 5f;

    /// <summary>How far the object moves before a new point is laid down.</summary>
    public float minVertexDistance = 0.1f;

    public float widthMultiplier = 1f;
    public LineAlignment alignment = LineAlignment.View;
    public LineTextureMode textureMode = LineTextureMode.Stretch;
    public int numCapVertices;
    public int numCornerVertices;

    /// <summary>Destroys the object once it has stood still for <see cref="time"/> seconds after laying points.</summary>
    public bool autodestruct;

    private AnimationCurve curve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
    private Gradient gradient = new();
    private bool emitFlag = true;

    // Committed points, oldest first, in a ring.
    [NonSerialized] private Vector3[] ring = [];
    [NonSerialized] private float[] born = [];
    [NonSerialized] private int first, count;

    // What is drawn this frame, head (the object) first.
    [NonSerialized] private Vector3[] drawPoints = [];
    [NonSerialized] private float[] drawAges = [];
    [NonSerialized] private int drawCount;
    [NonSerialized] private Bounds drawBounds;
    [NonSerialized] private DynamicMesh? geometry;

    [NonSerialized] private Vector3 headPosition;
    [NonSerialized] private bool hasHead;
    [NonSerialized] private float lastMoveTime;
    [NonSerialized] private Vector3 lastSeen;
    [NonSerialized] private bool seen;
    [NonSerialized] private bool laidPoints;
    [NonSerialized] internal int effectIndex = -1;

    public TrailRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (MaterialsInternal.Length == 0) sharedMaterial = EffectShaders.DefaultLineMaterial;
    }

    internal override void OnOwnerActivation(bool active)
    {
        base.OnOwnerActivation(active);
        if (active) EffectsSystem.Add(this);
        else EffectsSystem.Remove(this);
    }

    internal override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        EffectsSystem.Remove(this);
        geometry?.Destroy();
    }

    // ---- settings ----

    /// <summary>True: new points are laid down. Turning it off leaves a last point where the object is.</summary>
    public bool emitting
    {
        get => emitFlag;
        set
        {
            if (emitFlag == value) return;
            emitFlag = value;
            if (!value && count > 0 && owner is not null)
            {
                var p = transform.position;
                if (Vector3.DistanceSquared(p, Newest) > 1e-12f) Push(p, Time.time);
            }
        }
    }

    /// <summary>Width along the ribbon (0 at its start), times <see cref="widthMultiplier"/>. Assigning keeps a copy; the curve read back is this renderer's own.</summary>
    public AnimationCurve widthCurve
    {
        get => curve;
        set => curve = LineWidths.Copy(value);
    }

    public float startWidth
    {
        get => Ribbon.WidthAt(Style(), 0f);
        set => LineWidths.SetEnd(ref curve, ref widthMultiplier, false, value);
    }

    public float endWidth
    {
        get => Ribbon.WidthAt(Style(), 1f);
        set => LineWidths.SetEnd(ref curve, ref widthMultiplier, true, value);
    }

    /// <summary>Colour along the ribbon. Assigning keeps a copy; the gradient read back is this renderer's own.</summary>
    public Gradient colorGradient
    {
        get => gradient;
        set => gradient = value?.Copy() ?? new Gradient();
    }

    public Color startColor
    {
        get => gradient.Evaluate(0f);
        set => gradient.SetEnd(false, value);
    }

    public Color endColor
    {
        get => gradient.Evaluate(1f);
        set => gradient.SetEnd(true, value);
    }

    // ---- points ----

    /// <summary>The points laid down and not yet expired (the moving head not included).</summary>
    public int positionCount => count;

    /// <summary>Point <paramref name="index"/>, 0 the oldest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the trail's {count} points.");
        return ring[(first + index) % ring.Length];
    }

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(count, into.Length);
        for (int i = 0; i < n; i++) into[i] = ring[(first + i) % ring.Length];
        return count;
    }

    /// <summary>Lays down a point now (as if the object had been there).</summary>
    public void AddPosition(Vector3 position)
    {
        Push(position, Time.time);
        laidPoints = true;
    }

    /// <summary>Removes every point: the trail starts again from where the object is.</summary>
    public void Clear()
    {
        count = 0;
        first = 0;
        drawCount = 0;
        hasHead = false;
        geometry?.MarkEmpty();
    }

    private Vector3 Newest => ring[(first + count - 1) % ring.Length];

    private void Push(Vector3 p, float t)
    {
        if (count == ring.Length)
        {
            int cap = Math.Max(16, ring.Length * 2);
            var r = new Vector3[cap];
            var b = new float[cap];
            for (int i = 0; i < count; i++)
            {
                r[i] = ring[(first + i) % ring.Length];
                b[i] = born[(first + i) % ring.Length];
            }
            ring = r;
            born = b;
            first = 0;
        }
        int at = (first + count) % ring.Length;
        ring[at] = p;
        born[at] = t;
        count++;
    }

    private void DropOldest()
    {
        first = (first + 1) % ring.Length;
        count--;
        if (count == 0) first = 0;
    }

    // ---- the frame (after late update) ----

    internal void Step()
    {
        if (!isActiveAndEnabled) return;
        float now = Time.time;
        float life = MathF.Max(time, 1e-4f);
        var pos = transform.position;
        if (!seen || Vector3.DistanceSquared(pos, lastSeen) > 1e-12f)
        {
            lastMoveTime = now;
            lastSeen = pos;
            seen = true;
        }

        if (emitFlag)
        {
            float d = count == 0 ? float.MaxValue : Vector3.Distance(pos, Newest);
            if (d >= minVertexDistance && d > 1e-6f)
            {
                Push(pos, now);
                laidPoints = true;
            }
        }

        // Keep one expired point: the tail is drawn part-way along its segment.
        while (count >= 2 && now - born[(first + 1) % ring.Length] >= life) DropOldest();
        if (count == 1 && now - born[first] >= life && (!emitFlag || Vector3.DistanceSquared(pos, ring[first]) <= 1e-12f)) DropOldest();

        if (autodestruct && laidPoints && now - lastMoveTime >= life)
        {
            Destroy(sceneObject);
            return;
        }

        headPosition = pos;
        hasHead = emitFlag && count > 0 && Vector3.DistanceSquared(pos, Newest) > 1e-12f;
        PrepareDraw(now, life);
    }

    private void PrepareDraw(float now, float life)
    {
        int max = count + 1;
        if (drawPoints.Length < max)
        {
            int cap = Math.Max(16, Math.Max(max, drawPoints.Length * 2));
            drawPoints = new Vector3[cap];
            drawAges = new float[cap];
        }
        int n = 0;
        if (hasHead)
        {
            drawPoints[n] = headPosition;
            drawAges[n++] = 0f;
        }
        for (int i = count - 1; i >= 0; i--)
        {
            int at = (first + i) % ring.Length;
            float age = now - born[at];
            if (age >= life && n > 0)
            {
                // Slide the tail to where the point that is just expiring would be.
                var newer = drawPoints[n - 1];
                float newerAge = drawAges[n - 1] * life;
                float f = age > newerAge ? (life - newerAge) / (age - newerAge) : 1f;
                drawPoints[n] = Vector3.Lerp(newer, ring[at], Math.Clamp(f, 0f, 1f));
                drawAges[n++] = 1f;
                break;
            }
            drawPoints[n] = ring[at];
            drawAges[n++] = Math.Clamp(age / life, 0f, 1f);
        }
        drawCount = n >= 2 ? n : 0;
        if (drawCount == 0)
        {
            geometry?.MarkEmpty();
            return;
        }
        var min = new Vector3(float.MaxValue);
        var maxP = new Vector3(float.MinValue);
        for (int i = 0; i < drawCount; i++)
        {
            min = Vector3.Min(min, drawPoints[i]);
            maxP = Vector3.Max(maxP, drawPoints[i]);
        }
        float pad = Ribbon.MaxWidth(curve, widthMultiplier) * 1.5f;
        drawBounds = new Bounds((min + maxP) * 0.5f, maxP - min + new Vector3(pad * 2f));
        geometry ??= new DynamicMesh("Trail");
        geometry.Reserve(Ribbon.VertexCount(drawCount, false, numCapVertices), Ribbon.IndexCount(drawCount, false, numCapVertices));
        geometry.mesh.bounds = drawBounds;
        MarkBoundsDirty();
    }

    // ---- drawing ----

    private RibbonStyle Style() => new()
    {
        widthCurve = curve, widthMultiplier = widthMultiplier, colorGradient = gradient, alignment = alignment,
        textureMode = textureMode, capVertices = numCapVertices,
        alignmentNormal = owner is not null ? transform.forward : Vector3.UnitZ,
    };

    protected internal override Mesh? GetMesh() => drawCount >= 2 ? geometry!.mesh : null;

    protected internal override Matrix4x4 GetRenderMatrix() => Matrix4x4.Identity;

    protected internal override void OnWillRender(Camera camera)
    {
        if (drawCount < 2) return;
        var s = Style();
        CameraBasis.Of(camera, out s.cameraPosition, out s.cameraForward);
        s.orthographic = camera.orthographic;
        Ribbon.Build(geometry!, drawPoints.AsSpan(0, drawCount), drawAges.AsSpan(0, drawCount), s, drawBounds);
    }

    /// <summary>Fills <paramref name="mesh"/> with the ribbon as <paramref name="camera"/> (else the main camera) would see it, in world space.</summary>
    public void BakeMesh(Mesh mesh, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        camera ??= Camera.main;
        if (drawCount < 2) { mesh.Clear(); return; }
        var s = Style();
        if (camera is not null)
        {
            CameraBasis.Of(camera, out s.cameraPosition, out s.cameraForward);
            s.orthographic = camera.orthographic;
        }
        Ribbon.Build(geometry!, drawPoints.AsSpan(0, drawCount), drawAges.AsSpan(0, drawCount), s, drawBounds);
        geometry!.CopyTo(mesh);
    }

    /// <summary>The points drawn this frame, head first (tests and tools).</summary>
    internal ReadOnlySpan<Vector3> DrawnPoints => drawPoints.AsSpan(0, drawCount);
    internal ReadOnlySpan<float> DrawnAges => drawAges.AsSpan(0, drawCount);
    internal DynamicMesh? Geometry => geometry;
}
