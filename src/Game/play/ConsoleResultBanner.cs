namespace Orvane;

/// <summary>
/// The result card floating above the console's screen: victory, defeat or a record run's score, with one
/// Continue button. Each wait carries a version; a click or an ad callback of an older wait does nothing.
/// </summary>
public sealed class ConsoleResultBanner : OVBehaviour
{
    public Controller? controller;

    /// <summary>Raised by every wait and when the card is disabled.</summary>
    public int version;

    /// <summary>From a wait until its first accepted click or until disabled.</summary>
    public bool awaitingContinue;

    public void Initialize(Controller owner)
    {
        controller = owner;
    }

    public void AwaitVictory(Action onContinue) { }

    public void AwaitDefeat(Action onContinue) { }

    public void AwaitRecord(int score, int best, Action onContinue) { }
}
