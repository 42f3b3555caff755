using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// A strip through a list of points, facing each camera that draws it (or flat in the transform's XY plane
/// with <see cref="LineAlignment.TransformZ"/>). Width is <see cref="widthCurve"/> x <see cref="widthMultiplier"/>
/// and colour <see cref="colorGradient"/>, both read at the fraction of the line's length; <see cref="startWidth"/>,
/// <see cref="endWidth"/>, <see cref="startColor"/> and <see cref="endColor"/> edit the ends of those.
/// Points are in world space, or in the transform's space when <see cref="useWorldSpace"/> is off.
/// The strip is rebuilt in world space for each camera into one reused mesh: drawing never allocates.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] points = [Vector3.Zero, Vector3.UnitZ];
    private int count = 2;
    private AnimationCurve curve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
    private Gradient gradient = new();

    /// <summary>True: the points are world positions; false: they are in this transform's space.</summary>
    public bool useWorldSpace = true;

    /// <summary>Joins the last point back to the first (needs three points or more).</summary>
    public bool loop;

    public float widthMultiplier = 1f;
    public LineAlignment alignment = LineAlignment.View;
    public LineTextureMode textureMode = LineTextureMode.Stretch;

    /// <summary>Vertices of the round cap at each open end (0: square ends).</summary>
    public int numCapVertices;

    /// <summary>Kept for templates; corners are mitred instead of rounded.</summary>
    public int numCornerVertices;

    [NonSerialized] private DynamicMesh? geometry;
    [NonSerialized] private Vector3[] world = [];
    [NonSerialized] private bool dirty = true;
    [NonSerialized] private int preparedFrame = -1;
    [NonSerialized] private int preparedTransform = int.MinValue;
    [NonSerialized] private Bounds preparedBounds;

    public LineRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (MaterialsInternal.Length == 0) sharedMaterial = EffectShaders.DefaultLineMaterial;
    }

    internal override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        geometry?.Destroy();
    }

    // ---- points ----

    /// <summary>How many points the line has; growing keeps the old ones and adds points at the origin.</summary>
    public int positionCount
    {
        get => count;
        set
        {
            value = Math.Max(0, value);
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            if (value > count) Array.Clear(points, count, value - count);
            count = value;
            dirty = true;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the line's {count} points.");
        points[index] = position;
        dirty = true;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"Index {index} is outside the line's {count} points.");
        return points[index];
    }

    /// <summary>Sets the points to <paramref name="positions"/> (the count becomes its length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(points);
        dirty = true;
    }

    public void SetPositions(Vector3[] positions) => SetPositions((ReadOnlySpan<Vector3>)positions);

    /// <summary>Copies up to <c>into.Length</c> points; returns how many the line has.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        points.AsSpan(0, Math.Min(count, into.Length)).CopyTo(into);
        return count;
    }

    public int GetPositions(Vector3[] into) => GetPositions(into.AsSpan());

    // ---- width and colour ----

    /// <summary>Width along the ribbon (0 at its start), times <see cref="widthMultiplier"/>. Assigning keeps a copy; the curve read back is this renderer's own.</summary>
    public AnimationCurve widthCurve
    {
        get => curve;
        set { curve = LineWidths.Copy(value); dirty = true; }
    }

    public float startWidth
    {
        get => Ribbon.WidthAt(Style(), 0f);
        set { LineWidths.SetEnd(ref curve, ref widthMultiplier, false, value); dirty = true; }
    }

    public float endWidth
    {
        get => Ribbon.WidthAt(Style(), 1f);
        set { LineWidths.SetEnd(ref curve, ref widthMultiplier, true, value); dirty = true; }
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

    // ---- drawing ----

    private RibbonStyle Style() => new()
    {
        widthCurve = curve, widthMultiplier = widthMultiplier, colorGradient = gradient, alignment = alignment,
        textureMode = textureMode, capVertices = numCapVertices, loop = loop,
        alignmentNormal = owner is not null ? transform.forward : Vector3.UnitZ,
    };

    private bool Prepare()
    {
        if (count < 2) return false;
        var t = transform;
        if (!dirty && preparedFrame == Time.frameCount && (useWorldSpace || preparedTransform == t.version)) return true;
        if (world.Length < count) world = new Vector3[Math.Max(count, world.Length * 2)];
        var m = t.localToWorldMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            var p = useWorldSpace ? points[i] : Vector3.Transform(points[i], m);
            world[i] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Mitred corners reach out to about three half widths.
        float pad = Ribbon.MaxWidth(curve, widthMultiplier) * 1.5f;
        preparedBounds = new Bounds((min + max) * 0.5f, max - min + new Vector3(pad * 2f));
        geometry ??= new DynamicMesh("Line");
        bool looped = loop && count >= 3;
        geometry.Reserve(Ribbon.VertexCount(count, looped, numCapVertices), Ribbon.IndexCount(count, looped, numCapVertices));
        geometry.mesh.bounds = preparedBounds;
        MarkBoundsDirty();
        dirty = false;
        preparedFrame = Time.frameCount;
        preparedTransform = t.version;
        return true;
    }

    protected internal override Mesh? GetMesh() => Prepare() ? geometry!.mesh : null;

    protected internal override Matrix4x4 GetRenderMatrix() => Matrix4x4.Identity;

    protected internal override void OnWillRender(Camera camera)
    {
        if (!Prepare()) return;
        var s = Style();
        CameraBasis.Of(camera, out s.cameraPosition, out s.cameraForward);
        s.orthographic = camera.orthographic;
        Ribbon.Build(geometry!, world.AsSpan(0, count), default, s, preparedBounds);
    }

    /// <summary>Fills <paramref name="mesh"/> with the strip as <paramref name="camera"/> (else the main camera) would see it, in world space.</summary>
    public void BakeMesh(Mesh mesh, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        camera ??= Camera.main;
        if (!Prepare()) { mesh.Clear(); return; }
        var s = Style();
        if (camera is not null)
        {
            CameraBasis.Of(camera, out s.cameraPosition, out s.cameraForward);
            s.orthographic = camera.orthographic;
        }
        else s.cameraForward = Vector3.UnitZ;
        Ribbon.Build(geometry!, world.AsSpan(0, count), default, s, preparedBounds);
        geometry!.CopyTo(mesh);
    }

    internal DynamicMesh? Geometry => geometry;
}

