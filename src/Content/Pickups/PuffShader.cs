using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Pickups;

/// <summary>
/// "MovementPuff": the dust puffs' look. Soft, chalky spheres lit by a gentle wrap of the sun and the sky,
/// translucent toward their rims so a puff never shows a hard edge, fading as the particle's colour fades.
/// </summary>
public static class PuffShader
{
    private static readonly object gate = new();

    /// <summary>The shader, registered once per process (the shader registry outlives runtimes).</summary>
    public static Shader Get()
    {
        lock (gate)
            return Shader.Find(CharacterMovementPuffs.ShaderName) ?? Shader.Register(CharacterMovementPuffs.ShaderName,
                [new ShaderPass(null, Fragment) { blend = BlendMode.Alpha, zWrite = false }],
                [
                    ShaderProperty.Color("_Color", Color.white),
                    ShaderProperty.Float("_Softness", 0.55f),
                ], RenderQueue.Transparent);
    }

    private const string Fragment = """
        #version 330
        #include "Lighting"
        in vec3 vWorldPos;
        in vec3 vNormal;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform float _Softness;
        out vec4 finalColor;
        void main()
        {
            vec3 n = hh_SafeNormal(vNormal);
            vec3 v = normalize(hh_CameraPos - vWorldPos);
            vec4 albedo = _Color * vColor;
            float sun = hh_DirOn.x > 0.5 ? clamp(dot(n, -hh_DirLightDir[0]) * 0.5 + 0.5, 0.0, 1.0) : 0.6;
            vec3 light = hh_Ambient(n) * 0.7 + (hh_DirOn.x > 0.5 ? hh_DirLightColor[0] : vec3(1.0)) * (0.35 + 0.5 * sun);
            vec3 color = albedo.rgb * light;
            float facing = clamp(dot(n, v), 0.0, 1.0);
            float alpha = albedo.a * mix(1.0, smoothstep(0.0, 0.65, facing), clamp(_Softness, 0.0, 1.0)) * 0.8;
            finalColor = vec4(hh_ApplyFog(color, vWorldPos), alpha);
        }
        """;
}
