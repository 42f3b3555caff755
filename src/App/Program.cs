using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Storage;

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

        string data = Path.GetFullPath(options.DataFolder ?? DataPaths.DefaultDataFolder());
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
        try
        {
            Preferences.Open(data);
            if (options.Demo) DemoScene.Build();
            else Handheld.Content.GameLaunch.StartWithLoadingScreen();
            host.Run();
        }
        catch (Exception e)
        {
            Log.Exception(e, "main loop");
            return ExitFailure;
        }
        return host.ScreenshotFailed ? ExitFailure : ExitOk;
    }
}
