using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Centres a caption's ink, not its font's line box, in its rectangle: a mesh effect on a text whose alignment
/// is on the middle row.
/// </summary>
public class AlbumTextCenter : BaseMeshEffect
{
    [NonSerialized] private readonly List<UIVertex> vertices = new();

    /// <summary>Bold, moved to the middle row of its column, centred by its ink.</summary>
    public static void Apply(Text? text)
    {
        if (!text) return;
        text!.fontStyle = FontStyle.Bold;
        text.alignment = text.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.LowerLeft => TextAnchor.MiddleLeft,
            TextAnchor.UpperCenter or TextAnchor.LowerCenter => TextAnchor.MiddleCenter,
            TextAnchor.UpperRight or TextAnchor.LowerRight => TextAnchor.MiddleRight,
            var a => a,
        };
        if (!text.sceneObject.GetComponent<AlbumTextCenter>()) text.sceneObject.AddComponent<AlbumTextCenter>();
        text.SetVerticesDirty();
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh.currentVertCount == 0) return;
        var text = graphic as Text;
        if (text is null || text.alignment is not (TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight)) return;
        vh.GetUIVertexStream(vertices);
        float top = float.NegativeInfinity, bottom = float.PositiveInfinity;
        bool any = false;
        for (int g = 0; g + 6 <= vertices.Count; g += 6)
        {
            float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minY = float.PositiveInfinity, maxY = float.NegativeInfinity;
            for (int i = g; i < g + 6; i++)
            {
                var p = vertices[i].position;
                minX = MathF.Min(minX, p.X);
                maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxY = MathF.Max(maxY, p.Y);
            }
            // Spaces and other empty glyphs have no ink.
            if (maxX - minX < 0.001f || maxY - minY < 0.001f) continue;
            any = true;
            top = MathF.Max(top, maxY);
            bottom = MathF.Min(bottom, minY);
        }
        if (!any) return;
        var rect = text.rectTransform.rect;
        float offset = rect.yMin + rect.height / 2f - (top + bottom) / 2f;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.position.Y += offset;
            vertices[i] = v;
        }
        vh.SetUIVertexTriangleStream(vertices);
    }
}
