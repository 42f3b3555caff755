namespace Orvane;

/// <summary>A group of keeping coins: once none of them is showing, all of them come back.</summary>
public class CoinsParent : OVBehaviour
{
    public List<SceneObject?> coins = new();

    public void CheckCoins()
    {
        foreach (var c in coins)
            if (c && c!.activeInHierarchy) return;
        foreach (var c in coins)
            if (c) c!.SetActive(true);
    }
}
