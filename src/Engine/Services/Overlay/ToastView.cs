namespace Handheld.Engine.Services;

/// <summary>A short message near the top of the window that fades by itself and never takes input.</summary>
internal sealed class ToastView : OverlayView
{
    public const float DefaultSeconds = 2.5f;

    private float remaining;
    private FitCache fitted;

    public override int Layer => 50;

    public string Message { get; private set; } = "";

    /// <summary>Shows <paramref name="message"/> (replacing the one shown) for <paramref name="seconds"/> of real time.</summary>
    public void Show(string message, float seconds = DefaultSeconds)
    {
        Message = message;
        remaining = seconds;
        ServiceOverlay.Show(this);
    }

    public override void Tick(float unscaledDelta)
    {
        remaining -= unscaledDelta;
        if (remaining <= 0f) ServiceOverlay.Hide(this);
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        float size = 24 * u;
        var r = new OverlayRect(24 * u, 110 * u, w - 48 * u, 64 * u);
        OverlayStyle.Panel(p, r, OverlayStyle.Ink, u);
        string text = fitted.Get(p, Message, size, r.width - 32 * u);
        p.Text(text, r.x + 16 * u, r.y + (r.height - size) / 2, size, OverlayStyle.Cream);
    }
}

/// <summary>The one toast the stand-ins share.</summary>
internal static class Toasts
{
    private static readonly ToastView view = new();

    public static ToastView View => view;

    public static void Show(string message, float seconds = ToastView.DefaultSeconds) => view.Show(message, seconds);
}
