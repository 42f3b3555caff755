/*
 * Holds the power state and playlist position of one radio and tells its owner when either
 * changes. Bind supplies the owner and the audio source, and sets the starting state only once.
 * Interact and InteractSecondary then change poweredOn or trackIndex and report through
 * RadioStateChanged, whose second argument is true only for a track skip. Nothing here starts or
 * stops playback; PoweredOn and CurrentClip expose the state to read.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Rendering;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A radio the character switches on and off and skips through its own playlist; it takes over one music emitter of the mixer.</summary>
public class NeighborhoodRadioInteraction : NeighborhoodInteractionTarget
{
    /// <summary>The clip name of the emitter this radio takes over.</summary>
    public string stationId = "";
    public AudioClip?[] playlist = [];
    public bool initiallyPoweredOn = true;
    public Sprite? nextTrackIcon;
    public NeighborhoodBoomboxBounce? cabinet;

    [NonSerialized] public NeighborhoodAmbience? owner;
    [NonSerialized] public AudioSource? source;
    [NonSerialized] public bool initialized;
    [NonSerialized] public bool poweredOn;
    [NonSerialized] public int trackIndex;

    public bool PoweredOn => initialized ? poweredOn : initiallyPoweredOn;
    public int TrackIndex => trackIndex;
    public AudioSource? Source => source;
    public AudioClip? CurrentClip => playlist.Length > 0 && trackIndex < playlist.Length ? playlist[trackIndex] : null;

    public override string PrimaryLabelKey => PoweredOn ? "Neighborhood.SwitchOff" : "Neighborhood.SwitchOn";
    public override Sprite? SecondaryIcon => nextTrackIcon;

    public override bool HasSecondaryAction
    {
        get
        {
            int playable = 0;
            foreach (var c in playlist) if (c) playable++;
            return playable > 1;
        }
    }

    public override bool IsAvailable => isActiveAndEnabled && owner && owner!.isActiveAndEnabled && source;

    public override void Interact() => SetPoweredOn(!PoweredOn);

    public override void InteractSecondary() => NextTrack();

    public void Bind(NeighborhoodAmbience ambience, AudioSource voice)
    {
        owner = ambience;
        source = voice;
        if (!initialized)
        {
            trackIndex = 0;
            poweredOn = initiallyPoweredOn;
            initialized = true;
            if (!CurrentClip) AdvanceIndex();
        }
        if (cabinet) cabinet!.Initialize(voice);
    }

    public void AdvanceIndex()
    {
        // The search starts one slot after the current one and wraps, skipping empty slots: with
        // three slots and index 2 it tries 0, 1, then 2. If no slot holds a clip, the index ends
        // where it began.
        for (int i = 0; i < playlist.Length; i++)
        {
            trackIndex = (trackIndex + 1) % playlist.Length;
            if (playlist[trackIndex]) return;
        }
    }

    public void SetPoweredOn(bool on)
    {
        // A switch made before Bind starts from initiallyPoweredOn and marks the state as set, so
        // a later Bind keeps the choice.
        if (!initialized)
        {
            poweredOn = initiallyPoweredOn;
            initialized = true;
        }
        if (on == poweredOn) return;
        poweredOn = on;
        if (owner) owner!.RadioStateChanged(this, false);
    }

    public void NextTrack()
    {
        if (!HasSecondaryAction) return;
        AdvanceIndex();
        if (owner) owner!.RadioStateChanged(this, true);
    }

    public override void OnDisable()
    {
        // poweredOn keeps its value, so disabling the radio does not switch it off.
        if (owner) owner!.RadioStateChanged(this, false);
    }
}
