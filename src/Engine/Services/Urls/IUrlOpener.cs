namespace Handheld.Engine.Services;

/// <summary>
/// Opens links outside the game. Only http, https, mailto and market addresses are ever handed on
/// (<see cref="UrlSchemes"/>); anything else is refused.
/// </summary>
public interface IUrlOpener
{
    /// <summary>True when the address was accepted and handed on.</summary>
    bool Open(string url);

    /// <summary>The addresses handed on, in order.</summary>
    IReadOnlyList<string> Opened { get; }
}

/// <summary>
/// The desktop stand-in: it never launches a browser or any other program. An allowed address is recorded and
/// shown in a short toast; any other is refused with a warning naming only its scheme.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        if (!UrlSchemes.TryParse(url, out var uri))
        {
            Log.Warning("Refused to open an address with the scheme \"" + UrlSchemes.SchemeOf(url) + "\"");
            return false;
        }
        string text = uri!.OriginalString;
        opened.Add(text);
        Toasts.Show("Would open in a browser:", text);
        return true;
    }
}

/// <summary>The recording URL opener for tests: what was asked and what was accepted.</summary>
public sealed class FakeUrlOpener : IUrlOpener
{
    private readonly List<string> opened = new();

    public List<string> Requested { get; } = new();
    public IReadOnlyList<string> Opened => opened;

    public bool Open(string url)
    {
        Requested.Add(url);
        if (!UrlSchemes.TryParse(url, out var uri)) return false;
        opened.Add(uri!.OriginalString);
        return true;
    }
}
