using System.Reflection;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;

namespace Handheld.App.Scripting;

/// <summary>The scripts <c>--script</c> knows: every <see cref="IWindowScript"/> class of this assembly with a name.</summary>
internal static class WindowScripts
{
    private static readonly (string name, string summary, Type type)[] All = typeof(WindowScripts).Assembly.GetTypes()
        .Select(t => (t, a: t.GetCustomAttribute<WindowScriptAttribute>()))
        .Where(x => x.a is not null && typeof(IWindowScript).IsAssignableFrom(x.t))
        .Select(x => (x.a!.Name, x.a.Summary, x.t))
        .OrderBy(x => x.Name == "duel" ? 0 : 1).ThenBy(x => x.Name, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The names, the duel first, then the others in alphabetical order.</summary>
    public static readonly string[] Names = All.Select(s => s.name).ToArray();

    /// <summary>One line a script, for the usage text.</summary>
    public static string Describe(string indent) =>
        string.Join(Environment.NewLine, All.Select(s => $"{indent}{s.name,-10} {s.summary}"));

    /// <summary>A new script by name; null for a name no script has.</summary>
    public static IWindowScript? Create(string name, ScriptedInput input, Action<string>? capture, Action finish)
    {
        foreach (var s in All)
            if (s.name == name)
                return (IWindowScript)Activator.CreateInstance(s.type, input, capture, finish)!;
        return null;
    }
}
