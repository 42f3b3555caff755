/*
 * Checks the registered content without playing a round: the resources are loaded by the same
 * paths and constants the console code exposes, and their components, references, shader sources
 * and proportions are inspected. The constructor empties the resource registry and fills it again
 * for each test, so a load succeeds only through that registration. A failure here points to a
 * missing or renamed part that would otherwise surface as a null during play.
 */
using Handheld.Content.Consoles;
using Handheld.Content.Play;
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Orvane.Tests.Consoles;

/// <summary>The console's content: every path the console code loads exists and every template has its parts.</summary>
public class ConsoleContentTests : EngineTest
{
    public ConsoleContentTests()
    {
        // Cleared first, so that an entry left by an earlier test cannot hide a missing
        // registration.
        Resources.Clear();
        Handheld.Content.ContentCatalog.RegisterAll();
        ConsoleContent.Register();
    }

    [Fact]
    public void Every_game_has_a_cartridge_model_and_two_pictures()
    {
        var table = MiniGameTable.Load();
        // Without this an empty table would skip the loop and let the test pass having checked no
        // game.
        Assert.True(table.Count > 0);
        for (int n = 0; n < table.Count; n++)
        {
            // The folder's spelling is part of the resource key, so it can only be changed
            // together with the registration. The numbers run from 0 without gaps, one per row of
            // the table.
            var model = Resources.Load<SceneObject>("Cartidges/Cartridge" + n);
            Assert.NotNull(model);
            Assert.NotNull(MysteryCartridgeVisual.BodyOf(model!));
            Assert.NotNull(MysteryCartridgeVisual.LabelOf(model!)!.sprite);
            Assert.NotNull(Resources.Load<Sprite>("CartridgesImg/Cartridge" + n));
            Assert.NotNull(Resources.Load<Sprite>("GameImgs/MiniGameImg" + n));
        }
        var mystery = Resources.Load<SceneObject>(CartridgeDuel.MysteryTemplatePath)!;
        Assert.Equal(2, MysteryCartridgeVisual.BodyOf(mystery)!.sharedMaterials.Length);
    }

    [Fact]
    public void Games_have_cartridges_of_their_own_colours()
    {
        Assert.NotEqual(CartridgeArt.ShellColor(0), CartridgeArt.ShellColor(1));
        // The colour is read from the built model too, since distinct values from ShellColor prove
        // nothing if the material does not use them.
        var a = Resources.Load<SceneObject>("Cartidges/Cartridge0")!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!.color;
        var b = Resources.Load<SceneObject>("Cartidges/Cartridge1")!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!.color;
        Assert.NotEqual(a, b);
    }

    /// <summary>
    /// The flag says whether the console flies its cartridge in: console 0 carries the insertion
    /// component, console 1 relies on its snap point and plug animation.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Console_models_carry_their_caps_screen_slot_and_seat_event(int n, bool flies)
    {
        var root = Resources.Load<SceneObject>(ConsoleModels.Folder + "Console" + n)!;
        var controller = root.GetComponent<Controller>()!;
        // The caps are looked up by object name, with inactive objects included, so renaming one
        // in the model breaks this check.
        foreach (var cap in new[] { "Cross", "Button1", "Button2" })
            Assert.Contains(root.GetComponentsInChildren<Transform>(true), t => t.name == cap);
        Assert.NotNull(PlugCart.FindScreen(controller));
        Assert.NotNull(controller.winScreen);
        Assert.NotNull(controller.looseScreen);
        Assert.NotNull(controller.stopScreen);
        Assert.NotNull(controller.screenOverlay);
        Assert.NotNull(controller.snapCart);
        Assert.NotNull(controller.anim);
        Assert.NotNull(root.GetComponentInChildren<ConsoleGameScreen>(true));
        Assert.NotNull(root.GetComponentInChildren<ConsoleScreenHUD>(true));
        var presentation = root.GetComponent<ConsolePresentation>()!;
        Assert.NotNull(presentation.directionTarget);
        Assert.NotNull(presentation.primaryTarget);
        Assert.NotNull(presentation.secondaryTarget);
        Assert.Equal(flies, root.GetComponent<ConsoleCartridgeInsertion>() is not null);
        var plug = ConsoleModels.PlugClip();
        // Animation events name their method by string; nameof makes a rename of the method show
        // up here if the clip still holds the old name.
        Assert.Contains(plug.events, e => e.functionName == nameof(AnimEvent.InvokeTriggerEvent));
        Assert.Contains(controller.animator!.runtimeAnimatorController!.parameters, p => p.name == "Plug");
        Assert.Equal(ConsoleModels.Count, ConsoleModels.Controllers().Length);
    }

