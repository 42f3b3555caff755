using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The tutorial card's content. Minimal for now: its play button and the game it was last filled for; the casual
/// interface fills and places the card.
/// </summary>
public class CasualTutorialView : OVBehaviour
{
    /// <summary>The card's play button.</summary>
    public Button? play;

    /// <summary>The game's name and instruction lines.</summary>
    public Text? title;
    public Text? instruction;

    /// <summary>The game the card was last shown for; -1 before the first show.</summary>
    [NonSerialized] public int shownId = -1;

    /// <summary>Fills the card for mini-game <paramref name="id"/> and keeps it above <paramref name="console"/>.</summary>
    public virtual void Show(int id, MiniGame? game, Controller? console, Camera? camera)
    {
        shownId = id;
        if (!title && !instruction) return;
        string name = "", text = "";
        try
        {
            name = MiniGamePresentationCatalog.Name(id);
            text = MiniGamePresentationCatalog.Instruction(id);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A game the catalogue does not know still gets its card, without texts.
        }
        if (title) title!.text = name;
        if (instruction) instruction!.text = text;
    }
}
