using Handheld.Engine;
using Handheld.Engine.Hosting;

namespace Handheld.App;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitBadArguments = 2, ExitNoWindow = 3;

    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Handheld: {error}");
            Console.Error.WriteLine("Try --help for the options.");
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        // Checked before anything native runs: without a display the window library cannot even start.
        if (!DisplayCheck.CanOpenDisplay(out error))
        {
            Console.Error.WriteLine($"Handheld: {error}");
            return ExitNoWindow;
        }

        string data = Path.GetFullPath(options.DataFolder ?? DefaultDataFolder());
        Directory.CreateDirectory(data);
        var windowOptions = new WindowOptions
        {
            Size = options.Size,
            QuitAfterFrames = options.Frames,
            FinalScreenshot = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            LogFile = Path.Combine(data, "logs", "handheld.log"),
        };

        using var host = new WindowHost(windowOptions);
        Log.Info($"Handheld starting; data folder {data}");
        if (!host.Open(out error))
        {
            Console.Error.WriteLine($"Handheld: {error}");
            return ExitNoWindow;
        }
        if (options.Seed is int seed) Engine.Random.InitState(seed);
        // TODO(lead): open the preferences store on `data` here (Preferences.Open) once storage is on main.

        try
        {
            DemoScene.Build();
            host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "main loop");
            return ExitFailure;
        }
        return host.ScreenshotFailed ? ExitFailure : ExitOk;
    }

    /// <summary>The user's data folder (XDG data home on Linux, local application data elsewhere).</summary>
    internal static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "data");
        return Path.Combine(root, OperatingSystem.IsLinux() ? "handheld" : "Handheld");
    }
}
