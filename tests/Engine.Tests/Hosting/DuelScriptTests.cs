/*
 * Plays the scripted duel without a window and checks its success, its two ways of failing, its
 * turning angle, and the screen layout during a round. Play launches the content, attaches a
 * DuelScript and steps the host until the script finishes or the frames run out, then hands back a
 * Run with the host still open, so the caller can inspect the live game and must dispose it. Work
 * that needs a particular moment goes in through onShot, which runs while that picture is being
 * taken.
 */
using System.Numerics;
using Handheld.App;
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

/// <summary>The window's scripted duel, played by the headless host over the game's own content and town.</summary>
public sealed class DuelScriptTests : WindowScriptTest
{
    /// <summary>
    /// finishedAt is the host's frame count when the script reported its end, or -1 if the frame
    /// limit came first.
    /// </summary>
    private sealed record Run(DuelScript script, List<(string name, int frame)> shots, int finishedAt, HeadlessHost host);

    private Run Play(int seed, int frames = 3000, Action? swapContent = null, (int width, int height)? window = null, Action<string>? onShot = null)
    {
        var host = new HeadlessHost();
        // The positional pattern does not match null, so without a window size the host keeps its
        // own screen size. The size is set before Launch so that the content starts on the right
        // screen.
        if (window is var (w, h))
        {
            // The screen the window host gives the game: the portrait area of that window.
            var area = WindowLayout.GameArea(w, h);
            host.SetScreenSize(area.width, area.height);
        }
        Launch(seed, swapContent);
        var shots = new List<(string, int)>();
        int finishedAt = -1;
        var script = new DuelScript(host.Script, name =>
        {
            shots.Add((name, host.FrameCount));
            onShot?.Invoke(name);
        }, () => finishedAt = host.FrameCount);
        script.Attach();
        // A script that finishes early ends the loop at once, leaving the game in the state of its
        // last stage for the caller's checks.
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
        // The script picks its own target, so the test checks that it is a starter rival and that
        // the player's character is aimed at that same object.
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
        // The replacement map holds a bare Map component and no rivals, so the script gets past
        // its home picture and then has nobody to challenge.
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
        // The reason must still name the missing rival and not the frame limit, which Stopped
        // would report for a script that was still running.
        Assert.Contains("no rival", run.script.FailureReason);
    }

    [Fact]
    public void Running_out_of_frames_fails_the_script_at_the_stage_it_reached()
    {
        ExpectErrors(1);
        // Thirty frames are too few to leave the Home stage. Play returns without telling the
        // script, so the test calls Stopped itself to report the limit.
        var run = Play(seed: 1, frames: 30);
        using var host = run.host;
        Assert.Equal(DuelScript.Stage.Home, run.script.Current);
        run.script.Stopped();
        Assert.True(run.script.HasFailed);
        Assert.Contains("frame limit came first, at the Home stage", run.script.FailureReason);
        Assert.False(run.script.Succeeded);
    }

    /// <summary>
    /// The result is the raw difference brought within half a turn by whole turns: 350 to 10 is
    /// -340, plus 360 gives 20; -170 to 170 is 340, less 360 gives -20. From 720 to 45 takes two
    /// turns off. Exactly half a turn stays +180.
    /// </summary>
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

    /// <summary>
    /// Gives the upright box around the transform's four corners in screen pixels. A tilted control
    /// gets a box larger than itself, so overlap checks built on it lean toward reporting a hit.
    /// </summary>
    internal static Rect ScreenRect(RectTransform rt)
    {
        var canvas = rt.GetComponentInParent<Canvas>()!.rootCanvas;
        // An overlay canvas is already laid out in screen space and takes a null camera; other
        // modes need the canvas's camera to project the corners.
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
    /// The comparisons are strict, so boxes that merely share an edge do not overlap: one ending at
    /// x = 10 and one starting there are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    // Where the spell buttons sit while a duel round is played, measured on the screen the game draws, at the
    // window shapes a player may give the game; a wide one shows the portrait design in its middle.
    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 1560)]
    [InlineData(1170, 540)]
    public void During_a_round_the_spell_buttons_cover_no_console_control(int windowWidth, int windowHeight)
    {
        // Overlaps are gathered and asserted after the run, so one failure message lists them all.
        var failures = new List<string>();
        bool measured = false;
        var run = Play(seed: 1, window: (windowWidth, windowHeight), onShot: name =>
        {
            // The last picture is taken while the round is still being played, which the SpellBar
            // check below confirms.
            if (name != DuelScript.FinalShot) return;
            measured = true;
            Assert.True(SpellBar.InDuelRound);
            var controls = OVBehaviour.PLAYER.character.sceneObject.GetComponent<ConsoleRigLayout>()!.Controls!;
            var caps = new List<(string, Rect)>();
            // Controls that are missing or inactive are left out, since a hidden button cannot be
            // covered.
            foreach (var (n, b) in new[] { ("pad", controls.joystick), ("A", controls.one), ("B", controls.two), ("Start", controls.start), ("Select", controls.select) })
                if (b && b!.sceneObject.activeInHierarchy) caps.Add((n, ScreenRect((RectTransform)b.transform)));
            // Guards against an empty list of controls, with which the overlap loop would pass
            // without comparing anything.
            Assert.Contains(caps, c => c.Item1 == "A");
            foreach (var d in SceneObject.FindObjectsOfType<ConsoleGameScreen>())
                caps.Add(("screen", ScreenRect((RectTransform)d.transform)));
            // Following the console every frame costs no allocation.
            var bar = SceneObject.FindObjectsOfType<SpellBar>().Single();
            // One call before measuring lets first-time work happen outside the allocation count.
            bar.LateUpdate();
            Assert.Equal(0, FewestAllocatedBytes(() => { for (int i = 0; i < 50; i++) bar.LateUpdate(); }));
            var spells = SceneObject.FindObjectsOfType<BSpell>();
            Assert.Equal(3, spells.Length);
            foreach (var spell in spells)
            {
                // The button and its count badge.
                foreach (var part in spell.sceneObject.GetComponentsInChildren<RectTransform>())
                {
                    // Children named Icon and Text are skipped; the remaining rectangles are the
                    // ones that must stay on screen and clear of the console.
                    if (part.sceneObject.name == "Icon" || part.sceneObject.name == "Text") continue;
                    var r = ScreenRect(part);
                    Assert.True(r.xMin >= 0 && r.xMax <= Screen.width && r.yMin >= 0 && r.yMax <= Screen.height, $"spell {spell.spellId} off the screen: {r}");
                    foreach (var (n, c) in caps)
                        if (Overlap(r, c)) failures.Add($"spell {spell.spellId} {part.sceneObject.name} {r} covers {n} {c}");
                }
            }
        });
        using var host = run.host;

        Assert.True(run.script.Succeeded, run.script.FailureReason);
        // Without this, a run that did not reach the last picture would leave the failure list
        // empty and look like a pass.
        Assert.True(measured);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
