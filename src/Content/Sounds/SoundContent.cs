using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Content.Pixel;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Sounds;

/// <summary>
/// The clip tables: every effect (the game's own and the pixel games' cues) under "Sounds/Effects/" + name and every music loop under "Sounds/Musics/" + name,
/// each synthesised the first time it is loaded, and the pooled effect source the sound manager copies.
/// </summary>
public static class SoundContent
{
    public const string SoundElementPath = "Sounds/SoundElement";

    public static void Register()
    {
        foreach (var (name, build) in EffectSounds.Builders)
            Resources.Register(SoundResourcesManager.EFFECTS_FOLDER + "/" + name, build);
        // The pixel games' cues come with their own content; they are part of the same table.
        foreach (var name in PixelCues.All)
        {
            string cue = name;
            Resources.Register(SoundResourcesManager.EFFECTS_FOLDER + "/" + cue, () => PixelSounds.Make(cue));
        }
        foreach (var (name, build) in MusicLoops.Builders)
            Resources.Register(SoundResourcesManager.MUSICS_FOLDER + "/" + name, build);
        Resources.RegisterTemplate(SoundElementPath, BuildSoundElement);
    }

    /// <summary>A plain 2D source that never starts by itself; the manager sets clip, volume and pitch per play.</summary>
    private static SceneObject BuildSoundElement()
    {
        var root = new SceneObject("SoundElement", typeof(AudioSource), typeof(SoundElement));
        var source = root.GetComponent<AudioSource>()!;
        source.playOnAwake = false;
        source.spatialBlend = 0f;
        source.loop = false;
        root.GetComponent<SoundElement>()!.audioSource = source;
        return root;
    }
}
