using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>A candy counter with a "+" that opens the candy shop (the home screen's).</summary>
public class DefaultMenuCoin : AMenu
{
    public const float PunchSeconds = 0.25f;

    public Text? tMoney;
    public Image? iMoney;
    public SceneObject? coins;
    public Button? bMenuInApp;

    [NonSerialized] public Vector3 buttonScale = Vector3.One;

    public override void Start()
    {
        if (bMenuInApp)
        {
            buttonScale = bMenuInApp!.transform.localScale;
            bMenuInApp.onClick.AddListener(OnClick);
        }
        WriteCoins();
    }

    // The counters on screen, refreshed with the HUD's whenever the balance changes.
    private static readonly List<DefaultMenuCoin> shown = new();

    public override void OnEnable()
    {
        if (!shown.Contains(this)) shown.Add(this);
        WriteCoins();
    }

    public override void OnDisable() => shown.Remove(this);

    /// <summary>Every counter on screen shows the new balance.</summary>
    public static void RefreshAll()
    {
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            var coin = shown[i];
            if (coin) coin.UpdateCoins(0);
            else shown.RemoveAt(i);
        }
    }

    private void OnClick()
    {
        var shop = GAME ? GAME.menuInApp : null;
        if (!shop) return;
        if (!shop!.IsOpen) Punch();
        shop.Display();
        shop.DisplayInappCoin();
    }

    /// <summary>Shows the current balance and punches the button.</summary>
    public void UpdateCoins(int value)
    {
        WriteCoins();
        Punch();
    }

    private void WriteCoins()
    {
        if (tMoney && DATAMANAGER) tMoney!.text = DATAMANAGER.GetCandy().ToDisplay();
    }

    private void Punch()
    {
        if (!bMenuInApp) return;
        var t = bMenuInApp!.transform;
        t.CompleteTweens();
        t.localScale = buttonScale;
        t.TweenPunchScale(buttonScale * 0.1f, PunchSeconds, 2, 1f).SetLink(t.sceneObject);
    }
}
