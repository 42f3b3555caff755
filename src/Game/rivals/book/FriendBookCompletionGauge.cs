using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The completion gauge of the index spread: a bar and a percentage that never reads 0 % once started nor 100 % before the end.</summary>
public class FriendBookCompletionGauge : OVBehaviour
{
    public const string ResourcePath = "FriendBook/CompletionGauge";

    public Image? fill;
    public Text? value;

    public static int Percentage(float progress)
    {
        int p = (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);
        if (progress > 0f && progress < 1f) p = Math.Clamp(p, 1, 99);
        return p;
    }

    public void Bind(float progress)
    {
        if (fill)
        {
            fill!.enabled = progress > 0f;
            if (fill.transform is RectTransform rt) rt.anchorMax = new Vector2(progress, 1f);
        }
        if (value) value!.text = GameLocalization.Get("FriendBook.ProgressionValue", Percentage(progress));
    }
}
