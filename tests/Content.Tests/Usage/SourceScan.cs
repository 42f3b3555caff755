using System.Text;
using System.Text.RegularExpressions;

namespace Handheld.Content.Tests.Usage;

/// <summary>One string literal of a source file and what follows it.</summary>
public sealed record Literal(string file, int line, string value, bool interpolated, bool concatenated, string callee, int argument);

/// <summary>
/// Reads C# sources the way the compiler splits them, just far enough to find string literals: comments are
/// skipped; regular, verbatim, raw and interpolated strings and char literals are recognised. For each literal it
/// records whether a "+" follows it (a prefix of a name built at run time) and, when it is an argument, the called
/// member as written ("GameLocalization.Get", "label.Bind") and the argument's position.
/// </summary>
public static partial class SourceScan
{
    /// <summary>The folder holding the solution file, found upwards from the test's own folder.</summary>
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Handheld.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("The repository root (Handheld.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every literal of every .cs file under the given folders (relative to the root), skipping excluded paths.</summary>
    public static List<Literal> Literals(string root, IEnumerable<string> folders, Func<string, bool> exclude)
    {
        var all = new List<Literal>();
        foreach (var folder in folders)
        {
            var full = Path.Combine(root, folder);
            if (!Directory.Exists(full)) continue;
            foreach (var path in Directory.EnumerateFiles(full, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (relative.Contains("/bin/") || relative.Contains("/obj/") || exclude(relative)) continue;
                all.AddRange(Scan(relative, File.ReadAllText(path)));
            }
        }
        return all;
    }

    /// <summary>The literals of one source text.</summary>
    public static List<Literal> Scan(string file, string source)
    {
        var found = new List<Literal>();
        // Code with every literal replaced by a marker, so call shapes can be matched without being fooled by text.
        var code = new StringBuilder(source.Length);
        var values = new List<(string value, bool interpolated, int line)>();
        int i = 0, line = 1;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '\n') { line++; code.Append(c); i++; continue; }
            if (c == '/' && At(source, i + 1) == '/')
            {
                while (i < source.Length && source[i] != '\n') i++;
                continue;
            }
            if (c == '/' && At(source, i + 1) == '*')
            {
                int end = source.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? source.Length : end + 2;
                line += Count(source, i, end, '\n');
                code.Append(' ');
                i = end;
                continue;
            }
            if (c == '\'')
            {
                i = SkipChar(source, i);
                code.Append("' '");
                continue;
            }
            if (c == '"' || ((c == '@' || c == '$') && StartsString(source, i)))
            {
                int start = i;
                var (value, interpolated, next) = ReadString(source, i);
                values.Add((value, interpolated, line));
                line += Count(source, start, next, '\n');
                code.Append('\u0001').Append(values.Count - 1).Append('\u0002');
                i = next;
                continue;
            }
            code.Append(c);
            i++;
        }

        var text = code.ToString();
        foreach (Match m in MarkerPattern().Matches(text))
        {
            int index = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var (value, interpolated, at) = values[index];
            bool plus = FollowedByPlus(text, m.Index + m.Length);
            var (callee, argument) = Call(text, m.Index);
            found.Add(new Literal(file, at, value, interpolated, plus, callee, argument));
        }
        return found;
    }

    [GeneratedRegex("\u0001(\\d+)\u0002")]
    private static partial Regex MarkerPattern();

    private static char At(string s, int i) => i < s.Length ? s[i] : '\0';

    private static int Count(string s, int from, int to, char c)
    {
        int n = 0;
        for (int k = from; k < to && k < s.Length; k++) if (s[k] == c) n++;
        return n;
    }

    private static bool StartsString(string s, int i)
    {
        // $"...", @"...", $@"...", @$"...", $$"""...""".
        int k = i;
        while (k < s.Length && (s[k] == '$' || s[k] == '@')) k++;
        return k < s.Length && s[k] == '"' && k > i;
    }

