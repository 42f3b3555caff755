using Handheld.Engine.Hosting;
using System.Numerics;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Handheld.Engine.Tests.UI;

/// <summary>
/// Base of interface tests: a 1080 x 1920 screen, an overlay canvas with a raycaster (scale 1, so canvas
/// units are pixels), an event system fed by a scripted pointer, and helpers to build rectangles.
/// Text measures with the fixed metrics (half an em per character).
/// </summary>
public abstract class UiTest : EngineTest
{
    protected const int ScreenW = 1080, ScreenH = 1920;
    protected readonly ManualPointerSource pointer = new();

    protected UiTest()
    {
        FontLibrary.useSystemFonts = false;
        Font.Default = Font.Fixed;
        Screen.SetSize(ScreenW, ScreenH);
        EventSystem.pointerSource = pointer;
    }

    public override void Dispose()
    {
        Font.Default = Font.Fixed;
        base.Dispose();
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool raycaster = true)
    {
        var o = new SceneObject(name, typeof(RectTransform), typeof(Canvas));
        var c = o.GetComponent<Canvas>()!;
        c.sortingOrder = sortingOrder;
        if (raycaster) o.AddComponent<GraphicRaycaster>();
        return c;
    }

    protected static EventSystem MakeEventSystem() => new SceneObject("EventSystem", typeof(EventSystem)).GetComponent<EventSystem>()!;

    /// <summary>A rectangle centred on its anchor point with a size.</summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size, params Type[] components)
    {
        var all = new Type[components.Length + 1];
        all[0] = typeof(RectTransform);
        components.CopyTo(all, 1);
        var o = new SceneObject(name, parent, all);
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle stretched over its parent with edge offsets (left, bottom) and (right, top) inward.</summary>
    protected static RectTransform Stretch(string name, Transform parent, params Type[] components)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.Zero, components);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return rt;
    }

    /// <summary>Screen point of a canvas point (the test canvas maps canvas centre to screen centre at scale 1).</summary>
    protected static Vector2 At(float x, float y) => new(ScreenW / 2f + x, ScreenH / 2f + y);

    protected void Tap(Vector2 at, int pointerId = 0)
    {
        pointer.Set(pointerId, at, true);
        Step();
        pointer.Release(pointerId);
        Step();
        pointer.Remove(pointerId);
        Step();
    }

    protected static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}");

    protected static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");

    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
}
