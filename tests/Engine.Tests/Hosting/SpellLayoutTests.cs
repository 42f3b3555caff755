/*
 * Plays a scripted duel on the launched game and checks that the spell buttons stay on the screen
 * and clear of the console's controls and game screen. The script calls back at each shot, and the
 * measuring happens inside that callback at the final one, while the round is still on. Rectangles
 * are compared in screen pixels, since the parts may sit on different canvases. Overlaps are
 * gathered in a list and reported together after the run.
 */
using System.Numerics;
using Handheld.App.Scripting;
using Handheld.Content;
using Handheld.Content.Avatar;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Storage;
using Handheld.Engine.UI;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Engine.Tests.Hosting;

// Where the spell buttons sit while a duel round is played, measured on the screen the game draws.
public sealed class SpellLayoutTests : EngineTest
{
    /// <summary>
    /// The random part of the name gives each test instance a folder of its own.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "handheld-spells-" + Guid.NewGuid().ToString("N"));

    public SpellLayoutTests()
    {
        Directory.CreateDirectory(dataFolder);
        DeviceLanguage.Current = () => SystemLanguage.English;
    }

    public override void Dispose()
    {
        DeviceLanguage.Current = DeviceLanguage.FromSystem;
        // The finally block restores the preferences and removes the folder even if the base class
        // throws. The store moves to memory before its folder goes.
        try { base.Dispose(); }
        finally
        {
            Preferences.OpenInMemory();
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (DirectoryNotFoundException) { }
        }
    }

    /// <summary>
    /// Projects the four world corners to the screen and takes their extremes, so a rotated or
    /// mirrored element still gives an upright box that encloses it.
    /// </summary>
    internal static Rect ScreenRect(RectTransform rt)
    {
        var canvas = rt.GetComponentInParent<Canvas>()!.rootCanvas;
        // An overlay canvas is already laid out in screen space, so it is projected without a
        // camera.
        IUiCamera? cam = canvas.renderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.worldCamera;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var p = RectTransformUtility.WorldToScreenPoint(cam, c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one ending at x
    /// = 100 and one starting there are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // The window shapes a player may give the game; a wide one shows the portrait design in its middle.
    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 1560)]
    [InlineData(1170, 540)]
    public void During_a_round_the_spell_buttons_cover_no_console_control(int windowWidth, int windowHeight)
    {
        using var host = new HeadlessHost();
        var area = WindowLayout.GameArea(windowWidth, windowHeight);
        // The host gets only the game's part of the window: 1170 x 540 leaves an area 249 wide and
        // 540 high.
        host.SetScreenSize(area.width, area.height);
        // The seed, the empty save folder and the content must be in place before the launch, so
        // that each run plays the same duel.
        Random.InitState(1);
        Preferences.Open(dataFolder);
        Engine.Assets.Resources.Clear();
        ContentCatalog.RegisterAll();
        GameLaunch.Run();
        var failures = new List<string>();
        bool measured = false, done = false;
        var script = new DuelScript(host.Script, name =>
        {
            if (name != DuelScript.FinalShot) return;
            measured = true;
            Assert.True(SpellBar.InDuelRound);
            var controls = OVBehaviour.PLAYER.character.sceneObject.GetComponent<ConsoleRigLayout>()!.Controls!;
            var caps = new List<(string, Rect)>();
            foreach (var (n, b) in new[] { ("pad", controls.joystick), ("A", controls.one), ("B", controls.two), ("Start", controls.start), ("Select", controls.select) })
                if (b && b!.sceneObject.activeInHierarchy) caps.Add((n, ScreenRect((RectTransform)b.transform)));
            // Controls that are missing or inactive were skipped above; this makes sure the list
            // was not left without the A button.
            Assert.Contains(caps, c => c.Item1 == "A");
            foreach (var d in SceneObject.FindObjectsOfType<ConsoleGameScreen>())
                caps.Add(("screen", ScreenRect((RectTransform)d.transform)));
            var spells = SceneObject.FindObjectsOfType<BSpell>();
            Assert.Equal(3, spells.Length);
            foreach (var spell in spells)
            {
                // The button and its count badge.
                foreach (var part in spell.sceneObject.GetComponentsInChildren<RectTransform>())
                {
                    // These children are left out by name; the remaining rectangles, the button's
                    // own included, are measured.
                    if (part.sceneObject.name == "Icon" || part.sceneObject.name == "Text") continue;
                    var r = ScreenRect(part);
                    Assert.True(r.xMin >= 0 && r.xMax <= Screen.width && r.yMin >= 0 && r.yMax <= Screen.height, $"spell {spell.spellId} off the screen: {r}");
                    foreach (var (n, c) in caps)
                        if (Overlap(r, c)) failures.Add($"spell {spell.spellId} {part.sceneObject.name} {r} covers {n} {c}");
                }
            }
        }, () => done = true);
        script.Attach();
        // The frame limit turns a stuck script into a failed test instead of an endless one.
        for (int i = 0; i < 3000 && !done; i++) host.Step();

        Assert.True(script.Succeeded, script.FailureReason);
        // Guards against a script that succeeds without ever reaching the final shot, which would
        // leave nothing checked.
        Assert.True(measured);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
