/*
 * Shows the text-entry panel of one TouchScreenKeyboard and turns input into calls on it; the
 * keyboard owns the text and status, the view only caret, press and layout state. Tick passes on
 * typed characters and watches window focus, OnKey handles the editing keys, and OnPress with
 * OnRelease work the two buttons. Confirming, cancelling and losing focus all end in
 * keyboard.Finish, which also hides this view. Paint runs Layout before drawing, and Layout
 * compares keyboard.version with the version it last laid out. Painting and hit tests derive their
 * rectangles from the same methods, so a change of geometry there reaches both.
 */
using System.Numerics;
using Handheld.Engine.Services;

namespace Handheld.Engine.Input;

/// <summary>
/// The desktop keyboard's panel: a card with the entry field (the placeholder while empty, dots for a secure
/// keyboard, the last lines of a multiline one), a blinking caret, a hint line and Cancel / Done buttons.
/// The field's lines are rebuilt only when the text or the window changes, so an idle panel allocates nothing.
/// </summary>
internal sealed class KeyboardView : OverlayView
{
    internal const int MaxLines = 4;
    private const char SecureDot = '\u2022';
    private const string SingleHint = "Enter: done    Esc: cancel";
    private const string MultiHint = "Enter: new line    Esc: cancel";

    private static readonly Color32 Field = new(255, 255, 255, 255);
    private static readonly Color32 Placeholder = new(54, 48, 105, 110);

    private readonly TouchScreenKeyboard keyboard;
    private readonly string[] lines = new string[MaxLines];
    private int lineCount;
    private float lastLineWidth;
    /// <summary>
    /// The keyboard's version starts at 0 and counts up, so -1 makes the first Layout run.
    /// </summary>
    private int laidOutVersion = -1;
    private float laidOutWidth, laidOutSize;
    /// <summary>
    /// Index of the button the current press began on, or -1 for none.
    /// </summary>
    private int pressed = -1;
    private bool wasFocused;
    private float blink;

    public KeyboardView(TouchScreenKeyboard keyboard)
    {
        this.keyboard = keyboard;
        // Starting from the present focus keeps a panel opened in an unfocused window from closing
        // at once as a loss.
        wasFocused = TouchScreenKeyboard.HostFocused;
    }

    public override int Layer => 250;
    public override bool IsModal => true;

    /// <summary>The field's lines as last drawn.</summary>
    internal ReadOnlySpan<string> Lines => lines.AsSpan(0, lineCount);

    /// <summary>
    /// In units, 24 + 40 * 4 = 184 for multiline and 70 for a single line; the 40 must match
    /// lineStep in Paint.
    /// </summary>
    private static float FieldHeight(bool multiline, float u) => (multiline ? 24 + 40 * MaxLines : 70) * u;

    internal OverlayRect CardRect(float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        float height = 24 * u + FieldHeight(keyboard.multiline, u) + 60 * u + 100 * u;
        // A single-line card is 24 + 70 + 60 + 100 = 254 units high, centred at 28% of the window
        // height but kept at least 20 units below the top.
        return new OverlayRect(36 * u, MathF.Max(20 * u, h * 0.28f - height / 2), w - 72 * u, height);
    }

    internal OverlayRect FieldRect(float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        var card = CardRect(w, h);
        return new OverlayRect(card.x + 24 * u, card.y + 24 * u, card.width - 48 * u, FieldHeight(keyboard.multiline, u));
    }

    /// <summary>0 is Cancel, 1 is Done.</summary>
    internal OverlayRect ButtonRect(int index, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        var card = CardRect(w, h);
        // Three gaps: left of Cancel, between the buttons and right of Done.
        float gap = 20 * u, bw = (card.width - gap * 3) / 2;
        return new OverlayRect(card.x + gap + index * (bw + gap), card.yMax - 100 * u, bw, 72 * u);
    }

    public override void Tick(float unscaledDelta)
    {
        blink += unscaledDelta;
        bool focused = TouchScreenKeyboard.HostFocused;
        // The snapshot flag catches a loss even when focus is back by this tick; the comparison
        // catches a drop in HostFocused that came without that flag.
        bool lost = InputState.focusLost || (wasFocused && !focused);
        wasFocused = focused;
        if (lost)
        {
            keyboard.Finish(TouchScreenKeyboard.Status.LostFocus);
            // Type does not check the status, so returning here keeps this frame's characters out
            // of the finished text.
            return;
        }
        // Typing goes to the top modal screen only (a dialog opened above the keyboard keeps it).
        if (InputState.inputString.Length > 0 && IsTopModal())
        {
            keyboard.Type(InputState.inputString);
            blink = 0f;
        }
    }

    private bool IsTopModal()
    {
        var views = ServiceOverlay.Views;
        for (int i = views.Count - 1; i >= 0; i--)
            if (views[i].IsModal) return ReferenceEquals(views[i], this);
        return false;
    }

