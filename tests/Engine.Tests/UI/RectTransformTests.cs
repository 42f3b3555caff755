/*
 * Checks how anchors, pivot, position and size turn into rectangles, and how these follow changes
 * to the parent. Parent makes the common setting, a 400 by 300 panel in the middle of the screen,
 * so its edges lie 200 and 150 from the centre, and Corners reads the world result. No test here
 * runs a frame: the values must be right as soon as a property has been written. The later tests
 * cover reparenting, cloning and the mapping of screen points.
 */
using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class RectTransformTests : UiTest
{
    private static RectTransform Parent(out Canvas canvas)
    {
        canvas = MakeCanvas();
        // A 400 x 300 panel centred on the screen, pivot at its centre.
        return Rect("Panel", canvas.transform, Vector2.Zero, new Vector2(400, 300));
    }

    private static (Vector3 bl, Vector3 tr) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Index 0 is the bottom-left corner and 2 the top-right, which is enough for a rectangle
        // that is not rotated.
        return (c[0], c[2]);
    }

    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world bottom-left and top-right, relative to the panel's centre.
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, -50f, -25f, 50f, 25f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 5f, 5f, 100f, 50f, 5f, -45f, 105f, 5f)] // pivot top-left at the anchor + (5, 5)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, -190f, -130f, -160f, -90f)] // anchored to the panel's bottom-left
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 30f, 40f, 160f, 100f, 190f, 140f)] // anchored to the top-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, -190f, -130f, 190f, 130f)] // stretched, 10 and 20 in from the edges
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, -200f, 90f, 200f, 150f)] // a full-width top bar 60 tall
    public void Anchors_pivot_position_and_size_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float blX, float blY, float trX, float trY)
    {
        var panel = Parent(out _);
        var rt = Rect("Child", panel, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        // Size adds to the span between the anchors. With equal anchors it is the size itself;
        // stretched across the panel, -20 gives 400 - 20 = 380, which runs from -190 to 190.
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        // The position is the pivot's offset from the anchor. For an anchor at the panel's
        // bottom-left, (-200, -150), and a pivot at the child's own, (10, 20) puts that corner at
        // (-190, -130).
        rt.anchoredPosition = new Vector2(posX, posY);
        var (bl, tr) = Corners(rt);
        var centre = new Vector3(ScreenW / 2f, ScreenH / 2f, 0);
        AssertNear(centre + new Vector3(blX, blY, 0), bl);
        AssertNear(centre + new Vector3(trX, trY, 0), tr);
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_rectangle_and_follow_a_resized_parent()
    {
        var panel = Parent(out _);
        var rt = Stretch("Inset", panel);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // 400 - 10 - 30 and 300 - 20 - 40. The upper offsets are negative because they point
        // inwards from the top-right corner.
        AssertNear(new Vector2(360, 240), rt.rect.size);
        AssertNear(new Vector2(10, 20), rt.offsetMin);
        AssertNear(new Vector2(-30, -40), rt.offsetMax);

        panel.sizeDelta = new Vector2(600, 500);
        // The insets stay fixed and the size takes up the change: 600 - 40 and 500 - 60. The left
        // edge is then at -300 + 10 = -290.
        AssertNear(new Vector2(560, 440), rt.rect.size);
        var (bl, tr) = Corners(rt);
        var centre = new Vector3(ScreenW / 2f, ScreenH / 2f, 0);
        AssertNear(centre + new Vector3(-290, -230, 0), bl);
        AssertNear(centre + new Vector3(270, 210, 0), tr);
    }

    [Fact]
    public void Anchored_positions_stay_when_the_parent_resizes_and_follow_local_position_writes()
    {
        var panel = Parent(out _);
        var corner = Rect("Corner", panel, new Vector2(15, -15), new Vector2(20, 20));
        corner.anchorMin = corner.anchorMax = new Vector2(0, 1);
        panel.sizeDelta = new Vector2(800, 600);
        AssertNear(new Vector2(15, -15), corner.anchoredPosition);
        // Local positions count from the panel's centre, so the top-left anchor of the 800 by 600
        // panel is at (-400, 300), and adding (15, -15) gives (-385, 285).
        AssertNear(new Vector3(-385, 285, 0), corner.localPosition);

        corner.localPosition = new Vector3(-380, 280, 0);
        // Writing the local position works backwards through the anchor: -380 + 400 = 20 and 280 -
        // 300 = -20.
        AssertNear(new Vector2(20, -20), corner.anchoredPosition);
    }

    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 50f, -190f, -140f)]
    [InlineData(RectTransform.Edge.Right, 10f, 50f, 140f, 190f)]
    public void Inset_and_size_from_a_parent_edge(RectTransform.Edge edge, float inset, float size, float expectedMinX, float expectedMaxX)
    {
        var panel = Parent(out _);
        var rt = Rect("Child", panel, Vector2.Zero, new Vector2(10, 10));
        // The inset runs inwards from the named edge. On the right, 200 - 10 = 190 is the far side
        // and the size of 50 extends back to 140.
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        var (bl, tr) = Corners(rt);
        AssertNear(ScreenW / 2f + expectedMinX, bl.X);
        AssertNear(ScreenW / 2f + expectedMaxX, tr.X);
    }

    [Fact]
    public void Size_with_current_anchors_sets_the_size_of_a_stretched_axis()
    {
        var panel = Parent(out _);
        var rt = Stretch("Child", panel);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100);
        AssertNear(100, rt.rect.width);
        // The anchors stay stretched over the panel's 400, so a width of 100 is stored as 100 -
        // 400. The other axis keeps its 300.
        AssertNear(-300, rt.sizeDelta.X);
        AssertNear(300, rt.rect.height);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_anchored_layout_as_asked()
    {
        var panel = Parent(out var canvas);
        var other = Rect("Other", canvas.transform, new Vector2(200, 300), new Vector2(100, 100));
        var a = Rect("A", panel, new Vector2(40, 30), new Vector2(20, 20));
        var before = Corners(a);
        a.SetParent(other, true);
        AssertNear(before.bl, Corners(a).bl);
        // The pose in the world is kept, so the anchored position is worked out anew from the
        // other parent: 40 - 200 and 30 - 300.
        AssertNear(new Vector2(-160, -270), a.anchoredPosition);

        var b = Rect("B", panel, new Vector2(40, 30), new Vector2(20, 20));
        b.SetParent(other, false);
        AssertNear(new Vector2(40, 30), b.anchoredPosition);
        // Here the anchored position is kept and the rectangle moves with its new parent. The
        // corner is 10 below and left of the centre, hence 40 - 10 = 30 and 30 - 10 = 20.
        AssertNear(new Vector3(ScreenW / 2f + 200 + 30, ScreenH / 2f + 300 + 20, 0), Corners(b).bl);
    }

    [Fact]
    public void A_cloned_rectangle_keeps_its_layout_under_a_new_parent()
    {
        var panel = Parent(out var canvas);
        var item = Rect("Item", panel, new Vector2(-20, 10), new Vector2(60, 40));
        item.anchorMin = item.anchorMax = new Vector2(1, 0);
        var big = Rect("Big", canvas.transform, Vector2.Zero, new Vector2(1000, 800));

        var copy = (RectTransform)EngineObject.Instantiate(item.sceneObject, big).transform;
        AssertNear(new Vector2(-20, 10), copy.anchoredPosition);
        AssertNear(new Vector2(60, 40), copy.rect.size);
        // The bottom-right anchor of the 1000 by 800 parent is at (500, -400), and the copied
        // (-20, 10) is added to it.
        AssertNear(new Vector3(480, -390, 0), copy.localPosition);
    }

    [Fact]
    public void Rectangles_inside_a_cloned_template_have_their_own_sizes()
    {
        var canvas = MakeCanvas();
        SceneObject template;
        using (Runtime.BeginTemplate())
        {
            // The root keeps the default 100 x 100, so only the copied fields can give the child its size.
            template = new SceneObject("Card", typeof(RectTransform));
            var inner = Stretch("Inner", template.transform);
            inner.offsetMin = new Vector2(10, 10);
            inner.offsetMax = new Vector2(-10, -30);
        }
        var copy = EngineObject.Instantiate(template, canvas.transform);
        var copyInner = (RectTransform)copy.transform.Find("Inner")!;
        // 100 - 10 - 10 by 100 - 10 - 30. The larger inset at the top moves the centre down: (-40
        // + 20) / 2 = -10.
        AssertNear(new Vector2(80, 60), copyInner.rect.size);
        AssertNear(new Vector3(0, -10, 0), copyInner.localPosition);
    }

    [Fact]
    public void Screen_points_map_into_rectangles_through_an_overlay()
    {
        var panel = Parent(out _);
        panel.localScale = new Vector3(2, 2, 1);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(panel, At(100, -50), null, out var local));
        // The panel is drawn at twice its size, so a screen offset of (100, -50) from its centre
        // is half that in its own units.
        AssertNear(new Vector2(50, -25), local);
        // Scaled, half the width is 400 on screen, so 399 is just inside and 401 just outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(panel, At(399, 0)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(panel, At(401, 0)));
        // Without a camera, world x and y are taken as screen coordinates and the depth is
        // dropped.
        AssertNear(new Vector2(7, 9), RectTransformUtility.WorldToScreenPoint(null, new Vector3(7, 9, 3)));
    }
}
