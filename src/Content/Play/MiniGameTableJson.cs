using System.Text.Json;
using System.Text.Json.Serialization;

namespace Handheld.Content.Play;

/// <summary>
/// The mini-game table's reader, generated at build time with the shared JSON policy's reading rules (public
/// fields, strict numbers, comments and trailing commas allowed, names as written): the start reads the table
/// before anything else has warmed the reflection reader.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    NumberHandling = JsonNumberHandling.Strict, PropertyNameCaseInsensitive = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(MiniGameTable.Entry[]))]
internal sealed partial class MiniGameTableJson : JsonSerializerContext;