    public override void OnKey(Key key)
    {
        blink = 0f;
        switch (key)
        {
            case Key.Escape: keyboard.Finish(TouchScreenKeyboard.Status.Canceled); break;
            case Key.Backspace: keyboard.Backspace(); break;
            case Key.Enter:
                // Enter arrives only as a key, since InputState.AddChar drops control characters,
                // so the line break is typed here.
                if (keyboard.multiline) keyboard.Type("\n");
                else keyboard.Finish(TouchScreenKeyboard.Status.Done);
                break;
        }
    }

    private int ButtonAt(Vector2 p, float w, float h)
    {
        for (int i = 0; i < 2; i++) if (ButtonRect(i, w, h).Contains(p)) return i;
        return -1;
    }

    public override void OnPress(Vector2 point, float w, float h) => pressed = ButtonAt(point, w, h);

    public override void OnRelease(Vector2 point, float w, float h)
    {
        int was = pressed;
        pressed = -1;
        // Only a release on the button where the press began counts; sliding from Cancel to Done
        // does nothing.
        if (was < 0 || ButtonAt(point, w, h) != was) return;
        keyboard.Finish(was == 1 ? TouchScreenKeyboard.Status.Done : TouchScreenKeyboard.Status.Canceled);
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        p.Fill(new OverlayRect(0, 0, w, h), OverlayStyle.Dim);
        var card = CardRect(w, h);
        OverlayStyle.Panel(p, card, OverlayStyle.Cream, u);
        var field = FieldRect(w, h);
        p.Fill(field, Field, 0.2f);

        float size = 30 * u, pad = 16 * u, lineStep = 40 * u;
        // Takes off both side pads and 4 units for the caret, which is drawn 2 to 5 units past the
        // text's end.
        Layout(p, size, field.width - 2 * pad - 4 * u);
        float top = field.y + (keyboard.multiline ? 12 * u : (field.height - size) / 2);
        if (keyboard.text.Length == 0)
        {
            if (keyboard.textPlaceholder.Length > 0) p.Text(keyboard.textPlaceholder, field.x + pad, top, size, Placeholder);
        }
        else
        {
            for (int i = 0; i < lineCount; i++) p.Text(lines[i], field.x + pad, top + i * lineStep, size, OverlayStyle.Ink);
        }
        // The caret shows for the first half of each second; typing and keys reset blink to 0, so
        // it is visible right after them.
        if (blink % 1f < 0.5f)
        {
            int caretLine = Math.Max(0, lineCount - 1);
            float x = field.x + pad + (keyboard.text.Length == 0 ? 0f : lastLineWidth) + 2 * u;
            p.Fill(new OverlayRect(x, top + caretLine * lineStep, 3 * u, size * 1.15f), OverlayStyle.Ink);
        }

        p.Text(keyboard.multiline ? MultiHint : SingleHint, field.x, field.yMax + 18 * u, 20 * u, OverlayStyle.Ink);
        OverlayStyle.Button(p, ButtonRect(0, w, h), "Cancel", OverlayStyle.Rose, true, u);
        OverlayStyle.Button(p, ButtonRect(1, w, h), "Done", OverlayStyle.Mint, true, u);
    }

    // The last lines of the shown text, each cut from the front so the end (where typing goes) stays in view.
    private void Layout(IOverlayPainter p, float size, float width)
    {
        if (laidOutVersion == keyboard.version && laidOutWidth == width && laidOutSize == size) return;
        laidOutVersion = keyboard.version;
        laidOutWidth = width;
        laidOutSize = size;
        string text = keyboard.text;
        if (keyboard.secure)
        {
            var chars = text.ToCharArray();
            // Line breaks stay so the split below still works; the array is a copy, so the
            // keyboard's own text is untouched.
            for (int i = 0; i < chars.Length; i++) if (chars[i] != '\n') chars[i] = SecureDot;
            text = new string(chars);
        }
        var all = text.Split('\n');
        // With 6 lines of text, multiline starts at index 2 and shows the last 4; a single-line
        // field shows just the last.
        int first = Math.Max(0, all.Length - (keyboard.multiline ? MaxLines : 1));
        lineCount = all.Length - first;
        for (int i = 0; i < lineCount; i++) lines[i] = FitTail(p, all[first + i], size, width);
        for (int i = lineCount; i < MaxLines; i++) lines[i] = "";
        lastLineWidth = lineCount > 0 ? p.MeasureText(lines[lineCount - 1], size) : 0f;
    }

    /// <summary>
    /// Drops characters from the front until the rest fits behind "...", stopping at the last
    /// character even if that is still too wide.
    /// </summary>
    private static string FitTail(IOverlayPainter p, string line, float size, float width)
    {
        if (p.MeasureText(line, size) <= width) return line;
        int start = 0;
        while (start < line.Length - 1 && p.MeasureText(string.Concat("...", line.AsSpan(start)), size) > width) start++;
        // A cut between the halves of a surrogate pair would leave a lone low half, so that is
        // dropped too.
        if (start < line.Length && char.IsLowSurrogate(line[start])) start++;
        return string.Concat("...", line.AsSpan(start));
    }
}
