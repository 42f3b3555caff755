using Handheld.Engine.Audio;

namespace Orvane.Hearthkit;

/// <summary>One pooled effect source of the sound manager: its audio source and the game time before which it refuses a new play.</summary>
public class SoundElement : Behaviour
{
    public AudioSource audioSource = null!;

    /// <summary>Game time before which a new play of this pool entry is refused.</summary>
    public float time;

    /// <summary>Run when the object is destroyed (the manager drops the entry from its pool).</summary>
    [NonSerialized] public Action? onDestroyAction;

    public override void Awake()
    {
        if (!audioSource) audioSource = GetComponent<AudioSource>()!;
    }

    public override void OnDestroy()
    {
        var action = onDestroyAction;
        onDestroyAction = null;
        action?.Invoke();
    }
}
