using System.Text.RegularExpressions;

namespace Handheld.Content.Tests.Usage;

/// <summary>
/// What the game's code asks of the string and clip tables, found by scanning the sources of src/Game and src/Content
/// (the files that define the tables themselves are left out, or every name would vouch for itself).
/// <para>Localization keys:</para>
/// <list type="bullet">
/// <item>every plain literal shaped like a key, dotted words starting with a capital ("Album.Go", "Rank.Pro");</item>
/// <item>the first literal argument of <c>GameLocalization.Get</c>, of a <c>Bind</c> and of the language manager's
/// <c>GetString</c> (a call through a member whose name holds "i18n"), which also catches keys without a dot
/// ("No thanks", "Unlock");</item>
/// <item>a key-shaped literal followed by "+" ("Rival.Name." + id) is a prefix: some key must start with it.</item>
/// </list>
/// <para>Sound names:</para>
/// <list type="bullet">
/// <item>the first literal argument of <c>PlayEffect</c> (and of <c>PlayMusic</c>, for the music table);</item>
/// <item>every plain literal shaped like an effect name, a capitalised family, "_", then a name with a lower-case
/// letter ("8bit_Slam", "Dedale_Step", "UI_ButtonPop"; preference keys are all capitals and never match);</item>
/// <item>such a literal followed by "+" ("Refresh2_" + name, "Footstep_Concrete" + n) is a family prefix: some
/// effect must start with it.</item>
/// </list>
/// Names built from variables alone, and interpolated strings, cannot be checked here; their screens' own tests play them.
/// </summary>
public static partial class ContentUsage
{
    public static readonly string[] ScannedFolders = ["src/Game", "src/Content"];

    /// <summary>Files that define the tables rather than use them.</summary>
    public static bool DefinesTables(string path) =>
        path.StartsWith("src/Content/Sounds/", StringComparison.Ordinal)
        || path.StartsWith("src/Content/Localization/", StringComparison.Ordinal)
        || path.StartsWith("src/Content/Toolkit/", StringComparison.Ordinal)
        || path.EndsWith("/PixelSounds.cs", StringComparison.Ordinal);

    /// <summary>Literals that look like keys but are not (none yet; add with the reason).</summary>
    public static readonly HashSet<string> NotKeys = new(StringComparer.Ordinal);

    /// <summary>The localization calls: the game's lookup, a label's bind and the platform's lookup (not the preferences' GetString).</summary>
    public static bool IsKeyCall(string callee) =>
        callee == "GameLocalization.Get" || callee.EndsWith(".GameLocalization.Get", StringComparison.Ordinal)
        || callee == "Bind" || callee.EndsWith(".Bind", StringComparison.Ordinal)
        || (callee.EndsWith("GetString", StringComparison.Ordinal) && callee.Contains("i18n", StringComparison.OrdinalIgnoreCase));

    private static string Method(string callee) => callee[(callee.LastIndexOf('.') + 1)..];

    [GeneratedRegex(@"^[A-Z][A-Za-z0-9]*(\.[A-Za-z0-9]+)+\.?$")]
    private static partial Regex KeyShape();

    [GeneratedRegex(@"^[A-Z0-9][A-Za-z0-9]*_([A-Za-z0-9_]*[a-z][A-Za-z0-9_]*)?$")]
    private static partial Regex EffectShape();

    public static List<Literal> Sources() => SourceScan.Literals(SourceScan.RepositoryRoot(), ScannedFolders, DefinesTables);

    /// <summary>Exact keys (value) and key prefixes (value ends with the part before the run-time suffix).</summary>
    public static (List<Literal> keys, List<Literal> prefixes) LocalizationKeys(IEnumerable<Literal> literals)
    {
        var keys = new List<Literal>();
        var prefixes = new List<Literal>();
        foreach (var l in literals)
        {
            if (l.interpolated || l.value.Length == 0 || NotKeys.Contains(l.value)) continue;
            bool shaped = KeyShape().IsMatch(l.value);
            bool called = l.argument == 0 && IsKeyCall(l.callee);
            if (!shaped && !called) continue;
            if (l.concatenated) prefixes.Add(l);
            else if (!l.value.EndsWith('.')) keys.Add(l);
        }
        return (keys, prefixes);
    }

    /// <summary>Exact effect names, effect family prefixes and music names.</summary>
    public static (List<Literal> effects, List<Literal> prefixes, List<Literal> musics) SoundNames(IEnumerable<Literal> literals)
    {
        var effects = new List<Literal>();
        var prefixes = new List<Literal>();
        var musics = new List<Literal>();
        foreach (var l in literals)
        {
            if (l.interpolated || l.value.Length == 0) continue;
            if (l.argument == 0 && Method(l.callee) == "PlayMusic")
            {
                if (!l.concatenated) musics.Add(l);
                continue;
            }
            bool called = l.argument == 0 && Method(l.callee) == "PlayEffect";
            bool shaped = EffectShape().IsMatch(l.value) && l.value.Any(char.IsLower);
            if (!called && !shaped) continue;
            if (l.concatenated) prefixes.Add(l);
            else effects.Add(l);
        }
        return (effects, prefixes, musics);
    }
}
