/*
 * Tests the audio credits panel that opens after a single tap on the version line, while a double
 * tap leads to the developer window. The timing cases run in the started game with its real
 * settings window; the binding and panel cases use the small canvas from Fixture. TapAndWatch
 * supplies taps and measures the delay, and Panel and Open look for the result under a window. The
 * last two tests tie the credits text to its layout and to the music tables.
 */
using Handheld.Content.Sounds;
using Handheld.Content.Town;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class AudioCreditsTests : PublisherTest
{
    /// <summary>
    /// The step used while watching, and so the resolution of the measured delay.
    /// </summary>
    private const float Tick = 0.005f;

    /// <summary>
    /// Returns the panel even when it is hidden, or null if none has been built under this parent.
    /// </summary>
    private static SceneObject? Panel(Transform parent)
    {
        var found = parent.Find(NeighborhoodAudioCredits.PanelName);
        return found is null ? null : found.sceneObject;
    }

    /// <summary>
    /// A panel not yet built and one that is hidden both count as closed.
    /// </summary>
    private static bool Open(Transform parent) => Panel(parent) is { activeSelf: true };

    /// <summary>Taps with the given gaps, then steps on: how long after the last tap the panel opened, or null.</summary>
    private float? TapAndWatch(Button button, Transform window, float[] gaps)
    {
        button.onClick.Invoke();
        foreach (float gap in gaps)
        {
            PassClock(gap);
            button.onClick.Invoke();
        }
        // Watches for one second at most. The result is t + Tick because the panel is looked for
        // after the frame has run.
        for (float t = 0f; t < 1f; t += Tick)
        {
            Step(1, Tick);
            if (Open(window)) return t + Tick;
        }
        return null;
    }

    // Gaps between taps on the platform window's version line, and when the credits open after the last tap.
    [Theory]
    [InlineData(new[] { 0.29f }, false, true)]                 // a double tap: the developer window, no credits
    [InlineData(new[] { 0.31f }, true, false)]                 // two single taps: one open, timed from the second
    [InlineData(new[] { 0.1f, 0.1f }, true, true)]             // the second cancels, the third starts again
    [InlineData(new[] { 0.2f, 0.2f, 0.2f }, false, true)]      // the fourth cancels the third's open
    [InlineData(new float[0], true, false)]
    public void Taps_on_the_version_line_open_the_credits_once_or_give_way_to_the_developer_window(float[] gaps, bool opens, bool developer)
    {
        // These settings come before StartGame so that the game starts with them.
        OVManager.testBuildOverride = true;
        Handheld.Engine.Services.Services.UseFakes();
        Handheld.Engine.Assets.Resources.Load<OVConfig>(OVConfig.AssetPath)!.overrideSettingsWindow = false;
        StartGame();
        Step(2);
        var w = Hub.settingManager.settingsWindow!;
        Hub.settingManager.Show();
        Time.Freeze(this);                                     // real time runs while the game is paused
        float? after = TapAndWatch(w.bVersion!, w.transform, gaps);
        Time.Unfreeze(this);
        // The lower bound allows half a tick for float error; the upper one adds the tick by which
        // a stepped measurement can overshoot, in all 0.0075 s.
        if (opens) Assert.InRange(after!.Value, NeighborhoodAudioCredits.OpenDelaySeconds - Tick / 2f, NeighborhoodAudioCredits.OpenDelaySeconds + Tick * 1.5f);
        else Assert.Null(after);
        Assert.Equal(developer, w.debugWindow!.sceneObject.activeSelf);
        // Hidden panels are included, so repeated taps may not leave a spare one behind.
        Assert.True(w.GetComponentsInChildren<Transform>(true).Count(t => t.sceneObject.name == NeighborhoodAudioCredits.PanelName) <= 1);
    }

    /// <summary>
    /// The button is a child of the window, as a test that destroys the window must bear in mind.
    /// </summary>
    private (Button button, RectTransform window) Fixture()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var window = new SceneObject("Window", canvas.transform, typeof(RectTransform));
        var version = new SceneObject("Version", window.transform, typeof(RectTransform), typeof(Image), typeof(Button));
        return (version.GetComponent<Button>()!, (RectTransform)window.transform);
    }

    /// <summary>
    /// Bind returns the component already on the button and only changes its target, so the tap
    /// opens the panel in the second window and leaves the first alone.
    /// </summary>
    [Fact]
    public void Binding_again_adds_no_second_listener_and_aims_at_the_new_window()
    {
        var (button, first) = Fixture();
        var second = (RectTransform)new SceneObject("Other window", first.parent, typeof(RectTransform)).transform;
        var credits = NeighborhoodAudioCredits.Bind(button, first);
        Assert.Same(credits, NeighborhoodAudioCredits.Bind(button, second));
        Assert.Single(button.GetComponents<NeighborhoodAudioCredits>());
        // With two listeners one tap would count as a double tap and open nothing.
        Assert.NotNull(TapAndWatch(button, second, []));
        Assert.False(Open(first));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("window destroyed")]
    public void A_waiting_open_dies_with_its_opener_or_its_window(string what)
    {
        var (button, window) = Fixture();
        var credits = NeighborhoodAudioCredits.Bind(button, window);
        button.onClick.Invoke();
        Assert.NotNull(credits.pending);
        if (what == "disabled")
        {
            // Disabling drops the wait at once, and enabling again must not revive it.
            credits.enabled = false;
            Assert.Null(credits.pending);
            credits.enabled = true;
        }
        else
        {
            var parent = window.parent!;
            // Destroying the window would take its child button along, so the opener is first
            // moved to the canvas. Looking under that parent then shows that the panel was not
            // built there instead.
            credits.transform.SetParent(parent, false);       // the opener outlives the window
            EngineObject.DestroyImmediate(window.sceneObject);
            StepSeconds(0.5f);
            Assert.Null(Panel(parent));
            return;
        }
        StepSeconds(0.5f);
        Assert.Null(Panel(window));
    }

    [Fact]
    public void The_panel_is_built_once_then_shown_and_hidden()
    {
        var (_, window) = Fixture();
        var panel = NeighborhoodAudioCredits.Show(window);
        // Anchors from zero to one stretch the panel over its whole window.
        Assert.Equal((Vector2.Zero, Vector2.One), (((RectTransform)panel.transform).anchorMin, ((RectTransform)panel.transform).anchorMax));
        var text = panel.transform.Find(NeighborhoodAudioCredits.TextName)!.GetComponent<Text>()!;
        Assert.Equal((24, 14, 28, false), (text.fontSize, text.resizeTextMinSize, text.resizeTextMaxSize, text.raycastTarget));
        var close = panel.transform.Find(NeighborhoodAudioCredits.CloseName)!.GetComponent<Button>()!;
        Assert.Equal("×", close.transform.Find(NeighborhoodAudioCredits.CloseSymbolName)!.GetComponent<Text>()!.text);
        // Closing only hides the panel, which is why the next Show returns the same object and the
        // credits text exists once.
        close.onClick.Invoke();
        Assert.False(panel.activeSelf);
        Assert.Same(panel, NeighborhoodAudioCredits.Show(window));
        Assert.True(panel.activeSelf);
        Assert.Single(window.GetComponentsInChildren<Text>(true), t => t.text == NeighborhoodAudioCredits.Credits);
    }

    [Fact]
    public void The_credits_keep_their_fourteen_line_shape()
    {
        var lines = NeighborhoodAudioCredits.Credits.Split('\n');
        Assert.Equal(14, lines.Length);
        int[] blank = [2, 5, 8, 11];
        // Checks both directions: the listed lines are empty and the others are not. This leaves
        // five blocks of two lines.
        for (int i = 0; i < lines.Length; i++) Assert.Equal(blank.Contains(i), lines[i].Length == 0);
        Assert.Equal("Excerpts / extraits : mono, volume, loop / boucle.", lines[9]);
        foreach (var names in lines[12..]) Assert.Equal(3, names.Split(" · ").Length);
    }

    [Fact]
    public void The_credits_name_exactly_the_music_the_game_plays()
    {
        var lines = NeighborhoodAudioCredits.Credits.Split('\n');
        // Titles are shown with spaces while clip names have none, so the spaces are removed
        // before comparing.
        static string[] Titles(string line) => line.Split(" · ").Select(t => t.Replace(" ", "")).ToArray();
        // Sorting both sides ignores the order of the titles, but a missing, extra or repeated one
        // still fails.
        Assert.Equal(MusicLoops.Builders.Keys.Order(), Titles(lines[0]).Order());
        // The town's radios: every music emitter of the ambience, each a clip of the town's sounds.
        var radios = Cobaltyard.ArcadeDistrict.NeighborhoodAmbience.Table.Where(e => e.music).Select(e => e.clip).Distinct();
        // Several emitters may share a clip, so the clips are made distinct before being matched
        // with the second line.
        Assert.Equal(radios.Order(), Titles(lines[1]).Order());
        Assert.All(Titles(lines[1]), name => Assert.Contains(name, TownSounds.Names));
    }
}
