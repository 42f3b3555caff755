using System.Numerics;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    /// <summary>
    /// Scratch buffer that each GetWorldCorners call in Place overwrites.
    /// </summary>
    private static Vector3[] corners = new Vector3[4];

    /// <summary>Left, top (distances from the container's top-left corner), width and height of a child.</summary>
    private static (float x, float y, float w, float h) Place(RectTransform container, RectTransform child)
    {
        container.GetWorldCorners(corners);
        // Copied out before the child's corners overwrite the buffer. Index 0 is the bottom-left
        // corner, 1 the top-left and 2 the top-right. World y grows upwards, so the subtraction
        // for y is turned round to give a distance from the top.
        var topLeft = new Vector2(corners[1].X, corners[1].Y);
        child.GetWorldCorners(corners);
        return (corners[1].X - topLeft.X, topLeft.Y - corners[1].Y, corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }

    /// <summary>
    /// The rectangle's own size differs from the preferred one, so a test can tell whether the
    /// group set the size or left it alone.
    /// </summary>
    private static RectTransform Item(Transform parent, string name, float minW, float prefW, float prefH, float sizeX = 10, float sizeY = 10)
    {
        var rt = Rect(name, parent, Vector2.Zero, new Vector2(sizeX, sizeY), typeof(LayoutElement));
        var le = rt.GetComponent<LayoutElement>()!;
        le.minWidth = minW;
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        return rt;
    }

    /// <summary>
    /// With control the row needs 10 + 50 + 10 + 70 + 10 = 150 of 300. Forced expansion gives each
    /// child 75 of the spare 150: 125 and 145 wide. Without control the widths 40 and 60 need 130,
    /// and half of the spare 170 makes cells of the same 125 and 145; centring puts the first child
    /// at 10 + (125 - 40) / 2 = 52.5.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, true, 300f, "10:50,70:70")]
    [InlineData(TextAnchor.MiddleCenter, false, true, 300f, "85:50,145:70")] // 150 needed, 150 spare, half before
    [InlineData(TextAnchor.UpperRight, false, true, 300f, "160:50,220:70")]
    [InlineData(TextAnchor.UpperLeft, true, true, 300f, "10:125,145:145")] // the spare 150 shared by the flexible children
    [InlineData(TextAnchor.UpperLeft, true, false, 300f, "10:40,145:60")] // own widths, placed at the start of their cells
    [InlineData(TextAnchor.MiddleCenter, true, false, 300f, "52.5:40,187.5:60")] // own widths, centred in their cells
    [InlineData(TextAnchor.UpperLeft, false, true, 100f, "10:31.25,51.25:38.75")] // too narrow: between minimum and preferred
    public void A_horizontal_group_sizes_and_places_its_children(TextAnchor alignment, bool forceExpand, bool control, float width, string expected)
    {
        var canvas = MakeCanvas();
        var container = Rect("Row", canvas.transform, Vector2.Zero, new Vector2(width, 100), typeof(HorizontalLayoutGroup));
        var group = container.GetComponent<HorizontalLayoutGroup>()!;
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 10;
        group.childAlignment = alignment;
        group.childForceExpandWidth = forceExpand;
        group.childForceExpandHeight = false;
        group.childControlWidth = control;
        var a = Item(container, "A", 20, 50, 30, sizeX: 40);
        var b = Item(container, "B", 20, 70, 30, sizeX: 60);
        Step();

        var pa = Place(container, a);
        var pb = Place(container, b);
        // At a width of 100, padding and spacing leave 70 for the children. Their minimums take
        // 40, and the other 30 is 0.375 of the 80 between minimum and preferred, so they get 20 +
        // 30 * 0.375 = 31.25 and 20 + 50 * 0.375 = 38.75.
        Assert.Equal(expected, $"{pa.x}:{pa.w},{pb.x}:{pb.w}");
        // Heights: the preferred 30, from the top padding when aligned to the top.
        AssertNear(30, pa.h);
        if (alignment == TextAnchor.UpperLeft) AssertNear(5, pa.y);
        // The preferred width adds the padding and spacing to the preferred widths when the group
        // controls them, and to the children's own widths otherwise. The container's width and the
        // alignment play no part.
        AssertNear(control ? 20 + 50 + 10 + 70 : 20 + 40 + 10 + 60, group.preferredWidth);
    }

    [Fact]
    public void A_vertical_group_stacks_downwards_and_stretches_children_across()
    {
        var canvas = MakeCanvas();
        var container = Rect("Column", canvas.transform, Vector2.Zero, new Vector2(100, 300), typeof(VerticalLayoutGroup));
        var group = container.GetComponent<VerticalLayoutGroup>()!;
        group.padding = new RectOffset(8, 12, 5, 5);
        group.spacing = 10;
        group.childForceExpandHeight = false;
        group.childForceExpandWidth = true;
        var a = Item(container, "A", 0, 0, 50);
        var b = Item(container, "B", 0, 0, 70);
        Step();
        // The width is 100 less the padding of 8 and 12. The second child starts at 5 + 50 + 10 =
        // 65.
        Assert.Equal((8f, 5f, 80f, 50f), Place(container, a));
        Assert.Equal((8f, 65f, 80f, 70f), Place(container, b));

        // Changing the property is enough to have the group laid out again in the next Step.
        group.childAlignment = TextAnchor.LowerCenter;
        Step();
        Assert.Equal(165f, Place(container, a).y); // 140 needed of 300: the block sits 160 lower
    }

    [Fact]
    public void Ignored_and_inactive_children_are_skipped_and_reverse_arrangement_flips_the_order()
    {
        var canvas = MakeCanvas();
        // At 1000 wide the row still has room for 50 + 500 + 70 once the hidden child is shown, so
        // no child is squeezed and positions are plain sums of preferred widths.
        var container = Rect("Row", canvas.transform, Vector2.Zero, new Vector2(1000, 100), typeof(HorizontalLayoutGroup));
        var group = container.GetComponent<HorizontalLayoutGroup>()!;
        group.childForceExpandWidth = false;
        var a = Item(container, "A", 0, 50, 10);
        var ignored = Item(container, "Ignored", 0, 500, 10);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        var hidden = Item(container, "Hidden", 0, 500, 10);
        hidden.sceneObject.SetActive(false);
        var b = Item(container, "B", 0, 70, 10);
        Step();
        Assert.Equal(0f, Place(container, a).x);
        // Directly after the first child's 50: neither of the two 500 wide children between them
        // takes any space.
        Assert.Equal(50f, Place(container, b).x);

        group.reverseArrangement = true;
        Step();
        Assert.Equal(70f, Place(container, a).x);
        Assert.Equal(0f, Place(container, b).x);

        // Showing the hidden child re-lays the group out at the next frame.
        group.reverseArrangement = false;
        hidden.sceneObject.SetActive(true);
        Step();
        // The shown child keeps its place in the order, between the two: 50 + 500. The ignored one
        // still adds nothing.
        Assert.Equal(550f, Place(container, b).x);
    }

    /// <summary>
    /// Three columns need 3 * 100 + 2 * 10 = 320, exactly the container's width, so seven cells
    /// make three rows. Index 4 is then column 1 of row 1, at 110 and 60. With two fixed columns
    /// the same place belongs to index 3.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, 4, 110f, 60f)] // 3 columns fit in 320
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperLeft, 6, 0f, 120f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, GridLayoutGroup.Corner.UpperLeft, 3, 110f, 60f)] // 2 columns
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.UpperRight, 0, 220f, 0f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, GridLayoutGroup.Corner.LowerLeft, 0, 0f, 120f)] // 3 rows, from the bottom
    public void A_grid_fills_rows_of_cells_from_its_start_corner(GridLayoutGroup.Constraint constraint, GridLayoutGroup.Corner corner, int index, float x, float y)
    {
        var canvas = MakeCanvas();
        var container = Rect("Grid", canvas.transform, Vector2.Zero, new Vector2(320, 400), typeof(GridLayoutGroup));
        var grid = container.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 10);
        grid.constraint = constraint;
        // Set in each case, but the flexible ones still get three columns, so the count does not
        // bind them.
        grid.constraintCount = 2;
        grid.startCorner = corner;
        var items = new List<RectTransform>();
        // The size of 5 by 5 must give way to the cell size, which the test checks along with the
        // position.
        for (int i = 0; i < 7; i++) items.Add(Rect("Cell" + i, container, Vector2.Zero, new Vector2(5, 5)));
        Step();
        var p = Place(container, items[index]);
        Assert.Equal((x, y, 100f, 50f), p);
        // 3 * 50 + 2 * 10 = 170, less than the container's 400. Starting from the lower corner
        // therefore means the bottom row of this block, at 120, and not the bottom of the
        // container.
        if (constraint == GridLayoutGroup.Constraint.Flexible) AssertNear(170, grid.preferredHeight); // 3 rows
    }

    [Fact]
    public void A_content_size_fitter_takes_the_preferred_size_of_its_text()
    {
        var canvas = MakeCanvas();
        var label = Rect("Label", canvas.transform, Vector2.Zero, new Vector2(100, 10), typeof(Text), typeof(ContentSizeFitter));
        var text = label.GetComponent<Text>()!;
        text.fontSize = 20;
        text.text = "aaaa bbbb cccc";
        var fitter = label.GetComponent<ContentSizeFitter>()!;
        // With only the height fitted the width stays 100: "aaaa bbbb" takes 90 and the last word
        // wraps.
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Step();
        AssertNear(new Vector2(100, 40), label.rect.size); // two lines in the fixed width

        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Step();
        AssertNear(new Vector2(140, 20), label.rect.size); // one line as wide as the text

        text.text = "aa";
        AssertNear(new Vector2(140, 20), label.rect.size); // layout is lazy: nothing moves before the frame draws
        Step();
        AssertNear(new Vector2(20, 20), label.rect.size);
    }

    [Fact]
    public void A_fitted_vertical_group_of_texts_grows_with_its_content_and_can_be_rebuilt_at_once()
    {
        var canvas = MakeCanvas();
        var list = Rect("List", canvas.transform, Vector2.Zero, new Vector2(200, 10), typeof(VerticalLayoutGroup), typeof(ContentSizeFitter));
        var group = list.GetComponent<VerticalLayoutGroup>()!;
        group.padding = new RectOffset(0, 0, 10, 10);
        group.spacing = 4;
        group.childForceExpandHeight = false;
        list.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var texts = new List<Text>();
        for (int i = 0; i < 3; i++)
        {
            var t = Rect("Line" + i, list, Vector2.Zero, new Vector2(10, 10), typeof(Text)).GetComponent<Text>()!;
            t.fontSize = 20;
            t.text = i == 1 ? "a long line that wraps twice here" : "short";
            texts.Add(t);
        }
        // Widths have to be settled before heights, since the width the group gives a text decides
        // how many lines it wraps into. The texts start 10 wide, so measuring with the old width
        // would give far more lines.
        LayoutRebuilder.ForceRebuildLayoutImmediate(list);
        // 10 + 20 + 4 + 40 (wrapped at the 200 the group gives it) + 4 + 20 + 10
        AssertNear(108, list.rect.height);
        AssertNear(200, texts[1].rectTransform.rect.width);
    }

    [Fact]
    public void A_fitted_text_deeper_in_a_group_item_refits_when_the_group_changes_its_width()
    {
        var canvas = MakeCanvas();
        var group = Rect("Group", canvas.transform, Vector2.Zero, new Vector2(300, 400), typeof(VerticalLayoutGroup));
        group.GetComponent<VerticalLayoutGroup>()!.childForceExpandHeight = false;
        // The group sizes this item and does not see the text below it, so a new width has to
        // reach the text's fitter through the item.
        var item = Item(group, "Item", 0, 0, 100);
        // The text is not a layout child: it stretches across the item and sizes its own height.
        var label = Stretch("Label", item, typeof(Text), typeof(ContentSizeFitter));
        var text = label.GetComponent<Text>()!;
        text.fontSize = 20;
        text.text = "aaaa bbbb cccc dddd"; // 190 wide: one line in 300, two in 150
        label.GetComponent<ContentSizeFitter>()!.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Step();
        AssertNear(20, label.rect.height);
        // The text is never touched. Only the width coming down from the group changes, and at 150
        // the first three words take 140 while the fourth wraps.
        group.sizeDelta = new Vector2(150, 400);
        Step();
        AssertNear(150, label.rect.width);
        AssertNear(40, label.rect.height);
    }

    /// <summary>
    /// In a 400 by 300 parent, fitting a ratio of 2 is limited by the width and gives 400 by 200,
    /// while enveloping takes the full height and sticks out sideways at 600. WidthControlsHeight
    /// ignores the parent: 50 / 4 = 12.5.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 2f, 400f, 200f)]
    [InlineData(AspectRatioFitter.AspectMode.FitInParent, 0.5f, 150f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.EnvelopeParent, 2f, 600f, 300f)]
    [InlineData(AspectRatioFitter.AspectMode.WidthControlsHeight, 4f, 50f, 12.5f)]
    public void An_aspect_ratio_fitter_keeps_its_ratio(AspectRatioFitter.AspectMode mode, float ratio, float w, float h)
    {
        var canvas = MakeCanvas();
        var parent = Rect("Parent", canvas.transform, Vector2.Zero, new Vector2(400, 300));
        var child = Rect("Child", parent, Vector2.Zero, new Vector2(50, 50), typeof(AspectRatioFitter));
        var fitter = child.GetComponent<AspectRatioFitter>()!;
        fitter.aspectMode = mode;
        fitter.aspectRatio = ratio;
        Step();
        AssertNear(new Vector2(w, h), child.rect.size);
        if (mode == AspectRatioFitter.AspectMode.FitInParent)
        {
            parent.sizeDelta = new Vector2(800, 300);
            Step();
            // Takes the full height unless that makes the child wider than 800. For the ratios 2
            // and 0.5 the height is the limit, giving 600 by 300 and 150 by 300.
            AssertNear(new Vector2(300 * ratio > 800 ? 800 : 300 * ratio, 300 * ratio > 800 ? 800 / ratio : 300), child.rect.size);
        }
    }
}
