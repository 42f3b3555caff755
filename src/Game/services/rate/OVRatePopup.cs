using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>
/// Asks the player for a star rating. A rating at or above <see cref="minValueForRedirect"/> opens the game's
/// store page, a lower one shows the improvement panel. It remembers that it was shown and answered, so it never
/// asks again after an answer (nor twice with <see cref="showOnce"/>), and raises <see cref="onComplete"/> once
/// per opening when it closes.
/// </summary>
public class OVRatePopup : BaseManager
{
    public const string RATE_POPUP_SHOWN = "RATE_POPUP_SHOWN";
    public const string RATE_POPUP_DONE = "RATE_POPUP_DONE";
    public const string StarSound = "Rate_Star";

    /// <summary>Raised when the popup completes, with whether the player rated.</summary>
    [Serializable]
    public class CompleteEvent : PersistentEvent<bool> { }

    [Serializable]
    public class StarButton
    {
        public Image? image;
        public Button? button;
    }

    public SceneObject? _starsWindow;
    public StarButton[] _bStars = [];
    public Button? _bStarClose;
    public SceneObject? _improvementWindow;
    public Button? _bImprovementSubmit;
    public Sprite? _iEmptyStar, _iStar;
    public int initialValue = 4;
    public int minValueForRedirect = 4;
    public bool showOnce = true;
    public CompleteEvent onComplete = new();

    [NonSerialized] private bool _buttonsReady;
    [NonSerialized] private bool _completed;

    public override void Awake()
    {
        InitPopup(-1);
        InitButtons();
    }

    public virtual void InitPopup(int initialValue)
    {
        if (_starsWindow) _starsWindow!.SetActive(true);
        if (_improvementWindow) _improvementWindow!.SetActive(false);
        SelectStar(initialValue < 0 ? this.initialValue : initialValue, false);
    }

    public virtual void InitButtons()
    {
        if (_buttonsReady) return;
        _buttonsReady = true;
        if (_bStarClose) _bStarClose!.onClick.AddListener(() =>
        {
            sceneObject.SetActive(false);
            Complete(false);
        });
        if (_bImprovementSubmit) _bImprovementSubmit!.onClick.AddListener(() =>
        {
            sceneObject.SetActive(false);
            Submit();
        });
        for (int j = 0; j < _bStars.Length; j++)
        {
            int index = j;
            if (_bStars[j]?.button is { } b) b.onClick.AddListener(() => SelectStar(index, true));
        }
    }

    /// <summary>Opens the popup unless it was answered, or shown before with <see cref="showOnce"/>; marks it shown.</summary>
    public virtual void Show(int initialValue)
    {
        if (GetRatePopupDone() || (showOnce && GetRatePopupShown())) return;
        _completed = false;
        sceneObject.SetActive(true);
        InitPopup(initialValue);
        SetRatePopupShown(true);
    }

    public virtual void SelectStar(int index, bool submit)
    {
        for (int j = 0; j < _bStars.Length; j++)
            if (_bStars[j]?.image is { } image) image.sprite = j <= index ? _iStar : _iEmptyStar;
        if (!submit) return;
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(StarSound, 0.8f, 1f + 0.08f * index, "", 0.03f);
        if (index < minValueForRedirect - 1)
        {
            if (_improvementWindow) _improvementWindow!.SetActive(true);
            if (_starsWindow) _starsWindow!.SetActive(false);
            return;
        }
        Submit();
        sceneObject.SetActive(false);
        OpenStorePage();
    }

    public virtual void Submit()
    {
        if (_starsWindow) _starsWindow!.SetActive(false);
        Complete(true);
        SetRatePopupDone(true);
    }

    // One completion per opening: the candy it brings cannot be claimed twice from one popup.
    private void Complete(bool rated)
    {
        if (_completed) return;
        _completed = true;
        onComplete.Invoke(rated);
    }

    public virtual void OpenStorePage() =>
        Handheld.Engine.Services.Services.Urls.Open("market://details?id=" + Handheld.Engine.Services.Services.Device.AppId);

    public static bool GetRatePopupDone() => ADataManager.GetBool(RATE_POPUP_DONE);
    public static void SetRatePopupDone(bool done) => ADataManager.SetBool(RATE_POPUP_DONE, done);
    public static bool GetRatePopupShown() => ADataManager.GetBool(RATE_POPUP_SHOWN);
    public static void SetRatePopupShown(bool shown) => ADataManager.SetBool(RATE_POPUP_SHOWN, shown);
}
