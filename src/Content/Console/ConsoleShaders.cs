/*
 * Holds the fragment sources of the console materials and registers them under the names that
 * Shader.Find looks up. Register must run before a material is created from one of these names; it
 * takes a lock and returns early when the work is already done. Each registration joins a source
 * to its render state and its property defaults, and the blended ones also go to the transparent
 * queue. Satin and Plastic use the same source and differ only in their defaults.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Content.Consoles;

/// <summary>
/// The console's shaders (GLSL 330): the glossy satin plastic of cartridges on show, the label flash of the draw,
/// the rounded console screen, the screen's power-on, and the blur of the reward's world snapshot.
/// </summary>
public static class ConsoleShaders
{
    public const string Satin = "Console/Satin";
    public const string LabelFlash = "Console/LabelFlash";
    public const string Plastic = "Console/Plastic";
    public const string ScreenMask = "GameUI/ConsoleMask";
    /// <summary>
    /// Reuses the constant in PlugCart, so the name registered here and the one defined there
    /// cannot drift apart.
    /// </summary>
    public const string PowerOn = Orvane.PlugCart.PowerOnShader;
    public const string Blur = "GameUI/RewardBlur";

    /// <summary>
    /// Guards the registered flag and the whole registration, so two threads calling Register
    /// cannot interleave.
    /// </summary>
    private static readonly object gate = new();
    private static bool registered;

    /// <summary>Registers every console shader once per process (the registry keeps shaders across runtimes).</summary>
    public static void Register()
    {
        lock (gate)
        {
            // The flag alone is not enough: if the registry no longer knows Satin, everything is
            // registered again. Satin serves as the probe for all six shaders.
            if (registered && Shader.Find(Satin) is not null) return;
            registered = true;
            // _Fill sets how dark the unlit side may get. At 0.7 the mix weight is 0.42, so a
            // surface facing fully away from the key light still has a lit value of 0.42.
            Shader.Register(Satin, [new ShaderPass(null, SatinFragment) { name = "Forward" }],
            [
                ShaderProperty.Color("_Color", Color.white),
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Vector("_MainTex_ST", new System.Numerics.Vector4(1, 1, 0, 0)),
                ShaderProperty.Float("_Fill", 0.7f),
                ShaderProperty.Float("_Glossiness", 0.6f),
                ShaderProperty.Vector("_KeyDirection", new System.Numerics.Vector4(-0.45f, 0.65f, 0.8f, 0f)),
                ShaderProperty.Float("_RevealFlash", 0f),
            ]);
            // The key light comes from negative z because the console's face looks that way. For a
            // normal of (0, 0, -1) the wrap term is about 0.80 here, but only about 0.14 with
            // Satin's direction. A gloss of 0.8 gives a highlight exponent of 78.4.
            Shader.Register(Plastic, [new ShaderPass(null, SatinFragment) { name = "Forward" }],
            [
                ShaderProperty.Color("_Color", Color.white),
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Vector("_MainTex_ST", new System.Numerics.Vector4(1, 1, 0, 0)),
                ShaderProperty.Float("_Fill", 0.55f),
                ShaderProperty.Float("_Glossiness", 0.8f),
                ShaderProperty.Vector("_KeyDirection", new System.Numerics.Vector4(-0.4f, 0.7f, -0.6f, 0f)),
                ShaderProperty.Float("_RevealFlash", 0f),
            ]);
            // Blends over what is already drawn without writing depth, so clear areas of the label
            // do not block things behind it. Culling is off, so it shows from both sides.
            Shader.Register(LabelFlash,
                [new ShaderPass(null, LabelFlashFragment) { blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off }],
            [
                ShaderProperty.Color("_Color", Color.white),
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Vector("_MainTex_ST", new System.Numerics.Vector4(1, 1, 0, 0)),
                ShaderProperty.Float("_RevealFlash", 0f),
            ], RenderQueue.Transparent);
            // The corner radius is a fraction of the shorter side: 0.1 on a 188 x 162 rectangle
            // gives 16.2 units. The soft edge is 1.5 units wide in the same measure, so _RectSize
            // needs the real size; at the default 1 x 1 even the centre is only about 74 percent
            // opaque.
            Shader.Register(ScreenMask, [new ShaderPass(null, ScreenMaskFragment) { blend = BlendMode.Alpha }],
            [
                ShaderProperty.Float("_Radius", 0.1f),
                ShaderProperty.Vector("_RectSize", new System.Numerics.Vector4(1, 1, 0, 0)),
            ], RenderQueue.Transparent);
            // _UvRect holds the picture's UV origin and size, so the effect stays centred on an
            // atlas region. By _Progress 0.45 the band has opened to full height, and from there
            // the white fades, reaching half at 0.725. At 1 the picture is unchanged. Rows not yet
            // open are black, not transparent.
            Shader.Register(PowerOn, [new ShaderPass(null, PowerOnFragment) { blend = BlendMode.Alpha }],
            [
                ShaderProperty.Vector("_UvRect", new System.Numerics.Vector4(0, 0, 1, 1)),
                ShaderProperty.Float("_Progress", 0f),
            ], RenderQueue.Transparent);
            // Ignores depth and writes none, so it covers whatever lies beneath. The texel size
            // default fits a 256-pixel texture; another size needs its own value, or the blur
            // reaches too far or not far enough.
            Shader.Register(Blur, [new ShaderPass(null, BlurFragment) { zWrite = false, zTest = ZTest.Always, cull = CullMode.Off }],
            [
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Vector("_MainTex_TexelSize", new System.Numerics.Vector4(1f / 256f, 1f / 256f, 256f, 256f)),
            ], RenderQueue.Overlay);
        }
    }

    // Glossy toy plastic: soft wrap lighting lifted by _Fill, a tight key highlight whose size follows
    // _Glossiness, a cool rim, and a white flash for the draw's reveal.
    private const string SatinFragment = """
        #version 330
        #include "Lighting"
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec2 vUv;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _Fill;
        uniform float _Glossiness;
        uniform vec4 _KeyDirection;
        uniform float _RevealFlash;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = _Color * texture(_MainTex, vUv) * vColor;
            vec3 n = hh_SafeNormal(vNormal);
            vec3 v = normalize(hh_CameraPos - vWorldPos);
            vec3 key = normalize(_KeyDirection.xyz + vec3(0.0001));
            float wrap = clamp(dot(n, key) * 0.5 + 0.5, 0.0, 1.0);
            float lit = mix(wrap, 1.0, clamp(_Fill, 0.0, 1.0) * 0.6);
            vec3 color = albedo.rgb * (lit * 0.85 + hh_Ambient(n) * 0.35);
            vec3 h = normalize(key + v);
            float power = mix(8.0, 96.0, clamp(_Glossiness, 0.0, 1.0));
            float specular = pow(clamp(dot(n, h), 0.0, 1.0), power) * (0.25 + 0.6 * _Glossiness);
            float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0) * 0.25;
            color += vec3(specular) + rim * vec3(0.85, 0.92, 1.0);
            color = mix(color, vec3(1.0, 0.98, 0.9), clamp(_RevealFlash, 0.0, 1.0) * 0.85);
            finalColor = vec4(color, albedo.a);
        }
        """;

    /// <summary>
    /// Moves only the RGB toward white and leaves alpha alone, so the label keeps its outline
    /// during the flash. At 1 it is pure white, whereas the satin flash stops at 85 percent.
    /// </summary>
    private const string LabelFlashFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _RevealFlash;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, vUv) * _Color * vColor;
            c.rgb = mix(c.rgb, vec3(1.0), clamp(_RevealFlash, 0.0, 1.0));
            finalColor = c;
        }
        """;

    // The screen glass: a dark rounded rectangle with a soft edge and a faint top sheen.
    private const string ScreenMaskFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform float _Radius;
        uniform vec4 _RectSize;
        out vec4 finalColor;
        void main()
        {
            vec2 size = max(_RectSize.xy, vec2(1.0));
            vec2 p = (fragTexCoord - 0.5) * size;
            float rho = min(size.x, size.y) * clamp(_Radius, 0.0, 1.0);
            vec2 q = abs(p) - size * 0.5 + vec2(rho);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - rho;
            float a = 1.0 - smoothstep(-1.0, 0.5, d);
            vec3 glass = mix(vec3(0.10, 0.11, 0.16), vec3(0.2, 0.23, 0.3), smoothstep(0.6, 1.0, fragTexCoord.y));
            finalColor = vec4(glass * fragColor.rgb, a * fragColor.a);
        }
        """;

    // The screen switching on: a bright line opens from the middle, then the picture fades up from white.
    private const string PowerOnFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _UvRect;
        uniform float _Progress;
        out vec4 finalColor;
        void main()
        {
            float p = clamp(_Progress, 0.0, 1.0);
            vec2 local = (fragTexCoord - _UvRect.xy) / max(abs(_UvRect.zw), vec2(0.0001));
            float open = smoothstep(0.0, 0.45, p);
            float band = abs(local.y - 0.5) * 2.0;
            float visible = step(band, max(open, 0.02));
            float line = (1.0 - smoothstep(0.0, 0.08, abs(band - open))) * (1.0 - p);
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float white = clamp(1.0 - (p - 0.45) / 0.55, 0.0, 1.0);
            c.rgb = mix(c.rgb, vec3(1.0), white * 0.8) + line;
            finalColor = vec4(c.rgb * visible, c.a);
        }
        """;

    /// <summary>
    /// Averages 25 samples spaced 3 texels apart, reaching 6 texels each way. Weights fall with
    /// distance: 1 at the centre, 0.5 beside it and 1/9 at the corners. Dividing by their sum keeps
    /// the brightness. The result is then mixed 25 percent toward the score strip's violet and made
    /// opaque.
    /// </summary>
    private const string BlurFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        out vec4 finalColor;
        void main()
        {
            vec2 t = _MainTex_TexelSize.xy * 3.0;
            vec4 c = vec4(0.0);
            float w = 0.0;
            for (int x = -2; x <= 2; x++)
            for (int y = -2; y <= 2; y++)
            {
                float k = 1.0 / (1.0 + float(x * x + y * y));
                c += texture(_MainTex, vUv + vec2(x, y) * t) * k;
                w += k;
            }
            vec4 b = c / w;
            finalColor = vec4(mix(b.rgb, vec3(0.21, 0.19, 0.41), 0.25), 1.0);
        }
        """;
}
