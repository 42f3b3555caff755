/*
 * Tracks one login day from display to payout. Enabling the tile subscribes it to language
 * changes, writes its texts and compares its day with the logged day to set the two marks.
 * ClaimRewards pays through the data manager, advances the claimed count there and pops the
 * claimed mark in.
 */
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>One day's tile of the login panel: its reward (candy, a mini-game or consoles) and its marks.</summary>
public class RewardDay : OVBehaviour
{
    public enum RewardType { Candy = 0, MG = 1, Controller = 2 }

    public const string PlusKey = "+{0}";
    public const float ClaimPopSeconds = 0.25f;

    public int day;
    public Image? iIcon;
    public Text? tInfo;
    public Text? tDay;

    /// <summary>Shown once the day is claimed or past.</summary>
    public SceneObject? unlocked;

    /// <summary>Shown while the day is still ahead.</summary>
    public SceneObject? locked;

    /// <summary>
    /// Decides which field is read: candyAmount for Candy, mgId for MG, controllerIds for
    /// Controller.
    /// </summary>
    public RewardType rewardType;
    public int mgId;
    public int candyAmount;
    public int[] controllerIds = [];

    [NonSerialized] private Action? languageListener;

    public override void OnEnable()
    {
        languageListener ??= RefreshLanguage;
        GameLocalization.Changed += languageListener;
        RefreshLanguage();
        int logged = DATAMANAGER ? DATAMANAGER.GetLoggedDay() : 0;
        // Both tests are strict, so the current day shows neither mark: with 3 logged, day 2 is
        // unlocked, day 4 locked and day 3 bare. Without a data manager the count is 0, which
        // locks day 1 onwards.
        if (locked) locked!.SetActive(logged < day);
        if (unlocked) unlocked!.SetActive(day < logged);
    }

    /// <summary>
    /// The event belongs to the class, not the tile, so a listener left on it would still be called
    /// while the tile is disabled.
    /// </summary>
    public override void OnDisable() => GameLocalization.Changed -= languageListener;

    /// <summary>Pays the day's reward and counts the day as claimed.</summary>
    public void ClaimRewards()
    {
        if (!DATAMANAGER) return;
        switch (rewardType)
        {
            case RewardType.Candy: DATAMANAGER.SetCandy(DATAMANAGER.GetCandy() + candyAmount); break;
            case RewardType.MG: DATAMANAGER.AddGames(mgId, false); break;
            case RewardType.Controller:
                foreach (int id in controllerIds) DATAMANAGER.SetControllerUnlock(id);
                break;
        }
        DATAMANAGER.AddLogDayClaimed();
        if (!unlocked) return;
        unlocked!.SetActive(true);
        // Starting from zero lets the tween grow the mark to full size.
        unlocked.transform.localScale = Vector3.Zero;
        unlocked.transform.TweenScale(1f, ClaimPopSeconds).SetEase(Ease.Linear).SetLink(unlocked);
    }

    /// <summary>Shows the tile as claimed.</summary>
    public void ForceCheck()
    {
        if (unlocked) unlocked!.SetActive(true);
    }

    public void RefreshLanguage()
    {
        if (tDay) AlbumTheme.Bind(tDay, LoginPanel.DayKey, day);
        switch (rewardType)
        {
            case RewardType.Candy:
                if (tInfo) AlbumTheme.Bind(tInfo, PlusKey, candyAmount);
                break;
            case RewardType.MG:
                if (iIcon && RESOURCESMANAGER) iIcon!.sprite = RESOURCESMANAGER.GetGameSprite(mgId);
                if (tInfo)
                {
                    // An id outside the catalogue blanks the text instead of breaking the refresh.
                    try { tInfo!.text = MiniGamePresentationCatalog.Name(mgId); }
                    catch (ArgumentOutOfRangeException) { tInfo!.text = ""; }
                }
                break;
        }
    }
}
