namespace Handheld.Engine.Rendering;

public enum ShadowQuality { Disable, HardOnly, All }

public enum ShadowResolution { Low, Medium, High, VeryHigh }

/// <summary>Rendering budget knobs. Reset to the defaults with every runtime reset.</summary>
public static class QualitySettings
{
    static QualitySettings()
    {
        Runtime.AddResetHandler(Reset);
        Reset();
    }

    public static ShadowQuality shadows { get; set; }
    public static ShadowResolution shadowResolution { get; set; }

    /// <summary>Width of the shadowed area around the focus point, in world units.</summary>
    public static float shadowDistance { get; set; }

    /// <summary>
    /// Casters whose bounds are smaller than this on every side stay out of the shadow map: a toe, a hand or a
    /// sweet throws a few texels of shadow, mostly under a bigger caster, for a whole draw each.
    /// </summary>
    public static float shadowCasterMinSize { get; set; }

    /// <summary>Kept for settings code; the engine renders one shadow map.</summary>
    public static int shadowCascades { get; set; }

    /// <summary>Requested window multisampling (0, 2, 4, 8); read by the host when it opens the window.</summary>
    public static int antiAliasing { get; set; }

    public static bool realtimeReflectionProbes { get; set; }

    /// <summary>Shadow map size in texels for the current <see cref="shadowResolution"/>.</summary>
    public static int ShadowMapSize => shadowResolution switch
    {
        ShadowResolution.Low => 512,
        ShadowResolution.Medium => 1024,
        ShadowResolution.High => 2048,
        _ => 4096,
    };

    public static void Reset()
    {
        shadows = ShadowQuality.All;
        shadowResolution = ShadowResolution.High;
        shadowDistance = 60f;
        shadowCasterMinSize = 0.25f;
        shadowCascades = 1;
        antiAliasing = 0;
        realtimeReflectionProbes = false;
    }
}
