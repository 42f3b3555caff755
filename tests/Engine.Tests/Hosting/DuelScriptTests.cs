using Handheld.App;
using Handheld.App.Scripting;
using Handheld.Content;
using Handheld.Engine.Hosting;
using Handheld.Engine.Storage;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>The window's scripted duel, played by the headless host over the game's own content and town.</summary>
public sealed class DuelScriptTests : EngineTest
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "handheld-script-" + Guid.NewGuid().ToString("N"));

    public DuelScriptTests()
    {
        Directory.CreateDirectory(dataFolder);
        DeviceLanguage.Current = () => SystemLanguage.English;
    }

    public override void Dispose()
    {
        DeviceLanguage.Current = DeviceLanguage.FromSystem;
        try { base.Dispose(); }
        finally
        {
            Preferences.OpenInMemory();
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    private sealed record Run(DuelScript script, List<(string name, int frame)> shots, int finishedAt, HeadlessHost host);

    private Run Play(int seed, int frames = 3000)
    {
        var host = new HeadlessHost();
        Random.InitState(seed);
        Preferences.Open(dataFolder);
        Engine.Assets.Resources.Clear();
        ContentCatalog.RegisterAll();
        Content.Town.TownContent.Register();
        GameLaunch.Run();
        var shots = new List<(string, int)>();
        int finishedAt = -1;
        var script = new DuelScript(host.Script, name => shots.Add((name, host.FrameCount)), () => finishedAt = host.FrameCount);
        script.Attach();
        for (int i = 0; i < frames && finishedAt < 0; i++) host.Step();
        return new Run(script, shots, finishedAt, host);
    }

    [Fact]
    public void The_script_plays_a_duel_from_home_to_the_mini_game_on_the_console()
    {
        var run = Play(seed: 1);
        using var host = run.host;
        Assert.True(run.script.Succeeded, run.script.FailureReason);
        Assert.Equal(DuelScript.ShotNames, run.shots.Select(s => s.name));
        var player = OVBehaviour.PLAYER;
        Assert.True(player.character.isPlaying);
        Assert.True(RivalCartridgeDeck.IsStarter(run.script.Target!));
        Assert.Same(run.script.Target, player.character.challengerTargeted);
        Assert.NotNull(OVBehaviour.GAME.miniGame);
    }
}
