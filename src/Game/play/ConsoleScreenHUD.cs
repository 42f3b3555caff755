namespace Orvane;

/// <summary>The strip drawn on the console screen during a round. Minimal for now: its current instance and start-up reset.</summary>
public class ConsoleScreenHUD : OVBehaviour
{
    public static ConsoleScreenHUD? Current { get; private set; }

    /// <summary>Start-up reset hook: forgets the current strip.</summary>
    public static void ResetCurrent() => Current = null;
}
