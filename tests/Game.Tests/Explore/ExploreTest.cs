/*
 * Builds the world the exploration tests share: a game in its playing state, a hand-made HUD, a
 * flat ground known to both physics and navigation, an avatar and one rival. The constructor does
 * all of it in a fixed order: resources are registered before the game starts, the first Step
 * builds the map, and the rival joins that map afterwards. Small doubles for the interface, bag,
 * cartridge slot and gesture record calls or answer at once. Test classes derive from the fixture
 * and use its helpers to add rivals, register mini-games, press buttons and count sounds.
 */
using Handheld.Content.Foundation;
using Handheld.Engine.Assets;
using Handheld.Engine.Input;
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Explore;

/// <summary>A casual interface that records what the HUD asks of it.</summary>
internal sealed class RecordingCasualUI : CasualUIController
{
    public readonly List<bool> explorations = new();
    public readonly List<bool> collection = new();
    public readonly List<int> objectives = new();

    public override void SetExploration(bool exploring) => explorations.Add(exploring);
    public override void SetCollection(bool visible) => collection.Add(visible);
    public override void SetObjective(int goal) => objectives.Add(goal);
}

/// <summary>A bag whose page turns and closing the tests see and finish.</summary>
internal sealed class RecordingBag : BagManager
{
    public readonly List<int> turns = new();
    /// <summary>
    /// Holds the callback of the latest close request instead of running it, so the closing stays
    /// unfinished until a test invokes it. It is null before a request, or when none was passed.
    /// </summary>
    public Action? pendingClose;

    public override void TurnPage(int direction) => turns.Add(direction);
    public override void CloseBag(Action? onComplete) => pendingClose = onComplete;
}

/// <summary>A cartridge slot without a console model: a plugged cartridge counts as seated at once.</summary>
internal sealed class InstantSlot : PlugCart
{
    public override void InitCart(int numCart)
    {
        // Nothing comes between plugging and seating: the avatar is told within the same call,
        // whichever number came in. Without a player or avatar the call does nothing.
        if (PLAYER && PLAYER.character) PLAYER.character.OnCartridgeInserted();
    }
}

/// <summary>A gesture whose state and movement the tests set before handing it to the steering.</summary>
internal sealed class FakePan : GestureRecognizer
{
    /// <summary>
    /// Left empty so that processing a frame changes nothing; state and movement come from At.
    /// </summary>
    protected override void Process(float now, float dt) { }

    /// <summary>
    /// Returns the same object, for use inside a call. DeltaX is written each time, so leaving it
    /// out resets an earlier movement to 0.
    /// </summary>
    public FakePan At(GestureState state, float focusY, float deltaX = 0f)
    {
        FocusY = focusY;
        DeltaX = deltaX;
        SetStateSilently(state);
        return this;
    }
}

/// <summary>
/// A game in <see cref="Game.States.Playing"/> with a real exploration HUD (texts, buttons, countdown panel,
/// tutorial card), the avatar on a physics body standing on a flat ground with a baked nav mesh, and one rival.
/// </summary>
public abstract class ExploreTest : GameTest
{
    internal readonly GameSceneObjects scene;
    internal readonly Game game;
    internal readonly Player player;
    internal readonly Character character;
    internal readonly Rigidbody body;
    internal readonly MenuGame hud;
    internal readonly RecordingSound sound;
    internal readonly Challenger rival;
    internal readonly MenuPopup popup;
    internal readonly CasualTutorialView card;

    protected const int GameCount = 43;
    /// <summary>
    /// Half the side of the square ground: x and z run from −60 to 60, and rivals to be walked to
    /// have to stand inside that.
    /// </summary>
    protected const float GroundHalf = 60f;

