using System.Globalization;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The single controller of the heads-up interface over the neighbourhood. From the game state, its own flags
/// (exploring, collecting, paused) and the open screens it decides which HUD groups show (header, home,
/// exploration, collection tools, pause button), each through its motion; while any screen is open it holds the
/// player still (modal control). It also runs the pause panel, the guide button, hosts the friend book and the
/// collection screen, and hands the ad banner to the safe-area viewports.
/// </summary>
[ExecutionOrder(-100)]
public class CasualUIController : OVBehaviour
{
    public const string RecordsKey = "UI.Records";
    public const string ObjectiveKey = "UI.Objective";
    public const string QuitRecordKey = "UI.QuitRecord";
    public const string QuitDuelKey = "UI.QuitDuel";

    // ---- authored references ----

    /// <summary>The game controller; the running game when not set.</summary>
    public Game? owner;

    /// <summary>The ad banner's rectangle, which views keep clear of; taken from the ads service at start.</summary>
    public RectTransform? banner;

    public CasualViewport? viewport;
    public SceneObject? header;
    public SceneObject? exploration;
    public SceneObject? home;
    public SceneObject? collectionTools;
    public SceneObject? pausePanel;
    public Button? settings;
    public Button? pause;
    public Button? resume;
    public Button? quit;

    /// <summary>The objective line of a duel or run.</summary>
    public Text? objective;

    /// <summary>The older score strip, hidden while the console screen shows its own.</summary>
    public SceneObject? legacyScoreboard;

    /// <summary>The album screen; when none, the collection shows in the 3D bag.</summary>
    public CasualCollectionView? collectionView;

    /// <summary>The friend book's coordinator, asked to look for a notice after a duel.</summary>
    public FriendBookCoordinator? friendBook;

    /// <summary>Screens whose visibility counts as an open screen (each carries a <see cref="CasualScreenObserver"/>).</summary>
    public List<SceneObject> observedScreens = new();

    // ---- state ----

    [NonSerialized] public readonly HashSet<SceneObject> openScreens = new();
    [NonSerialized] public bool exploring = true;
    [NonSerialized] public bool collecting;
    [NonSerialized] public bool paused;
    [NonSerialized] public bool oldControl;
    [NonSerialized] public bool oldConsoleLock;
    [NonSerialized] public int collectionLaunchVersion;
    [NonSerialized] public bool modalControl;
    [NonSerialized] public bool modalRestoreAllowed;
    [NonSerialized] public bool modalOldControl;
    [NonSerialized] public bool modalOldMovement;
    [NonSerialized] public bool modalOldFight;
    [NonSerialized] public bool modalOldConsole;
    [NonSerialized] public new Player? player;

    /// <summary>The main view's bindings (the buttons and the guide's lock marker).</summary>
    public CasualMainBindings? mainBindings;

    [NonSerialized] public CasualHUDMotion? headerMotion;
    [NonSerialized] public CasualHUDMotion? explorationMotion;
    [NonSerialized] public CasualHUDMotion? homeMotion;
    [NonSerialized] public CasualHUDMotion? collectionMotion;
    [NonSerialized] public readonly Dictionary<SceneObject, CasualHUDMotion> actionMotions = new();

    [NonSerialized] private bool started;
    [NonSerialized] private bool listening;
    [NonSerialized] private Action<Game.States>? stateListener;
    [NonSerialized] private readonly List<SceneObject> pruneScratch = new();

    private Game? Owner => owner ? owner : owner = GAME;

    // ---- lifecycle ----

