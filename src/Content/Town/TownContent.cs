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

    // Built once per process (see Template), a section at a time by the loading screen or whole by the first reader.
    private static readonly Lazy<SteppedTemplate<Map0.Parts>> map = new(Map0.Stepped);

    /// <summary>The map's template being built (the loading screen steps it).</summary>
    public static SteppedTemplate<Map0.Parts> MapTemplate => map.Value;

    public static void Register()
    {
        Resources.Register(MapPath, () => map.Value.Value);
        TownRadios.Register();
        TownCourt.Register();
        Avatar.AvatarContent.Register();
        TownFootball.Register();
        TownWalk.Register();
    }

    private static int prewarmed;

    /// <summary>
    /// Starts building the first load's plain data (the town's layout, merged geometry and baked nav mesh, the
    /// synthesised round music that the game creates at once, the mini-game table's reader, which several
    /// registrations parse with, and the painted pictures) on worker threads, once per process, while the main
    /// thread starts the registry, the hub and the game scene. These builders touch no engine state but their own
    /// thread-safe lazies, and a lazy still being built makes its reader wait, so the result is the same without this.
    /// </summary>
    /// <param name="pictures">
    /// False to leave the pictures (<see cref="PrewarmPictures"/>) for later: the loading screen starts them after
    /// its first picture, which they would otherwise slow down.
    /// </param>
    public static void Prewarm(bool pictures = true)
    {
        if (Interlocked.Exchange(ref prewarmed, 1) != 0)
        {
            if (pictures) PrewarmPictures();
            return;
        }
        Task.Run(() => _ = Play.MiniGameMusicContent.Clips);
        TownFootball.Prewarm();
        Task.Run(() => _ = TownSolids.NavData);
        TownSounds.Prewarm();
        TownCourt.Prewarm();
        Task.Run(() =>
        {
            _ = TownGeometry.Ground;
            _ = TownGeometry.Pieces;
            TownLook.Prewarm();
        });
        PrewarmReaders();
        if (pictures) PrewarmPictures();
    }

    private static int readersPrewarmed;

    /// <summary>
    /// Starts warming the JSON readers the start's content is read with (the shared policy's, the default one
    /// and the mini-game table's) and the clock's time reader on a worker thread, once per process. They need no
    /// data folder, so the window's start calls this before it opens the window.
    /// </summary>
    public static void PrewarmReaders()
    {
        if (Interlocked.Exchange(ref readersPrewarmed, 1) != 0) return;
        Task.Run(() =>
        {
            Play.MiniGameTable.Parse("[]");
            Handheld.Engine.Storage.Json.TryDeserialize<Dictionary<string, string>>("{}", out _);
            _ = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>("{}");
            _ = RealTimeManager.ParseLastPlayTime("2000-01-01T00:00:00Z");
        });
    }

    private static int picturesPrewarmed;

    /// <summary>
    /// Starts painting the pictures the start shows on worker threads, once per process: the shop's and popups'
    /// pictures, the ad posters, the rivals' badges, the tutorial hint, the spell buttons and the skin cards.
    /// </summary>
    public static void PrewarmPictures()
    {
        if (Interlocked.Exchange(ref picturesPrewarmed, 1) != 0) return;
        Publisher.PublisherPictures.Prewarm();
        Publisher.TownAds.Prewarm();
        Rivals.RivalBadgeArt.Prewarm();
        Rivals.TutorialContent.Prewarm();
        Pickups.SpellIcons.Prewarm();
        Consoles.ConsoleSkins.Prewarm();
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
