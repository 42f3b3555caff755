/*
 * Checks how a behaviour waits for the on-screen keyboard and passes the text to its action only
 * after a confirmation. Each test opens the keyboard on the shared probe, feeds input through
 * InputFeed and steps a few frames, since the wait notices the outcome as frames pass.
 */
using Handheld.Engine.Input;

namespace Orvane.Tests.Foundation;

public sealed class KeyboardWaitTests : GameTest
{
    private sealed class Probe : OVBehaviour { }

    private readonly List<string> entered = new();
    private readonly Probe probe;

    // Built after the base has reset the runtime (a field initializer would run before it).
    public KeyboardWaitTests() => probe = new SceneObject("probe", typeof(Probe)).GetComponent<Probe>()!;

    private void TapKey(Key key)
    {
        // Down for one frame and up for the next, so that the press and the release are both seen.
        InputFeed.SetKey(key, true);
        Step();
        InputFeed.SetKey(key, false);
        Step();
    }

    private void TypeText(string s)
    {
        foreach (char c in s) InputFeed.AddChar(c);
        Step();
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Escape, false)]
    public void The_action_gets_the_text_only_when_the_player_confirms(Key key, bool confirmed)
    {
        probe.OpenKeyboard(entered.Add, "Bo", characterLimit: 5, textPlaceholder: "Name");
        Assert.NotNull(probe._keyboard);
        Assert.Equal(5, probe._keyboard!.characterLimit);
        // "Bo" plus "bby" fills the limit of 5, so XYZ is dropped and the result is "Bobby".
        TypeText("bbyXYZ");
        TapKey(key);
        Step(3);
        Assert.Equal(confirmed ? ["Bobby"] : [], entered);
    }

    [Fact]
    public void Losing_focus_calls_nothing()
    {
        probe.OpenKeyboard(entered.Add, "x");
        Step();
        InputFeed.ReleaseAll();
        Step(3);
        Assert.Equal(TouchScreenKeyboard.Status.LostFocus, probe._keyboard!.status);
        Assert.Empty(entered);
    }

    [Fact]
    public void Deactivating_the_behaviour_drops_the_wait_even_if_the_player_confirms_later()
    {
        probe.OpenKeyboard(entered.Add, "hi");
        Step();
        // Ends the wait for good; activating again does not resume it. The keyboard still reaches
        // Done below, so the empty list is due to the dropped wait.
        probe.sceneObject.SetActive(false);
        Step();
        probe.sceneObject.SetActive(true);
        TapKey(Key.Enter);
        Step(3);
        Assert.Equal(TouchScreenKeyboard.Status.Done, probe._keyboard!.status);
        Assert.Empty(entered);
    }

    [Fact]
    public void Opening_again_cancels_the_first_entry_and_only_the_second_answers()
    {
        var first = new List<string>();
        probe.OpenKeyboard(first.Add, "one");
        Step();
        // Replaces the wait that was started for first, so one Enter answers one action.
        probe.OpenKeyboard(entered.Add, "two");
        TapKey(Key.Enter);
        Step(3);
        Assert.Empty(first);
        Assert.Equal(["two"], entered);
    }
}
