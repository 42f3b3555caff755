using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals;

/// <summary>A bare game with a preferences store of its own; rivals are plain challengers with a club identity.</summary>
public abstract class FriendshipTest : GameTest
{
    /// <summary>Enough games for the dealt decks; the starter rival's deck is always 0, 2 and 3.</summary>
    protected const int Games = 35;
    protected const string Starter = RivalCartridgeDeck.StarterIdentity;

    protected FriendshipTest()
    {
        RivalFriendshipProgress.Reset();
    }

    protected static Challenger Rival(string identity, int rank = 0, bool isMan = false, string visualKey = "")
    {
        var o = new SceneObject("Rival " + identity, typeof(Challenger), typeof(SalonOpponent));
        var club = o.GetComponent<SalonOpponent>()!;
        club.identity = identity;
        club.visualKey = visualKey;
        var rival = o.GetComponent<Challenger>()!;
        rival.rank = rank;
        rival.isMan = isMan;
        return rival;
    }

    protected static string? StoredText(string key) =>
        Preferences.HasKey(ADataManager.GetKey(key)) ? Preferences.GetString(ADataManager.GetKey(key)) : null;

    protected static void Store(string key, string text) => Preferences.SetString(ADataManager.GetKey(key), text);

    protected static int Warnings(string message) => Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message == message);

    /// <summary>One whole duel through the store: begin, then complete as won or lost.</summary>
    protected static void Duel(Challenger rival, int game, bool won)
    {
        var attempt = RivalFriendshipProgress.Begin(rival, game, Games);
        Assert.NotNull(attempt);
        RivalFriendshipProgress.Complete(attempt, won);
    }

    protected static RivalFriendshipNotice[] Queue() => RivalFriendshipProgress.PendingNotices.ToArray();
}
