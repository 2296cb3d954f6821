using System.Text.Json.Serialization;
using OxBasic.Wire.AppEvents;

namespace IC.Analytics;

/// <summary>
/// The app event's JSON writer, made when the program is built, with the wire settings (public fields under their
/// exact names, in declaration order, nulls written): the reflection-based writer's set-up cost every process that
/// logs an event tens of milliseconds.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(AppEventItem))]
internal sealed partial class AppEventItemJson : JsonSerializerContext;
