using Handheld.Engine.Assets;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The top-level controller of the game scene: a five-state machine whose transitions switch the state screens,
/// rebuild the neighbourhood map, open and close analytics runs and end the mini-game music. It owns the current
/// map instance and the music player; duels run inside <see cref="States.Playing"/> without changing the state.
/// </summary>
[ExecutionOrder(-2)]
public class Game : OVBehaviour
{
    public const string MiniGameMusicPath = "Sounds/MiniGameMusic";
    public const int RatePopupCandy = 500;

    public enum States
    {
        None = 0,
        Home = 1,
        Playing = 2,
        Lose = 3,
        Win = 4,
    }

    /// <summary>Raised on every state change with the new state.</summary>
    [Serializable]
    public class StateChangeEvent : PersistentEvent<States> { }

    private States _state = States.None;

    public StateChangeEvent onStateChange { get; set; } = new();

    public OVRatePopup? ratePopup;
    public MenuHome menuHome = null!;
    public MenuGame menuGame = null!;
    public MenuLose menuLose = null!;
    public MenuWin menuWin = null!;
    public MenuInapp menuInApp = null!;

    /// <summary>The current neighbourhood map instance, replaced at every entry into <see cref="States.Home"/>.</summary>
    public Map? map { get; set; }

    /// <summary>The mini-game instance of the running round.</summary>
    public MiniGame? miniGame { get; set; }

    public MiniGameMusic? miniGameMusic { get; set; }

    /// <summary>The rival's score in the running duel.</summary>
    public int challengerScore { get; set; }

    public States state
    {
        get => _state;
        set => ChangeState(value);
    }

    public override void Awake()
    {
        base.Awake();
        GAME = this;
        var template = Resources.Load<SceneObject>(MiniGameMusicPath);
        var music = template is null ? null : template.GetComponent<MiniGameMusic>();
        if (music is null)
        {
            Log.Error("Missing authored mini-game music prefab.", this);
            return;
        }
        miniGameMusic = Instantiate(music, transform);
        if (OVMANAGER && OVMANAGER.soundManager) miniGameMusic.sound = OVMANAGER.soundManager;
    }

    public override void Start()
    {
        RivalFriendshipProgress.Initialize(RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0);
        state = States.Home;
        if (ratePopup) ratePopup.onComplete.AddListener(OnRatePopupComplete);
    }

    public override void OnDestroy()
    {
        if (ratePopup) ratePopup.onComplete.RemoveListener(OnRatePopupComplete);
        base.OnDestroy();
    }

    // Rating or declining, the player gets the candy.
    private void OnRatePopupComplete(bool rated)
    {
        if (!DATAMANAGER) return;
        DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + RatePopupCandy);
        DataManager.RefreshCandyCounter();
    }

    private void ChangeState(States value)
    {
        if (value == _state) return;
        var previous = _state;
        _state = value;
        // A round left without its result (the game leaving play) still closes its friendship attempt, or the
        // notice queue would stay hidden until some later duel ends.
        if (previous == States.Playing && PLAYER && PLAYER.character) PLAYER.character.CompleteFriendshipAttempt(false);
        if (value != States.Playing && miniGameMusic) miniGameMusic.End();
        // Listeners (the character, the travel screen, the casual interface) run before the screens change.
        onStateChange.Invoke(value);
        switch (value)
        {
            case States.Home:
                HideAllMenus();
                if (menuHome) menuHome.Display();
                Reset();
                break;
            case States.Playing:
                if (OVMANAGER && DATAMANAGER)
                {
                    OVMANAGER.OnGameStarted(DATAMANAGER.GetLevel());
                    // Ignored while the run above is open.
                    OVMANAGER.OnGameStarted(DATAMANAGER.GetChallenge());
                }
                HideAllMenus();
                if (menuGame) menuGame.Display();
                break;
            case States.Win:
                if (RESOURCESMANAGER) RESOURCESMANAGER.mapLast = null;
                if (OVMANAGER) OVMANAGER.OnGameFinished(true);
                if (DATAMANAGER) DATAMANAGER.NextLevel();
                HideAllMenus();
                if (menuWin) menuWin.Display();
                break;
            case States.Lose:
                if (OVMANAGER) OVMANAGER.OnGameFinished(false);
                HideAllMenus();
                if (menuLose) menuLose.Display();
                break;
        }
    }

    public void Win()
    {
        if (GAME && GAME.state == States.Playing) GAME.state = States.Win;
    }

    public void Lose()
    {
        if (GAME && GAME.state == States.Playing) GAME.state = States.Lose;
    }

    /// <summary>Rebuilds the map: a fresh copy of the session's map template under this object.</summary>
    public void Reset()
    {
        if (miniGameMusic) miniGameMusic.End();
        var minimap = SceneObject.FindFirstObjectOfType<Minimap>(true);
        if (minimap) minimap.ClearMapEntities();
        if (map) Destroy(map.sceneObject);
        map = null;
        var template = RESOURCESMANAGER ? RESOURCESMANAGER.GetMap() : null;
        if (template is null)
        {
            Log.Error("Missing neighborhood map template.", this);
        }
        else
        {
            map = Instantiate(template, transform);
            if (CAM) CAM.FaceMap();
        }
        AResourcesManager.UnloadUnusedAssets();
    }

    public void HideAllMenus()
    {
        if (menuHome) menuHome.Hide();
        if (menuGame) menuGame.Hide();
        if (menuLose) menuLose.Hide();
        if (menuWin) menuWin.Hide();
    }

    public void AddChallengerPoint(int point)
    {
        challengerScore += point;
        if (GAME && GAME.menuGame) GAME.menuGame.UpdateChallengerScore();
    }

    public bool AbShop2Pay() => false;

    public bool AbLessGameChoice() => false;

    public bool ABNoNewMaps() => IsSample("ab-nonewmaps");

    /// <summary>The player's sample that keeps the in-world ads off.</summary>
    public bool ABWorldAds() => IsSample("worldads");

    private static bool IsSample(string name) => OVMANAGER && OVMANAGER.abTestingManager && OVMANAGER.abTestingManager.IsPlayerSample(name);
}
