using System.Reflection;

namespace Handheld.Bench;

/// <summary>Marks a static <c>int Run(string[] args)</c> method as a named side-by-side harness.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HarnessAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Finds the harnesses; each prints its figures and returns non-zero when a budget is missed.</summary>
public static class Harnesses
{
    public static bool TryRun(string name, string[] args, out int code)
    {
        code = 0;
        foreach (var type in typeof(Harnesses).Assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
        {
            var attr = method.GetCustomAttribute<HarnessAttribute>();
            if (attr is null || !string.Equals(attr.Name, name, StringComparison.OrdinalIgnoreCase)) continue;
            code = (int)method.Invoke(null, [args])!;
            return true;
        }
        return false;
    }
}
