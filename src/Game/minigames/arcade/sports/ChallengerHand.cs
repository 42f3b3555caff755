namespace Orvane;

/// <summary>Relays the rival hand's animation events: the reveal opens the turn, the other two shake the camera.</summary>
public class ChallengerHand : OVBehaviour
{
    public RockPaperScissors? rockPaperScissors;

    public void Go()
    {
        if (rockPaperScissors) rockPaperScissors!.SetHandChall();
    }

    public void CamShakeNano()
    {
        if (CAM) CAM.CamShakeNano();
    }

    public void CamShakeMicro()
    {
        if (CAM) CAM.CamShakeMicro();
    }
}
