/*
 * Runs as a loop of turns: NewTurn closes the choice, shows two fists and triggers the rival's
 * animation; SetHandChall, called from outside the class, draws the rival's symbol and opens the
 * choice; a press then goes through Choose to Win or Lose, and both schedule NewTurn a second
 * later. The flag _canPlay is the gate, so a press counts only between the reveal and the first
 * answer. Symbols are the integers 0 to 2 and double as indexes into the sprite lists.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Rock-paper-scissors: the rival's hand shakes and shows its symbol first, then the player answers; only the
/// symbol that beats it wins (a tie loses). A lost turn ends a record run.
/// </summary>
public class RockPaperScissors : OVBehaviour
{
    public const int Rock_ = 0, Paper_ = 1, Scissors_ = 2;
    public static readonly Color Waiting = new(0.83f, 0.83f, 0.83f, 1f);
    public static readonly Color Choosing = new(0.23f, 0.83f, 0f, 1f);
    public const string WinSound = "8bit_Correct";
    public const string LoseSound = "8bit_Incorrect";

    /// <summary>
    /// Indexed by symbol, so the order must be rock, paper, scissors; strokes follows the same
    /// order for the outline renderers.
    /// </summary>
    public List<Sprite?> symbols = new();
    public List<Sprite?> strokes = new();
    public SpriteRenderer? hand;
    public SpriteRenderer? handS;
    public SpriteRenderer? handChall;
    public SpriteRenderer? handChallS;
    public SceneObject? icons;

    [NonSerialized] public Animator? _animatorHand;
    [NonSerialized] public Animator? _animatorHandChall;
    [NonSerialized] public bool _canPlay;
    [NonSerialized] public int _challID;

    public bool CanPlay => _canPlay;

    public int RivalSymbol => _challID;

    public override void Start()
    {
        _animatorHand = handS ? handS!.GetComponent<Animator>() : null;
        _animatorHandChall = handChallS ? handChallS!.GetComponent<Animator>() : null;
        if (icons) icons!.SetActive(false);
        NewTurn();
    }

    /// <summary>The symbol that beats <paramref name="symbol"/>.</summary>
    public static int Beating(int symbol) => symbol switch { Rock_ => Paper_, Paper_ => Scissors_, _ => Rock_ };

    public void NewTurn()
    {
        _canPlay = false;
        Tint(Waiting);
        Show(hand, handS, Rock_);
        Show(handChall, handChallS, Rock_);
        if (_animatorHandChall) _animatorHandChall!.SetTrigger("Action");
    }

    /// <summary>The rival's hand reveals its symbol and the choice opens.</summary>
    public void SetHandChall()
    {
        _challID = Random.Range(0, 3);
        Show(handChall, handChallS, _challID);
        _canPlay = true;
        if (icons) icons!.SetActive(true);
        Tint(Choosing);
    }

    public void Rock() => Choose(Rock_);

    public void Paper() => Choose(Paper_);

    public void Scissors() => Choose(Scissors_);

    private void Choose(int symbol)
    {
        if (!_canPlay) return;
        // Closed before the outcome is worked out, so a second press in the same turn stops at the
        // check above and cannot score again.
        _canPlay = false;
        if (icons) icons!.SetActive(false);
        Show(hand, handS, symbol);
        // With the rival on scissors (2), Beating falls to its default arm and gives rock (0);
        // paper (1) loses, and so does the tie (2).
        if (symbol == Beating(_challID)) Win();
        else Lose();
    }

    public void Win()
    {
        if (_animatorHand) _animatorHand!.SetTrigger("Win");
        ArcadeHost.Sound(WinSound, 1f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
        Invoke(nameof(NewTurn), 1f);
        if (_animatorHandChall) _animatorHandChall!.SetTrigger("Damage");
    }

    public void Lose()
    {
        if (_animatorHand) _animatorHand!.SetTrigger("Lose");
        ArcadeHost.Sound(LoseSound, 1f, ArcadeHost.RandomPitch());
        // Scheduled after a loss too, so play goes on wherever the miss does not end the run.
        Invoke(nameof(NewTurn), 1f);
        ArcadeHost.FatalMiss();
    }

    // Tints the player's hand (also called by the template's animation events).
    private void ChangeColorHand(Color color) => Tint(color);

    private void Tint(Color color)
    {
        if (hand) hand!.color = color;
    }

    private void Show(SpriteRenderer? r, SpriteRenderer? outline, int symbol)
    {
        // A symbol past the end of its list leaves the old sprite in place.
        if (r && symbol < symbols.Count) r!.sprite = symbols[symbol];
        if (outline && symbol < strokes.Count) outline!.sprite = strokes[symbol];
    }
}
