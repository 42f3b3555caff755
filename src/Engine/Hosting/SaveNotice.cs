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
    private const string Hint = "Still trying: free some disk space or check the data folder.";
    private FitCache fittedMessage, fittedHint;

    // Above the banner and the toasts: it must not hide under a stand-in's screen.
    public override int Layer => 60;

    public string Message { get; private set; } = "";

    public void Show(string message)
    {
        Message = message;
        ServiceOverlay.Show(this);
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        var r = new OverlayRect(16 * u, 16 * u, w - 32 * u, 78 * u);
        OverlayStyle.Panel(p, r, OverlayStyle.Rose, u);
        float inner = r.width - 32 * u;
        p.Text(fittedMessage.Get(p, Message, 22 * u, inner), r.x + 16 * u, r.y + 12 * u, 22 * u, OverlayStyle.Ink);
        p.Text(fittedHint.Get(p, Hint, 17 * u, inner), r.x + 16 * u, r.y + 46 * u, 17 * u, OverlayStyle.Ink);
    }
}
