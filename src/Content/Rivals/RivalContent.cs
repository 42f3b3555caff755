using Orvane;

namespace Handheld.Content.Rivals;

/// <summary>What every rival of a map carries besides its body: the badge over its head, its face controller and, for the starter rival, its tutorial role.</summary>
public static class RivalContent
{
    public static void Register()
    {
        RivalBadgeContent.Register();
        FriendBook.FriendBookContent.Register();
        RivalLooks.Register();
        Club.ClubViews.Register();
    }

    public static void Dress(Challenger rival)
    {
        RivalBadgeContent.Attach(rival);
        TutorialContent.Dress(rival);
        RivalFaceContent.Attach(rival);
    }
}
