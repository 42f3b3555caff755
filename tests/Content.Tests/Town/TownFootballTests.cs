using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Town;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine;
using Handheld.Tests;

namespace Handheld.Content.Tests.Town;

using Physics = Handheld.Engine.Physics.Physics;

/// <summary>The pitch as the town builds it: where its space lies, the goal frames round the mouths, the ball's parts.</summary>
public sealed class TownFootballTests : EngineTest
{
    private readonly NeighborhoodFootball ball;
    private readonly Transform pitch;

    public TownFootballTests()
    {
        ContentCatalog.RegisterAll();
        var root = new SceneObject("Map");
        ball = TownFootball.AddTo(root);
        pitch = ball.pitch!;
        Physics.SyncTransforms();
    }

    [Fact]
    public void The_pitch_space_lies_on_the_turf_goal_to_goal_along_the_town()
    {
        var middle = pitch.TransformPoint(TownFootball.PitchMiddle);
        Assert.True(Vector3.Distance(TownLayout.Pitch.Centre, middle) < 1e-3f, $"middle at {middle}");
        // Both goal lines inside the turf's ends, the mouths' outer posts inside its sides.
        foreach (float line in new[] { NeighborhoodFootball.WestLine, NeighborhoodFootball.EastLine })
            foreach (float z in new[] { -37.05f, -32.95f })
                Assert.True(TownLayout.Pitch.Contains(pitch.TransformPoint(new Vector3(line, 0f, z))), $"mouth corner {line}, {z} off the turf");
        // The ball rests on its spot, in pitch space the kick-off point.
        var spot = pitch.InverseTransformPoint(ball.transform.position);
        Assert.Equal(-4f, spot.X, 3);
        Assert.Equal(-35f, spot.Z, 3);
        Assert.Equal(TownFootball.NodeScale, pitch.lossyScale.X, 4);
    }

    [Theory]
    // Along each goal line: inside the mouth is open, just outside a post or above the bar is solid.
    [InlineData(-35f, 1f, false)]
    [InlineData(-37f, 1f, false)]
    [InlineData(-33f, 0.3f, false)]
    [InlineData(-35f, 2.1f, false)]
    [InlineData(-37.12f, 1f, true)]
    [InlineData(-32.88f, 1f, true)]
    [InlineData(-35f, 2.22f, true)]
    public void The_goal_frames_stand_exactly_round_the_mouths(float z, float y, bool solid)
    {
        foreach (var (line, side) in new[] { (NeighborhoodFootball.WestLine, -1f), (NeighborhoodFootball.EastLine, 1f) })
        {
            // A thin ray across the frame's depth, from in front of the line to just past it.
            var from = pitch.TransformPoint(new Vector3(line - side * 0.5f, y, z));
            var to = pitch.TransformPoint(new Vector3(line + side * 0.15f, y, z));
            bool hit = Physics.Linecast(from, to, out var info);
            Assert.True(solid == hit, $"goal at {line}: {(hit ? "hit " + info.collider.name : "nothing")} at z {z}, y {y}");
            // The rules agree: open means a goal, solid means none.
            Assert.Equal(!solid, NeighborhoodFootball.CrossedGoal(new Vector3(line - side * 0.5f, y, z), new Vector3(line + side * 0.5f, y, z), line, side));
        }
    }

    [Fact]
    public void The_ball_has_every_part_its_feedback_uses()
    {
        var feedback = ball.feedback!;
        Assert.NotNull(ball.GetComponent<Rigidbody>());
        Assert.Equal(TownFootball.BallRadius, ball.GetComponent<SphereCollider>()!.radius);
        Assert.NotNull(feedback.visual!.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.NotNull(feedback.trail);
        Assert.False(feedback.trail!.emitting);
        Assert.NotNull(feedback.kickDust);
        Assert.NotNull(feedback.goalConfetti);
        Assert.True(feedback.goalConfetti!.main.maxParticles >= feedback.confettiCount);
        Assert.NotNull(feedback.kickAudio);
        Assert.Same(TownFootball.KickClip, feedback.kickClip);
        Assert.Same(TownFootball.KickClip, Handheld.Engine.Assets.Resources.Load<Handheld.Engine.Audio.AudioClip>(TownFootball.KickPath));
        Assert.InRange(feedback.kickClip!.length, 0.1f, 0.6f);
    }
}
