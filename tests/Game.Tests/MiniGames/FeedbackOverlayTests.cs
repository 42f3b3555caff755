/*
 * Tests the overlays that games draw over their play: hints, status lines, reactions, landing
 * paths, aim, gates, cube face and pulse. The fixture builds labels and a feedback overlay for two
 * kinds of test. Those on PlayTest or ConsoleTest register a template, plug it and look the
 * overlay up in the round's copy, while those on EngineTest build the component directly. Timed
 * effects are checked either by stepping frames or by calling Apply with a moment counted from the
 * overlay's own time stamp.
 */
using Handheld.Engine.Rendering;
using Orvane.Tests.Play;

namespace Orvane.Tests.MiniGames;

/// <summary>Overlay labels and the little fixtures the overlay tests build their templates from.</summary>
internal static class OverlayFixture
{
    public static ArcadeLabel Label(Transform parent, string name, bool active = true)
    {
        // The localization component sits on the same object as the label, which lets the fixtures
        // fetch it from the label with GetComponent.
        var o = new SceneObject(name, parent, typeof(TextMeshRenderer), typeof(ArcadeLabel), typeof(GameLocalizedLabel));
        o.SetActive(active);
        return o.GetComponent<ArcadeLabel>()!;
    }

    /// <summary>A feedback overlay with a hint, a status line, one shown and one hidden title and three markers.</summary>
    public static MinigameFeedback Feedback(MiniGame mini, bool hintActive = true)
    {
        var o = new SceneObject("Feedback", mini.transform, typeof(MinigameFeedback));
        var f = o.GetComponent<MinigameFeedback>()!;
        f.hint = Label(o.transform, "Hint", hintActive);
        f.hintLocalization = f.hint.GetComponent<GameLocalizedLabel>();
        f.hintKey = "Feedback.GoodBounce";
        f.status = Label(o.transform, "Status");
        f.statusLocalization = f.status.GetComponent<GameLocalizedLabel>();
        f.sharedHudTitles.Add(Label(o.transform, "Title"));
        // One title is hidden from the start, so a test can tell restoring the template's state
        // from simply showing all titles.
        f.sharedHudTitles.Add(Label(o.transform, "Hidden title", active: false));
        for (int i = 0; i < 3; i++) f.landingMarkers.Add(new SceneObject("Marker " + i, o.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>());
        return f;
    }
}

/// <summary>The feedback overlay in rounds without the console's HUD strip: hint, titles, status, combos, markers.</summary>
public sealed class MinigameFeedbackTests : PlayTest
{
    private const int Number = 27;

    /// <summary>
    /// Searches the plugged copy, inactive objects included, so it works for hidden overlays but
    /// needs a game to be plugged first.
    /// </summary>
    private MinigameFeedback Overlay => game.miniGame!.sceneObject.GetComponentInChildren<MinigameFeedback>(true)!;

    private void Plug(bool hintActive = true)
    {
        Template(Number, 1000f, 1000f, 10, m => OverlayFixture.Feedback(m, hintActive));
        StartDuel(Number);
        Step();
    }

    [Fact]
    public void The_hint_shows_in_the_ready_frame_and_the_first_seven_seconds_and_titles_keep_their_template_state()
    {
        Template(Number, 1000f, 1000f, 10, m => OverlayFixture.Feedback(m));
        StartDuel(Number);
        Step();
        var f = Overlay;
        Assert.True(f.hint!.sceneObject.activeSelf);
        Assert.Equal(GameLocalization.Get("Feedback.GoodBounce"), f.hint.text);
        // The two waits bracket the limit: after 6.9 seconds the hint must still be there, and
        // after about 7.1 it must be gone.
        StepSeconds(6.9f);
        Assert.True(f.hint.sceneObject.activeSelf);
        StepSeconds(0.2f);
        Assert.False(f.hint.sceneObject.activeSelf);
        Assert.True(f.sharedHudTitles[0]!.sceneObject.activeSelf);
        Assert.False(f.sharedHudTitles[1]!.sceneObject.activeSelf);
    }

