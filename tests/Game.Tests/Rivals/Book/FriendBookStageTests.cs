/*
 * Clones the FriendBookStage template and checks how the book frames itself, opens, turns pages,
 * takes stamps and closes. The constructor sets the screen size and builds the world camera and
 * the clone. Tests that depend on framing call Configure with that camera and Safe, and those that
 * need a resting book go on to OpenBook, because a stamp is refused until IsReady holds. Time
 * moves only through Step and StepSeconds, but a routine's first part already runs inside
 * StartRoutine, so some checks follow that call with no step between.
 */
using Handheld.Content.Rivals.FriendBook;
using Handheld.Engine.Assets;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Rivals;

/// <summary>The authored stage on a 1080 × 1920 screen, framed by a world camera of its own.</summary>
public sealed class FriendBookStageTests : GameTest
{
    private readonly FriendBookStage stage;
    private readonly Camera world;

    public FriendBookStageTests()
    {
        // The host is needed only to set the size, which outlasts its disposal: the framing test
        // still reads an aspect of 1080 / 1920.
        using (var host = new HeadlessHost()) host.SetScreenSize(1080, 1920);
        world = new SceneObject("World camera", typeof(Camera)).GetComponent<Camera>()!;
        world.farClipPlane = 300f;
        var template = Resources.Load<SceneObject>(FriendBookStageContent.StagePath)!;
        stage = EngineObject.Instantiate(template.GetComponent<FriendBookStage>()!);
        stage.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Spans x 40 to 1040 and y 260 to 1660, so its centre (540, 960) is also the screen's centre.
    /// Any sideways offset of the frame is therefore an error, and the vertical one comes from the
    /// deliberate lowering alone.
    /// </summary>
    private static readonly Rect Safe = new(40f, 260f, 1000f, 1400f);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static float Angle(Quaternion a, Quaternion b) => Rotation.Angle(a, b);

    /// <summary>
    /// Runs the opening to its end. The asserts stop a test here if 0.7 s no longer covers the
    /// opening, rather than letting it fail later on a stage that is still busy.
    /// </summary>
    private void OpenBook()
    {
        var open = stage.StartRoutine(stage.Open());
        StepSeconds(0.7f);
        Assert.False(open.IsRunning);
        Assert.True(stage.IsReady);
    }

    private static Texture2D Spread(string name) => new(8, 6) { name = name };

    [Fact]
    public void The_book_frames_itself_into_the_safe_rectangle()
    {
        stage.Configure(world, Safe);
        var cam = stage.PresentationCamera!;
        // The width decides: 2.28 units must fit the 1000 px of safe width, so the whole screen is
        // 2.28 × 1920 / 1000 = 4.3776 units high and the size is half of that. Fitting 2.42 units
        // into the 1400 px of height would need only 3.3189.
        Assert.Equal(2.1888f, cam.orthographicSize, 4);
        Assert.Equal(world.depth + 10f, cam.depth);
        Assert.Equal(1080f / 1920f, cam.aspect, 5);
        // At 1024 units up, the stage lies far beyond the 300 unit far plane that the constructor
        // gives the world camera.
        Assert.Equal(1024f, stage.transform.position.Y - world.transform.position.Y, 3);
        // Centred in the safe region and a little low: H / height × (centre offset).
        float k = 4.3776f / 1920f;
        Assert.Equal(k * (540f - 540f), stage.frame!.localPosition.X, 4);
        Assert.Equal(k * (960f - 960f - 0.025f * 1400f), stage.frame.localPosition.Y, 4);
        // An empty safe rectangle fills the output.
        stage.SetSafeScreenRect(default);
        // With the full 1080 px of width available, 2.28 × 1920 / 1080 = 4.0533 still exceeds
        // 2.42, so the size becomes 2.0267.
        Assert.Equal(MathF.Max(2.42f, 2.28f * 1920f / 1080f) / 2f, cam.orthographicSize, 4);
    }

    [Fact]
    public void Both_poses_match_their_worked_values()
    {
        stage.Configure(world, Safe);
        stage.ApplyBookPose(1f);
        Near(Vector3.Zero, stage.book!.localPosition);
        Assert.True(Angle(FriendBookStage.RestingTilt, stage.book.localRotation) < 0.01f);
        Assert.True(Angle(Quaternion.Identity, stage.leftCover!.localRotation) < 0.01f);
        Assert.Equal(0f, stage.leftCover.localPosition.Z, 5);

        stage.ApplyBookPose(0f);
        // The closed book waits one unit below the view's bottom edge, measured in the frame's
        // space. The frame itself sits 35 px low, about -0.0798, so low is -2.1888 + 0.0798 - 1 =
        // -3.109.
        float low = -stage.PresentationCamera!.orthographicSize - stage.frame!.localPosition.Y - 1f;
        Near(new Vector3(-0.52f, low, 0f), stage.book.localPosition);
        Assert.True(Angle(Rotation.Euler(-8f, 0f, -6f), stage.book.localRotation) < 0.01f);
        Assert.True(Angle(Rotation.Euler(0f, -180f, 0f), stage.leftCover.localRotation) < 0.01f);
        Assert.Equal(-0.265f, stage.leftCover.localPosition.Z, 5);

        // The thumb tip stays put whatever the hands' scale.
        foreach (bool left in new[] { true, false })
            Near(new Vector3(left ? -0.895f : 0.895f, -0.754f, 0.055f) + FriendBookStage.ThumbOffset(left),
                stage.HandPosition(left) + FriendBookStage.ThumbOffset(left) * stage.bookHandScale);
    }

    /// <summary>
    /// Travel alone maps straight to the amount when the other two inputs are zero. A distance of 1
    /// pulls the middle of the turn back from 0.5 to 0.4113 yet leaves both ends at exactly 0 and
    /// 1, so a finger can still reach either side.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 1f, 0f, 0.4113f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 1f)]
    public void A_finger_poses_the_leaf_at_the_angle_under_it(float travel, float distance, float height, float amount)
    {
        stage.Configure(world, Safe);
        OpenBook();
        Assert.True(stage.BeginTurn(Spread("next"), forward: true));
        stage.TrackFinger(travel, distance, height);
        Assert.InRange(stage.TurnAmount, amount - 1f / 4096f, amount + 1f / 4096f);
    }

    [Fact]
    public void A_released_drag_settles_then_the_hand_returns_and_the_next_spread_shows()
    {
        stage.Configure(world, Safe);
        var current = Spread("current");
        var next = Spread("next");
        stage.SetSpread(current);
        OpenBook();
        // A turn without a spread is refused and must leave the stage unchanged, since the next
        // call has to succeed.
        Assert.False(stage.BeginTurn(null, forward: true));
        Assert.True(stage.BeginTurn(next, forward: true));
        Assert.False(stage.TryScreenPointToSpreadUV(new Vector2(540f, 960f), out _)); // busy while turning
        stage.TrackFinger(0.2f, 0.88f, 0.5f);
        float from = stage.TurnAmount;
        // The settle time is 0.11 s plus 0.2 s for the share of the turn still to go: from 0.3
        // that is 0.11 + 0.2 × 0.7 = 0.25.
        Assert.Equal(0.11f + 0.2f * (1f - from), FriendBookStage.SettleSeconds(from, complete: true), 5);
        Assert.Equal(0.25f, FriendBookStage.SettleSeconds(0.3f, complete: true), 5);
        var settle = stage.StartRoutine(stage.SettleTurn(true, -1f));
        StepSeconds(FriendBookStage.SettleSeconds(from, true) + 0.01f);
        Assert.True(settle.IsRunning); // the hand is on its way back
        Assert.Equal(1f, stage.TurnAmount);
        // The routine outlasts the leaf by the hand's return, so the new spread and IsReady are
        // checked only after both parts have run.
        StepSeconds(FriendBookStage.HandReturnSeconds + 0.02f);
        Assert.False(settle.IsRunning);
        Assert.Same(next, stage.VisibleSpread);
        Assert.False(stage.leaf!.sceneObject.activeSelf);
        Assert.True(stage.IsReady);
    }

    [Fact]
    public void Closing_while_a_page_turns_puts_the_shown_spread_back_on_both_pages()
    {
        stage.Configure(world, Safe);
        var current = Spread("current");
        stage.SetSpread(current);
        OpenBook();
        Assert.True(stage.BeginTurn(Spread("next"), forward: true));
        var close = stage.StartRoutine(stage.Close());
        // No step has run since Close started, so the leaf must be hidden in the routine's first
        // part, before any closing frame is drawn.
        Assert.False(stage.leaf!.sceneObject.activeSelf);
        // The pages get their textures through property blocks, so the shown spread has to be read
        // from each renderer and not from its material.
        var block = new MaterialPropertyBlock();
        foreach (var page in new[] { stage.leftPage!, stage.rightPage! })
        {
            page.GetPropertyBlock(block);
            Assert.Same(current, block.GetTexture(FriendBookStage.MainTexture));
        }
        StepSeconds(0.4f);
        Assert.False(close.IsRunning);
        Assert.False(stage.PresentationCamera!.enabled);
        Assert.False(stage.frame!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_screen_point_on_a_page_gives_its_spread_coordinate_only_when_the_book_rests()
    {
        stage.Configure(world, Safe);
        var open = stage.StartRoutine(stage.Open());
        var cam = stage.PresentationCamera!;
        Step();
        Assert.False(stage.TryScreenPointToSpreadUV(new Vector2(540f, 960f), out _)); // opening
        StepSeconds(0.7f);
        Assert.False(open.IsRunning);
        // Aim at known points of the resting pages (in the book's space) and read their coordinates back.
        foreach (var uv in new[] { new Vector2(0.25f, 0.5f), new Vector2(0.8f, 0.2f), new Vector2(0.6f, 0.9f) })
        {
            var paper = FriendBookStage.PaperPosition(uv);
            var screen = cam.WorldToScreenPoint(stage.book!.TransformPoint(paper));
            Assert.True(stage.TryScreenPointToSpreadUV(new Vector2(screen.X, screen.Y), out var hit));
            Assert.InRange(hit.X, uv.X - 0.01f, uv.X + 0.01f);
            Assert.InRange(hit.Y, uv.Y - 0.01f, uv.Y + 0.01f);
        }
        // A miss must also clear the out value, so a caller who ignores the result doesn't get an
        // old coordinate.
        Assert.False(stage.TryScreenPointToSpreadUV(new Vector2(-5f, 960f), out var none));
        Assert.Equal(Vector2.Zero, none);
        var bounds = stage.RestingScreenBounds();
        Assert.True(bounds.width > 0f && bounds.height > 0f);
        // One pixel of slack on the outer sides absorbs rounding in the projection.
        Assert.InRange(bounds.xMin, Safe.xMin - 1f, Safe.xMax);
        Assert.InRange(bounds.xMax, Safe.xMin, Safe.xMax + 1f);
    }

    [Fact]
    public void The_stamp_lands_where_the_paper_is_with_its_axis_out_of_the_paper()
    {
        stage.SetStampLocation(new Vector2(0.5f, 0.5f));
        Near(new Vector3(0.006f, 0f, -0.11f), stage.stampImpactAnchor!.localPosition, 1e-4f);
        var forward = Vector3.Transform(Vector3.UnitZ, stage.stampImpactAnchor.localRotation);
        // The paper faces -Z, and the small X part follows its slope at this point, so the stamp's
        // axis leans with the page.
        Near(Vector3.Normalize(new Vector3(-0.0717f, 0f, -1f)), forward, 1e-3f);
        stage.SetStampLocation(new Vector2(0f, 1f));
        // Locations are clamped to keep the stamp off the page edges: 0 rises to 0.12 across and 1
        // drops to 0.87 up.
        Assert.Equal(new Vector2(0.12f, 0.87f), stage.impactUv);
    }

    [Theory]
    [InlineData(RivalFriendshipStage.Pal, 0.462f)]
    [InlineData(RivalFriendshipStage.Friend, 0.534f)]
    [InlineData(RivalFriendshipStage.Bff, 0.6f)]
    public void A_stamp_touches_the_paper_at_44_percent_of_its_stamp_time(RivalFriendshipStage tier, float duration)
    {
        stage.Configure(world, Safe);
        OpenBook();
        Assert.Equal(duration, stage.StampDuration(tier), 4);
        const float dt = 1f / 240f;
        Step(1, dt); // the stamp's first step runs in the frame that starts it, with that frame's time
        // The stamp spends one frame's time as soon as it starts, so its clock began dt before
        // now. Without the shift, each contact would be measured one frame early.
        float contactAt = -1f, started = Time.unscaledTime - dt;
        stage.Stamped += () => contactAt = Time.unscaledTime - started;
        var stamp = stage.StartRoutine(stage.Stamp(tier));
        Assert.True(stage.IsBusy);
        Assert.False(stage.IsReady);
        // The cap is 2000 frames of 1/240 s, about 8.3 s, so a stamp that never ends fails the
        // assert below and doesn't hang the run.
        int frames = 0;
        while (stamp.IsRunning && frames++ < 2000) Step(1, dt);
        // For the 0.6 s tier, contact is due at 0.264 s. The window allows for contact being
        // noticed only on whole frames.
        Assert.InRange(contactAt, 0.44f * duration - dt, 0.44f * duration + 2f * dt);
        Assert.False(stamp.IsRunning);
        Assert.True(stage.IsReady);
        Assert.False(stage.stamp!.sceneObject.activeSelf);
        // Slowed after contact: the whole press lasts longer than its stamp time.
        Assert.True(frames * dt > duration);
    }

    [Fact]
    public void A_stamp_on_a_book_that_is_not_ready_raises_nothing()
    {
        bool raised = false;
        stage.Stamped += () => raised = true;
        var stamp = stage.StartRoutine(stage.Stamp(RivalFriendshipStage.Friend));
        Step(60);
        Assert.False(stamp.IsRunning);
        Assert.False(raised);
        OpenBook();
        // The book is ready this time, so the unknown tier alone must keep the event from being
        // raised.
        stage.StartRoutine(stage.Stamp(RivalFriendshipStage.Unknown));
        Step(60);
        Assert.False(raised);
    }
}
