using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;
using System.Diagnostics;

namespace Handheld.Content.Foundation;

/// <summary>
/// The first load spread over frames behind a loading screen, so the window shows a picture at once and the bar
/// moves while the heavy content is built: the registry, the interface, the avatar and the console models, the
/// neighbourhood (whose plain data the warm-up builds on worker threads meanwhile), then the hub, the scene's
/// screens and what the game's first frame loads, and the game scene.
/// The screen goes once the game has entered Home with its map. Each step is a few pieces, each at most one frame's
/// work, and a frame runs pieces while it has time (<see cref="frameBudget"/>); the last two steps are the launch
/// itself (<see cref="GameLaunch.Run"/>'s hub and scene), which then find every template built.
/// </summary>
public sealed class GameLoader : Behaviour
{
    public const string ObjectName = "Loading";

    private const float BarHeight = 44f;

    /// <summary>Share of the load done, 0 to 1; 1 once the game is in Home.</summary>
    public float progress { get; private set; }

    /// <summary>The game scene, once the last step built it.</summary>
    public GameSceneObjects? scene { get; private set; }

    /// <summary>The bar's fill, stretched to <see cref="progress"/>.</summary>
    public RectTransform? fill;

    /// <summary>Raised once, when the game is in Home and the screen is gone.</summary>
    public event Action<GameSceneObjects>? Loaded;

    /// <summary>
    /// How long a frame keeps starting new pieces of the load, in seconds: the load goes on piece by piece while
    /// the frame has spent less than this, so the loading screen still draws every frame.
    /// </summary>
    public static double frameBudget = 0.012;

    // Each step with the share of the load it stands for (measured on a cold start). A step is a sequence of
    // pieces, each one frame's work at most; between two pieces it tells how far through the step it is (0 to 1).
    // Assets that a template builds on are loaded as pieces of their own first, so no one piece is too big.
    private static readonly (float weight, Func<GameLoader, IEnumerable<float>> run)[] Steps =
    [
        (0.05f, _ => Each(
        [
            ("pictures", Town.TownContent.PrewarmPictures),
            .. ContentCatalog.Registrations.Select(r => ("registry: " + r.Method.DeclaringType?.Name, r)),
        ])),
        (0.04f, _ => Each(
            ("friend book stage", () => Resources.Load(Rivals.FriendBook.FriendBookStageContent.StagePath)),
            ("friend book pages", () => Resources.Load(Rivals.FriendBook.FriendBookPagesContent.PagesPath)))),
        (0.16f, _ => Sections("HUD", AvatarContent.HudTemplate, AvatarContent.HudPath)),
        (0.03f, _ => Each(
            ("avatar", () => Resources.Load(AvatarContent.PlayerPath)),
            ("console models", () => Consoles.ConsoleModels.Controllers()))),
        (0.02f, _ => Each(("salon catalog", () => Resources.Load(SalonCatalog.ResourcePath)))),
        (0.24f, _ => Sections("map", Town.TownContent.MapTemplate, Town.TownContent.MapPath)),
        // The models of the cartridges lying in the town are templates, which the game's first frame finds built.
        (0.01f, _ => Each(
        [
            .. Town.TownPickups.Cartridges.Select(c => ("cartridge " + c.game, (Action)(() =>
            {
                var path = Consoles.CartridgeArt.ModelFolder + ResourcesManager.CartObjName + c.game;
                if (Resources.Exists(path)) Resources.Load(path);
            }))),
        ])),
        // The hub's assets first (the settings window's language flags before the window), then the hub itself,
        // which finds them built.
        (0.09f, _ => Each(
        [
            .. GameLocalization.SupportedLanguages.Select(code => ("flag " + code, (Action)(() => Resources.Load(I18nResourcesManager.SPRITE_FOLDER + code)))),
            ("settings window", () => Resources.Load(CasualSettingsWindow.Path)),
            ("configuration", () => Resources.Load(OVConfig.AssetPath)),
            ("hub template", () => Resources.Load(OVBootstrapper.TemplatePath)),
            ("theme", () => Resources.Load(CasualUITheme.Path)),
            ("hub", GameLaunch.StartHub),
        ])),
        // The scene's screens and what the game's first frame loads, then the scene in its steps. Only templates and pictures
        // kept by their painter (the discovery mark) are worth loading here: the game's reset drops every other
        // built asset.
        (0.16f, loader => Each(
        [
            ("shop", () => Resources.Load(Publisher.ShopViews.ShopPath)),
            ("rate popup", () => Resources.Load(Publisher.ShopViews.RatePopupPath)),
            ("discovery mark", () => Resources.Load(RivalRankBadge.DiscoverySpritePath)),
            ("result banner", () => Resources.Load(ConsoleResultBanner.ViewPath)),
            ("club prompt", () => Resources.Load(SalonRoom.ViewFolder + nameof(CasualClubEntryView))),
            ("skin shop", () => Resources.Load(CasualSecondarySkinShopView.Path)),
            .. GameScene.Steps(scene => loader.scene = scene),
        ])),
    ];

