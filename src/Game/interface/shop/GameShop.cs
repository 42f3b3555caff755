using Handheld.Engine.Assets;
using Handheld.Engine.Storage;

namespace Orvane;

/// <summary>One offer of the cartridge shop: a game, its price in candy and the rewarded ads that unlock it.</summary>
[Serializable]
public class GameShop
{
    public string nameOfGame = "";
    public int nbGame;
    public int price;
    public int nbRewardToUnlock;

    public const string AssetPath = "Shop/Offers";
    public const string DataFile = "Play/ShopOffers.json";

    /// <summary>
    /// The offers of the data file. An offer naming a game the catalogue lacks, or one already offered, is dropped
    /// with an error: a repeated game's stale card would overwrite the earned count of the first when saving.
    /// </summary>
    public static List<GameShop> Load(int catalogueSize)
    {
        var text = Resources.Load<TextAsset>(AssetPath);
        if (text is null)
        {
            Log.Error($"Missing shop offers \"{AssetPath}\".");
            return new List<GameShop>();
        }
        return Parse(text.text, catalogueSize);
    }

    public static List<GameShop> Parse(string json, int catalogueSize)
    {
        var list = new List<GameShop>();
        if (!Json.TryDeserialize(json, out List<GameShop>? offers) || offers is null)
        {
            Log.Error($"Shop offers \"{DataFile}\" are not a JSON list of offers.");
            return list;
        }
        var seen = new HashSet<int>();
        foreach (var o in offers)
        {
            if (o is null) continue;
            if (o.nbGame < 0 || o.nbGame >= catalogueSize)
                Log.Error($"Shop offers \"{DataFile}\": game {o.nbGame} is not in the catalogue (0 to {catalogueSize - 1}); the offer is left out.");
            else if (!seen.Add(o.nbGame))
                Log.Error($"Shop offers \"{DataFile}\": game {o.nbGame} is offered twice; only the first offer is kept.");
            else list.Add(o);
        }
        return list;
    }
}
