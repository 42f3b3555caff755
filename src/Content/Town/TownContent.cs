using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The exploration content: the first neighbourhood "Maps/Map0" (in place of the foundation's placeholder), the
/// avatar and the exploration HUD with the state screens. Register after the foundation's content.
/// </summary>
public static class TownContent
{
    public static readonly string MapPath = ResourcesManager.PATH_MAP + ResourcesManager.MapName + "0";

    public static void Register()
    {
        Resources.RegisterTemplate(MapPath, Map0.Build);
        Avatar.AvatarContent.Register();
    }
}
