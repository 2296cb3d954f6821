using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// Field values of one component waiting to be set once the whole tree exists, so that "ref" paths can name
/// any object of it: <paramref name="Owner"/> names the component in messages, <paramref name="Reserved"/> the
/// JSON keys that are not fields.
/// </summary>
internal readonly record struct PendingFields(Component Component, JsonElement Json, string Owner, string[] Reserved);