    [Fact]
    public void A_hint_hidden_in_the_template_never_shows()
    {
        Plug(hintActive: false);
        Assert.False(Overlay.hint!.sceneObject.activeSelf);
        StepSeconds(1f);
        Assert.False(Overlay.hint.sceneObject.activeSelf);
    }

    [Fact]
    public void A_status_text_stays_085_seconds_after_its_last_change_with_its_sound()
    {
        Plug();
        var f = Overlay;
        f.Show("1 / 3", "Refresh_Bounce", 1.12f);
        // The second text comes 0.5 seconds after the first. A further 0.8 seconds is 1.3 after
        // the first but only 0.8 after the second, so the text survives only if the later call
        // restarts the 0.85 seconds; the last 0.1 takes it past the limit.
        StepSeconds(0.5f);
        f.Show("2 / 3", "Refresh_Bounce", 1.24f);
        Assert.Equal(f.accent, f.status!.color);
        StepSeconds(0.8f);
        Assert.Equal("2 / 3", f.status.text);
        StepSeconds(0.1f);
        Assert.Equal("", f.status.text);
        // The pitch is the caller's, while the volume of 0.65 comes from the overlay, since Show
        // was not given one.
        Assert.Equal(("Refresh_Bounce", 0.65f, 1.24f), LastSound("Refresh_Bounce"));
        Assert.Equal(2, sound.Count("Refresh_Bounce"));
    }

    [Fact]
    public void A_combo_follows_a_language_change_until_a_plain_text_detaches_it()
    {
        Plug();
        var f = Overlay;
        f.ShowCombo(3, "Refresh_Ring", 1.12f);
        Assert.Equal("Combo x3!", f.status!.text);
        GameLocalization.SetLanguage("FR");
        // French puts a space before the exclamation mark, and it is a non-breaking one so that
        // the mark cannot wrap onto its own line.
        Assert.Equal("Combo x3\u00a0!", f.status.text);
        // A plain text must cut the label's link to the combo key; otherwise the language change
        // below would write the combo back over the dash.
        f.Show("—", "Refresh_Miss", 1f);
        GameLocalization.SetLanguage("EN");
        Assert.Equal("—", f.status.text);
    }

    /// <summary>
    /// The value -1 matches no marker, so in that row all three must have the idle colour and a
    /// scale of 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void The_next_landing_marker_is_highlighted(int next)
    {
        Plug();
        var f = Overlay;
        f.MarkLanding(next);
        for (int i = 0; i < 3; i++)
        {
            var m = f.landingMarkers[i]!;
            Assert.Equal(i == next ? f.accent : MinigameFeedback.MarkerIdle, m.color);
            Assert.Equal(i == next ? 1.08f : 1f, m.transform.localScale.X, 4);
        }
    }

    private (string name, float volume, float pitch) LastSound(string name) => sound.played.Last(p => p.name == name);
}

/// <summary>With the console's HUD strip presenting the game, the overlays hide what the strip replaces, from the ready frame on.</summary>
public sealed class PresentedOverlayTests : Orvane.Tests.Consoles.ConsoleTest
{
    private const int Number = 33;

