/*
 * Tests the stage on which three cartridges orbit, settle into slots and are revealed, together
 * with the mystery copy that hides a cartridge until then. Most stage tests follow one order:
 * instantiate the stage, Begin with the console camera, Add the cards, then Orbit or Settle and
 * perhaps Reveal. Step and StepSeconds advance the engine, which tweens need to progress and
 * destroyed objects need to be gone. The duel tests reach the same parts through CartridgeDuel, up
 * to the hand-off into the console's insertion.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Consoles;

/// <summary>The draw stage and the mystery cartridge: orbit, settle, reveal, release and restore.</summary>
public class CartridgeDrawTests : ConsoleTest
{
    /// <summary>
    /// The stage comes back before Begin, so each test decides when the cameras are touched.
    /// </summary>
    private CartridgeDrawStage NewStage() =>
        EngineObject.Instantiate(Resources.Load<SceneObject>(DrawStageContent.Path)!).GetComponent<CartridgeDrawStage>()!;

    /// <summary>
    /// Gives a fresh instance, so that moving it or changing its materials leaves the template in
    /// the resources manager alone.
    /// </summary>
    private SceneObject Cartridge(int n) => EngineObject.Instantiate(scene.resourcesManager.GetCartObj(n)!);

    /// <summary>
    /// The list order matters: Orbit and Settle refer to cards by their index in it.
    /// </summary>
    private List<SceneObject> Cards(CartridgeDrawStage stage)
    {
        var cards = new List<SceneObject> { Cartridge(0), Cartridge(1), Cartridge(2) };
        foreach (var c in cards) stage.Add(c);
        return cards;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void At_the_spin_that_brings_a_card_round_it_is_centred_in_front(int index)
    {
        var stage = NewStage();
        stage.Begin(null, consoleCamera, null);
        var cards = Cards(stage);
        // Cards stand 120 degrees apart, and the one whose angle plus the spin makes 180 degrees
        // is in front. Card 1 therefore needs 180 - 120 = 60 degrees, and card 2 needs -60.
        stage.Orbit(cards, MathF.PI - index * 2f * MathF.PI / 3f);
        var centre = stage.Anchor(stage.heroAnchor);
        var front = cards[index].transform.localPosition;
        AssertNear(centre + new Vector3(0f, -0.16f, -0.45f), front);
        // A smaller Z is nearer to the camera, so both other cards must lie behind the front one.
        foreach (var other in cards)
            if (!ReferenceEquals(other, cards[index])) Assert.True(other.transform.localPosition.Z > front.Z);
        AssertNear(new Vector3(stage.orbitScale), cards[index].transform.localScale);
    }

    [Theory]
    [InlineData(0, 1, 2)]
    [InlineData(1, 0, 2)]
    [InlineData(2, 0, 1)]
    public void The_first_other_card_goes_left_and_the_second_right(int selected, int left, int right)
    {
        var stage = NewStage();
        stage.Begin(null, consoleCamera, null);
        var cards = Cards(stage);
        stage.Settle(cards, selected);
        // Slot 1 is the middle one. The remaining cards fill slots 0 and 2 in list order, so
        // choosing card 2 sends card 0 left and card 1 right. The parents change at once, before
        // any time passes.
        Assert.Same(stage.revealSlots[1], cards[selected].transform.parent);
        Assert.Same(stage.revealSlots[0], cards[left].transform.parent);
        Assert.Same(stage.revealSlots[2], cards[right].transform.parent);
        // Scale and position are still moving after Settle; 0.35 s is enough for them to arrive
        // and for settled to be set.
        StepSeconds(0.35f);
        AssertNear(new Vector3(stage.heroScale), cards[selected].transform.localScale);
        AssertNear(new Vector3(stage.sideScale), cards[left].transform.localScale);
        AssertNear(Vector3.Zero, cards[right].transform.localPosition);
        Assert.True(stage.settled);
    }

    [Fact]
    public void The_camera_shows_exactly_its_width_and_the_slots_sit_at_their_anchors()
    {
        var stage = NewStage();
        stage.Begin(null, consoleCamera, null);
        var cam = stage.presentationCamera!;
        // The orthographic size is half the visible height, so width / aspect is halved. A width
        // of 5 at an aspect of 2 gives 1.25.
        AssertNear(stage.width / (2f * cam.aspect), cam.orthographicSize);
        // Anchors are fractions of the view measured from its corner. (0.5, 0.6) is centred across
        // and a tenth of the full height above the middle, which is 0.25 for an orthographic size
        // of 1.25.
        AssertNear(new Vector3((0.5f - 0.5f) * 5f, (0.6f - 0.5f) * 2f * cam.orthographicSize, 0f), stage.revealSlots[1]!.localPosition);
        AssertNear(stage.Anchor(new Vector2(0.83f, 0.67f)) + new Vector3(0f, 0f, 0.6f), stage.revealSlots[2]!.localPosition);
        // The higher depth draws the stage's picture after the console camera's, and so over it.
        Assert.Equal(consoleCamera.depth + 1f, cam.depth);
    }

    [Fact]
    public void Cartridges_wear_draw_copies_and_get_their_own_materials_back_on_release()
    {
        var stage = NewStage();
        var card = Cartridge(3);
        var body = MysteryCartridgeVisual.BodyOf(card)!;
        var shared = body.sharedMaterials;
        var label = MysteryCartridgeVisual.LabelOf(card)!;
        var labelMaterial = label.sharedMaterial!;
        stage.Add(card);
        Assert.EndsWith(" (draw only)", body.sharedMaterials[0]!.name);
        Assert.Equal(stage.satinShader, body.sharedMaterials[0]!.shader);
        Assert.Equal(0.72f, body.sharedMaterials[1]!.GetFloat("_Fill"), 4);
        Assert.EndsWith(" (draw flash only)", label.sharedMaterial!.name);
        stage.SetFlash(card, 0.6f);
        Assert.Equal(0.6f, body.sharedMaterials[0]!.GetFloat("_RevealFlash"), 4);
        // The flash is written to the copy, so the material shared with other cartridges keeps its
        // 0.
        Assert.Equal(0f, shared[0]!.GetFloat("_RevealFlash"));
        // Kept aside because Release puts the original materials back, and the copy could no
        // longer be reached through the renderer.
        var copy = body.sharedMaterials[0]!;
        stage.Release(card);
        Assert.Equal(shared, body.sharedMaterials);
        Assert.Same(labelMaterial, label.sharedMaterial);
        Assert.Null(card.transform.parent);
        // Destruction takes effect as the engine steps; after that a destroyed object tests as
        // false.
        Step();
        Assert.False(copy);
        Assert.Empty(stage.surfaces);
    }

    [Fact]
    public void Restore_runs_once_and_a_hand_off_keeps_the_console_camera_turned()
    {
        var t = consoleCamera.transform;
        var rest = t.localRotation;
        var stage = NewStage();
        stage.Begin(null, consoleCamera, null);
        StepSeconds(0.4f);
        // Begin tilts the console camera by consolePitch from where it rested, and 0.4 s is enough
        // for the turn to finish.
        var turned = rest * Rotation.Euler(stage.consolePitch, 0f, 0f);
        Assert.True(Rotation.Angle(turned, t.localRotation) < 0.05f);
        // After a hand-off, Restore still shuts the stage's own camera down but leaves the console
        // camera turned for the insertion that follows.
        stage.HandoffToInsertion();
        stage.Restore();
        Assert.True(Rotation.Angle(turned, t.localRotation) < 0.05f);
        Assert.False(stage.presentationCamera!.enabled);

        var other = NewStage();
        // This stage begins while the camera is already turned, so the turned rotation is the one
        // its Restore goes back to, not the original rest.
        other.Begin(null, consoleCamera, null);
        other.Restore();
        Assert.True(Rotation.Angle(turned, t.localRotation) < 0.05f);
        // Moving the camera by hand exposes a second Restore: if it ran again, it would overwrite
        // this rotation with the turned one.
        t.localRotation = Quaternion.Identity;
        other.Restore();
        Assert.Equal(Quaternion.Identity, t.localRotation);
    }

    [Theory]
    [InlineData(0, 0, 255, 214, 66)]
    [InlineData(128, 128, 255, 230, 94)]
    [InlineData(60, 40, 41, 28, 74)]
    [InlineData(255, 255, 255, 214, 66)]
    [InlineData(12, 12, 41, 28, 74)]
    public void The_question_mark_picture(int x, int y, byte r, byte g, byte b)
    {
        var pixels = MysteryCartridgeVisual.PaintQuestion();
        // The picture is stored row by row, so (60, 40) is found at 40 * LabelSize + 60.
        var c = pixels[y * MysteryCartridgeVisual.LabelSize + x];
        Assert.Equal((r, g, b, (byte)255), (c.r, c.g, c.b, c.a));
    }

    [Fact]
    public void The_question_sprite_is_painted_once_and_shared()
    {
        MysteryCartridgeVisual.EnsureSprites();
        var first = MysteryCartridgeVisual.questionLabel!;
        MysteryCartridgeVisual.EnsureSprites();
        Assert.Same(first, MysteryCartridgeVisual.questionLabel);
        Assert.Equal(MysteryCartridgeVisual.TextureName, first.texture.name);
        Assert.Equal(FilterMode.Point, first.texture.filterMode);
        Assert.Equal(50f, first.pixelsPerUnit);
        // The sprite lives in a static field that outlasts a test, so it is cleared here for
        // whoever asks for it next.
        MysteryCartridgeVisual.ResetSprites();
        Assert.Null(MysteryCartridgeVisual.questionLabel);
    }

    [Fact]
    public void A_mystery_copy_dressed_and_revealed_becomes_the_plain_cartridge()
    {
        var duel = CartridgeDuel.For(character);
        character._challengerTargeted = rival;
        duel.Begin();
        var card = duel.CreateCartridge(5, mystery: true, 1f);
        var mystery = card.GetComponent<MysteryCartridgeVisual>()!;
        var body = MysteryCartridgeVisual.BodyOf(card)!;
        Assert.Equal(MysteryCartridgeVisual.Detail, body.sharedMaterials[1]!.color);
        Assert.Equal(MysteryCartridgeVisual.Shell, body.sharedMaterials[0]!.color);
        var label = MysteryCartridgeVisual.LabelOf(card)!;
        Assert.Same(MysteryCartridgeVisual.questionLabel, label.sprite);
        // The label keeps its size on the shell.
        Assert.Equal(0.8f, label.sprite!.size.X * label.transform.localScale.X, 3);
        // Copied to a list before Reveal, because the component that holds these materials is
        // removed by it.
        var owned = mystery.ownedMaterials.ToList();
        var template = scene.resourcesManager.GetCartObj(5)!;
        mystery.Reveal(template);
        // The component and its materials are gone after this step, while the card itself lives on
        // as an ordinary cartridge.
        Step();
        Assert.True(card);
        Assert.Null(card.GetComponent<MysteryCartridgeVisual>());
        Assert.Equal("Cartridge5", card.name);
        Assert.Equal(MysteryCartridgeVisual.BodyOf(template)!.sharedMaterials, body.sharedMaterials);
        Assert.Same(MysteryCartridgeVisual.LabelOf(template)!.sprite, label.sprite);
        Assert.Equal(Vector3.One, label.transform.localScale);
        Assert.All(owned, m => Assert.False(m));
        duel.End();
    }

    [Fact]
    public void A_mystery_copy_left_when_the_duel_stops_drawing_removes_itself_at_the_end_of_that_frame()
    {
        var duel = CartridgeDuel.For(character);
        character._challengerTargeted = rival;
        duel.Begin();
        var card = duel.CreateCartridge(6, mystery: true, 1f);
        // While the duel is drawing, a step leaves the copy alone; it takes End and one more step
        // to remove it.
        Step();
        Assert.True(card);
        duel.End();
        Step();
        Assert.False(card);
    }

    [Fact]
    public void Revealing_a_card_that_was_no_mystery_shows_the_effects_only()
    {
        var stage = NewStage();
        stage.Begin(null, consoleCamera, null);
        var cards = Cards(stage);
        stage.Settle(cards, 1);
        StepSeconds(0.35f);
        stage.Reveal(cards[1], wasMystery: false);
        Assert.True(stage.effects!.sceneObject.activeSelf);
        Assert.Null(stage.revealTween);
        // With no mystery to uncover there is no flash and no tween, so the shockwave stays at its
        // starting scale of 0.3.
        Assert.Equal(0f, stage.RevealFlashAmount);
        Assert.Equal(new Vector3(0.3f), stage.shockwave!.transform.localScale);
    }

    [Fact]
    public void A_mystery_reveal_flashes_off_bounces_back_to_the_hero_scale_and_throws_its_burst()
    {
        var stage = NewStage();
        stage.Begin(null, consoleCamera, null);
        var cards = Cards(stage);
        stage.Settle(cards, 1);
        StepSeconds(0.35f);
        stage.Reveal(cards[1], wasMystery: true);
        Assert.Equal(1f, stage.RevealFlashAmount);
        // The extra 0.05 s carries the tween past its last frame, so the end values are tested and
        // not the ones just before.
        StepSeconds(stage.celebrationDuration + 0.05f);
        Assert.Equal(0f, stage.RevealFlashAmount, 3);
        AssertNear(new Vector3(stage.heroScale), cards[1].transform.localScale, 0.02f);
        AssertNear(new Vector3(4.2f), stage.shockwave!.transform.localScale);
        var d = CartridgeDrawStage.BurstDirection(1);
        // Direction and travel depend on the particle's index alone, so its resting place can be
        // worked out again here: travel times burstRadius along the direction.
        float r = CartridgeDrawStage.BurstTravel(1) * stage.burstRadius;
        AssertNear(new Vector3(r * d.X, r * d.Y, -2f), stage.burstParticles[1].transform.localPosition);
    }

    [Fact]
    public void A_drawn_cartridge_flies_from_the_stage_into_the_console_and_the_round_goes_on()
    {
        var popup = new SceneObject("Popup", hud.transform, typeof(MenuPopup));
        popup.SetActive(false);
        hud.menuPopup = popup.GetComponent<MenuPopup>();
        // A fixed seed makes the draw pick the same cartridge in each run.
        Random.InitState(5);
        character._challengerTargeted = rival;
        var duel = CartridgeDuel.For(character);
        duel.Begin();
        // The choice is already made when Begin returns, so it can be compared with the game that
        // is loaded once the animation is over.
        int drawn = duel.Selected;
        StepSeconds(4.5f);
        Assert.False(duel.Drawing);
        Assert.Equal(drawn, game.miniGame!.id);
        Assert.True(Insertion!.IsInserting);
        Assert.True(Insertion.ContinuousHandoff);
        // The cartridge passes from the stage's camera to the console's. An error under one pixel
        // means the change can't be seen as a jump.
        Assert.True(Port.HandoffPixelError < 1f, "landed " + Port.HandoffPixelError + " px off");
        // No mystery copy or stage is left over.
        Assert.Empty(SceneObject.FindObjectsOfType<MysteryCartridgeVisual>());
        Assert.Null(duel.stage);
        // The insertion needs this further time to complete, and the popup opens after it.
        // Accepting the tutorial then starts the single countdown.
        StepSeconds(2.2f);
        Assert.Equal(1, Insertion.CompletedCount);
        Assert.True(popup.activeSelf);
        character.AcceptMiniGameTutorial(drawn);
        Assert.Equal(1, hud.countdowns);
    }
}
