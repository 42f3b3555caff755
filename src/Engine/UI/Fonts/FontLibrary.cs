using System.Diagnostics;

namespace Handheld.Engine.UI;

/// <summary>
/// Finds the interface's fonts on the machine: the files fontconfig knows (one <c>fc-list</c> call) and the
/// well-known font folders of Linux distributions, Windows and macOS are searched for the candidates' file
/// names; when none is there, <c>fc-match</c> is asked for each family (its answer counts only when it names
/// that family). The interface font is the first bold rounded family found (Nunito, Varela Round,
/// Quicksand, Comfortaa), else a bold sans (DejaVu Sans, Liberation Sans, Noto Sans, Arial, Helvetica); a
/// second sans with wide coverage (DejaVu Sans, Noto Sans) becomes its fallback.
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

    // The widest coverage first: scripts the rounded interface faces lack still have a glyph here.
    private static readonly Candidate[] WideCandidates =
    [
        new("Noto Sans CJK SC:bold", "Noto Sans CJK SC", ["NotoSansCJK-Bold.ttc", "NotoSansCJKsc-Bold.otf"]),
        new("DejaVu Sans:bold", "DejaVu Sans", ["DejaVuSans-Bold.ttf"]),
        new("Noto Sans:bold", "Noto Sans", ["NotoSans-Bold.ttf"]),
        new("Arial Unicode MS", "Arial Unicode MS", ["Arial Unicode.ttf", "ARIALUNI.TTF"]),
        new("Liberation Sans:bold", "Liberation Sans", ["LiberationSans-Bold.ttf"]),
    ];

    private static Font? wideFont;
    private static bool wideSearched;

    /// <summary>
    /// A bold face with the widest script coverage the machine has, the interface font as its fallback
    /// (null without system fonts or when none is found).
    /// </summary>
    public static Font? LoadWideFont()
    {
        if (!useSystemFonts) return null;
        lock (gate)
        {
            if (wideSearched) return wideFont;
            wideSearched = true;
            foreach (var c in WideCandidates)
            {
                var path = Locate(c, askFontconfig: false);
                if (path is null) continue;
                var font = Font.LoadFromFile(path);
                if (font is null) continue;
                wideFont = font;
                break;
            }
        }
        var main = LoadInterfaceFont();
        lock (gate)
        {
            if (wideFont is null) return main;
            if (main is not null && main.path != wideFont.path && !wideFont.fallbackFonts.Contains(main)) wideFont.fallbackFonts.Add(main);
            return wideFont;
        }
    }

    private static readonly string[] FontFolders =
    [
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/truetype",
        "/usr/share/fonts/truetype/liberation", "/usr/share/fonts/liberation-sans", "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/opentype/noto", "/usr/share/fonts/noto", "/usr/share/fonts/truetype/quicksand",
        "/usr/share/fonts/truetype/comfortaa", "/usr/share/fonts/truetype/nunito", "/usr/share/fonts/opentype/quicksand",
        "/usr/local/share/fonts", "/System/Library/Fonts", "/System/Library/Fonts/Supplemental", "/Library/Fonts",
    ];

    private static int prewarmed;

    /// <summary>
    /// Starts finding and reading the interface font on a worker thread, once per process, then its atlas (read
    /// from the bakes of <paramref name="bakeFolder"/>, or rastered and kept there): asking fontconfig for the
    /// machine's fonts takes a child process and a cold atlas a quarter of a second, which the window's first
    /// frame would otherwise wait for.
    /// </summary>
    public static void PrewarmInterfaceFont(string? bakeFolder)
    {
        if (Interlocked.Exchange(ref prewarmed, 1) != 0) return;
        Task.Run(() =>
        {
            if (LoadInterfaceFont() is { } font) RaylibUiBackend.MakeAtlasAhead(font, bakeFolder);
        });
    }

    /// <summary>The interface font with its fallback, found once (null when the machine has none).</summary>
    public static Font? LoadInterfaceFont()
    {
        lock (gate)
        {
            if (searched) return interfaceFont;
            searched = true;
            for (int pass = 0; pass < 2 && interfaceFont is null; pass++)
                foreach (var c in InterfaceCandidates)
                {
                    var path = Locate(c, askFontconfig: pass == 1);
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
                var path = Locate(c, askFontconfig: false);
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

    private static Dictionary<string, string>? fileIndex;

    /// <summary>A file of the candidate's family: a known file name first, fontconfig's match as the last resort.</summary>
    private static string? Locate(Candidate c, bool askFontconfig)
    {
        var index = FileIndex();
        foreach (var file in c.files)
            if (index.TryGetValue(file, out var path)) return path;
        return askFontconfig ? FontconfigMatch(c.pattern, c.family) : null;
    }

    /// <summary>Font files by file name: what fontconfig lists, then the known folders.</summary>
    private static Dictionary<string, string> FileIndex()
    {
        if (fileIndex is not null) return fileIndex;
        var index = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var path in FontconfigList())
            index.TryAdd(Path.GetFileName(path), path);
        var folders = new List<string>(FontFolders);
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows)) folders.Add(windows);
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var path in Directory.EnumerateFiles(folder))
                    index.TryAdd(Path.GetFileName(path), path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return fileIndex = index;
    }

    private static List<string> FontconfigList()
    {
        var files = new List<string>();
        var output = RunFontconfig("fc-list", ["-f", "%{file}\n"]);
        if (output is null) return files;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (File.Exists(line)) files.Add(line);
        return files;
    }

    private static bool fontconfigMissing;

    /// <summary>
    /// Asks fontconfig for a pattern. fc-match always answers with some font, so the answer counts only
    /// when its family is the one asked for.
    /// </summary>
    internal static string? FontconfigMatch(string pattern, string family)
    {
        var output = RunFontconfig("fc-match", ["-f", "%{family}|%{file}", pattern]);
        return output is null ? null : ParseFontconfigAnswer(output, family);
    }

    private static string? RunFontconfig(string tool, string[] arguments)
    {
        if (fontconfigMissing || OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo(tool, arguments)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            using var p = Process.Start(psi);
            if (p is null) { fontconfigMissing = true; return null; }
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000) || !read.Wait(1000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return read.Result;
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
