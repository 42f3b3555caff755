/*
 * Turns the live world into text lines that can be compared between two runs. Write collects the
 * lines, and Walk goes depth-first from each root, printing an object, then its components, then
 * its children. Fields reads a component's fields by reflection and hands each value to Value,
 * while the Describe overloads reduce meshes, textures, sprites and materials to short strings.
 * Nothing is cached, so an asset is hashed again at each reference to it. The world must not
 * advance between the moment to compare and the call.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Handheld.Bench.Content;

/// <summary>
/// A text picture of a live world, one line per object and component: names, paths, activity, transforms, the
/// game's own fields, and a hash of every mesh's vertices and every texture's pixels. Two starts that build the same
/// world print the same digest, so a change to how the start builds it can be checked object for object and pixel
/// for pixel (<c>load --digest FILE</c>).
/// </summary>
public static class SceneDigest
{
    public static void Write(string file)
    {
        var lines = new List<string>();
        // Roots are sorted by ordinal name, so creation order matters only between roots of the
        // same name, which the stable sort leaves in the order received.
        foreach (var scene in new[] { Runtime.ActiveScene, Runtime.PersistentScene })
            foreach (var root in scene.GetRootObjects().OrderBy(r => r.name, StringComparer.Ordinal))
                Walk(root.transform, lines);
        // Written only after the whole walk, so an exception on the way leaves an existing file as
        // it was.
        File.WriteAllLines(file, lines);
        Console.WriteLine($"  digest: {lines.Count} lines in {file}");
    }

    private static void Walk(Transform t, List<string> lines)
    {
        var o = t.sceneObject;
        lines.Add($"{o.GetPath()} active={o.activeSelf} tag={o.tag} layer={o.layer} pos={t.localPosition} rot={t.localRotation} scale={t.localScale}");
        if (t is RectTransform rt)
            lines.Add($"  rect {rt.anchorMin} {rt.anchorMax} {rt.pivot} {rt.sizeDelta} {rt.anchoredPosition}");
        foreach (var c in o.Components)
        {
            // The transform is already printed in the object's own line and, for a RectTransform,
            // the rect line.
            if (c is Transform) continue;
            var sb = new StringBuilder("  ").Append(c.GetType().Name);
            if (c is Behaviour b) sb.Append(" enabled=").Append(b.enabled);
            // Fields stops at engine types, so what matters of an engine component has to be read
            // here through its properties.
            switch (c)
            {
                case MeshFilter f: sb.Append(" mesh=").Append(Describe(f.sharedMesh)); break;
                case Renderer r:
                    foreach (var m in r.sharedMaterials) sb.Append(" mat=").Append(Describe(m));
                    break;
                case Image i: sb.Append(" sprite=").Append(Describe(i.sprite)).Append(" color=").Append(i.color).Append(" type=").Append(i.type); break;
                case RawImage ri: sb.Append(" texture=").Append(Describe(ri.texture)).Append(" color=").Append(ri.color); break;
                case Text tx: sb.Append(" text=").Append(tx.text).Append(" size=").Append(tx.fontSize).Append(" color=").Append(tx.color); break;
            }
            Fields(c, sb);
            lines.Add(sb.ToString());
        }
        // Children keep their sibling order, unlike the roots, so a changed order shows up as a
        // difference.
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), lines);
    }

    // The game's and the content's own fields (the engine's are behind the properties above).
    private static void Fields(Component c, StringBuilder sb)
    {
        // Climbs from the concrete type to the first base type in the engine's assembly.
        // DeclaredOnly reads one level at a time, which also reaches private fields of base
        // classes; a plain engine component yields nothing.
        for (var type = c.GetType(); type is not null && type.Assembly != typeof(Component).Assembly; type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                         .OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                if (f.Name.Contains("k__BackingField") && f.FieldType.IsSubclassOf(typeof(Delegate))) continue;
                if (f.FieldType.IsSubclassOf(typeof(Delegate))) continue;
                sb.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c), 0));
            }
        }
    }

    /// <summary>
    /// Depth is 0 for a component's own field and grows by one per collection or opened object.
    /// With a list (0) of objects (1) that hold a list (2) of objects (3), the innermost print only
    /// their type name.
    /// </summary>
    private static string Value(object? v, int depth)
    {
        switch (v)
        {
            case null: return "null";
            case Delegate: return "delegate";
            case string s: return '"' + s + '"';
            case Mesh m: return Describe(m);
            case Texture tx: return Describe(tx);
            case Sprite sp: return Describe(sp);
            case Material mat: return Describe(mat);
            // Objects and components print as a path and are not opened, so references that point
            // back at each other cannot recurse.
            case SceneObject so: return so.IsAlive ? "obj:" + so.GetPath() : "obj:dead";
            case Component comp: return comp.IsAlive ? comp.GetType().Name + ":" + comp.sceneObject.GetPath() : "comp:dead";
            case EngineObject eo: return eo.GetType().Name + ":" + eo.name;
            // Invariant culture keeps numbers the same on machines with other regional settings.
            case IFormattable or bool or char or Enum: return Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "";
        }
        if (depth > 2) return v.GetType().Name;
        if (v is IEnumerable e)
        {
            var items = new List<string>();
            // The count is checked after adding, so up to 65 items are printed; differences beyond
            // them do not show.
            foreach (var x in e) { items.Add(Value(x, depth + 1)); if (items.Count > 64) break; }
            return "[" + string.Join(",", items) + "]";
        }
        var type = v.GetType();
        // Structs and classes from outside the engine are opened field by field; an engine class
        // gives just its name.
        if (type.IsValueType || type.Assembly != typeof(Component).Assembly)
        {
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (fields.Length > 24) return type.Name;
            return type.Name + "{" + string.Join(",", fields.Where(f => !f.FieldType.IsSubclassOf(typeof(Delegate))).Select(f => f.Name + "=" + Value(f.GetValue(v), depth + 1))) + "}";
        }
        return type.Name;
    }

    private static string Describe(Mesh? m)
    {
        if (m is null || !m.IsAlive) return "none";
        var h = new IncrementalHash();
        h.Add(m.vertices); h.Add(m.normals); h.Add(m.uv); h.Add(m.colors);
        // Triangles are hashed per submesh, in order, after the vertex data.
        for (int i = 0; i < m.subMeshCount; i++) h.Add(m.GetTrianglesSpan(i));
        return $"{m.name}#{m.vertexCount}v:{h.Result}";
    }

    private static string Describe(Material? m)
    {
        if (m is null || !m.IsAlive) return "none";
        return $"{m.name}/{m.shader?.name}/{m.color}/{Describe(m.mainTexture)}";
    }

    private static string Describe(Sprite? s)
    {
        if (s is null || !s.IsAlive) return "none";
        return $"{s.name}:{s.rect}:{s.border}:{Describe(s.texture)}";
    }

    private static string Describe(Texture? t)
    {
        if (t is null || !t.IsAlive) return "none";
        // Only a Texture2D has its pixels hashed; other textures are compared by type, name and
        // size.
        if (t is not Texture2D t2) return $"{t.GetType().Name}:{t.name}:{t.width}x{t.height}";
        var h = new IncrementalHash();
        h.Add(t2.Pixels);
        return $"{t2.name}:{t2.width}x{t2.height}:{t2.filterMode}:{h.Result}";
    }

    private sealed class IncrementalHash
    {
        private readonly System.Security.Cryptography.IncrementalHash sha = System.Security.Cryptography.IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        /// <summary>
        /// Hashes the raw memory of the elements, so even a last-bit change in a float gives
        /// another hash. T must hold no references, or AsBytes throws.
        /// </summary>
        public void Add<T>(ReadOnlySpan<T> span) where T : struct => sha.AppendData(MemoryMarshal.AsBytes(span));
        public void Add<T>(Span<T> span) where T : struct => sha.AppendData(MemoryMarshal.AsBytes((ReadOnlySpan<T>)span));
        public void Add<T>(T[]? array) where T : struct { if (array is not null) Add<T>((ReadOnlySpan<T>)array); }
        /// <summary>
        /// Reading this also resets the hash, so read it once, after the last Add. It keeps 12 of
        /// the 64 hex digits, which is 48 bits.
        /// </summary>
        public string Result => Convert.ToHexString(sha.GetHashAndReset())[..12];
    }
}
