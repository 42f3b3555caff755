using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The album screen of the collection: one card per mini-game (the cartridge picture when owned, a mystery card
/// otherwise), the progress count, and a detail panel from which an owned game with its record mode unlocked is
/// played for a record. The casual interface shows it in collection mode and clears it on leaving.
/// </summary>
public class CasualCollectionView : OVBehaviour
{
    /// <summary>The text shown as the best score of a game without a record.</summary>
    public const string NoRecord = "—";

    public Button? close;
    public Button? home;
    public Button? records;

    /// <summary>Keeps the album inside the safe area and above the banner.</summary>
    public CasualViewport? viewport;

    public CasualCollectionCard? cardTemplate;
    public RectTransform? content;
    public ScrollRect? scroll;
    public GameLocalizedLabel? progress;
    public SceneObject? detailPanel;
    public Button? detailBack;
    public Button? play;
    public Image? detailPicture;
    public GameLocalizedLabel? detailTitle;
    public GameLocalizedLabel? detailInstruction;
    public GameLocalizedLabel? detailBest;
    public GameLocalizedLabel? detailState;

    [NonSerialized] public readonly List<CasualCollectionCard> cards = new();
    [NonSerialized] public Game? owner;
    [NonSerialized] public Action<int>? playRecord;
    [NonSerialized] public int selected = -1;
    [NonSerialized] public bool launching;
    [NonSerialized] private Action? closeHandler, playHandler;
    [NonSerialized] private Action? languageHandler;
    [NonSerialized] private int subscribedGeneration = -1;

    public override void Awake() => Bind();

    // The detail's buttons call back here once each, whichever of Awake and Show comes first.
    private void Bind()
    {
        if (detailBack) Listen(detailBack!, closeHandler ??= CloseDetail);
        if (play) Listen(play!, playHandler ??= PlaySelected);
    }

    private static void Listen(Button button, Action handler)
    {
        button.onClick.RemoveListener(handler);
        button.onClick.AddListener(handler);
    }

    /// <summary>Shows the album; <paramref name="playRecord"/> starts a record run of the chosen game.</summary>
    public virtual void Show(Game? game, Action<int>? playRecord)
    {
        Bind();
        owner = game;
        this.playRecord = playRecord;
        launching = false;
        selected = -1;
        if (detailPanel) detailPanel!.SetActive(false);
        sceneObject.SetActive(true);
        Refresh();
        if (scroll)
        {
            scroll!.StopMovement();
            scroll.verticalNormalizedPosition = 1f;
        }
    }

    /// <summary>Drops the selection and any launch, and hides the detail.</summary>
    public virtual void Clear()
    {
        selected = -1;
        launching = false;
        if (detailPanel) detailPanel!.SetActive(false);
        sceneObject.SetActive(false);
    }

    public override void OnEnable()
    {
        if (subscribedGeneration != GameLocalization.SubscriberGeneration)
        {
            GameLocalization.Changed += languageHandler ??= OnLanguageChanged;
            subscribedGeneration = GameLocalization.SubscriberGeneration;
        }
        Refresh();
    }

    public override void OnDisable()
    {
        Unsubscribe();
        selected = -1;
        launching = false;
        if (detailPanel) detailPanel!.SetActive(false);
    }

    public override void OnDestroy() => Unsubscribe();

    private void OnLanguageChanged()
    {
        if (this && isActiveAndEnabled) Refresh();
    }

    private void Unsubscribe()
    {
        if (subscribedGeneration != GameLocalization.SubscriberGeneration) return;
        GameLocalization.Changed -= languageHandler;
        subscribedGeneration = -1;
    }

    private static int GameCount => RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;

    private static bool Owns(int id) => DATAMANAGER && DATAMANAGER.HasGame(id);

    private static bool IsTrial(int id) => Owns(id) && DATAMANAGER.IsGameTested(id);

    private static bool RecordUnlocked(int id) => Owns(id) && DATAMANAGER.IskMinigameHighscoreUnlocked(id);

    /// <summary>Rebuilds the cards and the progress line; nothing before <see cref="Show"/> gave it a game.</summary>
    public virtual void Refresh()
    {
        if (!owner) return;
        int n = GameCount;
        int collected = 0;
        // The owned list is read once: each read parses the saved list.
        var games = DATAMANAGER ? DATAMANAGER.GetGames() : null;
        for (int id = 0; id < n; id++)
        {
            var card = CardFor(id);
            if (!card) continue;
            bool owned = games is not null && games.Contains(id);
            bool trial = owned && DATAMANAGER.IsGameTested(id);
            if (owned && !trial) collected++;
            card!.Show(owned, trial, owned && RESOURCESMANAGER ? RESOURCESMANAGER.GetCartSprite(id) : null,
                owned ? MiniGamePresentationCatalog.Get(id).nameKey : "UI.Discover");
        }
        for (int i = n; i < cards.Count; i++)
            if (cards[i]) cards[i].sceneObject.SetActive(false);
        if (progress) progress!.Bind("UI.CollectionCount", collected, n);
        if (selected >= 0 && detailPanel && detailPanel!.activeSelf) RefreshDetail();
    }

    // Cards are made once per id and kept; each button opens its own game's detail.
    private CasualCollectionCard? CardFor(int id)
    {
        while (cards.Count <= id)
        {
            if (!cardTemplate || !content) return null;
            int made = cards.Count;
            var card = Instantiate(cardTemplate!, content!);
            card.name = "Card " + made;
            if (card.button) card.button!.onClick.AddListener(() => OpenDetail(made));
            cards.Add(card);
        }
        var found = cards[id];
        if (found) found.sceneObject.SetActive(true);
        return found;
    }

    /// <summary>Opens the detail of an owned game.</summary>
    public virtual void OpenDetail(int id)
    {
        if (!owner || launching || !Owns(id)) return;
        selected = id;
        if (detailPanel) detailPanel!.SetActive(true);
        RefreshDetail();
    }

    private void RefreshDetail()
    {
        int id = selected;
        if (id < 0) return;
        var entry = MiniGamePresentationCatalog.Get(id);
        if (detailPicture)
        {
            detailPicture!.sprite = RESOURCESMANAGER ? RESOURCESMANAGER.GetCartSprite(id) : null;
            detailPicture.enabled = detailPicture.sprite;
        }
        if (detailTitle) detailTitle!.Bind(entry.nameKey);
        if (detailInstruction) detailInstruction!.Bind(entry.instructionKey);
        if (detailState) detailState!.Bind(IsTrial(id) ? "UI.Trial" : "UI.Owned");
        bool unlocked = RecordUnlocked(id);
        if (!unlocked)
        {
            if (detailBest) detailBest!.Bind("Album.RecordLocked");
        }
        else if (detailBest)
        {
            int best = DATAMANAGER.GetHighscore(id);
            if (best >= 0) detailBest!.Bind("Album.Best", best);
            else ShowText(detailBest!, NoRecord);
        }
        if (play) play!.interactable = unlocked && !launching && playRecord is not null;
    }

    // A plain text in place of a key: the label lets go of its key so a language change leaves the text alone.
    private static void ShowText(GameLocalizedLabel label, string text)
    {
        label.Bind("");
        if (label.legacy) label.legacy!.text = text;
        else if (label.richText is not null) label.richText.text = text;
    }

    /// <summary>Hides the detail, unless a record run is being launched.</summary>
    public virtual void CloseDetail()
    {
        if (launching) return;
        selected = -1;
        if (detailPanel) detailPanel!.SetActive(false);
    }

    /// <summary>Asks once for a record run of the selected game.</summary>
    public virtual void PlaySelected()
    {
        int id = selected;
        if (!owner || launching || id < 0 || !RecordUnlocked(id) || playRecord is null) return;
        launching = true;
        if (play) play!.interactable = false;
        playRecord(id);
    }
}
