using System.Globalization;
using Handheld.Content.Pickups;
using Handheld.Content.Toolkit;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// The HUD's spell buttons: a row of three round buttons under the held console, one per spell (boulder, frost,
/// magnet), each with its picture and a badge showing how many the player holds. The row shows only while a duel
/// round is being played, since a spell is cast at the rival of a running duel.
/// </summary>
public static class HudSpells
{
    public const string BarName = "Spells";
    public const string ButtonsName = "Buttons";

    /// <summary>Above the ad banner and the exploring buttons' line, clear of the console's lower edge.</summary>
    public static readonly Vector2 BarPosition = new(0f, 262f);
    public static readonly Vector2 ButtonSize = new(128f, 128f);
    public const float Spacing = 164f;

    private static readonly Color[] fills = [Palette.Apricot, Palette.Mint, Palette.Rose];

    /// <summary>Adds the spell row to the exploration and duel HUD being built.</summary>
    public static SpellBar AddTo(RectTransform screen, MenuGame hud)
    {
        var bar = HudKit.Rect(BarName, screen, HudViews.Bottom, BarPosition, new Vector2(Spacing * 3f, ButtonSize.Y + 40f));
        var spells = bar.sceneObject.AddComponent<SpellBar>();
        var buttons = HudKit.Stretch(ButtonsName, bar);
        spells.buttons = buttons.sceneObject;
        for (int id = 0; id < SpellVisuals.Count; id++)
            Button(buttons, id, new Vector2((id - 1) * Spacing, 0f));
        buttons.sceneObject.SetActive(false);
        return spells;
    }

    private static BSpell Button(RectTransform parent, int id, Vector2 at)
    {
        var rt = HudKit.Rect("Spell " + id.ToString(CultureInfo.InvariantCulture), parent, new Vector2(0.5f, 0.5f), at, ButtonSize, typeof(Image), typeof(Button));
        var image = HudKit.SetPanel(rt.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(fills[id], ButtonSize.X * 0.5f, 10f, 0f));
        var button = rt.sceneObject.GetComponent<Button>()!;
        button.targetGraphic = image;

        var icon = HudKit.Rect("Icon", rt, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), ButtonSize * 0.6f, typeof(Image));
        var picture = icon.sceneObject.GetComponent<Image>()!;
        picture.sprite = SpellIcons.Of(id);
        picture.raycastTarget = false;

        // The stock sits on a small cream badge over the button's top right.
        var badge = HudKit.Rect("Count", rt, HudViews.TopRight, new Vector2(-14f, -14f), new Vector2(56f, 56f), typeof(Image));
        HudKit.SetPanel(badge.sceneObject.GetComponent<Image>()!, new HudKit.PanelLook(Palette.Cream, 28f, 4f, 3f));
        badge.sceneObject.GetComponent<Image>()!.raycastTarget = false;
        var count = HudKit.Text("Text", badge, HudViews.Middle, new Vector2(0f, 1f), new Vector2(48f, 44f), 32);

        var spell = rt.sceneObject.AddComponent<BSpell>();
        spell.spellId = id;
        spell.bSpell = button;
        spell.tSpellCount = count;
        return spell;
    }
}

/// <summary>
/// Shows the spell row while the player plays a duel round (not a record run, not a club session) and hides it
/// otherwise; the row pops in when it shows. The spell buttons themselves are hidden and shown again by the
/// character while a spell is under way, so the row switches their parent and never the buttons.
/// </summary>
public sealed class SpellBar : OVBehaviour
{
    public const float PopSeconds = 0.22f;

    /// <summary>The parent of the spell buttons.</summary>
    public SceneObject? buttons;

    public override void LateUpdate()
    {
        if (!buttons) return;
        bool show = InDuelRound;
        if (buttons!.activeSelf == show) return;
        buttons.SetActive(show);
        if (!show) return;
        var t = buttons.transform;
        t.KillTweens();
        t.localScale = new Vector3(0.85f, 0.85f, 1f);
        t.TweenScale(Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetLink(buttons);
    }

    /// <summary>True while a duel round is being played against a targeted rival.</summary>
    public static bool InDuelRound
    {
        get
        {
            var player = PLAYER;
            if (!player) return false;
            var character = player.character;
            return character && character.isPlaying && !character.isHighscoring && !SalonRoom.Active && character.challengerTargeted;
        }
    }
}
