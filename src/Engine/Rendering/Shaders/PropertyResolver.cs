/*
 * Picks the value for one shader uniform by trying each source in turn and returning the first
 * hit, so the order of the checks is the precedence. A stored value is returned with its own type,
 * not compared with the uniform's kind. When no source knows the id, Fallback builds a neutral
 * value.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>Where a uniform's value comes from: the property block, the material, a keyword, the globals, the shader's default.</summary>
internal static class PropertyResolver
{
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    public static PropertyValue Resolve(in UniformInfo u, Material material, MaterialPropertyBlock? block)
    {
        if (block is not null && block.sheet.TryGet(u.id, out var v)) return v;
        if (material.sheet.TryGet(u.id, out v)) return v;
        // Checked after both sheets, so a float stored under the keyword's name beats the keyword.
        // A disabled keyword falls through and ends at 0 if no later source has it.
        if (u.kind == UniformKind.Float && (material.keywordIds.Contains(u.id) || Shader.globalKeywords.Contains(u.id)))
            return new PropertyValue { type = ShaderPropertyType.Float, vector = new Vector4(1, 0, 0, 0) };
        if (Shader.globals.TryGet(u.id, out v)) return v;
        if (material.shader.TryGetDeclared(u.id, out var p))
            return new PropertyValue { type = p.type, vector = p.defaultValue, texture = DefaultTexture(p.defaultTexture), matrix = Matrix4x4.Identity };
        return Fallback(u);
    }

    private static PropertyValue Fallback(in UniformInfo u)
    {
        var value = new PropertyValue { type = u.type, matrix = Matrix4x4.Identity };
        // Scale 1 and offset 0 leave texture coordinates unchanged; other vectors and floats stay
        // zero, apart from white for _Color.
        if (u.name.EndsWith("_ST", StringComparison.Ordinal)) value.vector = new Vector4(1, 1, 0, 0);
        else if (u.id == ColorId) value.vector = Vector4.One;
        return value;
    }

    /// <summary>
    /// Names match by exact case; null and unknown names give white.
    /// </summary>
    public static Texture DefaultTexture(string? name) => name switch
    {
        "black" => Texture2D.blackTexture,
        "gray" or "grey" or "bump" => Texture2D.grayTexture,
        _ => Texture2D.whiteTexture,
    };
}
