using System.Numerics;

namespace Handheld.Engine.Services;

/// <summary>The desktop stand-in's banner: a labelled strip along the bottom of the window. A click on it is an ad click.</summary>
internal sealed class BannerStripView : OverlayView
{
    private readonly Action onClick;
    private bool pressed;
    private FitCache label;

    public BannerStripView(Action onClick) => this.onClick = onClick;

    public override int Layer => 10;

    public string Label { get; set; } = "Ad | Hearth Bakery - fresh buns daily!";

    /// <summary>The strip's height in pixels for a window of this size (a phone banner's 50 points, scaled).</summary>
    public static float Height(float w, float h) => MathF.Round(56f * OverlayStyle.Unit(w, h));

    internal static OverlayRect StripRect(float w, float h)
    {
        float bh = Height(w, h);
        return new OverlayRect(0, h - bh, w, bh);
    }

    public override bool HitTest(Vector2 point, float w, float h) => StripRect(w, h).Contains(point);

    public override void OnPress(Vector2 point, float w, float h) => pressed = true;

    public override void OnRelease(Vector2 point, float w, float h)
    {
        bool was = pressed;
        pressed = false;
        if (was && StripRect(w, h).Contains(point)) onClick();
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        var r = StripRect(w, h);
        p.Fill(r, OverlayStyle.Apricot);
        p.Fill(r with { height = 3 * u }, OverlayStyle.Ink);
        float size = r.height * 0.36f;
        string text = label.Get(p, Label, size, r.width - 24 * u);
        p.Text(text, 12 * u, r.y + (r.height - size) / 2, size, OverlayStyle.Ink);
    }
}
