/*
 * Holds GLSL text by name and splices it into shader sources. Expand calls Append, which copies a
 * source line by line and calls itself for each include. ShaderPass calls Expand when its sources
 * are first needed and keeps the result. The Shader constructor already triggers this by reading
 * each pass's uniforms, so a snippet has to be added before a shader that includes it is
 * registered, and an unknown name throws there.
 */
using System.Text;

namespace Handheld.Engine.Rendering;

/// <summary>
/// GLSL 330 building blocks for the engine's shaders and the game's. A source line <c>#include "Lighting"</c>
/// is replaced by the snippet of that name; <c>#version 330</c> is added when a source does not start with one.
/// <para>The vertex layout every mesh has: location 0 position, 1 uv, 2 normal, 3 colour (RGBA, 0..1).</para>
/// <para>The standard vertex stage writes <c>vWorldPos</c>, <c>vNormal</c> (world, not normalized), <c>vUv</c>
/// (with "_MainTex_ST" applied) and <c>vColor</c>. Uniforms named hh_* are set by the engine:
/// hh_Model, hh_ViewProj, hh_InvViewProj, hh_CameraPos, hh_Time (time, sin, cos, delta), the lights, ambient,
/// fog and shadow values below, and for skies hh_SkyTop/Horizon/Bottom, hh_SkyParams, hh_SunDir, hh_SunColor.</para>
/// </summary>
public static class ShaderLibrary
{
    /// <summary>
    /// Names are case-sensitive. AddSnippet overwrites an existing name, built-in ones included,
    /// but passes that have already expanded keep their old text.
    /// </summary>
    private static readonly Dictionary<string, string> snippets = new(StringComparer.Ordinal);

    static ShaderLibrary()
    {
        snippets["Common"] = Common;
        snippets["Lighting"] = Lighting;
    }

    /// <summary>Adds a snippet for <c>#include</c> (content may share its own).</summary>
    public static void AddSnippet(string name, string source) => snippets[name] = source;

    /// <summary>
    /// The guard lets a source include this both directly and through "Lighting": the text is then
    /// inserted twice, and the GLSL preprocessor skips the second copy, which avoids declaring the
    /// uniforms again.
    /// </summary>
    public const string Common = """
        #ifndef HH_COMMON
        #define HH_COMMON
        uniform mat4 hh_Model;
        uniform mat4 hh_ViewProj;
        uniform mat4 hh_InvViewProj;
        uniform vec3 hh_CameraPos;
        uniform vec4 hh_Time;
        #endif
        """;

