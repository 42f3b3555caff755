using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>
/// The friend book's screen on the casual canvas: a panel kept in the safe area above the banner, the touch surface
/// the pages are dragged on, and the close, index, previous and next buttons that the book places round itself.
/// It also hands the coordinator its stage and pages templates.
/// </summary>
public static class FriendBookScreenContent
{
    /// <summary>Completes <paramref name="coordinator"/>: its screen goes under <paramref name="casualRoot"/>, above the HUD.</summary>
    public static void Dress(FriendBookCoordinator coordinator, CasualUIController ui, Transform casualRoot)
    {
        coordinator.ui = ui;
        coordinator.stageTemplate = Resources.Load<SceneObject>(FriendBookStageContent.StagePath)?.GetComponent<FriendBookStage>();
        coordinator.pagesTemplate = Resources.Load<SceneObject>(FriendBookPagesContent.PagesPath)?.GetComponent<FriendBookPages>();

        var screen = HudKit.Stretch("FriendBookScreen", casualRoot, typeof(CasualViewport));
        coordinator.viewport = screen.sceneObject.GetComponent<CasualViewport>();
        var surface = HudKit.Stretch("Pages", screen, typeof(Image), typeof(FriendBookPointer));
        // Invisible, but it takes the touches on the book.
        surface.sceneObject.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0f);
        coordinator.pointer = surface.sceneObject.GetComponent<FriendBookPointer>();
        coordinator.pointer!.book = coordinator;

        var small = new Vector2(120f, 96f);
        coordinator.back = HudKit.Button("Back", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 96f), Palette.Mint, "FriendBook.Back", Icon.Book, 30);
        coordinator.close = HudKit.Button("Close", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 96f), Palette.Cream, null, Icon.Cross);
        coordinator.previous = HudKit.Button("Previous", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, small, Palette.Apricot, null, Icon.Arrow);
        coordinator.next = HudKit.Button("Next", screen, new Vector2(0.5f, 0.5f), Vector2.Zero, small, Palette.Apricot, null, Icon.Arrow);
        if (HudKit.FaceIcon(coordinator.previous) is { } arrow) arrow.localEulerAngles = new Vector3(0f, 0f, 180f);
        screen.sceneObject.SetActive(false);
    }
}
