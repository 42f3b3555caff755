using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Handheld.Engine.Storage;

/// <summary>
/// The one JSON policy of the engine and the game: public fields and properties in declared order (base type
/// first), no indentation, nulls written, enums as numbers, culture-invariant numbers (never read from strings),
/// dictionaries as objects (numeric keys as their decimal text). Saved JSON that cannot be read is the fresh
/// state, never a crash: <see cref="TryDeserialize{T}"/> and <see cref="DeserializeOrDefault{T}"/>.
/// </summary>
public static class Json
{
    /// <summary>The shared options; frozen on first use, never change them.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            DefaultIgnoreCondition = JsonIgnoreCondition.Never,
            NumberHandling = JsonNumberHandling.Strict,
            PropertyNameCaseInsensitive = false,
            // Hand-written content files may carry comments and a trailing comma; saved files never do.
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            // Files are not embedded in HTML: keep accents, quotes and '<' readable instead of \uXXXX.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclaredOrder } },
        };
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The JSON text of <paramref name="value"/> (throws only for types the policy cannot write, or cycles).</summary>
    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Parses <paramref name="text"/> into <typeparamref name="T"/>. False (and the default value) for null,
    /// empty or blank text and for anything that does not parse into the type; never throws.
    /// The JSON literal <c>null</c> is readable and gives true with a null value.
    /// </summary>
    public static bool TryDeserialize<T>(string? text, out T? value) => TryDeserialize(text, out value, out _);

    /// <summary>
    /// The value saved in <paramref name="text"/>, or <paramref name="fresh"/>() when nothing was saved (null, blank
    /// or the JSON null) or the text is unreadable; the unreadable case is logged as a warning naming
    /// <paramref name="what"/>.
    /// </summary>
    public static T DeserializeOrDefault<T>(string? text, Func<T> fresh, string what, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        if (string.IsNullOrWhiteSpace(text)) return fresh();
        if (TryDeserialize(text, out T? value, out var error))
            return value is null ? fresh() : value;
        Log.Warning($"Unreadable saved JSON for {what} ({error}); starting from the fresh state.", context);
        return fresh();
    }

    private static bool TryDeserialize<T>(string? text, out T? value, [NotNullWhen(false)] out string? error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(text)) { error = "no text"; return false; }
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            value = default;
            error = e.GetType().Name + ": " + e.Message;
            return false;
        }
    }

    // The serializer lists properties before fields and derived members before inherited ones. Saved data reads
    // better (and diffs stay stable) in the order the type declares them, so reorder: base types first, then
    // fields and auto-properties by their field slot (both live in the field table in source order), then other
    // properties. An explicit [JsonPropertyOrder] still wins.
    private static void DeclaredOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2) return;
        var props = info.Properties;
        var keyed = new (int order, int depth, int group, int token, int index, JsonPropertyInfo prop)[props.Count];
        for (int i = 0; i < props.Count; i++)
        {
            var p = props[i];
            var (depth, group, token) = DeclarationKey(p.AttributeProvider as MemberInfo);
            keyed[i] = (p.Order, depth, group, token, i, p);
        }
        Array.Sort(keyed, static (a, b) =>
        {
            int c = a.order.CompareTo(b.order);
            if (c == 0) c = a.depth.CompareTo(b.depth);
            if (c == 0) c = a.group.CompareTo(b.group);
            if (c == 0) c = a.token.CompareTo(b.token);
            return c != 0 ? c : a.index.CompareTo(b.index);
        });
        props.Clear();
        foreach (var k in keyed) props.Add(k.prop);
    }

    private static (int depth, int group, int token) DeclarationKey(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } type) return (int.MaxValue, 2, 0);
        int depth = 0;
        for (var t = type.BaseType; t is not null; t = t.BaseType) depth++;
        switch (member)
        {
            case FieldInfo f:
                return (depth, 0, f.MetadataToken);
            case PropertyInfo p:
                var backing = type.GetField($"<{p.Name}>k__BackingField",
                    BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                return backing is not null ? (depth, 0, backing.MetadataToken) : (depth, 1, p.MetadataToken);
            default:
                return (depth, 2, member.MetadataToken);
        }
    }
}
