namespace Orvane;

/// <summary>The console model's presentation. Minimal for now: the lowered hands' height the round flow reads.</summary>
[ExecutionOrder(100)]
public class ConsolePresentation : OVBehaviour
{
    public float hiddenHandsY = -0.34f;

    /// <summary>Main camera pitch of the duel view, in degrees (read by the camera rig).</summary>
    public float fightCameraPitch = 27f;
}
