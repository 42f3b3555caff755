/*
 * Checks how casual buttons, their shadows, the attention cue and the HUD group motion move over
 * time. The constructor builds a scaled canvas that the helpers hang their objects on: NewButton
 * makes a HUD button and Group makes a one-item motion. Button tests advance the feedback by hand
 * through its Step method with a fixed 1/60 s, so the results don't depend on the frame loop.
 * Motion tests instead call SetVisible and let the inherited Step and StepSeconds run frames.
 * Values are compared with the resting pose read or set before the action.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

/// <summary>Button feedback, the button shadow, the action cue and the HUD motion, on a canvas of the 720 × 1560 design.</summary>
public sealed class FeelTests : GameTest
{
    private readonly Canvas canvas;
    private readonly CasualUITheme theme;

    public FeelTests()
    {
        var o = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = o.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720f, 1560f);
        canvas = o.GetComponent<Canvas>()!;
        theme = CasualUITheme.Current!;
        Handheld.Content.Interface.CasualThemeContent.RegisterShaders();
    }

    // A casual button as the HUD builds it: hit area, shadow, face with its icon under "FaceContent/Controller".
    private (Button button, CasualButtonFeedback feedback, RectTransform face, RectTransform icon) NewButton()
    {
        var b = Handheld.Content.Avatar.HudKit.Button("Play", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f),
            Handheld.Content.Toolkit.Palette.Apricot, null, Handheld.Content.Toolkit.Icon.Console, cue: true);
        var feedback = b.GetComponent<CasualButtonFeedback>()!;
        return (b, feedback, feedback.visual!, (RectTransform)feedback.visual!.Find("FaceContent/Controller")!);
    }

    /// <summary>
    /// The easing is exponential with a rate of 24 per second: one step of 1/60 s covers 1 −
    /// e^(−0.4) ≈ 0.330 of the distance to fully pressed, hence the 0.32 to 0.34 range.
    /// </summary>
    [Fact]
    public void A_held_button_eases_a_third_of_the_way_in_one_sixtieth_and_its_face_moves_and_shrinks()
    {
        var (_, feedback, face, _) = NewButton();
        var rest = face.anchoredPosition;
        feedback.pressed = true;
        feedback.Step(1f / 60f);
        Assert.Equal(1f - MathF.Exp(-24f / 60f), feedback.pressAmount, 4);
        Assert.InRange(feedback.pressAmount, 0.32f, 0.34f);
        // 120 steps are two seconds, which leaves only e^(−48) of the distance, so the face can be
        // compared with its end pose: scale 0.98 and 3 units below rest.
        for (int i = 0; i < 120; i++) feedback.Step(1f / 60f);
        Assert.Equal(1f, feedback.pressAmount, 3);
        Assert.Equal(0.98f, face.localScale.X, 3);
        Assert.Equal(rest.Y - 3f, face.anchoredPosition.Y, 3);

        feedback.pressed = false;
        for (int i = 0; i < 120; i++) feedback.Step(1f / 60f);
        Assert.Equal(rest.Y, face.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// A disabled button must ignore the pressed flag. The press amount is compared with exactly 0,
    /// without a tolerance, so even a small easing step would fail.
    /// </summary>
    [Fact]
    public void Holding_a_disabled_button_leaves_its_face_still_and_its_shadow_at_forty_percent()
    {
        var (button, feedback, face, _) = NewButton();
        button.interactable = false;
        var rest = face.anchoredPosition;
        feedback.pressed = true;
        for (int i = 0; i < 10; i++) feedback.Step(1f / 60f);
        Assert.Equal(0f, feedback.pressAmount);
        Assert.Equal(rest, face.anchoredPosition);
        // Nothing here sets the shadow's own flag; it has to follow the button through the
        // feedback. The colour is then read from the built mesh, where the resting alpha 0.25 is
        // multiplied by 0.4.
        Assert.False(feedback.shadow!.interactable);
        using var vh = new VertexHelper();
        feedback.shadow.GetMesh(vh);
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, 0);
        Assert.Equal((byte)MathF.Round(0.25f * 0.4f * 255f), v.color.a);
    }

    /// <summary>
    /// Build is called directly, without a scene object, so the geometry depends only on its
    /// arguments: the rectangle, a scale (1, then 2), the press amount (0, then 1) and the
    /// interactable flag.
    /// </summary>
    [Fact]
    public void The_shadow_is_one_quad_around_the_button_with_its_shape_in_the_second_uv_set()
    {
        var rect = new Rect(-150f, -60f, 300f, 120f);
        using var vh = new VertexHelper();
        CasualButtonShadow.Build(vh, theme, rect, 1f, 0f, true);
        Assert.Equal(4, vh.currentVertCount);
        Assert.Equal(6, vh.currentIndexCount);
        // spread = 1 − 3 = −2: half size 148 × 58; softness 10; centre 7 below; extent 1 + 10 + half size.
        var corners = new UIVertex[4];
        // The vertices run bottom left, top left, top right, bottom right. The half extents are
        // 148 + 10 + 1 = 159 and 58 + 10 + 1 = 69, and only the Y positions carry the offset of
        // −7.
        for (int i = 0; i < 4; i++) vh.PopulateUIVertex(ref corners[i], i);
        Assert.Equal(new Vector3(-159f, -7f - 69f, 0f), corners[0].position);
        Assert.Equal(new Vector3(-159f, -7f + 69f, 0f), corners[1].position);
        Assert.Equal(new Vector3(159f, -7f + 69f, 0f), corners[2].position);
        Assert.Equal(new Vector3(159f, -7f - 69f, 0f), corners[3].position);
        // The first uv set is the corner relative to the shadow's centre, so the −7 is absent from
        // it. The second holds the half size in its first two components and the softness in the
        // last.
        Assert.Equal(new Vector4(-159f, -69f, 0f, 0f), corners[0].uv0);
        Assert.Equal(new Vector4(148f, 58f, 26f, 10f), corners[0].uv1);
        Assert.Equal((byte)MathF.Round(0.25f * 255f), corners[0].color.a);

        // Fully pressed: flatter, closer and fainter.
        vh.Clear();
        // With scale 2 and a full press the half size is 150 − 4 = 146 by 60 − 4 = 56 and the
        // third component doubles from 26 to 52, while the softness stays 10.
        CasualButtonShadow.Build(vh, theme, rect, 2f, 1f, true);
        var pressed = new UIVertex();
        vh.PopulateUIVertex(ref pressed, 1);
        Assert.Equal(new Vector4(146f, 56f, 52f, 10f), pressed.uv1);
        // Vertex 1 is a top corner, so its height is the centre at −4 plus the half extent 2 + 10
        // + 56, which gives 64. The margin of 1 has doubled with the scale.
        Assert.Equal(-4f + 2f + 10f + 56f, pressed.position.Y, 3);
        Assert.Equal((byte)MathF.Round(0.25f * 0.55f * 255f), pressed.color.a);
    }

    [Fact]
    public void A_resting_press_does_not_rebuild_the_shadow()
    {
        var (_, feedback, _, _) = NewButton();
        using var vh = new VertexHelper();
        // The first GetMesh gets the initial build out of the way, so the counter read next is a
        // true baseline. Steps that leave the press amount unchanged must not mark the mesh as
        // stale.
        feedback.shadow!.GetMesh(vh);
        int builds = feedback.shadow.rebuilds;
        for (int i = 0; i < 30; i++) feedback.Step(1f / 60f);
        feedback.shadow.GetMesh(vh);
        Assert.Equal(builds, feedback.shadow.rebuilds);
    }

    /// <summary>
    /// The hop is a fraction of the full lift, which is the icon's height times the theme's
    /// hudCueIconLift. The shine value 0.2345679 equals 0.19 / 0.81, as a linear sweep from 0.19 to
    /// 1 gives at 0.38.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.38f, 1f, 0.2345679f)]
    [InlineData(1f, 0f, 1f)]
    public void The_cue_hops_the_icon_to_its_top_at_0_38_and_sweeps_the_shine(float t, float hop, float shine)
    {
        var (_, feedback, _, icon) = NewButton();
        var cue = feedback.BindAttention();
        Assert.NotNull(cue);
        var rest = icon.anchoredPosition;
        cue!.SetProgress(t);
        Assert.Equal(rest.Y + hop * icon.rect.height * theme.hudCueIconLift, icon.anchoredPosition.Y, 3);
        Assert.Equal(shine, cue.material.GetFloat("_ShineProgress"), 4);
        // The scale is checked just at the two ends, where the icon has to be back at its normal
        // size; in between it is left open.
        if (t is 0f or 1f) Assert.Equal(Vector3.One, icon.localScale);
    }

    [Fact]
    public void A_cue_needs_the_controller_icon_and_gives_the_face_its_material_back()
    {
        // This button has another icon and is built without the cue flag, so BindAttention has
        // nothing to animate and returns null instead of throwing.
        var plain = Handheld.Content.Avatar.HudKit.Button("Plain", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 90f),
            Handheld.Content.Toolkit.Palette.Mint, null, Handheld.Content.Toolkit.Icon.Star);
        Assert.Null(plain.GetComponent<CasualButtonFeedback>()!.BindAttention());

        var (_, feedback, face, _) = NewButton();
        var image = face.GetComponent<Image>()!;
        var before = image.material;
        // Binding replaces the face's material with the cue's own, and Dispose must put back the
        // very same instance, not an equal copy. Whoever binds a cue therefore has to dispose of
        // it.
        var cue = feedback.BindAttention()!;
        Assert.Same(cue.material, image.material);
        cue.Dispose();
        Assert.Same(before, image.material);
    }

    /// <summary>
    /// The item rests at (10, 20) and its hidden offset is (0, −24), so its hidden pose is (10,
    /// −4). The tests below rely on these numbers.
    /// </summary>
    private CasualHUDMotion Group(out RectTransform item)
    {
        var root = new SceneObject("Group", canvas.transform, typeof(RectTransform));
        item = (RectTransform)new SceneObject("Item", root.transform, typeof(RectTransform)).transform;
        item.anchoredPosition = new Vector2(10f, 20f);
        return new CasualHUDMotion(root, new CasualHUDMotion.Item(item, new Vector2(0f, -24f), 0.045f));
    }

    [Fact]
    public void The_first_hide_is_instant_and_a_first_show_starts_from_the_hidden_pose()
    {
        var motion = Group(out var item);
        motion.SetVisible(false);
        Assert.False(motion.root.activeSelf);
        Assert.False(motion.IsAnimating);

        // A second, untouched group is needed because the first has already had its first request.
        var again = Group(out var other);
        again.SetVisible(true);
        Assert.True(again.root.activeSelf);
        Assert.Equal(new Vector2(10f, -4f), other.anchoredPosition);
        Assert.Equal(0f, other.GetComponent<CanvasGroup>()!.alpha);
        StepSeconds(0.5f);
        Assert.Equal(new Vector2(10f, 20f), other.anchoredPosition);
        Assert.Equal(1f, other.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(Vector3.One, other.localScale);
    }

    [Fact]
    public void Two_shows_run_one_animation_and_a_hide_mid_show_reverses_from_where_the_items_are()
    {
        var motion = Group(out var item);
        motion.SetVisible(true);
        // A few frames bring the item part of the way up. A restart on the second request would
        // drop it towards Y = −4, below the midway height.
        Step(6);
        var midway = item.anchoredPosition;
        motion.SetVisible(true);
        Step();
        Assert.True(item.anchoredPosition.Y >= midway.Y); // not restarted from the hidden pose

        motion.SetVisible(false);
        Assert.True(motion.root.activeSelf); // hiding animates
        var from = item.anchoredPosition;
        Step();
        Assert.True(item.anchoredPosition.Y < from.Y + 0.01f);
        // 12 is half of the 24 unit travel, so a jump to either end of the path would show up as
        // too large a step.
        Assert.True(Math.Abs(item.anchoredPosition.Y - from.Y) < 12f); // smoothly, from where it was
        StepSeconds(0.3f);
        // The root is switched off only once the animation has ended; by then the group no longer
        // takes input either.
        Assert.False(motion.root.activeSelf);
        Assert.False(motion.input.interactable);
    }

    [Fact]
    public void The_motion_runs_while_game_time_is_frozen()
    {
        var motion = Group(out var item);
        // The freeze is taken and released with the same owner, this test. Reaching the rest pose
        // while it holds shows that the motion does not count game time.
        Time.Freeze(this);
        motion.SetVisible(true);
        StepSeconds(0.5f);
        Assert.Equal(new Vector2(10f, 20f), item.anchoredPosition);
        Time.Unfreeze(this);
    }

    [Fact]
    public void Reset_puts_everything_at_rest_and_treats_the_next_request_as_the_first()
    {
        var motion = Group(out var item);
        motion.SetVisible(true);
        Step(3);
        // Called mid-show, Reset has to jump to the rest pose with full alpha and input on,
        // without stepping another frame. It also forgets the earlier request, which the instant
        // hide below proves.
        motion.Reset();
        Assert.Equal(new Vector2(10f, 20f), item.anchoredPosition);
        Assert.Equal(1f, item.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(motion.input.interactable);
        motion.SetVisible(false);
        Assert.False(motion.root.activeSelf); // a first hide again: instant
    }
}
