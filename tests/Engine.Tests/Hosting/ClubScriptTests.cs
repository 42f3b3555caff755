/*
 * Runs the scripted club visit without a window and checks its pictures, the room's phase at each
 * picture, and that the player can be controlled again afterwards. The script is prepared and
 * attached after Launch, then the host is stepped until the finish callback fires or 6000 frames
 * pass.
 */
using Handheld.App.Scripting;
using Handheld.Engine.Hosting;
using Orvane;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>The window's scripted club visit, played by the headless host over the game's own content.</summary>
public sealed class ClubScriptTests : WindowScriptTest
{
    [Fact]
    public void The_script_enters_the_club_plays_a_round_and_leaves_with_the_player_restored()
    {
        using var host = new HeadlessHost();
        Launch(seed: 1);
        var shots = new List<string>();
        var phases = new List<SalonRoom.Phase>();
        bool finished = false;
        var script = new ClubScript(host.Script, name =>
        {
            // Name and phase are recorded in the same callback, so the two lists line up by index;
            // Idle stands in when no room is active, as at the first picture.
            shots.Add(name);
            phases.Add(SalonRoom.Active is { } room ? room.CurrentPhase : SalonRoom.Phase.Idle);
        }, () => finished = true);
        ((IWindowScript)script).PrepareSave();
        script.Attach();
        for (int i = 0; i < 6000 && !finished; i++) host.Step();
        Assert.True(script.Succeeded, script.FailureReason);
        Assert.Equal(ClubScript.ShotNames, shots);
        Assert.Equal(
            [SalonRoom.Phase.Idle, SalonRoom.Phase.Choosing, SalonRoom.Phase.Inserting, SalonRoom.Phase.Seating, SalonRoom.Phase.Playing, SalonRoom.Phase.Reaction],
            phases);
        Assert.Null(SalonRoom.Active);
        Assert.True(OVBehaviour.PLAYER.IsControllable);
    }
}