    [Fact]
    public void While_the_strip_presents_the_game_hint_titles_and_instruction_stay_hidden()
    {
        Template(Number, 1000f, 1000f, 10, m =>
        {
            OverlayFixture.Feedback(m);
            var second = new SceneObject("Second", m.transform, typeof(SecondGamePresentation)).GetComponent<SecondGamePresentation>()!;
            second.instruction = OverlayFixture.Label(second.transform, "Instruction");
        });
        // Plugging prepares the copy for the ready frame without starting the round; Challenging
        // below starts it.
        character.PlugCart(Number);
        var mini = game.miniGame!;
        var f = mini.sceneObject.GetComponentInChildren<MinigameFeedback>(true)!;
        // Prepared for the ready frame, before the copy was put away: the hint's time has not started yet.
        Assert.True(f.presentationPrepared);
        Assert.Equal(float.PositiveInfinity, f.hintUntil);
        character.Challenging();
        Step();
        Assert.True(ConsoleScreenHUD.IsPresentingGame(mini));
        var second = mini.sceneObject.GetComponentInChildren<SecondGamePresentation>(true)!;
        Assert.False(f.hint!.sceneObject.activeSelf);
        Assert.False(f.sharedHudTitles[0]!.sceneObject.activeSelf);
        Assert.False(second.instruction!.sceneObject.activeSelf);
        // The flags keep what the template showed, apart from what is visible now: both labels are
        // hidden by the strip, yet both are remembered as initially visible.
        Assert.True(f.hintInitiallyVisible);
        Assert.True(second.instructionInitiallyVisible);
    }
}

/// <summary>The second-game overlay's reactions, the cat's poses and hand, the worker's hop and the tools' warnings.</summary>
public sealed class SecondGamePresentationTests : Handheld.Tests.EngineTest
{
    private readonly SecondGamePresentation p;
    private readonly Sprite[] poses = [Sprite.Create(new Texture2D(2, 2), 2f), Sprite.Create(new Texture2D(2, 2), 2f), Sprite.Create(new Texture2D(2, 2), 2f)];