    public override void Awake()
    {
        base.Awake();
        var game = Owner;
        var menu = game && game!.menuGame ? game.menuGame : sceneObject.GetComponentInParent<MenuGame>(true);
        if (menu) menu!.casualUI = this;
        mainBindings ??= sceneObject.GetComponent<CasualMainBindings>();
        var guide = mainBindings ? mainBindings!.matchmaking : null;
        if (guide) guide!.onClick.AddListener(BeginMatchmaking);
        if (viewport) viewport!.banner = banner;
        GameLocalization.Initialize();
        if (game)
        {
            stateListener = OnStateChanged;
            game!.onStateChange.AddListener(stateListener);
            listening = true;
        }
        if (settings) settings!.onClick.AddListener(OpenSettings);
        if (menu && menu!.bShopInApp) menu.bShopInApp!.onClick.AddListener(OpenCandyShop);
        if (pause) pause!.onClick.AddListener(Pause);
        if (resume) resume!.onClick.AddListener(Resume);
        if (quit) quit!.onClick.AddListener(Quit);
    }

    public override void Start()
    {
        player = PLAYER;
        BuildMotions();
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (ads) banner = ads!.BannerTransform;
        if (viewport)
        {
            viewport!.banner = banner;
            viewport.Refresh();
        }
        if (collectionView && collectionView!.viewport) collectionView.viewport!.banner = banner;
        // Every safe-area panel of this interface keeps clear of the same banner.
        var canvas = sceneObject.GetComponentInParent<Canvas>();
        if (canvas)
            foreach (var view in canvas!.rootCanvas.sceneObject.GetComponentsInChildren<CasualViewport>(true))
                if (!view.banner) view.banner = banner;
        WriteCandy();
        foreach (var screen in observedScreens)
        {
            var observer = screen ? screen.GetComponent<CasualScreenObserver>() : null;
            if (observer) observer!.Bind(this);
        }
        BindSettingsWindow();
        started = true;
        Refresh();
    }

    private void WriteCandy()
    {
        var game = Owner;
        var coin = game && game!.menuGame ? game.menuGame.menuCoin : null;
        if (coin && coin!.baCandy && DATAMANAGER)
            coin.baCandy!.text = GameLocalization.Number(DATAMANAGER.GetCandy());
    }

    // The settings window lives with the hub's settings manager: its observers and viewports join this interface.
    private void BindSettingsWindow()
    {
        var settingsManager = OVMANAGER ? OVMANAGER.settingManager : null;
        if (!settingsManager) return;
        foreach (var observer in settingsManager!.sceneObject.GetComponentsInChildren<CasualScreenObserver>(true)) observer.Bind(this);
        foreach (var view in settingsManager.sceneObject.GetComponentsInChildren<CasualViewport>(true)) view.banner = banner;
    }

    public override void OnEnable()
    {
        if (started) Refresh();
    }

    public override void OnDisable()
    {
        Resume();
        headerMotion?.Reset();
        explorationMotion?.Reset();
        homeMotion?.Reset();
        collectionMotion?.Reset();
        foreach (var motion in actionMotions.Values) motion.Reset();
    }

    public override void OnDestroy()
    {
        if (listening && owner && stateListener is not null) owner!.onStateChange.RemoveListener(stateListener);
        listening = false;
        base.OnDestroy();
    }

    // ---- HUD motions ----

    private void BuildMotions()
    {
        var theme = CasualUITheme.Current;
        float s = (theme?.hudSlideDistance ?? 24f) * CasualUIReference.DesignUnits(sceneObject.GetComponentInParent<Canvas>());
        float t = theme?.hudStaggerSeconds ?? 0.045f;
        var b = mainBindings;
        var items = new List<CasualHUDMotion.Item>();

        if (header)
        {
            AddItem(items, settings ? settings!.transform : null, new Vector2(0f, s), 0f);
            AddItem(items, b ? b!.currencyContainer : null, new Vector2(0f, s), t);
            headerMotion = new CasualHUDMotion(header!, items.ToArray());
        }
        if (home)
        {
            items.Clear();
            AddItem(items, b && b!.play ? b.play!.transform : null, new Vector2(0f, -s), t, attention: true);
            homeMotion = new CasualHUDMotion(home!, items.ToArray());
        }
        if (exploration)
        {
            items.Clear();
            var collection = b ? b!.collection : null;
            AddItem(items, collection ? collection!.transform.parent : null, new Vector2(0f, -s), 0f);
            AddItem(items, collection ? collection!.transform : null, Vector2.Zero, t);
            AddItem(items, b && b!.map ? b.map!.transform : null, Vector2.Zero, 2f * t);
            AddItem(items, b && b!.shop ? b.shop!.transform : null, Vector2.Zero, 3f * t);
            var entry = friendBook ? friendBook!.entry : null;
            AddItem(items, entry ? entry!.transform : null, Vector2.Zero, 4f * t);
            explorationMotion = new CasualHUDMotion(exploration!, items.ToArray());
        }
        if (collectionTools)
        {
            items.Clear();
            AddItem(items, collectionTools!.transform, new Vector2(0f, s), 0f);
            collectionMotion = new CasualHUDMotion(collectionTools, items.ToArray());
        }
        if (b)
        {
            AddAction(b!.fight, new Vector2(0f, -s), attention: true);
            AddAction(b.collect, new Vector2(0f, -s), attention: false);
            AddAction(b.collectVideo, new Vector2(0f, -s), attention: false);
        }
    }

