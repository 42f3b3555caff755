using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>Where the scripted player's finger goes: interface elements and world points as window pixels (top-left origin).</summary>
internal static class ScreenPoints
{
    /// <summary>
    /// The centre of <paramref name="element"/> in window pixels, when it is shown on a canvas and lies on the
    /// screen; false for a hidden, destroyed or off-screen element.
    /// </summary>
    public static bool TryCentre(Component? element, out Vector2 topLeft)
    {
        topLeft = default;
        if (!element || !element!.sceneObject.activeInHierarchy || element.transform is not RectTransform rect) return false;
        var canvas = rect.GetComponentInParent<Canvas>();
        if (!canvas || !canvas!.isActiveAndEnabled) return false;
        var root = canvas.rootCanvas;
        IUiCamera? camera = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        var centre = rect.rect.center;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, rect.TransformPoint(new Vector3(centre, 0f)));
        topLeft = new Vector2(screen.X, Screen.height - screen.Y);
        return float.IsFinite(topLeft.X) && float.IsFinite(topLeft.Y)
            && topLeft.X >= 0f && topLeft.Y >= 0f && topLeft.X < Screen.width && topLeft.Y < Screen.height;
    }

    /// <summary>A button the player could press now: shown, interactable and on the screen.</summary>
    public static bool TryButton(Button? button, out Vector2 topLeft)
    {
        topLeft = default;
        return button && button!.isActiveAndEnabled && button.IsInteractable() && TryCentre(button, out topLeft);
    }

    /// <summary>
    /// The home screen is up and its HUD has come in and stands still (its pictures and taps wait for that; the
    /// loading screen's time counts in a script's first stage).
    /// </summary>
    public static bool HomeAtRest(Game game)
    {
        if (game.state != Game.States.Home) return false;
        var ui = game.menuGame ? game.menuGame.casualUI : null;
        if (!ui) return true;
        return AtRest(ui!.homeMotion) && AtRest(ui.headerMotion);
    }

    // A group that was asked to show and has finished coming in (no motion: nothing slides).
    private static bool AtRest(CasualHUDMotion? motion) =>
        motion is null || (motion.Requested && !motion.IsAnimating && motion.root.activeInHierarchy);
}
