using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>Standard render queues: lower draws first; 2500 and up are drawn back to front as transparent.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int GeometryLast = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>
/// A named GLSL program (one or more passes) with the properties materials can set. Shaders are registered
/// by name, once per process: the engine's own at start-up, the game's by content through <see cref="Register(string, string?, string, ShaderProperty[])"/>.
/// <para>Keywords reach GLSL as float uniforms of the same name: 1 when enabled on the material or globally, else 0.</para>
/// <para>Matrices are System.Numerics (row vectors, v * M); the backend uploads them transposed, so GLSL reads
/// them in the usual column form: <c>hh_ViewProj * hh_Model * vec4(p, 1)</c>.</para>
/// </summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> idNames = new();
    private static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);
    private static readonly object gate = new();
    private static int nextShaderIndex;

    internal static readonly PropertySheet globals = new();
    internal static readonly HashSet<int> globalKeywords = new();
    internal static int globalKeywordVersion = 1;

    private readonly ShaderPass[] passes;
    private readonly ShaderProperty[] declared;
    private readonly Dictionary<int, int> declaredIndex = new();
    private readonly HashSet<int> propertyIds = new();

    static Shader()
    {
        Runtime.AddResetHandler(ResetGlobals);
    }

    private Shader(string name, ShaderPass[] passes, ShaderProperty[] properties, int renderQueue)
    {
        this.name = name;
        this.passes = passes;
        declared = properties;
        this.renderQueue = renderQueue;
        index = Interlocked.Increment(ref nextShaderIndex);
        for (int i = 0; i < properties.Length; i++)
        {
            declaredIndex[properties[i].id] = i;
            propertyIds.Add(properties[i].id);
        }
        foreach (var p in passes)
        {
            p.shader = this;
            foreach (var u in p.Uniforms) if (!u.builtin) propertyIds.Add(u.id);
        }
    }

    /// <summary>A small number unique to this shader (sort keys).</summary>
    internal int index { get; }

    public int renderQueue { get; }
    public int passCount => passes.Length;
    public ShaderPass GetPass(int i) => passes[i];

    /// <summary>False when a pass failed to compile on the current backend.</summary>
    public bool isSupported
    {
        get
        {
            foreach (var p in passes) if (!p.compiled) return false;
            return true;
        }
    }

    /// <summary>True when the shader declares the property or one of its passes reads it.</summary>
    public bool HasProperty(int id) => propertyIds.Contains(id);
    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public int GetPropertyCount() => declared.Length;
    public ShaderProperty GetProperty(int index) => declared[index];

    internal bool TryGetDeclared(int id, out ShaderProperty property)
    {
        if (declaredIndex.TryGetValue(id, out int i)) { property = declared[i]; return true; }
        property = default;
        return false;
    }

    // ---- registry ----

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        BuiltinShaders.EnsureRegistered();
        lock (gate) return registry.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>Registers a one-pass opaque shader (replacing any of the same name).</summary>
    public static Shader Register(string name, string? vertex, string fragment, params ShaderProperty[] properties) =>
        Register(name, [new ShaderPass(vertex, fragment)], properties, RenderQueue.Geometry);

    /// <summary>Registers a shader with explicit passes and queue (replacing any of the same name).</summary>
    public static Shader Register(string name, ShaderPass[] passes, ShaderProperty[]? properties = null, int renderQueue = RenderQueue.Geometry)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (passes is null || passes.Length == 0) throw new ArgumentException("A shader has at least one pass.", nameof(passes));
        var shader = new Shader(name, passes, properties ?? [], renderQueue);
        lock (gate) registry[name] = shader;
        return shader;
    }

    /// <summary>Every registered shader (diagnostics, warm-up compilation).</summary>
    public static Shader[] GetAll()
    {
        BuiltinShaders.EnsureRegistered();
        lock (gate) return registry.Values.ToArray();
    }

    // ---- property ids ----

    /// <summary>A process-wide id for a property name; the same name always gives the same id.</summary>
    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (gate)
        {
            if (ids.TryGetValue(name, out int id)) return id;
            id = idNames.Count + 1;
            ids[name] = id;
            idNames.Add(name);
            return id;
        }
    }

    public static string IdToName(int id)
    {
        lock (gate) return id >= 1 && id <= idNames.Count ? idNames[id - 1] : "";
    }

    // ---- global properties (read when neither the property block nor the material sets a value) ----

    public static void SetGlobalFloat(string name, float value) => globals.SetFloat(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => globals.SetFloat(id, value);
    public static void SetGlobalInt(string name, int value) => globals.SetInt(PropertyToID(name), value);
    public static void SetGlobalInt(int id, int value) => globals.SetInt(id, value);
    public static void SetGlobalColor(string name, Color value) => globals.SetColor(PropertyToID(name), value);
    public static void SetGlobalColor(int id, Color value) => globals.SetColor(id, value);
    public static void SetGlobalVector(string name, Vector4 value) => globals.SetVector(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => globals.SetVector(id, value);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => globals.SetMatrix(PropertyToID(name), value);
    public static void SetGlobalMatrix(int id, Matrix4x4 value) => globals.SetMatrix(id, value);
    public static void SetGlobalTexture(string name, Texture? value) => globals.SetTexture(PropertyToID(name), value);
    public static void SetGlobalTexture(int id, Texture? value) => globals.SetTexture(id, value);

    public static float GetGlobalFloat(string name) => globals.GetFloat(PropertyToID(name));
    public static float GetGlobalFloat(int id) => globals.GetFloat(id);
    public static int GetGlobalInt(string name) => (int)globals.GetFloat(PropertyToID(name));
    public static Color GetGlobalColor(string name) => globals.GetVector(PropertyToID(name));
    public static Vector4 GetGlobalVector(string name) => globals.GetVector(PropertyToID(name));
    public static Vector4 GetGlobalVector(int id) => globals.GetVector(id);
    public static Matrix4x4 GetGlobalMatrix(string name) => globals.GetMatrix(PropertyToID(name));
    public static Matrix4x4 GetGlobalMatrix(int id) => globals.GetMatrix(id);
    public static Texture? GetGlobalTexture(string name) => globals.GetTexture(PropertyToID(name));
    public static Texture? GetGlobalTexture(int id) => globals.GetTexture(id);

    public static void EnableKeyword(string keyword)
    {
        if (globalKeywords.Add(PropertyToID(keyword))) globalKeywordVersion++;
    }

    public static void DisableKeyword(string keyword)
    {
        if (globalKeywords.Remove(PropertyToID(keyword))) globalKeywordVersion++;
    }

    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(PropertyToID(keyword));

    /// <summary>A stamp that changes whenever a global property or keyword changes.</summary>
    internal static int GlobalsStamp => globals.version * 31 + globalKeywordVersion;

    private static void ResetGlobals()
    {
        globals.Clear();
        globalKeywords.Clear();
        globalKeywordVersion++;
    }

    public override string ToString() => name;
}
