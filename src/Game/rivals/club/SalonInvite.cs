namespace Orvane;

/// <summary>The record of one beaten rival for the club.</summary>
[Serializable]
public class SalonInvite
{
    public string identity = "";
    public string visualKey = "";
    public int gameId = -1;
    public int rank;
    public bool isMan;
}
