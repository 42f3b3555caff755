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

    private static readonly Lazy<SceneObject> map = new(() => Template(Map0.Build));

    public static void Register()
    {
        Resources.Register(MapPath, () => map.Value);
        Avatar.AvatarContent.Register();
    }

    /// <summary>
    /// Builds a template once per process: the town's templates hold only immutable content, and the template
    /// space outlives runtime resets, so every later registration (a test's fresh registry) reuses the same one.
    /// </summary>
    internal static SceneObject Template(Func<SceneObject> build)
    {
        using (Runtime.BeginTemplate()) return build();
    }
}
