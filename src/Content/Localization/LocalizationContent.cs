using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Localization;

/// <summary>
/// The string tables: "I18n/" + code (the game's texts, read by both layers) and "I18nBase/" + code (the
/// platform's own texts, filling what a game table lacks), one JSON file per language under Data, keys sorted.
/// Adding a key means adding it to each of the seven files. The flags of the language picker are painted on first use.
/// </summary>
public static class LocalizationContent
{
    public const string TableFolder = "I18n";
    public const string BaseFolder = "I18nBase";

    public static void Register()
    {
        foreach (var code in GameLocalization.SupportedLanguages)
        {
            Resources.RegisterFile(GameLocalization.CatalogFolder + code, TableFolder + "/" + code + ".json");
            Resources.RegisterFile(I18nResourcesManager.BASE_FOLDER + code, BaseFolder + "/" + code + ".json");
            string flag = code;
            Resources.Register(I18nResourcesManager.SPRITE_FOLDER + code, () => Sprite.Create(FlagPictures.Paint(flag)));
        }
    }
}
