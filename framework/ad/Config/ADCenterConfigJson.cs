using System.Text.Json;
using System.Text.Json.Serialization;

namespace OxBasic.AD;

/// <summary>
/// The placement document's JSON reader and writer, made when the program is built: the document is read at
/// every start, and working its shape out by reflection at run time cost a start tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip)]
[JsonSerializable(typeof(ADCenterConfig))]
internal sealed partial class ADCenterConfigJson : JsonSerializerContext;
