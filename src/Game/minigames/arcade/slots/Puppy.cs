namespace Orvane;

/// <summary>One falling puppy of the puppy catcher, bouncing on the trampoline at three stages of its flight.</summary>
public class Puppy : OVBehaviour
{
    /// <summary>The flight frame at which stage 0, 1 and 2 must be caught.</summary>
    public static readonly int[] CatchFrames = [3, 11, 17];

    /// <summary>One point per flight frame; the overlay draws the path through them.</summary>
    public Transform[] flightPoints = [];

    public int frame;

    /// <summary>Bounces made so far (0 to 3).</summary>
    public int stage;

    public bool fallen;

    public int CurrentFrame => frame;

    /// <summary>The stage of the next landing, -1 once missed or past the last bounce.</summary>
    public int NextLanding => fallen ? -1 : stage < 3 ? stage : -1;
}
