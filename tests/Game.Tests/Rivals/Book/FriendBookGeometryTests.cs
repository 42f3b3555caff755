/*
 * Checks the vertices, texture coordinates and triangle order of the book's pages and turning leaf
 * as plain numbers, with no scene. Meshes are grids of 17 columns by 9 rows, stored row by row
 * from the spine outward, so index 16 is the outer edge of the first row and 152 the last vertex.
 * Negative z points toward the camera.
 */
namespace Orvane.Tests.Rivals;

public sealed class FriendBookGeometryTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The leaf floats in front of the paper by a constant lift, at both ends of the turn. At
    /// amount 0 it must match its own side's page, at amount 1 the page of side -1 with the same d
    /// and v. The last argument is 0 here so that no bend shifts the points.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    public void The_leaf_lies_on_its_own_page_at_rest_and_mirrored_on_the_other_when_turned(float d, float v)
    {
        const float Lift = -FriendBookSheetGeometry.LeafClearance - FriendBookSheetGeometry.LeafPivotDepth;
        var page = FriendBookSheetGeometry.Point(1f, d, v);
        Near(page + new Vector3(0f, 0f, Lift), FriendBookSheetGeometry.TurningPoint(1f, d, v, 0f, 0f));
        var turned = FriendBookSheetGeometry.TurningPoint(1f, d, v, 1f, 0f);
        Near(FriendBookSheetGeometry.Point(-1f, d, v) + new Vector3(0f, 0f, Lift), turned);
    }

    [Fact]
    public void The_leaf_never_sinks_behind_the_paper_under_it()
    {
        for (float amount = 0f; amount <= 1f; amount += 0.05f)
            for (int j = 0; j < FriendBookSheetGeometry.Columns; j++)
            {
                // The bend follows a half sine: 0 at both ends of the turn and 0.29 halfway.
                var p = FriendBookSheetGeometry.TurningPoint(1f, j / 16f, 0.3f, amount, 0.29f * MathF.Sin(MathF.PI * amount));
                // Turns the point's distance from the spine into a 0 to 1 position across the
                // sheet, whichever side it hangs over, so its depth is compared with the paper
                // directly beneath it. Points over the gutter clamp to 0.
                float f = Math.Clamp((MathF.Abs(p.X) - FriendBookSheetGeometry.Gutter) / FriendBookSheetGeometry.SheetWidth, 0f, 1f);
                Assert.True(p.Z <= FriendBookSheetGeometry.RestingDepth(f) + 0.113f + 1e-5f);
            }
    }

    [Fact]
    public void Resting_pages_have_the_shared_layout_and_face_the_camera()
    {
        foreach (bool left in new[] { true, false })
        {
            var mesh = FriendBookSheetGeometry.MakeRestingPage(left);
            Assert.Equal(left ? "Left page" : "Right page", mesh.name);
            Assert.Equal(153, mesh.vertexCount);
            // 16 × 8 cells of two triangles give 16 × 8 × 6 = 768 indices.
            Assert.Equal(768, mesh.GetIndexCount(0));
            // Every normal points toward the camera (negative z), whichever side.
            foreach (var n in mesh.NormalsSpan) Assert.True(n.Z < -0.9f);
            // The spine column reads the middle of the spread, the outer edge its side's end.
            Assert.Equal(new Vector2(0.5f, 0f), mesh.UvSpan[0]);
            Assert.Equal(new Vector2(left ? 0f : 1f, 1f), mesh.UvSpan[152]);
            Assert.Equal(FriendBookSheetGeometry.Point(left ? -1f : 1f, 1f, 1f), mesh.VerticesSpan[152]);
        }
    }

    /// <summary>
    /// Changing either the side or the face reverses the winding, and changing both restores it. A
    /// cell joins vertices 0, 1, 17 and 18, since the next row starts 17 further on; reversing
    /// swaps the last two indices of each triangle.
    /// </summary>
    [Theory]
    [InlineData(1f, false, new[] { 0, 17, 1, 1, 17, 18 })]
    [InlineData(-1f, false, new[] { 0, 1, 17, 1, 18, 17 })]
    [InlineData(1f, true, new[] { 0, 1, 17, 1, 18, 17 })]
    [InlineData(-1f, true, new[] { 0, 17, 1, 1, 17, 18 })]
    public void Winding_turns_with_the_side_and_the_face(float side, bool back, int[] firstCell) =>
        Assert.Equal(firstCell, FriendBookSheetGeometry.Triangles(side, back)[..6]);

    [Fact]
    public void The_back_face_shows_the_mirrored_half_of_the_page_turned_in()
    {
        var front = FriendBookSheetGeometry.MakeTurningPage(back: false);
        var back = FriendBookSheetGeometry.MakeTurningPage(back: true);
        Assert.Equal("Turning leaf back", back.name);
        Assert.Equal(new Vector2(1f, 0f), front.UvSpan[16]);
        // Once turned, the leaf's outer edge lies at the far left of the spread, where u is 0, so
        // the back must read 0 where the front reads 1.
        Assert.Equal(new Vector2(0f, 0f), back.UvSpan[16]);
    }
}
