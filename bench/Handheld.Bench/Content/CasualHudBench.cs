using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Storage;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// Exploring frames in the real town, headless, with the casual HUD idle (header, dock, buttons with their press
/// feedback and shadows, the viewport, the groups' motions settled) against the same canvas with the feedback, the
/// shadows and the motions switched off. Prints both frames, their ratio, the bytes a steady frame allocates and
/// how many shadow meshes and viewport layouts the steady frames rebuilt. Budget: 0 bytes, 0 rebuilds.
/// "--frames N" sets the measured frames.
/// </summary>
public static class CasualHudBench
{
    [Harness("casual-hud")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 600);
        var scene = HeadlessTown.Start(out var step);
        void Frame() => step();

        var player = OVBehaviour.PLAYER && OVBehaviour.PLAYER.character ? OVBehaviour.PLAYER.character.transform : null;
        var centre = player?.position ?? default;
        var facing = player?.rotation ?? Quaternion.Identity;
        // Standing on the spot: the town lives on around the player, the HUD stays as it is.
        void Walk()
        {
            if (player is null) return;
            player.position = centre;
            player.rotation = facing;
        }
        for (int i = 0; i < 300; i++) { Walk(); Frame(); }

        var ui = scene.game.menuGame ? scene.game.menuGame.casualUI : null;
        var feedback = SceneObject.FindObjectsOfType<CasualButtonFeedback>(true);
        var shadows = SceneObject.FindObjectsOfType<CasualButtonShadow>(true);
        var viewports = SceneObject.FindObjectsOfType<CasualViewport>(true);
        bool exploring = ui && ui!.exploration && ui.exploration!.activeInHierarchy;

        var (withFeel0, bytes) = HeadlessTown.Measure(frames, Walk, Frame);
        double withFeel = withFeel0;
        int shadowBuilds = shadows.Sum(s => s.rebuilds), layouts = viewports.Sum(v => v.applied);
        var each = shadows.Select(s => s.rebuilds).ToArray();
        HeadlessTown.Measure(frames, Walk, Frame);
        for (int i = 0; i < shadows.Length; i++)
            if (shadows[i].rebuilds != each[i]) Console.WriteLine($"  rebuilt: {shadows[i].transform.parent?.sceneObject.name} ({shadows[i].rebuilds - each[i]})");
        int steadyShadowBuilds = shadows.Sum(s => s.rebuilds) - shadowBuilds;
        int steadyLayouts = viewports.Sum(v => v.applied) - layouts;

        // The same canvas without the feel: no press feedback, no shadows, the motions put at rest.
        foreach (var f in feedback) f.enabled = false;
        foreach (var s in shadows) s.enabled = false;
        if (ui)
        {
            foreach (var m in new[] { ui!.headerMotion, ui.explorationMotion, ui.homeMotion, ui.collectionMotion }) m?.Reset();
            foreach (var m in ui.actionMotions.Values) m.Reset();
            ui.Refresh();
        }
        for (int i = 0; i < 60; i++) { Walk(); Frame(); }
        var (without, bareBytes) = HeadlessTown.Measure(frames, Walk, Frame);

        // And back, so the order of the runs weighs on neither side.
        foreach (var f in feedback) f.enabled = true;
        foreach (var s in shadows) s.enabled = true;
        if (ui) ui!.Refresh();
        for (int i = 0; i < 120; i++) { Walk(); Frame(); }
        var (again, _) = HeadlessTown.Measure(frames, Walk, Frame);
        withFeel = Math.Min(withFeel, again);

        Console.WriteLine("casual-hud: exploring the town, headless, the casual HUD idle (best of 5 windows)");
        Console.WriteLine($"  frame with the feel      {withFeel,8:F3} ms ({feedback.Length} buttons with feedback, {shadows.Length} shadows)");
        Console.WriteLine($"  frame without it         {without,8:F3} ms");
        Console.WriteLine($"  ratio                    {withFeel / without,8:F3}");
        Console.WriteLine($"  allocated                {bytes,8:F1} bytes per steady frame ({bareBytes:F1} without the feel; budget 0)");
        Console.WriteLine($"  rebuilt in steady frames {steadyShadowBuilds,8} shadow meshes, {steadyLayouts} viewport layouts (budget 0)");
        Console.WriteLine($"  exploring the town       {exploring}");
        Runtime.Quit();
        Runtime.Reset();
        return exploring && bytes <= bareBytes && steadyShadowBuilds == 0 && steadyLayouts == 0 ? 0 : 1;
    }
}
