using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Animation;

/// <summary>
/// Applies a mesh's blend shapes on the CPU. <see cref="sharedMesh"/> is the base; <see cref="mesh"/> is this
/// object's own deformed copy (draw that one), rewritten in place only when a weight changed, after LateUpdate
/// (or at once when read). Weights are in the base's frame units (0..100 by convention) and are not clamped.
/// </summary>
public sealed class SkinnedMeshDeformer : Component
{
    private Mesh? baseMesh;
    private float[] weights = [];

    [NonSerialized] private Mesh? deformed;
    [NonSerialized] private int baseVersion = -1;
    [NonSerialized] private bool dirty = true;
    [NonSerialized] internal bool queued;

    public Mesh? sharedMesh
    {
        get => baseMesh;
        set
        {
            if (ReferenceEquals(baseMesh, value)) return;
            baseMesh = value;
            weights = new float[value?.blendShapeCount ?? 0];
            deformed = null;
            MarkDirty();
        }
    }

    /// <summary>The deformed copy of <see cref="sharedMesh"/>, up to date with the weights (null without a base).</summary>
    public Mesh? mesh
    {
        get
        {
            Apply();
            return deformed;
        }
    }

    public int blendShapeCount => baseMesh?.blendShapeCount ?? 0;

    public int GetBlendShapeIndex(string name) => baseMesh?.GetBlendShapeIndex(name) ?? -1;

    public float GetBlendShapeWeight(int index)
    {
        SyncWeights();
        return (uint)index < (uint)weights.Length ? weights[index] : 0f;
    }

    public void SetBlendShapeWeight(int index, float value)
    {
        SyncWeights();
        if ((uint)index >= (uint)weights.Length)
        {
            Log.Error($"Blend shape index {index} is out of range (the mesh has {weights.Length}).", this);
            return;
        }
        if (weights[index] == value) return;
        weights[index] = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        dirty = true;
        AnimationSystem.QueueDeform(this);
    }

    private void SyncWeights()
    {
        int n = baseMesh?.blendShapeCount ?? 0;
        if (weights.Length != n) Array.Resize(ref weights, n);
    }

    /// <summary>Rebuilds the deformed copy if a weight or the base changed since the last time.</summary>
    internal void Apply()
    {
        var src = baseMesh;
        if (src is null || !src.IsAlive) { deformed = null; return; }
        if (deformed is null || baseVersion != src.version)
        {
            deformed = src.Copy();
            deformed.name = src.name + " (deformed)";
            deformed.MarkDynamic();
            baseVersion = src.version;
            dirty = true;
        }
        if (!dirty) return;
        dirty = false;
        SyncWeights();
        var verts = deformed.VerticesWritable;
        var norms = deformed.NormalsWritable;
        src.VerticesSpan.CopyTo(verts);
        var baseNormals = src.NormalsSpan;
        bool hasNormals = baseNormals.Length == verts.Length && norms.Length == verts.Length;
        if (hasNormals) baseNormals.CopyTo(norms);
        var shapes = src.BlendShapes;
        bool normalsMoved = false;
        for (int s = 0; s < shapes.Count && s < weights.Length; s++)
        {
            float w = weights[s];
            if (w == 0f) continue;
            shapes[s].Resolve(w, out var a, out float fa, out var b, out float fb);
            if (a is not null) normalsMoved |= Accumulate(a, fa, verts, hasNormals ? norms : default);
            if (b is not null) normalsMoved |= Accumulate(b, fb, verts, hasNormals ? norms : default);
        }
        if (normalsMoved)
        {
            for (int i = 0; i < norms.Length; i++)
            {
                float l = norms[i].Length();
                if (l > 1e-8f && MathF.Abs(l - 1f) > 1e-6f) norms[i] /= l;
            }
        }
        deformed.MarkChanged();
    }

    private static bool Accumulate(BlendShapeFrame f, float factor, Span<Vector3> verts, Span<Vector3> norms)
    {
        if (factor == 0f) return false;
        var idx = f.Indices;
        var dv = f.DeltaVertices;
        for (int i = 0; i < idx.Length; i++) verts[idx[i]] += dv[i] * factor;
        if (norms.Length == 0 || f.DeltaNormals.Length == 0) return false;
        var dn = f.DeltaNormals;
        for (int i = 0; i < idx.Length; i++) norms[idx[i]] += dn[i] * factor;
        return true;
    }

    internal override void OnObjectDestroyed()
    {
        if (deformed is not null) DestroyImmediate(deformed);
        deformed = null;
    }
}
