/*
 * Puts the casual interface's named assets where other code can look them up: the theme, two
 * fonts, two shaders and, through LoginViews, the login panel. Register is the entry point; it
 * adds the shaders at once and hands Resources a builder delegate for the rest. BuildTheme paints
 * its sprites with HudKit, then goes back through Resources and Shader for its fonts and shadow
 * material, so those names must be known before it runs. RegisterShaders can also be called alone
 * and repeatedly, because it looks before it adds.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Interface;

/// <summary>
/// The casual interface's theme "GameUI/CasualUITheme" (album sprites painted by <see cref="HudKit"/>, the two
/// album fonts, the button shadow's material and the named icons), the two shaders of the button feel, and the
/// fonts "AlbumUI/Fonts/Heading" and "AlbumUI/Fonts/Unicode".
/// </summary>
public static class CasualThemeContent
{
    /// <summary>
    /// Serves both the registration and the lookup in BuildTheme; if the two names differed, the
    /// theme would get no shadow material.
    /// </summary>
    public const string ShadowShader = "GameUI/CasualButtonShadow";
    public const string HeadingFont = "AlbumUI/Fonts/Heading";
    public const string UnicodeFont = "AlbumUI/Fonts/Unicode";

    /// <summary>The icon names the HUD templates use, with their pictures.</summary>
    public static readonly (string name, Icon icon)[] IconNames =
    [
        ("Settings", Icon.Gear), ("Candy", Icon.Candy), ("Controller", Icon.Console), ("Collection", Icon.Cartridge),
        ("Map", Icon.Map), ("Shop", Icon.Candy), ("FriendBook", Icon.Book), ("Pause", Icon.Pause), ("Play", Icon.Arrow),
        ("Close", Icon.Cross), ("Guide", Icon.Target), ("Records", Icon.Star), ("Home", Icon.Home), ("Lock", Icon.Lock),
        ("Check", Icon.Check), ("Heart", Icon.Heart),
    ];

    /// <summary>
    /// Makes each find-then-register pair in RegisterShaders one step, so two threads cannot both
    /// find a shader missing and register it twice.
    /// </summary>
    private static readonly object gate = new();

    public static void Register()
    {
        RegisterShaders();
        // BuildTheme loads both font paths, so it must not run before the two registrations below;
        // it is passed as a delegate here, not called.
        Resources.Register(CasualUITheme.Path, BuildTheme);
        Resources.Register(HeadingFont, () => Font.Default);
        // When no wide font can be loaded the path still resolves, to the same default font as the
        // heading.
        Resources.Register(UnicodeFont, () => FontLibrary.LoadWideFont() ?? Font.Default);
        LoginViews.Register();
    }

    private static CasualUITheme BuildTheme()
    {
        var theme = new CasualUITheme { name = "CasualUITheme" };
        theme.surface = HudKit.Panel(Palette.Cream, 30f, 0f);
        theme.button = HudKit.Panel(Palette.Cream, 28f, 0f);
        theme.primaryButton = HudKit.Panel(Palette.Apricot, 28f, 0f);
        // The colour is read from the new theme's own panel value, which this method never sets,
        // so it follows the default in CasualUITheme.
        theme.bluePanel = HudKit.Panel(theme.panel, 30f, 0f);
        theme.heading = Resources.Load<Font>(HeadingFont);
        theme.body = Resources.Load<Font>(UnicodeFont);
        var shader = Shader.Find(ShadowShader);
        // If the shader is not registered the theme is still built, with buttonShadowMaterial left
        // at its default.
        if (shader is not null) theme.buttonShadowMaterial = new Material(shader) { name = "Casual button shadow" };
        var icons = new CasualUITheme.IconEntry[IconNames.Length];
        // Entries keep the order of IconNames and are told apart by name, not picture: Candy and
        // Shop both draw Icon.Candy.
        for (int i = 0; i < icons.Length; i++)
            icons[i] = new CasualUITheme.IconEntry(IconNames[i].name, HudKit.IconSprite(IconNames[i].icon, Palette.Ink));
        theme.icons = icons;
        return theme;
    }

    /// <summary>Registers the cue and shadow shaders once per process (the registry outlives runtimes).</summary>
    public static void RegisterShaders()
    {
        lock (gate)
        {
            // A progress of 1 is the resting default: the shader's live factor is 0 below 0.001
            // and above 0.999, so no shine is drawn. At 0.5 the band's centre is mix(-0.2, 1.2,
            // 0.5) = 0.5, and the middle of the sprite has band (0.5 + 0.225) / 1.45 = 0.5, so the
            // shine peaks there at half white. _SpriteUV must hold the sprite's own rectangle when
            // it is part of a larger texture, or the band would cross the whole texture instead.
            if (Shader.Find(CasualActionCue.ShaderName) is null)
                Shader.Register(CasualActionCue.ShaderName, [new ShaderPass(null, CueFragment) { blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off }],
                [
                    ShaderProperty.Vector("_SpriteUV", new Vector4(0f, 0f, 1f, 1f)),
                    ShaderProperty.Color("_OutlineColor", Color.white),
                    ShaderProperty.Float("_ShineProgress", 1f),
                ], RenderQueue.Transparent);
            // No properties are needed because size, radius and softness arrive with the vertices,
            // so one material can serve shadows of different sizes. With half size (100, 40),
            // radius 60 and softness 20, the radius is clamped to 40, and the alpha falls from
            // full at 10 inside the edge to zero at 20 outside it. The drawn quad therefore has to
            // reach past the half size by the softness, or the fade is cut off.
            if (Shader.Find(ShadowShader) is null)
                Shader.Register(ShadowShader, [new ShaderPass(null, ShadowFragment) { blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off }],
                    [], RenderQueue.Transparent);
        }
    }

    // The face as drawn, a thin warm outline where its alpha ends, and a diagonal shine crossing the sprite's
    // own rectangle as the progress runs from 0 to 1 (none at rest).
    private const string CueFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _SpriteUV;
        uniform vec4 _OutlineColor;
        uniform float _ShineProgress;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor;
            vec2 px = max(fwidth(fragTexCoord), vec2(1e-5)) * 2.0;
            float around = 0.0;
            around = max(around, texture(texture0, fragTexCoord + vec2(px.x, 0.0)).a);
            around = max(around, texture(texture0, fragTexCoord - vec2(px.x, 0.0)).a);
            around = max(around, texture(texture0, fragTexCoord + vec2(0.0, px.y)).a);
            around = max(around, texture(texture0, fragTexCoord - vec2(0.0, px.y)).a);
            float rim = clamp(around - texel.a, 0.0, 1.0) * _OutlineColor.a * fragColor.a;
            vec2 size = max(_SpriteUV.zw - _SpriteUV.xy, vec2(1e-5));
            vec2 u = (fragTexCoord - _SpriteUV.xy) / size;
            float live = step(0.001, _ShineProgress) * step(_ShineProgress, 0.999);
            float band = (u.x + (1.0 - u.y) * 0.45) / 1.45;
            float centre = mix(-0.2, 1.2, _ShineProgress);
            float shine = exp(-pow((band - centre) * 9.0, 2.0)) * 0.5 * live * texel.a;
            vec3 rgb = mix(texel.rgb, vec3(1.0), shine);
            float a = max(texel.a, rim);
            rgb = mix(_OutlineColor.rgb, rgb, a > 0.0 ? texel.a / a : 1.0);
            finalColor = vec4(rgb, a);
        }
        """;

    // A rounded rectangle of half size uv1.xy and corner radius uv1.z at the vertex's offset uv0.xy, softened over uv1.w.
    private const string ShadowFragment = """
        #version 330
        in vec4 fragColor;
        in vec4 fragUv0;
        in vec4 fragUv1;
        out vec4 finalColor;
        void main()
        {
            vec2 hs = fragUv1.xy;
            float r = clamp(fragUv1.z, 0.0, min(hs.x, hs.y));
            float soft = max(fragUv1.w, 0.5);
            vec2 q = abs(fragUv0.xy) - hs + vec2(r);
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float a = 1.0 - smoothstep(-soft * 0.5, soft, d);
            finalColor = vec4(fragColor.rgb, fragColor.a * a);
        }
        """;
}
