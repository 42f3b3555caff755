namespace Orvane;

/// <summary>The saved progress of one shop card: its game and the rewarded ads watched for it.</summary>
[Serializable]
public class DataContainer
{
    public int nbGame;
    public int Reward;
}
