/*
 * Runs the scripted courts walk without a window and checks its pictures, the candy a goal pays
 * and saves, the confetti, and the basket. The picture callback samples the game at named moments,
 * because those states have passed by the time the run ends. Meanwhile the stepping loop keeps a
 * position trace that is shown if the script fails.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.App.Scripting;
using Handheld.Engine.Hosting;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>The window's scripted courts walk, played by the headless host over the game's own content.</summary>
public sealed class CourtsScriptTests : WindowScriptTest
{
    [Fact]
    public void The_script_plays_the_radio_scores_a_goal_that_pays_and_saves_candy_and_drops_a_basket()
    {
        using var host = new HeadlessHost();
        Launch(seed: 1);
        var shots = new List<string>();
        bool finished = false;
        // The -1 starting values cannot satisfy the later sum by accident: if neither picture
        // came, -1 + 5 would not equal -1.
        int candyBefore = -1, candyAtGoal = -1, confetti = 0, baskets = 0;
        var trace = new System.Text.StringBuilder();
        var script = new CourtsScript(host.Script, name =>
        {
            shots.Add(name);
            if (name == "skipped") candyBefore = OVBehaviour.DATAMANAGER.GetCandy();
            if (name == CourtsScript.FinalShot)
            {
                // A basket counts when the ball is no longer armed for a shot and its body is
                // still above height 1, so a ball already back on the ground does not pass.
                var basketball = OVBehaviour.GAME.map!.GetComponentInChildren<NeighborhoodBasketball>()!;
                if (!basketball.shotArmed && basketball.body!.position.Y > 1f) baskets++;
            }
            if (name != "goal") return;
            // Candy and confetti are read at the goal picture itself, while the burst is still in
            // the air.
            candyAtGoal = OVBehaviour.DATAMANAGER.GetCandy();
            var ball = OVBehaviour.GAME.map!.GetComponentInChildren<NeighborhoodFootball>()!;
            confetti = ball.feedback!.goalConfetti!.particleCount;
        }, () => finished = true);
        script.Attach();
        for (int i = 0; i < 12000 && !finished; i++)
        {
            host.Step();
            // One sample per 60 frames keeps the trace short enough to read in a failure message.
            if (i % 60 == 0 && script.Current == CourtsScript.Stage.Football)
            {
                var ball = OVBehaviour.GAME.map!.GetComponentInChildren<NeighborhoodFootball>()!;
                trace.AppendLine($"{i}: avatar {OVBehaviour.PLAYER.character.transform.position} ball {ball.transform.position} kicked {ball.kicked}");
            }
            if (i % 60 == 0 && script.Current is CourtsScript.Stage.ToCourt or CourtsScript.Stage.IntoBall)
                trace.AppendLine($"{i}: {script.Current} avatar {OVBehaviour.PLAYER.character.transform.position} facing {OVBehaviour.PLAYER.character.transform.forward} basketball {OVBehaviour.GAME.map!.GetComponentInChildren<NeighborhoodBasketball>()!.transform.position}");
        }
        Assert.True(script.Succeeded, script.FailureReason + "\n" + trace);
        Assert.Equal(CourtsScript.ShotNames, shots);
        // The goal pays 5 candy over the amount held at the "skipped" picture; with 20 before, 25
        // is expected.
        Assert.Equal(candyBefore + 5, candyAtGoal);
        Assert.True(confetti > 0, "no confetti in the goal picture");
        // The last picture: the basketball just through the ring, high above the court.
        Assert.Equal(1, baskets);
        // Stored: a fresh read of the save data finds it.
        Assert.Equal(candyAtGoal, ADataManager.GetInt(DataManager.CANDY, -1));
    }
}
