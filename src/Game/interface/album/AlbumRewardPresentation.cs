using Handheld.Engine.Assets;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The album look of the candy reward. Minimal for now: building the reward view under the panel and fitting it.</summary>
public static class AlbumRewardPresentation
{
    public const string ViewPath = "GameUI/Views/CandyReward";

    /// <summary>
    /// Moves the panel under the HUD stretched over it, hides the panel's old children, instantiates the reward
    /// view under it, binds it and returns its content rectangle.
    /// </summary>
    public static RectTransform? Build(EarnCoin reward)
    {
        var hud = reward.sceneObject.GetComponentInParent<MenuGame>(true);
        if (hud)
        {
            reward.transform.SetParent(hud!.transform, false);
            Stretch(reward.transform as RectTransform);
        }
        for (int i = 0; i < reward.transform.childCount; i++) reward.transform.GetChild(i).sceneObject.SetActive(false);
        var template = Resources.Load<SceneObject>(ViewPath);
        var view = template ? EngineObject.Instantiate(template!, reward.transform).GetComponent<CasualSecondaryRewardView>() : null;
        if (view is null)
        {
            Log.Error("Missing candy reward view \"" + ViewPath + "\".", reward);
            return null;
        }
        Stretch(view.transform as RectTransform);
        var viewport = view.content ? view.content!.sceneObject.GetComponent<CasualViewport>() : null;
        var casual = OVBehaviour.GAME && OVBehaviour.GAME.menuGame ? OVBehaviour.GAME.menuGame.casualUI : null;
        if (viewport && casual) viewport!.banner = casual!.banner;
        reward.BindRewardView(view);
        return view.content;
    }

    private static void Stretch(RectTransform? rect)
    {
        if (rect is null) return;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.offsetMin = Vector2.Zero;
        rect.offsetMax = Vector2.Zero;
    }

    /// <summary>Refreshes the viewport on the content.</summary>
    public static void Fit(RectTransform? content)
    {
        var viewport = content ? content!.sceneObject.GetComponent<CasualViewport>() : null;
        if (viewport) viewport!.Refresh();
    }
}
