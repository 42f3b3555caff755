using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Localization;

/// <summary>
/// The language picker's flags, painted as rounded, slightly glossy badges (3:2) so they sit well on the toy-like
/// panels: the Union flag for English, then the flags of France, Germany, Spain, Italy, Portugal and Türkiye.
/// </summary>
public static class FlagPictures
{
    public const int Width = 120, Height = 80;
    private const float Radius = 12f;

    private static readonly Color Navy = new(0.07f, 0.16f, 0.45f), White = new(0.98f, 0.98f, 0.98f), Red = new(0.82f, 0.1f, 0.17f);

    public static Texture2D Paint(string code)
    {
        var p = new TexturePainter(Width, Height, PaintOrigin.TopLeft, "Flag" + code);
        var badge = Sdf.RoundedBox(new Vector2(Width / 2f, Height / 2f), new Vector2(Width / 2f - 1f, Height / 2f - 1f), Radius);
        void Part(SignedDistance shape, Color color) => p.FillShape(Sdf.Intersect(shape, badge), Vector2.Zero, new Vector2(Width, Height), color);
        SignedDistance Rect(float x, float y, float w, float h) => Sdf.Box(new Vector2(x + w / 2f, y + h / 2f), new Vector2(w / 2f, h / 2f));

        switch (code)
        {
            case "FR":
                Part(Rect(0, 0, 40, Height), new Color(0f, 0.14f, 0.58f));
                Part(Rect(40, 0, 40, Height), White);
                Part(Rect(80, 0, 40, Height), new Color(0.93f, 0.16f, 0.22f));
                break;
            case "DE":
                Part(Rect(0, 0, Width, 27), new Color(0.08f, 0.08f, 0.08f));
                Part(Rect(0, 27, Width, 26), new Color(0.87f, 0f, 0f));
                Part(Rect(0, 53, Width, 27), new Color(1f, 0.81f, 0f));
                break;
            case "ES":
                Part(Rect(0, 0, Width, Height), new Color(0.78f, 0.04f, 0.12f));
                Part(Rect(0, 20, Width, 40), new Color(1f, 0.77f, 0f));
                break;
            case "IT":
                Part(Rect(0, 0, 40, Height), new Color(0f, 0.57f, 0.27f));
                Part(Rect(40, 0, 40, Height), White);
                Part(Rect(80, 0, 40, Height), new Color(0.81f, 0.17f, 0.22f));
                break;
            case "PT":
                Part(Rect(0, 0, 48, Height), new Color(0f, 0.4f, 0f));
                Part(Rect(48, 0, 72, Height), new Color(1f, 0f, 0f));
                // The armillary sphere and shield, simplified to a gold ring around a small white-edged shield.
                Part(Sdf.Outline(Sdf.Circle(new Vector2(48, 40), 15f), 4f), new Color(1f, 0.87f, 0f));
                Part(Sdf.RoundedBox(new Vector2(48, 40), new Vector2(8f, 9f), 4f), White);
                Part(Sdf.RoundedBox(new Vector2(48, 40), new Vector2(6f, 7f), 3f), new Color(0.85f, 0f, 0f));
                break;
            case "TR":
                Part(Rect(0, 0, Width, Height), new Color(0.89f, 0.04f, 0.09f));
                Part(Sdf.Subtract(Sdf.Circle(new Vector2(48, 40), 20f), Sdf.Circle(new Vector2(53, 40), 16f)), White);
                var star = Outline.Star(5, 10f, 4f);
                for (int i = 0; i < star.Count; i++)
                {
                    // Point the star's first tip toward the crescent's opening (to the right).
                    var q = star[i];
                    star[i] = new Vector2(77f + q.Y, 40f - q.X);
                }
                Part(Sdf.Polygon(star), White);
                break;
            default: // EN: the Union flag
                Part(Rect(0, 0, Width, Height), Navy);
                var tl = new Vector2(0, 0);
                var br = new Vector2(Width, Height);
                var tr = new Vector2(Width, 0);
                var bl = new Vector2(0, Height);
                Part(Sdf.Union(Sdf.SegmentButt(tl, br, 16f), Sdf.SegmentButt(tr, bl, 16f)), White);
                // The red saltire is offset: it runs beside the diagonal, on a different side in each quarter.
                Part(Sdf.Union(
                    Sdf.Translate(Sdf.SegmentButt(tl, br, 5f), new Vector2(2.5f, -2.5f)),
                    Sdf.Translate(Sdf.SegmentButt(tr, bl, 5f), new Vector2(2.5f, 2.5f))), Red);
                Part(Sdf.Union(Rect(50, 0, 20, Height), Rect(0, 30, Width, 20)), White);
                Part(Sdf.Union(Rect(54, 0, 12, Height), Rect(0, 34, Width, 12)), Red);
                break;
        }

        // Gloss: a soft white sheen on the upper half and a thin light rim, like the interface's buttons.
        p.FillShape(Sdf.Intersect(Rect(0, 0, Width, Height * 0.45f), badge), Vector2.Zero, new Vector2(Width, Height),
            Brush.Linear(new Vector2(0, 0), new Vector2(0, Height * 0.45f), new Color(1f, 1f, 1f, 0.28f), new Color(1f, 1f, 1f, 0.04f)));
        p.StrokeShape(badge, Vector2.Zero, new Vector2(Width, Height), 2.5f, new Color(1f, 1f, 1f, 0.55f));
        return p.Apply()!;
    }
}
