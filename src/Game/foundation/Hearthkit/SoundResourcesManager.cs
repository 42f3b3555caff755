namespace Orvane.Hearthkit;

/// <summary>The clip tables of the sound manager: effects from "Sounds/Effects", music from "Sounds/Musics", by clip name.</summary>
[ExecutionOrder(-15)]
public class SoundResourcesManager : Behaviour
{
    public const string EFFECTS_FOLDER = "Sounds/Effects";
    public const string MUSICS_FOLDER = "Sounds/Musics";

    [NonSerialized] public readonly SoundClipTable effects = new(EFFECTS_FOLDER);
    [NonSerialized] public readonly SoundClipTable musics = new(MUSICS_FOLDER);
}
