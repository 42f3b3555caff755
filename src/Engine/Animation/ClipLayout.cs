/*
 * Turns a clip's separate curves into one group per animated value and samples such a group as a
 * Vector4. The ClipLayout constructor runs each curve through Parse, drops those it rejects and
 * files the rest under the group with the same Key. Sample then evaluates one finished group at a
 * time, taking components without a curve from the caller's fallback. Groups stand in the order
 * their first curve has in the clip, so an index into them fits only the layout it came from.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Animation;

internal enum ChannelKind : byte
{
    Position,
    Rotation,
    Scale,
    Float,
    BlendShape,
    SpriteFrame,
    Active,
}

/// <summary>A clip's curves grouped per animated value (a position's three axes, a rotation's four or three components).</summary>
internal sealed class ClipGroup
{
    public string path = "";
    public ChannelKind kind;
    public Type type = typeof(Transform);
    public string member = "";
    public readonly AnimationCurve?[] curves = new AnimationCurve?[4];
    public bool euler;

    /// <summary>
    /// The type counts only for Float, where two components on one path may have members of the
    /// same name. For other kinds it becomes void, so curves recorded under different Transform
    /// types still meet in one group.
    /// </summary>
    public (string, ChannelKind, Type, string) Key => (path, kind, kind is ChannelKind.Float ? type : typeof(void), member);

    public override string ToString() => kind switch
    {
        ChannelKind.Float or ChannelKind.BlendShape => $"{path}:{type.Name}.{member}",
        _ => $"{path}:{kind}",
    };
}

/// <summary>The compiled form of a clip: its groups, in a fixed order that animator bindings index into.</summary>
internal sealed class ClipLayout
{
    public readonly int version;
    public readonly ClipGroup[] groups;

    public ClipLayout(AnimationClip clip, int version)
    {
        this.version = version;
        var list = new List<ClipGroup>();
        var index = new Dictionary<(string, ChannelKind, Type, string), ClipGroup>();
        // Euler curves wait here until the whole clip is read, because a quaternion curve for the
        // same rotation may come after them.
        var eulerCurves = new Dictionary<ClipGroup, AnimationCurve?[]>();
        foreach (var c in clip.Curves)
        {
            if (!Parse(c.type, c.propertyName, out var kind, out int component, out string member)) continue;
            var probe = new ClipGroup { path = c.path, kind = kind, type = c.type, member = member };
            if (!index.TryGetValue(probe.Key, out var g))
            {
                g = probe;
                index[g.Key] = g;
                list.Add(g);
            }
            if (component >= 4)
            {
                if (!eulerCurves.TryGetValue(g, out var e)) eulerCurves[g] = e = new AnimationCurve?[3];
                // "localEulerAngles.y" arrives as component 5 and lands in slot 1. If a component
                // has two curves, the later one replaces the earlier, here and in the group's own
                // slots.
                e[component - 4] = c.curve;
            }
            else g.curves[component] = c.curve;
        }
        // Quaternion curves win over Euler curves on the same rotation.
        foreach (var (g, e) in eulerCurves)
        {
            // A single quaternion component is enough to discard the group's Euler curves; the two
            // forms are never mixed.
            if (HasAny(g)) continue;
            g.euler = true;
            for (int i = 0; i < 3; i++) g.curves[i] = e[i];
        }
        groups = list.ToArray();
    }

    private static bool HasAny(ClipGroup g)
    {
        foreach (var c in g.curves) if (c is not null) return true;
        return false;
    }

    /// <summary>
    /// Reads a property name: the kind of value, the component (0-3; rotation Euler components are 4-6) and the
    /// member name for named targets.
    /// </summary>
    public static bool Parse(Type type, string property, out ChannelKind kind, out int component, out string member)
    {
        // The out values mean something only when the result is true; a rejected name can leave
        // them partly filled.
        kind = ChannelKind.Float; component = 0; member = property;
        if (typeof(Transform).IsAssignableFrom(type))
        {
            int dot = property.LastIndexOf('.');
            // Splits at the last dot: "localPosition.y" gives the head "localPosition" and the
            // axis "y", component 1.
            if (dot < 0) return false;
            string head = property[..dot];
            string axis = property[(dot + 1)..];
            component = axis switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
            if (component < 0) return false;
            member = "";
            switch (head)
            {
                case "localPosition":
                    // The axis switch accepts "w" for every head, so vectors must refuse component
                    // 3 here.
                    kind = ChannelKind.Position; return component < 3;
                case "localScale":
                    kind = ChannelKind.Scale; return component < 3;
                case "localRotation":
                    kind = ChannelKind.Rotation; return true;
                case "localEulerAngles":
                    kind = ChannelKind.Rotation;
                    // "w" is refused before the shift, so Euler x, y and z become 4, 5 and 6 and
                    // stay apart from quaternion components 0 to 3.
                    if (component > 2) return false;
                    component += 4;
                    return true;
                default:
                    return false;
            }
        }
        if (type == typeof(SkinnedMeshDeformer))
        {
            const string prefix = "blendShape.";
            // "blendShape.Smile" yields the member "Smile", while a bare prefix is rejected.
            // Whether a mesh has that shape is not checked here.
            if (!property.StartsWith(prefix, StringComparison.Ordinal) || property.Length == prefix.Length) return false;
            kind = ChannelKind.BlendShape;
            member = property[prefix.Length..];
            return true;
        }
        if (type == typeof(ISpriteFrameTarget))
        {
            kind = ChannelKind.SpriteFrame;
            member = "";
            return property is "frame" or "spriteFrame";
        }
        if (type == typeof(SceneObject))
        {
            kind = ChannelKind.Active;
            member = "";
            return property is "activeSelf";
        }
        if (!typeof(Component).IsAssignableFrom(type) && !type.IsInterface) return false;
        kind = ChannelKind.Float;
        member = property;
        // A member without a usable accessor makes Parse fail, so the constructor leaves its curve
        // out of the layout.
        return FloatAccessor.Exists(type, member);
    }

    /// <summary>Samples one group at clip time <paramref name="t"/>; components without a curve take <paramref name="fallback"/>'s.</summary>
    public static Vector4 Sample(ClipGroup g, float t, Vector4 fallback, Vector3 fallbackEuler)
    {
        var c = g.curves;
        switch (g.kind)
        {
            case ChannelKind.Rotation when g.euler:
                // Missing axes are filled in as angles before the conversion, which is why Euler
                // groups need their own fallback.
                var e = new Vector3(
                    c[0]?.Evaluate(t) ?? fallbackEuler.X,
                    c[1]?.Evaluate(t) ?? fallbackEuler.Y,
                    c[2]?.Evaluate(t) ?? fallbackEuler.Z);
                var q = Rotation.Euler(e);
                return new Vector4(q.X, q.Y, q.Z, q.W);
            case ChannelKind.Rotation:
                var v = new Vector4(
                    c[0]?.Evaluate(t) ?? fallback.X,
                    c[1]?.Evaluate(t) ?? fallback.Y,
                    c[2]?.Evaluate(t) ?? fallback.Z,
                    c[3]?.Evaluate(t) ?? fallback.W);
                // Components are evaluated independently, so the result need not have unit length:
                // (0, 0, 0, 2) is scaled to (0, 0, 0, 1). A length near zero has no direction to
                // keep and becomes the identity rotation.
                float len = v.Length();
                return len > 1e-8f ? v / len : new Vector4(0, 0, 0, 1);
            case ChannelKind.Position or ChannelKind.Scale:
                return new Vector4(
                    c[0]?.Evaluate(t) ?? fallback.X,
                    c[1]?.Evaluate(t) ?? fallback.Y,
                    c[2]?.Evaluate(t) ?? fallback.Z,
                    0f);
            default:
                // The remaining kinds hold a single value, carried in X.
                return new Vector4(c[0]?.Evaluate(t) ?? fallback.X, 0f, 0f, 0f);
        }
    }
}
