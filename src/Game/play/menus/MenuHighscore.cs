using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The records screen: one row per mini-game, built once from the row template, showing the owned games with
/// their best scores; a row's Play button starts a record run after an interstitial. It also starts the shop's
/// free trial runs. Every start goes through one gate, checked when the start really happens (after the ad),
/// so a run never begins outside exploring, over a running round or duel, or twice.
/// </summary>
public class MenuHighscore : AMenu
{
    public const string SelectSound = "SelectChallenge";

    /// <summary>The row template.</summary>
    public BtMiniGameHighscore? btMiniGameHighscore;

    /// <summary>The parent of the rows.</summary>
    public Transform? content;

    public Button? bBack;

    /// <summary>Shown when no row is visible.</summary>
    public SceneObject? emptyState;

    /// <summary>The rows, in mini-game number order.</summary>
    [NonSerialized] public List<BtMiniGameHighscore> _btMiniGameHighscores = new();

    [NonSerialized] public bool initialized;

    [NonSerialized] private Action? hide;
    [NonSerialized] private Action<int>? startMinigame;

    public override void Awake()
    {
        base.Awake();
        if (bBack) bBack!.onClick.AddListener(hide ??= Hide);
    }

    public override void Start() => EnsureRows();

    public override void Display()
    {
        base.Display();
        EnsureRows();
        RefreshRows();
    }

    /// <summary>Builds one row per mini-game, once.</summary>
    public void EnsureRows()
    {
        if (initialized) return;
        initialized = true;
        int count = RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;
        if (btMiniGameHighscore && content is not null)
        {
            startMinigame ??= StartMinigame;
            for (int id = 0; id < count; id++)
            {
                var row = Instantiate(btMiniGameHighscore!, content);
                row.Init(id, startMinigame);
                _btMiniGameHighscores.Add(row);
            }
        }
        RefreshRows();
    }

    /// <summary>Redraws every row; the empty state shows exactly when no row is visible.</summary>
    public void RefreshRows()
    {
        bool any = false;
        foreach (var row in _btMiniGameHighscores)
        {
            if (!row) continue;
            row.UpdateUI();
            any |= row.sceneObject.activeSelf;
        }
        if (emptyState) emptyState!.SetActive(!any);
    }

    /// <summary>Starts a record run of <paramref name="id"/> when the game is owned, its record mode unlocked and a run may start now.</summary>
    public void StartMinigame(int id)
    {
        if (!CanStartSession()) return;
        if (!DATAMANAGER.HasGame(id) || !DATAMANAGER.IskMinigameHighscoreUnlocked(id)) return;
        StartSession(id);
    }

    /// <summary>
    /// One trial run of a cartridge the player does not own; returns whether it started. An owned game is refused:
    /// its trial flag would make plugging it drop the owned copy.
    /// </summary>
    public bool StartTrial(int id)
    {
        if (!CanStartSession()) return false;
        if (DATAMANAGER.HasGame(id)) return false;
        DATAMANAGER.AddGames(id, true);
        StartSession(id);
        return true;
    }

    /// <summary>
    /// A run may start: the game is exploring, no round is running or loaded, no cartridge duel is under way and no
    /// other run is already starting.
    /// </summary>
    public static bool CanStartSession()
    {
        if (!GAME || GAME.state != Game.States.Playing || GAME.miniGame) return false;
        if (!PLAYER || !DATAMANAGER) return false;
        var character = PLAYER.character;
        return character && !character.isHighscoring && !IsInRound(character);
    }

    /// <summary>A round is running on <paramref name="character"/>'s console or a cartridge duel is under way.</summary>
    public static bool IsInRound(Character character)
    {
        if (character.isPlaying) return true;
        var duel = character.sceneObject.GetComponent<CartridgeDuel>();
        return duel && duel!.Active;
    }

    /// <summary>Raises the console and plugs <paramref name="id"/> for a record run, then hides the screen.</summary>
    public void StartSession(int id)
    {
        var character = PLAYER.character;
        character.StopMoving();
        character.isHighscoring = true;
        character.EnableAnimChallenge(true);
        PLAYER.IsControllable = false;
        if (GAME.menuGame) GAME.menuGame.HideRaccourciShop(true);
        var sound = OVMANAGER ? OVMANAGER.soundManager : null;
        if (sound) sound!.PlayEffect(SelectSound, 1f, Random.Range(0.8f, 1.2f));
        var map = GAME.map;
        character.HideController(false, () =>
        {
            if (!character) return;
            // The console takes half a second to come up: a run left meanwhile (home, a new map) is undone instead.
            if (character.isHighscoring && GAME && GAME.state == Game.States.Playing && ReferenceEquals(GAME.map, map))
                character.PlugCart(id);
            else AbandonSession(character, id);
        });
        Hide();
    }

    // Gives back what StartSession took, so that the next exploring is not stuck in record mode.
    private static void AbandonSession(Character character, int id)
    {
        if (!character.isHighscoring || character.isPlaying || (GAME && GAME.miniGame)) return;
        character.isHighscoring = false;
        character.EnableAnimChallenge(false);
        character.HideController(true, null);
        if (PLAYER) PLAYER.IsControllable = true;
        if (GAME && GAME.menuGame) GAME.menuGame.HideRaccourciShop(false);
        if (DATAMANAGER && DATAMANAGER.IsGameTested(id))
        {
            DATAMANAGER.RemoveGames(id);
            DATAMANAGER.GameTest(id, false);
        }
    }
}
