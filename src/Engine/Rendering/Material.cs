// TODO(lead): stand-in for the renderer's Material and Shader until they land on main; the interface
// uses only the members here (named float/vector/colour/texture properties, a shader with GLSL sources).
using System.Collections.Concurrent;
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>A GLSL 330 program registered by name. A null vertex stage means the drawer's own.</summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> idNames = new();

    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
    }

    public string? vertexSource { get; }
    public string fragmentSource { get; }

    /// <summary>False once the backend failed to compile it.</summary>
    public bool isSupported { get; internal set; } = true;

    /// <summary>Registers a shader under its name (replacing any earlier one) and returns it.</summary>
    public static Shader Register(string name, string? vertexSource, string fragmentSource)
    {
        var s = new Shader(name, vertexSource, fragmentSource);
        lock (byName) byName[name] = s;
        return s;
    }

    public static Shader? Find(string name)
    {
        lock (byName) return byName.TryGetValue(name, out var s) && s.IsAlive ? s : null;
    }

    public static int PropertyToID(string name) => ids.GetOrAdd(name, n =>
    {
        lock (idNames) { idNames.Add(n); return idNames.Count; }
    });

    internal static string NameOf(int id)
    {
        lock (idNames) return id >= 1 && id <= idNames.Count ? idNames[id - 1] : "";
    }
}

public enum MaterialPropertyKind { Float, Vector, Texture }

/// <summary>A shader with named values. Copies made with <see cref="Material(Material)"/> own their values.</summary>
public class Material : EngineObject
{
    internal struct Property
    {
        public int id;
        public MaterialPropertyKind kind;
        public Vector4 value;
        public Texture? texture;
    }

    [NonSerialized] internal readonly List<Property> properties = new();

    public Material(Shader shader)
    {
        this.shader = shader;
        name = shader.name;
    }

    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        properties.AddRange(source.properties);
        renderQueue = source.renderQueue;
    }

    public Shader shader { get; set; }

    public int renderQueue { get; set; } = 3000;

    /// <summary>Bumped by every change of a value (backends re-upload on a change).</summary>
    public int version { get; private set; }

    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    public Texture? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    private int Find(int id)
    {
        for (int i = 0; i < properties.Count; i++) if (properties[i].id == id) return i;
        return -1;
    }

    private void Set(int id, MaterialPropertyKind kind, Vector4 value, Texture? texture)
    {
        int i = Find(id);
        var p = new Property { id = id, kind = kind, value = value, texture = texture };
        if (i < 0) properties.Add(p);
        else properties[i] = p;
        version++;
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    public bool HasProperty(int id) => Find(id) >= 0 || shader.fragmentSource.Contains(Shader.NameOf(id), StringComparison.Ordinal);

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Set(id, MaterialPropertyKind.Float, new Vector4(value, 0, 0, 0), null);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) { int i = Find(id); return i < 0 ? 0f : properties[i].value.X; }

    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => Set(id, MaterialPropertyKind.Vector, value, null);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) { int i = Find(id); return i < 0 ? Vector4.Zero : properties[i].value; }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Set(id, MaterialPropertyKind.Vector, value, null);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) { int i = Find(id); return i < 0 ? Color.white : (Color)properties[i].value; }

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => Set(id, MaterialPropertyKind.Texture, Vector4.Zero, value);
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) { int i = Find(id); return i < 0 ? null : properties[i].texture; }
}
