using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// A shader with property values. Renderers share materials; <c>renderer.material</c> makes a per-renderer copy on
/// first access, and property blocks override values per renderer without touching the material.
/// Reading a property the material never set gives the shader's declared default (else zero, or white for colours).
/// </summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    private static int nextIndex;

    internal readonly PropertySheet sheet = new();
    internal readonly HashSet<int> keywordIds = new();
    private readonly List<string> keywordNames = new();
    private Shader shaderRef;
    private int queue = -1;
    private int keywordVersion;

    public Material(Shader? shader)
    {
        shaderRef = shader ?? BuiltinShaders.Default;
        name = shaderRef.name;
        index = Interlocked.Increment(ref nextIndex);
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values, keywords and queue; a new identity.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderRef = source.shaderRef;
        name = source.name;
        index = Interlocked.Increment(ref nextIndex);
        CopyPropertiesFromMaterial(source);
        queue = source.queue;
    }

    /// <summary>A small number unique to this material (sort keys).</summary>
    internal int index { get; }

    /// <summary>Changes with every property, keyword or shader change (the backend skips unchanged uploads).</summary>
    internal int version => sheet.version * 31 + keywordVersion;

    public Shader shader
    {
        get => shaderRef;
        set
        {
            shaderRef = value ?? BuiltinShaders.Default;
            keywordVersion++;
        }
    }

    /// <summary>The queue this material draws in: its own when set (>= 0), else the shader's.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : shaderRef.renderQueue;
        set => queue = value;
    }

    public int passCount => shaderRef.passCount;

    /// <summary>Draws exactly as <paramref name="other"/> does: the same shader, queue, keywords and property values.</summary>
    internal bool DrawsLike(Material other) =>
        ReferenceEquals(this, other)
        || (ReferenceEquals(shaderRef, other.shaderRef) && renderQueue == other.renderQueue
            && keywordIds.SetEquals(other.keywordIds) && sheet.SameValues(other.sheet));

    // ---- common properties ----

    internal static readonly int ColorId = Shader.PropertyToID("_Color");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    internal static readonly int MainTexStId = Shader.PropertyToID("_MainTex_ST");

    /// <summary>The main colour ("_Color").</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Tiling of the main texture (xy of "_MainTex_ST").</summary>
    public Vector2 mainTextureScale
    {
        get { var st = GetVector(MainTexStId); return new Vector2(st.X, st.Y); }
        set { var st = GetVector(MainTexStId); SetVector(MainTexStId, new Vector4(value.X, value.Y, st.Z, st.W)); }
    }

    /// <summary>Offset of the main texture (zw of "_MainTex_ST").</summary>
    public Vector2 mainTextureOffset
    {
        get { var st = GetVector(MainTexStId); return new Vector2(st.Z, st.W); }
        set { var st = GetVector(MainTexStId); SetVector(MainTexStId, new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    // ---- set ----

    public void SetFloat(string name, float value) => sheet.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => sheet.SetFloat(id, value);
    public void SetInt(string name, int value) => sheet.SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => sheet.SetInt(id, value);
    public void SetInteger(string name, int value) => SetInt(name, value);
    public void SetColor(string name, Color value) => sheet.SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => sheet.SetColor(id, value);
    public void SetVector(string name, Vector4 value) => sheet.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => sheet.SetVector(id, value);
    public void SetMatrix(string name, Matrix4x4 value) => sheet.SetMatrix(Shader.PropertyToID(name), value);
    public void SetMatrix(int id, Matrix4x4 value) => sheet.SetMatrix(id, value);
    public void SetTexture(string name, Texture? value) => sheet.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => sheet.SetTexture(id, value);

    // ---- get ----

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => sheet.TryGet(id, out var v) ? v.vector.X : Declared(id).X;
    public int GetInt(string name) => (int)GetFloat(name);
    public int GetInt(int id) => (int)GetFloat(id);
    public int GetInteger(string name) => GetInt(name);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => sheet.TryGet(id, out var v) ? v.vector : DeclaredColor(id);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => sheet.TryGet(id, out var v) ? v.vector : Declared(id);
    public Matrix4x4 GetMatrix(string name) => GetMatrix(Shader.PropertyToID(name));
    public Matrix4x4 GetMatrix(int id) => sheet.TryGet(id, out var v) ? v.matrix : Matrix4x4.Identity;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => sheet.TryGet(id, out var v) ? v.texture : null;

    private Vector4 Declared(int id) => shaderRef.TryGetDeclared(id, out var p) ? p.defaultValue : DefaultFor(id);

    private Color DeclaredColor(int id) => shaderRef.TryGetDeclared(id, out var p) ? p.defaultValue : Color.white;

    private static Vector4 DefaultFor(int id) => id == MainTexStId ? new Vector4(1, 1, 0, 0) : Vector4.Zero;

    /// <summary>True when the shader has the property (declared or read by a pass) or a value was set on the material.</summary>
    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => shaderRef.HasProperty(id) || sheet.Has(id);

    // ---- keywords ----

    public void EnableKeyword(string keyword)
    {
        if (!keywordIds.Add(Shader.PropertyToID(keyword))) return;
        keywordNames.Add(keyword);
        keywordVersion++;
    }

    public void DisableKeyword(string keyword)
    {
        if (!keywordIds.Remove(Shader.PropertyToID(keyword))) return;
        keywordNames.Remove(keyword);
        keywordVersion++;
    }

    public bool IsKeywordEnabled(string keyword) => keywordIds.Contains(Shader.PropertyToID(keyword));

    public string[] shaderKeywords
    {
        get => keywordNames.ToArray();
        set
        {
            keywordIds.Clear();
            keywordNames.Clear();
            foreach (var k in value ?? []) EnableKeyword(k);
            keywordVersion++;
        }
    }

    /// <summary>Copies every value and keyword of <paramref name="source"/> (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        sheet.CopyFrom(source.sheet);
        keywordIds.Clear();
        keywordNames.Clear();
        foreach (var k in source.keywordNames) EnableKeyword(k);
        keywordVersion++;
    }

    public override string ToString() => name;
}
