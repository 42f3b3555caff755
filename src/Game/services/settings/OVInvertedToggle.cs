using Handheld.Engine.UI;

namespace Orvane.Hearthkit;

/// <summary>A toggle whose mark shows while it is off (a crossed-out speaker, a muted bell).</summary>
public class OVInvertedToggle : Toggle
{
    public override void Awake()
    {
        base.Awake();
        onValueChanged.AddListener(_ => Apply());
    }

    public override void Start()
    {
        base.Start();
        Apply();
    }

    // The mark follows every change, quiet ones included, instead of the base's fade-in while on.
    protected override void PlayEffect(bool instant) => Apply();

    private void Apply()
    {
        if (!graphic) return;
        var c = graphic!.color;
        c.a = isOn ? 0f : 1f;
        graphic.color = c;
    }
}