    public SecondGamePresentationTests()
    {
        var root = new SceneObject("Game");
        p = root.AddComponent<SecondGamePresentation>();
        p.reaction = OverlayFixture.Label(root.transform, "Reaction");
        p.cat = new SceneObject("Cat", root.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>();
        p.hand = new SceneObject("Hand", root.transform);
        p.handRest = new Vector3(0.2f, 0.4f, -0.1f);
        p.actor = new SceneObject("Petter", root.transform);
        p.actorRest = new Vector3(1f, 0f, 0f);
        p.hearts.Add(new SceneObject("Heart 0", root.transform));
        p.hearts.Add(new SceneObject("Heart 1", root.transform));
        for (int i = 0; i < 4; i++) p.pad.Add(new SceneObject("Pad " + i, root.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>());
        p.arrow = new SceneObject("Arrow", root.transform);
        // One frame runs the component's start-up before a test changes fields or calls it.
        Step();
    }

    /// <summary>
    /// The pose column is an index into the three poses: 1 after a good stroke, 2 after a bad one,
    /// and 0 again once the reaction is over.
    /// </summary>
    [Theory]
    [InlineData(true, "+1", 1, true)]
    [InlineData(false, "×", 2, false)]
    public void A_stroke_shows_its_mark_pose_hand_and_hearts(bool good, string mark, int pose, bool hearts)
    {
        p.gameId = 33;
        p.catPoses.AddRange(poses);
        p.Pet(good, 3);
        // Apply takes an absolute time, so adding to reacted picks an exact moment after the
        // stroke without depending on frame length.
        p.Apply(p.reacted + 0.2f);
        Assert.Equal(mark, p.reaction!.text);
        Assert.Equal(good ? SecondGamePresentation.CatColor : SecondGamePresentation.BadColor, p.reaction.color);
        Assert.Same(poses[pose], p.cat!.sprite);
        Assert.True(p.hand!.activeSelf);
        // At this moment the hand is 0.25 to the right of its rest position, for good and bad
        // strokes alike.
        Assert.Equal(new Vector3(0.2f + 0.25f, 0.4f, -0.1f), p.hand.transform.localPosition);
        Assert.Equal(hearts, p.hearts[1]!.activeSelf);
        if (hearts) Assert.Equal(new Vector3(-0.65f, 1.15f + 0.16f + 0.35f, -0.3f), p.hearts[1]!.transform.localPosition);
        Assert.Equal((good ? 1 : 0, good ? 0 : 1), (p.SuccessCount, p.MissCount));
        // By 0.7 seconds the reaction has run out: the cat is back in pose 0, hand and mark are
        // hidden and the actor stands at its rest.
        p.Apply(p.reacted + 0.7f);
        Assert.Same(poses[0], p.cat.sprite);
        Assert.False(p.hand.activeSelf);
        Assert.False(p.reaction.sceneObject.activeSelf);
        Assert.Equal(p.actorRest, p.actor!.transform.localPosition);
    }

    [Fact]
    public void Without_exactly_three_poses_the_cat_neither_changes_nor_strokes()
    {
        p.gameId = 33;
        // Two poses are one too few, so the cat keeps the third sprite set by hand below.
        p.catPoses.AddRange(poses.Take(2));
        p.cat!.sprite = poses[2];
        p.hand!.SetActive(false);
        p.Pet(true, 0);
        p.Apply(p.reacted + 0.1f);
        Assert.Same(poses[2], p.cat.sprite);
        Assert.False(p.hand.activeSelf);
        // The actor was created at the origin and its rest is at x 1, so zero shows that the
        // incomplete pose list also kept it from being placed at rest.
        Assert.Equal(Vector3.Zero, p.actor!.transform.localPosition);
        Assert.Equal("+1", p.reaction!.text); // the mark still shows
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 180f)]
    [InlineData(2, 90f)]
    [InlineData(3, -90f)]
    public void A_direction_turns_the_arrow_and_lights_its_pad(int value, float angle)
    {
        p.SetDirection(value);
        // The dot product of two unit quaternions is near 1 when they describe the same turn,
        // which avoids comparing the components exactly.
        Assert.True(Quaternion.Dot(Handheld.Engine.Mathematics.Rotation.Euler(0, 0, angle), p.arrow!.transform.localRotation) > 0.9999f);
        for (int i = 0; i < 4; i++) Assert.Equal(i == value ? p.gold : SecondGamePresentation.PadIdle, p.pad[i]!.color);
    }

    [Fact]
    public void The_hammer_impact_shows_only_after_a_good_strike_and_grows()
    {
        p.gameId = 31;
        p.impact = new SceneObject("Impact", p.transform);
        p.Respond(true, "Hammer");
        Assert.Equal(Color.white, p.reaction!.color);
        p.Apply(p.reacted + 0.1f);
        Assert.True(p.impact.activeSelf);
        // The impact has grown to 1.3 at 0.1 seconds and is gone at 0.2, so it lives for only a
        // moment after the strike.
        Assert.Equal(1.3f, p.impact.transform.localScale.X, 4);
        p.Apply(p.reacted + 0.2f);
        Assert.False(p.impact.activeSelf);
        p.Respond(false, "Oops");
        // A time as early as 0.05 is used so that the impact is absent because the strike failed,
        // not because its time is over.
        p.Apply(p.reacted + 0.05f);
        Assert.False(p.impact.activeSelf);
    }

    [Fact]
    public void Helmet_steps_hop_the_worker_now_shown_and_tools_warn_past_forty_percent()
    {
        p.gameId = 22;
        var helmet = new SceneObject("Helmet", p.transform, typeof(HelmetCharacter)).GetComponent<HelmetCharacter>()!;
        for (int i = 0; i < 2; i++)
        {
            var slot = new SceneObject("Slot " + i, helmet.transform);
            // Both workers carry the same name, so only the local position tells them apart: x 0
            // in the first slot and x 1 in the second.
            new SceneObject("New worker", slot.transform).transform.localPosition = new Vector3(i, 0.5f, 0f);
            helmet.characterList.Add(slot);
        }
        p.helmet = helmet;
        helmet.index = 1;
        // This is the overlay's own method, not the test's frame step. It takes the worker of the
        // slot at helmet.index as the actor and his position as the new rest.
        p.Step();
        Assert.Equal("New worker", p.actor!.name);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), p.actorRest);
        p.Apply(p.moved + 0.06f);
        // The rest height is 0.5, so 0.06 seconds into the hop the worker is 0.025 above it.
        Assert.Equal(0.525f, p.actor.transform.localPosition.Y, 4);