    private static void AddItem(List<CasualHUDMotion.Item> items, Transform? rect, Vector2 offset, float delay, bool attention = false)
    {
        if (rect is RectTransform r && r) items.Add(new CasualHUDMotion.Item(r, offset, delay, attention));
    }

    private void AddAction(Button? button, Vector2 offset, bool attention)
    {
        if (!button || button!.transform is not RectTransform rect) return;
        actionMotions[button.sceneObject] = new CasualHUDMotion(button.sceneObject, new CasualHUDMotion.Item(rect, offset, 0f, attention));
    }

    // ---- operations ----

    public virtual void SetExploration(bool exploring)
    {
        this.exploring = exploring;
        Refresh();
    }

    /// <summary>Enters or leaves collection mode.</summary>
    public virtual void SetCollection(bool on)
    {
        collecting = on;
        collectionLaunchVersion++;
        if (on) AcquireModalControl();
        else if (openScreens.Count == 0) ReleaseModalControl(true);
        if (collectionView)
        {
            if (on) collectionView!.Show(Owner, PlayCollectionRecord);
            else collectionView!.Clear();
        }
        Refresh();
    }

    /// <summary>Shows or hides an action button through its motion, or plainly without one.</summary>
    public virtual void SetActionVisible(SceneObject target, bool visible)
    {
        if (!target) return;
        if (actionMotions.TryGetValue(target, out var motion)) motion.SetVisible(visible);
        else target.SetActive(visible);
    }

    /// <summary>Shows the round's score to beat, or the record to reach in a record run, on the objective label.</summary>
    public virtual void SetObjective(int goal)
    {
        if (!objective) return;
        AlbumTheme.Bind(objective, RecordMode ? RecordsKey : ObjectiveKey, goal);
    }

    private static bool RecordMode => PLAYER && PLAYER.character && PLAYER.character.isHighscoring;

    /// <summary>Recomputes which HUD groups show.</summary>
    public virtual void Refresh()
    {
        var game = Owner;
        if (!game) return;
        pruneScratch.Clear();
        foreach (var screen in openScreens)
            if (!screen) pruneScratch.Add(screen);
        foreach (var screen in pruneScratch) openScreens.Remove(screen);
        pruneScratch.Clear();
        bool s = openScreens.Count == 0;
        bool c = !SalonRoom.Active;
        var state = game!.state;
        bool playing = state == Game.States.Playing;
        bool exploringHud = playing && exploring && !collecting && s && c;
        Apply(headerMotion, header, (state == Game.States.Home && s && c) || exploringHud);
        Apply(homeMotion, home, state == Game.States.Home && s);
        Apply(explorationMotion, exploration, exploringHud);
        Apply(collectionMotion, collectionTools, playing && collecting && s);
        if (pause)
        {
            var duel = game.menuGame ? game.menuGame.challenge : null;
            bool show = playing && !exploring && s && duel && duel!.activeSelf;
            if (pause!.sceneObject.activeSelf != show) pause.sceneObject.SetActive(show);
        }
    }

