namespace Handheld.Engine.Tweening;

/// <summary>How irregular a shake is.</summary>
public enum ShakeRandomnessMode
{
    /// <summary>Each swing takes a random strength (half to full) and deviates from the opposite direction by up to the randomness.</summary>
    Full,

    /// <summary>Each swing keeps the full strength and deviates by at most a quarter of the randomness: an even back-and-forth.</summary>
    Harmonic,
}
