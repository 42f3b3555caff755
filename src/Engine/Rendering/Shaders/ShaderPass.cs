using System.Text.RegularExpressions;

namespace Handheld.Engine.Rendering;

/// <summary>How a pass combines its colour with what is already in the target.</summary>
public enum BlendMode { Opaque, Alpha, Premultiplied, Additive, Multiply }

/// <summary>Which faces a pass skips, in the engine's convention (clockwise triangles face the viewer).</summary>
public enum CullMode { Off, Front, Back }

public enum ZTest { LessEqual, Always }

internal enum UniformKind { Float, Int, Vec2, Vec3, Vec4, Mat4, Sampler2D }

/// <summary>A uniform a pass reads, found in its GLSL source.</summary>
internal readonly struct UniformInfo(string name, UniformKind kind, int arraySize)
{
    public readonly string name = name;
    public readonly int id = Shader.PropertyToID(name);
    public readonly UniformKind kind = kind;
    public readonly int arraySize = arraySize;
    public ShaderPropertyType type => kind switch
    {
        UniformKind.Float => ShaderPropertyType.Float,
        UniformKind.Int => ShaderPropertyType.Int,
        UniformKind.Mat4 => ShaderPropertyType.Matrix,
        UniformKind.Sampler2D => ShaderPropertyType.Texture,
        _ => ShaderPropertyType.Vector,
    };
    /// <summary>Engine-provided values (matrices, lights, fog), set by the backend, never by materials.</summary>
    public readonly bool builtin = name.StartsWith("hh_", StringComparison.Ordinal);
}

/// <summary>
/// One GLSL 330 program of a shader with its fixed render state. A null vertex source uses the engine's
/// standard vertex stage (<see cref="ShaderLibrary.StandardVertex"/>), which also serves full-screen passes.
/// Sources may use <c>#include "Name"</c> for the snippets of <see cref="ShaderLibrary"/>.
/// </summary>
public sealed partial class ShaderPass
{
    // Generated at build time: a pattern compiled at run time costs the start its own JIT pass.
    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+)\s*(?:\[\s*(\d+)\s*\])?\s*;", RegexOptions.CultureInvariant)]
    private static partial Regex UniformPattern();

    private string? expandedVertex, expandedFragment;
    private UniformInfo[]? uniformList;

    public ShaderPass(string? vertex, string fragment)
    {
        vertexSource = vertex;
        fragmentSource = fragment ?? throw new ArgumentNullException(nameof(fragment));
    }

    public string name { get; init; } = "";
    public string? vertexSource { get; }
    public string fragmentSource { get; }
    public BlendMode blend { get; init; } = BlendMode.Opaque;
    public bool zWrite { get; init; } = true;
    public ZTest zTest { get; init; } = ZTest.LessEqual;
    public CullMode cull { get; init; } = CullMode.Back;

    /// <summary>The owning shader (set at registration).</summary>
    public Shader shader { get; internal set; } = null!;

    /// <summary>False when the backend failed to compile the program; drawing with it is skipped.</summary>
    public bool compiled { get; internal set; } = true;

    /// <summary>The backend's compiled program; owned by that backend.</summary>
    internal object? gpu;

    public string ExpandedVertex => expandedVertex ??= ShaderLibrary.Expand(vertexSource ?? ShaderLibrary.StandardVertex);
    public string ExpandedFragment => expandedFragment ??= ShaderLibrary.Expand(fragmentSource);

    internal UniformInfo[] Uniforms => uniformList ??= ParseUniforms();

    private UniformInfo[] ParseUniforms()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var list = new List<UniformInfo>();
        foreach (var src in new[] { ExpandedVertex, ExpandedFragment })
        {
            foreach (Match m in UniformPattern().Matches(StripComments(src)))
            {
                var name = m.Groups[2].Value;
                if (!seen.Add(name)) continue;
                int arraySize = m.Groups[3].Success ? int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture) : 1;
                list.Add(new UniformInfo(name, TypeOf(m.Groups[1].Value), arraySize));
            }
        }
        return list.ToArray();
    }

    private static UniformKind TypeOf(string glsl) => glsl switch
    {
        "float" or "bool" => UniformKind.Float,
        "int" => UniformKind.Int,
        "vec2" => UniformKind.Vec2,
        "vec3" => UniformKind.Vec3,
        "mat4" => UniformKind.Mat4,
        "sampler2D" => UniformKind.Sampler2D,
        _ => UniformKind.Vec4,
    };

    private static string StripComments(string s) => Regex.Replace(s, @"//[^\n]*|/\*.*?\*/", "", RegexOptions.Singleline);
}
