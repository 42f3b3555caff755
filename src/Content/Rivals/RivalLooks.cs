using Handheld.Content.Characters;
using Handheld.Content.Rivals.FriendBook;
using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Rivals;

/// <summary>
/// The rivals' looks: one key per character look seed, shared by the club's catalogue and the book's portraits.
/// The catalogue gives each look its guest template (the character in that look) and its portrait; entry 0 is the
/// player's own.
/// </summary>
public static class RivalLooks
{
    public const string LookPath = "Rivals/Looks/";

    public static string Key(int seed) => "look-" + seed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register()
    {
        var keys = FriendBookPortraits.Keys;
        foreach (var key in keys)
        {
            string k = key;
            Resources.RegisterTemplate(LookPath + k, () => CharacterBuilder.Build("Guest " + k, FriendBookPortraits.LookOf(k)).root);
        }
        Resources.Register(SalonCatalog.ResourcePath, () =>
        {
            var entries = new SalonCatalog.Entry[keys.Length];
            for (int i = 0; i < keys.Length; i++)
                entries[i] = new SalonCatalog.Entry
                {
                    key = keys[i],
                    visual = Resources.Load<SceneObject>(LookPath + keys[i]),
                    portrait = FriendBookPortraits.Portrait(i),
                };
            return new SalonCatalog { entries = entries };
        });
    }
}
