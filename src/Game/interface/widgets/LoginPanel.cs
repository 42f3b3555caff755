using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The daily-login reward panel: the tile of the logged day, claimable once while fewer days than it have been
/// claimed. Nothing in the game opens it or advances the logged day; it works wherever a template places it.
/// A display without a tile for the logged day shows nothing, and each display pays out at most once.
/// </summary>
public class LoginPanel : AMenu
{
    public const string DayKey = "UI.Day";
    public const float HideDelay = 0.6f;

    public Button? bClaim;
    public Button? bQuit;
    public Text? tDay;
    public RewardDay[] rewardDays = [];

    [NonSerialized] public int displayedDay;
    [NonSerialized] private RewardDay? shown;
    [NonSerialized] private bool claimed;
    [NonSerialized] private Action? languageListener;
    [NonSerialized] private Action? claimAction;

    public override void Start()
    {
        if (bQuit) bQuit!.onClick.AddListener(Hide);
    }

    public override void OnEnable()
    {
        languageListener ??= RefreshLanguage;
        GameLocalization.Changed += languageListener;
        RefreshLanguage();
    }

    public override void OnDisable() => GameLocalization.Changed -= languageListener;

    public override void Display()
    {
        int day = DATAMANAGER ? DATAMANAGER.GetLoggedDay() : 0;
        shown = null;
        foreach (var tile in rewardDays)
            if (tile && tile.day == day)
            {
                shown = tile;
                break;
            }
        // A day without a tile (a fresh save is on day 0) has nothing to show or pay.
        if (shown is null) return;
        base.Display();
        displayedDay = shown.day;
        claimed = false;
        RefreshLanguage();
        int done = DATAMANAGER ? DATAMANAGER.GetLoggedDayClaimed() : 0;
        if (bQuit) bQuit!.sceneObject.SetActive(done >= shown.day);
        if (bClaim)
        {
            bClaim!.sceneObject.SetActive(done < shown.day);
            bClaim.interactable = done < shown.day;
        }
        foreach (var tile in rewardDays)
            if (tile && tile.day <= done) tile.ForceCheck();
        if (!bClaim) return;
        claimAction ??= Claim;
        bClaim.onClick.RemoveAllListeners();
        bClaim.onClick.AddListener(claimAction);
    }

    /// <summary>The claim button: pays the shown day once, then hides the panel 0.6 s later (real time).</summary>
    public void Claim()
    {
        if (claimed || shown is null || !DATAMANAGER || DATAMANAGER.GetLoggedDayClaimed() >= shown.day) return;
        claimed = true;
        if (bClaim) bClaim!.interactable = false;
        shown.ClaimRewards();
        InvokeCallback(HideDelay, Hide, true);
    }

    public void RefreshLanguage()
    {
        if (displayedDay > 0 && tDay) AlbumTheme.Bind(tDay, DayKey, displayedDay);
    }
}
