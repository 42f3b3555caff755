using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;

namespace Handheld.Content.Foundation;

/// <summary>
/// The first load spread over frames behind a loading screen, so the window shows a picture at once and the bar
/// moves while the heavy content is built: the registry, the interface, the avatar and the console models, the
/// neighbourhood (whose plain data the warm-up builds on worker threads meanwhile), then the hub and the game scene.
/// The screen goes once the game has entered Home with its map. Each step is one frame's work; the last two are the
/// launch itself (<see cref="GameLaunch.Run"/>'s hub and scene), which then find every template built.
/// </summary>
public sealed class GameLoader : Behaviour
{
    public const string ObjectName = "Loading";

    /// <summary>Share of the load done, 0 to 1; 1 once the game is in Home.</summary>
    public float progress { get; private set; }

    /// <summary>The game scene, once the last step built it.</summary>
    public GameSceneObjects? scene { get; private set; }

    /// <summary>The bar's fill, stretched to <see cref="progress"/>.</summary>
    public RectTransform? fill;

    /// <summary>Raised once, when the game is in Home and the screen is gone.</summary>
    public event Action<GameSceneObjects>? Loaded;

    // Each step with the share of the load it stands for (measured on a cold start).
    private static readonly (float weight, Action<GameLoader> run)[] Steps =
    [
        (0.10f, _ => ContentCatalog.RegisterAll()),
        (0.20f, _ => Resources.Load<SceneObject>(AvatarContent.HudPath)),
        (0.03f, _ => Resources.Load<SceneObject>(AvatarContent.PlayerPath)),
        (0.04f, _ => Consoles.ConsoleModels.Controllers()),
        (0.18f, _ => Resources.Load<SceneObject>(Town.TownContent.MapPath)),
        (0.07f, _ => GameLaunch.StartHub()),
        (0.18f, loader => loader.scene = GameScene.Build()),
    ];

    private int step = -1;
    private float done;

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
        var track = HudKit.Rect("Bar", root.transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(440f, 44f), typeof(Image));
        HudKit.PanelImage(track, new HudKit.PanelLook(Palette.Mint, 22f, 0f, 0f));
        var fill = HudKit.Stretch("Fill", track, typeof(Image));
        HudKit.PanelImage(fill, new HudKit.PanelLook(Palette.Apricot, 22f, 0f, 0f));
        loader.fill = fill;
        loader.Show(0f);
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
            var (weight, run) = Steps[step++];
            run(this);
            done += weight;
            Show(done);
            return;
        }
        // The frame after the launch: the game's first frame has entered Home and built the map.
        var game = scene?.game;
        if (game is null || !game || game.state == Orvane.Game.States.None) return;
        Show(1f);
        // Hidden now, so this frame already shows the home screen; removed at the frame's end.
        sceneObject.SetActive(false);
        Destroy(sceneObject);
        Loaded?.Invoke(scene!);
        Loaded = null;
    }

    private void Show(float value)
    {
        progress = Math.Clamp(value, 0f, 1f);
        if (fill is null) return;
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = new Vector2(progress, 1f);
        fill.offsetMin = fill.offsetMax = Vector2.Zero;
    }
}
