using Handheld.Engine.Assets;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>Everything of the friend book under its resource paths: the stage, the pages and their parts.</summary>
public static class FriendBookContent
{
    public static void Register()
    {
        Resources.RegisterTemplate(FriendBookStageContent.StagePath, FriendBookStageContent.Build);
        FriendBookEffectsContent.Register();
        FriendBookPagesContent.Register();
    }
}