    [Fact]
    public void The_draw_stage_and_the_reward_view_have_their_parts()
    {
        var stage = Resources.Load<SceneObject>(CartridgeDuel.StagePath)!.GetComponent<CartridgeDrawStage>()!;
        Assert.NotNull(stage.presentationCamera);
        // The slots are checked one by one, because an array of the right length can still hold an
        // empty reference.
        Assert.All(stage.revealSlots, s => Assert.NotNull(s));
        Assert.NotNull(stage.effects);
        Assert.NotNull(stage.shockwave);
        Assert.NotEmpty(stage.burstParticles);
        Assert.NotNull(stage.satinShader);
        Assert.NotNull(stage.labelFlashShader);
        var reward = Resources.Load<SceneObject>(CartridgeRewardPresentation.ViewPath)!.GetComponent<CartridgeRewardPresentation>()!;
        Assert.NotNull(reward.cartridgeImage);
        Assert.NotNull(reward.worldImage);
        Assert.NotNull(reward.studioCamera);
        Assert.NotNull(reward.hero);
        Assert.NotNull(reward.celebration);
        Assert.NotNull(reward.worldImage!.material);
    }

    [Theory]
    [InlineData(ConsoleShaders.Satin)]
    [InlineData(ConsoleShaders.LabelFlash)]
    [InlineData(ConsoleShaders.Plastic)]
    [InlineData(ConsoleShaders.ScreenMask)]
    [InlineData(ConsoleShaders.PowerOn)]
    [InlineData(ConsoleShaders.Blur)]
    public void The_console_shaders_are_registered_with_the_properties_they_read(string name)
    {
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        var source = shader!.GetPass(0).fragmentSource;
        // GLSL wants the version directive ahead of other code, so the source has to begin with
        // it.
        Assert.StartsWith("#version 330", source);
        // A name missing from the source means a value set from code under that name would have no
        // effect. This is a text search only: it shows that the name occurs, not how it is used.
        // The fallback arm serves the blur shader.
        foreach (var property in name switch
        {
            ConsoleShaders.Satin or ConsoleShaders.Plastic => new[] { "_Fill", "_Glossiness", "_KeyDirection", "_RevealFlash" },
            ConsoleShaders.LabelFlash => new[] { "_RevealFlash" },
            ConsoleShaders.ScreenMask => new[] { "_Radius", "_RectSize" },
            ConsoleShaders.PowerOn => new[] { "_UvRect", "_Progress" },
            _ => new[] { "_MainTex" },
        })
            Assert.Contains(property, source);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_arcade_framebuffer_has_the_shape_of_the_screen_opening(int n)
    {
        var root = Resources.Load<SceneObject>(ConsoleModels.Folder + "Console" + n)!;
        var screen = root.GetComponentInChildren<ConsoleGameScreen>(true)!;
        var picture = screen.display!;
        var framebuffer = Resources.Load<RenderTexture>(ConsoleModels.FramebufferPath)!;
        Assert.Same(framebuffer, picture.texture);
        Assert.InRange(framebuffer.height, 448, 576);

        // The room under the strip with the strip shown, and the picture the screen fits in it.
        var size = ((RectTransform)screen.transform).rect.size;
        // The strip's share of the height is limited to 0 to 0.35 before it is taken off the
        // opening, so both Fit calls measure the same room.
        float reserved = Math.Clamp(screen.hudHeightFraction, 0f, 0.35f);
        var room = ConsoleGameScreen.Fit(size, screen.cornerRadius, reserved, 0, 0, picture.uvRect);
        var shown = ConsoleGameScreen.Fit(size, screen.cornerRadius, reserved, framebuffer.width, framebuffer.height, picture.uvRect);
        float openingAspect = room.X / room.Y;
        // Compares two aspect ratios: a 512 by 480 framebuffer (1.067) in an opening of 1.05 gives
        // 1.016 and passes, while a square one gives 0.952 and fails.
        Assert.InRange((float)framebuffer.width / framebuffer.height / openingAspect, 0.97f, 1.03f);
        // Filled edge to edge: no bars wider than a few percent on either axis.
        Assert.InRange(shown.X / room.X, 0.97f, 1f + 1e-4f);
        Assert.InRange(shown.Y / room.Y, 0.97f, 1f + 1e-4f);
    }
}
