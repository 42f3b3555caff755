using Handheld.Content.Avatar;
using Handheld.Content.Publisher;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Interface;

/// <summary>
/// "GameUI/Views/Settings", the game's settings window in the casual look: a cream card over a dimmed screen with
/// the sound, music and vibration rows, a flag button per language with its selection plate, privacy and credits,
/// the version line, the credits panel over the card, and the developer window of test builds.
/// </summary>
public static class CasualSettingsViews
{
    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f, 0.5f), Left = new(0f, 0.5f);

    /// <summary>Each language in its own name, in the supported order.</summary>
    public static readonly string[] LanguageNames = ["English", "Français", "Deutsch", "Español", "Italiano", "Português", "Türkçe"];

    public static void Register() => Resources.RegisterTemplate(CasualSettingsWindow.Path, Build);

    private static SceneObject Build()
    {
        using var pictures = HudKit.Pictures();
        var root = HudKit.OverlayCanvas("CasualSettings", SettingsViews.SortingOrder);
        var window = root.AddComponent<CasualSettingsWindow>();
        // The casual interface counts the window as an open screen while it shows.
        root.AddComponent<CasualScreenObserver>();
        var screen = (RectTransform)root.transform;

        var shade = HudKit.Stretch("Shade", screen, typeof(Image));
        shade.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.55f);
        var safe = HudKit.Stretch("SafeArea", screen, typeof(CasualViewport));

        var card = HudKit.Rect("Card", safe, Middle, new Vector2(0f, -10f), new Vector2(660f, 1180f), typeof(Image));
        HudKit.PanelImage(card, HudKit.Panel(Palette.Cream, 48f, 20f));
        window.close = Header(card, Icon.Gear, "Settings.Title");

        var rows = HudKit.Rect("Rows", card, Top, new Vector2(0f, -390f), new Vector2(600f, 410f), typeof(Image));
        HudKit.PanelImage(rows, HudKit.Panel(Palette.Mint.WithAlpha(0.35f), 36f, 0f));
        SettingsViews.Row(rows, "Effects", 130f, "Settings.Sound", Icon.Speaker, out var effects, out var effectsVolume);
        SettingsViews.Row(rows, "Music", 0f, "Settings.Music", Icon.MusicNote, out var music, out var musicVolume);
        window.effects = effects;
        window.music = music;
        window.effectsVolume = UnitRange(effectsVolume);
        window.musicVolume = UnitRange(musicVolume);
        var vibrationRow = HudKit.Rect("Vibration", rows, Middle, new Vector2(0f, -130f), new Vector2(520f, 110f));
        window.vibration = PublisherKit.IconSwitch("Switch", vibrationRow, Left, new Vector2(56f, 0f), 96f, null, PublisherPictures.Picture.Vibration);
        HudKit.Label("Label", vibrationRow, Left, new Vector2(280f, 0f), new Vector2(300f, 48f), 34, "Settings.Vibration").alignment = TextAnchor.MiddleLeft;

        HudKit.Label("Language", card, Top, new Vector2(0f, -636f), new Vector2(560f, 50f), 34, "Settings.Language");
        Languages(card, window);

        window.privacy = HudKit.Button("Privacy", card, Top, new Vector2(-150f, -1010f), new Vector2(280f, 96f), Palette.Rose, "Settings.Privacy", null, 30);
        var shield = HudKit.Rect("Icon", window.privacy.transform, Left, new Vector2(44f, 0f), new Vector2(56f, 56f), typeof(Image));
        var shieldImage = shield.sceneObject.GetComponent<Image>()!;
        shieldImage.sprite = PublisherPictures.Get(PublisherPictures.Picture.Privacy);
        shieldImage.preserveAspect = true;
        shieldImage.raycastTarget = false;
        // The label keeps clear of the shield, however long the language makes it.
        if (window.privacy.transform.Find("Face/FaceContent/Label") is RectTransform privacyLabel)
        {
            privacyLabel.anchoredPosition = new Vector2(30f, 0f);
            privacyLabel.sizeDelta = new Vector2(200f, 46f);
        }
        window.credits = HudKit.Button("Credits", card, Top, new Vector2(150f, -1010f), new Vector2(280f, 96f), Palette.Apricot, "Settings.Credits", Icon.MusicNote, 30);

        var versionRect = HudKit.Rect("Version", card, Bottom, new Vector2(0f, 58f), new Vector2(600f, 70f), typeof(Image), typeof(Button));
        versionRect.sceneObject.GetComponent<Image>()!.color = Color.white.WithAlpha(0f);
        window.versionButton = versionRect.sceneObject.GetComponent<Button>();
        window.versionButton!.transition = Selectable.Transition.None;
        window.version = HudKit.Text("Text", versionRect, Middle, Vector2.Zero, new Vector2(580f, 50f), 26, FontStyle.Normal, Palette.Ink.WithAlpha(0.7f));

        CreditsPanel(card, window);
        window.developerWindow = DebugViews.Build(screen);
        // Code that still reaches the window through the platform's fields finds the same music switch.
        window.bSoundMusic = window.music;
        return root;
    }

    // A card's top: the round badge with its icon astride the edge, the title under it and the close button; returns the close.
    private static Button Header(RectTransform card, Icon icon, string title)
    {
        var badge = HudKit.Rect("Badge", card, Top, new Vector2(0f, -6f), new Vector2(120f, 120f), typeof(Image));
        HudKit.PanelImage(badge, HudKit.Panel(Palette.Apricot, 60f, 8f, 4f));
        var picture = HudKit.Rect("Icon", badge, Middle, Vector2.Zero, new Vector2(74f, 74f), typeof(Image));
        HudKit.SetIcon(picture.sceneObject.GetComponent<Image>()!, icon, Palette.Ink);
        HudKit.Label("Title", card, Top, new Vector2(0f, -120f), new Vector2(480f, 80f), 56, title);
        return HudKit.Button("Close", card, new Vector2(1f, 1f), new Vector2(-60f, -60f), new Vector2(88f, 88f), Palette.Rose, null, Icon.Cross);
    }

    // The casual sliders store what they show: 0 to 1, smooth.
    private static Slider UnitRange(Slider slider)
    {
        slider.wholeNumbers = false;
        slider.maxValue = 1f;
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    // Seven flag buttons, four a row; behind each flag a plate that the window paints as the selection mark.
    private static void Languages(RectTransform card, CasualSettingsWindow window)
    {
        var grid = HudKit.Rect("Languages", card, Top, new Vector2(0f, -806f), new Vector2(600f, 260f), typeof(Image), typeof(GridLayoutGroup));
        HudKit.PanelImage(grid, HudKit.Panel(Palette.Mint.WithAlpha(0.35f), 36f, 0f));
        var layout = grid.sceneObject.GetComponent<GridLayoutGroup>()!;
        layout.cellSize = new Vector2(128f, 104f);
        layout.spacing = new Vector2(12f, 16f);
        layout.padding = new RectOffset(22, 22, 18, 18);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 4;
        layout.childAlignment = TextAnchor.UpperCenter;
        var codes = GameLocalization.SupportedLanguages;
        window.languages = new Button[codes.Count];
        window.selections = new Image[codes.Count];
        for (int i = 0; i < codes.Count; i++)
        {
            var cell = HudKit.Rect("Language " + codes[i], grid, Middle, Vector2.Zero, new Vector2(128f, 104f), typeof(Image), typeof(Button));
            var plate = HudKit.PanelImage(cell, HudKit.Panel(Color.white, 24f, 4f));
            var button = cell.sceneObject.GetComponent<Button>()!;
            button.targetGraphic = plate;
            var flag = HudKit.Rect("Flag", cell, Top, new Vector2(0f, -36f), new Vector2(84f, 56f), typeof(Image));
            var flagImage = flag.sceneObject.GetComponent<Image>()!;
            flagImage.sprite = Resources.Load<Handheld.Engine.Rendering.Sprite>(I18nResourcesManager.SPRITE_FOLDER + codes[i]);
            flagImage.preserveAspect = true;
            flagImage.raycastTarget = false;
            HudKit.Text("Name", cell, Bottom, new Vector2(0f, 20f), new Vector2(120f, 30f), 22).text = i < LanguageNames.Length ? LanguageNames[i] : codes[i];
            window.languages[i] = button;
            window.selections[i] = plate;
        }
    }

    // The card's own credits: the heading, the same fourteen lines as the platform's panel, and a close button.
    private static void CreditsPanel(RectTransform card, CasualSettingsWindow window)
    {
        var panel = HudKit.Stretch("CreditsPanel", card, typeof(Image));
        HudKit.PanelImage(panel, HudKit.Panel(Palette.Cream, 48f, 20f));
        window.closeCredits = Header(panel, Icon.MusicNote, "Settings.Credits");
        var sheet = HudKit.Rect("Sheet", panel, Top, new Vector2(0f, -640f), new Vector2(600f, 880f), typeof(Image));
        HudKit.PanelImage(sheet, HudKit.Panel(Palette.Mint.WithAlpha(0.35f), 36f, 0f));
        var text = HudKit.Text("Text", sheet, Middle, Vector2.Zero, new Vector2(568f, 840f), 25, FontStyle.Normal);
        text.resizeTextMinSize = 16;
        text.lineSpacing = 1.2f;
        text.text = NeighborhoodAudioCredits.Credits;
        window.creditsPanel = panel.sceneObject;
        panel.sceneObject.SetActive(false);
    }
}
