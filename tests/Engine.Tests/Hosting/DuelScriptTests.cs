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

    private Run Play(int seed, int frames = 3000, Action? swapContent = null)
    {
        var host = new HeadlessHost();
        Random.InitState(seed);
        Preferences.Open(dataFolder);
        Engine.Assets.Resources.Clear();
        ContentCatalog.RegisterAll();
        swapContent?.Invoke();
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
        // The console keys reached the mini-game: the player scored while it played.
        Assert.True(player.score > 0, $"no point in {run.script.playSeconds} s of {OVBehaviour.GAME.miniGame!.mgName}");
    }

    [Fact]
    public void A_town_without_rivals_fails_the_script_with_its_reason_and_a_picture()
    {
        ExpectErrors(1);
        var run = Play(seed: 1, swapContent: () => Engine.Assets.Resources.RegisterTemplate("Maps/Map0", () => new SceneObject("Map0", typeof(Map))));
        using var host = run.host;
        Assert.True(run.script.HasFailed);
        Assert.Equal(DuelScript.Stage.Failed, run.script.Current);
        Assert.Contains("no rival", run.script.FailureReason);
        Assert.Equal(["home", DuelScript.FailedShot], run.shots.Select(s => s.name));
        Assert.True(run.finishedAt > 0);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.ToString().Contains("no rival"));

        // Finishing twice is impossible: the frame limit after a failure changes nothing.
        run.script.Stopped();
        Assert.Contains("no rival", run.script.FailureReason);
    }

    [Fact]
    public void Running_out_of_frames_fails_the_script_at_the_stage_it_reached()
    {
        ExpectErrors(1);
        var run = Play(seed: 1, frames: 30);
        using var host = run.host;
        Assert.Equal(DuelScript.Stage.Home, run.script.Current);
        run.script.Stopped();
        Assert.True(run.script.HasFailed);
        Assert.Contains("frame limit came first, at the Home stage", run.script.FailureReason);
        Assert.False(run.script.Succeeded);
    }

    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 45f, 45f)]
    public void The_turn_toward_the_rival_is_the_shortest_way_round(float from, float to, float turn)
    {
        Assert.Equal(turn, DuelScript.DeltaAngle(from, to), 3);
    }
}
