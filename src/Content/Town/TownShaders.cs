/*
 * Holds the town's four shaders as GLSL text and enters them in the engine's shader registry under
 * the public names. Register must run before a material or renderer looks one of them up by name.
 * It pairs the sources with render states, a queue where one is given, and properties whose
 * defaults apply until a material sets its own; a property reaches the GPU only if its name
 * matches a uniform in the source. A lock and a flag, shared by all callers, keep repeated calls
 * from registering again.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The town's shaders (GLSL 330): the sky with its day and night looks, the toon surface that reads the baked
/// light by vertex index and the painted ground shade, the three-pass post effect (bright pass, blur, composite
/// with saturation) and the flat ink of the minimap's top-down picture.
/// </summary>
public static class TownShaders
{
    /// <summary>
    /// Taken from the world's own constant, so the name registered here and the one used there
    /// cannot drift apart.
    /// </summary>
    public const string Sky = Cobaltyard.ArcadeDistrict.NeighborhoodWorld.SkyShaderName;
    public const string Surface = "Cobaltyard/Neighborhood Surface";
    public const string Post = "Cobaltyard/Neighborhood Post";
    public const string Map = "Cobaltyard/Neighborhood Map";

    private static readonly object gate = new();
    private static bool registered;

    /// <summary>Registers every town shader once per process (the registry keeps shaders across runtimes).</summary>
    public static void Register()
    {
        lock (gate)
        {
            // The flag alone is not enough: if the registry no longer knows the sky, everything is
            // registered again. The sky stands for all four, since they are registered together.
            if (registered && Shader.Find(Sky) is not null) return;
            registered = true;
            // With no vertex source given, the pass relies on the engine's own stage to supply
            // vUv. The sky writes no depth, so it cannot hide what is drawn after it. In the
            // fragment _Night blends the day colours into the night ones: at 0 there are no stars,
            // at 1 neither sun disc nor clouds.
            Shader.Register(Sky, [new ShaderPass(null, SkyFragment) { zWrite = false, cull = CullMode.Off }],
            [
                ShaderProperty.Color("_SkyTop", Color.FromBytes(104, 178, 246)),
                ShaderProperty.Color("_SkyHorizon", Color.FromBytes(226, 240, 255)),
                ShaderProperty.Color("_SkyBottom", Color.FromBytes(196, 214, 232)),
                ShaderProperty.Color("_NightTop", Color.FromBytes(22, 30, 74)),
                ShaderProperty.Color("_NightHorizon", Color.FromBytes(70, 74, 138)),
                ShaderProperty.Float("_Night", 0f),
                ShaderProperty.Float("_LowCost", 0f),
                ShaderProperty.Float("_SunElevation", 48f),
                ShaderProperty.Float("_SunAzimuth", 148f),
                ShaderProperty.Float("_DayLightIntensity", 1.05f),
                ShaderProperty.Color("_DayLightColor", new Color(1f, 0.975f, 0.92f, 1f)),
                ShaderProperty.Color("_DayAmbient", new Color(0.78f, 0.76f, 0.74f, 1f)),
            ], RenderQueue.Background);
            // The zero default of _DistrictBakeStrength matters: its w component switches the bake
            // on above 0.5, so a mesh without a bake keeps vBake at (1, 1, 0), meaning full light
            // and nothing added. With a bake, vertex 5 of a mesh at offset 100 reads texel 105,
            // which in a texture 64 wide is column 41 of row 1.
            Shader.Register(Surface, [new ShaderPass(SurfaceVertex, SurfaceFragment) { name = "Forward" }],
            [
                ShaderProperty.Color("_Color", Color.white),
                ShaderProperty.Texture("_DistrictSurfaceBake"),
                ShaderProperty.Texture("_DistrictGroundBake"),
                ShaderProperty.Vector("_DistrictBakeInfo", System.Numerics.Vector4.Zero),
                ShaderProperty.Vector("_DistrictBakeStrength", System.Numerics.Vector4.Zero),
                ShaderProperty.Float("_GlazingStyle", 0f),
                ShaderProperty.Float("_LegacyReflectionPatch", 0f),
                ShaderProperty.Color("_NightGlow", new Color(0f, 0f, 0f, 1f)),
            ]);
            var blit = new ShaderPass(null, PostBright) { zWrite = false, zTest = ZTest.Always, cull = CullMode.Off };
            // The array order sets the pass numbers: 0 picks bright areas, 1 blurs, 2 combines.
            // Depth is neither tested nor written, as these passes cover the whole picture. The
            // defaults, saturation 1 and bloom 0, leave the image's colours unchanged.
            Shader.Register(Post,
            [
                blit,
                new ShaderPass(null, PostBlur) { zWrite = false, zTest = ZTest.Always, cull = CullMode.Off },
                new ShaderPass(null, PostComposite) { zWrite = false, zTest = ZTest.Always, cull = CullMode.Off },
            ],
            [
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Vector("_MainTex_ST", new System.Numerics.Vector4(1, 1, 0, 0)),
                ShaderProperty.Texture("_BloomTex"),
                ShaderProperty.Float("_Saturation", 1f),
                ShaderProperty.Float("_BloomAmount", 0f),
            ], RenderQueue.Overlay);
            // Culling is off, so a surface is inked whichever way its faces wind.
            Shader.Register(Map, [new ShaderPass(MapVertex, MapFragment) { cull = CullMode.Off }],
            [
                ShaderProperty.Color("_MapInk", Color.white),
            ]);
        }
    }

    // The view ray rebuilt from the inverse view-projection; the sun disc follows the scene's sun.
    private const string SkyFragment = """
        #version 330
        #include "Common"
        in vec2 vUv;
        uniform vec4 _SkyTop;
        uniform vec4 _SkyHorizon;
        uniform vec4 _SkyBottom;
        uniform vec4 _NightTop;
        uniform vec4 _NightHorizon;
        uniform float _Night;
        uniform float _SKY_LOW_COST;
        uniform vec3 hh_SunDir;
        uniform vec3 hh_SunColor;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        void main()
        {
            vec2 ndc = vUv * 2.0 - 1.0;
            vec4 a = hh_InvViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = hh_InvViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            float up = clamp(dir.y, -1.0, 1.0);
            float t = 1.0 - pow(1.0 - clamp(up, 0.0, 1.0), 2.2);
            vec3 top = mix(_SkyTop.rgb, _NightTop.rgb, _Night);
            vec3 horizon = mix(_SkyHorizon.rgb, _NightHorizon.rgb, _Night);
            vec3 color = up >= 0.0 ? mix(horizon, top, t) : mix(horizon, _SkyBottom.rgb * mix(1.0, 0.35, _Night), clamp(-up * 4.0, 0.0, 1.0));
            float s = max(dot(dir, -hh_SunDir), 0.0);
            color += hh_SunColor * (pow(s, 90.0) * 0.35 + smoothstep(0.9993, 0.9997, s) * 0.7) * (1.0 - _Night);
            if (_SKY_LOW_COST < 0.5 && up > 0.0)
            {
                // A few soft cloud bands by day, stars by night.
                vec2 p = dir.xz / (up + 0.25);
                float band = smoothstep(0.55, 0.9, sin(p.x * 1.7 + sin(p.y * 2.3) * 1.3) * 0.5 + 0.5) * smoothstep(0.05, 0.35, up);
                color = mix(color, vec3(1.0), band * 0.22 * (1.0 - _Night));
                float star = step(0.997, hash(floor(p * 90.0)));
                color += vec3(star) * _Night * smoothstep(0.1, 0.4, up) * 0.8;
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    // The bake is read per vertex by its index (offset + gl_VertexID) from a texture rows-first.
    private const string SurfaceVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 hh_Model;
        uniform mat4 hh_ViewProj;
        uniform sampler2D _DistrictSurfaceBake;
        uniform vec4 _DistrictBakeInfo;
        uniform vec4 _DistrictBakeStrength;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec4 vColor;
        out vec3 vBake;
        void main()
        {
            vec4 world = hh_Model * vec4(vertexPosition, 1.0);
            mat3 m = mat3(hh_Model);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vNormal = cof * vertexNormal * sign(dot(m[0], cof[0]));
            vWorldPos = world.xyz;
            vColor = vertexColor;
            vBake = vec3(1.0, 1.0, 0.0);
            if (_DistrictBakeStrength.w > 0.5 && gl_VertexID < int(_DistrictBakeInfo.y))
            {
                int index = int(_DistrictBakeInfo.x) + gl_VertexID;
                int width = max(int(_DistrictBakeInfo.z), 1);
                vec4 baked = texelFetch(_DistrictSurfaceBake, ivec2(index % width, index / width), 0);
                vBake = vec3(mix(1.0, baked.r, _DistrictBakeStrength.x), mix(1.0, baked.g, _DistrictBakeStrength.y), baked.b * _DistrictBakeStrength.z);
            }
            gl_Position = hh_ViewProj * world;
        }
        """;

    /// <summary>
    /// Toon lighting in three soft-edged steps. band maps the sun angle from -1..1 to 0..3 and
    /// smooths only the middle of each step: a face side-on to the sun gives 0.5, one turned
    /// slightly away (-0.2) still gives a third. Sunlight is never taken below the ambient light,
    /// and shaded areas get a cool tint that is gone once sunLit reaches two thirds. The ground
    /// shade touches only faces within 60 degrees of straight up and removes at most 60 percent of
    /// the light. Night glow is added after lighting, so shade does not dim it.
    /// </summary>
    private const string SurfaceFragment = """
        #version 330
        #include "Lighting"
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        in vec3 vBake;
        uniform vec4 _Color;
        uniform vec4 _NightGlow;
        uniform sampler2D _NeighborhoodGroundShade;
        uniform float _NeighborhoodShadeEnabled;
        uniform float _NeighborhoodNight;
        out vec4 finalColor;

        float band(float ndl)
        {
            float s = clamp(ndl * 0.5 + 0.5, 0.0, 1.0) * 3.0;
            float i = floor(s);
            return clamp((i + smoothstep(0.35, 0.65, s - i)) / 3.0, 0.0, 1.0);
        }

        void main()
        {
            vec4 albedo = _Color * vColor;
            vec3 n = hh_SafeNormal(vNormal);
            // Sky light reaches the open faces; the bake darkens corners and the feet of walls.
            vec3 ambient = hh_Ambient(n) * vBake.x * vBake.y;
            vec3 light = ambient;
            float sunLit = 0.0;
            if (hh_DirOn.x > 0.5)
            {
                sunLit = band(dot(n, -hh_DirLightDir[0])) * hh_Shadow(vWorldPos, n);
                light = mix(ambient, max(hh_DirLightColor[0], ambient), sunLit * mix(1.0, vBake.y, 0.5));
            }
            light += albedo.rgb * vBake.z;
            if (_NeighborhoodShadeEnabled > 0.5 && n.y > 0.5)
            {
                // The painted ground shade covers the town's 300 x 300 units around the map's origin.
                vec2 uv = vWorldPos.xz / 300.0 + 0.5;
                light *= mix(1.0, texture(_NeighborhoodGroundShade, uv).r, 0.6);
            }
            vec3 tint = mix(vec3(0.74, 0.76, 0.96), vec3(1.0), clamp(sunLit * 1.5, 0.0, 1.0));
            vec3 color = albedo.rgb * light * tint + _NightGlow.rgb * _NeighborhoodNight;
            finalColor = vec4(hh_ApplyFog(color, vWorldPos), albedo.a);
        }
        """;

    /// <summary>
    /// Brightness is the strongest channel, not a weighted grey, so a pure blue light passes in
    /// full. Below 0.72 nothing passes, above 0.95 everything does, and a value of 0.8 keeps about
    /// 28 percent.
    /// </summary>
    private const string PostBright = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(_MainTex, vUv).rgb;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * smoothstep(0.72, 0.95, l), 1.0);
        }
        """;

    /// <summary>
    /// Five samples weighted 0.2 add up to 1, so the blur spreads light without changing its total.
    /// An offset of 1.5 texels falls between two texels, which linear filtering averages, so the
    /// reach is wider than the sample count suggests.
    /// </summary>
    private const string PostBlur = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        out vec4 finalColor;
        void main()
        {
            vec2 t = _MainTex_TexelSize.xy * 1.5;
            vec3 c = texture(_MainTex, vUv).rgb * 0.2;
            c += texture(_MainTex, vUv + vec2(t.x, 0.0)).rgb * 0.2;
            c += texture(_MainTex, vUv - vec2(t.x, 0.0)).rgb * 0.2;
            c += texture(_MainTex, vUv + vec2(0.0, t.y)).rgb * 0.2;
            c += texture(_MainTex, vUv - vec2(0.0, t.y)).rgb * 0.2;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Saturation 0 gives grey and 1 leaves the colour alone; the grey weights sum to 1, so neutral
    /// tones do not shift. Bloom is added afterwards and is not desaturated. Because of the factor
    /// of 40, an amount of 0.025 already adds the blurred picture at full strength.
    /// </summary>
    private const string PostComposite = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        uniform sampler2D _BloomTex;
        uniform float _Saturation;
        uniform float _BloomAmount;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(_MainTex, vUv).rgb;
            float grey = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(grey), c, _Saturation) + texture(_BloomTex, vUv).rgb * _BloomAmount * 40.0;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Uses its own _MapToClip instead of the camera's matrix, so the minimap picture does not
    /// depend on where the player looks. Only positions are read, since the ink is flat.
    /// </summary>
    private const string MapVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 hh_Model;
        uniform mat4 _MapToClip;
        void main()
        {
            gl_Position = _MapToClip * (hh_Model * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>
    /// Alpha is fixed at 1, so the ink's own alpha has no effect on the picture.
    /// </summary>
    private const string MapFragment = """
        #version 330
        uniform vec4 _MapInk;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(_MapInk.rgb, 1.0);
        }
        """;
}
