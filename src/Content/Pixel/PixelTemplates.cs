using System.Globalization;
using Handheld.Content.Play;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Pixel;

/// <summary>
/// The templates of the pixel-screen games, "MiniGames/MiniGame" + n for every "pixel" entry of the mini-game
/// table: the descriptor with the table's values, the game component with its verbs bound to the console events,
/// the display sprite and the game camera that films it. Display and camera sit on a layer of their own, so the
/// camera sees only the picture wherever the anchor puts the template.
/// </summary>
public static class PixelTemplates
{
    /// <summary>The layer of the pixel screens' display and camera.</summary>
    public const int Layer = 28;

    /// <summary>Distance from the camera to the display.</summary>
    public const float CameraDistance = 1f;

    /// <summary>What the game camera renders into before it is bound to a screen: never the window itself.</summary>
    public const string StandbyName = "Pixel game standby";

    public static void Register(IReadOnlyList<MiniGameTable.Entry> table)
    {
        foreach (var entry in table)
        {
            if (!entry.IsPixel) continue;
            var e = entry;
            Resources.RegisterTemplate(MiniGameTemplates.PathOf(e.number), () => Build(e));
        }
    }

    /// <summary>The template of one pixel entry; an unknown controller is a broken table.</summary>
    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = new SceneObject(ResourcesManager.MiniGameName + entry.number.ToString(CultureInfo.InvariantCulture), typeof(MiniGame));
        var mini = root.GetComponent<MiniGame>()!;
        MiniGameTable.ApplyDescriptor(entry, mini);
        PixelScreenGame game = entry.controller switch
        {
            nameof(PixelArcadeGame) => Arcade(root, entry.variant ?? 0),
            nameof(DedaleGame) => root.AddComponent<DedaleGame>(),
            nameof(DragonTourGame) => DragonTour(root),
            nameof(SprintGame) => Sprint(root),
            nameof(MonsterGame) => Monster(root),
            _ => throw new InvalidOperationException($"Mini-game {entry.number} names the unknown pixel game \"{entry.controller}\"."),
        };
        MiniGameTable.BindVerbs(entry, mini, game);
        Stage(root, game);
        return root;
    }

    private static PixelArcadeGame Arcade(SceneObject root, int kind)
    {
        if (kind < PixelArcadeState.Fishing || kind > PixelArcadeState.Mirrors)
            throw new InvalidOperationException($"The pixel arcade has no game {kind}.");
        var game = root.AddComponent<PixelArcadeGame>();
        game.kind = kind;
        return game;
    }

    private static DragonTourGame DragonTour(SceneObject root)
    {
        var game = root.AddComponent<DragonTourGame>();
        game.backdrop = Resources.Load<Texture2D>(PixelContent.DragonTourBackdrop);
        game.tower = Resources.Load<Texture2D>(PixelContent.DragonTourTower);
        game.peasant = Resources.Load<Texture2D>(PixelContent.DragonTourPeasant);
        game.armored = Resources.Load<Texture2D>(PixelContent.DragonTourArmored);
        return game;
    }

    private static SprintGame Sprint(SceneObject root)
    {
        var game = root.AddComponent<SprintGame>();
        game.backdrop = Resources.Load<Texture2D>(PixelContent.SprintBackdrop);
        game.runnerFrames = PixelContent.LoadRunnerFrames();
        return game;
    }

    private static MonsterGame Monster(SceneObject root)
    {
        var game = root.AddComponent<MonsterGame>();
        game.creatures = PixelContent.LoadCreatures();
        return game;
    }

    // The sprite is canvas-width / pixels-per-unit wide (1 to 2 units); an orthographic camera of half its height
    // at the canvas's aspect frames it exactly, upright and unmirrored (the quad faces -Z, the camera looks +Z).
    private static void Stage(SceneObject root, PixelScreenGame game)
    {
        var layout = game.Layout;
        var displayObject = new SceneObject("Display", root.transform, typeof(SpriteRenderer)) { layer = Layer };
        var display = displayObject.GetComponent<SpriteRenderer>()!;
        game.display = display;

        var cameraObject = new SceneObject("GameCamera", root.transform, typeof(Camera)) { layer = Layer };
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -CameraDistance);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.orthographic = true;
        camera.orthographicSize = layout.canvasHeight / layout.pixelsPerUnit / 2f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 2f * CameraDistance;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0f, 0f, 0f, 1f);
        camera.cullingMask = 1 << Layer;
        camera.depth = -10f;
        camera.aspect = layout.cameraAspect;
        camera.targetTexture = Standby(layout);
        game.gameCamera = camera;
    }

    // A small target of the template's own, shared by its copies.
    private static RenderTexture Standby(PixelScreen layout) =>
        new(layout.canvasWidth, layout.canvasHeight, 16) { name = StandbyName, filterMode = FilterMode.Point };
}
