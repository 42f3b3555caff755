/*
 * Builds the settings window as a tree of UI objects and stores the parts in the fields of the
 * SettingsWindow component on the root. Build lays down the shade, the card, the rows and the
 * buttons, then the language list, the version line and the developer window, and returns the
 * root. Row and BuildLanguages do the repeated and the hidden parts for it. Only layout and
 * references are set here: no click handler is attached, and the version text is left without a
 * value.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using static Handheld.Content.Publisher.PublisherKit;

namespace Handheld.Content.Publisher;

/// <summary>
/// The platform's settings window, "Hearthkit/SettingsWindow", in the album look: a cream card over a dimmed
/// screen with the sound, music and vibration rows, the language button and its flag list, the privacy button
/// and the version line; and the developer window of test builds inside it.
/// </summary>
public static class SettingsViews
{
    /// <summary>
    /// Lies between the shop's 20 and the rate popup's 26000, so the window sorts over the shop and
    /// under the popup.
    /// </summary>
    public const int SortingOrder = 25000;

    public static SceneObject Build()
    {
        // Stays open until the method returns, so the panels and icons below are all made inside
        // its scope. Code moved out of Build needs a caller that holds such a scope, or one of its
        // own as in ShopViews.Plus.
        using var pictures = HudKit.Pictures();
        var root = HudKit.OverlayCanvas("SettingsWindow", SortingOrder);
        var window = root.AddComponent<SettingsWindow>();
        // The casual interface counts the window as an open screen while it shows.
        root.AddComponent<Orvane.CasualScreenObserver>();
        var screen = (RectTransform)root.transform;

        // The shade is created before the card so that the card lies over it. It is an image with
        // a button, which makes the dimmed area around the card a second way to close.
        var shade = HudKit.Stretch("BlackBG", screen, typeof(Image), typeof(Button));
        shade.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.55f);
        window.bCloseBlackBG = shade.sceneObject.GetComponent<Button>();
        // A button's default transition tints its graphic when pressed; with None the dimming
        // keeps its strength under a tap.
        window.bCloseBlackBG!.transition = Selectable.Transition.None;

        var card = HudKit.Rect("Card", screen, Middle, new Vector2(0f, 20f), new Vector2(640f, 1000f), typeof(Image));
        HudKit.PanelImage(card, Look(Palette.Cream, 48f, 20f));
        var badge = HudKit.Rect("Badge", card, Top, new Vector2(0f, -6f), new Vector2(120f, 120f), typeof(Image));
        HudKit.PanelImage(badge, Look(Palette.Apricot, 60f, 8f, 4f));
        var gear = HudKit.Rect("Gear", badge, Middle, Vector2.Zero, new Vector2(74f, 74f), typeof(Image));
        HudKit.SetIcon(gear.sceneObject.GetComponent<Image>()!, Icon.Gear, Palette.Ink);
        HudKit.Label("Title", card, Top, new Vector2(0f, -120f), new Vector2(560f, 80f), 56, "Settings.Title");
        window.bClose = HudKit.Button("Close", card, TopRight, new Vector2(-54f, -54f), new Vector2(84f, 84f), Palette.Rose, null, Icon.Cross);

        var main = HudKit.Stretch("Buttons", card);
        // The rows and the privacy button hang under this object, while the language list is its
        // sibling on the card. One can therefore be hidden while the other shows, with title,
        // close button and version line untouched.
        window.buttonsParent = main.sceneObject;
        var panel = HudKit.Rect("PanelButtons", main, Top, new Vector2(0f, -420f), new Vector2(560f, 500f), typeof(Image));
        HudKit.PanelImage(panel, Look(Palette.Mint.WithAlpha(0.35f), 36f, 0f));
        window.panelBts = panel.sceneObject;

        // Row centres step down by 120 (170, 50, -70) and a row is 110 high, which leaves 10
        // between neighbours. An added row needs the same step and a taller panel.
        window.soundEffectsParent = Row(panel, "SoundEffects", 170f, "Settings.Sound", Icon.Speaker, out var effects, out var effectsSlider);
        window.bSoundEffect = effects;
        window.sSoundEffect = effectsSlider;
        window.soundMusicParent = Row(panel, "SoundMusic", 50f, "Settings.Music", Icon.MusicNote, out var music, out var musicSlider);
        window.bSoundMusic = music;
        window.sSoundMusic = musicSlider;
        // The vibration switch carries its label, so hiding the switch hides the whole row.
        var vibration = IconSwitch("Vibration", panel, Middle, new Vector2(-204f, -70f), 96f, null, PublisherPictures.Picture.Vibration);
        // Lines the label up with those made by Row. A row's left edge is 260 left of the panel's
        // middle, so its switch sits at -260 + 56 = -204, the x used here, and its label at -260 +
        // 280 = 20. This label starts from the switch's own left edge: -204 - 48 + 272 = 20.
        HudKit.Label("Label", vibration.transform, Left, new Vector2(272f, 0f), new Vector2(300f, 48f), 34, "Settings.Vibration").alignment = TextAnchor.MiddleLeft;
        window.bVibration = vibration;

        window.bLang = HudKit.Button("Language", panel, Middle, new Vector2(0f, -186f), new Vector2(500f, 96f), Palette.Cream, "Settings.Language", null, 34);
        var flag = HudKit.Rect("Flag", window.bLang.transform, Left, new Vector2(60f, 0f), new Vector2(72f, 50f), typeof(Image));
        window.iLang = flag.sceneObject.GetComponent<Image>();
        window.iLang!.preserveAspect = true;
        // The flag lies on top of the language button, so it must not catch the taps meant for it.
        window.iLang.raycastTarget = false;

        window.bDataPrivacy = HudKit.Button("Privacy", main, Bottom, new Vector2(0f, 190f), new Vector2(440f, 96f), Palette.Rose, "Settings.Privacy", null, 32);
        var shield = HudKit.Rect("Icon", window.bDataPrivacy.transform, Left, new Vector2(52f, 0f), new Vector2(60f, 60f), typeof(Image));
        shield.sceneObject.GetComponent<Image>()!.sprite = PublisherPictures.Get(PublisherPictures.Picture.Privacy);
        shield.sceneObject.GetComponent<Image>()!.raycastTarget = false;

        BuildLanguages(card, window);

        var version = HudKit.Rect("Version", card, Bottom, new Vector2(0f, 70f), new Vector2(600f, 60f), typeof(Image), typeof(Button));
        // Fully transparent, but the image stays so that the button has an area to be tapped
        // around the version text.
        version.sceneObject.GetComponent<Image>()!.color = new Color(1f, 1f, 1f, 0f);
        window.bVersion = version.sceneObject.GetComponent<Button>();
        window.bVersion!.transition = Selectable.Transition.None;
        window.tVersion = HudKit.Text("Text", version, Middle, Vector2.Zero, new Vector2(580f, 50f), 24, FontStyle.Normal, Palette.Ink.WithAlpha(0.7f));

        // Added last and under the canvas rather than the card, so it lies over the card and isn't
        // bound to its size.
        window.debugWindow = DebugViews.Build(screen);
        return root;
    }

    // One row: the switch on the left, the label, and a volume slider when the row has one.
    internal static SceneObject Row(RectTransform panel, string name, float y, string key, Icon icon, out OVInvertedToggle toggle, out Slider slider)
    {
        var row = HudKit.Rect(name, panel, Middle, new Vector2(0f, y), new Vector2(520f, 110f));
        // IconSwitch takes either an icon or a picture and gets null for the other; the vibration
        // switch uses it the opposite way round.
        toggle = IconSwitch("Switch", row, Left, new Vector2(56f, 0f), 96f, icon, null);
        HudKit.Label("Label", row, Left, new Vector2(280f, 26f), new Vector2(300f, 48f), 34, key).alignment = TextAnchor.MiddleLeft;
        // The centre differs from the label's so that both start at the same x: 295 - 330 / 2 =
        // 130 for the slider and 280 - 300 / 2 = 130 for the label. Changing a width means moving
        // the centre too.
        slider = VolumeSlider("Volume", row, Left, new Vector2(295f, -24f), new Vector2(330f, 44f));
        return row.sceneObject;
    }

    private static void BuildLanguages(RectTransform card, SettingsWindow window)
    {
        var list = HudKit.Rect("Langs", card, Top, new Vector2(0f, -540f), new Vector2(560f, 620f), typeof(Image), typeof(GridLayoutGroup));
        HudKit.PanelImage(list, Look(Palette.Mint.WithAlpha(0.35f), 36f, 0f));
        var grid = list.sceneObject.GetComponent<GridLayoutGroup>()!;
        // Two columns fill the list exactly: 28 + 240 + 24 + 240 + 28 = 560. Four rows take 36 + 4
        // * 120 + 3 * 24 + 28 = 616 of the 620 in height, so eight flags fit and a ninth would run
        // over the edge.
        grid.cellSize = new Vector2(240f, 120f);
        grid.spacing = new Vector2(24f, 24f);
        grid.padding = new RectOffset(28, 28, 36, 28);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        // Just one entry is built, with a blank flag; it is the sole selector put into
        // langSelectors here. Its size equals the grid's cell, for which the button look is made.
        var entry = HudKit.Rect("Lang", list, Middle, Vector2.Zero, new Vector2(240f, 120f), typeof(Image), typeof(Button), typeof(LangSelector));
        var bg = HudKit.PanelImage(entry, HudKit.ButtonLook(Palette.Cream, new Vector2(240f, 120f)));
        var selector = entry.sceneObject.GetComponent<LangSelector>()!;
        selector.bLang = entry.sceneObject.GetComponent<Button>()!;
        selector.bLang.targetGraphic = bg;
        var icon = HudKit.Rect("Flag", entry, Middle, Vector2.Zero, new Vector2(150f, 96f), typeof(Image));
        selector.icon = icon.sceneObject.GetComponent<Image>()!;
        selector.icon.preserveAspect = true;
        selector.icon.raycastTarget = false;
        window.langSelectors.Add(selector);
        window.langsContent = list.sceneObject;
        // Off from the start because the list covers the same part of the card as the buttons.
        list.sceneObject.SetActive(false);
    }
}