        var tool = new SceneObject("Tool", p.transform, typeof(HelmetObstacle)).GetComponent<HelmetObstacle>()!;
        for (int i = 0; i < 5; i++) tool.objectList.Add(new SceneObject("Frame " + i, tool.transform));
        tool.warning = new SceneObject("Warning", tool.transform).transform;
        p.Register(tool);
        // With five frames the warning is off at drop index 1 and on at 2, so the two calls
        // enclose the threshold.
        tool._dropIndex = 1;
        p.Apply(Time.time);
        Assert.False(tool.warning.sceneObject.activeSelf);
        tool._dropIndex = 2;
        p.Apply(Time.time);
        Assert.True(tool.warning.sceneObject.activeSelf);
        // Unregistering must take the tool out of the falling list, so that a finished tool is not
        // visited again.
        p.Unregister(tool);
        Assert.Empty(p.falling);
    }
}

/// <summary>The puppy path, the star chase aim, the cube's face and the pulse.</summary>
public sealed class OverlayPieceTests : Handheld.Tests.EngineTest
{
    /// <summary>
    /// Point i stands at x = i, so an x coordinate on the drawn path can be read directly as a
    /// frame number, fractions included.
    /// </summary>
    private static Puppy PuppyWith(int points, Transform parent)
    {
        var puppy = new SceneObject("Puppy", parent, typeof(Puppy)).GetComponent<Puppy>()!;
        puppy.flightPoints = Enumerable.Range(0, points)
            .Select(i => { var t = new SceneObject("Point " + i, puppy.transform).transform; t.localPosition = new Vector3(i, 0f, 0f); return t; }).ToArray();
        return puppy;
    }

    /// <summary>
    /// The rows vary one condition at a time around the single row that shows the path: 18 points
    /// are enough and 17 are not, and a fallen puppy or stage 3 hides it.
    /// </summary>
    [Theory]
    [InlineData(17, 0, false, false)] // too few points
    [InlineData(18, 0, false, true)]
    [InlineData(18, 0, true, false)]  // missed
    [InlineData(18, 3, false, false)] // no landing left
    public void The_puppy_path_shows_only_for_a_puppy_with_a_landing_ahead_and_enough_points(int points, int stage, bool fallen, bool shown)
    {
        var root = new SceneObject("Game");
        var pres = root.AddComponent<PuppiesPresentation>();
        for (int i = 0; i < 4; i++) pres.dots.Add(new SceneObject("Dot " + i, root.transform, typeof(LineRenderer)).GetComponent<LineRenderer>());
        pres.arrow = new SceneObject("Arrow", root.transform, typeof(LineRenderer)).GetComponent<LineRenderer>();
        var puppy = PuppyWith(points, root.transform);
        puppy.stage = stage;
        puppy.fallen = fallen;
        puppy.frame = 1;
        pres.ShowPath(puppy);
        Assert.All(pres.dots, d => Assert.Equal(shown, d!.enabled));
        Assert.Equal(shown, pres.arrow!.enabled);
        // Hidden rows end here, since positions matter only for a path that is drawn.
        if (!shown) return;
        // From frame 1 to the first catch frame, 3: dot 0 of 4 runs from 1.075 to 1.225.
        Assert.Equal(new Vector3(1.075f, 0f, -0.02f), pres.dots[0]!.GetPosition(0));
        // The numbers fit a slot of (3 - 1) / 4 = 0.5 frames per dot, with the line running from
        // 0.15 to 0.45 of it: 1 + 0.075 and 1 + 0.225. The rest of the slot is the gap before the
        // next dot.
        Assert.Equal(new Vector3(1.225f, 0f, -0.02f), pres.dots[0]!.GetPosition(1));
        // Point 1 is the arrow's tip, on the catch frame at x 3; point 0 lies 0.1 behind it and
        // 0.14 above.
        Assert.Equal(new Vector3(3f, 0f, -0.02f), pres.arrow.GetPosition(1));
        Assert.Equal(new Vector3(2.9f, 0.14f, -0.02f), pres.arrow.GetPosition(0));
    }

