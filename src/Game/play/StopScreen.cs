namespace Orvane;

/// <summary>The console's record stop screen: shows STOP, then counts the run's score into the best score.</summary>
public class StopScreen : OVBehaviour
{
    /// <summary>Raised by every <see cref="Init"/> and when disabled; delayed steps of an older session do nothing.</summary>
    public int session;
    public bool closing;
}
