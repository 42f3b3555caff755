using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// Soft footsteps under the avatar, played by the walking animation's events: at most one step every 0.32 s and
/// only after real ground movement, a paving or grass clip by the ground under the avatar (never the same clip
/// twice in a row on one surface), two 2D channels in turn with a slight alternating pan. Silent while the
/// game is paused, the effects are off or a console round or club session runs.
/// </summary>
public class CharacterSounds : OVBehaviour
{
    /// <summary>Clip paths without their two-digit number (01 to 03).</summary>
    public const string PavingPrefix = "Sounds/Footsteps/Step_Paving_";
    public const string GrassPrefix = "Sounds/Footsteps/Step_Grass_";
    public const string Paving = "Paving";
    public const string Grass = "Grass";
    public const string ChannelName = "Soft footstep ";
    public const float StepInterval = 0.32f;
    public const float MinimumStepSquared = 0.01f;
    public const float Pan = 0.035f;
    public const float PitchMin = 0.985f, PitchMax = 1.025f;
    public const int ChannelPriority = 160;

    public float footstepVolume = 0.18f;

    [NonSerialized] public AudioClip?[]? paving;
    [NonSerialized] public AudioClip?[]? grass;
    [NonSerialized] public AudioSource[]? channels;
    [NonSerialized] public int channel;
    [NonSerialized] public int lastPaving = -1;
    [NonSerialized] public int lastGrass = -1;
    [NonSerialized] public float nextStep;
    [NonSerialized] public bool background;
    [NonSerialized] public Vector3 lastPosition;
    [NonSerialized] public bool hasPosition;

    /// <summary>"Paving" or "Grass": the surface of the last step.</summary>
    public string? LastSurface { get; set; }

    public int PlayedSteps { get; set; }

    /// <summary>The gain of a step over <see cref="footstepVolume"/>: the effects volume, or 0 when steps must be silent.</summary>
    public float Gain()
    {
        if (background || Time.timeScale <= 0f || AudioListener.pause) return 0f;
        if (!OVMANAGER || !OVMANAGER.soundManager) return 0f;
        var sound = OVMANAGER.soundManager;
        return sound.CanEffects() ? sound.GetEffectsVolume() : 0f;
    }

    /// <summary>Plays one step (an animation event of the walk).</summary>
    public void FootstepSound()
    {
        float gain = Gain();
        if (gain <= 0f || Time.time < nextStep) return;
        if (!PLAYER || !PLAYER.character || PLAYER.character.isPlaying || SalonRoom.Active) return;
        var position = PLAYER.character.transform.position;
        if (hasPosition)
        {
            float dx = position.X - lastPosition.X, dz = position.Z - lastPosition.Z;
            if (dx * dx + dz * dz < MinimumStepSquared) return;
        }
        lastPosition = position;
        hasPosition = true;
        nextStep = Time.time + StepInterval;
        EnsureChannels();

        bool onGrass = IsGrass(position);
        var clips = onGrass ? grass! : paving!;
        int index = PickClip(onGrass ? lastGrass : lastPaving);
        if (onGrass) lastGrass = index;
        else lastPaving = index;

        var source = channels![channel];
        channel = (channel + 1) % channels.Length;
        source.clip = clips[index];
        source.pitch = Random.Range(PitchMin, PitchMax);
        source.panStereo = PlayedSteps % 2 == 0 ? -Pan : Pan;
        source.volume = footstepVolume * gain;
        if (source.clip is not null) source.Play();
        LastSurface = onGrass ? Grass : Paving;
        PlayedSteps++;
    }

    /// <summary>Any of the three clips for a first step, else one of the two others, uniformly.</summary>
    public static int PickClip(int last) => last < 0 ? Random.Range(0, 3) : (last + 1 + Random.Range(0, 2)) % 3;

    private static bool IsGrass(Vector3 worldPosition)
    {
        var map = GAME ? GAME.map : null;
        var world = map ? map!.sceneObject.GetComponent<NeighborhoodWorld>() : null;
        if (!world) return false;
        return NeighborhoodFootstepSurface.GrassAt(world!.transform.InverseTransformPoint(worldPosition));
    }

    private void EnsureChannels()
    {
        paving ??= LoadClips(PavingPrefix);
        grass ??= LoadClips(GrassPrefix);
        if (channels is not null) return;
        channels = new AudioSource[2];
        for (int i = 0; i < channels.Length; i++)
        {
            var o = new SceneObject(ChannelName + i, transform);
            var source = o.AddComponent<AudioSource>();
            source.playOnAwake = false;
            source.spatialBlend = 0f;
            source.dopplerLevel = 0f;
            source.priority = ChannelPriority;
            channels[i] = source;
        }
    }

    /// <summary>The path of clip <paramref name="index"/> (0 to 2) of a surface.</summary>
    public static string ClipPath(string prefix, int index) =>
        prefix + (index + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture);

    private AudioClip?[] LoadClips(string prefix)
    {
        var clips = new AudioClip?[3];
        for (int i = 0; i < clips.Length; i++)
        {
            string path = ClipPath(prefix, i);
            clips[i] = Resources.Load<AudioClip>(path);
            if (clips[i] is null) Log.Error("Missing footstep clip \"" + path + "\".", this);
        }
        return clips;
    }

    // The channels follow the gain every frame, so switching effects off or pausing silences a step under way.
    public override void Update()
    {
        if (channels is null) return;
        float gain = Gain();
        for (int i = 0; i < channels.Length; i++)
        {
            var source = channels[i];
            if (!source) continue;
            source.volume = footstepVolume * gain;
            if (gain <= 0f && source.isPlaying) source.Stop();
        }
    }

    public override void OnDisable()
    {
        StopChannels();
        hasPosition = false;
    }

    public override void OnApplicationPause(bool paused)
    {
        background = paused;
        if (!paused) return;
        StopChannels();
        hasPosition = false;
    }

    private void StopChannels()
    {
        if (channels is null) return;
        foreach (var source in channels)
            if (source) source.Stop();
    }
}