/// <summary>Where a camera is and looks, for geometry that faces it.</summary>
internal static class CameraBasis
{
    public static void Of(Camera camera, out Vector3 position, out Vector3 forward)
    {
        var c2w = camera.cameraToWorldMatrix;
        position = c2w.Translation;
        var f = Vector3.TransformNormal(-Vector3.UnitZ, c2w);
        forward = f.LengthSquared() > 1e-12f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    public static void Axes(Camera camera, out Vector3 position, out Vector3 right, out Vector3 up, out Vector3 forward)
    {
        var c2w = camera.cameraToWorldMatrix;
        position = c2w.Translation;
        right = Normal(Vector3.TransformNormal(Vector3.UnitX, c2w), Vector3.UnitX);
        up = Normal(Vector3.TransformNormal(Vector3.UnitY, c2w), Vector3.UnitY);
        forward = Normal(Vector3.TransformNormal(-Vector3.UnitZ, c2w), Vector3.UnitZ);
    }

    private static Vector3 Normal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}

/// <summary>The start/end width setters shared by lines and trails.</summary>
internal static class LineWidths
{
    /// <summary>An own copy of an assigned curve, so editing one line's ends never changes another's.</summary>
    public static AnimationCurve Copy(AnimationCurve? curve) => curve is null
        ? new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 1f))
        : new AnimationCurve(curve.keys) { preWrapMode = curve.preWrapMode, postWrapMode = curve.postWrapMode };

    /// <summary>Makes the curve's end give <paramref name="width"/> with the current multiplier.</summary>
    public static void SetEnd(ref AnimationCurve curve, ref float multiplier, bool end, float width)
    {
        if (multiplier == 0f) multiplier = 1f;
        float value = width / multiplier;
        var keys = curve.keys;
        if (keys.Length == 0) keys = [new Keyframe(0f, 1f), new Keyframe(1f, 1f)];
        else if (keys.Length == 1) keys = [keys[0] with { time = 0f }, keys[0] with { time = 1f }];
        int i = end ? keys.Length - 1 : 0;
        keys[i].value = value;
        if (keys.Length == 2 && keys[1].time > keys[0].time)
        {
            // Two ends taper in a straight line.
            float slope = (keys[1].value - keys[0].value) / (keys[1].time - keys[0].time);
            keys[0].inTangent = keys[0].outTangent = keys[1].inTangent = keys[1].outTangent = slope;
        }
        curve.keys = keys;
    }
}
