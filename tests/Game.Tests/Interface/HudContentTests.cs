/*
 * Checks the wiring of the HUD template: which components its buttons carry, and that the views
 * sharing a control refer to one and the same object. The constructor registers the avatar content
 * and then loads the template, in that order, since the path is served by that registration. The
 * tests read the loaded template without instantiating it, so the searches pass true to include
 * inactive objects.
 */
using Handheld.Content.Avatar;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface;

/// <summary>The casual HUD as the game scene gets it, "GameUI/HUD".</summary>
public sealed class HudContentTests : GameTest
{
    private readonly SceneObject hud;

    public HudContentTests()
    {
        AvatarContent.Register();
        hud = Resources.Load<SceneObject>(AvatarContent.HudPath)!;
    }

    [Fact]
    public void Every_button_has_the_press_feedback_and_a_shadow_and_Play_and_Fight_have_the_cue()
    {
        var buttons = hud.GetComponentsInChildren<Button>(true);
        // Without this check an empty search would skip the loop and let the test pass.
        Assert.NotEmpty(buttons);
        foreach (var button in buttons)
        {
            if (button.sceneObject.GetComponentInParent<SpellBar>(true)) continue; // the spell row has its own look
            var feedback = button.GetComponent<CasualButtonFeedback>();
            Assert.True(feedback, button.sceneObject.name + " has no press feedback");
            Assert.True(feedback!.shadow, button.sceneObject.name + " has no shadow");
            Assert.True(feedback.visual, button.sceneObject.name + " has no face");
        }
        var menu = hud.GetComponentInChildren<MenuGame>(true)!;
        var ui = hud.GetComponentInChildren<CasualUIController>(true)!;
        // The cue finds its icon by path below the button's face, so renaming or moving an object
        // on that path breaks it. Fight comes from the menu and Play from the casual bindings.
        foreach (var cue in new[] { menu.bFight!, ui.mainBindings!.play! })
            Assert.NotNull(cue.transform.Find("Face/" + CasualActionCue.IconPath));
    }

    [Fact]
    public void One_set_of_buttons_serves_the_hud_the_home_screen_and_the_casual_bindings()
    {
        var menu = hud.GetComponentInChildren<MenuGame>(true)!;
        var home = hud.GetComponentInChildren<MenuHome>(true)!;
        var ui = hud.GetComponentInChildren<CasualUIController>(true)!;
        var b = ui.mainBindings!;
        // Identity matters here, not likeness: with two separate buttons, a listener or state set
        // through one view would not reach the other.
        Assert.Same(b.play, home.bPlay);
        Assert.Same(ui.settings, home.bSetting);
        Assert.Same(ui.settings, menu.bSetting);
        Assert.Same(b.collection, menu.bBag);
        Assert.Same(b.map, menu.bMinimap);
        Assert.Same(b.shop, menu.bShopRaccourci);
        Assert.Same(b.fight, menu.bFight);
        Assert.Same(b.collect, menu.bCollectible);
        Assert.Same(b.collectVideo, menu.bCollectibleReward);
        Assert.Same(b.closeCollection, menu.bCloseBag);
        Assert.Same(b.currency, menu.menuCoin.baCandy);
        Assert.NotNull(b.matchmaking);
        Assert.NotNull(b.matchmakingTarget);
        Assert.NotNull(ui.friendBook);
        // The friend book's entry must be a sibling of the collection button, so both are laid out
        // and hidden with the same parent.
        Assert.Same(b.collection!.transform.parent, ui.friendBook!.entry!.transform.parent);
        // The legacy scoreboard is the score bubbles, never the duel group whose activity shows the pause button.
        Assert.NotSame(menu.challenge, ui.legacyScoreboard);
        // The score bubbles are reached as the grandparent of the player's score, so an added or
        // removed level in that hierarchy fails here.
        Assert.Same(menu.playerScore!.transform.parent!.parent!.sceneObject, ui.legacyScoreboard);
        Assert.NotNull(ui.objective);
        Assert.NotNull(ui.pausePanel);
        Assert.NotNull(ui.viewport);
    }

    [Fact]
    public void The_tutorial_card_has_a_picture_for_each_console_control()
    {
        var card = hud.GetComponentInChildren<CasualTutorialView>(true)!;
        // The comparison covers order and count as well as the names.
        Assert.Equal(["DPad", "One", "Two", "BStart", "BSelect"], card.controlIds);
        Assert.All(card.controlHints, h => Assert.NotNull(h));
        Assert.NotNull(card.objective);
        Assert.NotNull(card.placement);
    }

    [Fact]
    public void No_template_carries_the_roulette_whose_retry_drops_its_ad_result()
    {
        var paths = Resources.PathsUnder("GameUI");
        // Proves that the listing holds a known template, so that the loop below cannot pass on an
        // empty list.
        Assert.Contains(Handheld.Content.Interface.LoginViews.Path, paths);
        foreach (var path in paths)
        {
            // Paths that load as something other than a scene object are skipped, as they have no
            // children to search.
            if (Resources.Load(path) is SceneObject template)
                Assert.Null(template.GetComponentInChildren<RouletteUi>(true));
        }
    }
}
