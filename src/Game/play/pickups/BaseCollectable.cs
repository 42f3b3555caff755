using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A pickup lying in the neighbourhood. When created it tones down its sparkle systems (a few small, warm,
/// fading particles, no shadows); when it goes during play it leaves its effect behind for two seconds.
/// </summary>
public abstract class BaseCollectable : OVBehaviour
{
    public const float EffectSeconds = 2f;

    /// <summary>Effect left behind when the pickup goes.</summary>
    public SceneObject? _fxDestroy;

    public int sparkleParticleLimit = 8;
    public float sparkleSize = 0.6f;
    public Color sparkleColor = new(1f, 0.91f, 0.62f, 0.8f);
    public float sparkleScale = 0.7f;

    public override void Awake()
    {
        base.Awake();
        var systems = new List<ParticleSystem>();
        sceneObject.GetComponentsInChildren(systems, true);
        foreach (var system in systems) TameSparkle(system);
    }

    private void TameSparkle(ParticleSystem system)
    {
        var main = system.main;
        main.maxParticles = Math.Min(main.maxParticles, sparkleParticleLimit);
        main.startSizeMultiplier = MathF.Min(main.startSizeMultiplier, sparkleSize);
        main.startColor = sparkleColor;
        var fade = new Gradient();
        fade.SetKeys(
            [new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(1f, 0.2f), new GradientAlphaKey(0f, 1f)]);
        system.colorOverLifetime.color = fade;
        var emission = system.emission;
        emission.rateOverTimeMultiplier = MathF.Min(emission.rateOverTimeMultiplier, 2f);
        var t = system.transform;
        var s = t.localScale;
        if (MathF.Max(s.X, MathF.Max(s.Y, s.Z)) > 1f) t.localScale = new Vector3(sparkleScale, sparkleScale, sparkleScale);
        var renderer = system.sceneObject.GetComponent<ParticleSystemRenderer>();
        if (renderer is null) return;
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.receiveShadows = false;
    }

    public override void OnDestroyNotQuitting()
    {
        if (_fxDestroy && GAME && GAME.state == Game.States.Playing)
        {
            var anchor = transform.childCount > 0 ? transform.GetChild(0) : transform;
            var fx = Instantiate(_fxDestroy!, anchor.position, Quaternion.Identity);
            Destroy(fx, EffectSeconds);
        }
        base.OnDestroyNotQuitting();
    }

    /// <summary>Takes the pickup.</summary>
    public abstract void TakeIt();

    /// <summary>A second way of taking; nothing by default.</summary>
    public virtual void TakeItx10() { }
}
