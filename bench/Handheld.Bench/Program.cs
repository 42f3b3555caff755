using BenchmarkDotNet.Running;

namespace Handheld.Bench;

public static class Program
{
    // "dotnet run -c Release --project bench/Handheld.Bench -- frame" runs the side-by-side harnesses;
    // anything else goes to BenchmarkDotNet's switcher.
    public static int Main(string[] args)
    {
        if (args.Length > 0 && Harnesses.TryRun(args[0], args.AsSpan(1).ToArray(), out int code)) return code;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
