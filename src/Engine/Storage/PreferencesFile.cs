/*
 * Converts a dictionary of typed preference values to UTF-8 JSON bytes and back, without touching
 * the disk or keeping state between calls. Encode groups the values by kind into three sections.
 * TryDecode checks the overall shape, then hands each entry to TryRead, which accepts it only if
 * its JSON type fits the section it is in. A broken document fails as a whole, while a single bad
 * entry is just counted and skipped. The section name carries an entry's type, so both directions
 * must agree on the three names.
 */
using System.Buffers;
using System.Text.Json;

namespace Handheld.Engine.Storage;

/// <summary>One stored value: its kind and the matching slot.</summary>
internal struct PreferenceValue
{
    /// <summary>
    /// Decides which of the three slots below counts; the others keep their defaults. A default
    /// value reads as Int 0, because Int is the first enum member.
    /// </summary>
    public PreferenceKind kind;
    public int intValue;
    public float floatValue;
    public string? stringValue;

    public static PreferenceValue OfInt(int v) => new() { kind = PreferenceKind.Int, intValue = v };
    public static PreferenceValue OfFloat(float v) => new() { kind = PreferenceKind.Float, floatValue = v };
    public static PreferenceValue OfString(string v) => new() { kind = PreferenceKind.String, stringValue = v };

    /// <summary>Same kind and same value; floats compare by bits, so 0 and -0 differ and NaN equals itself.</summary>
    public readonly bool SameAs(in PreferenceValue other) =>
        kind == other.kind && kind switch
        {
            PreferenceKind.Int => intValue == other.intValue,
            PreferenceKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
            _ => string.Equals(stringValue, other.stringValue, StringComparison.Ordinal),
        };
}

/// <summary>
/// The file format of the preferences store: one UTF-8 JSON object
/// <c>{"format":1,"ints":{..},"floats":{..},"strings":{..}}</c>, keys sorted (ordinal) so files diff well.
/// Floats are written in their shortest round-trip form; NaN and the infinities as the texts "NaN",
/// "Infinity" and "-Infinity" (JSON numbers cannot hold them).
/// </summary>
internal static class PreferencesFile
{
    /// <summary>
    /// Written by Encode as the marker; TryDecode does not compare against it.
    /// </summary>
    public const int Format = 1;
    private const string Ints = "ints", Floats = "floats", Strings = "strings";

    /// <summary>
    /// For a = Int 3 and b = Float NaN the result is
    /// {"format":1,"ints":{"a":3},"floats":{"b":"NaN"},"strings":{}}; a section without entries is
    /// still written.
    /// </summary>
    public static byte[] Encode(Dictionary<string, PreferenceValue> values)
    {
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        // Dictionary order is not guaranteed, so sorting makes equal contents give equal bytes.
        Array.Sort(keys, StringComparer.Ordinal);
        // Only a starting capacity; the buffer grows when the text is longer.
        var buffer = new ArrayBufferWriter<byte>(256 + keys.Length * 32);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Json.Options.Encoder, Indented = false }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            // One pass over the sorted keys per kind. A key holds one value, so it lands in
            // exactly one section.
            foreach (var kind in (ReadOnlySpan<PreferenceKind>)[PreferenceKind.Int, PreferenceKind.Float, PreferenceKind.String])
            {
                w.WriteStartObject(kind switch { PreferenceKind.Int => Ints, PreferenceKind.Float => Floats, _ => Strings });
                foreach (var key in keys)
                {
                    var v = values[key];
                    if (v.kind != kind) continue;
                    switch (kind)
                    {
                        case PreferenceKind.Int: w.WriteNumber(key, v.intValue); break;
                        case PreferenceKind.Float:
                            // WriteNumber throws on NaN and the infinities, so those go out as
                            // texts that TryRead maps back.
                            if (float.IsFinite(v.floatValue)) w.WriteNumber(key, v.floatValue);
                            else w.WriteString(key, float.IsNaN(v.floatValue) ? "NaN" : v.floatValue > 0 ? "Infinity" : "-Infinity");
                            break;
                        default: w.WriteString(key, v.stringValue); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        // Must come after the writer is disposed, since disposing flushes its last bytes into the
        // buffer.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a file's bytes into <paramref name="into"/>. False when the bytes are not a JSON object of this shape
    /// (torn, garbage, another format). Entries of the wrong JSON type are left out and counted in
    /// <paramref name="skipped"/> (their keys in <paramref name="skippedKeys"/> when given); the rest still loads.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> into, out int skipped, out string? error,
        List<string>? skippedKeys = null)
    {
        skipped = 0;
        error = null;
        // Drops a UTF-8 byte order mark, which some editors add and the JSON parser rejects.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        JsonDocument doc;
        try
        {
            // The default options refuse comments and trailing commas, unlike the shared JSON
            // policy. Nesting beyond 8 levels fails as a JsonException too; Encode's own output
            // needs only 2.
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the file is not a JSON object"; return false; }
            // A missing marker is accepted, and so is any 32-bit integer; "1" as text or 1.5 is
            // refused.
            if (root.TryGetProperty("format", out var format) && !(format.ValueKind == JsonValueKind.Number && format.TryGetInt32(out _)))
            {
                error = "the format marker is not a number";
                return false;
            }
            foreach (var section in root.EnumerateObject())
            {
                var kind = section.Name switch
                {
                    Ints => PreferenceKind.Int,
                    Floats => PreferenceKind.Float,
                    Strings => PreferenceKind.String,
                    _ => (PreferenceKind?)null,
                };
                // Skips unknown names, including the format marker itself.
                if (kind is null) continue;
                // Sections read before this one have already filled the dictionary, so on false
                // the caller must not rely on its contents.
                if (section.Value.ValueKind != JsonValueKind.Object) { error = $"\"{section.Name}\" is not an object"; return false; }
                foreach (var entry in section.Value.EnumerateObject())
                {
                    // The last readable entry wins when a key repeats, even across sections: "a"
                    // under ints and later under floats ends up a Float.
                    if (TryRead(kind.Value, entry.Value, out var value)) into[entry.Name] = value;
                    else
                    {
                        skipped++;
                        skippedKeys?.Add(entry.Name);
                    }
                }
            }
            return true;
        }
    }

    private static bool TryRead(PreferenceKind kind, JsonElement e, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.Int:
                // Fractions and numbers outside the int range, such as 2147483648, are refused
                // rather than rounded or clamped.
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i)) return false;
                value = PreferenceValue.OfInt(i);
                return true;
            case PreferenceKind.Float:
                if (e.ValueKind == JsonValueKind.Number)
                {
                    // A number too large for a float, such as 1e39, can parse as infinity, so the
                    // finite check turns it away.
                    if (!e.TryGetSingle(out float f) || !float.IsFinite(f)) return false;
                    value = PreferenceValue.OfFloat(f);
                    return true;
                }
                if (e.ValueKind != JsonValueKind.String) return false;
                float special;
                // Exact, case-sensitive match with the three texts Encode writes; "nan" counts as
                // a skipped entry.
                switch (e.GetString())
                {
                    case "NaN": special = float.NaN; break;
                    case "Infinity": special = float.PositiveInfinity; break;
                    case "-Infinity": special = float.NegativeInfinity; break;
                    default: return false;
                }
                value = PreferenceValue.OfFloat(special);
                return true;
            default:
                // No conversion from other JSON types: a number or null under strings is skipped.
                if (e.ValueKind != JsonValueKind.String) return false;
                value = PreferenceValue.OfString(e.GetString()!);
                return true;
        }
    }
}
