using System.Text.Json.Nodes;

namespace Handheld.Engine.Services;

/// <summary>
/// Keeps identifiers (device keys, advertising ids, install ids) out of logs: anything written for people to
/// read shows a fixed mask in their place.
/// </summary>
public static class Identifiers
{
    public const string Mask = "[redacted]";

    private static readonly System.Text.Json.JsonSerializerOptions IndentedOptions = new(Storage.Json.Options) { WriteIndented = true };

    /// <summary>The mask for a set identifier, "" for none (so a log still tells whether one was there).</summary>
    public static string Redact(string? id) => string.IsNullOrEmpty(id) ? "" : Mask;

    /// <summary>
    /// The JSON text with every string member named in <paramref name="fields"/> (at any depth) masked.
    /// Text that is not JSON is masked whole: it cannot be checked.
    /// </summary>
    public static string RedactJson(string json, IReadOnlyCollection<string> fields, bool indented = false)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json); }
        catch (System.Text.Json.JsonException) { return Mask; }
        if (root is null) return json;
        Walk(root, fields);
        return root.ToJsonString(indented ? IndentedOptions : Storage.Json.Options);
    }

    private static void Walk(JsonNode node, IReadOnlyCollection<string> fields)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToList())
                {
                    var child = obj[name];
                    if (child is null) continue;
                    if (fields.Contains(name) && child is JsonValue v && v.TryGetValue(out string? s))
                        obj[name] = Redact(s);
                    else Walk(child, fields);
                }
                break;
            case JsonArray array:
                foreach (var child in array) if (child is not null) Walk(child, fields);
                break;
        }
    }
}
