namespace Handheld.Engine.Services;

/// <summary>
/// A short message near the top of the window that goes away by itself and never takes input; an optional
/// second line (an address) is drawn smaller, shrinking to fit before anything is cut.
/// </summary>
internal sealed class ToastView : OverlayView
{
    public const float DefaultSeconds = 2.5f;

    private float remaining;
    private FitCache fittedMessage, fittedDetail;
    private float detailSize, detailSizeFor;
    private string? detailSizedText;

    public override int Layer => 50;

    public string Message { get; private set; } = "";
    public string? Detail { get; private set; }

    /// <summary>Shows the message (replacing the one shown) for <paramref name="seconds"/> of real time.</summary>
    public void Show(string message, string? detail = null, float seconds = DefaultSeconds)
    {
        Message = message;
        Detail = detail;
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
        var r = new OverlayRect(24 * u, 110 * u, w - 48 * u, (Detail is null ? 64 : 100) * u);
        OverlayStyle.Panel(p, r, OverlayStyle.Ink, u);
        float inner = r.width - 32 * u;
        p.Text(fittedMessage.Get(p, Message, size, inner), r.x + 16 * u, r.y + (Detail is null ? (r.height - size) / 2 : 16 * u), size, OverlayStyle.Cream);
        if (Detail is not { } detail) return;
        if (!ReferenceEquals(detail, detailSizedText) || detailSizeFor != inner)
        {
            detailSizedText = detail;
            detailSizeFor = inner;
            detailSize = 22 * u;
            while (detailSize > 13 * u && p.MeasureText(detail, detailSize) > inner) detailSize -= u;
        }
        p.Text(fittedDetail.Get(p, detail, detailSize, inner), r.x + 16 * u, r.y + 56 * u, detailSize, OverlayStyle.Mint);
    }
}

/// <summary>The one toast the stand-ins share.</summary>
internal static class Toasts
{
    private static readonly ToastView view = new();

    public static ToastView View => view;

    public static void Show(string message, string? detail = null, float seconds = ToastView.DefaultSeconds) => view.Show(message, detail, seconds);
}
