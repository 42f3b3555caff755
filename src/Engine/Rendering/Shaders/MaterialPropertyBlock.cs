/*
 * Keeps a set of override values in one PropertySheet and forwards its calls there. The string
 * overloads turn the name into an id through Shader.PropertyToID and then do the same work as the
 * int overloads. PropertyResolver asks this sheet before the material, so an id present here wins,
 * and after Clear the material's own value shows again.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Per-renderer property values that override the material's when drawing, without copying the material.
/// <c>renderer.SetPropertyBlock</c> copies the values in; change the block and set it again to update.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertySheet sheet = new();

    public bool isEmpty => sheet.Count == 0;

    internal int version => sheet.version;

    public void Clear() => sheet.Clear();

    /// <summary>
    /// PropertyToID takes a lock, does a dictionary lookup and gives an unseen name a new id, so
    /// code that runs per frame does less work by keeping the id and using the int overload.
    /// </summary>
    public void SetFloat(string name, float value) => sheet.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => sheet.SetFloat(id, value);
    public void SetInt(string name, int value) => sheet.SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => sheet.SetInt(id, value);
    public void SetColor(string name, Color value) => sheet.SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => sheet.SetColor(id, value);
    public void SetVector(string name, Vector4 value) => sheet.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => sheet.SetVector(id, value);
    public void SetMatrix(string name, Matrix4x4 value) => sheet.SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => sheet.SetMatrix(id, value);
    /// <summary>
    /// A null texture is still stored as an entry: HasTexture then returns true, and
    /// PropertyResolver returns the null instead of going on to the material's texture.
    /// </summary>
    public void SetTexture(string name, Texture? value) => sheet.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => sheet.SetTexture(id, value);

    public float GetFloat(string name) => sheet.GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => sheet.GetFloat(id);
    /// <summary>
    /// Ints are stored as a float in the vector's x, so this reads the float and casts, dropping
    /// any fraction: 2.7 set with SetFloat reads back as 2.
    /// </summary>
    public int GetInt(string name) => (int)sheet.GetFloat(Shader.PropertyToID(name));
    public int GetInt(int id) => (int)sheet.GetFloat(id);
    /// <summary>
    /// A missing id gives a zero vector here and 0 from GetFloat, while GetMatrix gives the
    /// identity and GetTexture null. Use HasProperty to tell a missing value from a stored zero.
    /// </summary>
    public Color GetColor(string name) => sheet.GetVector(Shader.PropertyToID(name));
    public Color GetColor(int id) => sheet.GetVector(id);
    public Vector4 GetVector(string name) => sheet.GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => sheet.GetVector(id);
    public Matrix4x4 GetMatrix(string name) => sheet.GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => sheet.GetMatrix(id);
    public Texture? GetTexture(string name) => sheet.GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => sheet.GetTexture(id);

    public bool HasProperty(string name) => sheet.Has(Shader.PropertyToID(name));
    public bool HasProperty(int id) => sheet.Has(id);
    public bool HasFloat(string name) => Has(name, ShaderPropertyType.Float);
    public bool HasColor(string name) => Has(name, ShaderPropertyType.Color);
    public bool HasVector(string name) => Has(name, ShaderPropertyType.Vector);
    public bool HasTexture(string name) => Has(name, ShaderPropertyType.Texture);

    /// <summary>
    /// The stored type must match exactly: after SetColor, HasColor is true but HasVector is false,
    /// and after SetInt, HasFloat is false.
    /// </summary>
    private bool Has(string name, ShaderPropertyType type) => sheet.TryGet(Shader.PropertyToID(name), out var v) && v.type == type;

    /// <summary>Copies every value of another block into this one (clearing it first).</summary>
    public void CopyFrom(MaterialPropertyBlock other) => sheet.CopyFrom(other.sheet);
}