    private static void Apply(CasualHUDMotion? motion, SceneObject? group, bool visible)
    {
        if (motion is not null) motion.SetVisible(visible);
        else if (group && group!.activeSelf != visible) group.SetActive(visible);
    }

    public override void LateUpdate()
    {
        var b = mainBindings;
        var guide = b ? b!.matchmaking : null;
        if (guide)
        {
            bool show = CanOfferMatchmaking && player!.HasMatchmakingRival();
            if (guide!.sceneObject.activeSelf != show) guide.sceneObject.SetActive(show);
        }
        if (legacyScoreboard)
        {
            bool show = !ConsoleScreenHUD.IsPresenting;
            if (legacyScoreboard!.activeSelf != show) legacyScoreboard.SetActive(show);
        }
        if (pause && player && player!.character && !player.character.isPlaying && !exploring && pause!.sceneObject.activeSelf)
            pause.sceneObject.SetActive(false);
    }

    /// <summary>The guide button may show: exploring freely with no action button up.</summary>
    public bool CanOfferMatchmaking
    {
        get
        {
            if (!player || !exploration || !exploration!.activeInHierarchy) return false;
            if (!exploring || collecting || paused || openScreens.Count > 0) return false;
            var b = mainBindings;
            if (!b) return true;
            return !Up(b!.play) && !Up(b.fight) && !Up(b.collect) && !Up(b.collectVideo);
        }
    }

    private static bool Up(Button? button) => button && button!.sceneObject.activeInHierarchy;

    /// <summary>The guide button: starts the rival auto-guide.</summary>
    public void BeginMatchmaking()
    {
        if (CanOfferMatchmaking) player!.BeginMatchmaking();
    }

    /// <summary>A screen opened or closed.</summary>
    public void ScreenChanged(SceneObject? screen, bool visible)
    {
        if (screen is null) return;
        if (visible) openScreens.Add(screen);
        else openScreens.Remove(screen);
        if (openScreens.Count > 0) AcquireModalControl();
        else if (!collecting)
        {
            var game = Owner;
            ReleaseModalControl(exploring && !(game && game!.miniGame));
        }
        Refresh();
    }

    private void AcquireModalControl()
    {
        var game = Owner;
        if (modalControl || !player || !game || game!.state != Game.States.Playing) return;
        modalControl = true;
        modalRestoreAllowed = exploring;
        modalOldControl = player!.IsControllable;
        modalOldMovement = player.movementLocked;
        modalOldFight = player.canFight;
        modalOldConsole = player.consolebuttonLocked;
        if (player.character) player.character.StopMoving();
        player.canFight = false;
        player.IsControllable = false;
        player.movementLocked = true;
        player.consolebuttonLocked = true;
    }

    // Control taken during a duel's set-up is never handed back here: the duel code owns those flags then.
    private void ReleaseModalControl(bool restore)
    {
        if (!modalControl) return;
        modalControl = false;
        if (!player) return;
        player!.canFight = modalOldFight;
        if (!restore || !modalRestoreAllowed) return;
        player.IsControllable = modalOldControl;
        player.movementLocked = modalOldMovement;
        player.consolebuttonLocked = modalOldConsole;
    }

    /// <summary>Every game state change: away from play everything is put back; always out of the collection.</summary>
    public void OnStateChanged(Game.States state)
    {
        var game = Owner;
        if (state != Game.States.Playing)
        {
            if (friendBook) friendBook!.Interrupt();
            Resume();
            ReleaseModalControl(true);
            exploring = true;
            var menu = game ? game!.menuGame : null;
            if (menu)
            {
                if (menu!.challenge) menu.challenge!.SetActive(false);
                var chrono = menu.textChrono ? menu.textChrono!.transform.parent : null;
                if (chrono is not null) chrono.sceneObject.SetActive(false);
            }
        }
        else if (friendBook) friendBook!.CheckForNotice();
        collecting = false;
        collectionLaunchVersion++;
        if (collectionView) collectionView!.Clear();
        Refresh();
    }

