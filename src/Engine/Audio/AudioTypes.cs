namespace Handheld.Engine.Audio;

/// <summary>How a positional source gets quieter with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Gain minDistance / distance, held at its value from maxDistance on.</summary>
    Logarithmic,
    /// <summary>Gain falls in a straight line from 1 at minDistance to 0 at maxDistance.</summary>
    Linear,
    /// <summary>Gain read from the source's roll-off curve over distance / maxDistance (0..1).</summary>
    Custom,
}

/// <summary>The curves a source can carry.</summary>
public enum AudioSourceCurveType
{
    CustomRolloff,
}

/// <summary>Whether a clip's samples are in memory. Clips are made in memory, so they are always loaded.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
