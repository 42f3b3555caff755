/*
 * Builds the engine's stock shaders from GLSL held in string constants and registers them by name
 * the first time one is needed. The accessors all go through EnsureRegistered, which runs
 * RegisterAll once; that fills the static shader fields and then has EffectShaders add the
 * particle and text shaders. Material takes its fallback shader from here. Passes with a null
 * vertex source supply just a fragment stage, so their inputs (vUv, vColor, vWorldPos) must keep
 * matching what the vertex stage writes.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// The engine's own shaders: "Toon/Lit" (the default: vertex colours x colour x texture, gently banded diffuse,
/// rim, ambient, sun shadows, fog), "Unlit/Color", "Unlit/Texture", "Sprites/Default", "UI/Default", and the
/// hidden ones the render system uses (blit, sky, shadow caster).
/// </summary>
public static class BuiltinShaders
{
    private static readonly object gate = new();
    private static bool registered;
    /// <summary>
    /// Null until RegisterAll has run, so read them through the accessors, which call
    /// EnsureRegistered first and can then use the null-forgiving operator.
    /// </summary>
    private static Shader? toonLit, blit, sky, shadowCaster;
    private static Material? blitMaterial;

    public const string ToonLitName = "Toon/Lit";

    /// <summary>The shader materials get when none is given.</summary>
    public static Shader Default { get { EnsureRegistered(); return toonLit!; } }

    internal static Shader Blit { get { EnsureRegistered(); return blit!; } }
    internal static Shader Sky { get { EnsureRegistered(); return sky!; } }
    internal static Shader ShadowCaster { get { EnsureRegistered(); return shadowCaster!; } }

    /// <summary>
    /// One shared instance, made on first use and then kept: a value set on it for one blit is
    /// still there for the next unless it is set again.
    /// </summary>
    internal static Material BlitMaterial
    {
        get
        {
            EnsureRegistered();
            return blitMaterial ??= new Material(blit!) { name = "Blit" };
        }
    }

    internal static void EnsureRegistered()
    {
        if (registered) return;
        lock (gate)
        {
            // Checked again inside the lock because another thread may have finished registering
            // while this one waited.
            if (registered) return;
            // Raised before the work starts: the lock lets its own thread in again, so a nested
            // call made during RegisterAll returns here instead of registering everything twice.
            registered = true;
            RegisterAll();
        }
    }

    /// <summary>
    /// Puts the tint, main texture and tiling ahead of a shader's own properties. The defaults are
    /// neutral, since Material falls back on them for values never set: white leaves a product
    /// unchanged, and (1, 1, 0, 0) means tiling 1 with offset 0.
    /// </summary>
    private static ShaderProperty[] Standard(params ShaderProperty[] more)
    {
        var list = new List<ShaderProperty>
        {
            ShaderProperty.Color("_Color", Color.white),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", new Vector4(1, 1, 0, 0)),
        };
        list.AddRange(more);
        return list.ToArray();
    }

    private static void RegisterAll()
    {
        toonLit = Shader.Register(ToonLitName, [new ShaderPass(null, ToonLitFragment) { name = "Forward" }], Standard(
            ShaderProperty.Float("_Bands", 3f),
            ShaderProperty.Float("_BandSoftness", 0.05f),
            ShaderProperty.Float("_RimStrength", 0.3f),
            ShaderProperty.Float("_RimPower", 3f),
            ShaderProperty.Color("_ShadeColor", new Color(0.72f, 0.74f, 0.95f, 1f)),
            ShaderProperty.Color("_EmissionColor", new Color(0, 0, 0, 1))));

        Shader.Register("Unlit/Color", [new ShaderPass(null, UnlitColorFragment)], Standard());
        Shader.Register("Unlit/Texture", [new ShaderPass(null, UnlitTextureFragment)], Standard());
        // Blended quads leave depth unwritten so that they don't hide what is drawn behind them
        // later, and culling is off so a sprite mirrored by a negative scale still shows.
        Shader.Register("Sprites/Default",
            [new ShaderPass(null, SpriteFragment) { blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off }],
            Standard(), RenderQueue.Transparent);
        // Same fragment as the sprites, but the depth test always passes, so UI is not hidden by
        // scene geometry nearer to the camera.
        Shader.Register("UI/Default",
            [new ShaderPass(null, SpriteFragment) { blend = BlendMode.Alpha, zWrite = false, zTest = ZTest.Always, cull = CullMode.Off }],
            Standard(), RenderQueue.Transparent);

        blit = Shader.Register("Hidden/Blit",
            [new ShaderPass(null, BlitFragment) { zWrite = false, zTest = ZTest.Always, cull = CullMode.Off }],
            Standard(), RenderQueue.Overlay);
        // Declares no properties because the fragment reads just hh_ uniforms, not material
        // values. Unlike the blit, it leaves the depth test at the pass default.
        sky = Shader.Register("Hidden/Sky",
            [new ShaderPass(null, SkyFragment) { zWrite = false, cull = CullMode.Off }],
            [], RenderQueue.Background);
        shadowCaster = Shader.Register("Hidden/ShadowCaster",
            [new ShaderPass(ShadowVertex, ShadowFragment) { cull = CullMode.Back }],
            [], RenderQueue.Geometry);
        EffectShaders.Register();
    }

    /// <summary>
    /// toonBand example with 3 bands and softness 0.05: at ndl 0, s is 1.5, i is 1, and
    /// smoothstep(0.35, 0.65, 0.5) gives 0.5, so the result is 0.5; the edges lie at ndl -2/3, 0
    /// and 2/3. Only the first directional light is shadowed. Point lights fade by the square of
    /// the remaining range, so at half range a quarter is left. The shade tint is gone once sunLit
    /// reaches 2/3. Emission is added before fog, so distant glow fades too.
    /// </summary>
    private const string ToonLitFragment = """
        #version 330
        #include "Lighting"
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _Bands;
        uniform float _BandSoftness;
        uniform float _RimStrength;
        uniform float _RimPower;
        uniform vec4 _ShadeColor;
        uniform vec4 _EmissionColor;
        out vec4 finalColor;

        // Half-Lambert cut into a few soft steps; the middle edge sits on the terminator.
        float toonBand(float ndl)
        {
            float bands = max(_Bands, 1.0);
            float s = clamp(ndl * 0.5 + 0.5, 0.0, 1.0) * bands;
            float i = floor(s);
            float f = smoothstep(0.5 - _BandSoftness * bands, 0.5 + _BandSoftness * bands, s - i);
            return clamp((i + f) / bands, 0.0, 1.0);
        }

        void main()
        {
            vec4 albedo = _Color * texture(_MainTex, vUv) * vColor;
            vec3 n = hh_SafeNormal(vNormal);
            vec3 v = normalize(hh_CameraPos - vWorldPos);
            vec3 ambient = hh_Ambient(n);
            float sunLit = 0.0;
            vec3 light = ambient;
            if (hh_DirOn.x > 0.5)
            {
                float b = toonBand(dot(n, -hh_DirLightDir[0]));
                sunLit = b * hh_Shadow(vWorldPos, n);
                // Toon response: the sun moves the colour from the shade level to the lit level instead of
                // adding to the ambient, so bright days never wash out.
                light = mix(ambient, max(hh_DirLightColor[0], ambient), sunLit);
            }
            if (hh_DirOn.y > 0.5) light += hh_DirLightColor[1] * toonBand(dot(n, -hh_DirLightDir[1]));
            // Uniform branch: software rasterizers skip the whole loop when no point light is on.
            if (dot(hh_PointOn, hh_PointOn) > 0.0)
            for (int i = 0; i < 4; i++)
            {
                if (hh_PointOn[i] < 0.5) continue;
                vec3 l = hh_PointLightPos[i].xyz - vWorldPos;
                float d = length(l);
                float att = clamp(1.0 - d / max(hh_PointLightPos[i].w, 0.0001), 0.0, 1.0);
                light += hh_PointLightColor[i] * toonBand(dot(n, l / max(d, 0.0001))) * att * att;
            }
            // Shaded sides lean toward a soft cool tint instead of grey.
            vec3 tint = mix(_ShadeColor.rgb, vec3(1.0), clamp(sunLit * 1.5, 0.0, 1.0));
            vec3 color = albedo.rgb * light * tint;
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), max(_RimPower, 0.01)) * _RimStrength;
            color += rim * (0.35 + 0.65 * sunLit) * (albedo.rgb * 0.6 + 0.4) * (hh_AmbientSky + hh_DirLightColor[0] * 0.5) * 0.5;
            color += _EmissionColor.rgb;
            finalColor = vec4(hh_ApplyFog(color, vWorldPos), albedo.a);
        }
        """;

    /// <summary>
    /// Declares no sampler, so a main texture set on the material has no effect here. Fog changes
    /// the colour and leaves alpha alone.
    /// </summary>
    private const string UnlitColorFragment = """
        #version 330
        #include "Lighting"
        in vec3 vWorldPos;
        in vec4 vColor;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            vec4 c = _Color * vColor;
            finalColor = vec4(hh_ApplyFog(c.rgb, vWorldPos), c.a);
        }
        """;

    /// <summary>
    /// The shared head has to come first, because GLSL wants #version ahead of everything else; it
    /// also declares the inputs and uniforms main uses.
    /// </summary>
    private const string UnlitTextureFragment = EffectShaders.TexturedFragmentHead + """

        void main()
        {
            vec4 c = texture(_MainTex, vUv) * _Color * vColor;
            finalColor = vec4(hh_ApplyFog(c.rgb, vWorldPos), c.a);
        }
        """;

    /// <summary>
    /// Applies no fog, which suits the UI that shares it. Colour is not multiplied by alpha here;
    /// that is left to the pass's alpha blending.
    /// </summary>
    private const string SpriteFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, vUv) * _Color * vColor;
        }
        """;

    /// <summary>
    /// Copies the texel as it is, alpha included: neither _Color nor the vertex colour is read, so
    /// tinting the blit material changes nothing.
    /// </summary>
    private const string BlitFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(_MainTex, vUv);
        }
        """;

    /// <summary>
    /// Unprojects the pixel at the near and far planes and subtracts, which cancels the camera
    /// position and leaves a view direction. The blend t is 0 at the horizon and 1 straight up or
    /// down; with sharpness 3 and dir.y 0.5 it is about 0.82. The 0.05 floor keeps the divisor
    /// above zero. A sun size of 0 skips the glow, which would otherwise divide by it; at size 1
    /// the disc edge runs from 0.88 to 0.94 in the cosine.
    /// </summary>
    private const string SkyFragment = """
        #version 330
        #include "Common"
        in vec2 vUv;
        uniform vec3 hh_SkyTop;
        uniform vec3 hh_SkyHorizon;
        uniform vec3 hh_SkyBottom;
        uniform vec4 hh_SkyParams;
        uniform vec3 hh_SunDir;
        uniform vec3 hh_SunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = vUv * 2.0 - 1.0;
            vec4 a = hh_InvViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = hh_InvViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            // Leaves the horizon colour gently (no seam with horizon-coloured fog), faster for sharper skies.
            float sharp = max(hh_SkyParams.x, 0.05);
            float t = (1.0 - exp(-abs(dir.y) * sharp)) / (1.0 - exp(-sharp));
            vec3 color = mix(hh_SkyHorizon, dir.y >= 0.0 ? hh_SkyTop : hh_SkyBottom, clamp(t, 0.0, 1.0));
            float size = hh_SkyParams.y;
            if (size > 0.0)
            {
                float s = max(dot(dir, -hh_SunDir), 0.0);
                float glow = pow(s, 6.0 / size) * 0.35 + smoothstep(1.0 - size * 0.12, 1.0 - size * 0.06, s) * 0.6;
                color += hh_SunColor * glow;
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    /// <summary>
    /// Needs just the position at attribute location 0. It declares its own matrices since it
    /// includes no shared header, so these names must match the uniforms that get set.
    /// </summary>
    private const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 hh_Model;
        uniform mat4 hh_ViewProj;
        void main()
        {
            gl_Position = hh_ViewProj * (hh_Model * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// The colour is a constant; the depth of each fragment carries the shape. No texture is
    /// sampled and nothing is discarded, so a caster's shadow follows its triangles, not its
    /// texture's alpha.
    /// </summary>
    private const string ShadowFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