    /// <summary>Told of each piece of the load when it is done, with its name and its milliseconds (the load bench prints them).</summary>
    public static event Action<string, double>? PieceDone;

    private int step = -1;
    private float done;
    private IEnumerator<float>? running;

    /// <summary>Builds the loading screen with its loader; the load starts at the next frame.</summary>
    public static GameLoader Show()
    {
        var root = HudKit.OverlayCanvas(ObjectName, 32000);
        var loader = root.AddComponent<GameLoader>();
        var backdrop = HudKit.Stretch("Backdrop", root.transform, typeof(Image));
        backdrop.sceneObject.GetComponent<Image>()!.color = Palette.Cream;
        var title = HudKit.Text("Title", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(640f, 120f), 64, FontStyle.Bold, Palette.Ink);
        title.text = "Handheld Duel";
        title.alignment = TextAnchor.MiddleCenter;
        var track = HudKit.Rect("Bar", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(440f, BarHeight), typeof(Image));
        HudKit.PanelImage(track, new HudKit.PanelLook(Palette.Mint, 22f, 0f, 0f));
        var fill = HudKit.Stretch("Fill", track, typeof(Image));
        HudKit.PanelImage(fill, new HudKit.PanelLook(Palette.Apricot, 22f, 0f, 0f));
        loader.fill = fill;
        loader.Show(0f);
        // The screen hides the world: the game scene's cameras, made by the last pieces, are first drawn in Home.
        Handheld.Engine.Rendering.RenderSystem.drawWorld = false;
        return loader;
    }

    public override void Update()
    {
        // The first frame only shows the screen.
        if (step < 0)
        {
            step = 0;
            return;
        }
        if (step < Steps.Length)
        {
            long start = Stopwatch.GetTimestamp();
            float fraction = 0f;
            // At least one piece a frame, and more while the frame has time for them.
            do
            {
                running ??= Steps[step].run(this).GetEnumerator();
                if (running.MoveNext())
                {
                    fraction = Math.Clamp(running.Current, 0f, 1f);
                    continue;
                }
                running.Dispose();
                running = null;
                fraction = 0f;
                done += Steps[step++].weight;
            }
            while (step < Steps.Length && Stopwatch.GetElapsedTime(start).TotalSeconds < frameBudget);
            // The game scene's meshes and materials too, made ready before Home's first frame draws them.
            if (step == Steps.Length && scene is { } built) Handheld.Engine.Rendering.RenderSystem.PrepareAhead(built.root);
            // Within a step the bar moves by the step's share done; a piece that did not move it on moves it a
            // tenth of the way to the step's end, so it still moves every frame and never runs ahead of the load.
            float end = done + (step < Steps.Length ? Steps[step].weight : 0f);
            float shown = MathF.Min(done + (end - done) * fraction, end);
            Show(shown > progress ? shown : progress + (end - progress) * 0.1f);
            return;
        }
        // The frame after the launch: the game's first frame has entered Home and built the map.
        var game = scene?.game;
        if (game is null || !game || game.state == Orvane.Game.States.None) return;
        Show(1f);
        // Hidden now, so this frame already shows the home screen; removed at the frame's end.
        Handheld.Engine.Rendering.RenderSystem.drawWorld = true;
        sceneObject.SetActive(false);
        Destroy(sceneObject);
        Loaded?.Invoke(scene!);
        Loaded = null;
    }

    // However the screen goes, the world is drawn again.
    public override void OnDestroy() => Handheld.Engine.Rendering.RenderSystem.drawWorld = true;

    // A step of several pieces, one after another.
    private static IEnumerable<float> Each(params (string name, Action run)[] pieces)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            // The last piece ends the step in the same frame.
            if (i > 0) yield return (float)i / pieces.Length;
            Timed(pieces[i].name, pieces[i].run);
        }
    }

    // A template a section at a time, then its resource (which finds it built).
    private static IEnumerable<float> Sections<T>(string label, SteppedTemplate<T> template, string path) where T : class
    {
        while (true)
        {
            bool whole = false;
            Timed(label + ": " + template.NextSection, () => whole = template.Step());
            if (whole) break;
            yield return (float)template.SectionsBuilt / template.SectionCount;
        }
        // Its meshes and materials are made ready in the graphics library over the next loading frames, not in
        // the first frame that draws a copy.
        if (Resources.Load<SceneObject>(path) is { } built) Handheld.Engine.Rendering.RenderSystem.PrepareAhead(built);
    }

    private static void Timed(string name, Action piece)
    {
        if (PieceDone is not { } told)
        {
            piece();
            return;
        }
        long start = Stopwatch.GetTimestamp();
        piece();
        told(name, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    private void Show(float value)
    {
        progress = Math.Clamp(value, 0f, 1f);
        if (fill is null) return;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(progress, 1f);
        // Never narrower than its own round cap: at the start a pill narrower than it is tall reads as a sliver.
        fill.offsetMin = Vector2.Zero;
        fill.offsetMax = new Vector2(BarHeight * (1f - progress), 0f);
    }
}
