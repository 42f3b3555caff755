using System.Numerics;
using System.Runtime.InteropServices;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>A vertex as the GPU gets it: clip-space position (computed on the CPU), colour, two UV sets.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UiDrawVertex
{
    public Vector4 position;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;

    public const int Stride = 52;
}

internal enum UiShading : byte
{
    /// <summary>Texture times vertex colour (white without a texture).</summary>
    Textured,
    /// <summary>Signed-distance text: alpha from the atlas distance, edge at 0.5.</summary>
    Sdf,
}

/// <summary>One draw call: a range of indices drawn with one texture, material and shading.</summary>
internal struct UiDrawCommand
{
    public Texture? texture;
    public Font? font;
    public Material? material;
    public UiShading shading;
    public int segment;
    public int indexStart;
    public int indexCount;

    public readonly bool SameState(in UiDrawCommand o) =>
        ReferenceEquals(texture, o.texture) && ReferenceEquals(font, o.font) && ReferenceEquals(material, o.material) && shading == o.shading && segment == o.segment;
}

/// <summary>A run of vertices small enough for 16-bit indices; its indices count from its first vertex.</summary>
internal struct UiSegment
{
    public int vertexStart, vertexCount, indexStart, indexCount;
}

/// <summary>A growable array that keeps its storage (no allocation once warm).</summary>
internal sealed class UiBuffer<T> where T : struct
{
    private T[] items = new T[64];
    public int Count;

    public Span<T> Span => items.AsSpan(0, Count);

    public T[] Array => items;

    public ref T this[int i] => ref items[i];

    public void Clear() => Count = 0;

    public void Add(in T item)
    {
        if (Count == items.Length) System.Array.Resize(ref items, items.Length * 2);
        items[Count++] = item;
    }

    /// <summary>Frees a large storage after a one-off spike.</summary>
    public void Trim(int keep)
    {
        if (items.Length > keep * 4 && Count <= keep) System.Array.Resize(ref items, Math.Max(64, keep));
    }
}

/// <summary>The batched geometry of one canvas draw entry.</summary>
internal sealed class UiBatch
{
    public const int MaxSegmentVertices = 65535;

    public readonly UiBuffer<UiDrawVertex> vertices = new();
    /// <summary>Each vertex's position in the root canvas's space, kept to project again when only the view moved.</summary>
    public readonly UiBuffer<Vector3> local = new();
    public readonly UiBuffer<ushort> indices = new();
    public readonly UiBuffer<UiDrawCommand> commands = new();
    public readonly UiBuffer<UiSegment> segments = new();

    /// <summary>Mix of everything the geometry was built from; equal means the batch can be reused.</summary>
    public ulong signature;
    /// <summary>Mix of what the projection to clip space was made from; a change alone only projects again.</summary>
    public ulong projection;
    /// <summary>Canvas-space box of the vertices as last built (empty: min above max).</summary>
    public Vector3 boundsMin, boundsMax;
    /// <summary>Bumped whenever the batch was rebuilt (backends re-upload on a change).</summary>
    public int version;

    public void Clear()
    {
        vertices.Clear();
        local.Clear();
        indices.Clear();
        commands.Clear();
        segments.Clear();
    }
}
