/*
 * Holds one shader property as an immutable value; the static factories pass each kind of default
 * through the one constructor as a Vector4, so the type tells a reader how to interpret it.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>A property a shader declares, with the value materials start from.</summary>
public readonly struct ShaderProperty
{
    public ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue, string? defaultTexture = null)
    {
        this.name = name;
        this.type = type;
        this.defaultValue = defaultValue;
        this.defaultTexture = defaultTexture;
        // Derived from the name, so it equals the id other code gets from PropertyToID for that
        // name; a default struct skips this and keeps a null name.
        id = Shader.PropertyToID(name);
    }

    public string name { get; }
    public int id { get; }
    public ShaderPropertyType type { get; }
    public Vector4 defaultValue { get; }

    /// <summary>"white", "black", "gray" or "bump": the texture bound when none is set.</summary>
    public string? defaultTexture { get; }

    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));
    /// <summary>
    /// Stored as a float, so integers beyond 2^24 can round: 16777217 becomes 16777216.
    /// </summary>
    public static ShaderProperty Int(string name, int value = 0) => new(name, ShaderPropertyType.Int, new Vector4(value, 0, 0, 0));
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, value);
    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);
    public static ShaderProperty Texture(string name, string defaultTexture = "white") => new(name, ShaderPropertyType.Texture, default, defaultTexture);
    /// <summary>
    /// The default vector is all zeros and carries no matrix, not even identity.
    /// </summary>
    public static ShaderProperty Matrix(string name) => new(name, ShaderPropertyType.Matrix, default);
}
