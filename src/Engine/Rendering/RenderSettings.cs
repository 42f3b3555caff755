using System.Numerics;

namespace Handheld.Engine.Rendering;

public enum AmbientMode { Flat, Trilight }

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// Scene-wide lighting and sky: ambient light, fog, the sky drawn by cameras that clear to the skybox, and the sun.
/// Reset to the defaults with every runtime reset.
/// </summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        Runtime.AddResetHandler(Reset);
        Reset();
    }

    /// <summary>Flat: <see cref="ambientLight"/> everywhere. Trilight: sky, equator and ground colours by normal direction.</summary>
    public static AmbientMode ambientMode { get; set; }

    /// <summary>The flat ambient colour (the same as <see cref="ambientSkyColor"/>).</summary>
    public static Color ambientLight
    {
        get => ambientSkyColor;
        set => ambientSkyColor = value;
    }

    public static Color ambientSkyColor { get; set; }
    public static Color ambientEquatorColor { get; set; }
    public static Color ambientGroundColor { get; set; }
    public static float ambientIntensity { get; set; }

    public static bool fog { get; set; }
    public static FogMode fogMode { get; set; }
    public static Color fogColor { get; set; }
    public static float fogDensity { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }

    /// <summary>A material drawn as the sky; null draws the built-in gradient from the three sky colours.</summary>
    public static Material? skybox { get; set; }

    public static Color skyTopColor { get; set; }
    public static Color skyHorizonColor { get; set; }
    public static Color skyBottomColor { get; set; }

    /// <summary>How sharply the gradient leaves the horizon (higher: thinner horizon band).</summary>
    public static float skyHorizonSharpness { get; set; }

    /// <summary>Size of the soft sun glow in the built-in sky (0: none).</summary>
    public static float skySunSize { get; set; }

    /// <summary>The light used as the sun (sky glow, shadows); null picks the brightest directional light.</summary>
    public static Light? sun { get; set; }

    public static void Reset()
    {
        ambientMode = AmbientMode.Flat;
        ambientSkyColor = new Color(0.78f, 0.76f, 0.74f, 1f);
        ambientEquatorColor = new Color(0.7f, 0.7f, 0.7f, 1f);
        ambientGroundColor = new Color(0.5f, 0.48f, 0.46f, 1f);
        ambientIntensity = 1f;
        fog = false;
        fogMode = FogMode.ExponentialSquared;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        skybox = null;
        skyTopColor = new Color(0.46f, 0.7f, 0.98f, 1f);
        skyHorizonColor = new Color(0.86f, 0.93f, 1f, 1f);
        skyBottomColor = new Color(0.72f, 0.78f, 0.86f, 1f);
        skyHorizonSharpness = 2.4f;
        skySunSize = 0.06f;
        sun = null;
    }

    internal static Vector4 FogParams => !fog ? Vector4.Zero : new Vector4((int)fogMode, fogDensity, fogStartDistance, fogEndDistance);
}
