using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// One row of the records screen: the cartridge picture, the game's name and its best score or why the record
/// is not available. Rows of games the player does not own stay hidden.
/// </summary>
public class BtMiniGameHighscore : OVBehaviour
{
    public const string BestKey = "Album.Best";
    public const string LockedKey = "Album.RecordLocked";
    public const string GetGameKey = "Album.GetGame";

    /// <summary>Shown as the best when the game has no record yet.</summary>
    public const string NoRecord = "\u2014";

    public enum LockState
    {
        /// <summary>The game is not owned.</summary>
        None = -1,
        /// <summary>Owned, record mode not unlocked.</summary>
        Locked = 0,
        Unlocked = 1,
    }

    /// <summary>The cartridge picture.</summary>
    public Image? iMG;

    /// <summary>The lock mark.</summary>
    public SceneObject? locked;

    /// <summary>The not-owned mark.</summary>
    public SceneObject? missing;

    /// <summary>The best score or the state.</summary>
    public Text? tState;

    public Button? bPlay;

    /// <summary>The game's name; optional.</summary>
    public Text? gameName;

    [NonSerialized] public int _id;
    [NonSerialized] public bool initialized;
    [NonSerialized] public LockState lockState = LockState.None;

    [NonSerialized] private Action<int>? onClick;
    [NonSerialized] private Action? play;
    [NonSerialized] private LanguageSubscription language;
    [NonSerialized] private bool updating;

    /// <summary>Binds the row to mini-game <paramref name="id"/>; its Play button calls <paramref name="onClick"/> after an interstitial.</summary>
    public void Init(int id, Action<int>? onClick)
    {
        _id = id;
        initialized = true;
        this.onClick = onClick;
        if (iMG && RESOURCESMANAGER) iMG!.sprite = RESOURCESMANAGER.GetCartSprite(id);
        if (bPlay && play is null) bPlay!.onClick.AddListener(play = Play);
        UpdateUI();
    }

    private void Play()
    {
        bool done = false;
        MenuGame.ShowInterstitial(() =>
        {
            if (done || !this) return;
            done = true;
            onClick?.Invoke(_id);
        });
    }

    /// <summary>Redraws the row from the save data; the row shows only when the game is owned.</summary>
    public void UpdateUI()
    {
        if (updating) return;
        updating = true;
        try
        {
            if (gameName) gameName!.text = MiniGamePresentationCatalog.Name(_id);
            bool owned = DATAMANAGER && DATAMANAGER.HasGame(_id);
            if (!owned)
            {
                lockState = LockState.None;
                SetText(GameLocalization.Get(GetGameKey));
            }
            else if (DATAMANAGER.IskMinigameHighscoreUnlocked(_id))
            {
                lockState = LockState.Unlocked;
                int best = DATAMANAGER.GetHighscore(_id);
                SetText(best < 0 ? GameLocalization.Get(BestKey, NoRecord) : GameLocalization.Get(BestKey, best));
            }
            else
            {
                lockState = LockState.Locked;
                SetText(GameLocalization.Get(LockedKey));
            }
            if (missing) missing!.SetActive(lockState == LockState.None);
            if (locked) locked!.SetActive(lockState != LockState.Unlocked);
            if (bPlay) bPlay!.interactable = lockState == LockState.Unlocked;
            // Set once at the end: enabling the row runs this again, which the guard above skips.
            sceneObject.SetActive(owned);
        }
        finally { updating = false; }
    }

    private void SetText(string text)
    {
        if (tState) tState!.text = text;
    }

    /// <summary>Redraws an initialized row after a language change.</summary>
    public void RefreshLanguage()
    {
        if (initialized) UpdateUI();
    }

    public override void OnEnable()
    {
        language.Subscribe(() => RefreshLanguage);
        if (initialized) UpdateUI();
    }

    public override void OnDisable() => language.Unsubscribe();

    public override void OnDestroy()
    {
        language.Unsubscribe();
        base.OnDestroy();
    }
}
