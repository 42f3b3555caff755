/*
 * Checks the engine's Rect, Bounds, Ray and Plane on small shapes whose answers can be worked out
 * by hand. The edge rules differ: Rect leaves out its maximum edges and does not overlap a
 * neighbour it merely touches, while Bounds includes its surface and counts touching as
 * intersecting. Several tests change one shape step by step, so the order of their lines matters.
 * System.Numerics has a Plane as well, so the alias makes the name mean the engine's type.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Plane = Handheld.Engine.Mathematics.Plane;

namespace Handheld.Engine.Tests.Mathematics;

public sealed class RectTests
{
    /// <summary>
    /// The rectangle starts at (10, 20) and is 30 by 40, so it covers x from 10 up to 40 and y from
    /// 20 up to 60. With half-open edges, a point on the border of two adjoining rectangles belongs
    /// to one of them.
    /// </summary>
    [Theory]
    [InlineData(10, 20, true)]     // the minimum corner is inside
    [InlineData(15, 25, true)]
    [InlineData(40, 25, false)]    // the maximum edges are outside
    [InlineData(15, 60, false)]
    [InlineData(39.99f, 59.99f, true)]
    [InlineData(9.99f, 25, false)]
    public void Contains_includes_min_edges_and_excludes_max_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, new Rect(10, 20, 30, 40).Contains(new Vector2(x, y)));

    /// <summary>
    /// Each pair is asked both ways round, since overlap must not depend on which rectangle makes
    /// the call. The third row reaches 0.01 past the corner, just enough to share some area.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 10, 10, true)]
    [InlineData(10, 0, 5, 10, false)]   // sharing an edge is not overlapping
    [InlineData(-5, -5, 5.01f, 5.01f, true)]
    [InlineData(2, 2, 1, 1, true)]      // inside
    [InlineData(11, 0, 5, 5, false)]
    public void Overlaps_needs_shared_area(float x, float y, float w, float h, bool overlaps)
    {
        var a = new Rect(0, 0, 10, 10);
        var b = new Rect(x, y, w, h);
        Assert.Equal(overlaps, a.Overlaps(b));
        Assert.Equal(overlaps, b.Overlaps(a));
    }

    [Fact]
    public void Edges_centre_and_size()
    {
        // MinMaxRect takes two corners, while the constructor takes a corner and a size: 5 - 1 = 4
        // wide and 10 - 2 = 8 high.
        var r = Rect.MinMaxRect(1, 2, 5, 10);
        Assert.Equal(new Rect(1, 2, 4, 8), r);
        Assert.Equal(new Vector2(3, 6), r.center);
        Assert.Equal(new Vector2(4, 8), r.size);
        // Moving an edge resizes the rectangle: the left edge goes from 1 to 0, so the width grows
        // from 4 to 5. The edits below build on this one.
        r.xMin = 0;            // the opposite edge stays
        Assert.Equal(5f, r.xMax);
        Assert.Equal(5f, r.width);
        r.yMax = 12;
        Assert.Equal(2f, r.yMin);
        // By now the size is 5 by 10, so centring on the origin puts the minimum corner at half of
        // that, (-2.5, -5).
        r.center = new Vector2(0, 0);   // the size stays
        Assert.Equal(new Rect(-2.5f, -5, 5, 10), r);
        Assert.Equal(new Vector2(-2.5f, -5), r.min);
        Assert.Equal(new Vector2(2.5f, 5), r.max);
        // A negative size makes the rectangle run from 10 down to 6. The point at 8 lies in that
        // span, but the normal test wants x to be at least 10, so allowInverse has to be set for
        // it to count.
        var flipped = new Rect(10, 10, -4, -4);
        Assert.False(flipped.Contains(new Vector3(8, 8, 0)));
        Assert.True(flipped.Contains(new Vector3(8, 8, 0), allowInverse: true));
        // Normalized means the fraction of the way across each axis, 1 / 4 and 1 / 2; the next
        // line goes back the other way.
        Assert.Equal(new Vector2(0.25f, 0.5f), new Rect(0, 0, 4, 2).PointToNormalized(new Vector2(1, 1)));
        Assert.Equal(new Vector2(1, 1), new Rect(0, 0, 4, 2).NormalizedToPoint(new Vector2(0.25f, 0.5f)));
    }
}

public sealed class BoundsTests
{
    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2, -1, 0));
        b.Encapsulate(new Vector3(-1, 3, 4));
        Assert.Equal(new Vector3(-1, -1, 0), b.min);
        Assert.Equal(new Vector3(2, 3, 4), b.max);
        b.Encapsulate(new Vector3(0, 0, 1));   // already inside: no change
        Assert.Equal(new Vector3(3, 4, 4), b.size);
        // The second argument is the full size, not the half size, so this box spans 9 to 11 in x
        // and -1 to 1 in y and z. It raises the maximum x and lowers the minimum z.
        b.Encapsulate(new Bounds(new Vector3(10, 0, 0), new Vector3(2, 2, 2)));
        Assert.Equal(new Vector3(11, 3, 4), b.max);
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
    }

    [Fact]
    public void Contains_intersects_closest_point_and_expand()
    {
        var b = new Bounds(new Vector3(1, 1, 1), new Vector3(2, 2, 2));   // 0..2 on each axis
        Assert.True(b.Contains(new Vector3(2, 0, 1)));     // on the surface
        Assert.False(b.Contains(new Vector3(2.01f, 1, 1)));
        Assert.True(b.Intersects(new Bounds(new Vector3(3, 1, 1), new Vector3(2, 2, 2))));   // touching
        Assert.False(b.Intersects(new Bounds(new Vector3(3.1f, 1, 1), new Vector3(2, 2, 2))));
        // Each axis is clamped on its own: x comes down from 5 to 2, y is already inside, and z
        // goes up from -3 to 0. The squared distance below follows from those gaps, 3² + 3².
        Assert.Equal(new Vector3(2, 1, 0), b.ClosestPoint(new Vector3(5, 1, -3)));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), b.ClosestPoint(new Vector3(0.5f, 0.5f, 0.5f)));
        Assert.Equal(9f + 9f, b.SqrDistance(new Vector3(5, 1, -3)), 1e-5f);
        // The amount is added to the whole size, so each face moves by half of it and the box now
        // runs from -0.5 to 2.5.
        b.Expand(1f);
        Assert.Equal(new Vector3(3, 3, 3), b.size);
        Assert.Equal(new Vector3(1, 1, 1), b.center);
        // Setting one corner keeps the opposite one, so the minimum stays where Expand left it and
        // the centre moves.
        b.max = new Vector3(4, 4, 4);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), b.min);
    }

    /// <summary>
    /// Distances are measured along the unit direction, whatever length is passed in. The diagonal
    /// ray moves 4 on both x and y to reach -1, hence 4√2. The ray from y = 5 drops 4 while
    /// drifting to x = 0.8 and z = 0.4, still inside the face.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        // origin, direction, hit, distance — box spans −1..1
        { new(0, 0, -5), Vector3.UnitZ, true, 4f },
        { new(0, 0, -5), -Vector3.UnitZ, false, 0f },            // pointing away
        { new(3, 0, -5), Vector3.UnitZ, false, 0f },             // parallel, outside the slab
        { new(1, 0, -5), Vector3.UnitZ, true, 4f },              // grazing the face
        { new(-5, -5, 0), new(1, 1, 0), true, 4f * MathF.Sqrt(2f) },
        { new(0, 5, 0), new(0.2f, -1, 0.1f), true, 4f * MathF.Sqrt(1.05f) },
        { Vector3.Zero, Vector3.UnitX, true, -1f },              // from inside: entry is behind
        { new(0, 3, 0), new(1, 0.1f, 0), false, 0f },
    };

    [Theory, MemberData(nameof(RayCases))]
    public void IntersectRay(Vector3 origin, Vector3 direction, bool hit, float distance)
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        Assert.Equal(hit, b.IntersectRay(new Ray(origin, direction), out float d));
        // The distance is compared on a hit alone; the test leaves its value after a miss open.
        if (hit) Assert.Equal(distance, d, 1e-4f);
    }
}

public sealed class RayAndPlaneTests
{
    [Fact]
    public void Ray_keeps_a_unit_direction()
    {
        var r = new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 10));
        // The direction is normalized on construction and again when set, so the argument of
        // GetPoint is a true distance: 5 along +Z from z = 3 reaches 8.
        Assert.Equal(Vector3.UnitZ, r.direction);
        Assert.Equal(new Vector3(1, 2, 8), r.GetPoint(5));
        r.direction = new Vector3(0, -3, 0);
        Assert.Equal(-Vector3.UnitY, r.direction);
        // A zero direction cannot be normalized and stays zero instead of turning into NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).direction);
    }

    /// <summary>
    /// Here the out value matters on a miss too: a plane behind the ray gives its negative
    /// distance, -4, while a parallel ray gives 0. In the last row the ray drops 2 at 45 degrees,
    /// so it travels 2√2.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> RayCases => new()
    {
        // the ground plane y = 1, normal up
        { new(0, 5, 0), -Vector3.UnitY, true, 4f },
        { new(0, -3, 0), Vector3.UnitY, true, 4f },               // from the back side still hits
        { new(0, 5, 0), Vector3.UnitY, false, -4f },              // the plane is behind
        { new(0, 5, 0), Vector3.UnitX, false, 0f },               // parallel
        { new(2, 3, 0), new(1, -1, 0), true, 2f * MathF.Sqrt(2f) },
    };

    [Theory, MemberData(nameof(RayCases))]
    public void Plane_raycast(Vector3 origin, Vector3 direction, bool hit, float enter)
    {
        // The normal is given with length 3 and the point off the y axis, so a plane that skips
        // normalizing, or uses more of the point than its height, would miss y = 1.
        var p = new Plane(Vector3.UnitY * 3, new Vector3(7, 1, -2));
        Assert.Equal(hit, p.Raycast(new Ray(origin, direction), out float e));
        Assert.Equal(enter, e, 1e-4f);
        if (hit) Assert.Equal(1f, new Ray(origin, direction).GetPoint(e).Y, 1e-4f);
    }

    [Fact]
    public void Plane_distances_and_sides()
    {
        // Points on the plane satisfy dot(normal, point) + distance = 0. The normal is scaled to
        // unit length but the 3 is taken as given, so z + 3 = 0.
        var p = new Plane(new Vector3(0, 0, 2), 3f);   // z = −3, facing +Z
        Assert.Equal(Vector3.UnitZ, p.normal);
        Assert.Equal(5f, p.GetDistanceToPoint(new Vector3(9, 9, 2)), 1e-5f);
        Assert.Equal(-1f, p.GetDistanceToPoint(new Vector3(0, 0, -4)), 1e-5f);
        Assert.True(p.GetSide(new Vector3(0, 0, 0)));
        Assert.False(p.GetSide(new Vector3(0, 0, -3.5f)));
        Assert.True(p.SameSide(new Vector3(0, 0, 1), new Vector3(5, 5, 5)));
        Assert.False(p.SameSide(new Vector3(0, 0, 1), new Vector3(0, 0, -5)));
        Assert.Equal(new Vector3(4, 5, -3), p.ClosestPointOnPlane(new Vector3(4, 5, 6)));
        // Translate changes p itself: the plane moves from z = -3 to z = -2, and flipped below
        // starts from that new place.
        p.Translate(new Vector3(0, 0, 1));
        Assert.Equal(0f, p.GetDistanceToPoint(new Vector3(0, 0, -2)), 1e-5f);
        var f = p.flipped;
        Assert.Equal(-Vector3.UnitZ, f.normal);
        // The origin was 2 in front of the moved plane; with the normal reversed it is 2 behind,
        // so the sign changes but not the amount.
        Assert.Equal(-2f, f.GetDistanceToPoint(new Vector3(0, 0, 0)), 1e-5f);
    }

    [Fact]
    public void Plane_through_three_points_faces_the_side_they_turn_clockwise_from()
    {
        // Seen from above (+Y) with +X right and +Z up the screen, origin → +Z → +X runs clockwise.
        var p = new Plane(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX);
        MathAssert.Near(Vector3.UnitY, p.normal);
        Assert.Equal(0f, p.distance, 1e-6f);
        var q = new Plane(new Vector3(0, 2, 0), new Vector3(0, 2, 1), new Vector3(1, 2, 0));
        // The plane is at y = 2 facing up, and since y + distance must be 0 on it, the stored
        // distance is negative.
        Assert.Equal(-2f, q.distance, 1e-5f);
    }
}
