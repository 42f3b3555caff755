using System.Diagnostics;

namespace Handheld.Engine.UI;

/// <summary>
/// Finds the interface's fonts on the machine: fontconfig first (<c>fc-match</c>, when it answers with the
/// family asked for), then well-known paths of Linux distributions, Windows and macOS. The interface font
/// is the first bold rounded family found (Nunito, Varela Round, Quicksand, Comfortaa), else a bold
/// sans (DejaVu Sans, Liberation Sans, Noto Sans, Arial, Helvetica); a second sans with wide coverage
/// (DejaVu Sans, Noto Sans) becomes its fallback.
/// </summary>
public static class FontLibrary
{
    private static readonly object gate = new();
    private static Font? interfaceFont;
    private static bool searched;

    /// <summary>
    /// When false (headless runs and tests) <see cref="Font.Default"/> is the fixed stand-in and no font
    /// file is searched. The window's renderer turns it on.
    /// </summary>
    public static bool useSystemFonts { get; set; }

    /// <summary>A family query (fontconfig pattern) and the file names that family ships as.</summary>
    private readonly record struct Candidate(string pattern, string family, string[] files);

    private static readonly Candidate[] InterfaceCandidates =
    [
        new("Nunito:black", "Nunito", ["Nunito-Black.ttf", "Nunito-ExtraBold.ttf", "Nunito-Bold.ttf"]),
        new("Varela Round", "Varela Round", ["VarelaRound-Regular.ttf"]),
        new("Quicksand:bold", "Quicksand", ["Quicksand-Bold.ttf", "Quicksand_Bold.otf"]),
        new("Comfortaa:bold", "Comfortaa", ["Comfortaa-Bold.ttf"]),
        new("DejaVu Sans:bold", "DejaVu Sans", ["DejaVuSans-Bold.ttf"]),
        new("Liberation Sans:bold", "Liberation Sans", ["LiberationSans-Bold.ttf"]),
        new("Noto Sans:bold", "Noto Sans", ["NotoSans-Bold.ttf"]),
        new("Arial:bold", "Arial", ["arialbd.ttf", "Arial Bold.ttf"]),
        new("Helvetica:bold", "Helvetica", ["Helvetica.ttc"]),
    ];

    private static readonly Candidate[] FallbackCandidates =
    [
        new("DejaVu Sans", "DejaVu Sans", ["DejaVuSans.ttf"]),
        new("Noto Sans", "Noto Sans", ["NotoSans-Regular.ttf"]),
        new("Liberation Sans", "Liberation Sans", ["LiberationSans-Regular.ttf"]),
        new("Arial", "Arial", ["arial.ttf", "Arial.ttf"]),
        new("Segoe UI Symbol", "Segoe UI Symbol", ["seguisym.ttf"]),
    ];

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/truetype",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation-sans", "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto", "/usr/share/fonts/noto", "/usr/share/fonts/truetype/quicksand",
        "/usr/share/fonts/truetype/comfortaa", "/usr/share/fonts/truetype/nunito", "/usr/share/fonts/opentype/quicksand",
        "/usr/local/share/fonts", "/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts",
    ];

    /// <summary>The interface font with its fallback, found once (null when the machine has none).</summary>
    public static Font? LoadInterfaceFont()
    {
        lock (gate)
        {
            if (searched) return interfaceFont;
            searched = true;
            foreach (var c in InterfaceCandidates)
            {
                var path = Locate(c);
                if (path is null) continue;
                var font = Font.LoadFromFile(path);
                if (font is null) continue;
                interfaceFont = font;
                break;
            }
            if (interfaceFont is null)
            {
                Log.Warning("No interface font was found on this machine; text uses fixed metrics and is not drawn.");
                return null;
            }
            foreach (var c in FallbackCandidates)
            {
                var path = Locate(c);
                if (path is null || path == interfaceFont.path) continue;
                var fb = Font.LoadFromFile(path);
                if (fb is null) continue;
                interfaceFont.fallbackFonts.Add(fb);
                break;
            }
            Log.Info($"Interface font: {interfaceFont}" + (interfaceFont.fallbackFonts.Count > 0 ? $", fallback {interfaceFont.fallbackFonts[0]}" : ""));
            return interfaceFont;
        }
    }

    /// <summary>A file of the candidate's family: fontconfig's answer when it names that family, else a known folder.</summary>
    private static string? Locate(Candidate c)
    {
        var viaFontconfig = FontconfigMatch(c.pattern, c.family);
        if (viaFontconfig is not null) return viaFontconfig;
        foreach (var folder in FontFolders)
            foreach (var file in c.files)
            {
                var p = Path.Combine(folder, file);
                if (File.Exists(p)) return p;
            }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
            foreach (var file in c.files)
            {
                var p = Path.Combine(windows, file);
                if (File.Exists(p)) return p;
            }
        return null;
    }

    private static bool? fontconfigMissing;

    /// <summary>
    /// Asks fontconfig for a pattern. fc-match always answers with some font, so the answer counts only
    /// when its family is the one asked for.
    /// </summary>
    internal static string? FontconfigMatch(string pattern, string family)
    {
        if (fontconfigMissing == true || OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{family}|%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            using var p = Process.Start(psi);
            if (p is null) { fontconfigMissing = true; return null; }
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            fontconfigMissing = false;
            return ParseFontconfigAnswer(output, family);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            fontconfigMissing = true;
            return null;
        }
    }

    /// <summary>The file of an "family[,family...]|file" answer when one of its families is <paramref name="family"/>.</summary>
    internal static string? ParseFontconfigAnswer(string output, string family)
    {
        int bar = output.IndexOf('|');
        if (bar < 0) return null;
        var families = output[..bar].Split(',', StringSplitOptions.TrimEntries);
        var file = output[(bar + 1)..].Trim();
        if (file.Length == 0 || !File.Exists(file)) return null;
        foreach (var f in families)
            if (string.Equals(f, family, StringComparison.OrdinalIgnoreCase)) return file;
        return null;
    }
}