    private static int SkipChar(string s, int i)
    {
        int k = i + 1;
        while (k < s.Length && s[k] != '\'')
        {
            if (s[k] == '\\') k++;
            k++;
        }
        return Math.Min(k + 1, s.Length);
    }

    /// <summary>Reads the literal starting at <paramref name="i"/>: its text (interpolations kept as written), whether it interpolates, and where it ends.</summary>
    private static (string value, bool interpolated, int next) ReadString(string s, int i)
    {
        bool verbatim = false, interpolated = false;
        int dollars = 0;
        while (s[i] != '"')
        {
            if (s[i] == '@') verbatim = true;
            else { interpolated = true; dollars++; }
            i++;
        }
        int quotes = 0;
        while (i + quotes < s.Length && s[i + quotes] == '"') quotes++;
        if (quotes >= 3)
        {
            // Raw string: ends at the same run of quotes.
            var fence = new string('"', quotes);
            int end = s.IndexOf(fence, i + quotes, StringComparison.Ordinal);
            if (end < 0) end = s.Length;
            return (s[(i + quotes)..end], interpolated, Math.Min(end + quotes, s.Length));
        }
        if (quotes == 2 && !verbatim) return ("", interpolated, i + 2); // ""
        var sb = new StringBuilder();
        int k = i + 1;
        int depth = 0;
        while (k < s.Length)
        {
            char c = s[k];
            if (interpolated && c == '{')
            {
                if (At(s, k + 1) == '{' && depth == 0) { sb.Append('{'); k += 2; continue; }
                depth++;
            }
            else if (interpolated && c == '}' && depth > 0) depth--;
            if (depth == 0 || !interpolated)
            {
                if (verbatim && c == '"')
                {
                    if (At(s, k + 1) == '"') { sb.Append('"'); k += 2; continue; }
                    return (sb.ToString(), interpolated, k + 1);
                }
                if (!verbatim && c == '\\')
                {
                    sb.Append(Unescape(At(s, k + 1)));
                    k += 2;
                    continue;
                }
                if (!verbatim && c == '"') return (sb.ToString(), interpolated, k + 1);
            }
            sb.Append(c);
            k++;
        }
        return (sb.ToString(), interpolated, k);
    }

    private static string Unescape(char c) => c switch
    {
        'n' => "\n",
        't' => "\t",
        'r' => "\r",
        '0' => "\0",
        '"' => "\"",
        '\\' => "\\",
        '\'' => "'",
        _ => "\\" + c,
    };

    private static bool FollowedByPlus(string text, int from)
    {
        int k = from;
        while (k < text.Length && char.IsWhiteSpace(text[k])) k++;
        return k < text.Length && text[k] == '+' && At(text, k + 1) != '+' && At(text, k + 1) != '=';
    }

    /// <summary>The method a literal is an argument of and its position (0-based), or ("", -1).</summary>
    private static (string callee, int argument) Call(string text, int at)
    {
        int depth = 0, commas = 0;
        for (int k = at - 1; k >= 0; k--)
        {
            char c = text[k];
            if (c is ')' or ']' or '}') depth++;
            else if (c is '[' or '{')
            {
                if (depth == 0) return ("", -1);
                depth--;
            }
            else if (c == '(')
            {
                if (depth > 0) { depth--; continue; }
                int end = k;
                while (end > 0 && char.IsWhiteSpace(text[end - 1])) end--;
                int start = end;
                // The whole member chain ("GameLocalization.Get", "OVMANAGER.i18nManager.GetString").
                while (start > 0 && (char.IsLetterOrDigit(text[start - 1]) || text[start - 1] is '_' or '.' or '?' or '!')) start--;
                return start < end ? (text[start..end].Replace("?", "").Replace("!", "").TrimStart('.'), commas) : ("", -1);
            }
            else if (depth == 0 && c == ',') commas++;
            else if (depth == 0 && c is ';') return ("", -1);
        }
        return ("", -1);
    }
}
