namespace Orvane;

/// <summary>A pitched baseball; the batter marks it when it is hit, so the closing window does not fail it.</summary>
public class Ball : OVBehaviour
{
    public bool isHit;
}