    protected ExploreTest()
    {
        // Clears a static that an earlier test may have set, since it lives as long as the
        // process.
        SalonRoom.Active = null;
        // A bare map and no scene avatar, whatever the catalogue brings: the fixture builds its own.
        Resources.RegisterTemplate("Maps/Map0", () => new SceneObject("Map0", typeof(Map)));
        Resources.Register(Handheld.Content.Avatar.AvatarContent.PlayerPath, () => null);
        scene = StartGame();
        game = scene.game;
        scene.resourcesManager.numberMiniGames = GameCount;
        scene.resourcesManager._miniGames = new MiniGame?[GameCount];
        // No console model: the HUD and the steering are tested on their own.
        scene.resourcesManager.controllers = [];
        scene.resourcesManager.verticalControllers = [];
        sound = new SceneObject("RecordingSound", Hub.transform, typeof(RecordingSound)).GetComponent<RecordingSound>()!;

        hud = BuildHud(out popup, out card);
        game.menuGame = hud;

        var ground = new SceneObject("Ground", typeof(BoxCollider));
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        // One unit thick and centred at y −0.5, the box has its top at y 0. The nav mesh is built
        // from the same box, so routes lie on what the body stands on.
        ground.GetComponent<BoxCollider>()!.size = new Vector3(2f * GroundHalf, 1f, 2f * GroundHalf);
        var data = NavMeshBuilder.BuildNavMeshData(
            NavMeshBuildSettings.Default with { cellSize = 0.5f },
            [NavMeshBuildSource.FromBox(new Vector3(0f, -0.5f, 0f), new Vector3(2f * GroundHalf, 1f, 2f * GroundHalf))]);
        NavMesh.AddNavMeshData(data);

        var root = new SceneObject("Player");
        // The player is put together switched off and goes live only once the collider,
        // constraints, speed and console holder are in place.
        root.SetActive(false);
        player = root.AddComponent<Player>();
        var avatar = new SceneObject("Character", root.transform, typeof(InstantSlot), typeof(Rigidbody), typeof(CapsuleCollider));
        avatar.tag = "Player";
        // 0.95 is half the capsule's height of 1.9, which puts its foot at y 0, on the ground's
        // top.
        avatar.transform.position = new Vector3(0f, 0.95f, 0f);
        var capsule = avatar.GetComponent<CapsuleCollider>()!;
        capsule.height = 1.9f;
        capsule.radius = 0.4f;
        body = avatar.GetComponent<Rigidbody>()!;
        // Collisions mustn't tip or spin the body; its heading is left to the code that steers it.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        character = avatar.AddComponent<Character>();
        character.movementSpeed = 6f;
        character.controllerParent = new SceneObject("ConsoleHolder", avatar.transform).transform;
        root.SetActive(true);

        rival = NewRival("map0-rival-01", rank: 0, new Vector3(0f, 0f, 20f));
        Step(); // every Start: the game enters Home and builds its map
        game.map!.miniGamePos = new SceneObject("MiniGamePos", game.map.transform).transform;
        // The rival was made before the first Step built the map, so NewRival had nothing to
        // attach it to. Passing true keeps its world position.
        rival.transform.SetParent(game.map.transform, true);
        // Set after the first Step, because that Step puts the game into Home and would overwrite
        // it.
        game.state = Game.States.Playing;
        Step(); // the HUD's first frame
    }

