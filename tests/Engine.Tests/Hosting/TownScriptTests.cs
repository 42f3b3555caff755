/*
 * Plays the scripted town walk in a headless host and checks the game's state at the moments its
 * pictures are taken. The script calls back with each shot's name, and the state is sampled there
 * because the avatar has moved on by the end.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.App.Scripting;
using Handheld.Content;
using Handheld.Engine.Hosting;
using Handheld.Engine.Storage;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>The window's scripted town walk, played by the headless host over the game's own content.</summary>
public sealed class TownScriptTests : WindowScriptTest
{
    [Fact]
    public void The_script_sits_gets_a_soda_and_opens_and_closes_the_minimap()
    {
        using var host = new HeadlessHost();
        Launch(seed: 1);
        var shots = new List<string>();
        bool finished = false;
        bool sat = false, soda = false;
        var script = new TownScript(host.Script, name =>
        {
            shots.Add(name);
            var command = OVBehaviour.GAME.map!.GetComponentInChildren<NeighborhoodInteractionCommand>()!;
            // Single throws unless the targets hold exactly one bench.
            if (name == "sit") sat = command.targets.OfType<NeighborhoodBenchInteraction>().Single().IsSeated;
            if (name == "soda") soda = CameraPitchAssist.AppliedTilt > 10f;
        }, () => finished = true);
        script.Attach();
        for (int i = 0; i < 4000 && !finished; i++) host.Step();
        Assert.True(script.Succeeded, script.FailureReason);
        // Compares names and order, so a skipped, repeated or swapped shot fails.
        Assert.Equal(TownScript.ShotNames, shots);
        Assert.True(sat, "the sit picture shows the avatar standing");
        Assert.True(soda, "the soda picture has the camera level");
        // Checked after the script has finished, when the minimap must be closed again.
        Assert.False(OVBehaviour.GAME.menuGame!.menuMinimap!.sceneObject.activeSelf);
    }
}
