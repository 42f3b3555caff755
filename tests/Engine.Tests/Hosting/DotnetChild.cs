using System.Diagnostics;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>Starts a program built beside the tests in a process of its own, through the same dotnet host.</summary>
internal static class DotnetChild
{
    public static ProcessStartInfo For(string dll, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