    private static MenuGame BuildHud(out MenuPopup popup, out CasualTutorialView card)
    {
        var canvasObject = new SceneObject("HUD Canvas", typeof(RectTransform), typeof(Canvas));
        var o = new SceneObject("MenuGame", canvasObject.transform, typeof(RectTransform));
        o.SetActive(false);
        var hud = o.AddComponent<MenuGame>();
        var bubble = Node("Bubble", o);
        hud.playerScore = TextOn("PlayerScore", bubble);
        hud.challengerScore = TextOn("ChallengerScore", o);
        var panel = Node("Countdown", o);
        panel.AddComponent<CanvasGroup>();
        // The countdown tests find the panel as this text's parent, so the text has to stay its
        // direct child.
        hud.textChrono = TextOn("TextChrono", panel);
        panel.SetActive(false);
        hud.tHighscore = TextOn("Best", o);
        hud.tTimeMinigame = TextOn("Timer", o);
        hud.challenge = Node("Challenge", o);
        hud.enemyScore = Node("EnemyScore", o);
        hud.timerContainer = Node("TimerGroup", o);
        hud.explorationButtons = Node("ExplorationButtons", o);
        hud.bFight = ButtonOn("Fight", hud.explorationButtons);
        hud.bBag = ButtonOn("Bag", hud.explorationButtons);
        hud.bCollectible = ButtonOn("Collect", hud.explorationButtons);
        hud.bShopRaccourci = ButtonOn("Shop", hud.explorationButtons);
        hud.bMinimap = ButtonOn("Minimap", hud.explorationButtons);
        hud.bBack = ButtonOn("Back", hud.explorationButtons);
        // These hang from the HUD itself, so switching the exploration buttons' node off doesn't
        // hide them.
        hud.bCloseBag = ButtonOn("CloseBag", o);
        hud.bTurnPage = ButtonOn("PagePrevious", o);
        hud.bTurnDownPage = ButtonOn("PageNext", o);
        hud.bHighscore = ButtonOn("Records", o);
        hud.bEquip = ButtonOn("Equip", o);
        hud.locked = Node("Locked", o);
        hud.menuHighscore = new SceneObject("Records screen", o.transform, typeof(RectTransform), typeof(MenuHighscore)).GetComponent<MenuHighscore>();
        hud.menuHighscore!.sceneObject.SetActive(false);
        var coin = new SceneObject("MenuCoin", o.transform, typeof(RectTransform), typeof(MenuCoin));
        hud.menuCoin = coin.GetComponent<MenuCoin>()!;
        hud.menuCoin.baCandy = TextOn("Candy", coin);
        hud.menuCoin.candyDisplay = (RectTransform)hud.menuCoin.baCandy!.transform;

        var popupObject = new SceneObject("MenuPopup", o.transform, typeof(RectTransform), typeof(MenuPopup));
        popup = popupObject.GetComponent<MenuPopup>()!;
        card = popupObject.AddComponent<CasualTutorialView>();
        card.play = ButtonOn("Play", popupObject);
        // Card and popup sit on one object, so showing or hiding it takes the card and its play
        // button along.
        popup.view = card;
        popupObject.SetActive(false);
        hud.menuPopup = popup;
        return hud;
    }

    internal static SceneObject Node(string name, SceneObject parent) => new(name, parent.transform, typeof(RectTransform));

    internal static Text TextOn(string name, SceneObject parent) =>
        new SceneObject(name, parent.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;

    internal static Button ButtonOn(string name, SceneObject parent) =>
        new SceneObject(name, parent.transform, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>()!;

    /// <summary>A rival with a club identity and a body the sight ray can hit.</summary>
    internal Challenger NewRival(string identity, int rank, Vector3 position)
    {
        var o = new SceneObject("Rival " + identity, typeof(Challenger), typeof(SalonOpponent), typeof(CapsuleCollider));
        o.transform.position = position;
        o.GetComponent<SalonOpponent>()!.identity = identity;
        var capsule = o.GetComponent<CapsuleCollider>()!;
        // Centre 1.2 and height 2.4 make the capsule reach from the rival's origin up to 2.4, so
        // it stands on the ground at y 0.
        capsule.center = new Vector3(0f, 1.2f, 0f);
        capsule.height = 2.4f;
        capsule.radius = 0.45f;
        var c = o.GetComponent<Challenger>()!;
        c.rank = rank;
        // Both flags are off so that the rival stays where the test puts it.
        c.canMoveInitialy = false;
        c.canMove = false;
        if (game && game.map) o.transform.SetParent(game.map!.transform, true);
        return c;
    }

    /// <summary>Registers template <paramref name="number"/> with a descriptor of the given values.</summary>
    protected static void Template(int number, float minTime, float maxTime, int scoreToBeat, Action<MiniGame>? configure = null)
    {
        // The factory builds a new object from the captured values when it is run. Configure comes
        // last, so it can override them.
        Resources.RegisterTemplate("MiniGames/MiniGame" + number, () =>
        {
            var root = new SceneObject("MiniGame" + number, typeof(MiniGame));
            var mini = root.GetComponent<MiniGame>()!;
            mini.id = number;
            mini.minTime = minTime;
            mini.maxTime = maxTime;
            mini.scoreToBeat = scoreToBeat;
            configure?.Invoke(mini);
            return root;
        });
    }

    /// <summary>
    /// Runs the handlers without a pointer event or an interactable check, so a disabled button
    /// still fires. A null button ends the test with an exception.
    /// </summary>
    internal static void Click(Button? button) => button!.onClick.Invoke();

    internal static void Click(SceneObject? button) => Click(button!.GetComponent<Button>());

    internal int Played(string name) => sound.Count(name);
}
