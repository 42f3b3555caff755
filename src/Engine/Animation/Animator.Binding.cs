/*
 * Connects the curves of the controller's clips to the objects below the animator, and holds the
 * arithmetic for mixing their values. EnsureBound calls Bind when the controller, a clip or a
 * bound target has changed; Bind resolves each distinct curve group to one Channel and gives each
 * clip a table from group to channel index. Values of all kinds travel as Vector4, with single
 * numbers in X. The playback code fills the pose arrays by channel index and hands the results to
 * Apply.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>One animated value of one target, shared by every clip that animates it.</summary>
    private sealed class Channel
    {
        public ChannelKind kind;
        public Transform? transform;
        /// <summary>
        /// Compared with the live parent in Stale; moving the transform elsewhere forces a new path
        /// lookup.
        /// </summary>
        public Transform? parentAtBind;
        public Component? component;
        public FloatAccessor? accessor;
        public SkinnedMeshDeformer? deformer;
        public int shapeIndex;
        public ISpriteFrameTarget? sprite;
        public SceneObject? sceneObject;
        public string member = "";
        /// <summary>
        /// The value found at bind, or the one kept from an earlier bind. Each pose starts from it.
        /// </summary>
        public Vector4 rest;
        public Vector3 restEuler;
        /// <summary>
        /// True when the channel is written in every pass, falling back to rest if no clip covers
        /// it. False leaves the target untouched unless a playing clip covers it.
        /// </summary>
        public bool writeRest;

        /// <summary>
        /// The object that identifies this channel in defaultsByTarget. The transform comes last,
        /// so it is the key for position, rotation and scale.
        /// </summary>
        public object? Target => (object?)component ?? (object?)deformer ?? (object?)sprite ?? (object?)sceneObject ?? transform;
    }

    /// <summary>How one clip's groups map onto this animator's channels.</summary>
    private sealed class ClipBinding
    {
        public AnimationClip clip = null!;
        public int clipVersion;
        public ClipLayout layout = null!;
        /// <summary>
        /// Indexed by the clip's group number; holds an index into channels, or -1 when the group
        /// found no target.
        /// </summary>
        public int[] channel = [];
        /// <summary>
        /// Each group's value at time 0, which additive layers subtract to get their offset.
        /// </summary>
        public Vector4[] reference = [];
    }

    [NonSerialized] private Channel[] channels = [];
    [NonSerialized] private Dictionary<AnimationClip, ClipBinding>? clipBindings;
    [NonSerialized] private ClipBinding[] bindingList = [];
    [NonSerialized] private int boundControllerVersion = -1;
    [NonSerialized] private bool bound;
    [NonSerialized] private readonly List<string> unbound = new();
    [NonSerialized] private Dictionary<(object, ChannelKind, string), (Vector4, Vector3)>? defaultsByTarget;

    // Pose scratch, sized at bind.
    [NonSerialized] private Vector4[] pose = [];
    [NonSerialized] private Vector4[] layerPose = [];
    /// <summary>
    /// These int arrays hold stamps, not flags: an entry counts as set when it equals the stamp of
    /// the current pass or layer, which saves clearing them each time.
    /// </summary>
    [NonSerialized] private int[] cover = [];
    [NonSerialized] private int[] coverNext = [];
    [NonSerialized] private int[] written = [];
    [NonSerialized] private int[] coveredList = [];
    [NonSerialized] private int stamp;

    /// <summary>Curves of the controller's clips that found nothing to animate under this object.</summary>
    public int unboundCurveCount
    {
        get { EnsureBound(); return unbound.Count; }
    }

    /// <summary>Describes each unbound curve group ("path:kind") into <paramref name="results"/>.</summary>
    public void GetUnboundBindings(List<string> results)
    {
        EnsureBound();
        results.Clear();
        results.AddRange(unbound);
    }

    /// <summary>
    /// Empties channels, so the next Bind has no rest values to collect from them; entries already
    /// in defaultsByTarget remain.
    /// </summary>
    private void Unbind()
    {
        bound = false;
        channels = [];
        clipBindings = null;
        bindingList = [];
        unbound.Clear();
    }

    private void EnsureBound()
    {
        if (controller is null || owner is null) return;
        if (!bound || boundControllerVersion != controller.version || Stale()) Bind();
    }

    private bool Stale()
    {
        // A changed clip version means its layout may have other groups than the binding's index
        // table was built for.
        foreach (var b in bindingList) if (b.clip.version != b.clipVersion) return true;
        foreach (var c in channels)
        {
            if (c.transform is not null && (!c.transform.IsAlive || !ReferenceEquals(c.transform.parent, c.parentAtBind))) return true;
            if (c.component is not null && !c.component.IsAlive) return true;
            if (c.deformer is not null && !c.deformer.IsAlive) return true;
        }
        return false;
    }

    private void Bind()
    {
        var ctl = controller!;
        // Precedes the reading of the controller's clips, version and layers below.
        ctl.Prepare();
        // Rest values survive a rebind for targets that were bound before (the live pose is the animated one).
        defaultsByTarget ??= new Dictionary<(object, ChannelKind, string), (Vector4, Vector3)>();
        // TryAdd keeps the first rest value recorded for a target, so repeated rebinding can't
        // replace it with a later one.
        foreach (var c in channels)
            if (c.Target is { } t) defaultsByTarget.TryAdd((t, c.kind, c.member), (c.rest, c.restEuler));

        var list = new List<Channel>();
        // Lets clips that animate the same value share a channel, which is what allows one state
        // to fade into another. Failed lookups are stored as -1, so Resolve runs once per key.
        var byKey = new Dictionary<(string, ChannelKind, Type, string), int>();
        var bindings = new Dictionary<AnimationClip, ClipBinding>();
        unbound.Clear();
        foreach (var clip in ctl.animationClips)
        {
            var layout = clip.Layout;
            var b = new ClipBinding
            {
                clip = clip,
                clipVersion = clip.version,
                layout = layout,
                channel = new int[layout.groups.Length],
                reference = new Vector4[layout.groups.Length],
            };
            for (int g = 0; g < layout.groups.Length; g++)
            {
                var group = layout.groups[g];
                if (!byKey.TryGetValue(group.Key, out int index))
                {
                    var ch = Resolve(group);
                    if (ch is null)
                    {
                        index = -1;
                        // Each entry starts with the clip's name, so a missing target is listed
                        // again for each clip that animates it.
                        unbound.Add($"{clip.name}: {group}");
                    }
                    else
                    {
                        index = list.Count;
                        list.Add(ch);
                    }
                    byKey[group.Key] = index;
                }
                else if (index < 0) unbound.Add($"{clip.name}: {group}");
                b.channel[g] = index;
                // Needs the channel's final rest value, since Sample receives it as the fallback
                // for what the curves leave out.
                if (index >= 0) b.reference[g] = ClipLayout.Sample(group, 0f, list[index].rest, list[index].restEuler);
            }
            bindings[clip] = b;
        }
        channels = list.ToArray();
        clipBindings = bindings;
        bindingList = bindings.Values.ToArray();
        int n = channels.Length;
        pose = new Vector4[n];
        layerPose = new Vector4[n];
        cover = new int[n];
        coverNext = new int[n];
        written = new int[n];
        coveredList = new int[n];
        // Starts again at 0 along with the zeroed arrays; the first stamp used is 1, so no channel
        // looks covered yet.
        stamp = 0;
        boundControllerVersion = ctl.version;
        bound = true;
        // Both branches read clipBindings through BindingOf, so they come after the new tables are
        // in place. With an unchanged layer count the states and their times carry on, but their
        // slots must drop the old bindings, whose indices refer to the previous channel array.
        if (layerStates.Length != ctl.LayerList.Count) ResetLayers();
        else RefreshSlotBindings();
    }

    /// <summary>
    /// Finds a group's target and reads its current value as rest. Null means nothing to animate:
    /// no object at the path, no matching component, or no such blend shape or member.
    /// </summary>
    private Channel? Resolve(ClipGroup g)
    {
        // An empty path means the animator's own object.
        var t = g.path.Length == 0 ? transform : transform.Find(g.path);
        if (t is null) return null;
        var ch = new Channel { kind = g.kind, transform = t, parentAtBind = t.parent, writeRest = true, member = g.member };
        switch (g.kind)
        {
            case ChannelKind.Position:
                ch.rest = new Vector4(t.localPosition, 0f);
                break;
            case ChannelKind.Scale:
                ch.rest = new Vector4(t.localScale, 0f);
                break;
            case ChannelKind.Rotation:
                var q = t.localRotation;
                ch.rest = new Vector4(q.X, q.Y, q.Z, q.W);
                ch.restEuler = t.localEulerAngles;
                break;
            case ChannelKind.BlendShape:
                var def = t.sceneObject.GetComponent<SkinnedMeshDeformer>();
                int shape = def?.sharedMesh?.GetBlendShapeIndex(g.member) ?? -1;
                if (def is null || shape < 0) return null;
                ch.deformer = def;
                ch.shapeIndex = shape;
                ch.rest = new Vector4(def.GetBlendShapeWeight(shape), 0, 0, 0);
                break;
            case ChannelKind.SpriteFrame:
                var sprite = t.sceneObject.GetComponent<ISpriteFrameTarget>();
                if (sprite is null) return null;
                ch.sprite = sprite;
                // With no rest write, the sprite keeps its frame while no playing clip covers it.
                ch.writeRest = false;
                break;
            case ChannelKind.Active:
                ch.sceneObject = t.sceneObject;
                ch.rest = new Vector4(t.sceneObject.activeSelf ? 1f : 0f, 0, 0, 0);
                ch.writeRest = false;
                break;
            default:
                var comp = t.sceneObject.GetComponent(g.type);
                if (comp is null) return null;
                // The component's actual type is tried first, as it may be a subclass of the type
                // the curve names.
                var acc = FloatAccessor.For(comp.GetType(), g.member) ?? FloatAccessor.For(g.type, g.member);
                if (acc is null) return null;
                ch.component = comp;
                ch.accessor = acc;
                ch.rest = new Vector4(acc.get(comp), 0, 0, 0);
                break;
        }
        // Only position, rotation and scale keep the transform. For the other kinds Stale would
        // otherwise rebind whenever the object changed parent.
        if (ch.kind is not (ChannelKind.Position or ChannelKind.Rotation or ChannelKind.Scale)) ch.transform = null;
        // Replaces the value just read, which on a rebind may be an animated one, with the rest
        // value recorded earlier for this target.
        if (ch.Target is { } target && defaultsByTarget is not null && defaultsByTarget.TryGetValue((target, ch.kind, ch.member), out var kept))
            (ch.rest, ch.restEuler) = kept;
        return ch;
    }

    private ClipBinding? BindingOf(AnimatorState? state)
    {
        if (state?.motion is not { } clip || clipBindings is null) return null;
        return clipBindings.TryGetValue(clip, out var b) ? b : null;
    }

    private void WriteDefaults()
    {
        for (int i = 0; i < channels.Length; i++)
            if (channels[i].writeRest) Apply(channels[i], channels[i].rest);
    }

    /// <summary>
    /// Writes one value to its target. Transforms and the active flag are compared first, so an
    /// unchanged value skips the setter.
    /// </summary>
    private static void Apply(Channel c, Vector4 v)
    {
        switch (c.kind)
        {
            case ChannelKind.Position:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                if (c.transform!.localPosition != p) c.transform.localPosition = p;
                break;
            }
            case ChannelKind.Scale:
            {
                var p = new Vector3(v.X, v.Y, v.Z);
                if (c.transform!.localScale != p) c.transform.localScale = p;
                break;
            }
            case ChannelKind.Rotation:
            {
                var q = new Quaternion(v.X, v.Y, v.Z, v.W);
                if (c.transform!.localRotation != q) c.transform.localRotation = q;
                break;
            }
            case ChannelKind.BlendShape:
                c.deformer!.SetBlendShapeWeight(c.shapeIndex, v.X);
                break;
            case ChannelKind.SpriteFrame:
                // The small offset absorbs rounding in sampled values: 2.99999 shows frame 3, not
                // 2.
                c.sprite!.SetFrame((int)MathF.Floor(v.X + 1e-4f));
                break;
            case ChannelKind.Active:
                bool on = v.X > 0.5f;
                if (c.sceneObject!.activeSelf != on) c.sceneObject.SetActive(on);
                break;
            default:
                c.accessor!.set(c.component!, v.X);
                break;
        }
    }

    /// <summary>
    /// Linear mix from a at t = 0 to b at t = 1; 2 and 6 at 0.25 give 3. Rotations are mixed as
    /// four numbers and normalized again.
    /// </summary>
    private static Vector4 Blend(ChannelKind kind, Vector4 a, Vector4 b, float t)
    {
        if (kind != ChannelKind.Rotation) return a + (b - a) * t;
        // q and -q are the same rotation; flipping the sign makes the mix take the shorter way
        // round.
        if (Vector4.Dot(a, b) < 0f) b = -b;
        var r = a + (b - a) * t;
        float len = r.Length();
        // Unit quaternions with a non-negative dot product can't mix to nearly zero length, so the
        // identity is for degenerate input.
        return len > 1e-8f ? r / len : new Vector4(0, 0, 0, 1);
    }

    /// <summary>
    /// The offset that leads from reference to value. For rotations it is inverse(reference) *
    /// value, so multiplying it on the right of the reference gives value back; AddDelta relies on
    /// that order.
    /// </summary>
    private static Vector4 Delta(ChannelKind kind, Vector4 value, Vector4 reference)
    {
        if (kind != ChannelKind.Rotation) return value - reference;
        var q = Quaternion.Inverse(new Quaternion(reference.X, reference.Y, reference.Z, reference.W)) * new Quaternion(value.X, value.Y, value.Z, value.W);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static Vector4 AddDelta(ChannelKind kind, Vector4 basePose, Vector4 delta, float weight)
    {
        // With value 5 and reference 3 the delta is 2; on a base of 10 at weight 0.5 the result is
        // 11.
        if (kind != ChannelKind.Rotation) return basePose + delta * weight;
        // A rotation can't be scaled by a factor, so the weight picks a point between no rotation
        // and the full delta.
        var d = Blend(kind, Identity(kind), delta, weight);
        var q = new Quaternion(basePose.X, basePose.Y, basePose.Z, basePose.W) * new Quaternion(d.X, d.Y, d.Z, d.W);
        q = Rotation.Normalize(q);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    private static Vector4 Identity(ChannelKind kind) => kind == ChannelKind.Rotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
}
