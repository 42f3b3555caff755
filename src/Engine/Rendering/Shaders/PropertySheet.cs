/*
 * Stores property values in two parallel arrays, with a dictionary from id to array position. Live
 * entries fill positions 0 to count - 1 without gaps; Slot adds at the end and Remove moves the
 * last entry into the hole, so positions are not stable. Writes go through Slot, which also raises
 * the version. Readers get a value by id, or walk the positions with IdAt and ValueAt.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

public enum ShaderPropertyType { Float, Int, Color, Vector, Matrix, Texture }

/// <summary>One stored value of a named shader property.</summary>
internal struct PropertyValue
{
    /// <summary>
    /// Tells which field below is meaningful; the sheet's getters read their field without checking
    /// it.
    /// </summary>
    public ShaderPropertyType type;
    public Vector4 vector;      // Float and Int in x, Color and Vector in xyzw
    public Matrix4x4 matrix;
    public Texture? texture;
}

/// <summary>
/// Property values by id, shared by materials, property blocks and the global table. A small array with a
/// dictionary index: reads and writes of existing ids never allocate; <see cref="version"/> lets the backend
/// skip uploads that would change nothing.
/// </summary>
internal sealed class PropertySheet
{
    private int[] ids = new int[8];
    private PropertyValue[] values = new PropertyValue[8];
    private readonly Dictionary<int, int> index = new();
    private int count;

    public int version { get; private set; } = 1;
    public int Count => count;

    /// <summary>
    /// Valid for 0 to Count - 1. The arrays can be longer than that, so a larger i may return a
    /// leftover id instead of throwing.
    /// </summary>
    public int IdAt(int i) => ids[i];
    public ref readonly PropertyValue ValueAt(int i) => ref values[i];

    public bool TryGet(int id, out PropertyValue value)
    {
        if (count > 0 && index.TryGetValue(id, out int i)) { value = values[i]; return true; }
        value = default;
        return false;
    }

    public bool Has(int id) => count > 0 && index.ContainsKey(id);

    /// <summary>
    /// Use i only when the result is true: a miss gives -1 on an empty sheet but 0 on a filled one.
    /// </summary>
    public bool TryGetIndex(int id, out int i)
    {
        if (count == 0) { i = -1; return false; }
        return index.TryGetValue(id, out i);
    }

    /// <summary>
    /// Finds or adds the entry for an id and returns a reference for the caller to fill. Write
    /// through it before calling Slot again, since growing replaces the array and the old reference
    /// would point at the abandoned one.
    /// </summary>
    private ref PropertyValue Slot(int id)
    {
        if (!index.TryGetValue(id, out int i))
        {
            // Both arrays grow together, 8 to 16 to 32, so one length check covers both.
            if (count == ids.Length)
            {
                Array.Resize(ref ids, count * 2);
                Array.Resize(ref values, count * 2);
            }
            i = count++;
            ids[i] = id;
            index[id] = i;
        }
        // Raised on each write, even when the new value equals the old one, so a changed version
        // means "written", not "different".
        version++;
        return ref values[i];
    }

    /// <summary>
    /// The setters for other types null the texture so that a reused entry does not keep an old one
    /// alive.
    /// </summary>
    public void SetFloat(int id, float v) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Float; s.vector = new Vector4(v, 0, 0, 0); s.texture = null; }
    public void SetInt(int id, int v) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Int; s.vector = new Vector4(v, 0, 0, 0); s.texture = null; }
    public void SetColor(int id, Color c) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Color; s.vector = c; s.texture = null; }
    public void SetVector(int id, Vector4 v) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Vector; s.vector = v; s.texture = null; }
    public void SetMatrix(int id, Matrix4x4 m) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Matrix; s.matrix = m; s.texture = null; }
    public void SetTexture(int id, Texture? t) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Texture; s.texture = t; }

    /// <summary>Holds the same ids with the same values as <paramref name="other"/> (textures by reference).</summary>
    public bool SameValues(PropertySheet other)
    {
        // Ids are unique within a sheet, so equal counts plus each id found in the other sheet
        // prove that the id sets match, whatever their order.
        if (count != other.count) return false;
        for (int i = 0; i < count; i++)
        {
            if (!other.index.TryGetValue(ids[i], out int j)) return false;
            ref var a = ref values[i];
            ref var b = ref other.values[j];
            // Int 1 and Float 1 hold the same vector but count as different.
            if (a.type != b.type) return false;
            bool same = a.type switch
            {
                ShaderPropertyType.Matrix => a.matrix == b.matrix,
                ShaderPropertyType.Texture => ReferenceEquals(a.texture, b.texture),
                _ => a.vector == b.vector,
            };
            if (!same) return false;
        }
        return true;
    }

    public float GetFloat(int id, float fallback = 0f) => TryGet(id, out var v) ? v.vector.X : fallback;
    public Vector4 GetVector(int id, Vector4 fallback = default) => TryGet(id, out var v) ? v.vector : fallback;
    public Matrix4x4 GetMatrix(int id) => TryGet(id, out var v) ? v.matrix : Matrix4x4.Identity;
    public Texture? GetTexture(int id) => TryGet(id, out var v) ? v.texture : null;

    public bool Remove(int id)
    {
        if (!index.Remove(id, out int i)) return false;
        int last = --count;
        // With ids 5, 7, 9, removing 5 moves 9 to position 0 and sets index[9] to 0. When the
        // removed entry is already last, nothing moves.
        if (i != last)
        {
            ids[i] = ids[last];
            values[i] = values[last];
            index[ids[i]] = i;
        }
        // Drops the texture reference left in the vacated position.
        values[last] = default;
        version++;
        return true;
    }

    public void Clear()
    {
        // Clearing an empty sheet leaves the version alone, so it does not look like a change.
        if (count == 0) return;
        Array.Clear(values, 0, count);
        index.Clear();
        count = 0;
        version++;
    }

    public void CopyFrom(PropertySheet other)
    {
        // Clear runs before other is read, so other has to be a different sheet.
        Clear();
        for (int i = 0; i < other.count; i++)
        {
            ref var s = ref Slot(other.ids[i]);
            s = other.values[i];
        }
        // Raises the version even when both sheets are empty.
        version++;
    }

    /// <summary>Writes every value of <paramref name="other"/> over this sheet's.</summary>
    public void Merge(PropertySheet other)
    {
        // Ids found only in this sheet stay: {1:a, 2:b} merged with {2:c, 3:d} gives {1:a, 2:c,
        // 3:d}. An empty other leaves the version unchanged.
        for (int i = 0; i < other.count; i++)
        {
            ref var s = ref Slot(other.ids[i]);
            s = other.values[i];
        }
    }
}