    [Fact]
    public void A_bounce_squashes_its_trampoline_and_shows_the_label_over_it()
    {
        var root = new SceneObject("Game");
        var pres = root.AddComponent<PuppiesPresentation>();
        pres.bounceLabel = OverlayFixture.Label(root.transform, "Bounce");
        pres.bounceLocalization = pres.bounceLabel.GetComponent<GameLocalizedLabel>();
        for (int i = 0; i < 3; i++) pres.catcherPivots.Add(new SceneObject("Pivot " + i, root.transform));
        pres.Bounce(2);
        // At 0.14 seconds the struck trampoline is squashed to about 0.88 of its height, while its
        // neighbour must be exactly 1.
        StepSeconds(0.14f);
        Assert.Equal(0.88f, pres.catcherPivots[2]!.transform.localScale.Y, 2);
        Assert.Equal(1f, pres.catcherPivots[1]!.transform.localScale.Y);
        Assert.Equal(1.38f, pres.bounceLabel.transform.localPosition.X, 4);
        Assert.Equal(GameLocalization.Get(PuppiesPresentation.BounceKey), pres.bounceLabel.text);
        // In total 0.74 seconds have passed since the bounce; by then the label is hidden and the
        // scale is back to exactly 1, with no remainder left from the animation.
        StepSeconds(0.6f);
        Assert.False(pres.bounceLabel.sceneObject.activeSelf);
        Assert.Equal(1f, pres.catcherPivots[2]!.transform.localScale.Y);
    }

    /// <summary>
    /// The coordinates are the ring's offset from the ship, with positive z ahead. The second row
    /// is off by 2.5 in x, which is too far to count as lined up.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5f, false, true)]   // ahead and lined up
    [InlineData(2.5f, 0f, 5f, false, false)] // ahead but off to the side
    [InlineData(0f, 0f, -2f, false, false)]  // behind the ship
    [InlineData(0f, 0f, 5f, true, false)]    // already resolved
    public void The_aim_lights_up_for_the_nearest_unresolved_ring_ahead(float x, float y, float z, bool resolved, bool aligned)
    {
        var root = new SceneObject("Game");
        var chase = root.AddComponent<StarChasePresentation>();
        var ship = new SceneObject("Ship", root.transform, typeof(Starship)).GetComponent<Starship>()!;
        ship.transform.localPosition = new Vector3(0f, 0f, Starship.Depth); // where the ship flies
        ship.reticle = new SceneObject("Reticle", ship.transform).transform;
        chase.ship = ship;
        var aimed = new Material(Shader.Find("Sprites/Default"));
        var normal = new Material(Shader.Find("Sprites/Default"));
        chase.alignedMaterial = aimed;
        chase.normalMaterial = normal;
        chase.aim.Add(new SceneObject("Aim", root.transform, typeof(LineRenderer)).GetComponent<LineRenderer>());
        var wall = new SceneObject("Wall", root.transform, typeof(WallStarship)).GetComponent<WallStarship>()!;
        wall.enabled = false; // placed by hand: no travel, no random ring
        wall.shipCircle = new SceneObject("Ring", wall.transform);
        wall.shipCircle.transform.position = ship.transform.position + new Vector3(x, y, z);
        wall.resolved = resolved;
        // The wall is disabled and does not run on its own, so the test registers it by hand.
        chase.Register(wall);
        // A farther ring that is lined up never counts over the nearest one.
        var far = new SceneObject("Far wall", root.transform, typeof(WallStarship)).GetComponent<WallStarship>()!;
        far.enabled = false;
        far.shipCircle = new SceneObject("Far ring", far.transform);
        far.shipCircle.transform.position = ship.transform.position + new Vector3(0f, 0f, 50f);
        // The far ring joins only when the near one is a valid target. In the other rows it would
        // itself be the nearest unresolved ring ahead and, being lined up, would light the aim.
        if (z > 0f && !resolved) chase.Register(far);
        Step();
        Assert.Equal(aligned, chase.Aligned);
        Assert.Equal(aligned ? 1.4f : 1f, ship.reticle.localScale.X, 4);
        Assert.Same(aligned ? aimed : normal, chase.aim[0]!.sharedMaterial);
    }

