using Handheld.Engine;
using Handheld.Engine.Storage;
using Handheld.Content.Foundation;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>The real town, headless, on a manual clock of 60 frames a second, entered and exploring.</summary>
public static class TownHarness
{
    /// <summary>"--frames N" of <paramref name="args"/>, else <paramref name="fallback"/>.</summary>
    public static int Frames(string[] args, int fallback = 600)
    {
        int at = Array.IndexOf(args, "--frames");
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1]) : fallback;
    }

    /// <summary>Launches the game, lets it reach the home screen and enters the town; <paramref name="frame"/> runs one frame.</summary>
    public static GameSceneObjects Start(out Action frame)
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;
        Preferences.OpenInMemory();
        var scene = Handheld.Content.GameLaunch.Start();
        frame = () => { clock += 1 / 60.0; Runtime.RunFrame(1 / 60f); };
        for (int i = 0; i < 10; i++) frame();
        scene.game.state = Game.States.Playing;
        return scene;
    }
}
