/*
 * Polls the player's targeted challenger in LateUpdate and keeps one panel in step with it: a
 * failed check leads to Hide, otherwise a new target goes through Select, stale content through
 * RefreshContent, and a hidden card through Show. Language and friendship events only set a flag,
 * so the rebuild waits for the next LateUpdate that passes the check. Show, Hide and ResetCard
 * share one transition and kill the running one before they change the panel. Awake has to come
 * before OnEnable, because it creates the listeners that OnEnable subscribes.
 */
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The rival card shown while the player stands ready to fight a targeted rival: name, rank title, the facts and
/// the portrait, as far as the friendship has revealed them. The rival's world badge hides while the card shows.
/// Content is rebuilt only when marked dirty (language, friendship change) or the rank changes. Unscaled time.
/// </summary>
public class CasualRivalProfileView : OVBehaviour
{
    public const string Unknown = "???";
    public const string NamePrefix = "Rival.Name.";
    /// <summary>
    /// Followed by the identity, a dot and the fact's number, so fact 2 of identity "mia" has the
    /// key "Rival.Fact.mia.2".
    /// </summary>
    public const string FactPrefix = "Rival.Fact.";

    public CasualUIController? ui;
    public CasualMainBindings? bindings;
    public SalonCatalog? catalog;
    public RectTransform? panel;
    public CanvasGroup? visibility;
    public Image? portrait;

    /// <summary>Shown in the portrait's place while the rival is still a stranger; optional.</summary>
    public SceneObject? unknownMark;
    public Text? nameLabel;
    public Text? rankLabel;
    /// <summary>
    /// Order matters: facts are revealed from the first label on, and label i shows fact i + 1.
    /// </summary>
    public Text[] factLabels = [];
    public float showSeconds = 0.18f;
    public float hideSeconds = 0.1f;
    public float slideDistance = 12f;

    public bool IsShowing { get; private set; }
    public Challenger? SelectedRival { get; private set; }

    [NonSerialized] private Sequence? transition;
    [NonSerialized] private Vector2 restingPosition;
    /// <summary>
    /// The badge this card has switched off; it has to be released before the field is overwritten,
    /// or it would stay suppressed.
    /// </summary>
    [NonSerialized] private RivalRankBadge? suppressedBadge;
    [NonSerialized] private string selectedIdentity = "";
    [NonSerialized] private SceneObject?[] factRows = [];
    [NonSerialized] private bool contentDirty = true;
    [NonSerialized] private int displayedRank = -1;
    [NonSerialized] private Action? languageListener;
    [NonSerialized] private Action<string>? friendshipListener;

    /// <summary>How many times the content was rebuilt (a steady card rebuilds none).</summary>
    [NonSerialized] public int contentBuilds;

    public override void Awake()
    {
        base.Awake();
        // Read before HidePanelNow below, which writes this position back to the panel.
        if (panel) restingPosition = panel!.anchoredPosition;
        factRows = new SceneObject?[factLabels.Length];
        for (int i = 0; i < factLabels.Length; i++) factRows[i] = RowOf(factLabels[i]);
        catalog ??= Handheld.Engine.Assets.Resources.Load<SalonCatalog>(SalonCatalog.ResourcePath);
        languageListener = MarkDirty;
        friendshipListener = OnFriendshipChanged;
        HidePanelNow();
    }

    // A fact's row is the horizontal layout above it inside the panel, else the label itself.
    private SceneObject? RowOf(Text? label)
    {
        if (!label) return null;
        var layout = label!.sceneObject.GetComponentInParent<HorizontalLayoutGroup>(true);
        // IsChildOf also accepts the panel itself, so that case is excluded; otherwise hiding one
        // fact would switch off the whole card.
        if (layout && panel && layout!.transform.IsChildOf(panel!) && !ReferenceEquals(layout.transform, panel)) return layout.sceneObject;
        return label.sceneObject;
    }

    public override void OnEnable()
    {
        GameLocalization.Changed += languageListener;
        RivalFriendshipProgress.Changed += friendshipListener;
    }

    public override void OnDisable()
    {
        GameLocalization.Changed -= languageListener;
        RivalFriendshipProgress.Changed -= friendshipListener;
        ResetCard();
    }

