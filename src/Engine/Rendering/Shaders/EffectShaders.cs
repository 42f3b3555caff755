namespace Handheld.Engine.Rendering;

/// <summary>
/// Shaders and default materials of the effect renderers (sprites, lines, trails, particles):
/// "Particles/Alpha Blended", "Particles/Additive" and "Particles/Premultiplied" (texture x colour x vertex
/// colour, fogged, no depth writes, both faces), "Text/Default" (signed-distance glyphs for 3D text), and the
/// soft round texture particles use by default.
/// Default materials are made per runtime, so one test or scene tinting them never leaks into the next.
/// </summary>
public static class EffectShaders
{
    public const string AlphaBlendedName = "Particles/Alpha Blended";
    public const string AdditiveName = "Particles/Additive";
    public const string PremultipliedName = "Particles/Premultiplied";
    public const string SpriteName = "Sprites/Default";

    private static Texture2D? softDot;
    private static Material? particleMaterial, lineMaterial, spriteMaterial;

    static EffectShaders()
    {
        Runtime.AddResetHandler(static () => { particleMaterial = null; lineMaterial = null; spriteMaterial = null; });
    }

    /// <summary>Called by the built-in shader registration.</summary>
    internal static void Register()
    {
        Register(AlphaBlendedName, BlendMode.Alpha, AlphaFragment);
        Register(AdditiveName, BlendMode.Additive, AdditiveFragment);
        Register(PremultipliedName, BlendMode.Premultiplied, PremultipliedFragment);
        Register(TextMeshRenderer.DefaultShaderName, BlendMode.Alpha, TextFragment);
    }

    private static void Register(string name, BlendMode blend, string fragment) =>
        Shader.Register(name, [new ShaderPass(null, fragment) { blend = blend, zWrite = false, cull = CullMode.Off }],
            [
                ShaderProperty.Color("_Color", Color.white),
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Vector("_MainTex_ST", new System.Numerics.Vector4(1, 1, 0, 0)),
            ], RenderQueue.Transparent);

    /// <summary>A white disc whose alpha falls smoothly to nothing at the rim (64 x 64, bilinear).</summary>
    public static Texture2D SoftParticleTexture => softDot ??= MakeSoftDot(64);

    /// <summary>Alpha-blended with the soft round texture: what a new particle system draws with.</summary>
    public static Material DefaultParticleMaterial =>
        particleMaterial ??= new Material(Shader.Find(AlphaBlendedName)) { name = "Default-Particle", mainTexture = SoftParticleTexture };

    /// <summary>Alpha-blended, untextured: what new lines and trails draw with.</summary>
    public static Material DefaultLineMaterial =>
        lineMaterial ??= new Material(Shader.Find(AlphaBlendedName)) { name = "Default-Line" };

    /// <summary>"Sprites/Default": what new sprite renderers draw with.</summary>
    public static Material DefaultSpriteMaterial =>
        spriteMaterial ??= new Material(Shader.Find(SpriteName)) { name = "Sprites-Default" };

    private static Texture2D MakeSoftDot(int size)
    {
        var t = new Texture2D(size, size) { name = "Default-Particle", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        var px = t.Pixels;
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float r2 = dx * dx + dy * dy;
                // (1 - r^2)^2 has a soft centre and reaches zero with zero slope at the rim: no visible edge.
                float a = r2 >= 1f ? 0f : (1f - r2) * (1f - r2);
                px[y * size + x] = new Color32(255, 255, 255, (byte)MathF.Round(a * 255f));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// The head of a fragment stage that draws the standard vertex stage's textured, tinted, vertex-coloured
    /// surface in world space (the effects and the unlit texture): version, lighting and fog, inputs, tint,
    /// texture and output.
    /// </summary>
    internal const string TexturedFragmentHead = """
        #version 330
        #include "Lighting"
        in vec3 vWorldPos;
        in vec2 vUv;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        """;

    private const string FogFactor = """
        float effectFog(vec3 worldPos)
        {
            float mode = hh_FogParams.x;
            if (mode < 0.5) return 1.0;
            float d = distance(worldPos, hh_CameraPos);
            if (mode < 1.5) return clamp((hh_FogParams.w - d) / max(hh_FogParams.w - hh_FogParams.z, 0.0001), 0.0, 1.0);
            if (mode < 2.5) return exp(-hh_FogParams.y * d);
            float x = hh_FogParams.y * d;
            return exp(-x * x);
        }
        """;

    private const string AlphaFragment = TexturedFragmentHead + """

        void main()
        {
            vec4 c = texture(_MainTex, vUv) * _Color * vColor;
            if (c.a <= 0.002) discard;
            finalColor = vec4(hh_ApplyFog(c.rgb, vWorldPos), c.a);
        }
        """;

    // Additive light fades to nothing in fog instead of toward the fog colour.
    private const string AdditiveFragment = TexturedFragmentHead + FogFactor + """

        void main()
        {
            vec4 c = texture(_MainTex, vUv) * _Color * vColor;
            if (c.a <= 0.002) discard;
            finalColor = vec4(c.rgb, c.a * effectFog(vWorldPos));
        }
        """;

    // Signed distance in the atlas's alpha, edge at 0.5, smoothed over about a pixel at any distance.
    private const string TextFragment = TexturedFragmentHead + """

        void main()
        {
            float d = texture(_MainTex, vUv).a;
            float w = max(fwidth(d) * 0.75, 0.0001);
            vec4 c = _Color * vColor;
            float a = c.a * smoothstep(0.5 - w, 0.5 + w, d);
            if (a <= 0.002) discard;
            finalColor = vec4(hh_ApplyFog(c.rgb, vWorldPos), a);
        }
        """;

    private const string PremultipliedFragment = TexturedFragmentHead + FogFactor + """

        void main()
        {
            vec4 t = texture(_MainTex, vUv);
            vec4 tint = _Color * vColor;
            // The texture is premultiplied; the tint's alpha fades colour and coverage together.
            vec4 c = vec4(t.rgb * tint.rgb, t.a) * tint.a;
            float f = effectFog(vWorldPos);
            finalColor = vec4(mix(hh_FogColor * c.a, c.rgb, f), c.a);
        }
        """;
}