    /// <summary>
    /// Carries its own version line and uniforms, so it needs no include. The cofactor matrix
    /// equals the determinant times the inverse transpose: a scale of (2, 1, 1) gives (1, 2, 2),
    /// which is 2 * (0.5, 1, 1). Multiplying by the determinant's sign keeps normals from flipping
    /// on mirrored objects. _MainTex_ST lacks the hh_ prefix, so it is resolved like a material
    /// property; with (2, 2, 0.25, 0), uv (0.5, 0.5) becomes (1.25, 1).
    /// </summary>
    public const string StandardVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 hh_Model;
        uniform mat4 hh_ViewProj;
        uniform vec4 _MainTex_ST;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vec4 world = hh_Model * vec4(vertexPosition, 1.0);
            // Normals use the cofactor matrix (inverse transpose up to scale), so stretched objects shade right.
            mat3 m = mat3(hh_Model);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vNormal = cof * vertexNormal * sign(dot(m[0], cof[0]));
            vWorldPos = world.xyz;
            vUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            vColor = vertexColor;
            gl_Position = hh_ViewProj * world;
        }
        """;

    /// <summary>
    /// Ambient blends from equator to sky as n.y goes from 0 to 1, and to ground as it goes to -1.
    /// In the bilinear test, texel 0.25 and uv 0.5 give st 1.5, so the taps fall on texel centres
    /// 0.375 and 0.625, each weighted 0.5. Points outside the shadow map are lit, and shadows fade
    /// out between uv 0.9 and 0.99 (likewise 0.1 to 0.01) to hide the map's edge. Fog factor 1
    /// means no fog: in linear mode with z 10, w 30 and distance 20, it is 0.5. hh_SafeNormal
    /// returns up for a near-zero normal, avoiding a division by zero.
    /// </summary>
    public const string Lighting = """
        #include "Common"
        #ifndef HH_LIGHTING
        #define HH_LIGHTING
        uniform vec3 hh_DirLightDir[2];
        uniform vec3 hh_DirLightColor[2];
        uniform vec2 hh_DirOn;
        uniform vec4 hh_PointLightPos[4];
        uniform vec3 hh_PointLightColor[4];
        uniform vec4 hh_PointOn;
        uniform vec3 hh_AmbientSky;
        uniform vec3 hh_AmbientEquator;
        uniform vec3 hh_AmbientGround;
        uniform vec4 hh_FogParams;
        uniform vec3 hh_FogColor;
        uniform sampler2D hh_ShadowMap;
        uniform mat4 hh_ShadowMatrix;
        uniform vec4 hh_ShadowParams;
        uniform float hh_ShadowSoft;
        uniform float hh_ReceiveShadows;

        vec3 hh_Ambient(vec3 n)
        {
            vec3 a = mix(hh_AmbientEquator, hh_AmbientSky, clamp(n.y, 0.0, 1.0));
            return mix(a, hh_AmbientGround, clamp(-n.y, 0.0, 1.0));
        }

        float hh_ShadowTap(vec2 uv, float depth)
        {
            return depth <= texture(hh_ShadowMap, uv).r ? 1.0 : 0.0;
        }

        // Four depth tests blended by position inside the texel: a smooth edge from a point-sampled map.
        float hh_ShadowBilinear(vec2 uv, float depth, float texel)
        {
            vec2 st = uv / texel - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * texel;
            float a = hh_ShadowTap(base, depth);
            float b = hh_ShadowTap(base + vec2(texel, 0.0), depth);
            float c = hh_ShadowTap(base + vec2(0.0, texel), depth);
            float d = hh_ShadowTap(base + vec2(texel, texel), depth);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        // 1 lit, 0 in shadow; x strength, y texel size (uv), z depth bias, w normal offset (world units).
        float hh_Shadow(vec3 worldPos, vec3 n)
        {
            if (hh_ShadowParams.x <= 0.0 || hh_ReceiveShadows < 0.5) return 1.0;
            vec4 sp = hh_ShadowMatrix * vec4(worldPos + n * hh_ShadowParams.w, 1.0);
            vec3 p = sp.xyz / sp.w;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float depth = p.z - hh_ShadowParams.z;
            float texel = hh_ShadowParams.y;
            float lit;
            if (hh_ShadowSoft > 0.5)
            {
                lit = 0.25 * (hh_ShadowBilinear(p.xy + vec2(-0.8, -0.4) * texel, depth, texel)
                            + hh_ShadowBilinear(p.xy + vec2(0.4, -0.8) * texel, depth, texel)
                            + hh_ShadowBilinear(p.xy + vec2(0.8, 0.4) * texel, depth, texel)
                            + hh_ShadowBilinear(p.xy + vec2(-0.4, 0.8) * texel, depth, texel));
            }
            else lit = hh_ShadowBilinear(p.xy, depth, texel);
            vec2 e = abs(p.xy - 0.5) * 2.0;
            float fade = smoothstep(0.8, 0.98, max(e.x, e.y));
            return mix(1.0, mix(lit, 1.0, fade), hh_ShadowParams.x);
        }

        vec3 hh_ApplyFog(vec3 color, vec3 worldPos)
        {
            float mode = hh_FogParams.x;
            if (mode < 0.5) return color;
            float d = distance(worldPos, hh_CameraPos);
            float f;
            if (mode < 1.5) f = clamp((hh_FogParams.w - d) / max(hh_FogParams.w - hh_FogParams.z, 0.0001), 0.0, 1.0);
            else if (mode < 2.5) f = exp(-hh_FogParams.y * d);
            else { float x = hh_FogParams.y * d; f = exp(-x * x); }
            return mix(hh_FogColor, color, f);
        }

        vec3 hh_SafeNormal(vec3 n)
        {
            float len = length(n);
            return len > 1e-8 ? n / len : vec3(0.0, 1.0, 0.0);
        }
        #endif
        """;

    /// <summary>Expands includes (nested ones too) and adds the version line.</summary>
    public static string Expand(string source)
    {
        var sb = new StringBuilder(source.Length + 256);
        bool hasVersion = Append(sb, source, 0);
        // GLSL requires the version directive ahead of other code, so a missing one goes in front
        // of the whole expanded text.
        return hasVersion ? sb.ToString() : "#version 330\n" + sb;
    }

    /// <summary>
    /// Appends source to sb with its includes replaced, and returns whether source itself, not a
    /// snippet it includes, has a version line.
    /// </summary>
    private static bool Append(StringBuilder sb, string source, int depth)
    {
        // The top source is depth 0, so eight levels of includes are allowed. The limit also stops
        // a snippet that includes itself: #ifndef guards cannot, because they are plain text here
        // and take effect only in the GLSL compiler.
        if (depth > 8) throw new ArgumentException("Shader includes nest too deeply.");
        bool hasVersion = false;
        foreach (var raw in source.Split('\n'))
        {
            // Sources with Windows line endings come out with plain newlines. The fully trimmed
            // copy is used only for recognising directives, so the output keeps its indentation.
            var line = raw.TrimEnd('\r');
            var t = line.Trim();
            if (t.StartsWith("#version", StringComparison.Ordinal)) hasVersion = true;
            if (t.StartsWith("#include", StringComparison.Ordinal))
            {
                // For #include "Lighting" the quotes are at 9 and 18, and the slice 10..18 is the
                // name. Text after the closing quote is dropped along with the directive.
                int a = t.IndexOf('"'), b = t.LastIndexOf('"');
                var name = a >= 0 && b > a ? t[(a + 1)..b] : "";
                if (!snippets.TryGetValue(name, out var snippet)) throw new ArgumentException($"Unknown shader include \"{name}\".");
                // The nested result is ignored, so only the top source decides whether Expand adds
                // a version line.
                Append(sb, snippet, depth + 1);
                continue;
            }
            sb.Append(line).Append('\n');
        }
        return hasVersion;
    }
}
