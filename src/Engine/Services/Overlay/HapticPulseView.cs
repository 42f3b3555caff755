namespace Handheld.Engine.Services;

/// <summary>In development builds, a small dot in the top-right corner blinks with every haptic pulse, so they can be seen on a desktop.</summary>
internal sealed class HapticPulseView : OverlayView
{
    private float remaining;

    public override int Layer => 300;

    public void Pulse(float seconds)
    {
        remaining = MathF.Max(remaining, MathF.Min(0.5f, MathF.Max(0.08f, seconds)));
        ServiceOverlay.Show(this);
    }

    public override void Tick(float unscaledDelta)
    {
        remaining -= unscaledDelta;
        if (remaining <= 0f) ServiceOverlay.Hide(this);
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h), d = 22 * u;
        p.Fill(new OverlayRect(w - d - 10 * u, 10 * u, d, d), OverlayStyle.Rose, 1f);
    }
}
