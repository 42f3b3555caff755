/*
 * Builds three fragment shaders from source text on first request and finds them by name after
 * that. The toy and page getters wrap the shader in a new material on each call, while the ring
 * getter returns the bare shader for its caller to use. Toy and page share one banded light
 * function, spliced into their source.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>
/// The book's own looks, lit by a fixed key light so the book reads the same over any part of the town: a banded
/// toy shade for boards, mittens and stamp, the page ("_MainTex" printed over the paper by "_PrintAlpha"), and the
/// light ring whose prism wave ("_PrismWave", "_WavePhase") sweeps a rainbow round it.
/// </summary>
public static class FriendBookShaders
{
    public const string ToyName = "FriendBook/Toy";
    public const string PageName = "FriendBook/Page";
    public const string RingName = "FriendBook/LightRing";

    /// <summary>
    /// Looking a name up and registering it must be one step, or two threads could both miss it and
    /// register it twice; the three getters share this lock.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>
    /// A normal of (0, 0, -1), facing the reader, gives d of about 0.65 and the full band; (-1, 0,
    /// 0) gives 0.45 and 0.88; (1, 0, 0) gives -0.45 and 0.74.
    /// </summary>
    private const string Shade = """
        float fb_Shade(vec3 n)
        {
            vec3 key = normalize(vec3(-0.45, 0.6, -0.65));
            float d = dot(normalize(n), key);
            float band = d > 0.55 ? 1.0 : (d > 0.1 ? 0.88 : 0.74);
            return band;
        }
        """;

    public static Material Toy() => new(Toy_()) { name = "Friend book toy" };

    private static Shader Toy_()
    {
        // The source pieces join without a line break, which works because the first ends in a
        // semicolon and the light function in a brace. That function must stay ahead of main,
        // which calls it.
        lock (gate)
            return Shader.Find(ToyName) ?? Shader.Register(ToyName, null, """
                #version 330
                in vec3 vNormal;
                in vec4 vColor;
                uniform vec4 _Color;
                out vec4 finalColor;
                """ + Shade + """
                void main()
                {
                    vec4 c = _Color * vColor;
                    finalColor = vec4(c.rgb * fb_Shade(vNormal), 1.0);
                }
                """, ShaderProperty.Color("_Color", Color.white));
    }

    public static Material PageMaterial(Color paper) => new(Page()) { name = "Friend book page", color = paper };

    private static Shader Page()
    {
        // At the default _PrintAlpha of 0 only bare paper shows. The 0.45 mix lifts the darkest
        // band from 0.74 to about 0.88.
        lock (gate)
            return Shader.Find(PageName) ?? Shader.Register(PageName, null, """
                #version 330
                in vec3 vNormal;
                in vec2 vUv;
                uniform vec4 _Color;
                uniform sampler2D _MainTex;
                uniform float _PrintAlpha;
                out vec4 finalColor;
                """ + Shade + """
                void main()
                {
                    vec4 print = texture(_MainTex, vUv);
                    vec3 paper = _Color.rgb;
                    vec3 c = mix(paper, print.rgb, clamp(print.a * _PrintAlpha, 0.0, 1.0));
                    // Paper is soft: a gentler shade than the boards.
                    float shade = mix(1.0, fb_Shade(vNormal), 0.45);
                    finalColor = vec4(c * shade, 1.0);
                }
                """,
                ShaderProperty.Color("_Color", Color.white),
                ShaderProperty.Texture("_MainTex"),
                ShaderProperty.Float("_PrintAlpha", 0f));
    }

    public static Shader LightRing()
    {
        // The sweep is 0 where the angle equals _WavePhase and full from 0.175 of a turn away,
        // moving the gain between 0.8 and 1.4. Hue shifts 1.5 turns per unit of phase, so the
        // pattern repeats every 2 units; wrapping the phase at 1 would jump the colours by half a
        // turn. _PrismWave at 0 leaves the plain tinted texture.
        lock (gate)
            return Shader.Find(RingName) ?? Shader.Register(RingName,
                [new ShaderPass(null, """
                    #version 330
                    in vec2 vUv;
                    in vec4 vColor;
                    uniform sampler2D _MainTex;
                    uniform vec4 _Color;
                    uniform float _PrismWave;
                    uniform float _WavePhase;
                    out vec4 finalColor;
                    vec3 hue(float h)
                    {
                        vec3 k = clamp(abs(fract(h + vec3(0.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0) - 1.0, 0.0, 1.0);
                        return mix(vec3(1.0), k, 0.55);
                    }
                    void main()
                    {
                        vec4 t = texture(_MainTex, vUv) * vColor * _Color;
                        vec2 p = vUv - 0.5;
                        float angle = atan(p.y, p.x) / 6.2831853;
                        vec3 rainbow = hue(angle + _WavePhase * 1.5);
                        float sweep = smoothstep(0.0, 0.35, 1.0 - abs(fract(angle - _WavePhase) - 0.5) * 2.0);
                        vec3 c = mix(t.rgb, t.rgb * rainbow * (0.8 + 0.6 * sweep), _PrismWave);
                        finalColor = vec4(c, t.a);
                    }
                    """) { blend = BlendMode.Additive, zWrite = false, cull = CullMode.Off }],
                [
                    ShaderProperty.Color("_Color", Color.white),
                    ShaderProperty.Texture("_MainTex"),
                    ShaderProperty.Float("_PrismWave", 0f),
                    ShaderProperty.Float("_WavePhase", 0f),
                ], RenderQueue.Transparent);
    }
}
