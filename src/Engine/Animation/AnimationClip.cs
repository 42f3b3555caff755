using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Animation;

/// <summary>
/// Keyframed curves on named children of an animated object, plus events. A curve targets
/// (relative path, component type, property):
/// <list type="bullet">
/// <item><c>typeof(Transform)</c>: "localPosition.x|y|z", "localRotation.x|y|z|w", "localEulerAngles.x|y|z" (degrees), "localScale.x|y|z";</item>
/// <item><c>typeof(SkinnedMeshDeformer)</c>: "blendShape.&lt;name&gt;" (weight 0..100);</item>
/// <item><c>typeof(ISpriteFrameTarget)</c>: "frame" (a flip-book's frame index, floored);</item>
/// <item><c>typeof(SceneObject)</c>: "activeSelf" (above 0.5 is active);</item>
/// <item>any other component type: a float, int or bool field or property by name ("enabled" on behaviours).</item>
/// </list>
/// The path is "" for the animated object itself, else child names joined by "/" ("rig:Hips/rig:Spine").
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<CurveBinding> curves = new();
    private AnimationEvent[] eventArray = [];
    private float explicitLength = -1f;
    private ClipLayout? layout;

    /// <summary>Bumped by every change of curves or events (animators rebind).</summary>
    internal int version { get; private set; } = 1;

    public AnimationClip() { name = "AnimationClip"; }

    public AnimationClip(string name) { this.name = name; }

    /// <summary>Keys per second the clip was authored at (informative; curves are continuous).</summary>
    public float frameRate = 60f;

    /// <summary>Loop or PingPong make states made from the clip loop by default.</summary>
    public WrapMode wrapMode = WrapMode.Once;

    public bool isLooping
    {
        get => wrapMode is WrapMode.Loop or WrapMode.PingPong;
        set => wrapMode = value ? WrapMode.Loop : WrapMode.Once;
    }

    /// <summary>Seconds: set explicitly, or else the time of the last key of any curve.</summary>
    public float length
    {
        get
        {
            if (explicitLength >= 0f) return explicitLength;
            float end = 0f;
            foreach (var c in curves)
                if (c.curve.length > 0) end = MathF.Max(end, c.curve[c.curve.length - 1].time);
            return end;
        }
        set => explicitLength = value;
    }

    public bool empty => curves.Count == 0;

    /// <summary>One curve and what it drives.</summary>
    public readonly record struct CurveBinding(string path, Type type, string propertyName, AnimationCurve curve);

    public IReadOnlyList<CurveBinding> Curves => curves;

    /// <summary>Sets (or with a null curve removes) the curve on one property of one child.</summary>
    public void SetCurve(string relativePath, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        relativePath ??= "";
        int at = curves.FindIndex(c => c.path == relativePath && c.type == type && c.propertyName == propertyName);
        if (curve is null)
        {
            if (at >= 0) curves.RemoveAt(at);
        }
        else
        {
            if (ClipLayout.Parse(type, propertyName, out _, out _, out _) is false)
                throw new ArgumentException($"'{propertyName}' is not an animatable property of {type.Name}.");
            var b = new CurveBinding(relativePath, type, propertyName, curve);
            if (at >= 0) curves[at] = b; else curves.Add(b);
        }
        Changed();
    }

    public void ClearCurves()
    {
        curves.Clear();
        Changed();
    }

    /// <summary>The events, sorted by time (a copy; assigning replaces them).</summary>
    public AnimationEvent[] events
    {
        get => (AnimationEvent[])eventArray.Clone();
        set
        {
            eventArray = value is null ? [] : (AnimationEvent[])value.Clone();
            Array.Sort(eventArray, static (a, b) => a.time.CompareTo(b.time));
            Changed();
        }
    }

    internal AnimationEvent[] EventsNoCopy => eventArray;

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        var next = new AnimationEvent[eventArray.Length + 1];
        eventArray.CopyTo(next, 0);
        next[^1] = evt;
        Array.Sort(next, static (a, b) => a.time.CompareTo(b.time));
        eventArray = next;
        Changed();
    }

    internal ClipLayout Layout => layout is not null && layout.version == version ? layout : (layout = new ClipLayout(this, version));

    private void Changed() => version++;

    // ---- conveniences for authoring ----

    /// <summary>Euler-angle curves (degrees) from keys of (time, rotation).</summary>
    public void SetEulerCurves(string path, params (float time, Vector3 euler)[] keys)
    {
        SetCurve(path, typeof(Transform), "localEulerAngles.x", Smooth(keys, static v => v.X));
        SetCurve(path, typeof(Transform), "localEulerAngles.y", Smooth(keys, static v => v.Y));
        SetCurve(path, typeof(Transform), "localEulerAngles.z", Smooth(keys, static v => v.Z));
    }

    public void SetPositionCurves(string path, params (float time, Vector3 position)[] keys)
    {
        SetCurve(path, typeof(Transform), "localPosition.x", Smooth(keys, static v => v.X));
        SetCurve(path, typeof(Transform), "localPosition.y", Smooth(keys, static v => v.Y));
        SetCurve(path, typeof(Transform), "localPosition.z", Smooth(keys, static v => v.Z));
    }

    public void SetScaleCurves(string path, params (float time, Vector3 scale)[] keys)
    {
        SetCurve(path, typeof(Transform), "localScale.x", Smooth(keys, static v => v.X));
        SetCurve(path, typeof(Transform), "localScale.y", Smooth(keys, static v => v.Y));
        SetCurve(path, typeof(Transform), "localScale.z", Smooth(keys, static v => v.Z));
    }

    private AnimationCurve Smooth((float time, Vector3 v)[] keys, Func<Vector3, float> pick)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(t, pick(v));
        // A looping clip whose ends match gets matching end slopes, so the loop has no kink.
        if (isLooping && c.length >= 3 && MathF.Abs(c[0].value - c[c.length - 1].value) < 1e-4f)
        {
            var k = c.keys;
            float slope = (k[1].value - k[^2].value) / ((k[1].time - k[0].time) + (k[^1].time - k[^2].time));
            k[0].inTangent = k[0].outTangent = slope;
            k[^1].inTangent = k[^1].outTangent = slope;
            c.keys = k;
        }
        return c;
    }

    /// <summary>
    /// A sprite flip-book: <paramref name="frameCount"/> frames shown for 1 / <paramref name="framesPerSecond"/> s each,
    /// driving the <see cref="ISpriteFrameTarget"/> at <paramref name="path"/>.
    /// </summary>
    public static AnimationClip FlipBook(string name, int frameCount, float framesPerSecond, bool loop, string path = "")
    {
        if (frameCount < 1) throw new ArgumentOutOfRangeException(nameof(frameCount));
        if (!(framesPerSecond > 0f)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        var clip = new AnimationClip(name) { frameRate = framesPerSecond, isLooping = loop };
        var curve = new AnimationCurve();
        for (int i = 0; i < frameCount; i++)
            curve.AddKey(new Keyframe(i / framesPerSecond, i, float.PositiveInfinity, float.PositiveInfinity));
        // The last frame holds for its full duration before the loop wraps.
        curve.AddKey(new Keyframe(frameCount / framesPerSecond, frameCount - 1, float.PositiveInfinity, float.PositiveInfinity));
        clip.SetCurve(path, typeof(ISpriteFrameTarget), "frame", curve);
        return clip;
    }
}