    [Fact]
    public void Gates_come_closer_wrap_behind_and_brighten_as_they_come()
    {
        var root = new SceneObject("Game");
        var chase = root.AddComponent<StarChasePresentation>();
        var gate = new SceneObject("Gate", root.transform, typeof(LineRenderer));
        // The gate starts 0.1 in front of the wrap point at z 16. One frame carries it past, and
        // it reappears 96 farther away, at 112 less the small overshoot, hence the range of 0.2
        // below.
        gate.transform.localPosition = new Vector3(0, 0, 16.1f);
        chase.gates.Add(gate);
        Step();
        Assert.InRange(gate.transform.localPosition.Z, 16f + 96f - 0.2f, 16f + 96f);
        var block = new MaterialPropertyBlock();
        // The brightness is set through the renderer's property block, so it has to be read from
        // there and not from the material.
        gate.GetComponent<LineRenderer>()!.GetPropertyBlock(block);
        Assert.True(block.GetColor(StarChasePresentation.ColorId).g < 0.11f); // far: dim
    }

    [Fact]
    public void The_cube_face_rides_the_cube_blinks_on_landing_and_hides_while_rolling()
    {
        var root = new SceneObject("Game");
        var pres = root.AddComponent<CubePresentation>();
        var cube = new SceneObject("Cube", root.transform, typeof(CubeCharacter)).GetComponent<CubeCharacter>()!;
        cube.cubeParent = new SceneObject("Visible cube", cube.transform).transform;
        cube.cubeParent.position = new Vector3(1f, 0.5f, 2f);
        pres.character = cube;
        pres.face = new SceneObject("Face", root.transform);
        pres.visual = new SceneObject("Visual", root.transform);
        pres.shadow = new SceneObject("Shadow", root.transform);
        StepSeconds(0.5f);
        pres.Land();
        Step();
        Assert.Equal(cube.cubeParent.position, pres.face.transform.position);
        // Right after landing the face is flattened to 0.28 in height, which is the blink.
        Assert.Equal(0.28f, pres.face.transform.localScale.Y, 4);
        // The shadow takes x and z from the visible cube but lies at 0.36, below the cube's centre
        // at 0.5.
        Assert.Equal(new Vector3(1f, 0.36f, 2f), pres.shadow.transform.position);
        Assert.True(pres.visual.transform.localScale.X > 0.84f);
        // While the cube rolls the face must disappear, whereas the shadow stays and has a width
        // of 0.85.
        cube.rotating = true;
        Step();
        Assert.False(pres.face.activeSelf);
        Assert.Equal(0.85f, pres.shadow.transform.localScale.X, 4);
    }

    [Fact]
    public void A_pulse_doubles_thins_its_line_and_removes_itself_after_its_duration()
    {
        var o = new SceneObject("Pulse", typeof(LineRenderer));
        // The object is inactive while width and scale are set, so the pulse starts from these
        // values and not from the defaults.
        o.SetActive(false);
        o.GetComponent<LineRenderer>()!.startWidth = 0.2f;
        o.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        o.AddComponent<ArcadePulse>();
        o.SetActive(true);
        StepSeconds(0.175f);
        // Both ranges surround the halfway values: 0.75 between the scales 0.5 and 1, and a line
        // width of 0.1, half of the 0.2 it started with.
        Assert.InRange(o.transform.localScale.X, 0.7f, 0.8f);
        Assert.InRange(o.GetComponent<LineRenderer>()!.startWidth, 0.08f, 0.12f);
        StepSeconds(0.25f);
        // The variable still holds a reference; the engine object's conversion to bool is what
        // turns false once the object has been destroyed.
        Assert.False(o);
    }
}
