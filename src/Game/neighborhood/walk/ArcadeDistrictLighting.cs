/*
 * Saves four quality settings on enable, overwrites them, and writes the saved values back on
 * disable. What returns is whatever was in force at enable time, including values a
 * NeighborhoodWorld had set.
 */
using Handheld.Engine.Rendering;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>Sharper shadows and smoother edges while the walk rig is on; the player's own settings come back after.</summary>
public class ArcadeDistrictLighting : Behaviour
{
    public const float ShadowDistance = 55f;
    public const int Samples = 4;

    [NonSerialized] public ShadowQuality previousShadows;
    [NonSerialized] public ShadowResolution previousResolution;
    [NonSerialized] public float previousDistance;
    [NonSerialized] public int previousAA;
    [NonSerialized] public bool applied;

    public override void OnEnable()
    {
        // A second enable without a disable between would save the raised values as the previous
        // ones, so the flag stops it.
        if (applied) return;
        previousShadows = QualitySettings.shadows;
        previousResolution = QualitySettings.shadowResolution;
        previousDistance = QualitySettings.shadowDistance;
        previousAA = QualitySettings.antiAliasing;
        QualitySettings.shadows = ShadowQuality.All;
        QualitySettings.shadowResolution = ShadowResolution.High;
        QualitySettings.shadowDistance = ShadowDistance;
        QualitySettings.antiAliasing = Samples;
        applied = true;
    }

    public override void OnDisable()
    {
        // Without a matching save the fields hold only defaults, and writing those would damage
        // the live settings.
        if (!applied) return;
        QualitySettings.shadows = previousShadows;
        QualitySettings.shadowResolution = previousResolution;
        QualitySettings.shadowDistance = previousDistance;
        QualitySettings.antiAliasing = previousAA;
        applied = false;
    }
}
