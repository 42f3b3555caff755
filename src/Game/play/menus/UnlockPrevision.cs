using System.Collections;
using System.Globalization;
using Handheld.Engine.Input;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The unlock-progress screen after a win outside a cartridge duel: every win fills a gauge toward the next
/// cartridge of <see cref="_unlockGames"/>; a full gauge, or a rewarded ad, unlocks it. Hiding it opens the
/// candy panel. The gauge is kept in "LASTLVLUNLOCK" and written whenever it changes.
/// </summary>
public class UnlockPrevision : AMenu
{
    public Image? imageGame;
    public Image? filledImage;
    public Text? tPoucentage;
    public Button? bNoThx;
    public Text? tNoThx;
    public Button? bUnlock;

    /// <summary>Wins needed per unlock.</summary>
    public int _currentModulo = 3;

    [NonSerialized] internal int _lastLevel;

    /// <summary>The mini-game being unlocked; 0 when none.</summary>
    [NonSerialized] internal int _currentUnlockGame;

    /// <summary>The mini-games this screen unlocks, in order.</summary>
    public List<int> _unlockGames = new();

    /// <summary>Wins counted toward the current unlock.</summary>
    public int Progress => _lastLevel;

    public override void Awake()
    {
        base.Awake();
        _lastLevel = DATAMANAGER ? DATAMANAGER.GetLastLvlUnlock() : 0;
        if (bNoThx) bNoThx!.onClick.AddListener(() =>
        {
            var ads = OVMANAGER ? OVMANAGER.adsManager : null;
            if (ads) ads!.ShowInterstitial(Hide, -1f, false);
            else Hide();
        });
        if (bUnlock) bUnlock!.onClick.AddListener(() =>
        {
            bool done = false;
            void OnRewarded(bool earned)
            {
                if (done) return;
                done = true;
                if (this && earned) UnlockReward();
            }
            var ads = OVMANAGER ? OVMANAGER.adsManager : null;
            if (ads) ads!.ShowRewarded(OnRewarded);
            else OnRewarded(false);
        });
    }

    // The gauge survives a crash or a kill: it is written when it changes, and again at pause and quit.
    private void SetLastLevel(int value)
    {
        _lastLevel = value;
        SaveProgress();
    }

    private void SaveProgress()
    {
        if (DATAMANAGER) DATAMANAGER.SetLastLvlUnlock(_lastLevel);
    }

    public override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        SaveProgress();
    }

    public override void OnApplicationPause(bool paused) => SaveProgress();

    public override void Display()
    {
        base.Display();
        InvokeCallback(2f, () => Show(bNoThx, true));
        InitUnlock();
    }

    public void InitUnlock()
    {
        _currentUnlockGame = GetNbUnlock();
        if (_currentUnlockGame == 0) return;
        SetLastLevel(_lastLevel + 1);
        InitSprite(RESOURCESMANAGER ? RESOURCESMANAGER.GetCartSprite(_currentUnlockGame) : null);
        if (DATAMANAGER.GetLevel() != 2)
        {
            _currentModulo = 3;
            SetUnlock();
        }
        else
        {
            _currentModulo = 1;
            SetUnlock();
            SetLastLevel(1);
        }
    }

    /// <summary>The first game of the list not owned yet; with none left the screen hides itself and gives 0.</summary>
    public int GetNbUnlock()
    {
        var owned = DATAMANAGER.GetGames();
        foreach (int game in _unlockGames)
            if (!owned.Contains(game)) return game;
        Hide();
        return 0;
    }

    public void InitSprite(Sprite? s)
    {
        if (imageGame) imageGame!.sprite = s;
        if (filledImage) filledImage!.sprite = s;
    }

    /// <summary>Fills the gauge to the current progress; a full gauge unlocks the game.</summary>
    public void SetUnlock()
    {
        if (tPoucentage) tPoucentage!.text = "0";
        float p = _lastLevel / (float)_currentModulo;
        int percent = (int)Math.Round(p * 100f, MidpointRounding.ToEven);
        Tween.Int(0, percent, 1f, v => { if (tPoucentage) tPoucentage!.text = v.ToString(CultureInfo.InvariantCulture) + "%"; }).SetLink(sceneObject);
        if (filledImage)
        {
            filledImage!.fillAmount = 0f;
            var image = filledImage;
            Tween.Float(0f, p, 1f, v => { if (image) image.fillAmount = v; }).SetLink(sceneObject);
        }
        var i18n = OVMANAGER ? OVMANAGER.i18nManager : null;
        if (_lastLevel % _currentModulo != 0)
        {
            if (tNoThx) tNoThx!.text = i18n ? i18n!.GetString("No thanks", null) : "No thanks";
        }
        else
        {
            if (tNoThx) tNoThx!.text = i18n ? i18n!.GetString("Unlock", null) : "Unlock";
            SetLastLevel(0);
            DATAMANAGER.AddGames(_currentUnlockGame, false);
        }
    }

    /// <summary>The rewarded unlock: the game is owned at once and shown before the candy panel.</summary>
    public void UnlockReward()
    {
        SetLastLevel(0);
        DATAMANAGER.AddGames(_currentUnlockGame, false);
        CartridgeRewardPresentation.ShowObtained(this, _currentUnlockGame, Hide);
    }

    public override void Hide()
    {
        Show(bNoThx, false);
        var earn = GAME && GAME.menuGame && GAME.menuGame.menuCoin ? GAME.menuGame.menuCoin.earnCoin : null;
        if (earn) earn!.Display();
        base.Hide();
    }

    // A debug aid, for test builds only: the B key lists the owned games.
    public override void Update()
    {
        if (!IsTestBuild() || !Input.GetKeyDown(Key.B)) return;
        foreach (int game in DATAMANAGER.GetGames()) DebugLog("unlock game : " + game.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts a per-cent text up from <paramref name="start"/> to <paramref name="end"/> in <paramref name="time"/> seconds.</summary>
    public IEnumerator IncressTextNumber(int start, int end, float time, Text text)
    {
        float step = end > start ? time / (end - start) : 0f;
        for (int i = start; i < end;)
        {
            i++;
            text.text = i.ToString(CultureInfo.InvariantCulture) + "%";
            yield return new WaitForSeconds(step);
        }
    }

    private static void Show(Button? button, bool visible)
    {
        if (button) button!.sceneObject.SetActive(visible);
    }
}
