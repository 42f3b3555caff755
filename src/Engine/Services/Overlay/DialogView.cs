/*
 * Shows one question and runs the action of the single button that answers it. Presses, releases
 * and keys all end in Choose, which hides the view through ServiceOverlay before running the
 * chosen action. Painting and hit testing both take their rectangles from CardRect and ButtonRect,
 * so what is drawn and what can be pressed stay in step at any window size.
 */
using System.Numerics;
using Handheld.Engine.Input;

namespace Handheld.Engine.Services;

/// <summary>
/// A modal card with a title, a few lines and a row of buttons: the store's checkout, the consent dialog and
/// the mediation debugger. The back key presses the last button (cancel, close).
/// </summary>
internal sealed class DialogView : OverlayView
{
    internal readonly record struct Choice(string Label, Color32 Color, Action Action);

    private readonly Choice[] choices;
    private FitCache title;
    /// <summary>
    /// FitCache is a mutable struct, so it is called in place in its array slot; calling it on a
    /// copy would lose the cached text.
    /// </summary>
    private FitCache[] lines = [];
    private int pressed = -1;
    private bool done;

    public DialogView(string title, IReadOnlyList<string> lines, params Choice[] choices)
    {
        if (choices.Length == 0) throw new ArgumentException("A dialog needs a button.", nameof(choices));
        Title = title;
        Lines = lines.ToArray();
        this.choices = choices;
    }

    public override int Layer => 200;
    public override bool IsModal => true;

    public string Title { get; }
    public string[] Lines { get; set; }
    public IReadOnlyList<Choice> Choices => choices;

    internal OverlayRect CardRect(float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        // Two lines in a 540 x 1170 window (u = 1) give 170 + 88 + 110 = 368 pixels.
        float height = (170 + 44 * Lines.Length + 110) * u;
        return new OverlayRect(36 * u, MathF.Max(20 * u, (h - height) / 2), w - 72 * u, height);
    }

    internal OverlayRect ButtonRect(int index, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        var card = CardRect(w, h);
        // One gap goes before each button and one after the last: a 468 pixel card with two
        // buttons gives (468 - 60) / 2 = 204 each.
        float gap = 20 * u, bw = (card.width - gap * (choices.Length + 1)) / choices.Length;
        return new OverlayRect(card.x + gap + index * (bw + gap), card.yMax - 100 * u, bw, 72 * u);
    }

    private int ButtonAt(Vector2 p, float w, float h)
    {
        for (int i = 0; i < choices.Length; i++) if (ButtonRect(i, w, h).Contains(p)) return i;
        return -1;
    }

    public override void OnPress(Vector2 point, float w, float h) => pressed = ButtonAt(point, w, h);

    public override void OnRelease(Vector2 point, float w, float h)
    {
        int was = pressed;
        pressed = -1;
        if (was >= 0 && ButtonAt(point, w, h) == was) Choose(was);
    }

    public override void OnKey(Key key)
    {
        if (key is Key.Escape or Key.Backspace) Choose(choices.Length - 1);
        else if (key == Key.Enter) Choose(0);
    }

    /// <summary>Presses button <paramref name="index"/>; a dialog answers once.</summary>
    internal void Choose(int index)
    {
        // The unsigned cast also turns away negative indexes. Setting done before the action runs
        // stops a nested call from answering again.
        if (done || (uint)index >= (uint)choices.Length) return;
        done = true;
        ServiceOverlay.Hide(this);
        choices[index].Action();
    }

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        p.Fill(new OverlayRect(0, 0, w, h), OverlayStyle.Dim);
        var card = CardRect(w, h);
        OverlayStyle.Panel(p, card, OverlayStyle.Cream, u);
        OverlayStyle.TextCentered(p, title.Get(p, Title, 40 * u, card.width - 40 * u), w / 2, card.y + 40 * u, 40 * u, OverlayStyle.Ink);
        // Only a changed line count needs new caches; FitCache itself notices a replaced string.
        if (lines.Length != Lines.Length) lines = new FitCache[Lines.Length];
        for (int i = 0; i < Lines.Length; i++)
        {
            string line = lines[i].Get(p, Lines[i], 26 * u, card.width - 48 * u);
            p.Text(line, card.x + 24 * u, card.y + (120 + 44 * i) * u, 26 * u, OverlayStyle.Ink);
        }
        for (int i = 0; i < choices.Length; i++)
            OverlayStyle.Button(p, ButtonRect(i, w, h), choices[i].Label, choices[i].Color, true, u);
    }
}
