using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Foundation;

/// <summary>The live singletons of one built game scene.</summary>
public sealed record GameSceneObjects(SceneObject root, Game game, DataManager dataManager, ResourcesManager resourcesManager, Cam cam, RealTimeManager realTimeManager);

/// <summary>
/// The game scene. Everything is built under one inactive root and woken together, so the components are created
/// in their execution order (the clock, then the game, then the other singletons), as a scene load does.
/// Call it after the hub exists (<c>OVBootstrapper.ExecuteOVManager</c>).
/// </summary>
public static class GameScene
{
    public const string SceneName = "Game";

    public static GameSceneObjects Build()
    {
        GameSceneObjects? built = null;
        foreach (var (_, run) in Steps(s => built = s)) run();
        return built!;
    }

    /// <summary>
    /// <see cref="Build"/> in steps, one frame's work each for the loading screen: the singletons and the camera,
    /// the avatar with its console, the interface, then the wake of the whole scene. The root stays inactive until
    /// the last step, which hands the scene to <paramref name="built"/>.
    /// </summary>
    public static (string name, Action run)[] Steps(Action<GameSceneObjects> built)
    {
        SceneObject root = null!;
        Game game = null!;
        DataManager data = null!;
        ResourcesManager resources = null!;
        Cam cam = null!;
        RealTimeManager clock = null!;
        bool avatar = false;
        return
        [
            ("game scene: singletons", () =>
            {
                root = new SceneObject("GameScene");
                root.SetActive(false);
                clock = Add<RealTimeManager>(root, "RealTimeManager");
                game = Add<Game>(root, "Game");
                data = Add<DataManager>(root, "DataManager");
                resources = Add<ResourcesManager>(root, "ResourcesManager");
                ConfigureResources(resources);
                cam = Add<Cam>(root, "CameraRig");
                cam.ovCamera = BuildCamera(cam);
                // The scene's sky: the neighbourhood's own, which each map's world copies for its run.
                RenderSettings.skybox = Town.TownLook.Sky;
            }),
            // The avatar and the interface, when their content is registered.
            ("game scene: avatar", () => avatar = Avatar.AvatarContent.AddPlayerTo(root, cam)),
            ("game scene: interface", () => { if (avatar) Avatar.AvatarContent.AddHudTo(root, game); }),
            ("game scene: wake", () =>
            {
                root.SetActive(true);
                built(new GameSceneObjects(root, game, data, resources, cam, clock));
            }),
        ];
    }

    // The town seen from behind and above, looking slightly down; the rig's pitch tweens turn this camera.
    private static Camera BuildCamera(Cam rig)
    {
        rig.transform.localPosition = new Vector3(0f, 3f, -10f);
        var o = new SceneObject("Main Camera", rig.transform, typeof(Camera));
        o.tag = Camera.MainCameraTag;
        o.transform.localEulerAngles = new Vector3(Cam.ExploringPitch, 0f, 0f);
        var camera = o.GetComponent<Camera>()!;
        camera.fieldOfView = 55f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.clearFlags = CameraClearFlags.Skybox;
        return camera;
    }

    private static T Add<T>(SceneObject root, string name) where T : Component =>
        new SceneObject(name, root.transform, typeof(T)).GetComponent<T>()!;

    // The authored counts of the numbered content folders and the rank tables.
    private static void ConfigureResources(ResourcesManager r)
    {
        r.numberMaps = 1;
        r.ignoreFirstMapRandom = 0;
        // Every numbered mini-game has its template, cartridge model and pictures.
        int games = Handheld.Content.Play.MiniGameTable.Load().Count;
        r.numberMiniGames = games;
        r.numberCartSprite = games;
        r.numberGameSprite = games;
        r.numberCartObj = games;
        r.verticalControllers = Handheld.Content.Consoles.ConsoleModels.Controllers();
        r.consoleFormat = ConsoleFormat.Vertical;
        r.ranks = ["Rank.Rookie", "Rank.Amateur", "Rank.Skilled", "Rank.Pro", "Rank.Expert", "Rank.Master", "Rank.Legend"];
        r.rankColors =
        [
            new Color(0.62f, 0.91f, 0.85f), // mint
            new Color(0.55f, 0.78f, 1f),
            new Color(1f, 0.84f, 0.27f),    // apricot
            new Color(1f, 0.73f, 0.64f),    // rose
            new Color(0.78f, 0.55f, 1f),
            new Color(1f, 0.45f, 0.45f),
            new Color(0.21f, 0.19f, 0.41f), // ink
        ];
    }
}
