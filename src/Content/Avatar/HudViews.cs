using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// The game scene's interface, "GameUI/HUD": one overlay canvas holding the exploration HUD (back, minimap,
/// candy counter, Fight and collect, bag and shop, the bag's page controls, the duel scores, the record timer,
/// the countdown and the tutorial card) and the home, win and lose screens, all in the album look.
/// </summary>
public static class HudViews
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>What the sections share while the interface is built.</summary>
    public sealed class Parts
    {
        public readonly SceneObject root;
        public readonly HudDeferred deferred;
        public RectTransform screen = null!;
        public MenuGame hud = null!;
        public MenuHome home = null!;

        internal Parts()
        {
            root = HudKit.OverlayCanvas("GameUI", 10);
            deferred = root.AddComponent<HudDeferred>();
            new SceneObject("EventSystem", root.transform, typeof(EventSystem));
        }
    }

    /// <summary>
    /// The interface's sections in their order, each a part a loading frame can build on its own. Each paints its
    /// pictures on worker threads while it builds, and hands them out at its end.
    /// </summary>
    public static IReadOnlyList<SteppedTemplate<Parts>.Section> Sections { get; } =
    [
        Section("exploring HUD", p =>
        {
            p.screen = HudKit.Stretch("MenuGame", p.root.transform);
            p.hud = p.screen.sceneObject.AddComponent<MenuGame>();
            p.deferred.hud = p.hud;
            BuildActions(p.screen, p.hud);
        }),
        Section("scores", p =>
        {
            BuildScores(p.screen, p.hud);
            BuildCountdown(p.screen, p.hud);
        }),
        Section("spells", p => HudSpells.AddTo(p.screen, p.hud)),
        // The records screen, the chooser and the travel panel go here once the game is home (DeferredSections).
        Section("minimap", p =>
        {
            p.deferred.insertAt = p.screen.childCount;
            Town.MinimapView.AddTo(p.screen, p.hud);
        }),
        Section("cartridge shop", p => Interface.CartridgeShopViews.AddTo(p.screen, p.hud)),
        Section("tutorial card", p => p.hud.menuPopup = BuildTutorialCard(p.screen)),
        Section("home", p => p.home = BuildHome(p.root.transform)),
        Section("win", p => BuildStateScreen<MenuWin>(p.root.transform, "MenuWin", "Hud.WinTitle", "Hud.Next", Palette.Mint, (s, b) => s.bNext = b)),
        Section("lose", p => BuildStateScreen<MenuLose>(p.root.transform, "MenuLose", "Hud.LoseTitle", "Hud.Retry", Palette.Rose, (s, b) => s.bRetry = b)),
        Section("casual HUD", p =>
        {
            CasualHud.Build(p.root.transform, p.hud, p.home);
            p.hud.sceneObject.SetActive(false);
        }),
    ];

    /// <summary>
    /// The parts of the exploring HUD that Home does not show, built into the live HUD once the game is home (see
    /// <see cref="HudDeferred"/>): each adds its screen to the HUD's screen it is given and hands it to the HUD.
    /// </summary>
    public static IReadOnlyList<(string name, Action<RectTransform, MenuGame> add)> DeferredSections => Records.RecordsViews.Screens;

    private static SteppedTemplate<Parts>.Section Section(string name, Action<Parts> build) => new(name, p =>
    {
        using (HudKit.Pictures()) build(p);
    });

    /// <summary>A fresh build of the interface, a section at a time (the avatar's content builds one per process).</summary>
    public static SteppedTemplate<Parts> Stepped() => new(() => new Parts(), Sections, parts => parts.root);

    /// <summary>The whole interface at once.</summary>
    public static SceneObject Build() => Stepped().Value;

    internal static HudKit.PanelLook Look(Color fill, float radius, float shadow, float border = 0f) => new(fill, radius, shadow, border);

    // ---- the exploration and duel HUD ----

    private static void BuildActions(RectTransform screen, MenuGame hud)
    {
        // The exploring controls, the header and the bag's controls live on the casual interface (CasualHud);
        // the round's actions stay here, where the round flow shows and hides them.
        hud.menuCoin = BuildCandyCounter(screen);
        // The round's actions stand above the exploring dock, inside the safe area and clear of the banner.
        var actions = HudKit.Stretch("Actions", screen, typeof(CasualViewport));
        hud.bFight = HudKit.Button("Fight", actions, Bottom, new Vector2(0f, 330f), new Vector2(320f, 124f), Palette.Apricot, "Hud.Fight", Icon.Console, 46, cue: true);
        hud.bCollectible = HudKit.Button("Collect", actions, Bottom, new Vector2(0f, 330f), new Vector2(320f, 112f), Palette.Mint, "Hud.Collect", Icon.Cartridge, 38);
        hud.bCollectibleReward = HudKit.Button("CollectReward", actions, Bottom, new Vector2(0f, 330f), new Vector2(340f, 112f), Palette.Rose, "Hud.CollectReward", Icon.Star, 34);
        foreach (var b in new[] { hud.bFight, hud.bCollectible, hud.bCollectibleReward }) b.sceneObject.SetActive(false);
    }

    // The counter's own layer covers the screen, so its reward panels (its children) can centre on it.
    private static MenuCoin BuildCandyCounter(RectTransform screen)
    {
        var layer = HudKit.Stretch("MenuCoin", screen);
        var coin = layer.sceneObject.AddComponent<MenuCoin>();

        // The reward panels stay hidden until a duel's end shows them.
        var earn = HudKit.Stretch("EarnCoin", layer, typeof(EarnCoin));
        earn.sceneObject.SetActive(false);
        coin.earnCoin = earn.sceneObject.GetComponent<EarnCoin>();
        coin.unlockPrevision = BuildUnlock(layer);
        return coin;
    }

    private static UnlockPrevision BuildUnlock(RectTransform screen)
    {
        var card = HudKit.Rect("UnlockPrevision", screen, Middle, Vector2.Zero, new Vector2(560f, 620f), typeof(Image), typeof(UnlockPrevision));
        HudKit.PanelImage(card, Look(Palette.Cream, 36f, 16f));
        var unlock = card.sceneObject.GetComponent<UnlockPrevision>()!;
        HudKit.Label("Title", card, Top, new Vector2(0f, -64f), new Vector2(500f, 70f), 44, "Hud.UnlockTitle");
        var picture = HudKit.Rect("Picture", card, Middle, new Vector2(0f, 40f), new Vector2(260f, 260f), typeof(Image));
        unlock.imageGame = picture.sceneObject.GetComponent<Image>();
        unlock.imageGame!.color = new Color(1f, 1f, 1f, 0.35f);
        var fill = HudKit.Rect("Fill", card, Middle, new Vector2(0f, 40f), new Vector2(260f, 260f), typeof(Image));
        unlock.filledImage = fill.sceneObject.GetComponent<Image>();
        unlock.filledImage!.type = Image.Type.Filled;
        unlock.filledImage.fillMethod = Image.FillMethod.Vertical;
        unlock.tPoucentage = HudKit.Text("Percent", card, Middle, new Vector2(0f, -130f), new Vector2(300f, 70f), 52);
        unlock.bUnlock = HudKit.Button("Unlock", card, Bottom, new Vector2(0f, 150f), new Vector2(320f, 90f), Palette.Apricot, null, Icon.Star);
        unlock.bNoThx = HudKit.Button("NoThanks", card, Bottom, new Vector2(0f, 56f), new Vector2(260f, 70f), Palette.Cream, null);
        unlock.tNoThx = HudKit.Text("Label", unlock.bNoThx.transform, Middle, Vector2.Zero, new Vector2(240f, 56f), 28, FontStyle.Normal);
        unlock._unlockGames = [1, 4, 5, 6, 7, 8, 9, 10];
        card.sceneObject.SetActive(false);
        return unlock;
    }

    private static void BuildScores(RectTransform screen, MenuGame hud)
    {
        // The bubbles stand apart with nothing between them, so the rival (straight ahead above the held console)
        // shows there.
        var challenge = HudKit.Rect("Challenge", screen, Top, new Vector2(0f, -235f), new Vector2(560f, 150f));
        hud.challenge = challenge.sceneObject;
        var bubbles = HudKit.Stretch("Bubbles", challenge);
        var bubble = HudKit.Rect("PlayerBubble", bubbles, Middle, new Vector2(-180f, 0f), new Vector2(170f, 120f), typeof(Image));
        HudKit.PanelImage(bubble, Look(Palette.Mint, 40f, 10f));
        HudKit.Label("You", bubble, Top, new Vector2(0f, -22f), new Vector2(150f, 34f), 24, "Hud.You", FontStyle.Normal);
        hud.playerScore = HudKit.Text("PlayerScore", bubble, Middle, new Vector2(0f, -12f), new Vector2(150f, 76f), 60);
        var enemy = HudKit.Rect("EnemyScore", bubbles, Middle, new Vector2(180f, 0f), new Vector2(170f, 120f), typeof(Image));
        HudKit.PanelImage(enemy, Look(Palette.Rose, 40f, 10f));
        HudKit.Label("Rival", enemy, Top, new Vector2(0f, -22f), new Vector2(150f, 34f), 24, "Hud.Rival", FontStyle.Normal);
        hud.challengerScore = HudKit.Text("ChallengerScore", enemy, Middle, new Vector2(0f, -12f), new Vector2(150f, 76f), 60);
        hud.enemyScore = enemy.sceneObject;
        hud.tHighscore = HudKit.Text("Best", challenge, Bottom, new Vector2(0f, -26f), new Vector2(360f, 40f), 28, FontStyle.Normal);
        hud.tHighscore.sceneObject.SetActive(false);
        challenge.sceneObject.SetActive(false);

        var timer = HudKit.Rect("TimerContainer", screen, Top, new Vector2(0f, -380f), new Vector2(220f, 70f), typeof(Image));
        HudKit.PanelImage(timer, Look(Palette.Apricot, 30f, 8f));
        hud.tTimeMinigame = HudKit.Text("Timer", timer, Middle, Vector2.Zero, new Vector2(200f, 60f), 40);
        hud.timerContainer = timer.sceneObject;
        timer.sceneObject.SetActive(false);
    }

    private static void BuildCountdown(RectTransform screen, MenuGame hud)
    {
        // Centred on the held console's screen, a little smaller than it.
        var panel = HudKit.Rect("Countdown", screen, Middle, new Vector2(0f, -20f), new Vector2(250f, 250f), typeof(Image), typeof(CanvasGroup));
        HudKit.PanelImage(panel, Look(Palette.Apricot, 118f, 16f));
        panel.sceneObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        hud.textChrono = HudKit.Text("TextChrono", panel, Middle, Vector2.Zero, new Vector2(230f, 200f), 130);
        // "GO!" is longer in some languages ("BAŞLA!"): it shrinks to stay inside the bubble.
        hud.textChrono.resizeTextForBestFit = true;
        hud.textChrono.resizeTextMinSize = 40;
        hud.textChrono.resizeTextMaxSize = 130;
        panel.sceneObject.SetActive(false);
    }

    private static MenuPopup BuildTutorialCard(RectTransform screen)
    {
        var shade = HudKit.Stretch("MenuPopup", screen, typeof(Image));
        shade.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.25f);
        var popup = shade.sceneObject.AddComponent<MenuPopup>();
        var card = HudKit.Rect("Card", shade, Middle, new Vector2(0f, 160f), new Vector2(600f, 540f), typeof(Image));
        HudKit.PanelImage(card, Look(Palette.Cream, 40f, 18f));
        var view = card.sceneObject.AddComponent<CasualTutorialView>();
        view.title = HudKit.Text("Name", card, Top, new Vector2(0f, -62f), new Vector2(540f, 76f), 52);
        view.instruction = HudKit.Text("Instruction", card, Top, new Vector2(0f, -160f), new Vector2(530f, 110f), 32, FontStyle.Normal);
        var goal = HudKit.Rect("ObjectivePill", card, Top, new Vector2(0f, -250f), new Vector2(460f, 56f), typeof(Image));
        HudKit.PanelImage(goal, Look(Palette.Apricot, 26f, 0f));
        view.objective = HudKit.Text("Objective", goal, Middle, Vector2.Zero, new Vector2(440f, 48f), 30);
        CasualHud.ControlHints(card, view);
        view.play = HudKit.Button("Play", card, Bottom, new Vector2(0f, 74f), new Vector2(320f, 104f), Palette.Mint, "Hud.Play", Icon.Check, 44);
        view.placement = card;
        view.canvas = screen.sceneObject.GetComponentInParent<Canvas>();
        popup.view = view;
        shade.sceneObject.SetActive(false);
        return popup;
    }

    // ---- the state screens ----

    private static MenuHome BuildHome(Transform parent)
    {
        var screen = HudKit.Stretch("MenuHome", parent, typeof(Image));
        screen.sceneObject.GetComponent<Image>()!.color = Palette.Mint.WithAlpha(0.12f);
        var home = screen.sceneObject.AddComponent<MenuHome>();
        var card = HudKit.Rect("Title card", screen, Top, new Vector2(0f, -330f), new Vector2(600f, 330f), typeof(Image));
        HudKit.PanelImage(card, Look(Palette.Cream, 48f, 20f));
        var badge = HudKit.Rect("Logo", card, Top, new Vector2(0f, -78f), new Vector2(120f, 120f), typeof(Image));
        HudKit.SetIcon(badge.sceneObject.GetComponent<Image>()!, Icon.Console, Palette.Apricot);
        HudKit.Label("Title", card, Middle, new Vector2(0f, -30f), new Vector2(560f, 90f), 64, "Home.Title");
        HudKit.Label("Subtitle", card, Bottom, new Vector2(0f, 58f), new Vector2(540f, 56f), 30, "Home.Subtitle", FontStyle.Normal);
        screen.sceneObject.SetActive(false);
        return home;
    }

    private static void BuildStateScreen<T>(Transform parent, string name, string titleKey, string buttonKey, Color accent, Action<T, Button> bind) where T : AMenu
    {
        var screen = HudKit.Stretch(name, parent, typeof(Image));
        screen.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.3f);
        var menu = screen.sceneObject.AddComponent<T>();
        var card = HudKit.Rect("Card", screen, Middle, new Vector2(0f, 80f), new Vector2(560f, 360f), typeof(Image));
        HudKit.PanelImage(card, Look(Palette.Cream, 40f, 18f));
        HudKit.Label("Title", card, Top, new Vector2(0f, -90f), new Vector2(500f, 90f), 60, titleKey);
        bind(menu, HudKit.Button("Button", card, Bottom, new Vector2(0f, 90f), new Vector2(320f, 110f), accent, buttonKey, Icon.Arrow, 44));
        screen.sceneObject.SetActive(false);
    }

    private static T Screen<T>(RectTransform parent, string name) where T : AMenu
    {
        var rt = HudKit.Stretch(name, parent);
        var screen = rt.sceneObject.AddComponent<T>();
        rt.sceneObject.SetActive(false);
        return screen;
    }

    internal static void Caption(Transform button, string key) =>
        HudKit.Label("Caption", button, Bottom, new Vector2(0f, -20f), new Vector2(170f, 40f), 26, key);

    internal static SceneObject Dot(Transform button)
    {
        var dot = HudKit.Rect("Notif", button, TopRight, new Vector2(-14f, -14f), new Vector2(34f, 34f), typeof(Image));
        HudKit.PanelImage(dot, Look(Palette.Rose, 16f, 0f, 3f));
        dot.sceneObject.SetActive(false);
        return dot.sceneObject;
    }
}
