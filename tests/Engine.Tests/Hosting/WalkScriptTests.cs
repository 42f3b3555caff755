/*
 * Plays the scripted first-person walk in a headless host and checks that the rig's camera is the
 * one on top. Values are sampled in the shot callback, and each shot overwrites them, so the
 * asserts see the last one.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.App.Scripting;
using Handheld.Engine.Hosting;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Orvane;

namespace Handheld.Engine.Tests.Hosting;

/// <summary>The window's first-person stroll, played by the headless host over the game's own content.</summary>
public sealed class WalkScriptTests : WindowScriptTest
{
    [Fact]
    public void The_script_sets_the_rig_down_walks_it_diagonally_and_turns_its_view()
    {
        using var host = new HeadlessHost();
        Launch(seed: 1);
        var shots = new List<string>();
        bool finished = false;
        float fov = 0f;
        bool rigOnTop = false;
        var script = new WalkScript(host.Script, name =>
        {
            shots.Add(name);
            var rig = OVBehaviour.GAME.map!.GetComponentInChildren<ArcadeDistrictWalk>()!;
            var cam = rig.view!.GetComponent<Camera>()!;
            fov = cam.fieldOfView;
            // The camera with the greater depth is drawn later and so covers the other; the rig
            // must also be standing on the ground.
            rigOnTop = cam.depth > OVBehaviour.CAM.ovCamera!.depth && rig.controller!.isGrounded;
        }, () => finished = true);
        script.Attach();
        for (int i = 0; i < 4000 && !finished; i++) host.Step();
        Assert.True(script.Succeeded, script.FailureReason);
        Assert.Equal(WalkScript.ShotNames, shots);
        Assert.True(rigOnTop, "the rig's view is not the one drawn, or the rig is not on the ground");
        // The cast avoids integer division, which would give 0 on a portrait screen. The angles
        // are compared to one decimal.
        Assert.Equal(ArcadeDistrictFraming.FieldOfView(Screen.width / (float)Screen.height), fov, 1);
    }
}
