/*
 * Drives an InputField through the on-screen keyboard and a Dropdown through its list, and checks
 * texts, values and events. The constructor makes the event system that taps need; Field and
 * Dropdown each build a canvas with the control and its child texts wired up. The tests call Step
 * after typing or finishing so that the field can take over the keyboard's state, whereas setting
 * the text or choosing a row is checked at once.
 */
using System.Numerics;
using Handheld.Engine.Input;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class TextFieldAndDropdownTests : UiTest
{
    public TextFieldAndDropdownTests() => MakeEventSystem();

    private InputField Field(InputField.ContentType type = InputField.ContentType.Standard, int limit = 0)
    {
        var canvas = MakeCanvas();
        var rt = Rect("Field", canvas.transform, Vector2.Zero, new Vector2(400, 80), typeof(Image), typeof(InputField));
        var field = rt.GetComponent<InputField>()!;
        field.textComponent = Rect("Text", rt, Vector2.Zero, new Vector2(380, 70), typeof(Text)).GetComponent<Text>();
        field.placeholder = Rect("Hint", rt, Vector2.Zero, new Vector2(380, 70), typeof(Text)).GetComponent<Text>();
        // Type and limit are set before a test assigns any text, so the text setter already
        // applies them.
        field.contentType = type;
        field.characterLimit = limit;
        return field;
    }

    /// <summary>
    /// Done keeps the typed text and fires onEndEdit once; Canceled restores the text from before
    /// the tap and does not fire it.
    /// </summary>
    [Theory]
    [InlineData(TouchScreenKeyboard.Status.Done, "abc", "abc", 1)]
    [InlineData(TouchScreenKeyboard.Status.Canceled, "abc", "start", 0)]
    public void A_tap_opens_the_keyboard_keystrokes_edit_and_cancel_puts_the_text_back(TouchScreenKeyboard.Status end, string typed, string kept, int endEdits)
    {
        var field = Field();
        field.text = "start";
        var changes = new List<string>();
        int ended = 0;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(_ => ended++);
        Step();
        Tap(At(0, 0));
        Assert.True(field.isFocused);
        var keyboard = TouchScreenKeyboard.Current!;
        Assert.Equal("start", keyboard.text);
        // Emptied first so that the typed letters replace "start" and are not added to it.
        keyboard.text = "";
        keyboard.Type(typed);
        Step();
        Assert.Equal(typed, field.text);
        Assert.Equal(typed, field.textComponent!.text);
        keyboard.Finish(end);
        Step();
        Assert.False(field.isFocused);
        Assert.Equal(kept, field.text);
        Assert.Equal(endEdits, ended);
        // Canceling reports the restored text as one more change, so the typed text is then the
        // last but one.
        Assert.Equal(typed, changes[changes.Count - 1 - (end == TouchScreenKeyboard.Status.Canceled ? 1 : 0)]);
    }

    [Fact]
    public void A_password_shows_stars_a_limit_cuts_and_the_placeholder_shows_while_empty()
    {
        var field = Field(InputField.ContentType.Password, limit: 4);
        Step();
        Assert.True(field.placeholder!.enabled);
        field.text = "secret";
        // No Step comes in between: the setter itself cuts to 4 characters and updates the stars
        // and the placeholder.
        Assert.Equal("secr", field.text);
        Assert.Equal("****", field.textComponent!.text);
        Assert.False(field.placeholder.enabled);
        field.ActivateInputField();
        Assert.True(TouchScreenKeyboard.Current!.secure);
        field.DeactivateInputField();
    }

    private Dropdown Dropdown()
    {
        var canvas = MakeCanvas();
        // The box spans 260 to 340 in height and the template -200 to 200, so the two do not
        // overlap and the tap at 300 falls on the box.
        var rt = Rect("Dropdown", canvas.transform, new Vector2(0, 300), new Vector2(400, 80), typeof(Image), typeof(Dropdown));
        var d = rt.GetComponent<Dropdown>()!;
        d.captionText = Rect("Caption", rt, Vector2.Zero, new Vector2(380, 70), typeof(Text)).GetComponent<Text>();
        var list = Rect("Template", canvas.transform, new Vector2(0, 0), new Vector2(400, 400), typeof(Image), typeof(VerticalLayoutGroup));
        d.template = list;
        var item = Rect("Item", list, Vector2.Zero, new Vector2(400, 80), typeof(Image), typeof(Button));
        Rect("Label", item, Vector2.Zero, new Vector2(380, 70), typeof(Text));
        d.itemTemplate = item.GetComponent<Button>();
        list.sceneObject.SetActive(false);
        d.AddOptions(["control", "a", "b"]);
        return d;
    }

    [Fact]
    public void A_dropdown_lists_its_options_and_a_choice_sets_the_value_and_closes()
    {
        var d = Dropdown();
        var chosen = new List<int>();
        d.onValueChanged.AddListener(chosen.Add);
        Step();
        Assert.Equal("control", d.captionText!.text);
        Tap(At(0, 300));
        Assert.True(d.IsExpanded);
        Assert.Equal(["control", "a", "b"], d.Items.Select(i => i.GetComponentInChildren<Text>()!.text));
        // The row's click is invoked directly, so the result does not depend on where the open
        // list is laid out.
        d.Items[2].onClick.Invoke();
        Assert.False(d.IsExpanded);
        Assert.Equal((2, "b", "b"), (d.value, d.SelectedText, d.captionText.text));
        d.Show();
        d.Show();                                               // opening again rebuilds the rows, never doubles them
        // Rows that are gone or inactive are left out of the count.
        Assert.Equal(3, d.Items.Count(i => i && i.sceneObject.activeSelf));
        d.SetValueWithoutNotify(9);
        // The list holds the click alone: the quiet set to 9 must add nothing.
        Assert.Equal([2], chosen);
        Assert.Equal(2, d.value);                               // clamped to the last option
    }
}
