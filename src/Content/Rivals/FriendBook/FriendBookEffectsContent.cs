/*
 * Builds the effects shown around the friend book's stamp and registers their glint picture as a
 * resource. Attach adds a FriendBookEffects component to the stage root, hangs three sprites and
 * two particle systems under one child object, and stores them in that component's fields; nothing
 * is played here. Paint turns the alpha formulas for ring, halo and glint into white textures,
 * which are cached in static fields and shared by later calls. The materials, by contrast, are
 * made anew on each Attach.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>
/// The stamp's effects on the stage: an ink ring and a soft halo painted in code, a light ring that carries the
/// best friend's prism wave, ink specks and sparkling prism specks that fade as they fly, all on unscaled time.
/// </summary>
public static class FriendBookEffectsContent
{
    /// <summary>
    /// Painted on first use and kept for later calls. The getters test IsAlive as well as null,
    /// because the engine can destroy a texture while a static field still refers to it; the
    /// picture is then painted again.
    /// </summary>
    private static Texture2D? ringTexture, haloTexture, glintTexture;

    /// <summary>
    /// Passes a factory instead of the texture, so each call of it goes through the alive check in
    /// Glint.
    /// </summary>
    public static void Register() => Resources.Register(FriendBookEffects.GlintPath, () => Glint);

    public static Texture2D Glint => glintTexture is { IsAlive: true } t ? t : glintTexture = Paint("Friend book glint", 64, static (x, y) =>
    {
        // A four-pointed sparkle with a bright core.
        float ax = MathF.Abs(x), ay = MathF.Abs(y);
        // The first term is the upright arm and the second the level one: each reaches 1 along its
        // own axis but only a sixth across it. At x = 0, y = 0.5 the upright arm gives 0.5 and the
        // level one nothing.
        float star = MathF.Max(0f, 1f - (ax * 6f + ay)) + MathF.Max(0f, 1f - (ay * 6f + ax));
        // The core fades out a third of the way to the edge. In the middle the sum is 2 * 0.8 + 1
        // = 2.6, so the clamp below is what keeps alpha in range.
        float core = MathF.Max(0f, 1f - MathF.Sqrt(x * x + y * y) * 3f);
        return Math.Clamp(star * 0.8f + core, 0f, 1f);
    });

    private static Texture2D Ring => ringTexture is { IsAlive: true } t ? t : ringTexture = Paint("Friend book ring", 128, static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // Full at radius 0.78 and falling to nothing at 0.62 and 0.94, so the ring ends before the
        // texture's edge.
        float band = 1f - MathF.Abs(r - 0.78f) / 0.16f;
        return Math.Clamp(band, 0f, 1f) * (r < 1f ? 1f : 0f);
    });

    private static Texture2D Halo => haloTexture is { IsAlive: true } t ? t : haloTexture = Paint("Friend book halo", 128, static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(1f - r, 0f, 1f);
        // Squaring makes the falloff softer towards the rim: halfway out the alpha is 0.25, not
        // 0.5.
        return a * a;
    });

    /// <summary>A white picture whose alpha is <paramref name="alpha"/> over -1..1 on both axes.</summary>
    private static Texture2D Paint(string name, int size, Func<float, float, float> alpha)
    {
        var tex = new Texture2D(size, size) { name = name, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[size * size];
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                // Samples at pixel centres, which keeps the picture symmetric: at size 64 the
                // first column is x = -0.984 and the last 0.984.
                float x = (i + 0.5f) / size * 2f - 1f, y = (j + 0.5f) / size * 2f - 1f;
                pixels[j * size + i] = new Color32(255, 255, 255, (byte)MathF.Round(255f * Math.Clamp(alpha(x, y), 0f, 1f)));
            }
        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }

    public static FriendBookEffects Attach(SceneObject stageRoot, FriendBookStage stage)
    {
        var fx = stageRoot.AddComponent<FriendBookEffects>();
        var impact = new SceneObject("Impact effects", stageRoot.transform);
        fx.impactEffects = impact.transform;
        // The paper ring draws with this material itself, while the ink specks get a copy of it
        // from Burst. The additive one is split the same way between halo and prism specks.
        var alpha = new Material(Shader.Find(EffectShaders.AlphaBlendedName)) { name = "Friend book ink" };
        var ring = new Material(FriendBookShaders.LightRing()) { name = "Friend book light ring" };
        var additive = new Material(Shader.Find(EffectShaders.AdditiveName)) { name = "Friend book glow" };
        fx.paperRing = Sprite("Paper ring", impact.transform, Ring, alpha, 0);
        fx.halo = Sprite("Halo", impact.transform, Halo, additive, 1);
        fx.lightRing = Sprite("Light ring", impact.transform, Ring, ring, 2);
        fx.inkBurst = Burst("Ink specks", impact.transform, alpha, EffectShaders.SoftParticleTexture, 40);
        fx.holographicBurst = Burst("Prism specks", impact.transform, additive, Glint, 80);
        return fx;
    }

    private static SpriteRenderer Sprite(string name, Transform parent, Texture2D texture, Material material, int order)
    {
        var o = new SceneObject(name, parent, typeof(SpriteRenderer));
        var r = o.GetComponent<SpriteRenderer>()!;
        // Pixels per unit equal the texture's width, so the sprite is one unit wide at scale 1
        // whatever its resolution. The type needs its full name because this method is also called
        // Sprite.
        r.sprite = Handheld.Engine.Rendering.Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), texture.width);
        r.sharedMaterial = material;
        r.sortingOrder = order;
        // Starts hidden; whoever plays the effect has to enable the renderer.
        r.enabled = false;
        return r;
    }

    private static ParticleSystem Burst(string name, Transform parent, Material material, Texture2D texture, int limit)
    {
        var o = new SceneObject(name, parent, typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        var ps = o.GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.useUnscaledTime = true;
        main.maxParticles = limit;
        main.startSpeed = 0f;
        main.simulationSpace = ParticleSystemSimulationSpace.Local;
        // With emission off and a start speed of 0 the system makes no specks by itself. The
        // player of the effect must emit them and give them their velocity.
        ps.emission.enabled = false;
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        // Opaque for the first 45% of a speck's life, then an even fade to nothing, while the size
        // curve below shrinks it to 35%.
        fade.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.45f), new GradientAlphaKey(0f, 1f)]);
        ps.colorOverLifetime.color = fade;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0.35f)));
        var r = o.GetComponent<ParticleSystemRenderer>()!;
        // A copy, since setting mainTexture on the material passed in would also change it for the
        // sprite that shares it.
        r.sharedMaterial = new Material(material) { name = material.name + " " + name, mainTexture = texture };
        r.maxParticleSize = 2f;
        return ps;
    }
}
