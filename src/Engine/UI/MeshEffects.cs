using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>Edits the mesh of the graphic on the same object after it was built (in component order).</summary>
[RequireComponent(typeof(RectTransform))]
public abstract class BaseMeshEffect : UIBehaviour
{
    public Graphic? graphic => owner is null ? null : GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    public override void OnEnable() => graphic?.SetVerticesDirty();
    public override void OnDisable() => graphic?.SetVerticesDirty();

    /// <summary>Call after changing a setting so the graphic rebuilds.</summary>
    protected void Refresh() => graphic?.SetVerticesDirty();
}

/// <summary>Draws a copy of the mesh behind it, offset by <see cref="effectDistance"/> and tinted <see cref="effectColor"/>.</summary>
public class Shadow : BaseMeshEffect
{
    private Color colorValue = new(0f, 0f, 0f, 0.5f);
    private Vector2 distance = new(1f, -1f);
    private bool useAlpha = true;

    public Color effectColor
    {
        get => colorValue;
        set { if (colorValue == value) return; colorValue = value; Refresh(); }
    }

    public Vector2 effectDistance
    {
        get => distance;
        set { if (distance == value) return; distance = value; Refresh(); }
    }

    /// <summary>Multiplies the copy's alpha by the original vertex alpha.</summary>
    public bool useGraphicAlpha
    {
        get => useAlpha;
        set { if (useAlpha == value) return; useAlpha = value; Refresh(); }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0) return;
        int original = vh.currentVertCount, originalIndices = vh.currentIndexCount;
        AddCopy(vh, original, originalIndices, distance.X, distance.Y);
        MoveCopiesBehind(vh, original, originalIndices, 1);
    }

    /// <summary>Appends one tinted, offset copy of the first <paramref name="count"/> vertices.</summary>
    protected void AddCopy(VertexHelper vh, int count, int indexCount, float dx, float dy)
    {
        var verts = vh.Vertices;
        var idx = vh.Indices;
        int start = verts.Count;
        Color32 ec = colorValue;
        for (int i = 0; i < count; i++)
        {
            var v = verts[i];
            v.position.X += dx;
            v.position.Y += dy;
            byte a = ec.a;
            if (useAlpha) a = (byte)(a * v.color.a / 255);
            v.color = new Color32(ec.r, ec.g, ec.b, a);
            verts.Add(v);
        }
        for (int i = 0; i < indexCount; i++) idx.Add(idx[i] + start);
    }

    /// <summary>Puts the copies' triangles first so they draw under the original.</summary>
    protected static void MoveCopiesBehind(VertexHelper vh, int originalVerts, int originalIndices, int copies)
    {
        var idx = vh.Indices;
        // Rotate the index list: [original][copies] -> [copies][original].
        int total = idx.Count;
        int copyLen = total - originalIndices;
        if (copyLen <= 0) return;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(idx);
        span[..originalIndices].Reverse();
        span[originalIndices..].Reverse();
        span.Reverse();
    }
}

/// <summary>Four shadow copies around the mesh: an outline of <see cref="Shadow.effectDistance"/>.</summary>
public class Outline : Shadow
{
    public override void ModifyMesh(VertexHelper vh)
    {
        if (!isActiveAndEnabled || vh.currentVertCount == 0) return;
        int original = vh.currentVertCount, originalIndices = vh.currentIndexCount;
        var d = effectDistance;
        AddCopy(vh, original, originalIndices, d.X, d.Y);
        AddCopy(vh, original, originalIndices, d.X, -d.Y);
        AddCopy(vh, original, originalIndices, -d.X, d.Y);
        AddCopy(vh, original, originalIndices, -d.X, -d.Y);
        MoveCopiesBehind(vh, original, originalIndices, 4);
    }
}

/// <summary>Writes each vertex's local position into its second UV set (for shaders that need it).</summary>
public sealed class PositionAsUV1 : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        var verts = vh.Vertices;
        for (int i = 0; i < verts.Count; i++)
        {
            var v = verts[i];
            v.uv1 = new Vector4(v.position.X, v.position.Y, 0f, 0f);
            verts[i] = v;
        }
    }
}
