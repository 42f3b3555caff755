/*
 * Tests the physics queries: rays, sphere sweeps, overlaps, layer masks, and a collider's own
 * ClosestPoint and Raycast, plus how mesh colliders behave. Scenes are mostly unit boxes with
 * easily computed faces, so expected distances follow from a centre minus half a size. Many tests
 * query right after building, while those that move, turn or scale an existing object need a sync
 * or a fixed step first. MeshHitTests covers the triangle index and texture coordinate that a hit
 * carries.
 */
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Physics;

using Physics = Handheld.Engine.Physics.Physics;

public sealed class QueryTests : EngineTest
{
    /// <summary>Unit boxes on the +X axis at the given distances (centre at d + 0.5, near face at d).</summary>
    private static BoxCollider[] Row(params float[] nearFaces)
    {
        var boxes = new BoxCollider[nearFaces.Length];
        for (int i = 0; i < nearFaces.Length; i++)
            boxes[i] = Build.Add<BoxCollider>("box" + nearFaces[i], new Vector3(nearFaces[i] + 0.5f, 0, 0));
        return boxes;
    }

    /// <summary>
    /// An explicit Ignore or Collide wins over the global setting, which is set to the opposite in
    /// those rows; UseGlobal follows it.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.Ignore, true, "wall")]
    [InlineData(QueryTriggerInteraction.Collide, false, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "zone")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "wall")]
    public void A_ray_ignores_or_includes_triggers_as_asked(QueryTriggerInteraction qti, bool globalHits, string expected)
    {
        Build.Add<BoxCollider>("zone", new Vector3(2.5f, 0, 0), b => b.isTrigger = true);
        Build.Add<BoxCollider>("wall", new Vector3(5.5f, 0, 0));
        Physics.queriesHitTriggers = globalHits;
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, Physics.DefaultRaycastLayers, qti));
        Assert.Equal(expected, hit.collider.name);
        Assert.Equal(expected == "zone" ? 2f : 5f, hit.distance, 3);
        Assert.Equal(-1f, hit.normal.X, 3);
        Assert.Equal(new Vector3(hit.distance, 0, 0), hit.point);
    }

    [Fact]
    public void RaycastAll_is_sorted_by_distance_and_stops_at_the_maximum_distance()
    {
        Row(7, 2, 9, 4);
        // The direction has length 3, yet the distances come back in world units, so it must be
        // normalised on the way. The box at 9 lies beyond 8.5 and is left out.
        var hits = Physics.RaycastAll(new Ray(Vector3.Zero, new Vector3(3, 0, 0)), 8.5f);
        // Rounded because the arrays are compared for exact equality.
        Assert.Equal(new[] { 2f, 4f, 7f }, hits.Select(h => MathF.Round(h.distance, 3)));
        Assert.Equal(new[] { "box2", "box4", "box7" }, hits.Select(h => h.collider.name));
    }

    [Theory]
    [InlineData(32, 5)]
    [InlineData(5, 5)]   // exactly full: the caller cannot tell whether more lie beyond
    [InlineData(3, 3)]
    public void RaycastNonAlloc_fills_the_nearest_hits_and_a_full_buffer_returns_its_length(int bufferLength, int expected)
    {
        Row(5, 1, 3, 2, 4);
        var buffer = new RaycastHit[bufferLength];
        int n = Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 50f);
        Assert.Equal(expected, n);
        // Boxes stand at 1 to 5, so a buffer of three must hold 1, 2 and 3: the nearest ones, not
        // the first created.
        for (int i = 0; i < n; i++) Assert.Equal(i + 1f, buffer[i].distance, 3);
        // The array starts out cleared, so a null collider shows that the query wrote nothing past
        // its count.
        if (bufferLength > n) Assert.Null(buffer[n].collider);
    }

    [Theory]
    [InlineData(1, "near")]                              // "Default" only
    [InlineData(1 << 9, "far")]
    [InlineData(Physics.DefaultRaycastLayers, "near")]   // skips "Ignore Raycast"
    [InlineData(Physics.AllLayers, "ignored")]
    [InlineData(1 << 7, null)]
    public void Layer_masks_filter_hits(int mask, string? expected)
    {
        Build.Add<BoxCollider>("near", new Vector3(2.5f, 0, 0));
        Build.Add<BoxCollider>("far", new Vector3(5.5f, 0, 0)).sceneObject.layer = 9;
        // This box is the closest, with its face at 1. It therefore hides the others whenever its
        // layer is in the mask, which is how the DefaultRaycastLayers and AllLayers rows differ.
        Build.Add<BoxCollider>("ignored", new Vector3(1.5f, 0, 0)).sceneObject.layer = LayerMask.NameToLayer("Ignore Raycast");
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var info, 100f, mask);
        Assert.Equal(expected is not null, hit);
        if (expected is not null) Assert.Equal(expected, info.collider.name);
        Assert.Equal(expected is null ? 0 : 1, Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, mask).Count(h => h.collider.name == expected));
    }

    [Fact]
    public void Layer_names_resolve_to_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal(-1, LayerMask.NameToLayer("Studio"));
        LayerMask.SetLayerName(12, "Studio");
        // Unknown names add no bit: "Studio" gives 4096 and "UI" gives 32, so the mask is 4128.
        Assert.Equal((1 << 12) | (1 << 5), LayerMask.GetMask("Studio", "UI", "nonexistent"));
        Assert.Equal("Studio", LayerMask.LayerToName(12));
        // Layer names are shared state, and a reset drops the ones added by SetLayerName.
        Runtime.Reset();
        Assert.Equal(-1, LayerMask.NameToLayer("Studio"));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_report_it()
    {
        Build.Add<SphereCollider>("self", Vector3.Zero, s => s.radius = 1f);
        Build.Add<BoxCollider>("other", new Vector3(4.5f, 0, 0));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 15f));
        Assert.Equal("other", hit.collider.name);
        // A query for all hits leaves out the enclosing sphere too, so only the box remains.
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 15f));
    }

    [Fact]
    public void Static_colliders_are_found_where_their_transform_was_last_synced()
    {
        var box = Build.Add<BoxCollider>("box", new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f));
        box.transform.position = new Vector3(10, 0, 5);
        // Still hits at the old place: moving a transform alone does not move the shape that
        // queries see.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f)); // not synced yet
        Physics.SyncTransforms();
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f));
        box.transform.position = new Vector3(0, 0, 5);
        Step(1, Time.fixedDeltaTime); // every fixed step syncs
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f));
        // With this on, the next query picks up the moved transform without an explicit sync.
        Physics.autoSyncTransforms = true;
        box.transform.position = new Vector3(10, 0, 5);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 15f));
    }

    [Fact]
    public void The_world_scale_scales_shapes()
    {
        var box = Build.Add<BoxCollider>("box", new Vector3(0, 0, 10));
        box.transform.localScale = new Vector3(1, 1, 4);
        Physics.SyncTransforms();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 20f));
        // A depth of 1 scaled by 4 reaches 2 either side of z = 10, so the near face is at 8.
        Assert.Equal(8f, hit.distance, 3);
        var b = box.bounds;
        Assert.Equal(new Vector3(0, 0, 10), b.center);
        Assert.Equal(new Vector3(1, 1, 4), b.size);
    }

    [Theory]
    [InlineData(0, 3.5f)]   // along X: the ray down Y meets its side at y = 1.5
    [InlineData(1, 3f)]     // along Y: the top cap at y = 2 (centre 1 + half the height)
    [InlineData(2, 3.5f)]
    public void Capsule_direction_picks_the_axis(int direction, float expectedDistance)
    {
        // Radius 0.5 and height 2 include the caps. Lying along X or Z, the top is at 1 + 0.5 =
        // 1.5, and a ray from y = 5 travels 3.5.
        var cap = Build.Add<CapsuleCollider>("cap", new Vector3(0, 1, 0), c => { c.direction = direction; c.height = 2f; c.radius = 0.5f; });
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(cap, hit.collider);
        Assert.Equal(expectedDistance, hit.distance, 3);
    }

    [Fact]
    public void SphereCast_meets_the_first_collider_and_skips_one_it_starts_in()
    {
        Build.Add<SphereCollider>("start", Vector3.Zero, s => s.radius = 0.2f);
        Build.Add<BoxCollider>("wall", new Vector3(5.5f, 0, 0));
        Assert.True(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out var hit, 15f));
        Assert.Equal("wall", hit.collider.name);
        // Distance is how far the sphere's centre travels: face at 5 less radius 0.5. The hit
        // point lies on the face itself, at x = 5.
        Assert.Equal(4.5f, hit.distance, 2);
        Assert.Equal(-1f, hit.normal.X, 2);
        Assert.Equal(5f, hit.point.X, 2);
        // A limit of 4 ends before the 4.5 needed, and the sphere overlapped at the start still
        // does not count as a hit.
        Assert.False(Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitX, out _, 4f));
    }

    /// <summary>
    /// Unlike the single SphereCast, the queries for several hits keep colliders already touched at
    /// the start.
    /// </summary>
    [Fact]
    public void SphereCastNonAlloc_reports_initial_overlaps_at_distance_zero_then_the_rest_by_distance()
    {
        Build.Floor(0f);
        Build.Add<BoxCollider>("post", new Vector3(3, 1, 0));
        var hits = new RaycastHit[16];
        // A ball resting on the floor, swept sideways: the floor touches it from the start.
        int n = Physics.SphereCastNonAlloc(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitX, hits, 10f);
        Assert.Equal(2, n);
        Assert.Equal("floor", hits[0].collider.name);
        Assert.Equal(0f, hits[0].distance);
        // An initial overlap reports the reversed sweep direction as its normal, not the floor's
        // upward one, so it says nothing about the surface.
        Assert.Equal(-1f, hits[0].normal.X);
        Assert.Equal("post", hits[1].collider.name);
        // The post's face is at 2.5, and the ball's radius takes off 0.5.
        Assert.Equal(2f, hits[1].distance, 2);
        Assert.Equal(2, Physics.SphereCastAll(new Vector3(0, 0.5f, 0), 0.5f, Vector3.UnitX, 10f).Length);
    }

    [Fact]
    public void Overlap_queries_find_what_touches_the_shape()
    {
        Build.Add<SphereCollider>("a", new Vector3(1, 0, 0), s => s.radius = 0.5f);
        Build.Add<BoxCollider>("b", new Vector3(0, 0, 1.2f));
        var zone = Build.Add<BoxCollider>("t", new Vector3(-1.2f, 0, 0), b => b.isTrigger = true);
        Build.Add<BoxCollider>("far", new Vector3(10, 0, 0));
        // Sorted by name so that the test does not depend on the order in which the query returns
        // colliders. The near sides lie at 0.5, 0.7 and 0.7, all within the radius of 1.
        var found = Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "a", "b", "t" }, found);
        var buffer = new Collider[2];
        // Three colliders touch the sphere, but the count stops at the buffer's length.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(Vector3.Zero, 1f, buffer));
        Assert.Equal(2, Physics.OverlapSphere(Vector3.Zero, 1f, Physics.AllLayers, QueryTriggerInteraction.Ignore).Length);
        Assert.True(Physics.CheckSphere(new Vector3(10, 0.4f, 0), 0.2f));
        // The box's top is at y = 0.5. A sphere of 0.2 at 0.4 overlaps it; at 0.8 it reaches down
        // only to 0.6.
        Assert.False(Physics.CheckSphere(new Vector3(10, 0.8f, 0), 0.2f));
        // A box turned 45° about Y reaches 0.707 along X.
        Assert.Single(Physics.OverlapBox(new Vector3(9.2f, 0, 0), new Vector3(0.5f), Rotation.Euler(0, 45, 0)));
        // Unturned, this box reaches only 8.9 + 0.5 = 9.4, short of the face at 9.5.
        Assert.Empty(Physics.OverlapBox(new Vector3(8.9f, 0, 0), new Vector3(0.5f)));
        Assert.NotNull(zone);
    }

    [Fact]
    public void Collider_queries_closest_point_and_own_raycast()
    {
        var box = Build.Add<BoxCollider>("box", new Vector3(0, 0, 0), b => b.size = new Vector3(2, 2, 2));
        Assert.Equal(new Vector3(1, 0.5f, 0), box.ClosestPoint(new Vector3(3, 0.5f, 0)));
        // A point inside the box is its own closest point; it is not moved out to the surface.
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), box.ClosestPoint(new Vector3(0.2f, 0.1f, 0)));
        Assert.True(box.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out var hit, 10f));
        Assert.Equal(4f, hit.distance, 3);
        // The top face is 4 away, so a limit of 3 must miss.
        Assert.False(box.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _, 3f));
    }

    private static Mesh Ramp()
    {
        // Two triangles: a 10 × 10 square on y = 0, and nothing else (an open, non-convex sheet).
        var m = new Mesh("sheet");
        m.vertices = new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) };
        // Wound so that the cross product of each triangle's edges points to +Y, the side from
        // which the test casts its rays and drops its ball. Both triangles share the diagonal x =
        // z.
        m.triangles = new[] { 0, 2, 1, 0, 3, 2 };
        return m;
    }

    [Fact]
    public void A_static_triangle_mesh_is_hit_by_rays_and_holds_a_ball()
    {
        var sheet = Build.Add<MeshCollider>("sheet", Vector3.Zero, m => m.sharedMesh = Ramp());
        Assert.True(Physics.Raycast(new Vector3(1, 3, 1), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(sheet, hit.collider);
        Assert.Equal(3f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
        // The ray at (1, 1) falls right on the shared diagonal, yet the collider is reported once,
        // not once per triangle.
        Assert.Single(Physics.RaycastAll(new Vector3(1, 3, 1), -Vector3.UnitY, 10f));
        Assert.True(Physics.SphereCast(new Vector3(1, 3, 1), 0.5f, -Vector3.UnitY, out var sweep, 10f));
        // The centre starts at 3 and stops one radius above the sheet: 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, sweep.distance, 2);
        var ball = Build.Ball("ball", new Vector3(1, 2, 1));
        Step(150, Time.fixedDeltaTime);
        // At rest the centre of a ball of radius 0.5 sits about 0.5 above the sheet; falling
        // through would leave it far below.
        Assert.InRange(ball.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_convex_mesh_collider_moves_with_its_rigidbody()
    {
        Build.Floor();
        var cube = new SceneObject("cube");
        cube.transform.position = new Vector3(0, 3, 0);
        var mesh = new Mesh("cube");
        var v = new List<Vector3>();
        // The three low bits of i choose the sign on each axis, giving the eight corners: i = 5 is
        // (0.5, -0.5, 0.5). No triangles are set, so the convex shape has only these points to go
        // by.
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        mesh.vertices = v.ToArray();
        var col = cube.AddComponent<MeshCollider>();
        col.convex = true;
        col.sharedMesh = mesh;
        cube.AddComponent<Rigidbody>();
        Step(150, Time.fixedDeltaTime);
        // Dropped from 3, the unit cube comes to rest with its centre half a unit above the floor.
        Assert.InRange(cube.transform.position.Y, 0.45f, 0.56f);
    }
}

public sealed class MeshHitTests : EngineTest
{
    /// <summary>A 2 × 1 quad facing -Z, two triangles, texture coordinates 0..1 across it.</summary>
    private static Mesh Quad()
    {
        var m = new Mesh("quad");
        m.vertices = [new(-1, -0.5f, 0), new(1, -0.5f, 0), new(-1, 0.5f, 0), new(1, 0.5f, 0)];
        // Across the quad u = x / 2 + 0.5 and v = y + 0.5, so the local point (-0.5, 0.25) gives
        // (0.25, 0.75). The expected values in the test rows follow from this.
        m.uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];
        m.triangles = [0, 2, 1, 1, 2, 3];
        return m;
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(-0.5f, 0.25f, 0.25f, 0.75f)]
    [InlineData(0.9f, -0.4f, 0.95f, 0.1f)]
    public void A_ray_on_a_mesh_collider_reports_the_texture_coordinate_under_it(float x, float y, float u, float v)
    {
        // Moved, turned and scaled: the coordinate comes from the mesh's own space.
        var sheet = Build.Add<MeshCollider>("sheet", new Vector3(5, 1, 3), m => m.sharedMesh = Quad());
        sheet.transform.localScale = new Vector3(2, 2, 1);
        // Half a turn about Y makes the side that faced -Z look toward +Z, which is where the ray
        // starts.
        sheet.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // Scale and rotation were changed after the collider was added, so they must be synced
        // before the cast.
        Handheld.Engine.Physics.Physics.SyncTransforms();
        var target = sheet.transform.TransformPoint(new Vector3(x, y, 0));
        // Four units in front of the sheet. The unnormalised difference serves as the direction,
        // and the limit of 10 is comfortably past the target.
        var from = target + new Vector3(0, 0, 4);
        Assert.True(Handheld.Engine.Physics.Physics.Raycast(from, target - from, out var hit, 10f));
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        // Either index is accepted because the first two rows lie on the edge shared by both
        // triangles; the interpolated coordinate there is the same from either side.
        Assert.InRange(hit.triangleIndex, 0, 1);
        // The collider's own ray and RaycastAll must fill in the same coordinate as the scene
        // query.
        Assert.True(sheet.Raycast(new Ray(from, target - from), out var own, 10f));
        Assert.Equal(hit.textureCoord, own.textureCoord);
        var all = Handheld.Engine.Physics.Physics.RaycastAll(from, target - from, 10f);
        Assert.Equal(hit.textureCoord, Assert.Single(all).textureCoord);
    }

    [Fact]
    public void Hits_on_other_colliders_have_no_triangle()
    {
        Build.Add<BoxCollider>("box", new Vector3(0, 0, 3));
        Assert.True(Handheld.Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        // A box has no mesh triangles, so the index is -1 and the coordinate stays zero. Zero is
        // also a valid corner coordinate, so the index is what tells the two apart.
        Assert.Equal(-1, hit.triangleIndex);
        Assert.Equal(Vector2.Zero, hit.textureCoord);
    }
}
