using Handheld.Engine.Assets;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The travel panel, shown by the HUD while the avatar stands on a travel spot: the level the spot asks for,
/// the player's progress toward it and a button that, after an interstitial, moves the avatar to the spot's
/// destination. Exit spots lead back at any level.
/// </summary>
public class MenuTraveler : OVBehaviour
{
    public const string ViewPath = "GameUI/Views/Travel";
    public const string TitleKey = "Travel.Title";
    public const string ReturnTitleKey = "Travel.ReturnTitle";
    public const string ReadyKey = "Travel.Ready";
    public const string RequirementKey = "Travel.Requirement";
    public const string ReturnHintKey = "Travel.ReturnHint";
    public const string ProgressKey = "Travel.Progress";
    public const string EnterKey = "Travel.Enter";
    public const string LockedKey = "Travel.Locked";
    public const string ReturnKey = "Travel.Return";

    /// <summary>Not used by code.</summary>
    public Text? challengesToDo;

    /// <summary>The travel button, taken from the view.</summary>
    [NonSerialized] public Button? bTravel;

    /// <summary>The spot the avatar stands on.</summary>
    public Traveler? traveler { get; set; }

    /// <summary>The panel view, built before the first frame.</summary>
    [NonSerialized] public CasualTravelView? view;

    /// <summary>A travel waits for its interstitial.</summary>
    [NonSerialized] public bool traveling;

    /// <summary>The saved level the panel last showed.</summary>
    [NonSerialized] public int displayedLevel = -1;

    [NonSerialized] private LanguageSubscription language;
    [NonSerialized] private Action<Game.States>? stateChanged;
    [NonSerialized] private Game? subscribedGame;
    [NonSerialized] private bool hiddenForRound;

    public override void Start()
    {
        var own = transform;
        for (int i = 0; i < own.childCount; i++) own.GetChild(i).sceneObject.SetActive(false);
        var template = Resources.Load<SceneObject>(ViewPath);
        var copy = template ? Instantiate(template!, own) : null;
        view = copy ? copy!.GetComponent<CasualTravelView>() : null;
        if (!view)
        {
            Log.Error("Missing travel view \"" + ViewPath + "\".", this);
            return;
        }
        if (copy!.transform is RectTransform rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        var viewport = view!.safeArea ? view.safeArea!.sceneObject.GetComponent<CasualViewport>() : null;
        var casual = GAME && GAME.menuGame ? GAME.menuGame.casualUI : null;
        if (viewport && casual)
        {
            viewport!.banner = casual!.banner;
            viewport.Refresh();
        }
        bTravel = view.travel;
        if (bTravel) bTravel!.onClick.AddListener(Travel);
        language.Subscribe(() => Refresh);
        if (GAME)
        {
            GAME.onStateChange.AddListener(stateChanged ??= OnStateChanged);
            subscribedGame = GAME;
        }
        Refresh();
    }

    public override void OnEnable() => Refresh();

    public override void Update()
    {
        if (!view) return;
        if (SavedLevel() != displayedLevel) Refresh();
        // The panel stands aside while a round or a record run holds the screen.
        bool busy = !MenuHighscore.CanStartSession() && GAME && GAME.state == Game.States.Playing;
        if (busy != hiddenForRound)
        {
            hiddenForRound = busy;
            view!.sceneObject.SetActive(!busy);
        }
    }

    public override void OnDestroyNotQuitting()
    {
        language.Unsubscribe();
        if (subscribedGame) subscribedGame!.onStateChange.RemoveListener(stateChanged!);
        subscribedGame = null;
        base.OnDestroyNotQuitting();
    }

    /// <summary>Entering <see cref="Game.States.Playing"/> hides the panel.</summary>
    public void OnStateChanged(Game.States state)
    {
        if (state == Game.States.Playing) sceneObject.SetActive(false);
    }

    private static int SavedLevel() => DATAMANAGER ? DATAMANAGER.GetLevel() : DataManager.DEFAULT_LEVEL;

    /// <summary>Whether the spot can be used at <paramref name="level"/>: an exit at any level, else from its goal on.</summary>
    public static bool IsReady(Traveler spot, int level) => spot.isExit || level >= spot.goal;

    /// <summary>The bar's filled fraction: the level over the goal, clamped; full without a goal.</summary>
    public static float Fill(int level, int goal) => goal > 0 ? Math.Clamp((float)level / goal, 0f, 1f) : 1f;

    /// <summary>Redraws the panel for <see cref="traveler"/>.</summary>
    public virtual void Refresh()
    {
        if (!view || !traveler) return;
        var v = view!;
        var spot = traveler!;
        int level = SavedLevel();
        displayedLevel = level;
        bool exit = spot.isExit;
        bool ready = IsReady(spot, level);

        Bind(v.title, exit ? ReturnTitleKey : TitleKey);
        Bind(v.hint, exit ? ReturnHintKey : ready ? ReadyKey : RequirementKey);
        Bind(v.actionLabel, exit ? ReturnKey : ready ? EnterKey : LockedKey);
        if (v.progressLabel)
        {
            v.progressLabel!.sceneObject.SetActive(!exit);
            if (!exit) v.progressLabel.Bind(ProgressKey, level, spot.goal);
        }
        if (v.progress)
        {
            var bar = v.progress!.transform.parent;
            if (bar is not null) bar.sceneObject.SetActive(!exit);
            if (v.progress.transform is RectTransform fill)
                fill.anchorMax = new Vector2(Fill(level, spot.goal), 1f);
        }
        if (bTravel) bTravel!.interactable = ready && spot.goPos && !traveling;
    }

    private static void Bind(GameLocalizedLabel? label, string key)
    {
        if (label) label!.Bind(key);
    }

    /// <summary>
    /// Moves the avatar to the spot's destination after an interstitial. Refused while a travel waits, without a
    /// destination, below the goal of a spot that is not an exit, and while a round or run holds the console.
    /// </summary>
    public void Travel()
    {
        var spot = traveler;
        if (traveling || !spot || !spot!.goPos) return;
        if (!spot.isExit && SavedLevel() < spot.goal) return;
        if (!MenuHighscore.CanStartSession()) return;
        traveling = true;
        if (bTravel) bTravel!.interactable = false;
        bool done = false;
        MenuGame.ShowInterstitial(() =>
        {
            if (done || !this) return;
            done = true;
            traveling = false;
            if (!spot || !spot.goPos) return;
            // A round begun while the ad was up keeps the avatar where it is.
            if (!MenuHighscore.CanStartSession()) return;
            var character = PLAYER.character;
            var destination = spot.goPos!;
            character.StopMoving();
            character.transform.position = destination.position;
            character.transform.rotation = destination.rotation;
            sceneObject.SetActive(false);
        });
    }
}
