using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// One frame of a blend shape: the offsets of the vertices it moves when the shape's weight equals
/// <see cref="weight"/>. Only moved vertices are stored (sorted indices with their deltas), so a face shape
/// touching a few dozen vertices costs a few dozen additions.
/// </summary>
public sealed class BlendShapeFrame
{
    internal BlendShapeFrame(float weight, int[] indices, Vector3[] deltaVertices, Vector3[]? deltaNormals)
    {
        this.weight = weight;
        this.indices = indices;
        this.deltaVertices = deltaVertices;
        this.deltaNormals = deltaNormals;
    }

    /// <summary>The shape weight (0..100 by convention) at which the deltas apply in full.</summary>
    public float weight { get; }

    internal readonly int[] indices;
    internal readonly Vector3[] deltaVertices;
    internal readonly Vector3[]? deltaNormals;

    /// <summary>Indices of the vertices this frame moves, ascending.</summary>
    public ReadOnlySpan<int> Indices => indices;

    /// <summary>The position delta of each vertex in <see cref="Indices"/>.</summary>
    public ReadOnlySpan<Vector3> DeltaVertices => deltaVertices;

    /// <summary>The normal delta of each vertex in <see cref="Indices"/> (empty when the frame has none).</summary>
    public ReadOnlySpan<Vector3> DeltaNormals => deltaNormals;
}

/// <summary>A named blend shape with its frames, ascending by weight.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name) => this.name = name;

    public string name { get; }

    internal readonly List<BlendShapeFrame> frames = new();

    public IReadOnlyList<BlendShapeFrame> Frames => frames;

    /// <summary>
    /// The frames and factors that make up the shape at <paramref name="w"/>: below the first frame the first
    /// frame scales from zero; between frames the two neighbours blend; beyond the last the last two extrapolate.
    /// </summary>
    internal void Resolve(float w, out BlendShapeFrame? a, out float fa, out BlendShapeFrame? b, out float fb)
    {
        a = null; b = null; fa = 0f; fb = 0f;
        int n = frames.Count;
        if (n == 0 || w == 0f) return;
        var first = frames[0];
        if (n == 1 || w <= first.weight)
        {
            a = first;
            fa = first.weight != 0f ? w / first.weight : 1f;
            return;
        }
        int k = 0;
        while (k < n - 2 && w > frames[k + 1].weight) k++;
        a = frames[k];
        b = frames[k + 1];
        float span = b.weight - a.weight;
        float t = span > 0f ? (w - a.weight) / span : 1f;
        fa = 1f - t;
        fb = t;
    }
}

public sealed partial class Mesh
{
    private List<BlendShape>? blendShapes;

    /// <summary>How many blend shapes the mesh carries.</summary>
    public int blendShapeCount => blendShapes?.Count ?? 0;

    /// <summary>The blend shapes (read-only view; add frames through <see cref="AddBlendShapeFrame"/>).</summary>
    public IReadOnlyList<BlendShape> BlendShapes => (IReadOnlyList<BlendShape>?)blendShapes ?? Array.Empty<BlendShape>();

    public string GetBlendShapeName(int shapeIndex) => Shape(shapeIndex).name;

    /// <summary>The index of the shape named <paramref name="shapeName"/> (exact, case-sensitive), or -1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        if (blendShapes is null) return -1;
        for (int i = 0; i < blendShapes.Count; i++)
            if (string.Equals(blendShapes[i].name, shapeName, StringComparison.Ordinal)) return i;
        return -1;
    }

    public int GetBlendShapeFrameCount(int shapeIndex) => Shape(shapeIndex).frames.Count;

    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => Shape(shapeIndex).frames[frameIndex].weight;

    /// <summary>Writes the dense deltas of one frame (arrays of <see cref="vertexCount"/>; null arrays are skipped).</summary>
    public void GetBlendShapeFrameVertices(int shapeIndex, int frameIndex, Vector3[]? deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        var f = Shape(shapeIndex).frames[frameIndex];
        if (deltaVertices is not null) Scatter(f.indices, f.deltaVertices, deltaVertices);
        if (deltaNormals is not null)
        {
            if (f.deltaNormals is null) Array.Clear(deltaNormals);
            else Scatter(f.indices, f.deltaNormals, deltaNormals);
        }
        if (deltaTangents is not null) Array.Clear(deltaTangents);
    }

    private static void Scatter(int[] indices, Vector3[] values, Vector3[] into)
    {
        Array.Clear(into);
        for (int i = 0; i < indices.Length; i++) if (indices[i] < into.Length) into[indices[i]] = values[i];
    }

    /// <summary>
    /// Adds a frame to the shape <paramref name="shapeName"/> (created when missing). The delta arrays hold one entry
    /// per vertex; tangent deltas are accepted and ignored. Frames of a shape must come in ascending weight.
    /// </summary>
    public void AddBlendShapeFrame(string shapeName, float frameWeight, Vector3[] deltaVertices, Vector3[]? deltaNormals = null, Vector3[]? deltaTangents = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(shapeName);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != verts.Length)
            throw new ArgumentException($"A blend shape frame needs one delta per vertex ({verts.Length}), got {deltaVertices.Length}.");
        if (deltaNormals is not null && deltaNormals.Length != verts.Length)
            throw new ArgumentException($"A blend shape frame needs one normal delta per vertex ({verts.Length}), got {deltaNormals.Length}.");
        blendShapes ??= new List<BlendShape>();
        int index = GetBlendShapeIndex(shapeName);
        BlendShape shape;
        if (index < 0) { shape = new BlendShape(shapeName); blendShapes.Add(shape); }
        else shape = blendShapes[index];
        if (shape.frames.Count > 0 && frameWeight <= shape.frames[^1].weight)
            throw new ArgumentException($"Frames of blend shape '{shapeName}' must be added in ascending weight.");

        var idx = new List<int>();
        for (int i = 0; i < deltaVertices.Length; i++)
        {
            bool moved = deltaVertices[i] != Vector3.Zero || (deltaNormals is not null && deltaNormals[i] != Vector3.Zero);
            if (moved) idx.Add(i);
        }
        var indices = idx.ToArray();
        var dv = new Vector3[indices.Length];
        var dn = deltaNormals is null ? null : new Vector3[indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            dv[i] = deltaVertices[indices[i]];
            if (dn is not null) dn[i] = deltaNormals![indices[i]];
        }
        shape.frames.Add(new BlendShapeFrame(frameWeight, indices, dv, dn));
        MarkChanged();
    }

    public void ClearBlendShapes()
    {
        if (blendShapes is null) return;
        blendShapes = null;
        MarkChanged();
    }

    private BlendShape Shape(int shapeIndex)
    {
        if (blendShapes is null || (uint)shapeIndex >= (uint)blendShapes.Count)
            throw new ArgumentOutOfRangeException(nameof(shapeIndex), $"The mesh has {blendShapeCount} blend shape(s).");
        return blendShapes[shapeIndex];
    }

    // Frames are immutable, so a copy can share them.
    private List<BlendShape>? CopyBlendShapes()
    {
        if (blendShapes is null) return null;
        var copy = new List<BlendShape>(blendShapes.Count);
        foreach (var s in blendShapes)
        {
            var c = new BlendShape(s.name);
            c.frames.AddRange(s.frames);
            copy.Add(c);
        }
        return copy;
    }
}
