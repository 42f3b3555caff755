/*
 * Checks the on-screen keyboard: how it edits its text, what it hides from the game, and how it
 * ends. Characters and keys are fed through InputFeed and take effect in the next Step, while the
 * tests read the text and status from the object that Open returned. While a keyboard is open it
 * takes the typed input, and once it closes the same input reaches the game again.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Tests.ServiceStandIns;
using GameInput = Handheld.Engine.Input.Input;
using Status = Handheld.Engine.Input.TouchScreenKeyboard.Status;

namespace Handheld.Engine.Tests.InputTests;

public sealed class KeyboardTests : ServiceTest
{
    /// <summary>
    /// The screen size passed to ButtonRect, which has to match the size the view is laid out with
    /// for a click to hit its button.
    /// </summary>
    private const float W = 540, H = 1170;

    /// <summary>
    /// Feeds all the characters before a single Step, so they arrive together in one frame.
    /// </summary>
    private void TypeText(string s)
    {
        foreach (char c in s) InputFeed.AddChar(c);
        Step();
    }

    /// <summary>
    /// Takes two frames and leaves the key up, so the next tap of the same key gives a new press.
    /// </summary>
    private void TapKey(Key key)
    {
        InputFeed.SetKey(key, true);
        Step();
        InputFeed.SetKey(key, false);
        Step();
    }

    [Fact]
    public void Typed_characters_fill_the_text_backspace_deletes_and_the_game_sees_none_of_it()
    {
        var k = TouchScreenKeyboard.Open("ab")!;
        Step();
        InputFeed.AddChar('c');
        InputFeed.AddChar('\t');    // a control character is no text
        InputFeed.AddChar('d');
        // X normally drives console button B, so the checks below cover both the raw key and the
        // button mapped from it.
        InputFeed.SetKey(Key.X, true);
        Step();
        Assert.Equal("abcd", k.text);
        Assert.Equal("", GameInput.inputString);
        Assert.False(GameInput.GetKey(Key.X));
        Assert.False(ConsoleKeys.IsDown(ConsoleButton.B));
        InputFeed.SetKey(Key.X, false);

        TapKey(Key.Backspace);
        Assert.Equal("abc", k.text);
        Assert.False(ConsoleKeys.WentDown(ConsoleButton.Select));
        Assert.True(k.active);
        Assert.True(TouchScreenKeyboard.visible);
    }

    [Fact]
    public void Without_a_keyboard_the_game_reads_typed_characters_for_one_frame()
    {
        InputFeed.AddChar('h');
        InputFeed.AddChar('i');
        Step();
        Assert.Equal("hi", GameInput.inputString);
        Step();
        Assert.Equal("", GameInput.inputString);
    }

    /// <summary>
    /// The limit counts UTF-16 units. With a limit of 2, "a" leaves room for one unit, but the
    /// emoji needs two, so it is dropped whole. The layout filters by character: NumberPad turns
    /// "a1b2." into "12", DecimalPad also keeps the point and the comma, and ASCIICapable drops the
    /// accented letter.
    /// </summary>
    [Theory]
    [InlineData("", 3, "abcdef", TouchScreenKeyboardType.Default, "abc")]
    [InlineData("abcdef", 4, "xy", TouchScreenKeyboardType.Default, "abcd")]     // the starting text is cut too
    [InlineData("ab", 0, "cd", TouchScreenKeyboardType.Default, "abcd")]         // 0: no limit
    [InlineData("", 2, "a\U0001F600", TouchScreenKeyboardType.Default, "a")]     // half a pair is no character
    [InlineData("", 0, "a1b2.", TouchScreenKeyboardType.NumberPad, "12")]
    [InlineData("", 0, "1.5x,", TouchScreenKeyboardType.DecimalPad, "1.5,")]
    [InlineData("", 0, "é+1", TouchScreenKeyboardType.ASCIICapable, "+1")]
    public void The_limit_and_the_layout_decide_what_the_text_keeps(string start, int limit, string typed, TouchScreenKeyboardType type, string expected)
    {
        var k = TouchScreenKeyboard.Open(start, type, characterLimit: limit)!;
        TypeText(typed);
        Assert.Equal(expected, k.text);
    }

    [Fact]
    public void Lowering_the_limit_cuts_the_text_and_backspace_removes_a_whole_pair()
    {
        var k = TouchScreenKeyboard.Open("hello\U0001F600")!;
        // The emoji is two chars in the string, and one press has to remove both, or half a pair
        // would be left behind.
        TapKey(Key.Backspace);
        Assert.Equal("hello", k.text);
        k.characterLimit = 2;
        // The cut happens when the limit is set, with no Step in between. The text is then full,
        // so the "y" typed next is dropped.
        Assert.Equal("he", k.text);
        TypeText("y");
        Assert.Equal("he", k.text);
    }

    [Fact]
    public void A_secure_keyboard_keeps_the_plain_text_and_shows_only_dots()
    {
        var k = TouchScreenKeyboard.Open("", secure: true, textPlaceholder: "Password")!;
        Assert.Contains("Password", DrawnTexts());
        TypeText("pw1");
        Assert.Equal("pw1", k.text);
        var drawn = DrawnTexts();
        // One dot for each of the three characters typed. The placeholder is drawn only while the
        // text is empty.
        Assert.Contains("\u2022\u2022\u2022", drawn);
        Assert.DoesNotContain(drawn, t => t.Contains("pw1") || t.Contains("Password"));
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below, so a new row needs a case there
    /// too; an unknown name would do nothing and leave the keyboard open.
    /// </summary>
    public static TheoryData<string, Status> Endings => new()
    {
        { "enter", Status.Done },
        { "escape", Status.Canceled },
        { "focus", Status.LostFocus },
        { "done button", Status.Done },
        { "cancel button", Status.Canceled },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_way_out_ends_with_its_status_and_keeps_the_text(string how, Status expected)
    {
        var k = TouchScreenKeyboard.Open("")!;
        TypeText("ok");
        switch (how)
        {
            case "enter": TapKey(Key.Enter); break;
            case "escape": TapKey(Key.Escape); break;
            // Releasing all input stands for the loss of focus here; the test with a host goes
            // through SetFocused instead.
            case "focus": InputFeed.ReleaseAll(); Step(); break;
            // Button index 1 is done and index 0 is cancel.
            case "done button": Click(k.View.ButtonRect(1, W, H)); break;
            case "cancel button": Click(k.View.ButtonRect(0, W, H)); break;
        }
        Assert.Equal(expected, k.status);
        Assert.False(k.active);
        Assert.False(TouchScreenKeyboard.visible);
        Assert.Equal("ok", k.text);

        // Closed: typing and keys reach the game again.
        InputFeed.AddChar('z');
        InputFeed.SetKey(Key.K, true);
        Step();
        Assert.Equal("ok", k.text);
        Assert.Equal("z", GameInput.inputString);
        Assert.True(ConsoleKeys.IsDown(ConsoleButton.B));
        InputFeed.SetKey(Key.K, false);
    }

    [Fact]
    public void A_host_losing_focus_ends_the_keyboard_as_lost_focus()
    {
        // Runs the frames through a real host, to show that its focus change reaches the keyboard
        // as well.
        using var host = new HeadlessHost();
        var k = TouchScreenKeyboard.Open("")!;
        host.Step();
        Assert.True(k.active);
        host.SetFocused(false);
        host.Step();
        Assert.Equal(Status.LostFocus, k.status);
    }

    [Fact]
    public void Multiline_enter_adds_a_line_and_only_the_done_button_confirms()
    {
        var k = TouchScreenKeyboard.Open("", multiline: true)!;
        TypeText("one");
        // In a single-line keyboard this key would end the input with Done; here it adds the line
        // break and the keyboard stays active.
        TapKey(Key.Enter);
        TypeText("two");
        Assert.Equal("one\ntwo", k.text);
        Assert.True(k.active);
        Step();
        Assert.Equal(["one", "two"], k.View.Lines.ToArray());
        Click(k.View.ButtonRect(1, W, H));
        Assert.Equal(Status.Done, k.status);
    }

    [Fact]
    public void Opening_a_second_keyboard_cancels_the_first()
    {
        var first = TouchScreenKeyboard.Open("a")!;
        Step();
        var second = TouchScreenKeyboard.Open("b")!;
        // The first keyboard is canceled inside Open itself, before another frame runs.
        Assert.Equal(Status.Canceled, first.status);
        Assert.False(first.active);
        Assert.True(second.active);
        TypeText("c");
        Assert.Equal("a", first.text);
        Assert.Equal("bc", second.text);
        TapKey(Key.Enter);
        // A finished keyboard keeps its status and text, so the Enter that completes the second
        // leaves the first as Canceled.
        Assert.Equal(Status.Canceled, first.status);
        Assert.Equal(Status.Done, second.status);
    }
}
