using System.Numerics;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;

namespace Handheld.Engine.Services;

/// <summary>
/// Draws the stand-ins' screens above everything at the end of the render phase, and keeps input away from
/// the game while one of them owns it: while a modal screen is open, while a press that began on a screen is
/// held, and until every key and button pressed meanwhile is released (so closing an ad with a click never
/// clicks the game underneath). The screens are drawn with the interface toolkit on a canvas above every
/// other, and only while the window host is open (tests draw into a painter of their own).
/// </summary>
public static class ServiceOverlay
{
    internal const int InputOrder = -900;       // right after the input snapshot is taken
    internal const int RenderOrder = 990;       // just before the interface is drawn, so its canvas shows this frame's state

    private static readonly List<OverlayView> views = new();
    private static readonly List<OverlayView> tickBatch = new();
    private static readonly Key[] modalKeys = [Key.Escape, Key.Enter, Key.Space, Key.Backspace];
    private static OverlayView? captured;
    private static bool holdUntilRelease;
    private static bool swallowedLastFrame;
    // The real state of the frame before: the game's copy is cleared while input is held back.
    private static bool realPointerDown;
    private static readonly bool[] realKeys = new bool[InputState.KeyCount];
    private static int systemGeneration;
    private static UiOverlayPainter? uiPainter;
    private static bool uiPainterInUse;
    private static readonly Action onInput = OnInput;
    private static readonly Action onRender = OnRender;
    private static readonly Action register = () =>
    {
        Runtime.AddPhaseHandler(FramePhase.Input, InputOrder, onInput);
        Runtime.AddPhaseHandler(FramePhase.Render, RenderOrder, onRender);
    };

    /// <summary>Tests draw into this instead of the window.</summary>
    internal static IOverlayPainter? PainterOverride { get; set; }

    static ServiceOverlay() => Runtime.AddResetHandler(Clear);

    /// <summary>True while the game's input is held back (a modal screen is open or a press on a screen is held).</summary>
    public static bool IsBlockingInput => HasModal() || captured is not null || holdUntilRelease;

    /// <summary>True while a screen that takes all input is open.</summary>
    public static bool HasModalScreen => HasModal();

    /// <summary>Whether <paramref name="canvas"/> is the screens' own canvas, which must stay on whatever else is hidden.</summary>
    public static bool IsOverlayCanvas(UI.Canvas? canvas) =>
        canvas is not null && uiPainter is { IsAlive: true } && ReferenceEquals(uiPainter.Canvas, canvas);

    internal static IReadOnlyList<OverlayView> Views => views;

    internal static bool IsShown(OverlayView view) => views.Contains(view);

    internal static void Show(OverlayView view)
    {
        InputState.Ensure();
        Runtime.EnsureSystem(ref systemGeneration, register);
        if (views.Contains(view)) return;
        int i = 0;
        while (i < views.Count && views[i].Layer <= view.Layer) i++;
        views.Insert(i, view);
    }

    internal static void Hide(OverlayView view)
    {
        views.Remove(view);
        if (ReferenceEquals(captured, view)) captured = null;
    }

    private static bool HasModal()
    {
        for (int i = 0; i < views.Count; i++) if (views[i].IsModal) return true;
        return false;
    }

    private static OverlayView? TopModal()
    {
        for (int i = views.Count - 1; i >= 0; i--) if (views[i].IsModal) return views[i];
        return null;
    }

    private static void OnInput()
    {
        float w = InputState.screenWidth, h = InputState.screenHeight;
        bool modalBefore = HasModal();

        tickBatch.Clear();
        tickBatch.AddRange(views);
        for (int i = 0; i < tickBatch.Count; i++)
        {
            try { tickBatch[i].Tick(Time.unscaledDeltaTime); }
            catch (Exception e) { Log.Exception(e, "service overlay"); }
        }
        tickBatch.Clear();

        // The snapshot is bottom-left; screens are laid out top-left like the window.
        var point = new Vector2(InputState.pointer.X, h - InputState.pointer.Y);
        bool down = InputState.buttons[0], wasDown = realPointerDown;
        realPointerDown = down;
        bool handled = false;
        try
        {
            if (down && !wasDown)
            {
                for (int i = views.Count - 1; i >= 0; i--)
                {
                    var v = views[i];
                    if (!v.IsModal && !v.HitTest(point, w, h)) continue;
                    captured = v;
                    handled = true;
                    v.OnPress(point, w, h);
                    break;
                }
            }
            else if (!down && wasDown && captured is { } target)
            {
                captured = null;
                handled = true;
                target.OnRelease(point, w, h);
            }
            var top = TopModal();
            foreach (var k in modalKeys)
            {
                int ki = (int)k;
                bool pressedNow = InputState.keys[ki] && !realKeys[ki];
                if (pressedNow && top is not null) { top.OnKey(k); top = null; handled = true; }
            }
            Array.Copy(InputState.keys, realKeys, realKeys.Length);
        }
        catch (Exception e) { Log.Exception(e, "service overlay"); }

        bool swallow = modalBefore || HasModal() || captured is not null || handled || holdUntilRelease;
        if (!swallow) { swallowedLastFrame = false; return; }
        holdUntilRelease = InputState.anyHeld;
        HideFromGame(firstFrame: !swallowedLastFrame);
        swallowedLastFrame = true;
    }

    // The game sees nothing held. Edges against the frame before stay, so a key or finger held when the
    // screen opened reads as released (not as lost) on the first frame.
    private static void HideFromGame(bool firstFrame)
    {
        Array.Clear(InputState.keys);
        Array.Clear(InputState.buttons);
        InputState.anyHeld = false;
        InputState.anyPressed = false;
        InputState.scroll = Vector2.Zero;
        InputState.inputString = "";
        if (firstFrame && InputState.touchCount > 0 && InputState.touches[0].phase is not (TouchPhase.Ended or TouchPhase.Canceled) && InputState.touches[0].phase != TouchPhase.Began)
            InputState.touches[0].phase = TouchPhase.Canceled;
        else
            InputState.touchCount = 0;
    }

    private static void OnRender()
    {
        float w = Screen.width, h = Screen.height;
        if (PainterOverride is { } custom)
        {
            PaintAll(custom, w, h);
            return;
        }
        if (GameHost.Current is not WindowHost { IsOpen: true }) return;
        if (views.Count == 0 && !uiPainterInUse) return;
        if (uiPainter is not { IsAlive: true }) uiPainter = new UiOverlayPainter();
        uiPainter.BeginFrame();
        PaintAll(uiPainter, w, h);
        uiPainter.EndFrame();
        uiPainterInUse = views.Count > 0;
    }

    private static void PaintAll(IOverlayPainter painter, float w, float h)
    {
        for (int i = 0; i < views.Count; i++)
        {
            try { views[i].Paint(painter, w, h); }
            catch (Exception e) { Log.Exception(e, "service overlay"); }
        }
    }

    private static void Clear()
    {
        views.Clear();
        tickBatch.Clear();
        captured = null;
        holdUntilRelease = false;
        swallowedLastFrame = false;
        realPointerDown = false;
        Array.Clear(realKeys);
        // The reset destroyed the overlay canvas with the rest of the world.
        uiPainter = null;
        uiPainterInUse = false;
    }
}
