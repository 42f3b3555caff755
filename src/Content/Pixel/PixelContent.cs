using Handheld.Content.Play;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Pixel;

/// <summary>
/// The pixel games' content: their templates, the art textures registered as resources (the templates put them
/// on their components) and the sixteen cue clips for the effect table.
/// </summary>
public static class PixelContent
{
    public const string Folder = "MiniGames/Pixel/";
    public const string DragonTourBackdrop = Folder + "DragonTour/Backdrop";
    public const string DragonTourTower = Folder + "DragonTour/Tower";
    public const string DragonTourPeasant = Folder + "DragonTour/Peasant";
    public const string DragonTourArmored = Folder + "DragonTour/Armored";
    public const string SprintBackdrop = Folder + "Sprint/Backdrop";

    /// <summary>"MiniGames/Pixel/Sprint/Runner0" to "Runner7".</summary>
    public static string SprintRunner(int i) => Folder + "Sprint/Runner" + i;

    /// <summary>"MiniGames/Pixel/Monster/Creature0" to "Creature8" (8 is the hero).</summary>
    public static string MonsterCreature(int i) => Folder + "Monster/Creature" + i;

    /// <summary>Registers every texture under its path (each is painted on first load) and the game templates.</summary>
    public static void Register()
    {
        PixelTemplates.Register(MiniGameTable.Load());
        Resources.Register(DragonTourBackdrop, DragonTourArt.Backdrop);
        Resources.Register(DragonTourTower, DragonTourArt.Tower);
        Resources.Register(DragonTourPeasant, DragonTourArt.Peasant);
        Resources.Register(DragonTourArmored, DragonTourArt.Armored);
        Resources.Register(SprintBackdrop, SprintArt.Backdrop);
        for (int i = 0; i < SprintArt.FrameCount; i++)
        {
            int k = i;
            Resources.Register(SprintRunner(k), () => SprintArt.RunnerFrame(k));
        }
        for (int i = 0; i < MonsterArt.Count; i++)
        {
            int k = i;
            Resources.Register(MonsterCreature(k), () => MonsterArt.Creature(k));
        }
    }

    /// <summary>The runner frames as loaded from the registry (what a Sprint template puts in `runnerFrames`).</summary>
    public static Texture2D?[] LoadRunnerFrames()
    {
        var frames = new Texture2D?[SprintArt.FrameCount];
        for (int i = 0; i < frames.Length; i++) frames[i] = Resources.Load<Texture2D>(SprintRunner(i));
        return frames;
    }

    /// <summary>The quiz creatures as loaded from the registry (what a quiz template puts in `creatures`).</summary>
    public static Texture2D?[] LoadCreatures()
    {
        var list = new Texture2D?[MonsterArt.Count];
        for (int i = 0; i < list.Length; i++) list[i] = Resources.Load<Texture2D>(MonsterCreature(i));
        return list;
    }

    /// <summary>The sixteen pixel-game cues by effect name, for the "Sounds/Effects" table.</summary>
    public static Dictionary<string, AudioClip> EffectClips() => PixelSounds.All();
}
