using Handheld.Content.Foundation;
using Handheld.Content.Play;

namespace Handheld.Content;

/// <summary>Registers every asset of the game under its resource path. Each subsystem's content adds its line here.</summary>
public static class ContentCatalog
{
    public static void RegisterAll()
    {
        FoundationContent.Register();
        PlayContent.Register();
    }
}
