namespace Orvane.Hearthkit;

/// <summary>The clip tables of "Sounds/Effects" and "Sounds/Musics". Minimal for now: the sound work loads them.</summary>
[ExecutionOrder(-15)]
public class SoundResourcesManager : Behaviour
{
    public readonly Dictionary<string, Handheld.Engine.Audio.AudioClip> effects = new();
    public readonly Dictionary<string, Handheld.Engine.Audio.AudioClip> musics = new();
}