    public override void OnDestroy()
    {
        ResetCard();
        base.OnDestroy();
    }

    private void MarkDirty() => contentDirty = true;

    private void OnFriendshipChanged(string identity)
    {
        // Other rivals can be ignored, because Select marks the content dirty when one of them
        // becomes the target.
        if (string.Equals(identity, selectedIdentity, StringComparison.Ordinal)) contentDirty = true;
    }

    public override void LateUpdate()
    {
        var character = PLAYER ? PLAYER.character : null;
        var target = character ? character!.challengerTargeted : null;
        if (!ShouldShow(character, target))
        {
            Hide();
            return;
        }
        // Select comes first because RefreshContent reads the rival and identity it stores, and
        // Show comes last so the card doesn't fade in with the previous rival's texts.
        if (!ReferenceEquals(target, SelectedRival)) Select(target!);
        if (contentDirty || target!.rank != displayedRank) RefreshContent();
        if (!IsShowing) Show();
    }

    /// <summary>
    /// Without bindings or an interactable fight button the card stays hidden. The panel's parent
    /// is tested rather than the panel, which is itself inactive while the card is hidden.
    /// </summary>
    private bool ShouldShow(Character? character, Challenger? target)
    {
        if (!GAME || GAME.state != Game.States.Playing || !target || !character) return false;
        if (!PLAYER.IsControllable || character!.isPlaying || GAME.miniGame || SalonRoom.Active) return false;
        var fight = bindings ? bindings!.fight : null;
        if (!fight || !fight!.sceneObject.activeInHierarchy || !fight.IsInteractable()) return false;
        return panel && panel!.parent is not null && panel.parent.sceneObject.activeInHierarchy;
    }

    /// <summary>
    /// When the target changes while the card is up, IsShowing stays true, so the content is
    /// swapped in place without a new fade or slide.
    /// </summary>
    private void Select(Challenger rival)
    {
        GiveBadgeBack();
        SelectedRival = rival;
        selectedIdentity = RivalCartridgeDeck.Identity(rival);
        displayedRank = -1;
        contentDirty = true;
        suppressedBadge = rival.sceneObject.GetComponentInChildren<RivalRankBadge>(true);
        if (suppressedBadge) suppressedBadge!.profileSuppressed = true;
    }

    private void GiveBadgeBack()
    {
        if (suppressedBadge) suppressedBadge!.profileSuppressed = false;
        suppressedBadge = null;
    }

    private void RefreshContent()
    {
        var rival = SelectedRival!;
        contentBuilds++;
        int games = RESOURCESMANAGER ? RESOURCESMANAGER.numberMiniGames : 0;
        var snapshot = RivalFriendshipProgress.Get(rival, games);
        bool known = snapshot.Stage != RivalFriendshipStage.Unknown;
        if (nameLabel) nameLabel!.text = known ? GameLocalization.Get(NamePrefix + selectedIdentity) : Unknown;
        if (rankLabel) rankLabel!.text = RankTitle(rival.rank);
        for (int i = 0; i < factLabels.Length; i++)
        {
            // With 2 revealed traits and 3 labels, labels 0 and 1 show facts 1 and 2, while label
            // 2 is emptied and its row hidden. A stranger shows no facts, whatever the count.
            bool shown = known && i < snapshot.RevealedTraits;
            if (factLabels[i]) factLabels[i].text = shown ? GameLocalization.Get(FactKey(selectedIdentity, i + 1)) : "";
            var row = i < factRows.Length ? factRows[i] : null;
            if (row && row!.activeSelf != shown) row.SetActive(shown);
        }
        if (portrait)
        {
            // A stranger, a rival without SalonOpponent, or a missing catalog or entry all end in
            // a null sprite, which disables the image.
            var opponent = rival.sceneObject.GetComponent<SalonOpponent>();
            var entry = known && opponent && catalog is not null ? catalog.Find(opponent!.visualKey) : null;
            portrait!.sprite = entry?.portrait;
            portrait.enabled = portrait.sprite is not null;
        }
        // The mark should be active exactly when the rival is not known, so activeSelf equal to
        // known means it has to be flipped.
        if (unknownMark && unknownMark!.activeSelf == known) unknownMark.SetActive(!known);
        // Cleared only after the fill, so an exception above leaves the content dirty and the next
        // LateUpdate tries again.
        contentDirty = false;
        displayedRank = rival.rank;
    }

