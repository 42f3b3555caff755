namespace Orvane;

/// <summary>The console model's presentation. Minimal for now: the lowered hands' height the round flow reads.</summary>
[ExecutionOrder(100)]
public class ConsolePresentation : OVBehaviour
{
    public float hiddenHandsY = -0.34f;
}
