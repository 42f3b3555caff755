using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The album model of the 3D bag: its pages of eight cartridge slots, each page turning on its hinge.</summary>
public class BagBehaviour : OVBehaviour
{
    public const float OpenAngle = 105f, TurnedAngle = 110f;

    public Page[] pages = [];

    /// <summary>A page's hinge: the parent of its first slot, turning about its local x axis.</summary>
    public static Transform? Hinge(Page page) =>
        page.slots.Length > 0 && page.slots[0] ? page.slots[0].transform.parent : null;

    /// <summary>Fills page <paramref name="pageIndex"/> with the owned games and flips the pages (−1: opening).</summary>
    public void SetGames(int pageIndex, int previousPage)
    {
        if (pageIndex < 0 || pageIndex >= pages.Length) return;
        var games = DATAMANAGER ? DATAMANAGER.GetGames() : null;
        var page = pages[pageIndex];
        for (int i = 0; i < page.slots.Length; i++)
        {
            var slot = page.slots[i];
            if (!slot) continue;
            int n = i + pageIndex * Page.GAMES_PER_PAGE;
            bool has = games is not null && n < games.Count;
            if (has) slot.SetCover(RESOURCESMANAGER ? RESOURCESMANAGER.GetGameSprite(games![n]) : null);
            if (slot.cartridge) slot.cartridge!.SetActive(has);
        }
        if (previousPage < 0) Turn(page, OpenAngle, 0.4f, 1.2f);
        else if (previousPage < pageIndex)
        {
            Turn(page, OpenAngle, 0.3f, 0.25f);
            if (previousPage < pages.Length) Turn(pages[previousPage], TurnedAngle, 0.3f, 0.25f);
        }
        else
        {
            Turn(page, OpenAngle, 0.3f, 0.4f);
            if (previousPage < pages.Length) Turn(pages[previousPage], pageIndex, 0.3f, 0.4f);
        }
    }

    /// <summary>Folds every page back, fanned one degree apart.</summary>
    public void ClosePages()
    {
        for (int i = 0; i < pages.Length; i++) Turn(pages[i], i, 0.35f, 0.4f);
    }

    private static void Turn(Page page, float angle, float duration, float delay)
    {
        var hinge = Hinge(page);
        if (hinge is null) return;
        Tweens.Kill(hinge);
        hinge.TweenLocalRotate(new Vector3(angle, 0f, 0f), duration).SetDelay(delay).SetLink(hinge.sceneObject);
    }
}

/// <summary>One page of the album: eight cartridge slots.</summary>
[Serializable]
public class Page
{
    public const int GAMES_PER_PAGE = 8;

    public BagSlot[] slots = [];
}
