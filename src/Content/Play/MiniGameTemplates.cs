using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Play;

/// <summary>
/// Stand-in templates "MiniGames/MiniGame" + n for every numbered game whose own template is not registered
/// yet: the descriptor alone, with the table's values, so that duels run from draw to reward with any number.
/// The games' own content replaces them by registering the same paths.
/// </summary>
public static class MiniGameTemplates
{
    public static string PathOf(int number) => ResourcesManager.PATH_MINIGAMES + ResourcesManager.MiniGameName + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void RegisterStandIns(IReadOnlyList<MiniGameTable.Entry> table)
    {
        foreach (var entry in table)
        {
            // The pixel-screen games register their own templates.
            if (entry.IsPixel) continue;
            var path = PathOf(entry.number);
            if (Resources.Exists(path)) continue;
            var e = entry;
            Resources.RegisterTemplate(path, () => BuildStandIn(e));
        }
    }

    public static SceneObject BuildStandIn(MiniGameTable.Entry entry)
    {
        var root = new SceneObject(ResourcesManager.MiniGameName + entry.number.ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(MiniGame));
        MiniGameTable.ApplyDescriptor(entry, root.GetComponent<MiniGame>()!);
        return root;
    }
}
