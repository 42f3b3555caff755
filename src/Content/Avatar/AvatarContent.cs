using Handheld.Content.Characters;
using Handheld.Content.Consoles;
using Handheld.Content.Town;
using Handheld.Engine.Assets;
using Handheld.Engine.Physics;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// The player's avatar and the interface of the game scene: "Avatar/Player" (the player singleton with the
/// character on the rig, its physics body and the console anchor in its hands) and "GameUI/HUD" (the exploration
/// HUD with the candy counter and tutorial card, and the home, win and lose screens). <see cref="AddTo"/> puts both
/// into a game scene being built and wires them to the game and the camera rig.
/// </summary>
public static class AvatarContent
{
    public const string PlayerPath = "Avatar/Player";
    public const string HudPath = "GameUI/HUD";
    public const string ConsoleAnchorName = "ConsoleHolder";
    public const string HandsName = "Hands";

    /// <summary>The avatar's walking pace (the full-ratio speed is 1.53 times it).</summary>
    public const float MovementSpeed = 4.2f;

    /// <summary>Where the chase camera sits behind and above the avatar, and its downward look.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 3.4f, -7.2f);

    /// <summary>
    /// With the console content, the console is held this far in front of the camera, a little below its middle,
    /// at <see cref="HeldConsoleScale"/>: near enough that the duel's downward look never sinks it into the street,
    /// low enough that the rival stays in view above it.
    /// </summary>
    public static readonly Vector3 HeldConsoleOffset = new(0f, -0.3f, 3.2f);

    public const float HeldConsoleScale = 0.58f;

    public const string ConsoleRigName = "ConsoleRig";

    private static readonly Lazy<SceneObject> player = new(() => TownContent.Template(BuildPlayer));
    // Built once per process, a section at a time by the loading screen or whole by the first reader.
    private static readonly Lazy<SteppedTemplate<HudViews.Parts>> hud = new(HudViews.Stepped);

    /// <summary>The interface's template being built (the loading screen steps it).</summary>
    public static SteppedTemplate<HudViews.Parts> HudTemplate => hud.Value;

    public static void Register()
    {
        Resources.Register(PlayerPath, () => player.Value);
        Resources.Register(HudPath, () => hud.Value.Value);
    }

    /// <summary>
    /// Adds the avatar and the HUD to a game scene still being built (its root inactive), hands the screens to the
    /// game and seats the camera rig behind the avatar. Does nothing when this content is not registered.
    /// </summary>
    public static void AddTo(SceneObject root, Game game, Cam cam)
    {
        if (!AddPlayerTo(root, cam)) return;
        AddHudTo(root, game);
    }

    /// <summary>
    /// The first half of <see cref="AddTo"/>: the avatar with the console in its hands and the camera rig seated
    /// behind it. False (nothing added) when this content is not registered.
    /// </summary>
    public static bool AddPlayerTo(SceneObject root, Cam cam)
    {
        var playerTemplate = Resources.Load<SceneObject>(PlayerPath);
        var hudTemplate = Resources.Load<SceneObject>(HudPath);
        if (playerTemplate is null || hudTemplate is null) return false;

        var player = EngineObject.Instantiate(playerTemplate, root.transform);
        player.name = "Player";
        var character = player.GetComponentInChildren<Character>(true)!;
        cam.transform.SetParent(character.transform, false);
        cam.transform.localPosition = CameraOffset;
        cam.transform.localRotation = Quaternion.Identity;
        // The character's camera is the one the bag frames its album with.
        if (cam.ovCamera) cam.ovCamera!.name = BagManager.CameraName;

        if (Resources.Exists(ConsoleModels.Folder + "Console0")) HoldConsole(root, character, cam);
        return true;
    }

