// TODO(lead): stand-in for the renderer's Shader, ShaderPass, Material and PropertySheet until they land on
// main. It copies the names and signatures of the members the interface uses, so taking the renderer's files
// in place of this one needs no change in src/Engine/UI.
using System.Collections.Concurrent;
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// The tag kept beside a stored value. Float, Int, Color and Vector values share one Vector4 field,
/// while Matrix and Texture values have fields of their own.
/// </summary>
public enum ShaderPropertyType { Float, Int, Color, Vector, Matrix, Texture }

/// <summary>One GLSL 330 program of a shader. A null vertex source means the drawer's own vertex stage.</summary>
public sealed class ShaderPass
{
    public ShaderPass(string? vertex, string fragment)
    {
        vertexSource = vertex;
        fragmentSource = fragment ?? throw new ArgumentNullException(nameof(fragment));
    }

    public string? vertexSource { get; }
    public string fragmentSource { get; }

    /// <summary>False when the backend failed to compile the program.</summary>
    public bool compiled { get; internal set; } = true;

    public string ExpandedFragment => fragmentSource;
    public string? ExpandedVertex => vertexSource;
}

/// <summary>A named program registered once per process.</summary>
public sealed class Shader : EngineObject
{
    /// <summary>
    /// Accessed only under a lock on the dictionary itself. Names compare ordinally, so case
    /// matters.
    /// </summary>
    private static readonly Dictionary<string, Shader> byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the name of id n at index n - 1. Append only: removing or reordering entries would
    /// change the meaning of ids already handed out.
    /// </summary>
    private static readonly List<string> idNames = new();
    private readonly ShaderPass[] passes;

    private Shader(string name, ShaderPass[] passes)
    {
        this.name = name;
        this.passes = passes;
    }

    public int passCount => passes.Length;
    public ShaderPass GetPass(int i) => passes[i];

    public bool isSupported
    {
        get
        {
            // One failed pass makes the whole shader unsupported. The flags are read on each call,
            // so a compile result set later is seen.
            foreach (var p in passes) if (!p.compiled) return false;
            return true;
        }
    }

    /// <summary>Registers a one-pass shader (replacing any of the same name).</summary>
    public static Shader Register(string name, string? vertex, string fragment)
    {
        var s = new Shader(name, [new ShaderPass(vertex, fragment)]);
        // Only the table entry is replaced. A material that holds the earlier shader keeps it
        // until its own shader property is set.
        lock (byName) byName[name] = s;
        return s;
    }

    public static Shader? Find(string name)
    {
        // A shader that is no longer alive counts as missing, although its entry stays in the
        // table until the name is registered again.
        lock (byName) return byName.TryGetValue(name, out var s) && s.IsAlive ? s : null;
    }

    /// <summary>
    /// Searches the text of the first pass's fragment source for the name; the vertex source is not
    /// looked at.
    /// </summary>
    public bool HasProperty(int id) => passes[0].fragmentSource.Contains(IdToName(id), StringComparison.Ordinal);
    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public static int PropertyToID(string name) => ids.GetOrAdd(name, n =>
    {
        // The count after the append is the id, so ids start at 1 and 0 is never issued. The lock
        // keeps append and count together; if two threads race on one new name, GetOrAdd keeps a
        // single id for it.
        lock (idNames) { idNames.Add(n); return idNames.Count; }
    });

    public static string IdToName(int id)
    {
        // Id 1 reads index 0. An id that was never issued gives an empty string instead of
        // throwing.
        lock (idNames) return id >= 1 && id <= idNames.Count ? idNames[id - 1] : "";
    }
}

internal struct PropertyValue
{
    public ShaderPropertyType type;
    public Vector4 vector;
    public Matrix4x4 matrix;
    public Texture? texture;
}

/// <summary>Named values, in the order they were first set.</summary>
internal sealed class PropertySheet
{
    /// <summary>
    /// Parallel to the values array: entry i of both belongs together, only the first count entries
    /// are live, and each id occurs once.
    /// </summary>
    private int[] keys = new int[4];
    private PropertyValue[] values = new PropertyValue[4];
    private int count;

    /// <summary>
    /// Rises on every set and copy, even when the value written is the same. Compare it only with
    /// earlier readings of the same sheet.
    /// </summary>
    public int version { get; private set; } = 1;
    public int Count => count;
    public int IdAt(int i) => keys[i];
    /// <summary>
    /// Refers into the current array, so don't hold it across a set or copy, which may replace that
    /// array. The index must be below Count; spare capacity is not rejected.
    /// </summary>
    public ref readonly PropertyValue ValueAt(int i) => ref values[i];

