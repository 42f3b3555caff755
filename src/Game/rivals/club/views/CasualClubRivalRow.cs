using Handheld.Engine.UI;

namespace Orvane;

/// <summary>One row of the picker: the rival's portrait, the game it was beaten in and the score to beat.</summary>
public class CasualClubRivalRow : OVBehaviour
{
    public Button? select;

    /// <summary>On the row's root, with <see cref="layout"/>: mint while highlighted.</summary>
    public Image? background;
    public Image? portrait;
    public Image? cover;

    /// <summary>Enabled only on the highlighted row.</summary>
    public Image? marker;
    public Text? gameName;
    public Text? goal;
    public LayoutElement? layout;
}
