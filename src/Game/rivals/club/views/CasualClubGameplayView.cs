using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The round's view, root of "GameUI/Views/CasualClubGameplayView": the live picture of the hosted game, the
/// scoreboard with both bars and the score to beat, the pause button and up to eight console controls.
/// </summary>
public class CasualClubGameplayView : OVBehaviour
{
    public const int ControlCount = 8;

    /// <summary>The rectangle of the game picture.</summary>
    public RectTransform? viewport;

    /// <summary>The rectangle of the controls, with the instruction along its top.</summary>
    public RectTransform? footer;
    public RectTransform? scoreboard;
    public RawImage? surface;
    public AspectRatioFitter? screenAspect;
    public Text? gameName;
    public Text? hint;
    public Text? playerScore;
    public Text? rivalScore;
    public Text? goal;

    /// <summary>Bars filled by width: their right anchor follows the score.</summary>
    public Image? playerFill;
    public Image? rivalFill;
    public Button? pause;
    public GridLayoutGroup? controlsLayout;

    /// <summary>Left, Up, Down, Right, A, B, Start, Select: the order of <see cref="inputs"/>.</summary>
    public Button[] controlButtons = new Button[ControlCount];
    public SalonControl[] inputs = new SalonControl[ControlCount];

    public Vector2 controlCellSize = new(112f, 88f);
    public float instructionHeight = 54f;
    public float contentPadding = 18f;
}
