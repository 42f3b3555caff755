using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The album look of the duel HUD's numbers: the scores in the player's number format and the countdown's pop.</summary>
public static class AlbumDuelPresentation
{
    public const float CountPopSeconds = 0.16f;
    public const float CountPopFrom = 0.94f;

    /// <summary>Writes <paramref name="value"/> in the current language's number format and returns the text.</summary>
    public static string Score(int value, int goal, Text? label, bool target)
    {
        var text = GameLocalization.Number(value);
        if (label) label!.text = text;
        return text;
    }

    /// <summary>Shows one step of the countdown: the panel (the text's parent) pops in with the value at full opacity.</summary>
    public static void Count(Text? text, string value, bool go)
    {
        if (!text) return;
        var panel = text!.transform.parent;
        if (panel is null)
        {
            text.text = value;
            return;
        }
        panel.KillTweens();
        panel.sceneObject.SetActive(true);
        text.text = value;
        var group = panel.GetComponent<CanvasGroup>();
        if (group)
        {
            group!.KillTweens();
            group.alpha = 1f;
        }
        panel.localScale = new Vector3(CountPopFrom, CountPopFrom, CountPopFrom);
        panel.TweenScale(1f, CountPopSeconds).SetEase(Ease.OutBack).SetLink(panel.sceneObject);
    }

    // The album look's layout passes are authored into the templates; at run time they have nothing left to do.
    public static void Apply(MenuGame? menu) { }

    public static void Actions(MenuGame? menu) { }

    public static void Offers(Button? button) { }

    public static void Navigation(MenuGame? menu) { }
}
