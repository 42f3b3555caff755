using System.Numerics;

namespace Handheld.Engine.Rendering;

public enum LightType { Spot = 0, Directional = 1, Point = 2 }

public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light: directional (a sun: lights along its forward, optionally with a shadow map) or point (range and
/// intensity). Renderers are lit by the lights whose culling mask holds their layer: up to two directional
/// and four point lights per camera. Spot lights are treated as point lights.
/// <para>The sun's shadow map covers a square area of <see cref="QualitySettings.shadowDistance"/> across around a
/// focus point: <see cref="shadowFocusTransform"/>, else <see cref="shadowFocus"/>, else a point ahead of the camera.</para>
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public LightShadows shadows = LightShadows.None;

    /// <summary>0: shadows have no effect, 1: full shadow.</summary>
    public float shadowStrength = 1f;

    /// <summary>Depth bias in shadow-map texels.</summary>
    public float shadowBias = 1.5f;

    /// <summary>Offset of the receiving point along its normal, in shadow-map texels.</summary>
    public float shadowNormalBias = 1.5f;

    /// <summary>Layers this light lights (all by default).</summary>
    public int cullingMask = -1;

    /// <summary>The centre of the shadowed area, when no focus transform is set.</summary>
    public Vector3? shadowFocus;

    /// <summary>A transform the shadowed area follows (the player).</summary>
    public Transform? shadowFocusTransform;

    /// <summary>Half the width of the shadowed area; 0 uses half of <see cref="QualitySettings.shadowDistance"/>.</summary>
    public float shadowRadius;

    [NonSerialized] internal int registryIndex = -1;

    internal override void OnAttached()
    {
        base.OnAttached();
        RenderSystem.Register(this);
    }

    internal override void OnObjectDestroyed() => RenderSystem.Unregister(this);

    /// <summary>Every enabled light of a type (allocates; for set-up code).</summary>
    public static Light[] GetLights(LightType type)
    {
        var r = new List<Light>();
        foreach (var l in RenderSystem.lights) if (l.isActiveAndEnabled && l.type == type) r.Add(l);
        return r.ToArray();
    }
}
