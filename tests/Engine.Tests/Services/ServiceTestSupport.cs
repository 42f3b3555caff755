using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Handheld.Tests;

namespace Handheld.Engine.Tests.ServiceStandIns;

/// <summary>Draws nothing; keeps the texts and rectangles a screen would have drawn.</summary>
internal sealed class RecordingPainter : IOverlayPainter
{
    public readonly List<string> Texts = new();
    public int Fills;

    public void Fill(OverlayRect rect, Color32 color, float roundness = 0f) => Fills++;
    public void Text(string text, float x, float y, float size, Color32 color) => Texts.Add(text);
    public float MeasureText(string text, float size) => text.Length * size * 0.5f;

    public void Clear() { Texts.Clear(); Fills = 0; }
}

/// <summary>Base of the stand-in tests: an engine test with a recording painter and pointer helpers.</summary>
public abstract class ServiceTest : EngineTest
{
    internal readonly RecordingPainter Painter = new();

    protected ServiceTest()
    {
        ServiceOverlay.PainterOverride = Painter;
        InputFeed.SetScreenSize(540, 1170);
    }

    public override void Dispose()
    {
        ServiceOverlay.PainterOverride = null;
        InputFeed.SetPointer(Vector2.Zero, false);
        base.Dispose();
    }

    /// <summary>Presses and releases the pointer at a window point (top-left origin), one frame each.</summary>
    protected void Click(Vector2 topLeft)
    {
        InputFeed.SetPointer(topLeft, true);
        Step();
        InputFeed.SetPointer(topLeft, false);
        Step();
    }

    internal void Click(OverlayRect r) => Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));

    /// <summary>What the screens drew in the last frame.</summary>
    protected IReadOnlyList<string> DrawnTexts()
    {
        Painter.Clear();
        Step();
        return Painter.Texts.ToList();
    }
}
