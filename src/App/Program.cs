using Handheld.App.Scripting;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Storage;

namespace Handheld.App;

public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitBadArguments = 2, ExitNoWindow = 3, ExitDataUnusable = 4, ExitDataInUse = 5;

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
        // The data folder first, before any file is written: a second copy on it must leave every file alone,
        // the log included, and a folder that cannot take files is said plainly rather than crashed on.
        string data = options.DataFolder ?? DataPaths.DefaultDataFolder();
        var claim = DataFolderLock.TryAcquire(data, out var hold, out string? problem);
        try { data = Path.GetFullPath(data); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        if (claim == DataFolderClaim.InUse)
        {
            Console.Error.WriteLine($"Handheld: another copy of the game is using the data folder {data}; close it first, or give this one another folder with --data DIR.");
            return ExitDataInUse;
        }
        if (claim != DataFolderClaim.Claimed)
        {
            Console.Error.WriteLine($"Handheld: the data folder {data} cannot be used: {problem}. Give another one with --data DIR.");
            return ExitDataUnusable;
        }
        // Held for the life of the process; the system lets it go however the process ends.
        using var folderLock = hold!;

        // Checked before anything native runs: without a display the window library cannot even start.
        if (!DisplayCheck.CanOpenDisplay(out error))
        {
            Console.Error.WriteLine($"Handheld: {error}");
            return ExitNoWindow;
        }
        // The code the last start needed compiles on other cores while this one opens the window and loads.
        BakeCache.StartCodeProfile(data);
        Handheld.Content.GameLaunch.PrewarmBeforeWindow(data);

        bool scripted = options.Script is not null;
        var windowOptions = new WindowOptions
        {
            Size = options.Size,
            QuitAfterFrames = scripted && options.Frames == 0 ? AppOptions.DefaultScriptFrames : options.Frames,
            // A script takes its own final picture; a plain run saves its last frame.
            FinalScreenshot = options.Screenshot is null || scripted ? null : Path.GetFullPath(options.Screenshot),
            FixedFrameDelta = scripted ? HeadlessHost.DefaultFrameDelta : null,
            LogFile = Path.Combine(data, "logs", "handheld.log"),
        };

        WindowHost host;
        try { host = new WindowHost(windowOptions); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Handheld: the log file {windowOptions.LogFile} cannot be written: {DataFolderLock.Cause(e)}. Give another data folder with --data DIR.");
            return ExitDataUnusable;
        }
        using var hostScope = host;
        Log.Info($"Handheld starting; data folder {data}");
        if (!host.Open(out error))
        {
            Console.Error.WriteLine($"Handheld: {error}");
            return ExitNoWindow;
        }
        if (options.Seed is int seed) Engine.Random.InitState(seed);
        IWindowScript? script = null;
        try
        {
            Preferences.Use(PreferencesStore.Open(folderLock));
            if (scripted)
            {
                script = CreateScript(host, options);
                if (options.Frames == 0) host.QuitAfterFrames = script.FrameCap;
                script.PrepareSave();
                // A scripted run plays the same on any machine: one loading piece a frame, never as many as
                // the wall clock allows.
                Handheld.Content.Foundation.GameLoader.frameBudget = 0;
            }
            if (options.Demo) DemoScene.Build();
            else Handheld.Content.GameLaunch.StartWithLoadingScreen();
            script?.Attach();
            host.Run();
            script?.Stopped(host.QuitAfterFrames > 0 && host.FrameCount >= host.QuitAfterFrames
                ? "the frame limit came first" : "the window was closed");
        }
        catch (Exception e)
        {
            Log.Exception(e, "main loop");
            return ExitFailure;
        }
        if (script is { Succeeded: false })
        {
            Console.Error.WriteLine($"Handheld: the scripted {options.Script} did not get through: {script.FailureReason}");
            return ExitFailure;
        }
        return host.ScreenshotFailed ? ExitFailure : ExitOk;
    }

    // The scripted player drives the window through the host's scripted input; its pictures go where the options say.
    private static IWindowScript CreateScript(WindowHost host, AppOptions options)
    {
        string? final = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot);
        string? folder = options.ShotsFolder is null ? null : Path.GetFullPath(options.ShotsFolder);
        IWindowScript? script = null;
        script = WindowScripts.Create(options.Script!, host.Script, name =>
        {
            if (folder is not null) host.RequestScreenshot(Path.Combine(folder, ShotFileName(script!.ShotNames, name)));
            if (final is not null && name == script!.FinalShot) host.RequestScreenshot(final);
        }, host.RequestQuit) ?? throw new InvalidOperationException("unknown script " + options.Script);
        return script;
    }

    /// <summary>"03-draw.png": the stage's place in the script's run, then its name.</summary>
    public static string ShotFileName(IReadOnlyList<string> order, string name)
    {
        int index = -1;
        for (int i = 0; i < order.Count; i++) if (order[i] == name) { index = i; break; }
        return (index < 0 ? name : $"{index + 1:00}-{name}") + ".png";
    }
}
