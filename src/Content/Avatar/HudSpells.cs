using System.Globalization;
using Handheld.Content.Pickups;
using Handheld.Content.Toolkit;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// The HUD's spell buttons: a row of three round buttons on the held console's face, between its screen and its
/// controls, one per spell (boulder, frost, magnet), each with its picture and a badge showing how many the
/// player holds. The row shows only while a duel round is being played, since a spell is cast at the rival of a
/// running duel.
/// </summary>
public static class HudSpells
{
    public const string BarName = "Spells";
    public const string ButtonsName = "Buttons";

    /// <summary>Where the row sits until a held console tells it where its face is free (see <see cref="SpellBar"/>).</summary>
    public static readonly Vector2 BarPosition = new(0f, 262f);
    public static readonly Vector2 ButtonSize = new(128f, 128f);
    public const float Spacing = 164f;

    private static readonly Color[] fills = [Palette.Apricot, Palette.Mint, Palette.Rose];

    /// <summary>Adds the spell row to the exploration and duel HUD being built.</summary>
    public static SpellBar AddTo(RectTransform screen, MenuGame hud)
    {
        var bar = HudKit.Rect(BarName, screen, HudViews.Bottom, BarPosition, new Vector2(Spacing * 3f, ButtonSize.Y + 40f));
        var spells = bar.sceneObject.AddComponent<SpellBar>();
        spells.bar = bar;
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
/// <para>While shown, the row follows the held console: it sits in the free band of the console's face between
/// the bottom of its screen and the top of its pad and action buttons, shrunk when that band is short, so it
/// never covers a control nor takes a press meant for one, whatever the window's shape.</para>
/// </summary>
public sealed class SpellBar : OVBehaviour
{
    public const float PopSeconds = 0.22f;

    /// <summary>Screen pixels kept free above the controls and below the console's screen.</summary>
    public const float Margin = 6f;

    /// <summary>The count badge stands this far above a button's top (canvas units).</summary>
    public const float BadgeOverhang = 14f;

    /// <summary>The row is never shrunk below this share of its size (the band is then simply too short).</summary>
    public const float MinScale = 0.4f;

    /// <summary>The parent of the spell buttons.</summary>
    public SceneObject? buttons;

    /// <summary>The row's own rectangle, placed over the console's face.</summary>
    public RectTransform? bar;

    private ConsoleRigLayout? rig;
    private ConsoleGameScreen? display;
    private readonly Vector3[] corners = new Vector3[4];

    public override void LateUpdate()
    {
        if (!buttons) return;
        bool show = InDuelRound;
        if (show) FollowConsole();
        if (buttons!.activeSelf == show) return;
        buttons.SetActive(show);
        if (!show) return;
        var t = buttons.transform;
        t.KillTweens();
        t.localScale = new Vector3(0.85f, 0.85f, 1f);
        t.TweenScale(Vector3.One, PopSeconds).SetEase(Ease.OutBack).SetLink(buttons);
    }

    // The band between the screen's bottom edge and the highest control, in screen pixels (bottom-left origin).
    private void FollowConsole()
    {
        if (!bar) return;
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        if (!rig || rig!.sceneObject != character!.sceneObject) rig = character!.GetComponent<ConsoleRigLayout>();
        var controls = rig ? rig!.Controls : null;
        if (!controls) return;
        if (!display || !display!.sceneObject.activeInHierarchy) display = rig!.Presentation ? rig.Presentation!.GetComponentInChildren<ConsoleGameScreen>(true) : null;
        if (!display) return;

        if (!ScreenSpan(display!.transform as RectTransform, out float screenBottom, out _, out float left, out float right)) return;
        float controlsTop = float.MinValue;
        Raise(controls!.joystick, ref controlsTop);
        Raise(controls.one, ref controlsTop);
        Raise(controls.two, ref controlsTop);
        if (controlsTop == float.MinValue || screenBottom <= controlsTop) return;

        var parent = bar!.parent;
        float unit = parent ? MathF.Abs(parent!.lossyScale.Y) : 1f;
        if (unit <= 0f) return;
        float band = screenBottom - controlsTop - 2f * Margin;
        float tall = (HudSpells.ButtonSize.Y + BadgeOverhang) * unit;
        float wide = HudSpells.Spacing * 3f * unit;
        float scale = MathF.Max(MinScale, MathF.Min(1f, MathF.Min(band / tall, (right - left) / wide)));
        // The buttons' centre line, lowered by half the badge so the badges keep inside the band too.
        float centreY = controlsTop + Margin + band * 0.5f - BadgeOverhang * 0.5f * unit * scale;
        var target = new Vector3((left + right) * 0.5f, centreY, 0f);
        var centre = bar.rect.center;
        var position = target - new Vector3(centre.X * unit * scale, centre.Y * unit * scale, 0f);
        var size = new Vector3(scale, scale, 1f);
        // Written only when it moved, so a still console does not rebuild the HUD's batch.
        if (Vector3.DistanceSquared(bar.localScale, size) > 1e-8f) bar.localScale = size;
        if (Vector3.DistanceSquared(bar.position, position) > 0.01f) bar.position = position;
    }

    private void Raise(Button? control, ref float top)
    {
        if (!control || !control!.sceneObject.activeInHierarchy) return;
        if (ScreenSpan(control.transform as RectTransform, out _, out float controlTop, out _, out _)) top = MathF.Max(top, controlTop);
    }

    /// <summary>The screen-pixel extent of a rectangle drawn by its canvas (overlay or camera).</summary>
    private bool ScreenSpan(RectTransform? rt, out float bottom, out float top, out float left, out float right)
    {
        bottom = left = float.MaxValue;
        top = right = float.MinValue;
        if (rt is null) return false;
        var canvas = rt.GetComponentInParent<Canvas>();
        if (!canvas) return false;
        var root = canvas!.rootCanvas;
        IUiCamera? camera = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        rt.GetWorldCorners(corners);
        for (int i = 0; i < 4; i++)
        {
            var p = RectTransformUtility.WorldToScreenPoint(camera, corners[i]);
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
            left = MathF.Min(left, p.X);
            right = MathF.Max(right, p.X);
        }
        return top > bottom;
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
