using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Play;

/// <summary>
/// The duel road's content: the table of mini-game numbers, the mini-game presentation catalogue, the round
/// music, the views of the result card and rewards, and stand-in templates for the numbered games not built yet.
/// </summary>
public static class PlayContent
{
    public const string CatalogueFile = "Play/MiniGamePresentation.json";

    public static void Register()
    {
        Resources.RegisterFile(MiniGameTable.AssetPath, MiniGameTable.DataFile);
        Resources.RegisterFile(MiniGamePresentationCatalog.AssetPath, CatalogueFile);
        Resources.RegisterTemplate(Game.MiniGameMusicPath, MiniGameMusicContent.Build);
        PlayViews.Register();
        MiniGameTemplates.RegisterStandIns(MiniGameTable.Load());
    }
}
