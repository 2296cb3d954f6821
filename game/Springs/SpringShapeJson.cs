using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Springs;

/// <summary>
/// The spring shape's JSON reader and writer, made when the program is built: a race reads its computer runner's
/// shapes at its start, and the reflection-based reader's set-up cost every process tens of milliseconds. Stored
/// shapes are JSON files like the others, so the same comments and trailing commas are allowed.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    Converters = [typeof(Vector3JsonConverter)])]
[JsonSerializable(typeof(SpringShapeData))]
internal sealed partial class SpringShapeJson : JsonSerializerContext;