    /// <summary>The second half of <see cref="AddTo"/>: the HUD and the shops, their screens handed to the game.</summary>
    public static void AddHudTo(SceneObject root, Game game)
    {
        var hudTemplate = Resources.Load<SceneObject>(HudPath);
        if (hudTemplate is null) return;
        var hud = EngineObject.Instantiate(hudTemplate, root.transform);
        hud.name = "GameUI";
        game.menuGame = hud.GetComponentInChildren<MenuGame>(true)!;
        var casual = hud.GetComponentInChildren<CasualUIController>(true);
        if (casual) casual!.owner = game;
        game.menuHome = hud.GetComponentInChildren<MenuHome>(true)!;
        game.menuWin = hud.GetComponentInChildren<MenuWin>(true)!;
        game.menuLose = hud.GetComponentInChildren<MenuLose>(true)!;
        Publisher.ShopViews.AddTo(root, game, hud);
    }

    // The console is held in front of the camera, which draws it and its touch controls: the rig hangs from the
    // main camera, the control canvas is laid over the console by the console rig.
    private static void HoldConsole(SceneObject root, Character character, Cam cam)
    {
        var camera = cam.ovCamera;
        var node = character.transform.Find(ConsoleRigName);
        if (!camera || node is null) return;
        var resources = root.GetComponentInChildren<ResourcesManager>(true);
        if (resources && resources!.controllers.Length == 0 && resources.verticalControllers.Length == 0)
            resources.verticalControllers = ConsoleModels.Controllers();
        node.SetParent(camera!.transform, false);
        node.localPosition = HeldConsoleOffset;
        node.localRotation = Quaternion.Identity;
        node.localScale = new Vector3(HeldConsoleScale);
        if (character.controllerParent is not null) character.controllerParent.localScale = Vector3.One;
        var rig = ConsoleControls.Attach(character, camera);
        if (rig.controls) rig.controls!.transform.SetParent(root.transform, false);
    }

    private static SceneObject BuildPlayer()
    {
        var root = new SceneObject("Player", typeof(Player));
        var rig = CharacterBuilder.Build("Character", CharacterLook.Default with { shirt = Toolkit.Palette.Apricot }, root.transform);
        var o = rig.root;
        o.tag = "Player";
        // The rig's root stands at the feet: the spawn's height is the body's middle.
        o.transform.localPosition = new Vector3(TownLayout.Spawn.X, 0f, TownLayout.Spawn.Z);

        var body = o.AddComponent<Rigidbody>();
        body.mass = 60f;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        body.interpolation = RigidbodyInterpolation.None;
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, TownLayout.Spawn.Y, 0f);
        capsule.height = 2f * TownLayout.Spawn.Y;
        capsule.radius = 0.4f;
        var frictionless = new PhysicMaterial("Avatar") { dynamicFriction = 0f, staticFriction = 0f };
        capsule.sharedMaterial = frictionless;

        o.AddComponent<PlugCart>();
        var character = o.AddComponent<Character>();
        character.movementSpeed = MovementSpeed;

        // The console is held at chest height in front of the body; the hands group is what the round flow
        // raises and lowers, and the console model goes on the anchor inside it.
        var pivot = new SceneObject(ConsoleRigName, o.transform);
        pivot.transform.localPosition = new Vector3(0f, 1.32f, 0.42f);
        var hands = new SceneObject(HandsName, pivot.transform);
        hands.transform.localPosition = new Vector3(0f, Character.DefaultHiddenHandsY, 0f);
        hands.transform.localEulerAngles = new Vector3(Character.LoweredHandsPitch, 0f, 0f);
        character._hand = hands;
        var anchor = new SceneObject(ConsoleAnchorName, hands.transform);
        anchor.transform.localScale = new Vector3(0.16f, 0.16f, 0.16f);
        character.controllerParent = anchor.transform;
        Pickups.SpellVisuals.AddTo(character, hands.transform);
        Pickups.AvatarSteps.AddTo(character);
        BagContent.AddTo(o, rig.animator);
        return root;
    }
}
