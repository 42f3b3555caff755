namespace Orvane;

/// <summary>The post-win candy panel.</summary>
public class EarnCoin : AMenu
{
}
