using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

public sealed class TrailRendererTests : EffectsTest
{
    private static TrailRenderer MakeTrail(float time = 1f, float minVertexDistance = 0.1f)
    {
        var trail = new SceneObject("trail", typeof(TrailRenderer)).GetComponent<TrailRenderer>()!;
        trail.time = time;
        trail.minVertexDistance = minVertexDistance;
        return trail;
    }

    /// <summary>Moves the trail's object by <paramref name="step"/> each frame (before the trail samples it).</summary>
    private void Move(TrailRenderer trail, Vector3 step, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.transform.position += step;
            Step(1, dt);
        }
    }

    [Theory]
    // 1/16 per frame: a point at the start, then each time the object is min vertex distance or more from the last one.
    [InlineData(0.1f, 8, new[] { 0f, 0.125f, 0.25f, 0.375f, 0.5f })]
    [InlineData(0.15f, 8, new[] { 0f, 0.1875f, 0.375f })]
    [InlineData(0.2f, 8, new[] { 0f, 0.25f, 0.5f })]
    [InlineData(0f, 3, new[] { 0f, 0.0625f, 0.125f, 0.1875f })]
    public void Points_are_laid_down_every_min_vertex_distance_and_the_ribbon_reaches_the_object(float minDistance, int frames, float[] xs)
    {
        var trail = MakeTrail(10f, minDistance);
        Step();
        Move(trail, new Vector3(0.0625f, 0, 0), frames);

        Assert.Equal(xs, Enumerable.Range(0, trail.positionCount).Select(i => trail.GetPosition(i).X));
        // Drawn head first: the object itself (unless a point was just laid there), then the points from the newest.
        float head = 0.0625f * frames;
        var expected = xs.Reverse().ToList();
        if (expected[0] != head) expected.Insert(0, head);
        Assert.Equal(expected, trail.DrawnPoints.ToArray().Select(p => p.X));
        var draw = Assert.Single(DrawsOf(trail));
        Assert.Equal(expected.Count * 2, trail.Geometry!.vertexCount);
        Assert.Same(trail.Geometry.mesh, draw.mesh);
    }

    [Fact]
    public void Points_expire_after_their_time_and_the_tail_slides_along_the_oldest_segment()
    {
        var trail = MakeTrail(time: 0.5f, minVertexDistance: 0.25f);
        Step(1, 0.125f);                                   // a point at x = 0, born at 0.125
        Move(trail, new Vector3(0.25f, 0, 0), 4, 0.125f);  // points at 0.25 ... 1.0, born 0.25 ... 0.625
        // The first point has just reached its time: the tail sits on it.
        Assert.Equal(5, trail.positionCount);
        Assert.Equal(0f, trail.DrawnPoints[^1].X, 1e-4f);
        Assert.Equal(1f, trail.DrawnAges[^1], 1e-4f);

        Step(1, 0.125f);                                   // t = 0.75, standing still
        Assert.Equal(4, trail.positionCount);
        Assert.Equal([1f, 0.75f, 0.5f, 0.25f], trail.DrawnPoints.ToArray().Select(p => p.X));
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], trail.DrawnAges.ToArray());

        Step(1, 0.0625f);                                  // t = 0.8125: the tail is half-way from 0.5 to 0.25
        Assert.Equal([1f, 0.75f, 0.5f, 0.375f], trail.DrawnPoints.ToArray().Select(p => p.X));
        Assert.Equal(1f, trail.DrawnAges[^1], 1e-4f);

        Step(8, 0.125f);
        Assert.Equal(0, trail.DrawnPoints.Length);
        Assert.Empty(DrawsOf(trail));
        Assert.Equal(0, trail.positionCount);
    }

    [Fact]
    public void Width_and_colour_follow_each_points_age()
    {
        var trail = MakeTrail(time: 1f, minVertexDistance: 0.01f);
        trail.startWidth = 0.4f;
        trail.endWidth = 0f;
        trail.colorGradient = new Gradient(Color.white, new Color(1, 1, 1, 0));
        Step(1, 0.25f);
        Move(trail, new Vector3(1, 0, 0), 2, 0.25f);
        Step(1, 0.25f); // standing still at x = 2, the points are 0.75, 0.5 and 0.25 s old

        var g = trail.Geometry!;
        float[] ages = [0.75f, 0.5f, 0.25f];
        for (int i = 0; i < 3; i++)
        {
            // Newest first: the object's point has age 0.25.
            int v = (2 - i) * 2;
            Assert.Equal(ages[i], trail.DrawnAges[2 - i], 1e-4f);
            Assert.Equal(0.4f * (1f - ages[i]), Vector3.Distance(g.LivePositions[v], g.LivePositions[v + 1]), 1e-3f);
            Assert.Equal(1f - ages[i], g.LiveColors[v].a, 1e-3f);
        }
    }

    [Fact]
    public void Stopping_emission_keeps_the_points_to_fade_and_Clear_starts_over_from_the_object()
    {
        var trail = MakeTrail(time: 10f, minVertexDistance: 0.1f);
        Step();
        Move(trail, new Vector3(0.5f, 0, 0), 4);
        Assert.Equal(5, trail.positionCount);
        trail.transform.position += new Vector3(0.05f, 0, 0);
        trail.emitting = false;                   // leaves a last point where the object is
        Assert.Equal(6, trail.positionCount);
        Move(trail, new Vector3(0.5f, 0, 0), 4);
        Assert.Equal(6, trail.positionCount);
        Assert.Equal(2.05f, trail.DrawnPoints[0].X, 1e-4f); // no head: the ribbon ends where emission stopped

        trail.Clear();
        trail.emitting = true;
        Step();
        Assert.Equal(1, trail.positionCount);
        Assert.Empty(DrawsOf(trail));            // one point: nothing to draw, and no streak from the old path
        Move(trail, new Vector3(0.5f, 0, 0), 1);
        Assert.Equal([4.55f, 4.05f], trail.DrawnPoints.ToArray().Select(p => MathF.Round(p.X, 4)));
    }

    [Fact]
    public void Autodestruct_destroys_the_object_once_it_has_stood_still_for_the_trails_time()
    {
        var trail = MakeTrail(time: 0.5f);
        trail.autodestruct = true;
        var so = trail.sceneObject;
        Step();
        Move(trail, new Vector3(0.3f, 0, 0), 5);
        StepSeconds(0.4f);
        Assert.True(so.IsAlive);
        StepSeconds(0.2f);
        Assert.False(so.IsAlive);
    }

    [Fact]
    public void A_paused_game_freezes_the_trail()
    {
        var trail = MakeTrail(time: 0.5f);
        Step();
        Move(trail, new Vector3(0.3f, 0, 0), 5);
        int points = trail.positionCount;
        Time.timeScale = 0f;
        Step(120);
        Assert.Equal(points, trail.positionCount);
        Time.timeScale = 1f;
        StepSeconds(1f);
        Assert.Empty(DrawsOf(trail));
    }
}
