/*
 * Checks the club's layout maths with worked numbers, mostly by calling static methods of
 * SalonRoom that take sizes and return sizes, so no room is built. LayoutFor places the picture
 * and the controls footer, InvitationRows and ScrollPositionFor serve the picker, and CellWidth
 * serves the grid. Only the grid test creates objects, to see that SalonInvitationGrid applies its
 * width to a real layout group. Viewport and footer edges are fractions of the screen height
 * measured from the bottom.
 */
using Handheld.Tests;
using Handheld.Engine.UI;

namespace Orvane.Tests.Rivals.Club;

/// <summary>The club's layout maths: the round's picture and controls, the picker's rows and its scroll, the two-column grid.</summary>
public sealed class ClubLayoutTests : EngineTest
{
    private static readonly Vector2 Cell = new(112f, 88f);

    /// <summary>
    /// The portrait rows fit a usable width of 0.84 × w less both paddings of 18. At 300 that is
    /// 216, short of the 236 that two cells and a gap need, so one column is left. At 100 it is 48,
    /// which becomes the cell width, and at 60 it is 14.4, so the floor of 44 applies.
    /// </summary>
    [Theory]
    // A tall phone, four controls, no spacing: five would fit, four columns of the full 112, one row.
    [InlineData(720f, 1400f, 4, 0f, 4, 1, 112f)]
    [InlineData(720f, 1400f, 4, 12f, 4, 1, 112f)]
    [InlineData(720f, 1400f, 3, 12f, 3, 1, 112f)]
    [InlineData(720f, 1400f, 8, 12f, 4, 2, 112f)]
    // No control at all still sizes the footer for one row.
    [InlineData(720f, 1400f, 0, 12f, 1, 0, 112f)]
    // Narrow: cells shrink to the width, never below 44.
    [InlineData(400f, 1400f, 4, 12f, 2, 2, 112f)]
    [InlineData(300f, 1400f, 4, 12f, 1, 4, 112f)]
    [InlineData(100f, 1400f, 4, 12f, 1, 4, 48f)]
    [InlineData(60f, 1400f, 4, 12f, 1, 4, 44f)]
    // Landscape keeps a narrow column beside the picture.
    [InlineData(1560f, 720f, 5, 12f, 3, 2, 112f)]
    public void Controls_fill_as_many_columns_as_fit_up_to_four(float w, float h, int active, float spacing, int columns, int rows, float cellWidth)
    {
        var layout = SalonRoom.LayoutFor(w, h, active, Cell, 54f, 18f, new Vector2(spacing, spacing), 1f);
        // Rows are the controls divided by the columns, rounded up: five in three columns make
        // two. With no controls there are no rows, but still one column.
        Assert.Equal((columns, rows), (layout.columns, layout.rows));
        Assert.Equal(cellWidth, layout.cell.X, 3);
    }

    [Fact]
    public void The_portrait_picture_sits_under_the_scoreboard_and_the_footer_right_under_it()
    {
        const float w = 720f, h = 1400f, p = 18f;
        var layout = SalonRoom.LayoutFor(w, h, 4, Cell, 54f, p, new Vector2(12f, 12f), 1f);
        // One row: 2p + instruction + 88.
        Assert.Equal(2f * p + 54f + 88f, layout.footerHeight, 3);
        // The picture is square and as wide as 92 % of the screen allows.
        float hp = 0.92f * w;
        // The picture hangs from 0.82 of the height, which is 1148, and is 662.4 high, so it ends
        // at 485.6. The footer starts one padding lower, at 467.6.
        Assert.Equal((0.82f * h - hp) / h, layout.viewportMin.Y, 4);
        Assert.Equal(0.82f, layout.viewportMax.Y, 4);
        Assert.Equal((0.82f * h - hp - p) / h, layout.footerMax.Y, 4);
        Assert.Equal((layout.footerMax.Y - layout.footerMin.Y) * h, layout.footerHeight, 2);
    }

