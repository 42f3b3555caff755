using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A speaker cabinet that rises, squashes and rocks at 96 beats a minute, read from its music's play position.</summary>
public class NeighborhoodBoomboxBounce : Behaviour
{
    public const float BeatsPerMinute = 96f;

    [NonSerialized] public AudioSource? source;
    [NonSerialized] public Vector3 home;
    [NonSerialized] public Vector3 scale;
    [NonSerialized] public Quaternion rotation = Quaternion.Identity;
    [NonSerialized] public bool initialized;

    public float Motion { get; private set; }

    public void Initialize(AudioSource radio)
    {
        source = radio;
        if (initialized) return;
        home = transform.localPosition;
        scale = transform.localScale;
        rotation = transform.localRotation;
        initialized = true;
    }

    /// <summary>What both radio visuals call audible: playing, at least 0.002, not muted, time running, listener on.</summary>
    public static bool IsAudible(AudioSource? source) =>
        source && source!.isPlaying && source.volume >= NeighborhoodAmbience.Audible && !source.mute && Time.timeScale > 0f && !AudioListener.pause;

    /// <summary>A sharp bump once a beat: 0 on the beat, 1 half-way.</summary>
    public static float Pulse(float beats)
    {
        float f = Math.Clamp(beats - MathF.Floor(beats), 0f, 1f);
        return MathF.Pow(MathF.Max(0f, MathF.Sin(f * MathF.PI)), 5f);
    }

    public override void LateUpdate()
    {
        if (!initialized) return;
        bool audible = IsAudible(source);
        float p = source ? source!.time * BeatsPerMinute / 60f : 0f;
        Motion = audible ? Pulse(p) : 0f;
        transform.localPosition = home + new Vector3(0f, 0.055f * Motion, 0f);
        transform.localScale = new Vector3(scale.X * (1f - 0.018f * Motion), scale.Y * (1f + 0.035f * Motion), scale.Z * (1f - 0.018f * Motion));
        transform.localRotation = audible ? rotation * Rotation.Euler(0f, 0f, MathF.Sin(p * MathF.PI) * 1.3f) : rotation;
    }

    public override void OnDisable()
    {
        Motion = 0f;
        if (!initialized) return;
        transform.localPosition = home;
        transform.localScale = scale;
        transform.localRotation = rotation;
    }
}
