using System.Globalization;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The HUD's candy counter: the balance, punched on every change, and the two reward panels.</summary>
public class MenuCoin : AMenu
{
    public const float PunchSeconds = 0.25f;

    /// <summary>The candy balance.</summary>
    public Text? baCandy;

    /// <summary>The post-win candy panel.</summary>
    public EarnCoin? earnCoin;

    /// <summary>The unlock-progress screen after a win outside a cartridge duel.</summary>
    public UnlockPrevision? unlockPrevision;

    /// <summary>The counter's rectangle.</summary>
    public RectTransform? candyDisplay;

    [NonSerialized] internal Vector3 _buttonScale = Vector3.One;

    public override void Awake()
    {
        base.Awake();
        earnCoin = sceneObject.GetComponentInChildren<EarnCoin>(true);
        unlockPrevision = sceneObject.GetComponentInChildren<UnlockPrevision>(true);
    }

    public override void Start()
    {
        WriteCandy();
        if (candyDisplay) _buttonScale = candyDisplay!.localScale;
    }

    /// <summary>Rewrites the counter from the save data and punches it.</summary>
    public virtual void UpdateCandy()
    {
        WriteCandy();
        Juice();
    }

    private void WriteCandy()
    {
        if (baCandy && DATAMANAGER) baCandy!.text = GameLocalization.Number(DATAMANAGER.GetCandy());
    }

    /// <summary>The counter's punch; a running one is completed first.</summary>
    public void Juice()
    {
        if (!candyDisplay) return;
        candyDisplay!.CompleteTweens();
        candyDisplay.localScale = _buttonScale;
        candyDisplay.TweenPunchScale(_buttonScale * 0.1f, PunchSeconds, 2, 1f).SetLink(candyDisplay.sceneObject);
    }
}