    [Fact]
    public void A_short_screen_shrinks_the_picture_to_leave_room_for_the_footer()
    {
        // Eight controls take two rows, so the footer needs 36 + 54 + 176 + 12 = 278. A full
        // picture would end at 738 - 662.4 = 75.6 and leave too little, so it can be at most 442
        // high.
        var layout = SalonRoom.LayoutFor(720f, 900f, 8, Cell, 54f, 18f, new Vector2(12f, 12f), 1f);
        Assert.True(layout.footerMin.Y >= 0f);
        Assert.True(layout.viewportMin.Y * 900f - 18f >= layout.footerHeight - 1e-3f);
    }

    /// <summary>
    /// Each height loses 12 for every row shown, less 4, before it is divided: 300 gives (300 - 32)
    /// / 3. Three rows need at least 280, since 279 already falls back to two, and a height of 60
    /// is raised to a row of 64.
    /// </summary>
    [Theory]
    [InlineData(300f, 3, 268f / 3f)]
    [InlineData(280f, 3, 248f / 3f)]
    [InlineData(279f, 2, (279f - 20f) / 2f)]
    [InlineData(184f, 2, 82f)]
    [InlineData(150f, 1, 142f)]
    [InlineData(60f, 1, 64f)]
    public void The_picker_shows_three_two_or_one_rows_never_shorter_than_64(float height, int shown, float rowHeight)
    {
        var (n, h) = SalonRoom.InvitationRows(height);
        Assert.Equal(shown, n);
        Assert.Equal(rowHeight, h, 3);
    }

    /// <summary>
    /// A position of 1 is the top of the list and 0 the bottom. Row 2 starts at 2 × (90 + 12) = 204
    /// of the 300 that can be scrolled. Indices outside the list stop at the ends, and content
    /// shorter than the viewport stays at the top.
    /// </summary>
    [Theory]
    [InlineData(500f, 200f, 90f, true, 0, 1f)]
    [InlineData(500f, 200f, 90f, true, 2, 1f - 204f / 300f)]
    [InlineData(500f, 200f, 90f, true, 9, 0f)]
    [InlineData(500f, 200f, 90f, true, -1, 1f)]
    [InlineData(180f, 200f, 90f, true, 1, 1f)]
    [InlineData(500f, 200f, 0f, false, 5, 1f - 60f / 300f)]
    public void Scrolling_to_a_rival_puts_its_row_at_the_top_when_the_list_reaches(float content, float viewport, float first, bool rows, int index, float position) =>
        Assert.Equal(position, SalonRoom.ScrollPositionFor(content, viewport, first, rows, index), 4);

    [Theory]
    [InlineData(620f, 20f, 20f, 290f)]
    [InlineData(10f, 20f, 20f, 1f)]
    public void The_grid_cells_are_two_columns_slightly_taller_than_wide(float width, float padding, float spacing, float cell)
    {
        // Half of what padding and spacing leave: (620 - 20 - 20) / 2 = 290. A width of 10 would
        // give -15, so the result is held at 1.
        Assert.Equal(cell, SalonInvitationGrid.CellWidth(width, padding, spacing), 3);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var o = new SceneObject("Grid", canvas.transform, typeof(RectTransform), typeof(GridLayoutGroup));
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = new Vector2(width, 400f);
        var grid = o.GetComponent<GridLayoutGroup>()!;
        // CellWidth takes the padding of both sides together, so each side gets half of it.
        grid.padding = new RectOffset((int)(padding / 2), (int)(padding / 2), 0, 0);
        grid.spacing = new Vector2(spacing, 0f);
        o.AddComponent<SalonInvitationGrid>();
        // No frame has been stepped, so the component must size the cells as soon as it is added,
        // and again below as soon as the width changes.
        Assert.Equal(new Vector2(cell, cell * SalonInvitationGrid.CellAspect), grid.cellSize);
        rt.sizeDelta = new Vector2(width + 100f, 400f);
        Assert.Equal(SalonInvitationGrid.CellWidth(width + 100f, padding, spacing), grid.cellSize.X, 3);
    }
}
