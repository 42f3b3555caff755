/*
 * Checks that the avatar and HUD objects loaded through Resources hold the parts the game
 * collection needs. The constructor clears the resources and registers the content anew, and xUnit
 * runs it before each test. One test goes from the avatar's character to the album pages, then to
 * the animator's parameters and states. The other goes from the HUD's controllers to the album
 * view, its card template and its detail panel. Both look only at wiring and resting state: no
 * frame is stepped and nothing is opened.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Characters;
using Handheld.Content.Interface;
using Handheld.Content.Play;
using Handheld.Content.Town;
using Handheld.Engine;
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Avatar;

/// <summary>What the avatar and the casual interface bring for the collection: the album screen and the 3D bag.</summary>
public sealed class BagContentTests : EngineTest
{
    public BagContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
        TownContent.Register();
    }

    [Fact]
    public void The_avatar_holds_an_album_with_a_page_for_every_eight_games_and_its_animator_knows_the_bag()
    {
        var player = Resources.Load<SceneObject>(AvatarContent.PlayerPath)!;
        var character = player.GetComponentInChildren<Character>(true)!;
        Assert.NotNull(character.sceneObject.GetComponent<BagManager>());
        // The true argument includes inactive objects in the search; the album is switched off at
        // rest and would be missed without it.
        var album = character.sceneObject.GetComponentInChildren<BagBehaviour>(true)!;
        int games = MiniGameTable.Load().Count;
        // Adding 7 rounds the division up, so a part-filled last page counts: 16 games give 23 / 8
        // = 2 pages, 17 give 24 / 8 = 3.
        Assert.Equal((games + 7) / 8, album.pages.Length);
        Assert.All(album.pages, page =>
        {
            Assert.Equal(Page.GAMES_PER_PAGE, page.slots.Length);
            // Together with the parent check on each slot, this puts a page's slots directly under
            // its hinge, so they move with it.
            Assert.Same(page.slots[0].transform.parent, BagBehaviour.Hinge(page));
            Assert.All(page.slots, s => { Assert.NotNull(s.cartridge); Assert.NotNull(s.iGame); Assert.Same(page.slots[0].transform.parent, s.transform.parent); });
        });
        Assert.False(album.sceneObject.activeSelf);

        var controller = character.sceneObject.GetComponent<Animator>()!.runtimeAnimatorController!;
        foreach (var name in new[] { "OpenBag", "CloseBag", "TurnPage", "TurnPageDown", "Page" })
            Assert.Contains(controller.parameters, p => p.name == name);
        // Single fails on a missing layer and also on two layers of the same name.
        var layer = controller.layers.Single(l => l.name == BagContent.Layer);
        foreach (var state in new[] { "Closed", "Open", "Opened", "TurnPage", "TurnPageDown", "Close" })
            Assert.NotNull(layer.stateMachine.FindState(state));
        // The rivals share a controller without the bag.
        Assert.DoesNotContain(CharacterAnimatorFactory.Shared.parameters, p => p.name == "OpenBag");
    }

    [Fact]
    public void The_casual_interface_has_the_album_screen_with_its_detail_and_the_tools_to_close_it()
    {
        var hud = Resources.Load<SceneObject>(AvatarContent.HudPath)!;
        var ui = hud.GetComponentInChildren<CasualUIController>(true)!;
        var menu = hud.GetComponentInChildren<MenuGame>(true)!;
        var view = ui.collectionView!;
        Assert.NotNull(view);
        // Both menus must hold the very same button objects, so a listener added through one is
        // heard through the other.
        Assert.Same(menu.bCloseBag, view.close);
        Assert.Same(menu.bHighscore, view.records);
        foreach (var part in new object?[] { view.home, view.viewport, view.cardTemplate, view.content, view.scroll, view.progress, view.detailPanel,
                     view.detailBack, view.play, view.detailPicture, view.detailTitle, view.detailInstruction, view.detailBest, view.detailState })
            Assert.NotNull(part);
        var card = view.cardTemplate!;
        foreach (var part in new object?[] { card.button, card.picture, card.mystery, card.title, card.state }) Assert.NotNull(part);
        // One persistent call and no more, since a second would run another handler on the same
        // tap.
        Assert.Equal(1, view.home!.onClick.PersistentCount);
        Assert.Equal("OnBack", view.home.onClick.GetPersistentMethodName(0));
        Assert.False(view.sceneObject.activeSelf);
        Assert.False(view.detailPanel!.activeSelf);
    }
}