    public bool TryGet(int id, out PropertyValue value)
    {
        for (int i = 0; i < count; i++) if (keys[i] == id) { value = values[i]; return true; }
        value = default;
        return false;
    }

    public bool Has(int id) => TryGet(id, out _);

    /// <summary>
    /// Finds the entry for an id or appends a cleared one, and returns it by reference for the
    /// setter to fill. An existing id keeps its position.
    /// </summary>
    private ref PropertyValue Slot(int id)
    {
        version++;
        for (int i = 0; i < count; i++) if (keys[i] == id) return ref values[i];
        if (count == keys.Length)
        {
            // Both arrays grow together to stay parallel. A fifth distinct id finds 4 of 4 used,
            // so they grow to 8 and it lands at index 4.
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref values, count * 2);
        }
        keys[count] = id;
        values[count] = default;
        return ref values[count++];
    }

    public void SetFloat(int id, float v) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Float; s.vector = new Vector4(v, 0, 0, 0); s.texture = null; }
    /// <summary>
    /// The integer is stored as a float in X, which is exact up to 16,777,216 in magnitude.
    /// </summary>
    public void SetInt(int id, int v) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Int; s.vector = new Vector4(v, 0, 0, 0); s.texture = null; }
    public void SetColor(int id, Color c) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Color; s.vector = c; s.texture = null; }
    public void SetVector(int id, Vector4 v) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Vector; s.vector = v; s.texture = null; }
    public void SetMatrix(int id, Matrix4x4 m) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Matrix; s.matrix = m; s.texture = null; }
    public void SetTexture(int id, Texture? t) { ref var s = ref Slot(id); s.type = ShaderPropertyType.Texture; s.texture = t; }

    public void CopyFrom(PropertySheet other)
    {
        // Cloning keeps later sets on either sheet from reaching the other. Textures are
        // references, so both sheets still point at the same texture objects.
        keys = (int[])other.keys.Clone();
        values = (PropertyValue[])other.values.Clone();
        count = other.count;
        version++;
    }
}

/// <summary>A shader with named values. Copies made with <see cref="Material(Material)"/> own their values.</summary>
public sealed class Material : EngineObject, ICloneableAsset
{
    internal readonly PropertySheet sheet = new();
    /// <summary>
    /// Never null: both constructors and the setter keep it so, and HasProperty relies on it.
    /// </summary>
    private Shader shaderRef;

    internal static readonly int ColorId = Shader.PropertyToID("_Color");
    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    public Material(Shader? shader)
    {
        shaderRef = shader ?? throw new ArgumentNullException(nameof(shader));
        name = shaderRef.name;
    }

    public Material(Material source)
    {
        shaderRef = source.shaderRef;
        name = source.name;
        sheet.CopyFrom(source.sheet);
        renderQueue = source.renderQueue;
    }

    public Shader shader
    {
        get => shaderRef;
        // Swapping the shader leaves the sheet and render queue as they are, so values already set
        // carry over by id.
        set => shaderRef = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int renderQueue { get; set; } = 3000;

    public Color color { get => GetColor(ColorId); set => SetColor(ColorId, value); }
    public Texture? mainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }

    public void SetFloat(string name, float value) => sheet.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => sheet.SetFloat(id, value);
    public void SetInt(string name, int value) => sheet.SetInt(Shader.PropertyToID(name), value);
    public void SetInt(int id, int value) => sheet.SetInt(id, value);
    public void SetColor(string name, Color value) => sheet.SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => sheet.SetColor(id, value);
    public void SetVector(string name, Vector4 value) => sheet.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => sheet.SetVector(id, value);
    public void SetMatrix(string name, Matrix4x4 value) => sheet.SetMatrix(Shader.PropertyToID(name), value);
    public void SetTexture(string name, Texture? value) => sheet.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture? value) => sheet.SetTexture(id, value);

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => sheet.TryGet(id, out var v) ? v.vector.X : 0f;
    /// <summary>
    /// Reads the float and truncates towards zero, so a stored 2.7 gives 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    /// <summary>
    /// An unset colour reads as white, whereas unset floats and vectors read as zero. The getters
    /// don't check the stored type: a float of 2 read as a vector gives (2, 0, 0, 0).
    /// </summary>
    public Color GetColor(int id) => sheet.TryGet(id, out var v) ? v.vector : Color.white;
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => sheet.TryGet(id, out var v) ? v.vector : Vector4.Zero;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => sheet.TryGet(id, out var v) ? v.texture : null;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    /// <summary>
    /// True when the shader's source mentions the name or a value was set here, even one the shader
    /// doesn't use.
    /// </summary>
    public bool HasProperty(int id) => shaderRef.HasProperty(id) || sheet.Has(id);
}