    /// <summary>The key of fact <paramref name="n"/> (from 1) of a rival.</summary>
    public static string FactKey(string identity, int n) => FactPrefix + identity + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string RankTitle(int rank)
    {
        var ranks = RESOURCESMANAGER ? RESOURCESMANAGER.ranks : null;
        if (ranks is null || rank < 0 || rank >= ranks.Length) return "";
        var culture = GameLocalization.Culture;
        // Lowercased first because ToTitleCase leaves words written entirely in capitals as they
        // are: "ROOKIE" becomes "rookie", then "Rookie".
        return culture.TextInfo.ToTitleCase(GameLocalization.Get(ranks[rank]).ToLower(culture));
    }

    private void Show()
    {
        if (!panel) return;
        // Also stops a fade-out still under way, whose final callback would otherwise deactivate
        // the panel that is being shown.
        transition?.Kill();
        IsShowing = true;
        var group = Group;
        // The start pose is set before the panel is activated, so it doesn't appear at rest first.
        // With a resting y of 100 and a distance of 12, it slides from 112 to 100.
        panel!.anchoredPosition = restingPosition + new Vector2(0f, slideDistance);
        if (group)
        {
            group!.alpha = 0f;
            group.interactable = group.blocksRaycasts = true;
        }
        panel.sceneObject.SetActive(true);
        var s = Tween.Sequence().SetUpdate(true);
        if (group) s.Insert(0f, group!.TweenFade(1f, showSeconds).SetEase(Ease.OutQuad));
        s.Insert(0f, panel.TweenAnchorPos(restingPosition, showSeconds).SetEase(Ease.OutCubic));
        transition = s;
    }

    private void Hide()
    {
        // LateUpdate calls this on each frame that fails the check; returning here lets a fade-out
        // already started run to its end.
        if (!IsShowing) return;
        transition?.Kill();
        transition = null;
        IsShowing = false;
        // The selection is dropped and the badge released as the fade begins, not when it ends.
        // The same rival therefore counts as new next time, and its content is rebuilt.
        SelectedRival = null;
        selectedIdentity = "";
        GiveBadgeBack();
        if (!panel || !panel!.sceneObject.activeInHierarchy)
        {
            HidePanelNow();
            return;
        }
        var group = Group;
        if (!group)
        {
            HidePanelNow();
            return;
        }
        group!.interactable = group.blocksRaycasts = false;
        transition = Tween.Sequence().SetUpdate(true)
            .Append(group.TweenFade(0f, hideSeconds).SetEase(Ease.InQuad))
            .AppendCallback(HidePanelNow);
    }

    /// <summary>
    /// Falls back to a CanvasGroup on the panel and stores it in visibility; if there is none, the
    /// card works without fading.
    /// </summary>
    private CanvasGroup? Group => visibility ? visibility : panel ? visibility = panel!.sceneObject.GetComponent<CanvasGroup>() : null;

    /// <summary>
    /// Drops the transition without killing it, so a caller has to kill a running one first. Hide
    /// also uses it as the last step of its fade.
    /// </summary>
    private void HidePanelNow()
    {
        transition = null;
        if (!panel) return;
        var group = Group;
        if (group)
        {
            group!.alpha = 0f;
            group.interactable = group.blocksRaycasts = false;
        }
        panel!.anchoredPosition = restingPosition;
        panel.sceneObject.SetActive(false);
    }

    /// <summary>
    /// Unlike Hide, this has no IsShowing check, so it also cuts short a fade-out in progress. The
    /// content is marked dirty because language and friendship changes go unheard while the
    /// component is disabled.
    /// </summary>
    private void ResetCard()
    {
        transition?.Kill();
        transition = null;
        IsShowing = false;
        SelectedRival = null;
        selectedIdentity = "";
        GiveBadgeBack();
        HidePanelNow();
        displayedRank = -1;
        contentDirty = true;
    }
}