    /// <summary>The friend book may open by itself now: exploring freely with nothing else on screen.</summary>
    public bool CanOpenFriendBook()
    {
        var game = Owner;
        if (!player || !game) return false;
        if (game!.state != Game.States.Playing || !exploring || collecting || paused) return false;
        if (game.miniGame || SalonRoom.Active) return false;
        if (!player!.IsControllable || player.movementLocked || !player.canFight) return false;
        if (game.ratePopup && game.ratePopup!.sceneObject.activeInHierarchy) return false;
        foreach (var screen in openScreens)
            if (screen && screen.activeInHierarchy) return false;
        var character = player.character;
        var duel = character ? character!.sceneObject.GetComponent<CartridgeDuel>() : null;
        return !(duel && duel!.Active);
    }

    /// <summary>Another open screen, or the rate popup, stands above the friend book's screen.</summary>
    public bool HasScreenAboveBook(SceneObject? bookScreen)
    {
        foreach (var screen in openScreens)
            if (screen && !ReferenceEquals(screen, bookScreen) && screen.activeInHierarchy) return true;
        var game = Owner;
        return game && game!.ratePopup && game.ratePopup!.sceneObject.activeInHierarchy;
    }

    /// <summary>The collection's play-record action: an interstitial, then the record run, unless the collection moved on.</summary>
    public void PlayCollectionRecord(int id)
    {
        if (!collecting || !DATAMANAGER || !DATAMANAGER.HasGame(id) || !DATAMANAGER.IskMinigameHighscoreUnlocked(id)) return;
        int version = collectionLaunchVersion;
        Action launch = () =>
        {
            var game = Owner;
            if (!this || version != collectionLaunchVersion || !collecting || !game || game!.state != Game.States.Playing) return;
            var menu = game.menuGame;
            if (menu && menu.bCloseBag) menu.bCloseBag!.onClick.Invoke();
            if (menu && menu.menuHighscore) menu.menuHighscore!.StartMinigame(id);
        };
        var ads = OVMANAGER ? OVMANAGER.adsManager : null;
        if (ads) ads!.ShowInterstitial(launch, -1f, false);
        else launch();
    }

    /// <summary>The pause button: holds game time and the player's controls while the panel is up.</summary>
    public void Pause()
    {
        if (paused || !PLAYER || !PLAYER.character || !PLAYER.character.isPlaying || SalonRoom.Active) return;
        paused = true;
        var p = PLAYER;
        oldControl = p.IsControllable;
        oldConsoleLock = p.consolebuttonLocked;
        p.IsControllable = false;
        p.consolebuttonLocked = true;
        // A counted freeze: an ad's or a reward's own freeze neither overwrites nor is overwritten by this one.
        Time.Freeze(this);
        var label = quit ? quit!.sceneObject.GetComponentInChildren<Text>(true) : null;
        if (label) AlbumTheme.Bind(label, p.character.isHighscoring ? QuitRecordKey : QuitDuelKey);
        if (pausePanel) pausePanel!.SetActive(true);
    }

    public void Resume()
    {
        if (!paused) return;
        paused = false;
        Time.Unfreeze(this);
        var p = PLAYER;
        if (p)
        {
            p.IsControllable = oldControl;
            p.consolebuttonLocked = oldConsoleLock;
        }
        if (pausePanel) pausePanel!.SetActive(false);
    }

    /// <summary>The pause panel's quit: ends the record run, or loses the duel.</summary>
    public void Quit()
    {
        Resume();
        var character = PLAYER ? PLAYER.character : null;
        if (!character || !character!.isPlaying) return;
        if (character.isHighscoring) PLAYER.StopHighscore();
        else character.LooseBattle();
    }

    /// <summary>The header's settings button.</summary>
    public void OpenSettings()
    {
        var settingsManager = OVMANAGER ? OVMANAGER.settingManager : null;
        if (settingsManager) settingsManager!.Show();
    }

    private void OpenCandyShop()
    {
        var game = Owner;
        if (game && game!.menuInApp) game.menuInApp.DisplayAll();
    }
}
