using Handheld.Engine.Services;
using Handheld.Engine.Storage;

namespace Handheld.Engine.Hosting;

/// <summary>
/// Tells the player, in the window, that progress is not reaching the disk: a slim strip at the top while
/// <see cref="Preferences.SaveProblem"/> is set, gone with the next save that works. It never takes input and
/// never pauses the game; the saves keep being retried meanwhile.
/// </summary>
public static class SaveNotice
{
    /// <summary>The first words of the notice; the cause follows.</summary>
    public const string Prefix = "Progress could not be saved: ";

    private static readonly SaveNoticeView view = new();
    private static bool hooked;

    /// <summary>True while the notice is up.</summary>
    public static bool IsShown => ServiceOverlay.IsShown(view);

    /// <summary>The notice's first line (empty while it is down).</summary>
    public static string Message => IsShown ? view.Message : "";

    /// <summary>Follows the preferences from now on (hosts call it when they start a world).</summary>
    internal static void Attach()
    {
        if (!hooked)
        {
            hooked = true;
            Preferences.SaveProblemChanged += Show;
        }
        Show(Preferences.SaveProblem);
    }

    private static void Show(string? problem)
    {
        if (problem is null) ServiceOverlay.Hide(view);
        else view.Show(Prefix + problem);
    }
}

internal sealed class SaveNoticeView : OverlayView
{
    private const string Hint = "The game keeps trying; play on meanwhile.";
    private FitCache fittedTitle, fittedCause, fittedHint;
    private string title = "", cause = "";
    private float causeSize, hintSize, sizedFor = -1f;

    // Above the banner and the toasts: it must not hide under a stand-in's screen.
    public override int Layer => 60;

    public string Message { get; private set; } = "";

    public void Show(string message)
    {
        if (message == Message && ServiceOverlay.IsShown(this)) return;
        Message = message;
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        title = colon < 0 ? message : message[..(colon + 1)];
        cause = colon < 0 ? "" : char.ToUpperInvariant(message[colon + 2]) + message[(colon + 3)..] + ".";
        sizedFor = -1f;
        ServiceOverlay.Show(this);
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        // Left of the top-right corner, where the settings and the candy counter sit.
        var r = new OverlayRect(14 * u, 14 * u, w - 110 * u, 104 * u);
        OverlayStyle.Panel(p, r, OverlayStyle.Rose, u);
        float inner = r.width - 28 * u;
        if (sizedFor != inner)
        {
            // Shrink the second and third lines until they fit, before anything is cut.
            sizedFor = inner;
            causeSize = 20 * u;
            while (causeSize > 12 * u && p.MeasureText(cause, causeSize) > inner) causeSize -= u;
            hintSize = 16 * u;
            while (hintSize > 11 * u && p.MeasureText(Hint, hintSize) > inner) hintSize -= u;
        }
        p.Text(fittedTitle.Get(p, title, 22 * u, inner), r.x + 14 * u, r.y + 10 * u, 22 * u, OverlayStyle.Ink);
        p.Text(fittedCause.Get(p, cause, causeSize, inner), r.x + 14 * u, r.y + 42 * u, causeSize, OverlayStyle.Ink);
        p.Text(fittedHint.Get(p, Hint, hintSize, inner), r.x + 14 * u, r.y + 74 * u, hintSize, OverlayStyle.Ink);
    }
}
