using Handheld.Content.Consoles;
using Handheld.Content.Foundation;
using Handheld.Content.Localization;
using Handheld.Content.Pickups;
using Handheld.Content.Pixel;
using Handheld.Content.Play;
using Handheld.Content.Records;
using Handheld.Content.Rivals;
using Handheld.Content.Sounds;
using Handheld.Content.Town;

namespace Handheld.Content;

/// <summary>Registers every asset of the game under its resource path. Each subsystem's content adds its line here.</summary>
public static class ContentCatalog
{
    /// <summary>Every subsystem's registration, in order (the loading screen runs them a few a frame).</summary>
    public static readonly Action[] Registrations =
    [
        FoundationContent.Register,
        PlayContent.Register,
        RivalContent.Register,
        ConsoleContent.Register,
        PixelContent.Register,
        LocalizationContent.Register,
        SoundContent.Register,
        PickupsContent.Register,
        RecordsViews.Register,
        Interface.CasualThemeContent.Register,
        Interface.SkinShopViews.Register,
        Interface.CartridgeShopViews.Register,
        Interface.CasualSettingsViews.Register,
        Publisher.PublisherContent.Register,
        // Over the foundation's placeholder map: the real neighbourhood, its rivals and the avatar.
        TownContent.Register,
    ];

    public static void RegisterAll()
    {
        foreach (var register in Registrations) register();
    }
}
